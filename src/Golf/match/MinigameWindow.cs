using Golf.Platform;

namespace Golf;

/// <summary>
/// The in-match window, for now only its hold on the touch layer: while it is open the full-screen
/// catcher exists, so touches on empty screen reach the course. Single-player matches also make
/// sure the touch layer is initialised.
/// </summary>
public partial class MinigameWindow : Behaviour
{
    private bool open;

    /// <summary>The HUD widget around the ball on turn (club button, power meter, pendulum).</summary>
    public BallWidget? ballWidget;

    /// <summary>The shot of this turn has been struck.</summary>
    public bool isAfterShot;

    protected override void Start()
    {
        if (TouchManager.Instance is not { } touches) return;
        if (!GameState.IsMultiplayer) touches.Init();
        touches.CreateRaycastTarget();
        open = true;
    }

    /// <summary>Closes the window's hold on the touch layer (the touch manager may already be gone).</summary>
    public void Finish()
    {
        if (!open) return;
        open = false;
        if (TouchManager.HasInstance) TouchManager.Instance?.DestroyRaycastTarget();
    }

    protected override void OnDestroy() => Finish();
}
