using Pellivar.App.Replay;
using Pellivar.Engine.Input;

namespace Pellivar.App.Tests.Hosting;

public sealed class InputRecordingTests : IDisposable
{
    private readonly string _file = Path.Combine(Path.GetTempPath(), $"rec-{Guid.NewGuid():N}.jsonl");

    public void Dispose() => File.Delete(_file);

    [Fact]
    public void ARecordedRunReplaysTheSameEventsAtTheSameFrames()
    {
        var live = new ScriptedInputSource();
        using (var recorder = new RecordingInputSource(live, _file, seed: 7, level: 2, screen: (540, 960)))
        {
            live.Push(InputEvent.PointerDown(270, 120));
            recorder.ReadFrame(5);
            Assert.Empty(recorder.ReadFrame(6));
            live.Push(InputEvent.PointerMove(300, 130), InputEvent.PointerUp(300, 130), InputEvent.KeyDown(KeyCode.G));
            recorder.ReadFrame(9);
            recorder.ReadFrame(10);
        }
        var (header, events, lastFrame) = InputRecording.Read(_file);
        Assert.Equal(10, lastFrame);
        Assert.Equal((7, 2), (header.Seed, header.Level));
        Assert.Equal((540, 960), header.ScreenSize);
        var replay = new ReplayInputSource(events);
        Assert.Empty(replay.ReadFrame(4));
        Assert.Equal([InputEvent.PointerDown(270, 120) with { Frame = 5 }], replay.ReadFrame(5));
        Assert.Empty(replay.ReadFrame(8));
        var nine = replay.ReadFrame(9);
        Assert.Equal([InputEventKind.PointerMove, InputEventKind.PointerUp, InputEventKind.KeyDown], nine.Select(e => e.Kind));
        Assert.Equal(KeyCode.G, nine[2].Key);
        Assert.True(replay.Finished);
    }

    [Theory]
    [InlineData("", "empty")]
    [InlineData("{\"format\":\"other\",\"version\":1}", "expected format \"pellivar-input\"")]
    [InlineData("{\"format\":\"pellivar-input\",\"version\":1}\n{\"Frame\":0,\"Kind\":\"PointerDown\"}", ":2: bad line")]
    [InlineData("{\"format\":\"pellivar-input\",\"version\":1}\n{\"Frame\":5,\"Kind\":\"Fly\"}", ":2: bad line")]
    [InlineData("{\"format\":\"pellivar-input\",\"version\":1}\n{\"Frame\":5,\"Kind\":\"PointerDown\"}\n{\"Frame\":3,\"Kind\":\"PointerUp\"}", ":3: bad line (frames go backwards)")]
    [InlineData("{\"format\":\"pellivar-input\",\"version\":1}\n{\"Frame\":5,\"Kind\":\"PointerDown\"}\n{\"end\":4}", ":3: bad line (end frame 4 comes before the last event)")]
    [InlineData("{\"format\":\"pellivar-input\",\"version\":1}\n{\"end\":0}", ":2: bad line (end frame 0 is not a frame number)")]
    [InlineData("{\"format\":\"pellivar-input\",\"version\":1}\n{\"end\":9}\n{\"Frame\":12,\"Kind\":\"PointerDown\"}", ":3: bad line (a line after the end line)")]
    public void RefusesFilesThatAreNotRecordings(string content, string message)
    {
        File.WriteAllText(_file, content);
        var e = Assert.Throws<InvalidDataException>(() => InputRecording.Read(_file));
        Assert.Contains(message, e.Message);
    }
}
