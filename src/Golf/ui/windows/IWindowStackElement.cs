using Golf.Platform;

namespace Golf;

/// <summary>What the <see cref="WindowManager"/> needs of a window on its stack.</summary>
public interface IWindowStackElement
{
    /// <summary>Updated every frame even while covered.</summary>
    bool UpdateWhenFrozen { get; }

    /// <summary>Covers the screen: what lies under it is hidden.</summary>
    bool IsFullScreen { get; }

    /// <summary>Wants the dimming blend under it.</summary>
    bool HasBlend { get; }

    /// <summary>Whether its view is shown.</summary>
    bool Visible { get; set; }

    /// <summary>The rectangle the blend leaves clear; null when it has none.</summary>
    BlendPopupRect? PopupBlend { get; }

    /// <summary>The rectangle whose scale (while the popup opens) shrinks the clear rectangle; may be null.</summary>
    RectTransform? AnimatedPopupRect { get; }

    /// <summary>The blend covers the whole screen with no clear rectangle.</summary>
    bool FullScreenBlend { get; }

    bool IsOpenAnimationFinished { get; }

    /// <summary>Finishing plays a closing animation first.</summary>
    bool HasCloseAnimation { get; }

    void Update();

    /// <summary>It stops being the top.</summary>
    void Freeze();

    /// <summary>It is the top again.</summary>
    void Unfreeze();

    /// <summary>It leaves the stack: close it (after its closing animation, if any) and release its view.</summary>
    void Finish();

    /// <summary>Sets the depth of its view.</summary>
    void SetZ(float z);

    /// <summary>The depth its view occupies.</summary>
    float GetThickness();

    /// <summary>Hooks its animation events; called once, right after it is created.</summary>
    void AddCloseAnimationListener();
}
