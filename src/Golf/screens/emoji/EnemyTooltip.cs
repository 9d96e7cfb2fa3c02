/*
 * Shows a timed text through one coroutine, whose handle Show and Hide share so that at most one
 * timer is pending.
 */
using System.Collections;
using Golf.Platform;

namespace Golf;

/// <summary>A tooltip over the opponent that shows a text for a while (the animator's bool "Visible").</summary>
public sealed class EnemyTooltip : Behaviour
{
    public Text? label;
    public Animator? animator;

    private Routine? showing;

    public void Show(string text, float duration)
    {
        // Without this stop, an earlier call's timer would hide the newer text too soon: after
        // 2-second calls at 0 and 1, it would vanish at 2, not 3.
        if (showing is not null) StopRoutine(showing);
        showing = IsActiveAndEnabled ? StartRoutine(Showing(text, duration)) : null;
    }

    public void Hide()
    {
        if (showing is not null) StopRoutine(showing);
        showing = null;
        animator?.SetBool("Visible", false);
    }

    private IEnumerator Showing(string text, float duration)
    {
        animator?.SetBool("Visible", true);
        if (label is not null) label.Value = text;
        yield return new WaitForSeconds(duration);
        animator?.SetBool("Visible", false);
        showing = null;
    }
}
