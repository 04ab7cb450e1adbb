using System.Buffers;
using System.Collections.Immutable;
using System.Text;
using System.Text.Json;
using Pellivar.Engine.Input;
using Pellivar.Engine.Logging;

namespace Pellivar.App.Replay;

/// <summary>
/// Passes the input of another source through and writes every event, with its frame number, to a
/// recording file, and the run's last frame when it ends. Each frame's events are flushed at once,
/// so a run that crashes keeps its input. A write that fails (a full disk) stops the recording
/// with an error; the run goes on. Lines are made in a buffer kept for the run, so a recorded
/// frame costs little more than the bytes it writes.
/// </summary>
public sealed class RecordingInputSource : IInputSource, IDisposable
{
    private static readonly ImmutableArray<byte> NewLine = [.. Encoding.UTF8.GetBytes(Environment.NewLine)];

    private readonly IInputSource _inner;
    private readonly FileStream _file;
    private readonly ArrayBufferWriter<byte> _line = new(256);
    private readonly Utf8JsonWriter _json;
    private bool _broken;
    private int _lastFrame;

    /// <summary>Starts the file with its header; raises IOException or UnauthorizedAccessException when it cannot be written.</summary>
    public RecordingInputSource(IInputSource inner, string path, int? seed, int? level, (int Width, int Height) screen)
    {
        _inner = inner;
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        _json = new Utf8JsonWriter(_line);
        WriteLine(new InputRecording.Header(InputRecording.Format, InputRecording.Version, seed, level, [screen.Width, screen.Height]));
        _file.Flush();
    }

    public IReadOnlyList<InputEvent> ReadFrame(int frame)
    {
        _lastFrame = frame;
        var events = _inner.ReadFrame(frame);
        if (events.Count == 0) return events;
        Write(static (self, events) =>
        {
            for (var i = 0; i < events.Count; i++) self.WriteLine(events[i] with { Frame = self._lastFrame });
        }, events);
        return events;
    }

    /// <summary>Writes the closing line with the last frame read and closes the file.</summary>
    public void Dispose()
    {
        if (_lastFrame > 0) Write(static (self, end) => self.WriteLine(end), new InputRecording.End(_lastFrame));
        _json.Dispose();
        try
        {
            _file.Dispose();
        }
        catch (IOException)
        {
            // The failed flush was reported by Write already.
        }
    }

    private void Write<T>(Action<RecordingInputSource, T> lines, T state)
    {
        if (_broken) return;
        try
        {
            lines(this, state);
            _file.Flush();
        }
        catch (IOException e)
        {
            _broken = true;
            Log.Error($"recording stopped: {e.Message}");
        }
    }

    private void WriteLine<T>(T value)
    {
        _line.ResetWrittenCount();
        _json.Reset();
        JsonSerializer.Serialize(_json, value, InputRecording.Json);
        _json.Flush();
        _file.Write(_line.WrittenSpan);
        _file.Write(NewLine.AsSpan());
    }
}
