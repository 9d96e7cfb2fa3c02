namespace Golf.Platform;

/// <summary>How texture u runs along a line or trail.</summary>
public enum LineTextureMode
{
    /// <summary>0 at the start to 1 at the end.</summary>
    Stretch,
    /// <summary>The distance from the start in world units (a dashed line keeps its dash length).</summary>
    WorldUnits,
}
