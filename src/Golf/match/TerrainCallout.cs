using Golf.Platform;

namespace Golf;

/// <summary>
/// The word at the end of a turn: the ground the ball came to rest on (named by the club it calls
/// for), out of bounds or time's up, each in the colours of its descriptor. A kind without a
/// descriptor of its own shows the <see cref="ECalloutType.Default"/> one. Main thread only.
/// </summary>
public class TerrainCallout : Behaviour
{
    public const string ShowTrigger = "Show";

    /// <summary>What the callout names; the first five are the club types' values, passed through unchanged.</summary>
    public enum ECalloutType
    {
        Driver = 1,
        Putter = 2,
        Iron = 3,
        SandWedge = 4,
        Rough = 5,
        OutOfBounds = 6,
        TimesUp = 7,
        Default = 8,
    }

    public Text? terrainText;
    public DoublePlumeOutline? outline;
    public UITextCornersGradient? gradient;
    public Animator? animator;
    public List<TerrainCalloutDesc> terraintCallouts = [];

    /// <summary>The descriptor shown last, or null.</summary>
    public TerrainCalloutDesc? shown;

    /// <summary>The descriptor of the kind, else the default one, else null.</summary>
    public TerrainCalloutDesc? Find(ECalloutType type)
    {
        TerrainCalloutDesc? fallback = null;
        foreach (TerrainCalloutDesc desc in terraintCallouts)
        {
            if (desc.terrainType == type) return desc;
            if (fallback is null && desc.terrainType == ECalloutType.Default) fallback = desc;
        }
        return fallback;
    }

    /// <summary>
    /// Shows the kind's text in its colours. With neither a descriptor of the kind nor a default one
    /// the template is incomplete: nothing shows and the error is logged.
    /// </summary>
    public void ShowCallout(ECalloutType type)
    {
        if (Find(type) is not { } desc)
        {
            Log.Error($"The terrain callout has no descriptor for {type} and no {nameof(ECalloutType.Default)} one");
            return;
        }
        shown = desc;
        if (terrainText is not null) terrainText.Value = L.Loc(desc.calloutLockit);
        if (outline is not null)
        {
            outline.effectColor = desc.outlineColor;
            outline.SecondEffectColor = desc.secondOutlineColor;
        }
        if (gradient is not null)
        {
            gradient.topLeftColor = desc.upperGradientColor;
            gradient.topRightColor = desc.upperGradientColor;
            gradient.bottomLeftColor = desc.lowerGradientColor;
            gradient.bottomRightColor = desc.lowerGradientColor;
        }
        animator?.SetTrigger(ShowTrigger);
    }
}
