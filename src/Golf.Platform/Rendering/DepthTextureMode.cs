namespace Golf.Platform;

/// <summary>Which extra textures a camera's drawing should leave for shaders.</summary>
[Flags]
public enum DepthTextureMode
{
    None = 0,
    Depth = 1,
}
