using System.Collections;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Brings the summary's cards in one after another (<see cref="cardsInterval"/> seconds apart, in
/// child order under <see cref="cardsContainer"/>), then calls the shown callback once; a skip shows
/// them all at once and calls it straight away.
/// </summary>
public sealed class SummaryCardsAnimator : Behaviour
{
    public Transform? cardsContainer;
    public float cardsInterval = 0.15f;
    public Action? onCardsShown;

    private Routine? showing;

    public void Show(float delay, Action? onShown)
    {
        onCardsShown = onShown;
        if (IsActiveAndEnabled) showing = StartRoutine(ShowCards(delay));
        else CallShown();
    }

    /// <summary>Every card to its final look, then the shown callback (if it has not run yet) and the skip callback.</summary>
    public void SkipAnimation(Action? onShown, Action? onSkip)
    {
        StopRoutine(showing);
        showing = null;
        Transform? container = cardsContainer;
        for (int i = 0; container is not null && i < container.ChildCount; i++)
            container.GetChild(i).SceneObject.GetComponent<SummaryCardInfo>()?.appearingAnimator?.SetTrigger("Skip");
        onCardsShown ??= onShown;
        CallShown();
        onSkip?.Invoke();
    }

    private IEnumerator ShowCards(float delay)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        Transform? container = cardsContainer;
        for (int i = 0; container is not null && i < container.ChildCount; i++)
        {
            if (container.GetChild(i).SceneObject.GetComponent<SummaryCardInfo>() is not { } card) continue;
            card.appearingAnimator?.SetTrigger("Appearing");
            yield return new WaitForSeconds(cardsInterval);
        }
        showing = null;
        CallShown();
    }

    private void CallShown()
    {
        Action? shown = onCardsShown;
        onCardsShown = null;
        shown?.Invoke();
    }
}
