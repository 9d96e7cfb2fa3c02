using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// Everything a backend (a window, a test driver) supplies to the runtime, in one place; the game
/// reads the results through <see cref="Input"/>, <see cref="Screen"/> and <see cref="Time"/>,
/// which it cannot change. A backend supplies:
/// <list type="bullet">
/// <item>the clock, and the two hooks of every frame: <see cref="Start"/> starts the runtime on
/// the clock with a read-input hook (run first in each frame, see <see cref="Engine"/>) and a draw
/// hook (run last);</item>
/// <item>the input, inside the read-input hook: <see cref="BeginInputFrame"/>, then any of
/// <see cref="SetKey"/>, <see cref="SetMouse"/>, <see cref="SetMouseButton"/>,
/// <see cref="AddText"/>, <see cref="SetFinger"/> and <see cref="SetFocus"/>, then
/// <see cref="EndInputFrame"/>, which turns the fingers (and the mouse, under
/// <see cref="Input.MouseAsTouch"/>) into touches;</item>
/// <item>the logical size of the drawing surface: <see cref="SetScreenSize"/>, at start and
/// whenever it changes;</item>
/// <item>drawing, inside the draw hook: each camera in <see cref="Camera.GetCamerasInDrawingOrder"/>
/// between <see cref="BeginCameraRender"/> and <see cref="EndCameraRender"/>, telling each renderer
/// it is about to draw (<see cref="NotifyWillRender"/>) and passing the picture through
/// <see cref="RunImageHandlers"/>; and, for what the game asks between frames (a camera drawn by
/// hand, a full-screen pass, the formats it has), a <see cref="IRenderDevice"/>
/// (<see cref="SetRenderDevice"/>, after <see cref="Start"/>);</item>
/// <item>sound: an <see cref="IAudioDevice"/> (<see cref="SetAudioDevice"/>, after <see cref="Start"/>)
/// and, once a frame after drawing, <see cref="UpdateAudio"/>; without a device sources keep time
/// by the clock;</item>
/// <item>quitting: the backend ends its loop when its window closes or the game asked to
/// (<see cref="Engine.QuitRequested"/>), then calls <see cref="Engine.Shutdown"/>.</item>
/// </list>
/// </summary>
public static class Backend
{
    private static readonly char[] text = new char[64];
    private static int textLength;

    /// <summary>Starts a fresh runtime on clock with input forgotten and the frame's two hooks registered.</summary>
    public static void Start(IClock clock, ISceneSource? source, Action readInput, Action draw)
    {
        ArgumentNullException.ThrowIfNull(readInput);
        ArgumentNullException.ThrowIfNull(draw);
        Engine.Start(clock, source);
        ResetInput();
        Engine.ReadInput += readInput;
        Engine.Draw += draw;
    }

    /// <summary>Starts a frame's input, forgetting last frame's presses, releases, wheel movement, text and fingers.</summary>
    public static void BeginInputFrame()
    {
        Input.BeginFrame();
        textLength = 0;
    }

    /// <summary>A key's state this frame; pressed and released report edges since the last frame (both may be set by a quick tap).</summary>
    public static void SetKey(Key key, bool held, bool pressed, bool released) => Input.SetKey(key, held, pressed, released);

    /// <summary>The pointer this frame, in screen pixels (origin bottom-left).</summary>
    public static void SetMouse(Vector2 position, Vector2 scrollDelta)
    {
        Input.MousePresent = true;
        Input.MousePosition = position;
        Input.MouseScrollDelta = scrollDelta;
    }

    /// <summary>A mouse button's state this frame (0 left, 1 right, 2 middle), as for <see cref="SetKey"/>.</summary>
    public static void SetMouseButton(int button, bool held, bool pressed, bool released) => Input.SetMouseButton(button, held, pressed, released);

    /// <summary>A character typed this frame; beyond a frame's buffer further characters are dropped.</summary>
    public static void AddText(char character)
    {
        if (textLength < text.Length) text[textLength++] = character;
    }

    /// <summary>A finger of a touch device down this frame, at a screen position.</summary>
    public static void SetFinger(int fingerId, Vector2 position) => Input.touches.Report(fingerId, position);

    /// <summary>Whether the window has the focus; losing it cancels every touch.</summary>
    public static void SetFocus(bool focused) => Input.HasFocus = focused;

    /// <summary>Ends the frame's input: the text and this frame's touches become readable.</summary>
    public static void EndInputFrame()
    {
        if (textLength > 0) Input.InputString = new string(text, 0, textLength);
        if (Input.MouseAsTouch && Input.HasFocus)
        {
            bool mirror = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
            bool parallel = !mirror && (Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift));
            var centre = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
            Input.emulation.Report(Input.touches, Input.MousePosition, Input.ButtonsHeld, mirror, parallel, centre);
        }
        else
        {
            Input.emulation.Clear();
        }
        Input.touches.EndFrame(Input.HasFocus, Input.MultiTouchEnabled);
    }

    /// <summary>Forgets all input, as at start-up.</summary>
    public static void ResetInput()
    {
        Input.Reset();
        textLength = 0;
    }

    /// <summary>Sets the logical size of the drawing surface (both at least 1).</summary>
    public static void SetScreenSize(int width, int height) => Screen.SetSize(width, height);

    /// <summary>The drawing device of this run, or null (headless). A restart forgets it.</summary>
    public static IRenderDevice? RenderDevice { get; private set; }

    public static void SetRenderDevice(IRenderDevice? device) => RenderDevice = device;

    /// <summary>A camera starts drawing: it becomes <see cref="Camera.Current"/> and raises its pre-render callbacks. Returns the camera to restore.</summary>
    public static Camera? BeginCameraRender(Camera camera) => camera.BeginRender();

    /// <summary>A renderer is about to be drawn by the current camera.</summary>
    public static void NotifyWillRender(MeshRenderer renderer) => renderer.RaiseWillRender();

    /// <summary>Whether the camera has full-screen passes, so its picture must be drawn into a texture first.</summary>
    public static bool HasImageHandlers(Camera camera) => camera.HasImageHandlers;

    /// <summary>The camera's full-screen passes from its picture to destination (null: its own target); scratch gives intermediate textures.</summary>
    public static void RunImageHandlers(Camera camera, RenderTexture picture, RenderTexture? destination, Func<RenderTextureDescriptor, RenderTexture> scratch) =>
        camera.RunImageHandlers(picture, destination, scratch);

    /// <summary>A camera finished drawing: post-render callbacks, and the camera it interrupted is current again.</summary>
    public static void EndCameraRender(Camera camera, Camera? outer) => camera.EndRender(outer);

    /// <summary>The sound device of this run, or null (none, or headless). A restart forgets it.</summary>
    public static IAudioDevice? AudioDevice { get; private set; }

    public static void SetAudioDevice(IAudioDevice? device) => AudioDevice = device;

    /// <summary>Once a frame: sources whose clip ran out end, and the device follows the rest.</summary>
    public static void UpdateAudio()
    {
        AudioSource.Expire();
        AudioDevice?.Update();
    }

    /// <summary>The render texture's GPU storage was made.</summary>
    public static void MarkCreated(RenderTexture texture) => texture.MarkCreated();
}
