namespace Pellivar.PromoServer.Hosting;

/// <summary>The server cannot start (an unusable data file, a port in use); the message fits on one line.</summary>
public sealed class PromoServerException(string message, Exception? inner = null) : Exception(message, inner);
