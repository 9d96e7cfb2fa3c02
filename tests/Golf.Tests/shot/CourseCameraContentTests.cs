/*
 * Plays each course's opening presentation and its hole celebration through the match camera, then
 * checks where the camera flies and that both end without being stopped. One theory runs once per
 * course name and loads the course in its own CoursePlay. The order matters: the presentation has
 * to finish and give the pivot back to the start location before the celebration is played on the
 * same rig.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The camera content every shipped course carries: its pan limit, top view, presentation and hole celebration, played as the match plays them.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class CourseCameraContentTests
{
    /// <summary>
    /// A course added here is held to the same framing limits, so its scene needs a pan radius, a
    /// top view, a slow motion point and one of the two kinds of presentation.
    /// </summary>
    public static TheoryData<string> Courses => new() { "Course01", "Course02", "Course03", "Course04", "Course05", "Course06" };

    private static void Near(Vector3 expected, Vector3 actual, float tolerance, string what) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{what}: expected {expected}, got {actual}");

    [Theory]
    [MemberData(nameof(Courses))]
    public void The_presentation_flies_in_from_beyond_the_cup_and_the_celebration_circles_the_cup_each_ending_by_itself(string course)
    {
        using var play = new CoursePlay(course);
        CameraManager camera = SceneLookup.Find<CameraManager>()!;
        Camera eye = camera.camera!;
        Vector3 cup = play.Hole.Transform.Position;
        Vector3 start = play.level.StartLocation!.Transform.Position;
        // The limit placed in the course's scene must already have reached the rig once the course
        // is loaded.
        Assert.Equal(SceneManager.FindObjectOfType<CameraPanRadius>()!.radius, camera.PanRadius);
        Assert.NotNull(SceneManager.FindObjectOfType<CameraTopView>());
        Assert.NotNull(SceneManager.FindObjectOfType<SlowmoPoint>());

        // A course presents itself either along a checkpoint path or with an authored animation;
        // the path is preferred when there is one.
        if (SceneManager.FindObjectOfType<CameraCheckpointPath>() is { } path)
            camera.FollowSpline(new SplineFollowArgs { path = path, startLocation = start, duration = 3f, delay = 0.5f });
        else
        {
            CameraPresentAnimation present = SceneManager.FindObjectOfType<CameraPresentAnimation>()!;
            camera.PlayAnimator(present.args, start);
        }
        // At 60 frames a second this is 0.2 seconds, still inside the path's delay of 0.5, so the
        // camera is seen near its first position.
        play.host.StepFrames(12);
        Assert.True(eye.Transform.Position.Y > 4f && XZ.Dist(eye.Transform.Position, cup) < 7f, $"{course} presentation starts high beyond the cup: {eye.Transform.Position}");
        // The cap of 5 seconds leaves room for the path's 0.5 of delay and 3 of flight.
        Assert.True(play.host.RunUntil(() => camera.Animation is null, 60 * 5), course + " presentation did not end");
        // One more second lets the rig settle before its pivot is compared with the start.
        play.host.StepFrames(60);
        Near(start, camera.pivot, 0.01f, course + " pivot after the presentation");

        BaseCameraAnimator celebration = play.Hole.CelebrationAnimator!;
        camera.PlayAnimator(celebration.args, celebration.args.pivotLocation);
        // After 1.5 seconds the celebration is under way: the distance is measured on the ground
        // and the height separately, relative to the cup.
        play.host.StepFrames(90);
        Vector3 during = eye.Transform.Position;
        Assert.InRange(XZ.Dist(during, cup), 1.5f, 2.5f);
        Assert.InRange(during.Y - cup.Y, 0.8f, 1.6f);
        Assert.True(play.host.RunUntil(() => camera.Animation is null, 60 * 3), course + " celebration did not end");
    }
}
