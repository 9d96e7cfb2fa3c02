using System.Collections;
using Golf.Platform;

namespace Golf;

/// <summary>
/// A one-line banner: writes a label into <see cref="text"/>, optionally recoloured, and raises the
/// "Visible" flag of <see cref="animator"/> (which plays the banner in and out) or, without an
/// animator, shows and hides its own object; at once, after a delay, or for a time. Waits count
/// game (scaled) seconds; several runs may overlap and only <see cref="ForceHide"/> cancels them.
/// The runs belong to a runner object beside the banner, not to the banner itself, so that hiding a
/// banner without an animator (which deactivates it) does not end the run that will show it again.
/// </summary>
public class NotificationDisplayer : Behaviour
{
    public const string VisibleParameter = "Visible";

    public Text? text;
    public Animator? animator;

    private Runner? runner;

    /// <summary>Hosts the displayer's waiting runs.</summary>
    public sealed class Runner : Behaviour;

    /// <summary>Waits delay seconds, shows the label, waits time seconds and hides it.</summary>
    public void ShowNotification(string label, float time, float delay, Color? color = null, float speedMultiplicator = 1f) =>
        RunnerHost().StartRoutine(Notification(label, time, delay, color, speedMultiplicator));

    /// <summary>Waits delay seconds and shows the label, which stays up.</summary>
    public void ShowDelayedNotification(string label, float delay, Color? color = null, float speedMultiplicator = 1f) =>
        RunnerHost().StartRoutine(Delayed(label, delay, color, speedMultiplicator));

    public void Show(string label, Color? color = null, float speedMultiplicator = 1f)
    {
        if (text is not null)
        {
            text.Value = label;
            if (color is { } c) text.Color = c;
        }
        if (animator is not null)
        {
            animator.speed = speedMultiplicator;
            animator.SetBool(VisibleParameter, true);
        }
        else
        {
            SceneObject.SetActive(true);
        }
        Transform.SetAsLastSibling();
    }

    public void Hide()
    {
        if (animator is not null) animator.SetBool(VisibleParameter, false);
        else SceneObject.SetActive(false);
    }

    /// <summary>Cancels every pending run and hides the banner.</summary>
    public void ForceHide()
    {
        if (runner is not null && IsPresent(runner)) runner.StopAllRoutines();
        if (animator is not null) animator.SetBool(VisibleParameter, false);
        else SceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (runner is not null && IsPresent(runner)) Destroy(runner.SceneObject);
    }

    private Runner RunnerHost()
    {
        if (runner is null || !IsPresent(runner)) runner = new SceneObject(SceneObject.Name + " runs", SceneObject.Scene).AddComponent<Runner>();
        return runner;
    }

    private IEnumerator Notification(string label, float time, float delay, Color? color, float speed)
    {
        yield return new WaitForSeconds(delay);
        Show(label, color, speed);
        yield return new WaitForSeconds(time);
        Hide();
    }

    private IEnumerator Delayed(string label, float delay, Color? color, float speed)
    {
        yield return new WaitForSeconds(delay);
        Show(label, color, speed);
    }
}
