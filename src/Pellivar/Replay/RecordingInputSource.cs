using System.Text.Json;
using Pellivar.Engine.Input;

namespace Pellivar.App.Replay;

/// <summary>
/// Passes the input of another source through and writes every event, with its frame number, to a
/// recording file. Each frame's events are flushed at once, so a run that crashes keeps its input.
/// </summary>
public sealed class RecordingInputSource : IInputSource, IDisposable
{
    private readonly IInputSource _inner;
    private readonly StreamWriter _writer;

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
        var events = _inner.ReadFrame(frame);
        if (events.Count == 0) return events;
        foreach (var e in events)
            _writer.WriteLine(JsonSerializer.Serialize(e with { Frame = frame }, InputRecording.Json));
        _writer.Flush();
        return events;
    }

    public void Dispose() => _writer.Dispose();
}
