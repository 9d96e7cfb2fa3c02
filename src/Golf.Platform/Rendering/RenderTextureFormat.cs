namespace Golf.Platform;

/// <summary>Pixel formats of a render texture; <see cref="RenderTexture.SupportsFormat"/> says which the device has.</summary>
public enum RenderTextureFormat
{
    /// <summary>The device's usual colour format (8-bit RGBA).</summary>
    Default,
    ARGB32,
    ARGBHalf,
    ARGBFloat,
    RHalf,
    R8,
    Depth,
}
