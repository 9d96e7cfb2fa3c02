/*
 * Stands in for windows and blends, so that the logic of a window stack can be driven without a
 * view. FakeWindow answers the stack's questions from fields a test sets, and logs updates,
 * freezes, unfreezes and finishes to one static list in call order. That list is shared by all
 * instances and keeps its entries until it is cleared. The concrete types differ only in their
 * flags and their names.
 */
using Golf.Platform;

namespace Golf.Tests;

/// <summary>Stack elements without views: they record what the stack asks of them in <see cref="Journal"/>.</summary>
internal abstract class FakeWindow : IWindowStackElement
{
    public static readonly List<string> Journal = new();

    public bool fullScreen, blend, frozenUpdate;
    /// <summary>
    /// NaN marks a depth that SetZ has not yet written; no real position compares equal to it.
    /// </summary>
    public float z = float.NaN, thickness;
    public bool visible = true;
    public int updates;
    public readonly BlendPopupRect? body = null;

    /// <summary>
    /// The runtime type names the journal entry, so a FakeMainSubclass logs under its own name and
    /// not as FakeMain.
    /// </summary>
    protected string Name => GetType().Name;

    public bool UpdateWhenFrozen => frozenUpdate;
    public bool IsFullScreen => fullScreen;
    /// <summary>
    /// Full screen wins: a window with both flags set reports no blend.
    /// </summary>
    public bool HasBlend => blend && !fullScreen;

    public bool Visible
    {
        get => visible;
        set => visible = value;
    }

    public BlendPopupRect? PopupBlend => body;
    public RectTransform? AnimatedPopupRect => null;
    public bool FullScreenBlend => false;
    public bool IsOpenAnimationFinished => true;
    public bool HasCloseAnimation => false;

    public void Update()
    {
        updates++;
        Journal.Add("update " + Name);
    }

    public void Freeze() => Journal.Add("freeze " + Name);
    public void Unfreeze() => Journal.Add("unfreeze " + Name);
    public void Finish() => Journal.Add("finish " + Name);
    public void SetZ(float value) => z = value;
    public float GetThickness() => thickness;
    public void AddCloseAnimationListener() { }
}

internal class FakeMain : FakeWindow
{
    public FakeMain() => fullScreen = true;
}

/// <summary>
/// Passes a type test for FakeMain but differs from it in exact type.
/// </summary>
internal sealed class FakeMainSubclass : FakeMain;

internal sealed class FakeFull : FakeWindow
{
    public FakeFull() => fullScreen = true;
}

internal sealed class FakePopup : FakeWindow
{
    public FakePopup() => blend = true;
}

internal sealed class FakeOtherPopup : FakeWindow
{
    public FakeOtherPopup() => blend = true;
}

/// <summary>
/// Sets neither flag, so it is a window that is not full screen and has no blend.
/// </summary>
internal sealed class FakePlainPopup : FakeWindow;

/// <summary>A blend that records where the stack put it.</summary>
internal sealed class FakeBlend : IBlend
{
    public bool visible;
    public float z = float.NaN;
    public int sortLayerCalls, rectCalls;
    public bool activePop = true;

    public void Set(bool value) => visible = value;
    public void SetSortLayer() => sortLayerCalls++;
    public void SetActivePop(bool active) => activePop = active;
    public void SetPopupRect(BlendPopupRect? popupRect, RectTransform? animatedPopupRect, bool fullScreenBlend) => rectCalls++;
    public void SetRectBlockers() { }
    public void SetZ(float value) => z = value;
}
