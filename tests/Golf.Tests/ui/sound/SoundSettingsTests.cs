/*
 * Checks that the stored switches reach the sound sources, the rolling ball sound and the
 * vibrator. The constructor opens Settings on a temporary folder before any manager exists, so a
 * test can store a value first and then build a manager that reads it. Later changes are seen by
 * stepping the host.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The player's sound and vibration switches: only 1 enables, and the ball on turn follows them frame by frame.</summary>
[Collection(SettingsStateCollection.Name)]
public sealed class SoundSettingsTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test, so the case with nothing stored really starts empty.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "golf-sound-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host = new();

    public SoundSettingsTests() => Settings.Open(folder);

    public void Dispose()
    {
        host.Dispose();
        // The order matters: the host goes first, then the emptied settings are saved while their
        // folder still exists, and the folder is deleted last.
        Settings.DeleteAll();
        Settings.Save();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(1, false)]
    [InlineData(0, true)]
    [InlineData(2, true)]
    public void Music_and_effects_are_muted_unless_their_setting_is_one(int? stored, bool muted)
    {
        // Null stores nothing, which tests the default: a missing setting counts as enabled.
        if (stored is { } value)
        {
            Settings.SetInt(SoundManager.musicEnabledSettingsKey, value);
            Settings.SetInt(SoundManager.sfxEnabledSettingsKey, value);
        }
        SoundManager manager = SoundManagerTests.Pool(2);
        Assert.Equal(muted, manager.musicSource!.mute);
        Assert.All(manager.Sources, source => Assert.Equal(muted, source.mute));
        // The manager leaves the ball source unmuted even with effects off; muting it happens
        // frame by frame while a ball sound runs.
        Assert.False(manager.ballSource!.mute);
    }

    [Fact]
    public void The_rolling_sound_of_the_ball_on_turn_plays_while_it_moves_and_mutes_the_frame_after_effects_go_off()
    {
        SoundManager manager = SoundManagerTests.Pool(2);
        var rig = new BallRig();
        BallMovementControl ball = rig.Ball(new Vector3(0f, 1f, 0f), gravity: 0f);
        ball.BallPhysics!.linearDamping = 1f;
        // Makes this the ball of the first player state, which is how it becomes the ball on turn.
        rig.gameState.playerStates[0].Ball = ball.SceneObject;
        BallSound sound = ball.SceneObject.AddComponent<BallSound>();
        sound.ballMovementControl = ball;
        sound.ballParticles = "ballGroundHit";
        AudioSource source = manager.ballSource!;

        host.StepFrames(5, 1d / 60d); // past the first frame's jump from nowhere to the ball
        Assert.False(source.isPlaying);
        ball.BallPhysics.LinearVelocity = new Vector3(2f, 0f, 0f);
        host.StepFrames(3, 1d / 60d);
        Assert.True(source.isPlaying);
        Assert.False(source.mute);

        Settings.SetInt(SoundManager.sfxEnabledSettingsKey, 0);
        host.StepFrames(1, 1d / 60d);
        Assert.True(source.mute);

        ball.BallPhysics.LinearVelocity = Vector3.Zero;
        host.StepFrames(3, 1d / 60d);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Vibrations_reach_the_device_only_while_enabled()
    {
        var recorder = new RecordingVibrator();
        Vibrator.Use(recorder);
        VibrationController.Vibrate(40);
        VibrationController.Vibrate([0, 20, 10, 20], 1);
        Settings.SetInt(VibrationController.vibrationsEnabledSettingsKey, 0);
        VibrationController.Vibrate(40);
        // A plain duration is recorded with repeat -1, and a pattern with 0 milliseconds and its
        // own repeat. The call made after the switch went off adds no third entry.
        Assert.Equal([(40L, -1), (0L, 1)], recorder.Requests.Select(r => (r.Milliseconds, r.Repeat)));
        Assert.Equal([0L, 20, 10, 20], recorder.Requests.Last().Pattern!);
    }
}
