namespace Pellivar.PromoServer.Data;

/// <summary>The data file cannot be used; the message names the file and fits on one line.</summary>
public sealed class PromoDataException(string message, Exception? inner = null) : Exception(message, inner);
