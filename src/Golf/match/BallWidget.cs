using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The HUD widget around the ball on turn: the club button and the pointer that turns and stretches
/// with the pull, and the power meter and pendulum of the shot. After every frame it follows the
/// ball on the canvas and shows the meter while a pull with power runs outside the pendulum phase.
/// </summary>
public class BallWidget : Behaviour
{
    /// <summary>The pointer group, placed on the ball.</summary>
    public RectTransform? rotatingPivot;

    /// <summary>Turned by the pull's screen angle.</summary>
    public Transform? rotatingParts;

    /// <summary>The rubber band, stretched with the power.</summary>
    public Transform? gumPivot;
    public float stretchMin = 0.22f;
    public float stretchMax = 1f;
    public float minWidth = 1f;
    public float maxWidth = 1.6f;

    /// <summary>The club button; a finger that lands on it (on layer 0) starts a pull wherever the ball is.</summary>
    public SceneObject? clubButton;
    public float clubMaxScale = 1.2f;

    /// <summary>Shake of the pointer and the power meter's marker by normalised over-power.</summary>
    public AnimationCurve shakeCurve = AnimationCurve.Constant(0f, 1f, 0f);
    public float shakeAngle = 1f;
    public float shakeGum = 0.01f;
    public float shakeSpeed = 1f;

    public PowerMeter? powerMeter;
    public Pendulum? pendulum;

    /// <summary>The live widget, or null.</summary>
    public static BallWidget? Current { get; private set; }

    protected override void OnEnable() => Current = this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(Current, this)) Current = null;
    }

    protected override void Start()
    {
        if (powerMeter is not null) powerMeter.SceneObject.SetActive(false);
    }

    public void HidePowerMeter()
    {
        if (powerMeter is not null && IsPresent(powerMeter)) powerMeter.SceneObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (SceneLookup.Find<Pull>() is not { } pull) return;
        AlignWithBall();
        bool pulling = pull.IsPulling;
        bool inPendulum = pendulum is not null && pendulum.isPendulumPhase;
        if (powerMeter is not null)
        {
            bool show = pulling && pull.HasValidPull && !inPendulum;
            if (powerMeter.SceneObject.ActiveSelf != show) powerMeter.SceneObject.SetActive(show);
            if (pulling)
            {
                powerMeter.currentPower = pull.state.normalizedPower;
                // The power without the player's bonus, as the club's bar shows it.
                float bonus = GameState.CurrentPlayer?.PowerBonus ?? 1f;
                powerMeter.ShowPowerValue(pull.HasValidPull && bonus > 0f ? (int)MathF.Ceiling((int)pull.Power / bonus) : 0);
            }
        }
        bool idle = !pulling && GameState.IsMatchPlaying && pull.state.uiCanPull && GameState.CurrentBall is not null;
        bool showPointer = (pulling || idle) && !inPendulum;
        if (rotatingPivot is not null && rotatingPivot.SceneObject.ActiveSelf != showPointer) rotatingPivot.SceneObject.SetActive(showPointer);
        float power = pulling ? pull.state.normalizedPower : 0f;
        float angle = pulling ? pull.state.uiAngle : 0f;
        if (rotatingParts is not null) rotatingParts.LocalRotation = Quat.Euler(0f, 0f, angle);
        if (gumPivot is not null)
            gumPivot.LocalScale = new Vector3(float.Lerp(minWidth, maxWidth, power), float.Lerp(stretchMin, stretchMax, power), 1f);
        if (clubButton is not null) clubButton.Transform.LocalScale = Vector3.One * float.Lerp(1f, clubMaxScale, power);
    }

    private void AlignWithBall()
    {
        if (rotatingPivot is null || GameState.CurrentBall is not { } ball || !IsPresent(ball)) return;
        if (CameraManager.HasValidCanvasLocation(ball.Transform.Position))
            rotatingPivot.AnchoredPosition = CameraManager.WorldToCanvasLocation(ball.Transform.Position);
    }
}
