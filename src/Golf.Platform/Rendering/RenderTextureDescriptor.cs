namespace Golf.Platform;

/// <summary>What a render texture is: its size, depth-buffer bits (0, 16 or 24) and format. Equal descriptions share temporary textures.</summary>
public readonly record struct RenderTextureDescriptor(int Width, int Height, int DepthBits = 24, RenderTextureFormat Format = RenderTextureFormat.Default);
