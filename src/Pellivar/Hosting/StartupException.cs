namespace Pellivar.App.Hosting;

/// <summary>The game cannot start (a missing or broken asset, an unusable data folder); the message fits on one line.</summary>
public sealed class StartupException(string message, Exception? inner = null) : Exception(message, inner);
