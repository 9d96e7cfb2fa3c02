/*
 * Checks the two ends of ball motion replication without a scene, feeding plain locations and
 * times to both. MotionReplication decides on each call whether a location is worth sending,
 * judged against what it sent last, so the order and times of the calls matter.
 * MotionInterpolation stores the received locations with their times and answers where the ball is
 * a fixed delay ago. Its answers also depend on earlier queries and resets, which is why some
 * tests query it and ignore the result.
 */
using System.Numerics;

namespace Golf.Tests;

/// <summary>When the acting client sends a ball's location, and how the watching client places the ball from them.</summary>
public sealed class MotionReplicationTests
{
    private static readonly Vector3 Still = Vector3.Zero;

    [Fact]
    public void The_first_call_sends_and_a_resting_ball_is_sent_every_minimum_interval()
    {
        var replication = new BallMovementControl.MotionReplication();
        Assert.True(replication.ShouldReplicate(new Vector3(1f, 0f, 0f), Still, 0f));
        var sent = new List<float>();
        for (int frame = 1; frame <= 60; frame++)
        {
            float now = frame / 60f;
            if (replication.ShouldReplicate(new Vector3(1f, 0f, 0f), Still, now)) sent.Add(now);
        }
        // Sent on the first frame at least 0.05 s after the previous send: about 20 times a second.
        Assert.InRange(sent.Count, 15, 20);
        // At 60 frames a second 0.05 s is three frames, and rounding may push a send to the
        // fourth. Gaps thus lie between 3/60 and 4/60 s, and the count between 60 / 4 = 15 and 60
        // / 3 = 20.
        Assert.All(sent.Zip(sent.Skip(1)), pair => Assert.InRange(pair.Second - pair.First, 0.05f - 1e-4f, 4f / 60f + 1e-4f));
    }

    [Fact]
    public void A_ball_moving_steadily_is_sent_at_least_every_maximum_interval_and_after_each_half_unit()
    {
        var velocity = new Vector3(2f, 0f, 0f);
        var replication = new BallMovementControl.MotionReplication();
        Vector3 Position(float t) => velocity * t;
        float lastSent = 1f;
        Vector3 lastLocation = Position(1f);
        Assert.True(replication.ShouldReplicate(lastLocation, velocity, 1f));
        for (int frame = 1; frame <= 120; frame++)
        {
            float now = 1f + frame / 60f;
            // Works out independently when a send is overdue. At 2 units a second the ball covers
            // 0.3 units in 0.15 s, so at this speed the interval is reached before the half unit.
            // The margins of 1e-4 here and in the check for early sends leave a narrow band in
            // which either answer passes, to absorb rounding.
            bool due = now - lastSent > 0.15f + 1e-4f || Vector3.Distance(Position(now), lastLocation) > 0.5f + 1e-4f;
            bool sent = replication.ShouldReplicate(Position(now), velocity, now);
            Assert.False(due && !sent, $"frame {frame}: overdue");
            if (!sent) continue;
            Assert.True(now - lastSent > 0.15f - 1e-4f || Vector3.Distance(Position(now), lastLocation) > 0.5f - 1e-4f, $"frame {frame}: early");
            // Updated on a send alone, since both limits count from the last location sent and not
            // from the last call.
            lastSent = now;
            lastLocation = Position(now);
        }
    }

    [Fact]
    public void A_reversal_at_unchanged_speed_is_sent_at_once()
    {
        var replication = new BallMovementControl.MotionReplication();
        replication.ShouldReplicate(Vector3.Zero, new Vector3(1f, 0f, 0f), 0f);
        Assert.False(replication.ShouldReplicate(new Vector3(0.005f, 0f, 0f), new Vector3(-1f, 0f, 0f), 0.01f)); // unmoved and too soon
        // Only 0.02 s have passed, far below the intervals, so the turned velocity is what
        // triggers the send. The refused call before had the same velocity, which shows that the
        // comparison is with the last velocity sent.
        Assert.True(replication.ShouldReplicate(new Vector3(0.02f, 0f, 0f), new Vector3(-1f, 0f, 0f), 0.02f));
    }

    [Fact]
    public void Placement_lags_the_received_locations_by_the_delay_and_interpolates_between_them()
    {
        var interpolation = new MotionInterpolation();
        interpolation.HandleNewLocation(new Vector3(0f, 0f, 0f), 10f);
        interpolation.HandleNewLocation(new Vector3(1f, 0f, 0f), 10.5f);
        interpolation.HandleNewLocation(new Vector3(1f, 0f, 2f), 11f);
        // Adding the delay to the query cancels it: the ball is placed as of 10.25, halfway
        // between the first two locations. The next query falls halfway along the second leg, at
        // (1, 0, 1).
        Assert.Equal(new Vector3(0.5f, 0f, 0f), interpolation.InterpolatedLocationAt(10.25f + MotionInterpolation.Delay));
        Vector3 between = interpolation.InterpolatedLocationAt(10.75f + MotionInterpolation.Delay);
        Assert.Equal(1f, between.X, 5);
        Assert.Equal(1f, between.Z, 5);
    }

    [Fact]
    public void A_watched_ball_comes_to_rest_where_the_last_location_says_not_short_of_it()
    {
        var interpolation = new MotionInterpolation();
        interpolation.HandleNewLocation(new Vector3(0f, 0f, 0f), 1f);
        interpolation.HandleNewLocation(new Vector3(1f, 0f, 0f), 1.5f);
        interpolation.HandleNewLocation(new Vector3(1.2f, 0f, 0f), 2f);
        // Called for its effect: it places the ball on the way, at 1.4, before the query that lies
        // beyond the newest location.
        interpolation.InterpolatedLocationAt(1.4f + MotionInterpolation.Delay);
        // Past the newest time the answer is the newest location itself, with no extrapolation.
        Assert.Equal(new Vector3(1.2f, 0f, 0f), interpolation.InterpolatedLocationAt(5f));
    }

    [Fact]
    public void Before_the_oldest_location_the_ball_stays_where_it_was_last_placed()
    {
        var interpolation = new MotionInterpolation();
        interpolation.HandleNewLocation(new Vector3(5f, 0f, 0f), 10f);
        interpolation.HandleNewLocation(new Vector3(6f, 0f, 0f), 11f);
        Assert.Equal(new Vector3(5f, 0f, 0f), interpolation.InterpolatedLocationAt(0f)); // nothing placed yet: the oldest

        // Places the ball at 5.5, halfway between the two locations; the last check relies on this
        // value.
        interpolation.InterpolatedLocationAt(10.5f + MotionInterpolation.Delay);
        interpolation.Reset();
        Assert.Equal(new Vector3(6f, 0f, 0f), interpolation.InterpolatedLocationAt(20f)); // after a reset: the last received
        interpolation.HandleNewLocation(new Vector3(7f, 0f, 0f), 30f);
        interpolation.HandleNewLocation(new Vector3(8f, 0f, 0f), 31f);
        // 25 lies before the new oldest time, 30, so the last interpolated place is returned. It
        // is 5.5 and not 6: the reset keeps that place, and the answer given from the last
        // received location did not replace it.
        Assert.Equal(new Vector3(5.5f, 0f, 0f), interpolation.InterpolatedLocationAt(25f));
    }

    [Fact]
    public void A_location_not_later_than_the_newest_is_dropped_and_the_ring_keeps_the_newest_256()
    {
        var interpolation = new MotionInterpolation();
        interpolation.HandleNewLocation(new Vector3(1f, 0f, 0f), 1f);
        // The same time as the newest: the ring refuses it, yet it still becomes the last received
        // location.
        interpolation.HandleNewLocation(new Vector3(2f, 0f, 0f), 1f);
        Assert.Equal(1, interpolation.receivedSteps.count);
        Assert.Equal(new Vector3(2f, 0f, 0f), interpolation.lastReceivedLocation);

        // Times 2 to 257 follow the one at time 1, making 257 entries for 256 places, so the
        // oldest is pushed out and index 0 holds time 2.
        for (int i = 1; i <= 256; i++) interpolation.HandleNewLocation(new Vector3(i, 0f, 0f), 1f + i);
        Assert.Equal(256, interpolation.receivedSteps.count);
        Assert.Equal(2f, interpolation.receivedSteps[0].recievedTime);
        Assert.Equal(257f, interpolation.receivedSteps[255].recievedTime);
    }

    [Fact]
    public void Switched_off_the_interpolation_places_the_ball_at_the_last_received_location()
    {
        var interpolation = new MotionInterpolation { enabled = false };
        interpolation.HandleNewLocation(new Vector3(1f, 0f, 0f), 1f);
        interpolation.HandleNewLocation(new Vector3(2f, 0f, 0f), 2f);
        // While switched off nothing enters the ring, so the query time has no influence on the
        // answer.
        Assert.Equal(0, interpolation.receivedSteps.count);
        Assert.Equal(new Vector3(2f, 0f, 0f), interpolation.InterpolatedLocationAt(2.5f));
    }
}
