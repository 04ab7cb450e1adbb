namespace Pellivar.Engine.Logging;

/// <summary>
/// Writes info to standard output and warnings and errors to standard error, one line each: the
/// stack trace of a logged exception goes to the other sinks only.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var lineEnd = message.IndexOfAny(['\r', '\n']);
        if (lineEnd >= 0) message = message[..lineEnd];
        if (level == LogLevel.Info) Console.Out.WriteLine(message);
        else Console.Error.WriteLine($"[{level}] {message}");
    }
}
