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

    [Fact]
    public void EveryKindOfEventIsWrittenAndReadBackAsEarlierBuildsDid()
    {
        InputEvent[] events =
        [
            InputEvent.PointerDown(1.5f, 2.25f, button: 1), InputEvent.PointerMove(3, 4, pointer: 2), InputEvent.PointerUp(-0.1f, 960),
            InputEvent.KeyDown(KeyCode.Escape), InputEvent.KeyUp(KeyCode.LeftArrow), InputEvent.Text('\b'), InputEvent.Text('é'),
        ];
        var live = new ScriptedInputSource();
        using (var recorder = new RecordingInputSource(live, _file, seed: 3, level: null, screen: (540, 960)))
        {
            live.Push(events);
            recorder.ReadFrame(7);
        }

        Assert.Equal(string.Concat(WrittenByEarlierBuilds.Select(line => line + Environment.NewLine)), File.ReadAllText(_file));
        Assert.Equal(events.Select(e => e with { Frame = 7 }), InputRecording.Read(_file).Events);
    }

    private static readonly string[] WrittenByEarlierBuilds =
    [
        "{\"format\":\"pellivar-input\",\"version\":1,\"seed\":3,\"level\":null,\"screen\":[540,960]}",
        "{\"Frame\":7,\"Kind\":\"PointerDown\",\"Pointer\":-1,\"Button\":1,\"X\":1.5,\"Y\":2.25,\"Key\":\"None\",\"Char\":\"\\u0000\",\"IsPointer\":true}",
        "{\"Frame\":7,\"Kind\":\"PointerMove\",\"Pointer\":2,\"Button\":0,\"X\":3,\"Y\":4,\"Key\":\"None\",\"Char\":\"\\u0000\",\"IsPointer\":true}",
        "{\"Frame\":7,\"Kind\":\"PointerUp\",\"Pointer\":-1,\"Button\":0,\"X\":-0.1,\"Y\":960,\"Key\":\"None\",\"Char\":\"\\u0000\",\"IsPointer\":true}",
        "{\"Frame\":7,\"Kind\":\"KeyDown\",\"Pointer\":-1,\"Button\":0,\"X\":0,\"Y\":0,\"Key\":\"Escape\",\"Char\":\"\\u0000\",\"IsPointer\":false}",
        "{\"Frame\":7,\"Kind\":\"KeyUp\",\"Pointer\":-1,\"Button\":0,\"X\":0,\"Y\":0,\"Key\":\"LeftArrow\",\"Char\":\"\\u0000\",\"IsPointer\":false}",
        "{\"Frame\":7,\"Kind\":\"Text\",\"Pointer\":-1,\"Button\":0,\"X\":0,\"Y\":0,\"Key\":\"None\",\"Char\":\"\\b\",\"IsPointer\":false}",
        "{\"Frame\":7,\"Kind\":\"Text\",\"Pointer\":-1,\"Button\":0,\"X\":0,\"Y\":0,\"Key\":\"None\",\"Char\":\"\\u00E9\",\"IsPointer\":false}",
        "{\"end\":7}",
    ];

    [Fact]
    public void AnEventLineWithoutAPointerIsTheMouses()
    {
        File.WriteAllText(_file, "{\"format\":\"pellivar-input\",\"version\":1}\n{\"Frame\":5,\"Kind\":\"PointerDown\"}");

        Assert.Equal(InputEvent.PointerDown(0, 0) with { Frame = 5 }, Assert.Single(InputRecording.Read(_file).Events));
    }

    [Fact]
    public void AWarmReplayReadsFramesWithAndWithoutAPointerMoveWithoutGarbage()
    {
        var replay = new ReplayInputSource([InputEvent.PointerMove(1, 2) with { Frame = 1 }, InputEvent.PointerMove(3, 4) with { Frame = 3 }]);
        replay.ReadFrame(1);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var still = replay.ReadFrame(2).Count;
        var moved = replay.ReadFrame(3);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal(0, still);
        Assert.Equal(InputEvent.PointerMove(3, 4) with { Frame = 3 }, Assert.Single(moved));
    }

    [Theory]
    [InlineData("", "empty")]
    [InlineData("{\"format\":\"other\",\"version\":1}", "expected format \"pellivar-input\"")]
    [InlineData("{\"format\":\"pellivar-input\",\"version\":1}\n{\"Frame\":0,\"Kind\":\"PointerDown\"}", ":2: bad line")]
    [InlineData("{\"format\":\"pellivar-input\",\"version\":1}\n{\"Frame\":5,\"Kind\":\"Fly\"}", ":2: bad line")]
    [InlineData("{\"format\":\"pellivar-input\",\"version\":1}\nnull", ":2: bad line")]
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
