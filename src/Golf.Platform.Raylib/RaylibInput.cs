/*
 * Feeds the runtime one frame of window input, polled from raylib. Read brackets the work between
 * BeginInputFrame and EndInputFrame, and in between sends focus, mouse, keys and then text. Keys
 * go through a fixed table of pairs built once, while text comes from raylib's separate queue of
 * typed characters, so a key press and the character it types arrive independently.
 */
using System.Numerics;
using RL = Raylib_cs;

namespace Golf.Platform.Raylib;

/// <summary>
/// Copies raylib's pointer, key, text and focus state into the runtime once per frame
/// (<see cref="Backend"/>), turning the window's top-left origin into the screen's bottom-left one.
/// A desktop window has no touch device of its own (raylib's touch points there are the mouse
/// again), so fingers come only from the mouse, under <see cref="Input.MouseAsTouch"/>.
/// </summary>
internal static class RaylibInput
{
    /// <summary>
    /// Built once, so reading a frame only walks the array; a key without a row here is not
    /// reported through SetKey.
    /// </summary>
    private static readonly (Key Key, RL.KeyboardKey Native)[] keys = BuildKeyTable();

    public static void Read()
    {
        Backend.BeginInputFrame();
        Backend.SetFocus(RL.Raylib.IsWindowFocused());
        Vector2 mouse = RL.Raylib.GetMousePosition();
        // Only y is flipped: in a window 720 high, a mouse y of 700 near the bottom edge becomes
        // 20.
        Backend.SetMouse(new Vector2(mouse.X, Screen.Height - mouse.Y), RL.Raylib.GetMouseWheelMoveV());
        for (int b = 0; b < Input.MouseButtonCount; b++)
        {
            // The runtime's button index is cast straight to raylib's enum, so both must number
            // the buttons alike.
            var native = (RL.MouseButton)b;
            Backend.SetMouseButton(b, RL.Raylib.IsMouseButtonDown(native), RL.Raylib.IsMouseButtonPressed(native), RL.Raylib.IsMouseButtonReleased(native));
        }
        foreach ((Key key, RL.KeyboardKey native) in keys)
            Backend.SetKey(key, RL.Raylib.IsKeyDown(native), RL.Raylib.IsKeyPressed(native), RL.Raylib.IsKeyReleased(native));
        ReadText();
        Backend.EndInputFrame();
    }

    private static void ReadText()
    {
        // Each call takes one code point off raylib's queue and 0 means it is empty, so all
        // characters typed since the last frame are drained.
        for (int code = RL.Raylib.GetCharPressed(); code > 0; code = RL.Raylib.GetCharPressed())
        {
            // Values beyond Unicode's range and lone surrogates are not characters; continue still
            // fetches the next code.
            if (code > 0x10FFFF || code is >= 0xD800 and <= 0xDFFF) continue;
            if (code < 0x10000)
            {
                Backend.AddText((char)code);
                continue;
            }
            // Code points above 0xFFFF need two UTF-16 chars. For 0x1F600 the remainder is 0xF600:
            // its upper bits, 0x3D, give 0xD83D and its lower ten, 0x200, give 0xDE00. Changing
            // code is harmless, as the loop header replaces it.
            code -= 0x10000;
            Backend.AddText((char)(0xD800 + (code >> 10)));
            Backend.AddText((char)(0xDC00 + (code & 0x3FF)));
        }
        // Editing keys as characters, repeats included, so a text field needs only the text.
        if (RL.Raylib.IsKeyPressed(RL.KeyboardKey.Backspace) || RL.Raylib.IsKeyPressedRepeat(RL.KeyboardKey.Backspace)) Backend.AddText('\b');
        // Both Enter keys give the same character; the keypad one has no row in the key table, so
        // it shows up only as text.
        if (RL.Raylib.IsKeyPressed(RL.KeyboardKey.Enter) || RL.Raylib.IsKeyPressed(RL.KeyboardKey.KpEnter)) Backend.AddText('\n');
    }

    private static (Key, RL.KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(Key, RL.KeyboardKey)>();
        // These three loops rely on both enums numbering letters, digits and function keys
        // consecutively: i = 25 pairs Z with Z, and i = 11 pairs F12 with F12.
        for (int i = 0; i < 26; i++) table.Add((Key.A + i, RL.KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) table.Add((Key.Digit0 + i, RL.KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) table.Add((Key.F1 + i, RL.KeyboardKey.F1 + i));
        table.AddRange([
            (Key.Space, RL.KeyboardKey.Space), (Key.Enter, RL.KeyboardKey.Enter), (Key.Escape, RL.KeyboardKey.Escape),
            (Key.Backspace, RL.KeyboardKey.Backspace), (Key.Tab, RL.KeyboardKey.Tab), (Key.Delete, RL.KeyboardKey.Delete),
            (Key.Insert, RL.KeyboardKey.Insert), (Key.Home, RL.KeyboardKey.Home), (Key.End, RL.KeyboardKey.End),
            (Key.PageUp, RL.KeyboardKey.PageUp), (Key.PageDown, RL.KeyboardKey.PageDown),
            (Key.Left, RL.KeyboardKey.Left), (Key.Right, RL.KeyboardKey.Right), (Key.Up, RL.KeyboardKey.Up), (Key.Down, RL.KeyboardKey.Down),
            (Key.LeftShift, RL.KeyboardKey.LeftShift), (Key.RightShift, RL.KeyboardKey.RightShift),
            (Key.LeftControl, RL.KeyboardKey.LeftControl), (Key.RightControl, RL.KeyboardKey.RightControl),
            (Key.LeftAlt, RL.KeyboardKey.LeftAlt), (Key.RightAlt, RL.KeyboardKey.RightAlt),
            (Key.Minus, RL.KeyboardKey.Minus), (Key.Equals, RL.KeyboardKey.Equal),
            (Key.LeftBracket, RL.KeyboardKey.LeftBracket), (Key.RightBracket, RL.KeyboardKey.RightBracket),
            (Key.Backslash, RL.KeyboardKey.Backslash), (Key.Semicolon, RL.KeyboardKey.Semicolon),
            (Key.Apostrophe, RL.KeyboardKey.Apostrophe), (Key.Comma, RL.KeyboardKey.Comma), (Key.Period, RL.KeyboardKey.Period),
            (Key.Slash, RL.KeyboardKey.Slash), (Key.Grave, RL.KeyboardKey.Grave),
        ]);
        return table.ToArray();
    }
}
