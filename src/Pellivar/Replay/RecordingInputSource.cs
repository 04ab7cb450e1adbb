using System.Text.Json;
using Pellivar.Engine.Input;
using Pellivar.Engine.Logging;

namespace Pellivar.App.Replay;

/// <summary>
/// Passes the input of another source through and writes every event, with its frame number, to a
/// recording file, and the run's last frame when it ends. Each frame's events are flushed at once,
/// so a run that crashes keeps its input. A write that fails (a full disk) stops the recording
/// with an error; the run goes on.
/// </summary>
public sealed class RecordingInputSource : IInputSource, IDisposable
{
    private readonly IInputSource _inner;
    private readonly StreamWriter _writer;
    private bool _broken;
    private int _lastFrame;

    /// <summary>Starts the file with its header; raises IOException or UnauthorizedAccessException when it cannot be written.</summary>
    public RecordingInputSource(IInputSource inner, string path, int? seed, int? level, (int Width, int Height) screen)
    {
        _inner = inner;
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        _writer = new StreamWriter(path, append: false);
        _writer.WriteLine(JsonSerializer.Serialize(new InputRecording.Header(InputRecording.Format, InputRecording.Version, seed, level, [screen.Width, screen.Height]), InputRecording.Json));
        _writer.Flush();
    }

    public IReadOnlyList<InputEvent> ReadFrame(int frame)
    {
        _lastFrame = frame;
        var events = _inner.ReadFrame(frame);
        if (events.Count == 0) return events;
        Write(() =>
        {
            foreach (var e in events) _writer.WriteLine(JsonSerializer.Serialize(e with { Frame = frame }, InputRecording.Json));
        });
        return events;
    }

    /// <summary>Writes the closing line with the last frame read and closes the file.</summary>
    public void Dispose()
    {
        if (_lastFrame > 0) Write(() => _writer.WriteLine(JsonSerializer.Serialize(new InputRecording.End(_lastFrame), InputRecording.Json)));
        try
        {
            _writer.Dispose();
        }
        catch (IOException)
        {
            // The failed flush was reported by Write already.
        }
    }

    private void Write(Action lines)
    {
        if (_broken) return;
        try
        {
            lines();
            _writer.Flush();
        }
        catch (IOException e)
        {
            _broken = true;
            Log.Error($"recording stopped: {e.Message}");
        }
    }
}
