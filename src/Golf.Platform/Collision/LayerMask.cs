namespace Golf.Platform;

/// <summary>
/// Names of the 32 object layers and masks built from them (bit n stands for layer n). The
/// engine's built-in names and the project's own layers are preset; unnamed layers have the empty
/// name.
/// </summary>
public static class LayerMask
{
    private static readonly string[] names = new string[SceneObject.LayerCount];

    static LayerMask() => Reset();

    /// <summary>The layer whose name is given, or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < names.Length; i++)
        {
            if (names[i] == name) return i;
        }
        return -1;
    }

    /// <summary>The name of a layer (empty when unnamed or out of range).</summary>
    public static string LayerToName(int layer) => (uint)layer < (uint)names.Length ? names[layer] : string.Empty;

    public static void SetLayerName(int layer, string name)
    {
        if ((uint)layer >= (uint)names.Length) throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0 to 31");
        names[layer] = name ?? string.Empty;
    }

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params ReadOnlySpan<string> layerNames)
    {
        int mask = 0;
        foreach (string name in layerNames)
        {
            int layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Back to the preset names.</summary>
    public static void Reset()
    {
        Array.Fill(names, string.Empty);
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[Physics.IgnoreRaycastLayer] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        names[10] = "Affectors";
        names[11] = "Obstacles";
        names[13] = "MovingBalls";
        names[17] = "Collectibles";
        names[19] = "StaticBalls";
        names[20] = "GuidelineBlocker";
        names[21] = "WalkerBlocker";
        names[22] = "CullTrigger";
    }
}
