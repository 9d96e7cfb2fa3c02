/*
 * Feeds key and mouse states to the input backend and reads them back through Input. That state is
 * static and shared, so it is reset before and after each test. A frame starts with
 * BeginInputFrame, and the states set after it are what Input reports until the next one starts.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Platform.Tests;

public sealed class InputTests : IDisposable
{
    public InputTests() => Backend.ResetInput();

    public void Dispose() => Backend.ResetInput();

    [Fact]
    public void Presses_and_releases_last_one_frame_and_holds_last_until_released()
    {
        Backend.BeginInputFrame();
        Backend.SetKey(Key.Space, held: true, pressed: true, released: false);
        Backend.SetMouseButton(0, held: true, pressed: true, released: false);
        Backend.SetMouse(new Vector2(10f, 700f), new Vector2(0f, 1f));
        Assert.True(Input.GetKeyDown(Key.Space) && Input.GetKey(Key.Space) && Input.AnyKeyDown);
        Assert.True(Input.GetMouseButtonDown(0) && Input.GetMouseButton(0));
        Assert.Equal(new Vector2(10f, 700f), Input.MousePosition);
        Assert.Equal(new Vector2(0f, 1f), Input.MouseScrollDelta);

        Backend.BeginInputFrame();
        Backend.SetKey(Key.Space, held: true, pressed: false, released: false);
        Backend.SetMouseButton(0, held: true, pressed: false, released: false);
        Assert.False(Input.GetKeyDown(Key.Space) || Input.AnyKeyDown || Input.GetMouseButtonDown(0));
        Assert.True(Input.GetKey(Key.Space) && Input.GetMouseButton(0));
        // No mouse position or scroll was set in this frame, so the zero shows that starting a
        // frame clears the scroll.
        Assert.Equal(Vector2.Zero, Input.MouseScrollDelta);

        Backend.BeginInputFrame();
        Backend.SetKey(Key.Space, held: false, pressed: false, released: true);
        Assert.True(Input.GetKeyUp(Key.Space));
        Assert.False(Input.GetKey(Key.Space));
    }

    [Fact]
    public void A_tap_inside_one_frame_is_still_seen_and_unknown_keys_or_buttons_read_as_up()
    {
        Backend.BeginInputFrame();
        // Pressed and released within one frame: the key is no longer held, yet both edges must be
        // reported.
        Backend.SetKey(Key.A, held: false, pressed: true, released: true);
        Assert.True(Input.GetKeyDown(Key.A) && Input.GetKeyUp(Key.A));
        // Button 7 is set although it is not supported, which must neither throw nor read as held.
        Backend.SetMouseButton(7, held: true, pressed: true, released: false);
        Assert.False(Input.GetMouseButton(7) || Input.GetMouseButton(-1) || Input.GetKey((Key)999) || Input.GetKey(Key.None));
    }
}
