using Pellivar.Engine.Logging;

namespace Pellivar.Platform.EventLog;

/// <summary>One opening of the event log: the events kept and the file they go to. Locked as a whole; any thread.</summary>
internal sealed class EventLogState : IDisposable
{
    private readonly object _gate = new();
    private readonly List<SdkEvent> _kept = [];
    private RotatingFile? _file;
    private bool _failing;

    public EventLogState(string? dataFolder)
    {
        Path = string.IsNullOrEmpty(dataFolder) ? null : System.IO.Path.Combine(dataFolder, SdkEventLog.FileName);
        if (Path is null) return;
        try
        {
            _file = new RotatingFile(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"event log: cannot open {Path}: {e.Message}; events are kept in memory only");
        }
    }

    public string? Path { get; }

    public void Write(SdkEvent entry)
    {
        var line = entry.ToJson();
        lock (_gate)
        {
            _kept.Add(entry);
            if (_file is null) return;
            try
            {
                _file.AppendLine(line);
                _failing = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Once per run of failures: there is a line per ball.
                if (!_failing) Log.Error($"event log: cannot append to {Path}: {e.Message}");
                _failing = true;
            }
        }
    }

    public SdkEvent[] Select(Func<SdkEvent, bool> wanted)
    {
        lock (_gate) return _kept.Where(wanted).ToArray();
    }

    /// <summary>Closes the file; what is written later is kept in memory only.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
