using Golf.Platform;

namespace Golf;

/// <summary>One kind of terrain callout as the template gives it: its text id and colours.</summary>
public sealed class TerrainCalloutDesc
{
    public TerrainCallout.ECalloutType terrainType = TerrainCallout.ECalloutType.Default;

    /// <summary>The text's id in the localisation tables.</summary>
    public string calloutLockit = "";

    public Color upperGradientColor = Color.White;
    public Color lowerGradientColor = Color.White;
    public Color outlineColor = Color.Black;
    public Color secondOutlineColor = Color.Black;
}
