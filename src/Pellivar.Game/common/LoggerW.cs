using Pellivar.Engine.Core;
using EngineLog = Pellivar.Engine.Logging.Log;

namespace Pellivar.Game.Common;

/// <summary>A debug logger that can be switched off for the whole running engine. Any thread.</summary>
public sealed class LoggerW
{
    private static readonly EngineLocal<LoggerW> Live = new(() => new LoggerW());
    private static readonly object obj = new();

    /// <summary>Lines are written only while this is true.</summary>
    public bool open = true;

    private LoggerW() { }

    /// <summary>The engine's single logger, created on first use.</summary>
    public static LoggerW INSTANCE
    {
        get
        {
            // Under the lock, so a racing first use cannot replace a logger already switched.
            lock (obj) return Live.Value;
        }
    }

    public void DebugLog(object message)
    {
        if (open) EngineLog.Info(message);
    }

    public void OpenLogger() => open = true;

    public void CloseLogger() => open = false;

    public static void Log(object message) => INSTANCE.DebugLog(message);

    public static void Open() => INSTANCE.OpenLogger();

    public static void Close() => INSTANCE.CloseLogger();
}
