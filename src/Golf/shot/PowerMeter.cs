using System.Globalization;
using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The pull's power while the player drags: bars of the club's power against the best club's, a
/// marker that shakes harder past the precise part of the bar, and the pendulum speed this power
/// would give. The shooter's power is mirrored to the watching client whenever it changes.
/// </summary>
public partial class PowerMeter : Behaviour
{
    public WidthProgressBar? maxPowerBar;
    public WidthProgressBar? barPower;
    public FillProgressBar? fillBarPower;
    public RectTransform? arrow;
    public Text? maxPowerText;
    public Text? speedText;
    public Text? currentPowerText;
    public float shakeXMult = 50f;
    public float shakeAngleMult = 5f;

    /// <summary>The normalised power shown now, 0..1.</summary>
    public float currentPower;
    public float prevPower;

    /// <summary>The part of the bar above which the power counts as over-power.</summary>
    public float preciseBarPart;
    public WindWidget? windWidget;
    public float arrowX;
    public GearModel? clubModel;

    /// <summary>The colour ramp over the power range; at least two entries.</summary>
    public Color[] colors = [Color.White, Color.White];
    public int lastInitTurn = -1;

    private float shownSpeed = float.NaN;
    private float shownWind = float.NaN;
    private int shownPower = -1;
    private bool listening;

    protected override void Start()
    {
        if (colors.Length < 2) throw new InvalidOperationException($"{SceneObject.Name}: a power meter's colour ramp needs at least two colours, it has {colors.Length}");
        if (arrow is not null) arrowX = arrow.AnchoredPosition.Y;
    }

    /// <summary>Shows the meter for the current player's club, at power 0.</summary>
    public void Init()
    {
        currentPower = 0f;
        windWidget ??= SceneManager.FindObjectOfType<WindWidget>();
        SceneObject.SetActive(true);
        if (Pull.Instance?.ClubParams is { } club)
        {
            clubModel = club.GetGearModel();
            float power = (float)club.power;
            int top = (int)(clubModel.GetLastLvlStats()?.power ?? club.power);
            maxPowerBar?.SetProgress(power, top);
            barPower?.SetProgress(power, top);
            fillBarPower?.SetProgress(currentPower, top);
            if (maxPowerText is not null) maxPowerText.Value = top.ToString(CultureInfo.InvariantCulture);
            // The precise part is 80 % of the club's own bar whatever its power; a club of power 0 would make it 0 / 0.
            preciseBarPart = power != 0f ? ScalarMath.Clamp01(power * 0.8f / power) : 0.8f;
        }
        else preciseBarPart = 0.8f;
        ShowPowerValue(0);
        if (SceneLookup.Find<GlobalEvents>() is { } events)
        {
            events.pullAbortEvent.RemoveListener(OnPullAbort);
            events.pullAbortEvent.AddListener(OnPullAbort);
            listening = true;
        }
    }

    /// <summary>How far past the precise part of the bar the power is, 0..1.</summary>
    public float NormalizedOverpower =>
        preciseBarPart >= 0.999f ? 0f : MathF.Max(0f, (currentPower - preciseBarPart) / (1f - preciseBarPart));

    /// <summary>The ramp's colour at the current power, blended between its two nearest entries.</summary>
    public Color GetColorForCurrentPower()
    {
        int n = colors.Length;
        int i = (int)(currentPower * (n - 1));
        if (i >= n - 1) i = n - 2;
        if (i < 0) i = 0;
        float from = i / (float)(n - 1), to = (i + 1) / (float)(n - 1);
        float t = ScalarMath.Clamp01((currentPower - from) / (to - from));
        return Color.Lerp(colors[i], colors[i + 1], t);
    }

    public void Hide() => SceneObject.SetActive(false);

    /// <summary>The shot power in the text, written only when the whole number changes.</summary>
    public void ShowPowerValue(int power)
    {
        if (currentPowerText is null || power == shownPower) return;
        shownPower = power;
        currentPowerText.Value = power.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        BallWidget? widget = BallWidget.Current;
        float shake = widget?.shakeCurve.Evaluate(NormalizedOverpower) ?? 0f;
        float noise = Noise.Simplex2D(new Vector3(0f, 2f * Time.GameTime * (widget?.shakeSpeed ?? 1f), 0f), 1f).value;
        if (arrow is not null)
        {
            arrow.LocalRotation = Quat.Euler(0f, 0f, shakeAngleMult * (noise * (shake * (widget?.shakeAngle ?? 1f))) - 90f);
            float along = (barPower?.Size ?? 0f) * currentPower;
            arrow.AnchoredPosition = new Vector2(along, shakeXMult * (noise * (shake * (widget?.shakeGum ?? 0.01f))) + arrowX);
        }
        fillBarPower?.SetProgress(currentPower, 1f);
        float speed = Pendulum.SpeedFor(currentPower);
        if (speedText is not null && speed != shownSpeed)
        {
            shownSpeed = speed;
            speedText.Value = (speed / 100f).ToString("0.0", CultureInfo.InvariantCulture);
        }
        if (speedText is not null) speedText.Color = GetColorForCurrentPower();
        if (windWidget is not null && IsPresent(windWidget) && windWidget.windPowerText is { } windText)
        {
            float wind = GameState.CurrentPlayerWind(GameState.CurrentBall, true);
            if (wind != shownWind)
            {
                shownWind = wind;
                windText.Value = wind.ToString("0.0", CultureInfo.InvariantCulture);
            }
        }
        if (currentPower != prevPower)
        {
            prevPower = currentPower;
            if (PullInput.WillSend)
            {
                PowerMeterReplicationSnapshot snapshot = PowerMeterReplicationSnapshot.Pool.Pop();
                snapshot.power = currentPower;
                Replication.Replicate(snapshot, Replication.OwnershipRequirement.Full);
            }
        }
    }

    protected override void OnDestroy()
    {
        if (listening && !QuitManager.IsQuitting && SceneLookup.Find<GlobalEvents>() is { } events) events.pullAbortEvent.RemoveListener(OnPullAbort);
    }

    private void OnPullAbort() => Hide();
}
