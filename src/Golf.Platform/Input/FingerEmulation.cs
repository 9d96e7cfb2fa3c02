using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// The mouse as fingers, for playing a touch game with a mouse: each held button is the finger
/// <see cref="Input.MouseFingerBase"/> + its number at the pointer. While the lowest held button's
/// finger is down, holding Control adds a second finger (<see cref="Input.SecondFingerId"/>) at
/// the pointer mirrored through the window centre, so dragging twists and pinches about the centre;
/// holding Shift moves that second finger in parallel with the first, so dragging pans with two
/// fingers. The second finger begins and ends with the first or with its modifier.
/// </summary>
internal sealed class FingerEmulation
{
    private bool secondDown;
    private Vector2 secondOffset;

    public void Report(TouchTracker tracker, Vector2 pointer, ReadOnlySpan<bool> buttonsHeld, bool mirror, bool parallel, Vector2 screenCentre)
    {
        int first = -1;
        for (int b = 0; b < buttonsHeld.Length; b++)
        {
            if (!buttonsHeld[b]) continue;
            tracker.Report(Input.MouseFingerBase + b, pointer);
            if (first < 0) first = b;
        }
        if (first < 0 || !(mirror || parallel))
        {
            secondDown = false;
            return;
        }
        Vector2 mirrored = 2f * screenCentre - pointer;
        if (mirror)
        {
            secondOffset = mirrored - pointer;
        }
        else if (!secondDown)
        {
            // Parallel from the start: begin where the mirror would be, then keep the spacing.
            secondOffset = mirrored - pointer;
        }
        secondDown = true;
        tracker.Report(Input.SecondFingerId, pointer + secondOffset);
    }

    public void Clear() => secondDown = false;
}
