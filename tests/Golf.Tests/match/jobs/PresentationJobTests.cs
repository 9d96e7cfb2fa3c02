/*
 * Checks three jobs at the beginning and end of a level: the presentation with its camera move,
 * the celebration at the hole, and the results. The constructor builds a small scene with camera,
 * level, cup, start and HUD, and the jobs are created without arguments and work on that scene.
 * Tests add what a level may carry, such as a camera path or a present animation, begin the job
 * and see which camera animation it chose. camera.StopAnimation then ends the move at once, so
 * that the next Update reaches the step after it.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The level's presentation, the hole's celebration and the match's last job.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class PresentationJobTests : IDisposable
{
    /// <summary>
    /// Field initializers run from top to bottom, so the host is there before the ball rig is
    /// built.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly BallRig rig = new();
    private readonly CameraManager camera;
    private readonly Level level;
    private readonly Hole hole;
    private readonly MinigameWindow hud;

    public PresentationJobTests()
    {
        var eye = new SceneObject("Rig");
        camera = eye.AddComponent<CameraManager>();
        camera.camera = eye.AddComponent<Camera>();
        camera.zoomOffsetCurve = AnimationCurve.Constant(0f, 10f, 0f);
        var levelObject = new SceneObject("Level");
        level = levelObject.AddComponent<Level>();
        var cup = new SceneObject("Hole");
        cup.Transform.Position = new Vector3(0f, 0f, 10f);
        cup.Transform.SetParent(levelObject.Transform, worldPositionStays: true);
        hole = cup.AddComponent<Hole>();
        var start = new SceneObject("Start");
        start.Transform.SetParent(levelObject.Transform, worldPositionStays: false);
        start.AddComponent<StartLocation>();
        new SceneObject("Levels").AddComponent<LevelManager>().currentLevel = levelObject;
        // A bare component without the HUD's template, which is why the tests read its flag and
        // counter rather than texts or buttons.
        hud = new SceneObject("HUD").AddComponent<MinigameWindow>();
        host.Step();
    }

    public void Dispose()
    {
        host.Dispose();
        // These switches are static and would carry over into later tests.
        Replication.IsReplicationEnabled = false;
        Replication.HasFullOwnership = false;
    }

    private T Child<T>(string name) where T : Behaviour, new()
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(level.Transform, worldPositionStays: false);
        return child.AddComponent<T>();
    }

    /// <summary>
    /// The animator makes the animation usable; without one the presentation passes it over.
    /// </summary>
    private CameraPresentAnimation PresentAnimation()
    {
        CameraPresentAnimation present = Child<CameraPresentAnimation>("Camera Present");
        present.args.animator = present.SceneObject.AddComponent<Animator>();
        return present;
    }

    /// <summary>
    /// Steps the host first, so the job sees the new time, and stops early once the job is
    /// finished. Running out of frames raises no error: the caller has to check IsFinished.
    /// </summary>
    private void Run(GameJob job, int frames)
    {
        for (int i = 0; i < frames && !job.IsFinished; i++)
        {
            host.Step(1d / 60d);
            job.Update();
        }
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter.
    /// </summary>
    public enum CameraMove { Path, PresentAnimation, HoleView }

    /// <summary>
    /// The first row has both a path and an animation and expects the path; with neither, the
    /// camera looks at the hole.
    /// </summary>
    [Theory]
    [InlineData(true, true, CameraMove.Path)]
    [InlineData(true, false, CameraMove.Path)]
    [InlineData(false, true, CameraMove.PresentAnimation)]
    [InlineData(false, false, CameraMove.HoleView)]
    public void The_presentation_takes_the_levels_path_before_its_present_animation_before_a_look_at_the_hole(bool path, bool animation, CameraMove expected)
    {
        if (path) Child<CameraCheckpointPath>("Camera Path");
        if (animation) PresentAnimation();
        var job = new PresentLevelGameJob();
        job.BeginJob();
        Type move = expected switch
        {
            CameraMove.Path => typeof(CameraManager.FollowCameraCheckpointPathAnimation),
            CameraMove.PresentAnimation => typeof(CameraManager.AnimatorAnimation),
            _ => typeof(CameraManager.MoveToCameraAnimation),
        };
        Assert.IsType(move, camera.Animation);
        Assert.False(job.IsFinished);
        // The player may not move or pan the camera while the presentation has it.
        Assert.False(camera.IsTransformEnabled || camera.IsPanEnabled);
        Assert.False(hud.isUIShown);

        // The HUD comes in when the camera's move has ended, then the job waits for it to settle.
        camera.StopAnimation();
        job.Update();
        Assert.True(hud.isUIShown);
        Assert.False(job.IsFinished);
        Run(job, 60);
        Assert.True(job.IsFinished);
    }

    [Fact]
    public void A_present_animation_without_an_animator_is_passed_over_for_the_hole_view()
    {
        Child<CameraPresentAnimation>("Camera Present");
        var job = new PresentLevelGameJob();
        job.BeginJob();
        Assert.IsType<CameraManager.MoveToCameraAnimation>(camera.Animation);
    }

    [Fact]
    public void A_level_with_its_presentation_switched_off_or_without_a_cup_ends_at_once_and_leaves_the_HUD_hidden()
    {
        level.presentAnimationEnabled = false;
        var job = new PresentLevelGameJob();
        job.BeginJob();
        // Finished inside BeginJob: no update is needed, and no camera animation was started.
        Assert.True(job.IsFinished);
        Assert.Null(camera.Animation);

        level.presentAnimationEnabled = true;
        EngineObject.Destroy(hole.SceneObject);
        // The step lets the destruction take effect before the second job looks for the cup.
        host.Step();
        var again = new PresentLevelGameJob();
        again.BeginJob();
        Assert.True(again.IsFinished);
        Assert.False(hud.isUIShown);
    }

    [Fact]
    public void Without_a_celebration_animation_the_effect_stays_exactly_its_effect_time()
    {
        var job = new CelebrateHoleGameJob();
        job.BeginJob();
        HoleFX effect = Assert.IsType<HoleFX>(hole.holeFX);
        float began = Time.GameTime;
        while (!job.IsFinished)
        {
            // The same effect has to stay in place until the end; a new one put in its place would
            // fail here.
            Assert.Same(effect, hole.holeFX);
            host.Step(1d / 60d);
            job.Update();
        }
        float held = Time.GameTime - began;
        // The job looks at the time once a frame and can end up to one frame late; the further
        // half frame leaves room for rounding.
        Assert.InRange(held, effect.effectTime, effect.effectTime + 1.5f / 60f);
        Assert.Null(hole.holeFX);
    }

    [Fact]
    public void The_par_plaque_is_sent_and_shown_after_the_celebrations_camera_and_effect_started_and_the_effect_stays()
    {
        CameraPresentAnimation celebration = PresentAnimation();
        // Giving the hole a celebration makes the job follow the camera's animation instead of the
        // effect's time.
        hole.celebration = celebration.SceneObject;
        var job = new CelebrateHoleGameJob();
        job.BeginJob();

        Assert.IsType<CameraManager.AnimatorAnimation>(camera.Animation);
        Assert.Equal(1, hud.gameParsShown);
        List<BaseReplicationSnapshot> sent = rig.replication.snapshotsToSend.ToList();
        int par = sent.FindIndex(s => s is GameState.GameParReplicationSnapshot);
        int effect = sent.FindIndex(s => s is HoleFX.AddFXReplicationSnapshot);
        // FindIndex gives -1 for a missing snapshot. The first condition demands the effect, and
        // par > effect then fails for a missing plaque too, since -1 is below any index.
        Assert.True(effect >= 0 && par > effect, "the par plaque goes after the effect: " + string.Join(", ", sent.Select(s => s.GetType().Name)));
        Assert.False(job.IsFinished);

        camera.StopAnimation();
        job.Update();
        Assert.True(job.IsFinished);
        // Here the effect outlasts the job, unlike the celebration without an animation, which
        // removes it at the end.
        Assert.NotNull(hole.holeFX);
    }

    [Fact]
    public void The_results_job_finishes_in_the_update_that_begins_it()
    {
        var results = new ShowResultsGameJob();
        var flow = new ComposedGameJob(() => [results]);
        flow.BeginJob();
        // A job built from a function begins its child in the first update; as the results job
        // ends inside its begin, this one update finishes the flow too.
        flow.Update();
        Assert.True(results.IsFinished);
        Assert.True(flow.IsFinished);
    }
}
