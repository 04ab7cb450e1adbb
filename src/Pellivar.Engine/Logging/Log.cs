namespace Pellivar.Engine.Logging;

public enum LogLevel { Info, Warning, Error }

/// <summary>A destination for log lines. Sinks may be called from any thread.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The engine's log: info, warning and error lines to every registered sink. Every message is one
/// line (see <see cref="LogText"/>); only a logged exception's stack trace follows on lines of its
/// own. Thread-safe; callable from any thread.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = [new ConsoleLogSink()];

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) _sinks = [.. _sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) _sinks = _sinks.Where(s => s != sink).ToArray();
    }

    /// <summary>Replaces every sink; the host uses it to pick console and file output.</summary>
    public static void SetSinks(params ILogSink[] sinks)
    {
        lock (Gate) _sinks = sinks;
    }

    public static void Info(object? message) => Write(LogLevel.Info, message?.ToString() ?? "Null");
    public static void Warning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null");
    public static void Error(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null");

    /// <summary>Writes an exception as an error: one line with the messages, then the stack trace.</summary>
    public static void Exception(Exception exception, string? context = null)
    {
        var head = context is null ? "" : context + ": ";
        var chain = new List<Exception>();
        for (var e = exception; e is not null; e = e.InnerException) chain.Add(e);
        var summary = string.Join(" ---> ", chain.Select(e => $"{e.GetType().FullName}: {e.Message}"));
        var traces = chain.AsEnumerable().Reverse().Select(e => e.StackTrace).Where(t => !string.IsNullOrEmpty(t));
        var trace = string.Join("\n   --- End of inner exception stack trace ---\n", traces);
        WriteToSinks(LogLevel.Error, LogText.Escape(head + summary) + (trace.Length > 0 ? "\n" + trace : ""));
    }

    public static void Write(LogLevel level, string message) => WriteToSinks(level, LogText.Escape(message));

    private static void WriteToSinks(LogLevel level, string message)
    {
        var sinks = _sinks;
        foreach (var sink in sinks)
        {
            try { sink.Write(level, message); }
            // A log that cannot be written (a full disk) must not stop the game.
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
        }
    }
}
