using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// The keys, the pointer, the touches and the text typed in the current frame, for the game to read.
/// The window backend writes them at the start of every frame through <see cref="Backend"/>;
/// nothing else changes them. "Down" and "Up" are true only in the frame the press or release
/// arrived. Positions are in screen pixels (origin bottom-left, y up).
/// <para>
/// Touches: one per finger from the frame it lands (<see cref="TouchPhase.Began"/>) to one frame
/// after it lifts (<see cref="TouchPhase.Ended"/>), or <see cref="TouchPhase.Canceled"/> when the
/// window loses focus. With <see cref="MouseAsTouch"/> the mouse buttons are fingers too.
/// </para>
/// </summary>
public static class Input
{
    /// <summary>Finger id of mouse button 0 under <see cref="MouseAsTouch"/>; button n is this + n.</summary>
    public const int MouseFingerBase = 1000;

    /// <summary>Finger id of the emulated second finger (Control mirrors it, Shift moves it in parallel).</summary>
    public const int SecondFingerId = 1099;

    /// <summary>Mouse buttons read: left, right and middle.</summary>
    public const int MouseButtonCount = 3;
    private const int KeySlots = (int)Key.LeftAlt + 1;
    private static readonly bool[] keyHeld = new bool[KeySlots];
    private static readonly bool[] keyDown = new bool[KeySlots];
    private static readonly bool[] keyUp = new bool[KeySlots];
    private static readonly bool[] buttonHeld = new bool[MouseButtonCount];
    private static readonly bool[] buttonDown = new bool[MouseButtonCount];
    private static readonly bool[] buttonUp = new bool[MouseButtonCount];
    internal static readonly TouchTracker touches = new();
    internal static readonly FingerEmulation emulation = new();

    public static Vector2 MousePosition { get; internal set; }

    /// <summary>Wheel movement this frame (y: positive away from the user).</summary>
    public static Vector2 MouseScrollDelta { get; internal set; }

    /// <summary>Whether a mouse is present (false until a backend reports one).</summary>
    public static bool MousePresent { get; internal set; }

    /// <summary>Some key was pressed this frame.</summary>
    public static bool AnyKeyDown { get; internal set; }

    /// <summary>The characters typed this frame, in order; Backspace is '\b' and Enter '\n'. Empty when none.</summary>
    public static string InputString { get; internal set; } = "";

    /// <summary>More than one finger at a time; when off, a finger landing while another is down is ignored.</summary>
    public static bool MultiTouchEnabled { get; set; } = true;

    /// <summary>The mouse buttons count as fingers (see <see cref="MouseFingerBase"/>).</summary>
    public static bool MouseAsTouch { get; set; }

    /// <summary>Whether the window has the keyboard focus (true until a backend says otherwise).</summary>
    public static bool HasFocus { get; internal set; } = true;

    public static int TouchCount => touches.Count;

    /// <summary>The touch at index (0 .. <see cref="TouchCount"/> - 1): fingers down earlier come first.</summary>
    public static Touch GetTouch(int index) => touches[index];

    public static bool GetKey(Key key) => Read(keyHeld, (int)key);

    public static bool GetKeyDown(Key key) => Read(keyDown, (int)key);

    public static bool GetKeyUp(Key key) => Read(keyUp, (int)key);

    /// <summary>Held this frame; button 0 is the left, 1 the right, 2 the middle button.</summary>
    public static bool GetMouseButton(int button) => Read(buttonHeld, button);

    public static bool GetMouseButtonDown(int button) => Read(buttonDown, button);

    public static bool GetMouseButtonUp(int button) => Read(buttonUp, button);

    internal static ReadOnlySpan<bool> ButtonsHeld => buttonHeld;

    internal static void BeginFrame()
    {
        Array.Clear(keyDown);
        Array.Clear(keyUp);
        Array.Clear(buttonDown);
        Array.Clear(buttonUp);
        MouseScrollDelta = Vector2.Zero;
        AnyKeyDown = false;
        InputString = "";
        touches.BeginFrame();
    }

    internal static void SetKey(Key key, bool held, bool pressed, bool released)
    {
        int i = (int)key;
        if ((uint)i >= KeySlots || key == Key.None) return;
        keyHeld[i] = held;
        keyDown[i] |= pressed;
        keyUp[i] |= released;
        AnyKeyDown |= pressed;
    }

    internal static void SetMouseButton(int button, bool held, bool pressed, bool released)
    {
        if ((uint)button >= MouseButtonCount) return;
        buttonHeld[button] = held;
        buttonDown[button] |= pressed;
        buttonUp[button] |= released;
    }

    internal static void Reset()
    {
        BeginFrame();
        Array.Clear(keyHeld);
        Array.Clear(buttonHeld);
        MousePosition = Vector2.Zero;
        MousePresent = false;
        HasFocus = true;
        MultiTouchEnabled = true;
        MouseAsTouch = false;
        touches.Clear();
        emulation.Clear();
    }

    private static bool Read(bool[] states, int index) => (uint)index < (uint)states.Length && states[index];
}
