/*
 * Places obstacles on or off the line from the ball to the camera and checks how they fade, come
 * back and act in groups. The constructor sets up the cull manager with one shader mapping, steps
 * once and stores the camera's position, from which OnSight finds points that the ball's cast
 * passes through. Obstacles near (30, 0, 30) are out of reach and change only when a test touches
 * them itself. Fades run on game time, so the tests count frames of a sixtieth of a second.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>Obstacles between the ball (or the aimed guideline) and the match camera fade out of the way and come back.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class OcclusionFadingTests : IDisposable
{
    /// <summary>
    /// Used to widen the expected times by one and a half frames, since a change is only seen at a
    /// frame's end.
    /// </summary>
    private const double Frame = 1d / 60d;
    private readonly HeadlessHost host = new();
    private readonly BallRig rig = new();
    private readonly CullManager cull;
    private readonly Camera camera;
    private readonly SceneObject ball;
    private readonly Vector3 eye;

    public OcclusionFadingTests()
    {
        var managers = new SceneObject("Occlusion");
        CullShaderMapping mapping = managers.AddComponent<CullShaderMapping>();
        // This is the only mapping: a material with the default shader is drawn with Fade/Flat
        // while it fades, and other shaders have no counterpart here.
        mapping.mappings.Add(new CullShaderMapping.Mapping { sourceShader = Material.DefaultShader, cullShaderVariant = "Fade/Flat" });
        cull = managers.AddComponent<CullManager>();
        cull.cullShaderMappings.Add(mapping);
        var rigObject = new SceneObject("Camera");
        camera = rigObject.AddComponent<Camera>();
        CameraManager cameras = rigObject.AddComponent<CameraManager>();
        cameras.camera = camera;
        // At a pitch of -40 the arm reaches back 16 sin 40° = 10.3 per unit of zoom and the offset
        // brings it forward by 10, so the eye ends up almost straight above the pivot.
        cameras.zoomOffsetCurve = AnimationCurve.Constant(0f, 10f, 10f);
        cameras.zoomAngleCurve = AnimationCurve.Constant(0f, 10f, -40f);
        ball = new SceneObject("Ball");
        rig.gameState.playerStates[0].Ball = ball;
        // The camera gets its pose in this step; reading the eye earlier would put OnSight on the
        // wrong line.
        host.Step();
        eye = camera.Transform.Position;
    }

    public void Dispose() => host.Dispose();

    /// <summary>A point of the line from the ball to the camera, at a share of the way.</summary>
    private Vector3 OnSight(float share) => Vector3.Lerp(ball.Transform.Position, eye, share);

    /// <summary>
    /// Without materials the obstacle gets a red one with the default shader, which the mapping can
    /// fade. The Cullable is added last, when the renderer it works on is already there.
    /// </summary>
    private static Cullable Obstacle(string name, Vector3 at, params Material[] materials)
    {
        BoxCollider box = Course.Box(name, at, new Vector3(0.4f, 0.4f, 0.4f));
        box.SceneObject.AddComponent<MeshFilter>().Mesh = Primitives.Create(PrimitiveType.Box);
        box.SceneObject.AddComponent<MeshRenderer>().sharedMaterials = materials.Length > 0 ? materials : [new Material(Color.Red)];
        return box.SceneObject.AddComponent<Cullable>();
    }

    private static MeshRenderer Renderer(Cullable c) => c.GetComponent<MeshRenderer>()!;

    [Fact]
    public void An_obstacle_touched_every_frame_stays_faded_in_its_fading_variant()
    {
        Cullable wall = Obstacle("Wall", OnSight(0.4f));
        // A second is ample for the fade to reach its minimum, and the cast renews the touch all
        // the while.
        host.StepFrames(60);
        MeshRenderer renderer = Renderer(wall);
        Assert.True(wall.isCulled);
        Assert.Equal(cull.alphaFadeMin, wall.alphaFade);
        Material faded = renderer.GetDrawnMaterial(0)!;
        Assert.Equal("Fade/Flat", faded.shader);
        Assert.Equal(Color.Red, faded.color);
        Assert.Equal(cull.alphaFadeMin, faded.GetFloat("_Alpha"));
        // The fading material is only an override for drawing; the shared material has to stay as
        // it was so that it can return.
        Assert.Equal(Material.DefaultShader, renderer.GetSharedMaterial(0)!.shader);
    }

    [Fact]
    public void An_obstacle_touched_for_the_last_time_is_back_a_tenth_of_a_second_later_and_fades_in_before_its_own_material_returns()
    {
        Material own = new(Color.Blue);
        Cullable post = Obstacle("Post", new Vector3(30f, 0f, 30f), own);
        for (int i = 0; i < 20; i++)
        {
            host.Step();
            // The touch follows the step, so the last one happens at the game time that is read
            // right after the loop.
            post.Cull(true);
        }
        float lastTouch = Time.GameTime;
        // Five frames are 0.083 seconds, just short of the tenth of a second for which a touch
        // holds.
        host.StepFrames(5);
        Assert.True(post.isCulled);
        Assert.Equal(cull.alphaFadeMin, post.alphaFade);
        host.RunUntil(() => !post.isCulled, 60);
        float back = Time.GameTime - lastTouch;
        Assert.InRange(back, 0.1f, 0.1f + 1.5f * (float)Frame);
        // Being released only starts the fade back. The override has to stay until full opacity,
        // or the obstacle would pop in.
        Assert.NotNull(Renderer(post).OverrideMaterials);

        host.RunUntil(() => Renderer(post).OverrideMaterials is null, 60);
        float fadeIn = Time.GameTime - lastTouch - back;
        // The fade in takes 0.16 seconds, so with the tolerance of 0.025 anything from 0.135 to
        // 0.185 passes.
        Assert.InRange(fadeIn, 0.16f - 1.5f * (float)Frame, 0.16f + 1.5f * (float)Frame);
        Assert.Equal(1f, post.alphaFade);
        Assert.Same(own, Renderer(post).GetDrawnMaterial(0));
    }

    [Fact]
    public void Fading_stands_still_while_game_time_is_frozen()
    {
        Cullable post = Obstacle("Post", new Vector3(30f, 0f, 30f));
        host.Step();
        post.Cull(true);
        Time.TimeScale = 0f;
        try
        {
            // Half a second of frames passes, but no game time: neither the hold of the touch runs
            // out nor does the alpha leave 1.
            host.StepFrames(30);
            Assert.True(post.isCulled);
            Assert.Equal(1f, post.alphaFade);
        }
        finally
        {
            // The time scale is static, so it is restored even when an assertion fails; a frozen
            // clock would stall later tests.
            Time.TimeScale = 1f;
        }
    }

    [Fact]
    public void A_cast_through_a_groups_trigger_volume_fades_every_member_and_a_plain_member_can_fade_alone()
    {
        Cullable tower = Obstacle("Tower", new Vector3(30f, 0f, 30f));
        Cullable roof = Obstacle("Roof", new Vector3(32f, 0f, 30f));
        var groupObject = new SceneObject("Windmill");
        CullGroup group = groupObject.AddComponent<CullGroup>();
        // Only this volume stands in the line of sight. Both solid members are far away, so their
        // fading can come only from the group.
        BoxCollider volumeBox = Course.Box("Windmill Volume", OnSight(0.5f), new Vector3(0.6f, 0.6f, 0.6f));
        volumeBox.IsTrigger = true;
        CullTriggerVolume volume = volumeBox.SceneObject.AddComponent<CullTriggerVolume>();
        group.culledObjects.AddRange([tower, roof, volume]);
        // A touch on the roof now concerns the roof alone and no longer sets off the whole group.
        roof.isCullGroupTrigger = false;
        host.StepFrames(2);

        // The volume is moved to the layer for cull triggers taken from the rig's layer table.
        Assert.Equal(rig.layers.cullTrigger, volume.SceneObject.Layer);
        Assert.True(group.isCulled);
        Assert.All([tower, roof], member => Assert.Equal(cull.alphaFadeMin, member.targetAlphaFade));
        Assert.False(tower.isCulled); // the members' own state is the group's business

        // With the volume inactive the cast meets nothing, the group's last touch runs out, and
        // the members are sent back to full opacity.
        volumeBox.SceneObject.SetActive(false);
        host.StepFrames(30);
        Assert.False(group.isCulled);
        Assert.All([tower, roof], member => Assert.Equal(1f, member.targetAlphaFade));

        // Touched itself, the member that is no trigger fades on its own, the other stays.
        roof.Transform.Position = OnSight(0.5f);
        host.StepFrames(30);
        Assert.True(roof.isCulled);
        Assert.Equal(cull.alphaFadeMin, roof.alphaFade);
        Assert.False(group.isCulled);
        Assert.Equal(1f, tower.alphaFade);
    }

    [Fact]
    public void A_member_list_with_a_destroyed_entry_is_tidied_when_the_group_starts()
    {
        Cullable kept = Obstacle("Kept", new Vector3(30f, 0f, 30f));
        Cullable gone = Obstacle("Gone", new Vector3(32f, 0f, 30f));
        EngineObject.Destroy(gone.SceneObject);
        // The destruction is carried out before the group exists, so the group meets an entry that
        // is already dead.
        host.Step();
        CullGroup group = new SceneObject("Group").AddComponent<CullGroup>();
        // The list is filled after AddComponent but before the next step, in time for the group's
        // start to tidy it and link the remaining member.
        group.culledObjects.AddRange([kept, gone]);
        host.Step();
        Assert.Equal([kept], group.culledObjects);
        Assert.Same(group, kept.cullGroup);
    }

    [Fact]
    public void An_obstacle_without_any_material_that_can_fade_stops_drawing_while_culled()
    {
        // The Ground shader has neither a mapping nor an alpha value, so there is nothing to fade
        // and the renderer is switched off instead.
        Cullable rock = Obstacle("Rock", OnSight(0.4f), new Material(Color.Gray, "Ground"));
        host.StepFrames(3);
        Assert.True(rock.isCulled);
        Assert.False(Renderer(rock).Enabled);
        rock.Transform.Position = new Vector3(30f, 0f, 30f);
        // A third of a second covers the 0.1 for which the touch holds and the 0.16 of a fade in.
        host.StepFrames(20);
        Assert.True(Renderer(rock).Enabled);
        Assert.Null(Renderer(rock).OverrideMaterials);
    }

    [Fact]
    public void A_pass_without_a_fading_material_keeps_its_own_while_the_others_fade()
    {
        var surface = new Material(Color.White);
        var moss = new Material(Color.Green, "Ground");
        // Materials are matched by index: pass 0 gets its fading variant while pass 1 is drawn
        // with the very same moss object.
        Cullable block = Obstacle("Block", OnSight(0.4f), surface, moss);
        host.StepFrames(3);
        MeshRenderer renderer = Renderer(block);
        Assert.Equal("Fade/Flat", renderer.GetDrawnMaterial(0)!.shader);
        Assert.Same(moss, renderer.GetDrawnMaterial(1));
        Assert.False(moss.HasFloat("_Alpha"));
    }

    [Fact]
    public void A_material_whose_shader_carries_the_alpha_value_fades_as_a_copy_of_itself()
    {
        var glass = new Material(Color.White, "Fade/Brick");
        Cullable pane = Obstacle("Pane", OnSight(0.4f), glass);
        host.StepFrames(60);
        Material drawn = Renderer(pane).GetDrawnMaterial(0)!;
        Assert.NotSame(glass, drawn);
        Assert.Equal("Fade/Brick", drawn.shader);
        Assert.Equal(cull.alphaFadeMin, drawn.GetFloat("_Alpha"));
        // The alpha was written to the copy; the shared glass must not receive it, since other
        // renderers may use the same material.
        Assert.False(glass.HasFloat("_Alpha"));
    }

    // Only the pull's state is read here: no club, no update.
    private static Pull Pulling()
    {
        Pull pull = new SceneObject("Pull").AddComponent<Pull>();
        pull.Enabled = false;
        return pull;
    }

    private Guideline Aiming(params Vector3[] steps)
    {
        Guideline guideline = new SceneObject("Guideline").AddComponent<Guideline>();
        // A disabled guideline makes no predictions of its own, so the steps stay the ones given
        // here.
        guideline.Enabled = false; // only its steps are read here
        foreach (Vector3 step in steps) guideline.LastPredictionSteps.Add(new PredictionStep { location = step });
        return guideline;
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)] // outside a pull only the ball's cast runs
    public void During_a_pull_the_guideline_casts_from_its_points(bool pulling, bool expected)
    {
        Pull pull = Pulling();
        var far = new Vector3(6f, 0f, 8f);
        Aiming(far);
        // The box is shifted up and towards the camera from the step, so a cast from that point
        // meets it while the ball's cast passes far away.
        Cullable nearStep = Obstacle("Near step", far + new Vector3(0f, 0.5f, -0.5f));
        Cullable onBall = Obstacle("On sight", OnSight(0.4f));
        // The cull manager reacts to the pull's begin event; having steps in the guideline is not
        // enough to start the casts.
        if (pulling) pull.InvokeBeginPull();
        host.StepFrames(2);
        Assert.Equal(expected, nearStep.isCulled);
        Assert.True(onBall.isCulled);
    }

    [Fact]
    public void A_guideline_of_one_step_casts_only_from_that_point_and_has_no_extension()
    {
        Pull pull = Pulling();
        var only = new Vector3(6f, 0f, 8f);
        Aiming(only);
        // It stands 2 further along +z, where an extension would run if one step could give the
        // line a direction.
        Cullable ahead = Obstacle("Ahead", only + new Vector3(0f, 0f, 2f));
        Cullable atStep = Obstacle("At step", only);
        pull.InvokeBeginPull();
        host.StepFrames(2);
        Assert.True(atStep.isCulled);
        Assert.False(ahead.isCulled);
    }

    [Theory]
    [InlineData(0f, 3.5f, 3.0f)]   // a wall met head-on: the clip short of its face (3.4 - 0.4)
    [InlineData(60f, 4.0f, 3.0f)]  // grazed at 60 degrees: met at 3.8, twice the clip short (0.4 / cos 60)
    [InlineData(0f, 40f, 5.5f)]    // no wall within reach: the whole extension and the cast radius
    public void The_extension_stops_short_of_a_wall_by_the_clip_over_the_cosine(float wallYaw, float wallZ, float expected)
    {
        // The last row meets no wall: 5 of extension plus a cast radius of 0.5 gives 5.5.
        cull.guidelineExtensionDistance = 5f;
        BoxCollider wall = Course.Box("Wall", new Vector3(0f, 0.5f, wallZ), new Vector3(20f, 2f, 0.2f));
        wall.Transform.Rotation = Quat.Euler(0f, wallYaw, 0f);
        // The steps run along +z and end at the origin's z, so the returned length equals a z
        // coordinate. Steps and camera are assigned by hand because the method is called directly,
        // without a pull or a frame.
        cull.steps = Aiming(new Vector3(0f, 0.5f, -2f), new Vector3(0f, 0.5f, -1f), new Vector3(0f, 0.5f, 0f)).LastPredictionSteps;
        cull.cam = camera;
        Assert.Equal(expected, cull.CullGuidelineExtension(), 3);
    }
}
