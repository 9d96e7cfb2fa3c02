using Golf.Platform;

namespace Golf;

public partial class Pendulum
{
    /// <summary>
    /// The watcher's replay of the shooter's pendulum from one of its snapshots. The first opens the
    /// phase as the shooter's release did (the mirrored pull ends, the meter and back button go, game
    /// time and the physics freeze); each corrects the arrow, which swings on locally in between; the
    /// stop plays the band's label and shot animation and lets time run again. The watcher's ball is
    /// struck by the hit snapshot, not by this animation.
    /// </summary>
    public void OnPendulumSnapshot(PendulumReplicationSnapshot snapshot)
    {
        if (!isPendulumPhase)
        {
            SetPendulumState(EPendulumAnimSwitch.Open);
            backButton?.SceneObject.SetActive(false);
            BallWidget.Current?.powerMeter?.Hide();
            SetPendulumAction(true);
            terrainParams = null;
            SceneLookup.Find<Pull>()?.InvokeAbortPull();
            SetTimeScales(0f);
        }
        if (MathF.Abs(snapshot.accuracy - accuracy) > 0.001f && snapshot.accuracy > 0f)
        {
            accuracy = snapshot.accuracy;
            pendulumBar?.SetClubAccuracy(accuracy);
        }
        paused = snapshot.paused;
        speed = snapshot.speed;
        PendulumTime = snapshot.time;
        PendulumValue = snapshot.value;
        PlaceArrow();
        if (!snapshot.isShot) return;
        GetMaxDeflection(accuracy);
        SetPendulumState(EPendulumAnimSwitch.Shot);
        SetTimeScales(1f);
        SetPendulumAction(false);
    }

    /// <summary>The shooter backed out of the pendulum: the meter goes, the pendulum closes and time runs again.</summary>
    public void OnCancelPendulumSnapshot()
    {
        BallWidget.Current?.HidePowerMeter();
        SetPendulumState(EPendulumAnimSwitch.Cancel);
        SetTimeScales(1f);
    }

    private static void SetPendulumAction(bool running)
    {
        if (SceneLookup.Find<PullInput>() is { } input) input.isPendulumAction = running;
    }

    /// <summary>The pendulum's factor of game time and the game's physics time scale together.</summary>
    private void SetTimeScales(float scale)
    {
        timeScaleMult.Activated.mult = scale;
        if (SceneLookup.Find<PhysicsManager>() is { } physics) physics.timeScale = scale;
    }
}
