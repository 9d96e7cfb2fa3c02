using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The HUD widget around the ball on turn: the idle ring and the club button while the player may
/// pull, the rubber band and the pointer that turn, stretch and shake with the pull, the pull's
/// power on the power meter, both players' avatars over their balls and the tutorial's pull teaser.
/// After every frame it follows the balls on the canvas in one of three modes: pulling, idle (the
/// player may pull) or hidden. It reads the shot input and the camera and writes nothing back.
/// </summary>
public class BallWidget : Behaviour
{
    public const string GradientValue = "_GradientValue";
    public const string ZoomFade = "_ZoomFade";

    /// <summary>The pointer group, placed on the ball.</summary>
    public RectTransform? rotatingPivot;

    /// <summary>Turned by the pull's screen angle.</summary>
    public Transform? rotatingParts;

    public bool showPowerValue = true;

    /// <summary>Shake of the pointer, the band and the power meter's marker by normalised power.</summary>
    public AnimationCurve shakeCurve = AnimationCurve.Constant(0f, 1f, 0f);
    public float shakeAngle = 1f;
    public float shakeGum = 0.01f;
    public float shakeSpeed = 1f;

    /// <summary>The rubber band, stretched with the power; its image gets a material of its own.</summary>
    public Transform? gumPivot;
    public Image? gum;
    public AnimationCurve gumFadeByZoom = AnimationCurve.Constant(0f, 1f, 0.3f);
    public float stretchMin = 0.22f;
    public float stretchMax = 1f;
    public float minWidth = 1f;
    public float maxWidth = 1.6f;

    /// <summary>The club button; a finger that lands on it (on layer 0) starts a pull wherever the ball is.</summary>
    public SceneObject? clubButton;

    /// <summary>Where the club button sits; null leaves the button where the template put it.</summary>
    public Transform? clubButtonPivot;
    public Image? clubBG;

    /// <summary>The club shown on the button.</summary>
    public ClubWidgetIcon? clubIcon;
    public float clubMaxScale = 1.2f;

    /// <summary>The current player's avatar over its ball, and the idle player's over the other.</summary>
    public RectTransform? avatarPivot;
    public Image? avatarImage;
    public Image? avatarFrame;
    public RectTransform? avatarIdlePivot;
    public Image? avatarIdleImage;
    public Image? avatarIdleFrame;

    /// <summary>The avatar frames of the local human and of the other participant.</summary>
    public Sprite? playerFrame;
    public Sprite? opponentFrame;
    public FloatDragTween avatarScaleTween = new();
    public FloatDragTween avatarIdleScaleTween = new();
    public float avatarBaseScale = 0.8f;

    /// <summary>The idle ring, faded by <see cref="idleTween"/>.</summary>
    public CanvasGroup? idlePivot;
    public FloatLinearTween idleTween = new();

    /// <summary>The glow that follows the club button.</summary>
    public Transform? glowPivot;

    /// <summary>The tutorial's pull teaser.</summary>
    public SceneObject? pullTeaserPivot;

    /// <summary>The tutorial's hints (set by the HUD when it starts).</summary>
    public FtueTooltip? ftueTooltip;

    /// <summary>The tutorial's pull hint asked for (set and cleared by the HUD).</summary>
    public bool showPullAnimation;

    /// <summary>The aim guideline's object, taken when the widget starts.</summary>
    public SceneObject? guideline;

    /// <summary>The player whose avatar was last set.</summary>
    public PlayerState? lastPlayer;
    public float normalizedPowerLastFrame;

    public PowerMeter? powerMeter;
    public Pendulum? pendulum;

    private Sprite? defaultAvatar;
    private Sprite? defaultIdleAvatar;
    private GlobalEvents? events;
    private readonly Action onBeginPull;

    public BallWidget() => onBeginPull = OnBeginPull;

    /// <summary>The live widget, or null.</summary>
    public static BallWidget? Current { get; private set; }

    protected override void OnEnable() => Current = this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(Current, this)) Current = null;
    }

    protected override void Start()
    {
        guideline = SceneLookup.Find<Guideline>()?.SceneObject;
        if (gum is not null) gum.Material = gum.Material.Clone();
        if (clubBG is not null) clubBG.Material = clubBG.Material.Clone();
        defaultAvatar = avatarImage?.Sprite;
        defaultIdleAvatar = avatarIdleImage?.Sprite;
        if (powerMeter is not null) powerMeter.SceneObject.SetActive(false);
        events = SceneLookup.Find<GlobalEvents>();
        events?.pullBeginEvent.AddListener(onBeginPull);
    }

    protected override void OnDestroy()
    {
        // The guideline belongs to the match's managers here, not to the widget, so it stays.
        if (QuitManager.IsQuitting || LevelManager.IsUnloading) return;
        if (events is not null && IsPresent(events)) events.pullBeginEvent.RemoveListener(onBeginPull);
    }

    public void HidePowerMeter()
    {
        if (powerMeter is not null && IsPresent(powerMeter)) powerMeter.SceneObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (SceneLookup.Find<Pull>() is not { } pull) return;
        AlignWidgetsWithBall();
        bool inPendulum = pendulum is not null && pendulum.isPendulumPhase;
        if (powerMeter is not null)
        {
            bool show = pull.IsPulling && pull.HasValidPull && !inPendulum;
            if (powerMeter.SceneObject.ActiveSelf != show) powerMeter.SceneObject.SetActive(show);
        }
        if (pull.IsPulling) UpdatePulling(pull);
        else if (GameState.IsMatchPlaying && pull.state.uiCanPull && GameState.CurrentBall is not null) UpdateIdle();
        else HideWidgets();
        UpdatePlayer();
    }

    private void OnBeginPull()
    {
        if (SceneLookup.Find<Pull>() is not { } pull) return;
        SetActive(rotatingPivot, true);
        AlignWidgetsWithBall();
        UpdatePulling(pull);
    }

    private static bool HasCurrentBall(out SceneObject ball)
    {
        ball = GameState.CurrentBall!;
        return GameState.IsMatchPlaying && ball is not null && IsPresent(ball);
    }

    private void AlignWidgetsWithBall()
    {
        if (!HasCurrentBall(out SceneObject ball)) return;
        Vector2 onCanvas = CameraManager.WorldToCanvasLocation(BodyLocation(ball));
        if (rotatingPivot is not null) rotatingPivot.AnchoredPosition = onCanvas;
        if (avatarPivot is not null) avatarPivot.AnchoredPosition = onCanvas;
        if (avatarIdlePivot is not null)
        {
            if (GameState.IdlePlayer?.BallPhysics is { } idleBall && IsPresent(idleBall))
                avatarIdlePivot.AnchoredPosition = CameraManager.WorldToCanvasLocation(idleBall.Location);
            else
                avatarIdlePivot.LocalScale = Vector3.One * (avatarBaseScale * avatarIdleScaleTween.GetValue(0f, 1f));
        }
        UpdateIdleClubGlow();
    }

    private static Vector3 BodyLocation(SceneObject ball) =>
        GameState.CurrentPlayer?.BallPhysics is { } body && IsPresent(body) ? body.Location : ball.Transform.Position;

    private static bool BallOnScreen() => HasCurrentBall(out SceneObject ball) && CameraManager.HasValidCanvasLocation(BodyLocation(ball));

    /// <summary>Every frame of a pull, and once when it begins: avatars and ring fade away, the pointer follows the aim.</summary>
    private void UpdatePulling(Pull pull)
    {
        bool onScreen = BallOnScreen();
        SetActive(avatarPivot, onScreen);
        ScaleTo(avatarPivot, avatarScaleTween, 0f);
        SetActive(avatarIdlePivot, onScreen);
        ScaleTo(avatarIdlePivot, avatarIdleScaleTween, 0f);
        SetActive(idlePivot, onScreen);
        if (idlePivot is not null) idlePivot.alpha = idleTween.GetValue(0f, 1f);
        UpdateGumZoomFade();
        float power = pull.state.normalizedPower;
        SetRotation(power, pull.state.uiAngle);
        if (pull.HasValidPull)
        {
            SetPower((int)pull.Power, power);
            UpdatePullingFtue(false);
        }
        else
        {
            SetPower(0, 0f);
            UpdatePullingFtue(onScreen);
        }
        normalizedPowerLastFrame = power;
    }

    /// <summary>The player may pull: the ring shows, the own avatar shrinks while the camera looks at the ball.</summary>
    private void UpdateIdle()
    {
        if (!HasCurrentBall(out _)) return;
        bool onScreen = BallOnScreen();
        bool inPendulum = PullInput.Instance is { isPendulumAction: true };
        SetActive(idlePivot, onScreen && !inPendulum);
        SetActive(rotatingPivot, onScreen && !inPendulum);
        if (idlePivot is not null) idlePivot.alpha = idleTween.GetValue(1f, 1f);
        SetActive(avatarPivot, onScreen);
        bool lookingAtBall = CameraManager.Instance is { IsLookingAtBall: true };
        ScaleTo(avatarPivot, avatarScaleTween, lookingAtBall ? 0f : 1f);
        ScaleTo(avatarIdlePivot, avatarIdleScaleTween, 1f);
        UpdatePullingFtue(onScreen);
        SetRotation(0f, 0f);
        SetPower(0, 0f);
        UpdateGumZoomFade();
    }

    private void HideWidgets()
    {
        SetActive(idlePivot, false);
        SetActive(rotatingPivot, false);
        SetActive(avatarPivot, true);
        ScaleTo(avatarPivot, avatarScaleTween, 0f);
        SetActive(avatarIdlePivot, true);
        ScaleTo(avatarIdlePivot, avatarIdleScaleTween, 0f);
        if (pullTeaserPivot is not null && pullTeaserPivot.ActiveSelf) pullTeaserPivot.SetActive(false);
    }

    private void SetRotation(float normalizedPower, float angle)
    {
        if (rotatingParts is null) return;
        float amplitude = shakeCurve.Evaluate(normalizedPower) * shakeAngle;
        float noise = Noise.Simplex2D(new Vector3(Time.GameTime * shakeSpeed, 0f, 0f), 1f).value;
        rotatingParts.LocalRotation = Quat.Euler(0f, 0f, noise * amplitude + angle);
    }

    private void SetPower(int power, float normalizedPower)
    {
        float noise = Noise.Simplex2D(new Vector3(0f, Time.GameTime * shakeSpeed, 0f), 1f).value;
        float b = ScalarMath.Clamp01(normalizedPower - MathF.Abs(noise) * (shakeCurve.Evaluate(normalizedPower) * shakeGum));
        if (gumPivot is not null)
            gumPivot.LocalScale = new Vector3(float.Lerp(minWidth, maxWidth, b), float.Lerp(stretchMin, stretchMax, b), 1f);
        if (clubButton is not null)
        {
            clubButton.Transform.LocalScale = Vector3.One * float.Lerp(1f, clubMaxScale, ScalarMath.Clamp01(normalizedPower));
            if (clubButtonPivot is not null) clubButton.Transform.Position = clubButtonPivot.Position;
        }
        SetGradientValue(normalizedPower);
        UpdateIdleClubGlow();
        if (powerMeter is not null)
        {
            powerMeter.currentPower = normalizedPower;
            // The power without the player's bonus, as the club's bar shows it.
            float bonus = power > 0 ? GameState.CurrentPlayer?.PowerBonus ?? 1f : 1f;
            powerMeter.ShowPowerValue(bonus > 0f ? (int)MathF.Ceiling(power / bonus) : 0);
        }
    }

    private void SetGradientValue(float value)
    {
        if (gum is not null && gum.HasOwnMaterial) gum.Material.SetFloat(GradientValue, value);
        if (clubBG is not null && clubBG.HasOwnMaterial) clubBG.Material.SetFloat(GradientValue, value);
    }

    private void UpdateGumZoomFade()
    {
        if (gum is null || !gum.HasOwnMaterial || CameraManager.Instance is not { } cameras) return;
        gum.Material.SetFloat(ZoomFade, gumFadeByZoom.Evaluate(cameras.Zoom));
    }

    private void UpdateIdleClubGlow()
    {
        if (glowPivot is null || clubButton is null) return;
        glowPivot.LocalScale = clubButton.Transform.LocalScale;
        if (clubButtonPivot is not null) glowPivot.Position = clubButtonPivot.Position;
    }

    private void UpdatePullingFtue(bool active)
    {
        if (pullTeaserPivot is null) return;
        bool wanted = showPullAnimation || FtueManager.Current.IsPullHintEnabledAllTheTime;
        bool show = active && wanted && GameState.CurrentPlayer is { IsBluePlayer: true };
        if (pullTeaserPivot.ActiveSelf != show) pullTeaserPivot.SetActive(show);
    }

    /// <summary>On the first frame with a new current player: both avatars and their frames, and the club in hand (an empty slot without one).</summary>
    private void UpdatePlayer()
    {
        if (!HasCurrentBall(out _) || GameState.CurrentPlayer is not { } player || ReferenceEquals(player, lastPlayer)) return;
        SetAvatar();
        ShowClubInHand(player);
        lastPlayer = player;
    }

    private void ShowClubInHand(PlayerState player)
    {
        if (clubIcon is null) return;
        if (player.CurrentClub is { } club) clubIcon.Init(player.Deck.GetCurrentClubOfType(club.type));
        else clubIcon.SetEmptyBG();
    }

    public void SetGearIcon(bool value)
    {
        if (clubIcon is not null && clubIcon.SceneObject.ActiveSelf != value) clubIcon.SceneObject.SetActive(value);
    }

    /// <summary>The button shows the current player's club at once.</summary>
    public void SkipGearUpdateAnimation()
    {
        if (clubIcon is not null && GameState.CurrentPlayer is { } player) clubIcon.Init(player.ClubParams);
    }

    /// <summary>The club sequence's end: the button's club pops in as the current player's club (whatever the previous one was).</summary>
    public void UpdateGearIcon(GearPiece? previousClub)
    {
        if (clubIcon is null || !clubIcon.SceneObject.ActiveInHierarchy || GameState.CurrentPlayer is not { } player) return;
        if (clubIcon.animator is { } animator && animator.HasController) animator.SetTrigger(ClubWidgetIcon.ShowTrigger);
        clubIcon.Init(player.ClubParams);
    }

    /// <summary>The local human's frame or the opponent's around each avatar, and each player's picture.</summary>
    public void SetAvatar()
    {
        ShowAvatar(GameState.CurrentPlayer, avatarImage, avatarFrame, defaultAvatar);
        ShowAvatar(GameState.IdlePlayer, avatarIdleImage, avatarIdleFrame, defaultIdleAvatar);
    }

    private void ShowAvatar(PlayerState? player, Image? image, Image? frame, Sprite? fallback)
    {
        if (player is null) return;
        if (frame is not null) frame.Sprite = player.IsBluePlayer ? playerFrame : opponentFrame;
        if (image is not null) image.Sprite = player.avatarSprite ?? fallback;
    }

    private void ScaleTo(RectTransform? pivot, FloatDragTween tween, float target)
    {
        if (pivot is not null) pivot.LocalScale = Vector3.One * (avatarBaseScale * tween.GetValue(target, 1f));
    }

    private static void SetActive(Component? part, bool active)
    {
        if (part is not null && part.SceneObject.ActiveSelf != active) part.SceneObject.SetActive(active);
    }
}
