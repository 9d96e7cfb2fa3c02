/*
 * Drives the aim line through a ShotPlay: Aim writes the pull's state by hand, shot.Frame advances
 * the game, and the tests read the line's points, material and markers. Three pictures are told
 * apart: a full prediction that runs as a job, a flat preview used when frames are slow, and a
 * jump flight drawn without a job. The hysteresis object decides between the first two, so tests
 * set it explicitly before they rely on either one.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The aim guideline on the first course: which picture it draws, how the line grows, its markers and its snapshots.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class GuidelineTests : IDisposable
{
    private readonly ShotPlay shot = new();

    public void Dispose() => shot.Dispose();

    private Guideline Line => shot.Guideline;

    /// <summary>Aims the ball up the course with that power and shows the line.</summary>
    private void Aim(float power)
    {
        // Writing the state directly stands in for a finger's pull, so the power is exact and no
        // touch input is needed.
        PullState state = shot.Pull.state;
        state.startLocation = shot.ball.Transform.Position;
        state.flatDirection = Vector3.UnitZ;
        state.normalizedPower = power;
        Line.IsVisible = true;
    }

    [Fact]
    public void Setting_the_visibility_sends_a_snapshot_every_time_even_to_the_same_value()
    {
        // The repeated true is deliberate: the setter does not compare with the old value, so
        // three assignments give three messages.
        Line.IsVisible = true;
        Line.IsVisible = true;
        Line.IsVisible = false;
        Assert.Equal(["Guideline True", "Guideline True", "Guideline False"], shot.SentNames());
    }

    [Fact]
    public void Without_power_nothing_is_drawn_and_with_it_a_full_prediction_grows_the_line_keeping_the_old_path_until_replaced()
    {
        Aim(0f);
        // Several frames show that zero power starts no job at all, not merely that the first one
        // is late.
        for (int i = 0; i < 5; i++) shot.Frame();
        Assert.Null(Line.currentJob);
        Assert.Equal(0, Line.line!.positionCount);

        // The course's loading made slow frames; these are not.
        Line.fakeGuidelineHisteresis.active = false;
        Line.fakeGuidelineHisteresis.value = 0f;
        shot.Pull.state.normalizedPower = 0.6f;
        shot.Frame();
        // A short job may finish within the frame that started it, so either a pending job or
        // drawn points counts as a start.
        Assert.True(Line.currentJob is not null || Line.line.positionCount > 0, "a full prediction started");
        Assert.Same(Line.flatMaterialInstance, Line.line.sharedMaterial);
        // The material takes the reciprocal of the dash length, so the scale has to follow when
        // dashLength changes.
        Assert.Equal(1f / Line.dashLength, Line.flatMaterialInstance!.GetFloat(Guideline.DISTANCE_SCALE));
        // Holds the largest point count so far. While it is 0 an empty line is allowed, because
        // the first job may not have drawn yet.
        int drawn = 0;
        for (int i = 0; i < 200; i++)
        {
            shot.Frame();
            // Once drawn the path never vanishes: each new job draws over the previous one's points.
            if (drawn > 0) Assert.True(Line.line.positionCount > 0, $"frame {i}: the line emptied");
            drawn = Math.Max(drawn, Line.line.positionCount);
        }
        int lastCount = Line.line.positionCount;
        // The steps of an earlier job are kept aside only when a later one starts.
        Assert.True(Line.LastPredictionSteps.Count > 0, "the path is predicted again while the line shows");
        Assert.True(lastCount > 1);
        Assert.InRange(Line.numActiveBounces, 0, 15);

        // Losing the power clears the line within one frame, unlike a new job, which leaves the
        // old points until it replaces them.
        shot.Pull.state.normalizedPower = 0f;
        shot.Frame();
        Assert.Equal(0, Line.line.positionCount);
    }

    [Fact]
    public void Slow_frames_switch_to_the_flat_preview_but_a_shot_that_leaves_the_ground_always_shows_its_flight()
    {
        // Sixty updates of 0.05 seconds amount to three seconds at 20 frames a second, long enough
        // to switch the hysteresis on.
        for (int i = 0; i < 60; i++) Line.fakeGuidelineHisteresis.Update(0.05f);
        Assert.True(Line.fakeGuidelineHisteresis.active);
        Aim(0.6f);
        shot.Frame();
        Assert.Null(Line.currentJob);
        Assert.Same(Line.flatMaterialInstance, Line.line!.sharedMaterial);
        Assert.True(Line.line.positionCount > 1);

        // The buff gives the impulse an upward part, and that is what selects the jump picture and
        // its landing mark.
        shot.ball.SceneObject.AddComponent<BallJumpBuff>().jumpPower = 12f;
        Assert.True(shot.Pull.DesiredImpulse.Y > 0f);
        shot.Frame();
        Assert.Null(Line.currentJob);
        Assert.Same(Line.jumpMaterialInstance, Line.line.sharedMaterial);
        Assert.True(Line.line.positionCount > 1);
        Assert.True(Line.jumpArea!.ActiveSelf, "the landing is marked");

        // With the slow-frame switch off a flat shot would start a job; the jump picture still
        // wins, so the upward impulse is tested ahead of the hysteresis.
        Line.fakeGuidelineHisteresis.active = false;
        shot.Frame();
        Assert.Null(Line.currentJob);
        Assert.Same(Line.jumpMaterialInstance, Line.line.sharedMaterial);
    }

    [Fact]
    public void The_markers_are_made_once_at_most_fifteen_and_a_pulls_end_hides_everything()
    {
        Line.fakeGuidelineHisteresis.active = false;
        Assert.Equal(15, Line.bounces.Length);
        Assert.All(Line.bounces, b => Assert.False(b.ActiveSelf));
        Aim(1f);
        // One second of full power gives the abort a drawn line to clear, so the checks after it
        // do not pass on an empty one.
        for (int i = 0; i < 60; i++) shot.Frame();
        Assert.True(Line.line!.positionCount > 1);
        // No frame follows the event, so the job, the points and the markers must all be cleared
        // by the time Raise returns.
        SceneLookup.Find<GlobalEvents>()!.pullAbortEvent.Raise();
        Assert.Null(Line.currentJob);
        Assert.Equal(0, Line.line.positionCount);
        Assert.Equal(0, Line.numActiveBounces);
        Assert.All(Line.bounces, b => Assert.False(b.ActiveSelf));
    }
}
