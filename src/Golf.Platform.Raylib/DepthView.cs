namespace Golf.Platform.Raylib;

/// <summary>The depth texture of a camera's last picture, published as a global texture for shaders to read.</summary>
internal sealed class DepthView() : Texture(1, 1, Camera.DepthTextureName)
{
    /// <summary>The GL texture holding the depth; 0 until a camera asked for one.</summary>
    public uint Id { get; set; }
}
