/*
 * Drives the camera, shader and UI texture components through a HeadlessHost and reads back what
 * they leave in global shader values, camera targets and a recording render device. A typical test
 * builds its object inactive, sets the fields, activates it and steps the host, because the
 * components act on activation or during a frame. Screen size, time scale, global textures and the
 * render device are static, so the constructor sets the first and Dispose resets the others. The
 * device test steps no frames: it calls the camera's non-public callbacks by reflection and
 * compares the recorded calls.
 */
using System.Numerics;
using System.Reflection;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>Cameras drawing into global textures, the shader clocks and fog, lent UI textures, the clearer and the pass.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class RenderHelperTests : IDisposable
{
    /// <summary>
    /// Shared by the helper, the tests that publish a picture and Dispose. A creator that finds a
    /// texture under this name draws into it instead of making its own, so a leftover would change
    /// the next test's result.
    /// </summary>
    private const string GlobalName = "_TestGlobalPicture";
    private readonly HeadlessHost host = new();

    public RenderHelperTests() => Backend.SetScreenSize(800, 600);

    public void Dispose()
    {
        // Runs even when an assertion has failed, so a test that stops while the time scale is
        // zero does not freeze the clocks of the next one.
        Time.TimeScale = 1f;
        Shader.SetGlobalTexture(GlobalName, null);
        Backend.SetRenderDevice(null);
        host.Dispose();
    }

    /// <summary>
    /// The tag is set before the camera is added, so the camera is never live on an untagged
    /// object.
    /// </summary>
    private static Camera MainCamera()
    {
        var obj = new SceneObject("main") { Tag = Camera.MainCameraTag };
        return obj.AddComponent<Camera>();
    }

    /// <summary>
    /// Keeps the object inactive until the camera is off and the name is set, so activation sees
    /// both. The camera must start disabled because the caller checks that Init is what turns it
    /// on.
    /// </summary>
    private static GlobalTextureCreator Creator(string name)
    {
        SceneObject aux = SceneObject.CreateInactive(name);
        aux.AddComponent<Camera>().Enabled = false;
        GlobalTextureCreator creator = aux.AddComponent<GlobalTextureCreator>();
        creator.textureName = GlobalName;
        aux.SetActive(true);
        return creator;
    }

    [Fact]
    public void A_global_texture_follows_the_main_cameras_size_in_the_same_frame_and_the_old_one_is_freed()
    {
        Camera main = MainCamera();
        GlobalTextureCreator creator = Creator("depth camera");
        Camera aux = creator.GetComponent<Camera>()!;
        // A frame without Init must leave the camera off, as it has no texture to draw into yet.
        host.Step();
        Assert.False(aux.Enabled);
        creator.Init(main);
        RenderTexture first = creator.Texture!;
        Assert.Equal((800, 600), (first.Width, first.Height));
        Assert.Same(first, Shader.GetGlobalTexture(GlobalName));
        Assert.Same(first, aux.targetTexture);
        Assert.True(aux.Enabled);
        // The old texture is still referenced after the resize, so its version is noted now; a
        // higher number later shows it was released and not merely replaced.
        int version = first.Version;
        // Swapping the sides changes both width and height, and only one step follows, so a
        // creator that lagged a frame would fail.
        Backend.SetScreenSize(600, 800);
        host.Step();
        RenderTexture second = creator.Texture!;
        Assert.Equal((600, 800), (second.Width, second.Height));
        Assert.Same(second, Shader.GetGlobalTexture(GlobalName));
        Assert.Same(second, aux.targetTexture);
        Assert.True(first.Version > version); // released
        // A second creator of the same name draws into the texture already published.
        GlobalTextureCreator other = Creator("other");
        // The second creator owns nothing: its camera points at the published texture while its
        // own Texture stays null.
        other.Init(main);
        Assert.Same(second, other.GetComponent<Camera>()!.targetTexture);
        Assert.Null(other.Texture);
    }

    [Fact]
    public void A_camera_image_is_published_at_the_main_cameras_size_shifted_down()
    {
        MainCamera();
        SceneObject aux = SceneObject.CreateInactive("half");
        aux.AddComponent<Camera>();
        CameraImageToShader image = aux.AddComponent<CameraImageToShader>();
        image._globalTextureName = GlobalName;
        aux.SetActive(true);
        host.Step();
        // Half of 800 by 600 on each side, which is a shift down by one bit: 800 >> 1 is 400 and
        // 600 >> 1 is 300. The shift itself is left at the component's default.
        Assert.Equal((400, 300), (image.Texture!.Width, image.Texture.Height));
        Assert.Same(image.Texture, Shader.GetGlobalTexture(GlobalName));
        Assert.Same(image.Texture, aux.GetComponent<Camera>()!.targetTexture);
    }

    [Fact]
    public void The_shader_clocks_run_with_scaled_time_and_stand_still_at_time_scale_zero()
    {
        var clocks = new SceneObject("clocks");
        clocks.AddComponent<SetGlobalTimeFloat>();
        clocks.AddComponent<ShaderGlobals>();
        host.StepFrames(90);
        float gameTime = Time.GameTime;
        Assert.Equal(SetGlobalTimeFloat.Fraction(gameTime), Shader.GetGlobalFloat("_Time01"), 4);
        Assert.Equal(gameTime * 0.01f, Shader.GetGlobalFloat("_Time0_100"), 4);
        // This clock runs at a thousandth of game time, so its value after 90 frames is tiny and
        // needs five decimal places to be told from zero with any precision.
        Assert.Equal(gameTime * 0.001f, Shader.GetGlobalFloat("_Time_slow"), 5);
        Assert.Equal(gameTime * 0.1f, Shader.GetGlobalFloat("_SimpleTime"), 3);
        Assert.Equal(gameTime * 0.05f, Shader.GetGlobalFloat("_HalfTime"), 3);
        Assert.Equal(gameTime * 0.02f, Shader.GetGlobalFloat("_Time50"), 3);
        string[] names = ["_Time01", "_Time0_100", "_Time_slow", "_SimpleTime", "_HalfTime", "_Time50"];
        // Taken just before time stops and compared without tolerance, so even a slight drift over
        // the 60 halted frames fails.
        float[] before = names.Select(Shader.GetGlobalFloat).ToArray();
        Time.TimeScale = 0f;
        host.StepFrames(60);
        Assert.Equal(before, names.Select(Shader.GetGlobalFloat).ToArray());
        Time.TimeScale = 1f;
        host.StepFrames(700);
        // Ten seconds and more: the clock of ten seconds has come round.
        Assert.True(Shader.GetGlobalFloat("_SimpleTime") < 0.5f);
    }

    [Fact]
    public void The_fog_values_reach_every_shader()
    {
        // The component is already live when its fields are set, so the values must be published
        // during the step and not only on activation.
        SetGlobalShaderValues fog = new SceneObject("fog").AddComponent<SetGlobalShaderValues>();
        fog.airPerspectiveTint = new Color(0.1f, 0.2f, 0.3f);
        fog.airDistanceMul = 0.05f;
        fog.airDistanceSub = 0.4f;
        host.Step();
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), Shader.GetGlobalColor("_DistCol"));
        Assert.Equal(0.05f, Shader.GetGlobalFloat("_DistMul"));
        Assert.Equal(0.4f, Shader.GetGlobalFloat("_DistSub"));
    }

    [Fact]
    public void A_shown_UI_image_keeps_its_texture_and_a_hidden_one_loses_it_and_its_camera_a_second_later()
    {
        RenderTextureManager manager = new SceneObject("textures").AddComponent<RenderTextureManager>();
        var target = new SceneObject("model viewer");
        // The image is given only the parent object, so it has to find this camera on an inactive
        // child. The test never activates the lens or enables the camera itself.
        SceneObject lens = SceneObject.CreateInactive("lens", target.Transform);
        Camera camera = lens.AddComponent<Camera>();
        camera.Enabled = false;
        SceneObject shown = SceneObject.CreateInactive("image");
        RenderTextureRawImage image = shown.AddComponent<RenderTextureRawImage>();
        image.targetObject = target;
        image.textureParams.width = 64;
        image.textureParams.height = 32;
        shown.SetActive(true);
        host.Step();
        RenderTexture lent = image.renderTexture!;
        // Width and height come from the parameters set above; the 16 depth bits are the default,
        // as nothing here sets them.
        Assert.Equal((64, 32, 16), (lent.Width, lent.Height, lent.DepthBits));
        Assert.True(lent.IsTemporary);
        Assert.Same(lent, image.Texture);
        Assert.Same(lent, camera.targetTexture);
        Assert.True(camera.Enabled);
        host.StepFrames(180);
        Assert.Same(lent, image.renderTexture);
        Assert.Single(manager.owners);

        shown.SetActive(false);
        // The two waits bracket the delay: 50 frames after hiding the texture is still held, and
        // 20 frames later it is gone.
        host.StepFrames(50);
        Assert.True(manager.Holds(lent));
        host.StepFrames(20);
        Assert.False(manager.Holds(lent));
        Assert.Empty(manager.owners);
        // The test keeps its reference to the texture, so the cleared flag shows that it was
        // handed back.
        Assert.False(lent.IsTemporary);
        Assert.False(camera.Enabled);

        // Showing the image again must borrow anew and switch the camera back on, which proves
        // that the release left the component usable.
        shown.SetActive(true);
        host.Step();
        Assert.True(manager.Holds(image.renderTexture));
        Assert.True(image.renderTexture!.IsTemporary);
        Assert.True(camera.Enabled);
    }

    /// <summary>Draws nothing; records what the components ask of the device.</summary>
    private sealed class RecordingDevice : IRenderDevice
    {
        /// <summary>
        /// Kept in call order and compared as a whole list, so a wrong order or an extra call fails
        /// as surely as a missing one.
        /// </summary>
        public readonly List<string> calls = new();

        public bool SupportsFormat(RenderTextureFormat format) => true;

        public void Render(Camera camera) => calls.Add("render " + camera.Name);

        public void Clear(bool depth, bool colour, Color color) => calls.Add($"clear depth={depth} colour={colour} {color}");

        /// <summary>
        /// A null destination is written as "target", and a null material leaves the end of the
        /// text empty, so both cases can be read in the list.
        /// </summary>
        public void Blit(Texture? source, RenderTexture? destination, Material? material) =>
            calls.Add($"blit {source?.Name} -> {destination?.Name ?? "target"} through {material?.name}");
    }

    /// <summary>Runs a camera's drawing callbacks as the window does around its drawing.</summary>
    private static void RunCallbacks(Camera camera, RenderTexture picture)
    {
        // Both methods are non-public and looked up by name. Renaming one still compiles, but the
        // lookup then returns null and the call throws at run time.
        const BindingFlags inside = BindingFlags.Instance | BindingFlags.NonPublic;
        typeof(Camera).GetMethod("RaiseRenderCallbacks", inside)!.Invoke(camera, null);
        Func<RenderTextureDescriptor, RenderTexture> scratch = d => new RenderTexture(d, "scratch");
        // The null in the middle is the destination, which the device records as "target".
        typeof(Camera).GetMethod("RunImageHandlers", inside)!.Invoke(camera, [picture, null, scratch]);
    }

    [Fact]
    public void The_clearer_clears_before_its_camera_draws_and_the_effect_passes_the_picture_through_its_material()
    {
        var device = new RecordingDevice();
        Backend.SetRenderDevice(device);
        SceneObject obj = SceneObject.CreateInactive("post camera");
        obj.AddComponent<Camera>();
        RenderTargetClearer clearer = obj.AddComponent<RenderTargetClearer>();
        clearer.clearDepth = true;
        clearer.color = Color.Red;
        ImageEffect effect = obj.AddComponent<ImageEffect>();
        effect.EffectMaterial = new Material { name = "Tint" };
        obj.SetActive(true);
        RunCallbacks(obj.GetComponent<Camera>()!, new RenderTexture(8, 8, 0, RenderTextureFormat.Default, "picture"));
        // Only depth clearing was switched on, so colour stays False although a colour is set. The
        // clear comes first because the render callbacks run before the image handlers.
        Assert.Equal([$"clear depth=True colour=False {Color.Red}", "blit picture -> target through Tint"], device.calls);
        device.calls.Clear();
        // The callbacks still run below, so an empty list shows that disabling a component
        // detaches it from its camera.
        clearer.Enabled = false;
        effect.Enabled = false;
        RunCallbacks(obj.GetComponent<Camera>()!, new RenderTexture(8, 8, 0, RenderTextureFormat.Default, "picture"));
        Assert.Empty(device.calls);
    }

    [Fact]
    public void Asking_for_depth_adds_the_mode_to_the_camera()
    {
        SceneObject obj = SceneObject.CreateInactive("camera");
        Camera camera = obj.AddComponent<Camera>();
        obj.AddComponent<RenderDepth>();
        // No frame is stepped afterwards: activation alone must set the mode.
        obj.SetActive(true);
        Assert.Equal(DepthTextureMode.Depth, camera.depthTextureMode);
    }
}
