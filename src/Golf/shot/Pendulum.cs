using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The accuracy phase of a shot: an arrow swings along the ground's pendulum curve, faster with more
/// power, on unscaled time (game time stands still meanwhile); where the tap stops it, read against
/// the club's three bands, gives the shot's sideways deflection. The watching client replays the
/// shooter's arrow from its snapshots.
/// </summary>
public partial class Pendulum : Behaviour
{
    public RectTransform? arrow;
    public float speed;
    public Button? backButton;
    public bool paused;
    public ColorsArr[] colors = [];
    public ColorsArr perfectAccuracyColor = new();
    public Text? accuracyLabel;
    public Text? speedText;
    public Animator? animator;
    public float masterSpeed = 0.01f;
    public Transform? arrowPivot;
    public AnimationCurve pendulumToArrowAngle = AnimationCurve.Linear(-1f, -33f, 1f, 33f);
    public AnimationCurve pendulumToArrowHeight = AnimationCurve.Constant(-1f, 1f, 1f);
    public AnimationCurve pendulumToArrowWidth = AnimationCurve.Constant(-1f, 1f, 1f);
    public Image? pendulumImage;
    public ParticleSystem? perfectEffect;
    public Animator? perfectDotAnimator;
    public PendulumBar? pendulumBar;

    public float PendulumValue;
    public float PendulumTime;
    public float lastSynchroTime;
    public bool isInPerfectAccuracy;

    /// <summary>Full width of the perfect zone, half on each side of the centre.</summary>
    public float perfectAccuracyArea = 0.1f;
    public bool isPendulumPhase;
    public ColorsArr? currentAccuracy;
    public float arrowBasicHeight;
    public float arrowBasicWidth;

    /// <summary>The ground tuning in use; found again after every speed change.</summary>
    public TerrainParams? terrainParams;

    /// <summary>The club's accuracy for this phase, 0..1.</summary>
    public float accuracy;

    /// <summary>What the shot animation's hit event calls; none on the watching client.</summary>
    public Action? onAnimationHitEvent;
    public readonly TimeScaleMultiplier timeScaleMult = new();

    /// <summary>A pendulum snapshot is sent at most this often while the arrow moves.</summary>
    public const float SynchroInterval = 1f;

    private float shownSpeed = float.NaN;
    private readonly float[] bandWidths = new float[3];

    public float RelativeArrowPos => PendulumValue;

    protected override void Awake()
    {
        if (arrow is not null)
        {
            arrowBasicWidth = arrow.SizeDelta.X;
            arrowBasicHeight = arrow.SizeDelta.Y;
        }
    }

    public void SetPendulumState(EPendulumAnimSwitch anim)
    {
        switch (anim)
        {
            case EPendulumAnimSwitch.Open:
                Trigger("Open");
                isPendulumPhase = true;
                break;
            case EPendulumAnimSwitch.Shot:
                Trigger("Start");
                isPendulumPhase = false;
                break;
            case EPendulumAnimSwitch.Cancel:
                Trigger("Cancel");
                isPendulumPhase = false;
                break;
        }
    }

    public void SetPower(float power, Color speedColor)
    {
        speed = SpeedFor(power);
        ShowSpeed();
        if (speedText is not null) speedText.Color = speedColor;
        terrainParams = null;
    }

    /// <summary>The arena's pendulum speed for a normalised power; 0 outside an arena.</summary>
    public static float SpeedFor(float power) =>
        RoomState.CurrentArena is { } arena ? arena.minPendulumSpeed + arena.pendulumSpeed * power : 0f;

    /// <summary>
    /// The deflection in degrees of the arrow where it stands, for a club of that accuracy: 0 in the
    /// perfect zone, else from the band the offset falls in (more the nearer its inner edge), against
    /// the arrow's side. Shows the band's label and starts the shot animation.
    /// </summary>
    public float GetMaxDeflection(float clubAccuracy)
    {
        float offset = MathF.Abs(PendulumValue);
        if (offset <= perfectAccuracyArea * 0.5f)
        {
            ShowEntry(perfectAccuracyColor);
            return 0f;
        }
        PendulumBar.GetAccuracyWidths(clubAccuracy, bandWidths);
        int band = 0;
        float width = bandWidths[0];
        for (; band < bandWidths.Length; band++)
        {
            width = bandWidths[band];
            if (offset < width || band == bandWidths.Length - 1) break;
            offset -= width;
        }
        ColorsArr? entry = band < colors.Length ? colors[band] : null;
        if (entry is not null) ShowEntry(entry);
        else SetPendulumState(EPendulumAnimSwitch.Shot);
        Vector2 range = entry?.minMaxDeflection ?? Vector2.Zero;
        // A band of no width (the outer one of an accurate club) is reached only past its edge: its outer value.
        float along = width > 0f ? ScalarMath.Clamp01((width - offset) / width) : 0f;
        float sign = PendulumValue >= 0f ? 1f : -1f;
        return -sign * float.Lerp(range.X, range.Y, along);
    }

    /// <summary>Sends the arrow to the watching client: at most once a second while it moves, always at the stop.</summary>
    public void ReplicateState(bool isShot)
    {
        float now = Time.UnscaledTime;
        if (!isShot && now - lastSynchroTime < SynchroInterval) return;
        lastSynchroTime = now;
        if (!PullInput.WillSend) return;
        Replication.Replicate(new PendulumReplicationSnapshot
        {
            time = PendulumTime,
            value = PendulumValue,
            speed = speed,
            paused = paused,
            isShot = isShot,
            accuracy = accuracy,
        }, Replication.OwnershipRequirement.Full);
    }

    /// <summary>The shot animation's hit event.</summary>
    public void HitBall() => onAnimationHitEvent?.Invoke();

    /// <summary>The shot animation's sound event: the stopped band's sound, once.</summary>
    public void OnAccuracySound()
    {
        if (currentAccuracy?.audio is { } sound && SoundManager.instance is { } sounds && IsPresent(sounds))
            sounds.PlaySingle(sound, false, SoundManager.ESoundTag.NONE, true);
        currentAccuracy = null;
    }

    protected override void Update()
    {
        if (!isPendulumPhase || paused) return;
        ShowSpeed();
        terrainParams ??= FindTerrainParams();
        float factor = terrainParams?.pendulumSpeed ?? 1f;
        PendulumTime += speed * Time.UnscaledDeltaTime * masterSpeed * factor;
        PendulumValue = terrainParams?.pendulumCurve?.Evaluate(PendulumTime) ?? 0f;
        UpdatePerfectZone();
        PlaceArrow();
        ReplicateState(false);
    }

    /// <summary>The ground tuning under the current ball: the ground's own, or what a cast below the ball finds.</summary>
    private static TerrainParams? FindTerrainParams()
    {
        if (GameState.CurrentPlayer is not { } player || player.Ball is not { } ball || !IsPresent(ball)) return null;
        if (ball.GetComponent<BallGroundDetector>() is not { } detector) return null;
        Terrain? terrain = detector.Terrain;
        if (player.IsReplicant && terrain is null) Log.Error("BallGroundDetector.Terrain is null here, this needs a fix!");
        if (player.IsReplicant || terrain is null) return detector.CastForTerrainParams();
        return terrain.terrainParams;
    }

    private void UpdatePerfectZone()
    {
        if (MathF.Abs(PendulumValue) <= perfectAccuracyArea * 0.5f)
        {
            if (!isInPerfectAccuracy && perfectDotAnimator is not null && IsPresent(perfectDotAnimator))
            {
                perfectDotAnimator.ResetTrigger("Show");
                perfectDotAnimator.SetTrigger("Show");
            }
            isInPerfectAccuracy = true;
            if (perfectEffect is not null && IsPresent(perfectEffect) && !perfectEffect.isPlaying)
            {
                perfectEffect.Stop();
                perfectEffect.Clear();
                perfectEffect.Play();
            }
        }
        else isInPerfectAccuracy = false;
    }

    private void PlaceArrow()
    {
        if (arrowPivot is not null) arrowPivot.LocalRotation = Quat.Euler(0f, 0f, pendulumToArrowAngle.Evaluate(PendulumValue));
        if (arrow is not null)
            arrow.SizeDelta = new Vector2(pendulumToArrowWidth.Evaluate(PendulumValue) * arrowBasicWidth, pendulumToArrowHeight.Evaluate(PendulumValue) * arrowBasicHeight);
    }

    /// <summary>The speed's text, formatted only when the speed changed.</summary>
    private void ShowSpeed()
    {
        if (speedText is null || speed == shownSpeed) return;
        shownSpeed = speed;
        speedText.Value = (speed / 100f).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
    }

    private void ShowEntry(ColorsArr entry)
    {
        currentAccuracy = entry;
        if (accuracyLabel is not null)
        {
            accuracyLabel.Value = L.Loc(entry.name);
            if (accuracyLabel.GetComponent<PlumeOutline>() is { } outline) outline.m_EffectColor = entry.outlineColor;
            if (accuracyLabel.GetComponent<UITextCornersGradient>() is { } gradient)
            {
                gradient.m_topLeftColor = gradient.m_topRightColor = entry.upperGradientColor;
                gradient.m_bottomLeftColor = gradient.m_bottomRightColor = entry.lowerGradientColor;
                accuracyLabel.SetVerticesDirty();
            }
        }
        SetPendulumState(EPendulumAnimSwitch.Shot);
    }

    private void Trigger(string name)
    {
        if (animator is not null && IsPresent(animator)) animator.SetTrigger(name);
    }
}
