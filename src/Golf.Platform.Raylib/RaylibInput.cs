using System.Numerics;
using RL = Raylib_cs;

namespace Golf.Platform.Raylib;

/// <summary>
/// Copies raylib's pointer and key state into <see cref="Input"/> once per frame, turning the
/// window's top-left origin into the screen's bottom-left one.
/// </summary>
internal static class RaylibInput
{
    private static readonly (Key Key, RL.KeyboardKey Native)[] keys = BuildKeyTable();

    public static void Read()
    {
        Input.BeginFrame();
        Vector2 mouse = RL.Raylib.GetMousePosition();
        Input.SetMouse(new Vector2(mouse.X, Screen.Height - mouse.Y), RL.Raylib.GetMouseWheelMoveV());
        for (int b = 0; b < 3; b++)
        {
            var native = (RL.MouseButton)b;
            Input.SetMouseButton(b, RL.Raylib.IsMouseButtonDown(native), RL.Raylib.IsMouseButtonPressed(native), RL.Raylib.IsMouseButtonReleased(native));
        }
        foreach ((Key key, RL.KeyboardKey native) in keys)
            Input.SetKey(key, RL.Raylib.IsKeyDown(native), RL.Raylib.IsKeyPressed(native), RL.Raylib.IsKeyReleased(native));
    }

    private static (Key, RL.KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(Key, RL.KeyboardKey)>();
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
