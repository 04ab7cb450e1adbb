namespace Pellivar.Engine.Storage;

/// <summary>
/// A file of the data folder that the app must not touch: it cannot be read, it was written by a
/// newer version, or it is not a file. The file is left as it is; the message fits on one line.
/// </summary>
public sealed class DataFileException(string message, Exception? inner = null) : IOException(message, inner);
