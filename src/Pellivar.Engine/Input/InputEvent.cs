using System.Text.Json.Serialization;

namespace Pellivar.Engine.Input;

/// <summary>What happened in one input event.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<InputEventKind>))]
public enum InputEventKind
{
    PointerDown,
    PointerMove,
    PointerUp,
    KeyDown,
    KeyUp,
    /// <summary>A typed character; '\b' stands for backspace.</summary>
    Text,
}

/// <summary>
/// One input event of one frame. Positions are screen pixels with the origin at the bottom-left
/// and y up. The mouse is pointer <see cref="Mouse"/> with buttons 0 (left), 1 (right) and 2
/// (middle); a touch is pointer 0 and up (its finger id) with button 0. Plain properties, so a
/// recorded run serializes to JSON as is. A value, so a frame full of pointer moves makes no
/// garbage; made with <c>new()</c> or the factories it is the mouse's, while <c>default</c> names
/// pointer 0.
/// </summary>
public readonly record struct InputEvent
{
    /// <summary>The pointer id of the mouse.</summary>
    public const int Mouse = -1;

    // Declared so that new() and the JSON reader run the initialisers: an event is the mouse's unless it says otherwise.
    public InputEvent()
    {
    }

    /// <summary>The frame (<see cref="Timing.Time.frameCount"/>) the event belongs to; 0 means "the next frame read".</summary>
    public int Frame { get; init; }

    public InputEventKind Kind { get; init; }

    public int Pointer { get; init; } = Mouse;

    public int Button { get; init; }

    public float X { get; init; }

    public float Y { get; init; }

    [JsonConverter(typeof(JsonStringEnumConverter<KeyCode>))]
    public KeyCode Key { get; init; }

    public char Char { get; init; }

    public static InputEvent PointerDown(float x, float y, int button = 0, int pointer = Mouse) =>
        new() { Kind = InputEventKind.PointerDown, X = x, Y = y, Button = button, Pointer = pointer };

    public static InputEvent PointerMove(float x, float y, int pointer = Mouse) =>
        new() { Kind = InputEventKind.PointerMove, X = x, Y = y, Pointer = pointer };

    public static InputEvent PointerUp(float x, float y, int button = 0, int pointer = Mouse) =>
        new() { Kind = InputEventKind.PointerUp, X = x, Y = y, Button = button, Pointer = pointer };

    public static InputEvent KeyDown(KeyCode key) => new() { Kind = InputEventKind.KeyDown, Key = key };

    public static InputEvent KeyUp(KeyCode key) => new() { Kind = InputEventKind.KeyUp, Key = key };

    public static InputEvent Text(char c) => new() { Kind = InputEventKind.Text, Char = c };

    public bool IsPointer => Kind is InputEventKind.PointerDown or InputEventKind.PointerMove or InputEventKind.PointerUp;
}
