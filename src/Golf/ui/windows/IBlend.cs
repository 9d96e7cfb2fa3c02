namespace Golf;

/// <summary>What the <see cref="WindowManager"/> needs of the dimming overlay (see <see cref="Blend"/>).</summary>
public interface IBlend
{
    void Set(bool visible);

    /// <summary>Re-inserts the overlay among its siblings at its own sort layer.</summary>
    void SetSortLayer();

    /// <summary>Whether a tap on the overlay closes the top window.</summary>
    void SetActivePop(bool active);

    void SetPopupRect(BlendPopupRect? popupRect, Golf.Platform.RectTransform? animatedPopupRect, bool fullScreenBlend);

    void SetRectBlockers();

    void SetZ(float z);
}
