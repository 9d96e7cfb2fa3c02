using System.Globalization;
using Golf.Platform;

namespace Golf;

public partial class MinigameWindow
{
    public const string CountParameter = "Count";
    public const string PulseTrigger = "Pulse";
    public const string HideTrigger = "Hide";

    /// <summary>The last-seconds countdown runs.</summary>
    public bool isTimerPulsing;

    /// <summary>The countdown's value: 11 while it does not run.</summary>
    public int timerPulses = 11;

    private Text? badgeText;
    private int shownPulse = int.MinValue;

    /// <summary>Starts the countdown at 10; false when it already runs.</summary>
    public bool StartTimerPulsing()
    {
        if (isTimerPulsing) return false;
        timerPulses = 11;
        isTimerPulsing = true;
        timerPulses--;
        ShowPulse(timerPulses);
        if (connector?.timerAnimator is { } badge)
        {
            badge.ResetTrigger(HideTrigger);
            badge.SetTrigger(PulseTrigger);
        }
        return true;
    }

    /// <summary>
    /// One step of the countdown, at every state exit of the badge's animator: the clock ticks and the
    /// number goes down, staying at 0 while the animator's count goes on below it.
    /// </summary>
    public void OnPulseEvent(int stateHash)
    {
        if (GlobalManager.instance?.soundManager is { } sounds) sounds.PlaySingle(sounds.clockSound, false, SoundManager.ESoundTag.NONE, true);
        timerPulses--;
        connector?.timerAnimator?.SetInteger(CountParameter, timerPulses);
        ShowPulse(Math.Max(timerPulses, 0));
    }

    /// <summary>Stops the countdown; false when it did not run (the animator's count is then left alone).</summary>
    public bool StopTimerPulsing()
    {
        if (!isTimerPulsing) return false;
        isTimerPulsing = false;
        timerPulses = 11;
        if (connector?.timerAnimator is { } badge)
        {
            badge.SetTrigger(HideTrigger);
            badge.SetInteger(CountParameter, 11);
        }
        return true;
    }

    private void ShowPulse(int value)
    {
        badgeText ??= connector?.timerAnimator?.GetComponentInChildren<Text>(includeInactive: true);
        if (badgeText is null || value == shownPulse) return;
        shownPulse = value;
        badgeText.Value = value.ToString(CultureInfo.InvariantCulture);
    }
}
