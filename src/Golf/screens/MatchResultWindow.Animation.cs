using System.Collections;
using Golf.Platform;

namespace Golf;

public sealed partial class MatchResultWindow
{
    /// <summary>The coins shown on the panels and the ribbon while the pot flows (for the frame's drawing).</summary>
    public int playerCoinsShown, opponentCoinsShown, potShown;

    private void StartResultAnimation()
    {
        if (connector is { } view && view.IsActiveAndEnabled) view.StartRoutine(ResultAnimation(view));
        else RunAnimationAtOnce();
    }

    // Without a live view nothing can wait across frames: the end state at once.
    private void RunAnimationAtOnce()
    {
        connector?.playerInfo?.SetResult(playerResult);
        connector?.opponentInfo?.SetResult(opponentResult);
        ShowCoins(1f);
        canShowNorematchTooltip = true;
        FinishAnimation();
    }

    /// <summary>
    /// The outcome, then the pot: the ribbon shows, the coins fly to the winner (to both on a draw)
    /// and count up on the panels while the ribbon counts down, the ribbon hides, a winner's chest
    /// ribbon shows and hides, and the emoji button appears. Waits are in real time.
    /// </summary>
    private IEnumerator ResultAnimation(MatchResultConnector view)
    {
        if (matchResult.isForfeited) yield return new WaitForSecondsRealtime(view.delayTimeIfForfeited);
        view.playAgainObject?.SetActive(true);
        if (view.rematchButton is { } rematch)
            rematch.Interactable = FtueManager.IsTutorialActive && playerRoundWinner is not { IsWinner: true };
        if (IsDraw)
        {
            view.drawTextAnimator?.SetTrigger("Show");
            yield return new WaitForSecondsRealtime(view.drawAnimationTime);
        }
        view.playerInfo?.SetResult(playerResult);
        view.opponentInfo?.SetResult(opponentResult);
        yield return new WaitForSecondsRealtime(playersAnimationTime);

        view.coinRibbonAnimator?.SetTrigger("Show");
        yield return new WaitForSecondsRealtime(view.coinShowRibbonTime);
        PlayCoinFlight(view);
        float duration = view.coinIncrementAnimationTime;
        for (float elapsed = 0f; elapsed < duration; elapsed += Time.UnscaledDeltaTime)
        {
            ShowCoins(duration > 0f ? elapsed / duration : 1f);
            yield return null;
        }
        ShowCoins(1f);
        yield return new WaitForSecondsRealtime(view.coinAfterTransferTime);
        view.coinRibbonAnimator?.SetTrigger("Hide");
        yield return new WaitForSecondsRealtime(view.coinHideRibbonTime);

        canShowNorematchTooltip = true;
        if (IsWinner(player))
        {
            view.chestRibbonAnimator?.SetTrigger("Show");
            yield return new WaitForSecondsRealtime(view.chestRibbonTime);
            view.chestRibbonAnimator?.SetTrigger("Hide");
            yield return new WaitForSecondsRealtime(0.5f);
        }
        FinishAnimation();
    }

    private void PlayCoinFlight(MatchResultConnector view)
    {
        if (GlobalManager.instance?.particleController is not { } particles) return;
        if (IsDraw)
        {
            particles.coinParticles2?.SetParticles(view.particlesStart, view.particlesMiddle, view.playerInfo?.particlesEnd);
            particles.coinParticles2?.PlayParticles(null);
            particles.coinParticles3?.SetParticles(view.particlesStart, view.particlesMiddle, view.opponentInfo?.particlesEnd);
            particles.coinParticles3?.PlayParticles(null);
            return;
        }
        particles.coinParticles2?.SetParticles(view.particlesStart, view.particlesMiddle, particleEndPos);
        particles.coinParticles2?.PlayParticles(null);
    }

    /// <summary>The pot's flow at p (0..1): each panel's reward x p, rounded half to even, and the ribbon what is left.</summary>
    public void ShowCoins(float p)
    {
        p = ScalarMath.Clamp01(p);
        playerCoinsShown = (int)MathF.Round((playerRoundWinner?.Reward ?? 0) * p, MidpointRounding.ToEven);
        opponentCoinsShown = (int)MathF.Round((opponentRoundWinner?.Reward ?? 0) * p, MidpointRounding.ToEven);
        potShown = p >= 1f ? 0 : (int)betAmount - playerCoinsShown - opponentCoinsShown;
        if (p >= 1f)
        {
            playerCoinsShown = playerRoundWinner?.Reward ?? 0;
            opponentCoinsShown = opponentRoundWinner?.Reward ?? 0;
        }
        connector?.playerInfo?.FillPrize(playerCoinsShown);
        connector?.opponentInfo?.FillPrize(opponentCoinsShown);
        NumberLabels.Show(connector?.coinText, potShown);
    }

    private void FinishAnimation()
    {
        animationDone = true;
        waitingForEndRoundSince = null;
        ShowEmojiButton();
    }

    /// <summary>The emoji panel's button appears once the summary has played.</summary>
    private void ShowEmojiButton() => emojiManager?.ShowButton();
}
