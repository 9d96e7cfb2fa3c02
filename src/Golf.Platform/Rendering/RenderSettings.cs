namespace Golf.Platform;

/// <summary>Drawing settings that hold for every camera.</summary>
public static class RenderSettings
{
    /// <summary>How far from the camera shadows are drawn, in world units (kept for the backend; ours draws no shadows yet).</summary>
    public static float ShadowDistance { get; set; } = 40f;

    /// <summary>Draw back faces in place of front faces (a mirrored view turns every triangle round).</summary>
    public static bool InvertCulling { get; set; }

    internal static void Reset()
    {
        ShadowDistance = 40f;
        InvertCulling = false;
    }
}
