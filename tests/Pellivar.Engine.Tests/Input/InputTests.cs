/*
 * Feeds a scripted event source into the input system and checks what the static input queries
 * report frame by frame. The constructor registers the system with the engine loop, so a test
 * pushes events first and then calls Frames, which makes the system read them and the components
 * update. The queries describe only the latest frame, so assertions follow directly on the Frames
 * call they are about. Two tests measure allocated bytes, and the JSON tests work on events alone
 * without running a frame.
 */
using System.Numerics;
using System.Text.Json;
using Pellivar.Engine.Core;
using Pellivar.Engine.Input;
using InputState = Pellivar.Engine.Input.Input;

namespace Pellivar.Engine.Tests.Input;

public sealed class InputTests : EngineTest
{
    private readonly ScriptedInputSource _source = new();
    private readonly InputSystem _system;

    public InputTests()
    {
        _system = new InputSystem(_source);
        // Without this registration Frames would run the loop but never read the source, and
        // pushed events would stay pending.
        EngineLoop.AddSystem(_system);
    }

    /// <summary>Records what a component sees in its update, frame by frame.</summary>
    private sealed class Watcher : MonoBehaviour
    {
        public readonly List<string> Seen = [];

        /// <summary>
        /// One string per frame: D, H, U for button 0 pressed, held, released, then g, k, u for the
        /// G key, then a bar and the typed text. A frame without input gives "|", and a press of
        /// both with text gives "DHgk|g".
        /// </summary>
        public override void Update() => Seen.Add(
            $"{(InputState.GetMouseButtonDown(0) ? "D" : "")}{(InputState.GetMouseButton(0) ? "H" : "")}{(InputState.GetMouseButtonUp(0) ? "U" : "")}" +
            $"{(InputState.GetKeyDown(KeyCode.G) ? "g" : "")}{(InputState.GetKey(KeyCode.G) ? "k" : "")}{(InputState.GetKeyUp(KeyCode.G) ? "u" : "")}|{InputState.inputString}");
    }

    [Fact]
    public void Presses_and_releases_show_for_exactly_one_frame_and_holds_in_between()
    {
        var watcher = new GameObject("Watcher").AddComponent<Watcher>();
        // An empty frame before any push supplies the first "|" of the expected list.
        Frames(1);

        _source.Push(InputEvent.PointerDown(10, 20), InputEvent.KeyDown(KeyCode.G), InputEvent.Text('g'));
        Frames(2);
        _source.Push(InputEvent.PointerUp(30, 40), InputEvent.KeyUp(KeyCode.G));
        Frames(2);
        // Press and release land in the same frame, so down and up are both reported while the
        // held query is already false: "DU" with no H.
        _source.Click(5, 5);
        Frames(1);

        // Six entries for 1 + 2 + 2 + 1 frames. The second frame after each push shows that the
        // down and up flags and the typed text are gone, while the hold lasts until the release.
        Assert.Equal(["|", "DHgk|g", "Hk|", "Uu|", "|", "DU|"], watcher.Seen);
        Assert.Equal(new Vector3(5, 5, 0), InputState.mousePosition);
    }

    [Fact]
    public void Events_scheduled_for_a_frame_arrive_in_that_frame_stamped_with_it()
    {
        var frame = Engine.Timing.Time.frameCount;
        // An explicit frame number holds the event back: the two frames run next must leave it in
        // the source, and the third delivers it.
        _source.Push(InputEvent.KeyDown(KeyCode.H) with { Frame = frame + 3 });

        Frames(2);
        Assert.Empty(_system.FrameEvents);
        Frames(1);

        Assert.Equal(frame + 3, Assert.Single(_system.FrameEvents).Frame);
        Assert.True(InputState.GetKeyDown(KeyCode.H));
    }

    [Fact]
    public void The_source_can_be_swapped_between_frames()
    {
        var other = new ScriptedInputSource().Push(InputEvent.KeyDown(KeyCode.Space));
        _source.Push(InputEvent.KeyDown(KeyCode.Return));

        // The swap comes before any frame has read the first source, so its Return key must stay
        // pending there and not show up in the queries.
        _system.Source = other;
        Frames(1);

        Assert.True(InputState.GetKeyDown(KeyCode.Space));
        Assert.False(InputState.GetKeyDown(KeyCode.Return));
        Assert.Equal(1, _source.PendingCount);
    }

    [Fact]
    public void Touches_are_counted_and_the_first_finger_acts_as_the_left_button()
    {
        _source.Push(InputEvent.PointerDown(100, 200, pointer: 0), InputEvent.PointerDown(300, 400, pointer: 1));
        Frames(1);
        Assert.Equal(2, InputState.touchCount);
        Assert.True(InputState.GetMouseButtonDown(0));

        // Finger 0 goes from (100, 200) to (110, 190), a delta of (10, -10), while finger 1 lifts
        // in the same frame.
        _source.Push(InputEvent.PointerMove(110, 190, pointer: 0), InputEvent.PointerUp(300, 400, pointer: 1));
        Frames(1);
        Assert.Equal((TouchPhase.Moved, new Vector2(10, -10)), (InputState.GetTouch(0).phase, InputState.GetTouch(0).deltaPosition));
        Assert.Equal(TouchPhase.Ended, InputState.GetTouch(1).phase);
        Assert.True(InputState.GetMouseButton(0));

        // A lifted finger is still listed as Ended in the frame it lifts and drops out in the
        // next, which leaves index 1 out of range.
        Frames(1);
        Assert.Equal(1, InputState.touchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => InputState.GetTouch(1));
    }

    [Fact]
    public void Fingers_held_still_are_listed_in_finger_order_without_garbage()
    {
        // Warm-up frames keep first-run allocations out of the baseline. The later measurement is
        // compared with this idle figure, not with zero, so whatever the loop itself allocates
        // cancels out.
        Frames(2);
        var idle = BytesOfFrames(10);
        // Finger 7 is pressed before finger 2, so the expected order (2, 7) can only come from
        // sorting by finger, not from order of arrival.
        _source.Push(InputEvent.PointerDown(300, 400, pointer: 7), InputEvent.PointerDown(100, 200, pointer: 2));
        // The first frame takes in the presses and the second already holds them still, so the
        // measured frames contain only stationary touches.
        Frames(2);

        Assert.Equal(idle, BytesOfFrames(10));
        Assert.Equal((2, 7), (InputState.GetTouch(0).fingerId, InputState.GetTouch(1).fingerId));
        Assert.Equal(TouchPhase.Stationary, InputState.GetTouch(1).phase);
    }

    [Fact]
    public void A_warm_scripted_source_reads_a_frame_with_a_pointer_move_without_garbage()
    {
        var source = new ScriptedInputSource().Push(InputEvent.PointerMove(1, 2));
        // This first read lets the source set up its buffers, so the measured read can run without
        // allocating.
        source.ReadFrame(1);
        // The move has no frame set and is due at the next read; the key waits for frame 9, so the
        // read of frame 2 must skip it and leave one event pending.
        source.Push(InputEvent.PointerMove(3, 4)).Push(InputEvent.KeyDown(KeyCode.H) with { Frame = 9 });

        var before = GC.GetAllocatedBytesForCurrentThread();
        var events = source.ReadFrame(2);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        // An event pushed without a frame comes out stamped with the frame that was read, here 2.
        Assert.Equal(InputEvent.PointerMove(3, 4) with { Frame = 2 }, Assert.Single(events));
        Assert.Equal(1, source.PendingCount);
    }

    /// <summary>
    /// The counter covers the calling thread only, so allocations on other threads would not show.
    /// </summary>
    private long BytesOfFrames(int frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Theory]
    [MemberData(nameof(SampleEvents))]
    public void An_event_survives_a_round_trip_through_json(InputEvent e)
    {
        // A frame is set on the sample so that the round trip has to carry the frame number as
        // well.
        var json = JsonSerializer.Serialize(e with { Frame = 42 });

        Assert.Equal(e with { Frame = 42 }, JsonSerializer.Deserialize<InputEvent>(json));
    }

    /// <summary>
    /// The samples vary the fields in use: fractional coordinates with a button, a pointer number,
    /// a key, a control character that JSON must escape, and a letter outside ASCII.
    /// </summary>
    public static TheoryData<InputEvent> SampleEvents() =>
    [
        InputEvent.PointerDown(1.5f, 2.25f, button: 1),
        InputEvent.PointerMove(3, 4, pointer: 2),
        InputEvent.KeyUp(KeyCode.LeftArrow),
        InputEvent.Text('\b'),
        InputEvent.Text('é'),
    ];

    [Fact]
    public void Key_names_are_written_as_words()
    {
        var json = JsonSerializer.Serialize(InputEvent.KeyDown(KeyCode.G));

        Assert.Contains("\"Key\":\"G\"", json);
        Assert.Contains("\"Kind\":\"KeyDown\"", json);
        // The JSON holds names, so renumbering the enum would pass the checks above; this one pins
        // the number itself.
        Assert.Equal(103, (int)KeyCode.G);
    }
}
