namespace Golf.Platform;

/// <summary>Drawing commands that run at once on the backend (headless: nothing is drawn).</summary>
public static class Graphics
{
    /// <summary>
    /// Draws source over all of destination (null: the camera target being drawn, else the screen)
    /// through material, whose shader reads source as "_MainTex"; without a material, a plain copy.
    /// </summary>
    /// <summary>Clears what is being drawn into now (the current camera's target, inside its callbacks): depth, colour, or both.</summary>
    public static void Clear(bool clearDepth, bool clearColor, Color color) => Backend.RenderDevice?.Clear(clearDepth, clearColor, color);

    public static void Blit(Texture? source, RenderTexture? destination, Material? material = null) =>
        Backend.RenderDevice?.Blit(source, destination, material);
}
