/*
 * Pairs each window key with the engine code it reports as, in a table built once when the type
 * initialises. InputPump walks the table every pump, polls the window key of each row and reports
 * the row's code when its state changes. A key without a row is never reported as a key, though
 * its typed characters still arrive.
 */
using Raylib_cs;

namespace Vexal.Raylib.Input;

/// <summary>The window's keys and the engine's key codes they report as.</summary>
internal static class KeyMap
{
    /// <summary>
    /// InputPump sizes its held flags from the count and matches them to rows by index, so rows
    /// must not change or move at run time.
    /// </summary>
    public static readonly IReadOnlyList<(KeyboardKey Key, KeyCode Code)> Keys = Build();

    private static (KeyboardKey, KeyCode)[] Build()
    {
        // Enter and KpEnter share Return but keep separate rows, so each has its own held flag.
        var keys = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Backspace, KeyCode.Backspace),
            (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.KpEnter, KeyCode.Return),
            (KeyboardKey.Pause, KeyCode.Pause),
            (KeyboardKey.Escape, KeyCode.Escape),
            (KeyboardKey.Space, KeyCode.Space),
            (KeyboardKey.Apostrophe, KeyCode.Quote),
            (KeyboardKey.Comma, KeyCode.Comma),
            (KeyboardKey.Minus, KeyCode.Minus),
            (KeyboardKey.Period, KeyCode.Period),
            (KeyboardKey.Slash, KeyCode.Slash),
            (KeyboardKey.Semicolon, KeyCode.Semicolon),
            (KeyboardKey.Equal, KeyCode.Equals),
            (KeyboardKey.LeftBracket, KeyCode.LeftBracket),
            (KeyboardKey.Backslash, KeyCode.Backslash),
            (KeyboardKey.RightBracket, KeyCode.RightBracket),
            (KeyboardKey.Grave, KeyCode.BackQuote),
            (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Up, KeyCode.UpArrow),
            (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow),
            (KeyboardKey.Insert, KeyCode.Insert),
            (KeyboardKey.Home, KeyCode.Home),
            (KeyboardKey.End, KeyCode.End),
            (KeyboardKey.PageUp, KeyCode.PageUp),
            (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftShift, KeyCode.LeftShift),
            (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftControl, KeyCode.LeftControl),
            (KeyboardKey.RightAlt, KeyCode.RightAlt),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt),
        };
        // Needs both enums to number the digits consecutively: i = 7 pairs Zero + 7 with Alpha0 +
        // 7.
        for (int i = 0; i < 10; i++)
            keys.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 26; i++)
            keys.Add((KeyboardKey.A + i, KeyCode.A + i));
        // Ends at i = 11, which is F12.
        for (int i = 0; i < 12; i++)
            keys.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        return keys.ToArray();
    }
}
