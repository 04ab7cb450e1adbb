using Pellivar.Engine.Core;

namespace Pellivar.Engine.Logging;

public enum LogLevel { Info, Warning, Error }

/// <summary>A destination for log lines. Sinks may be called from any thread.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The engine's log: info, warning and error lines to every sink of the current engine (a new
/// engine writes to the console), or to the console when no engine runs in the calling flow.
/// Every message is one line (see <see cref="LogText"/>); only a logged exception's stack trace
/// follows on lines of its own. Thread-safe; a thread started from an engine's flow logs into that
/// engine's sinks.
/// </summary>
public static class Log
{
    // Outside every engine: start-up and shut-down lines of a host, threads the engine did not start.
    private static readonly ConsoleLogSink OutsideEngine = new();

    /// <summary>Adds a sink to the current engine's log.</summary>
    public static void AddSink(ILogSink sink) => EngineContext.Current.LogSinks.Add(sink);

    public static void RemoveSink(ILogSink sink) => EngineContext.Current.LogSinks.Remove(sink);

    /// <summary>Replaces every sink of the current engine; the host uses it to pick console and file output.</summary>
    public static void SetSinks(params ILogSink[] sinks) => EngineContext.Current.LogSinks.Set(sinks);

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
        if (EngineContext.CurrentOrNull is not { } engine)
        {
            WriteTo(OutsideEngine, level, message);
            return;
        }
        foreach (var sink in engine.LogSinks.Current) WriteTo(sink, level, message);
    }

    private static void WriteTo(ILogSink sink, LogLevel level, string message)
    {
        try { sink.Write(level, message); }
        // A log that cannot be written (a full disk) must not stop the game.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
    }
}
