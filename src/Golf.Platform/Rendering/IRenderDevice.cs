namespace Golf.Platform;

/// <summary>
/// What a drawing backend does on request, between frames' own drawing: a camera drawn by hand, a
/// full-screen pass, and which render-texture formats it has. Registered through
/// <see cref="Backend.SetRenderDevice"/>; without one (headless) these draw nothing.
/// </summary>
public interface IRenderDevice
{
    bool SupportsFormat(RenderTextureFormat format);

    /// <summary>Draws camera now, callbacks included (<see cref="Camera.Render"/>).</summary>
    void Render(Camera camera);

    /// <summary>Clears the current target: its depth, its colour to color, or both.</summary>
    void Clear(bool depth, bool colour, Color color);

    /// <summary>Draws source over the whole of destination (null: the current target) through material, or copies it.</summary>
    void Blit(Texture? source, RenderTexture? destination, Material? material);
}
