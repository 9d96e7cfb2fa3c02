using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// The state of the pointer and the keys for the current frame. The window backend feeds it at the
/// start of every frame (<see cref="Engine.ReadInput"/>): <see cref="BeginFrame"/>, then the
/// Set calls; the game reads it. "Down" and "Up" are true only in the frame the press or release
/// arrived. The pointer position is in screen points (pixels, origin bottom-left, y up).
/// </summary>
public static class Input
{
    private const int ButtonCount = 3;
    private static readonly int keyCount = Enum.GetValues<Key>().Length;
    private static readonly bool[] keyHeld = new bool[keyCount];
    private static readonly bool[] keyDown = new bool[keyCount];
    private static readonly bool[] keyUp = new bool[keyCount];
    private static readonly bool[] buttonHeld = new bool[ButtonCount];
    private static readonly bool[] buttonDown = new bool[ButtonCount];
    private static readonly bool[] buttonUp = new bool[ButtonCount];

    public static Vector2 MousePosition { get; private set; }

    /// <summary>Wheel movement this frame (y: positive away from the user).</summary>
    public static Vector2 MouseScrollDelta { get; private set; }

    /// <summary>Whether a mouse is present (false until a backend reports one).</summary>
    public static bool MousePresent { get; private set; }

    /// <summary>Some key was pressed this frame.</summary>
    public static bool AnyKeyDown { get; private set; }

    public static bool GetKey(Key key) => Read(keyHeld, (int)key);

    public static bool GetKeyDown(Key key) => Read(keyDown, (int)key);

    public static bool GetKeyUp(Key key) => Read(keyUp, (int)key);

    /// <summary>Held this frame; button 0 is the left, 1 the right, 2 the middle button.</summary>
    public static bool GetMouseButton(int button) => Read(buttonHeld, button);

    public static bool GetMouseButtonDown(int button) => Read(buttonDown, button);

    public static bool GetMouseButtonUp(int button) => Read(buttonUp, button);

    /// <summary>Backend: starts a frame, forgetting last frame's presses, releases and wheel movement.</summary>
    public static void BeginFrame()
    {
        Array.Clear(keyDown);
        Array.Clear(keyUp);
        Array.Clear(buttonDown);
        Array.Clear(buttonUp);
        MouseScrollDelta = Vector2.Zero;
        AnyKeyDown = false;
    }

    /// <summary>Backend: a key's state this frame; pressed and released report edges since the last frame (both may be set by a quick tap).</summary>
    public static void SetKey(Key key, bool held, bool pressed, bool released)
    {
        int i = (int)key;
        if ((uint)i >= (uint)keyCount || key == Key.None) return;
        keyHeld[i] = held;
        keyDown[i] |= pressed;
        keyUp[i] |= released;
        AnyKeyDown |= pressed;
    }

    /// <summary>Backend: the pointer this frame, in screen points.</summary>
    public static void SetMouse(Vector2 position, Vector2 scrollDelta)
    {
        MousePresent = true;
        MousePosition = position;
        MouseScrollDelta = scrollDelta;
    }

    /// <summary>Backend: a mouse button's state this frame, as for <see cref="SetKey"/>.</summary>
    public static void SetMouseButton(int button, bool held, bool pressed, bool released)
    {
        if ((uint)button >= ButtonCount) return;
        buttonHeld[button] = held;
        buttonDown[button] |= pressed;
        buttonUp[button] |= released;
    }

    /// <summary>Forgets everything, as at start-up (tests, a restarted runtime).</summary>
    public static void Reset()
    {
        BeginFrame();
        Array.Clear(keyHeld);
        Array.Clear(buttonHeld);
        MousePosition = Vector2.Zero;
        MousePresent = false;
    }

    private static bool Read(bool[] states, int index) => (uint)index < (uint)states.Length && states[index];
}
