/*
 * Translates Raylib keys to engine key codes through one lookup table, filled by Build when the
 * class is first used and frozen afterwards. RaylibInputSource calls Map for both presses and
 * releases, and drops a pressed key that comes back as KeyCode.None. Supporting another key takes
 * only a new entry in Build.
 */
using System.Collections.Frozen;
using Pellivar.Engine.Input;
using Raylib_cs;

namespace Pellivar.Engine.Desktop.Input;

/// <summary>The engine's key codes for the window's keys.</summary>
internal static class RaylibKeys
{
    // Built once and never changed: it holds no state of any engine or window.
    private static readonly FrozenDictionary<KeyboardKey, KeyCode> ToEngine = Build();

    /// <summary>
    /// Read straight from the table, so it follows Build without a second list to maintain; the
    /// order is unspecified.
    /// </summary>
    public static IEnumerable<KeyboardKey> Known => ToEngine.Keys;

    /// <summary>
    /// A key missing from the table gives KeyCode.None instead of throwing.
    /// </summary>
    public static KeyCode Map(KeyboardKey key) => ToEngine.GetValueOrDefault(key, KeyCode.None);

    private static FrozenDictionary<KeyboardKey, KeyCode> Build()
    {
        // Index initialisers overwrite, so a key entered twice, here or in the loops below,
        // silently keeps its last value.
        var map = new Dictionary<KeyboardKey, KeyCode>
        {
            [KeyboardKey.Space] = KeyCode.Space,
            [KeyboardKey.Apostrophe] = KeyCode.Quote,
            [KeyboardKey.Comma] = KeyCode.Comma,
            [KeyboardKey.Minus] = KeyCode.Minus,
            [KeyboardKey.Period] = KeyCode.Period,
            [KeyboardKey.Slash] = KeyCode.Slash,
            [KeyboardKey.Semicolon] = KeyCode.Semicolon,
            [KeyboardKey.Equal] = KeyCode.Equals,
            [KeyboardKey.LeftBracket] = KeyCode.LeftBracket,
            [KeyboardKey.Backslash] = KeyCode.Backslash,
            [KeyboardKey.RightBracket] = KeyCode.RightBracket,
            [KeyboardKey.Grave] = KeyCode.BackQuote,
            [KeyboardKey.Escape] = KeyCode.Escape,
            [KeyboardKey.Enter] = KeyCode.Return,
            [KeyboardKey.Tab] = KeyCode.Tab,
            [KeyboardKey.Backspace] = KeyCode.Backspace,
            [KeyboardKey.Insert] = KeyCode.Insert,
            [KeyboardKey.Delete] = KeyCode.Delete,
            [KeyboardKey.Right] = KeyCode.RightArrow,
            [KeyboardKey.Left] = KeyCode.LeftArrow,
            [KeyboardKey.Down] = KeyCode.DownArrow,
            [KeyboardKey.Up] = KeyCode.UpArrow,
            [KeyboardKey.PageUp] = KeyCode.PageUp,
            [KeyboardKey.PageDown] = KeyCode.PageDown,
            [KeyboardKey.Home] = KeyCode.Home,
            [KeyboardKey.End] = KeyCode.End,
            [KeyboardKey.KpDecimal] = KeyCode.KeypadPeriod,
            [KeyboardKey.KpDivide] = KeyCode.KeypadDivide,
            [KeyboardKey.KpMultiply] = KeyCode.KeypadMultiply,
            [KeyboardKey.KpSubtract] = KeyCode.KeypadMinus,
            [KeyboardKey.KpAdd] = KeyCode.KeypadPlus,
            [KeyboardKey.KpEnter] = KeyCode.KeypadEnter,
            [KeyboardKey.LeftShift] = KeyCode.LeftShift,
            [KeyboardKey.LeftControl] = KeyCode.LeftControl,
            [KeyboardKey.LeftAlt] = KeyCode.LeftAlt,
            [KeyboardKey.RightShift] = KeyCode.RightShift,
            [KeyboardKey.RightControl] = KeyCode.RightControl,
            [KeyboardKey.RightAlt] = KeyCode.RightAlt,
        };
        // Adding an offset works only while both enums number their letters consecutively from A;
        // i = 2 pairs C with C.
        for (var i = 0; i < 26; i++) map[KeyboardKey.A + i] = KeyCode.A + i;
        // The top-row and keypad digits stay distinct codes: i = 7 maps Seven to Alpha7 and Kp7 to
        // Keypad7. Both runs must be consecutive in both enums.
        for (var i = 0; i < 10; i++)
        {
            map[KeyboardKey.Zero + i] = KeyCode.Alpha0 + i;
            map[KeyboardKey.Kp0 + i] = KeyCode.Keypad0 + i;
        }
        // Covers F1 to F12, the last at i = 11; higher function keys map to None.
        for (var i = 0; i < 12; i++) map[KeyboardKey.F1 + i] = KeyCode.F1 + i;
        return map.ToFrozenDictionary();
    }
}
