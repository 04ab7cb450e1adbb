namespace Pellivar.App.Hosting;

/// <summary>
/// The game cannot run, or could not end cleanly (a missing or broken asset, an unusable data
/// folder, settings that could not be saved); the message fits on one line. Exit code 1.
/// </summary>
public sealed class StartupException(string message, Exception? inner = null) : Exception(message, inner);
