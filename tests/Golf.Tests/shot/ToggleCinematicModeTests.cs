using Golf.Platform;

namespace Golf.Tests;

/// <summary>The developer's footage switch: the UI layer leaves the cameras that drew it, and comes back to those only.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class ToggleCinematicModeTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose()
    {
        Backend.ResetInput();
        host.Dispose();
    }

    /// <summary>One frame with the key held; pressed says whether it went down in this frame.</summary>
    private void Hold(Key key, bool pressed)
    {
        Backend.BeginInputFrame();
        Backend.SetKey(key, held: true, pressed, released: false);
        Backend.EndInputFrame();
        host.Step();
    }

    [Fact]
    public void Its_key_hides_the_ui_from_the_cameras_that_draw_it_and_a_second_press_gives_it_back_to_them_only()
    {
        Camera world = new SceneObject("World").AddComponent<Camera>();
        world.cullingMask = ~(1 << 5);
        Camera ui = new SceneObject("UI").AddComponent<Camera>();
        ui.cullingMask = 1 << 5;
        ToggleCinematicMode mode = new SceneObject("Cinematic").AddComponent<ToggleCinematicMode>();
        host.Step();

        Hold(Key.F5, pressed: true);
        Assert.True(mode.enabled);
        Assert.Equal((~(1 << 5), 0), (world.cullingMask, ui.cullingMask));
        Assert.Equal([ui], mode.uiCameras);

        Hold(Key.F5, pressed: false);
        Assert.True(mode.enabled); // held, not pressed again
        Hold(Key.F5, pressed: true);
        Assert.False(mode.enabled);
        Assert.Equal((~(1 << 5), 1 << 5), (world.cullingMask, ui.cullingMask));
    }
}
