using System.Collections;
using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Flies a duel's rewards into the home view: the stars into the round chest's slot (its bar filling),
/// the coins into the top bar's counter, and a won chest along a curve into its duel slot. The chests
/// manager applies what it held back as each part lands; once all three parts are done the home
/// view is called back, the pending reward is cleared and the UI queue opens again. A part that
/// cannot play (the view is hidden, no effect to fly) is done at once, and a late callback of an
/// earlier run changes nothing, so every run ends exactly once. Game thread only.
/// </summary>
public sealed class PostDuelRewardAnimation : Behaviour
{
    public PathMover? chestPath;
    public Image? chestIcon;
    public Transform? coinStart;
    public Transform? coinMiddle;
    public Transform? starsStart;
    public Transform? starsMiddle;
    public Transform? starsEnd;

    /// <summary>One bend point per duel slot, by slot index.</summary>
    public List<ChestMiddlePoint> chestMiddlePoints = new();

    public Action? onAnimationEnd;
    public Animator? starChestAnimator;
    public RoundChestSlot? roundChest;
    public Animator? flash;
    public float starsOffset = 0.1f;
    public float chestOffset = 0.5f;
    public float coinsOffset = 0.8f;
    public float duelChestANimationTime = 0.5f;
    public bool starsParticlesEnd;
    public bool coinsParticlesEnd;
    public bool chestMovementEnd;
    public bool animationStarted;

    /// <summary>Counts the runs, so a callback of an interrupted run is told from the current one's.</summary>
    private int run;

    /// <summary>Starts a new run (the home view marks it started and says which parts have nothing to fly).</summary>
    public void Begin()
    {
        run++;
        animationStarted = true;
    }

    public void PlayStarsParticles()
    {
        CurrencyParticles? stars = Particles?.starsParticles;
        if (stars is null || !EngineObject.IsPresent(stars) || !IsActiveAndEnabled)
        {
            OnStarsLanded(run);
            return;
        }
        stars.SetParticles(starsStart, starsMiddle, starsEnd);
        StartRoutine(Stars(stars, run));
    }

    private IEnumerator Stars(CurrencyParticles stars, int current)
    {
        yield return new WaitForSeconds(starsOffset);
        Flash(starsStart?.LocalPosition);
        stars.PlayParticles(() => OnStarsLanded(current));
        starChestAnimator?.SetTrigger("StarsIn");
        ChestsManager chests = ChestsManager.Get();
        roundChest?.FillProgressBar(chests.roundChestStars, chests.lastChestMsg?.WonRoundsNumber ?? chests.roundChestStars, chests.roundChestStarsMax);
    }

    private void OnStarsLanded(int current)
    {
        if (current != run) return;
        ChestsManager.Get().ChestRefresh(true, false);
        starsParticlesEnd = true;
        CheckPostDuelAnimationEnd();
    }

    public void PlayGoldParticles()
    {
        CurrencyParticles? coins = Particles?.coinParticles4;
        if (coins is null || !EngineObject.IsPresent(coins) || !IsActiveAndEnabled)
        {
            OnCoinsLanded(run);
            return;
        }
        coins.SetParticles(coinStart, coinMiddle, TopBarView.instance?.connector?.coinEnd);
        StartRoutine(Coins(coins, run));
    }

    private IEnumerator Coins(CurrencyParticles coins, int current)
    {
        yield return new WaitForSeconds(coinsOffset);
        Flash(coinStart?.LocalPosition);
        coins.PlayParticles(() => OnCoinsLanded(current));
    }

    private void OnCoinsLanded(int current)
    {
        if (current != run) return;
        coinsParticlesEnd = true;
        CheckPostDuelAnimationEnd();
    }

    /// <summary>The won chest flies to the slot, bending through that slot's own middle point.</summary>
    public void PlayChestAnimation(Transform duelChestSlot, int slotId, ChestModel chestModel)
    {
        ArgumentNullException.ThrowIfNull(duelChestSlot);
        ArgumentNullException.ThrowIfNull(chestModel);
        if (chestPath is not { curve: { PointCount: >= 3 } curve } path || !IsActiveAndEnabled)
        {
            OnChestLanded(run);
            return;
        }
        if (chestIcon is { } icon && Model.instance?.chestTypes?.GetValueOrDefault(chestModel.type) is { } type) icon.Sprite = ResourceCache.Load<Sprite>(type.icon);
        if (path.target is { } target) target.LocalPosition = Vector3.Zero;
        int current = run;
        path.onFinish += () => OnChestLanded(current);
        int last = curve.PointCount - 1;
        BezierPoint end = curve.GetPoint(last);
        end.position = duelChestSlot.Position;
        curve.SetPoint(last, end);
        if (slotId >= 0 && slotId < chestMiddlePoints.Count && chestMiddlePoints[slotId] is { } bend)
        {
            Transform anchor = bend.Transform;
            curve.SetPoint(1, new BezierPoint(anchor.Position, anchor.TransformVector(bend.handle1), anchor.TransformVector(bend.handle2), BezierHandleStyle.Broken));
        }
        StartRoutine(Chest(path, curve));
    }

    private IEnumerator Chest(PathMover path, BezierPath curve)
    {
        yield return new WaitForSeconds(chestOffset);
        if (flash is { } flashAnimator) flashAnimator.Transform.Position = curve.GetPoint(0).position;
        FlashTrigger();
        if (GlobalManager.instance?.soundManager is { } sounds && EngineObject.IsPresent(sounds))
            sounds.PlaySingle(sounds.chestAppearsOnMainScreen, false, SoundManager.ESoundTag.NONE, false);
        path.Restart();
        chestIcon?.SceneObject.SetActive(true);
    }

    private void OnChestLanded(int current)
    {
        if (current != run) return;
        chestIcon?.SceneObject.SetActive(false);
        ChestsManager.Get().ChestRefresh(false, true);
        if (IsActiveAndEnabled) StartRoutine(AfterLanding(current));
        else SetChestDone(current);
    }

    private IEnumerator AfterLanding(int current)
    {
        yield return new WaitForSeconds(duelChestANimationTime);
        SetChestDone(current);
    }

    private void SetChestDone(int current)
    {
        if (current != run) return;
        chestMovementEnd = true;
        CheckPostDuelAnimationEnd();
    }

    /// <summary>Ends the run when its three parts are done.</summary>
    public void CheckPostDuelAnimationEnd()
    {
        if (starsParticlesEnd && coinsParticlesEnd && chestMovementEnd) End();
    }

    /// <summary>Cuts the run short: everything held back is applied and the run ends.</summary>
    public void InterruptAnimation()
    {
        if (chestPath is { } path)
        {
            // The flight's landing belongs to this run, which ends here.
            path.onFinish = null;
            path.t = 1f;
            path.started = false;
        }
        StopAllRoutines();
        Particles?.StopAllParticles();
        chestIcon?.SceneObject.SetActive(false);
        ChestsManager.Get().ChestRefresh(true, true);
        End();
    }

    private void End()
    {
        run++;
        Action? ended = onAnimationEnd;
        onAnimationEnd = null;
        ended?.Invoke();
        starsParticlesEnd = coinsParticlesEnd = chestMovementEnd = animationStarted = false;
        if (chestPath?.target is { } target) target.LocalPosition = Vector3.Zero;
        ChestsManager.Get().postDuelReward = null;
        UIQueue.isAvailable = true;
    }

    private void Flash(Vector3? localPosition)
    {
        if (flash is { } animator && localPosition is { } at) animator.Transform.LocalPosition = at;
        FlashTrigger();
    }

    private void FlashTrigger()
    {
        if (flash is null) return;
        flash.ResetTrigger("Show");
        flash.SetTrigger("Show");
    }

    private static ParticlesController? Particles =>
        GlobalManager.instance?.particleController is { } particles && EngineObject.IsPresent(particles) ? particles : null;
}
