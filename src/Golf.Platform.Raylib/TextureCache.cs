using RL = Raylib_cs;

namespace Golf.Platform.Raylib;

/// <summary>
/// GPU copies of textures: a <see cref="Texture2D"/> uploaded on first use and again after
/// <see cref="Texture2D.Apply"/>, a <see cref="RenderTexture"/> as a framebuffer with a colour
/// texture and, when it has depth bits, a depth texture (so shaders can read the depth), made again
/// when its size changes or after a release. A copy nobody used for a while is freed. A missing
/// texture samples as white.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private const int EvictAfterFrames = 600;
    private readonly Dictionary<Texture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> evicted = new();
    private readonly uint white;
    private long frame;

    public TextureCache()
    {
        white = RL.Rlgl.GetTextureIdDefault();
    }

    /// <summary>Formats a render texture can be drawn in here.</summary>
    public static bool Supports(RenderTextureFormat format) => format is RenderTextureFormat.Default or RenderTextureFormat.ARGB32
        or RenderTextureFormat.ARGBHalf or RenderTextureFormat.ARGBFloat or RenderTextureFormat.R8;

    /// <summary>The GL texture to sample for texture (white for none).</summary>
    public uint Bind(Texture? texture)
    {
        if (texture is null) return white;
        if (texture is DepthView view) return view.Id != 0 ? view.Id : white;
        Entry entry = Get(texture);
        return entry.Color != 0 ? entry.Color : white;
    }

    /// <summary>The framebuffer of a render texture, made or remade as needed; 0 when it cannot be made.</summary>
    public uint Framebuffer(RenderTexture texture) => Get(texture).Framebuffer;

    /// <summary>The depth texture of a render texture drawn with depth bits, else 0.</summary>
    public uint DepthTexture(RenderTexture texture) => Get(texture).Depth;

    public void EndFrame()
    {
        frame++;
        if (frame % EvictAfterFrames != 0) return;
        foreach ((Texture texture, Entry entry) in entries)
            if (frame - entry.LastUsed > EvictAfterFrames) evicted.Add(texture);
        foreach (Texture texture in evicted)
        {
            Free(entries[texture]);
            entries.Remove(texture);
        }
        evicted.Clear();
    }

    public void Dispose()
    {
        foreach (Entry entry in entries.Values) Free(entry);
        entries.Clear();
    }

    private Entry Get(Texture texture)
    {
        if (!entries.TryGetValue(texture, out Entry? entry))
        {
            entry = new Entry { Version = texture.Version - 1 };
            entries.Add(texture, entry);
        }
        entry.LastUsed = frame;
        if (entry.Version == texture.Version && (texture is not RenderTexture r || r.IsCreated)) return entry;
        Free(entry);
        entry.Version = texture.Version;
        switch (texture)
        {
            case Texture2D image:
                Upload(image, entry);
                break;
            case RenderTexture target:
                Create(target, entry);
                break;
        }
        return entry;
    }

    private static unsafe void Upload(Texture2D image, Entry entry)
    {
        var bytes = new byte[image.Pixels.Length * 4];
        for (int i = 0; i < image.Pixels.Length; i++)
        {
            Color c = image.Pixels[i];
            bytes[i * 4] = ToByte(c.R);
            bytes[i * 4 + 1] = ToByte(c.G);
            bytes[i * 4 + 2] = ToByte(c.B);
            bytes[i * 4 + 3] = ToByte(c.A);
        }
        fixed (byte* data = bytes) entry.Color = RL.Rlgl.LoadTexture(data, image.Width, image.Height, RL.PixelFormat.UncompressedR8G8B8A8, 1);
        Filter(entry.Color, image.Bilinear);
    }

    private static unsafe void Create(RenderTexture target, Entry entry)
    {
        RL.PixelFormat format = target.Format switch
        {
            RenderTextureFormat.ARGBHalf => RL.PixelFormat.UncompressedR16G16B16A16,
            RenderTextureFormat.ARGBFloat => RL.PixelFormat.UncompressedR32G32B32A32,
            RenderTextureFormat.R8 => RL.PixelFormat.UncompressedGrayscale,
            _ => RL.PixelFormat.UncompressedR8G8B8A8,
        };
        entry.Framebuffer = RL.Rlgl.LoadFramebuffer();
        if (entry.Framebuffer == 0)
        {
            Log.Error($"{target}: the graphics driver could not make a framebuffer");
            return;
        }
        RL.Rlgl.EnableFramebuffer(entry.Framebuffer);
        entry.Color = RL.Rlgl.LoadTexture(null, target.Width, target.Height, format, 1);
        Filter(entry.Color, target.Bilinear);
        RL.Rlgl.FramebufferAttach(entry.Framebuffer, entry.Color, RL.FramebufferAttachType.ColorChannel0, RL.FramebufferAttachTextureType.Texture2D, 0);
        if (target.DepthBits > 0)
        {
            entry.Depth = RL.Rlgl.LoadTextureDepth(target.Width, target.Height, false);
            RL.Rlgl.FramebufferAttach(entry.Framebuffer, entry.Depth, RL.FramebufferAttachType.Depth, RL.FramebufferAttachTextureType.Texture2D, 0);
        }
        bool complete = RL.Rlgl.FramebufferComplete(entry.Framebuffer);
        RL.Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Log.Error($"{target}: the graphics driver refused the framebuffer");
            Free(entry);
            return;
        }
        Backend.MarkCreated(target);
    }

    private static void Filter(uint id, bool bilinear)
    {
        int filter = bilinear ? RL.Rlgl.TEXTURE_FILTER_LINEAR : RL.Rlgl.TEXTURE_FILTER_NEAREST;
        RL.Rlgl.TextureParameters(id, RL.Rlgl.TEXTURE_MIN_FILTER, filter);
        RL.Rlgl.TextureParameters(id, RL.Rlgl.TEXTURE_MAG_FILTER, filter);
        // Line dashes and trails repeat their texture along their length.
        RL.Rlgl.TextureParameters(id, RL.Rlgl.TEXTURE_WRAP_S, RL.Rlgl.TEXTURE_WRAP_REPEAT);
        RL.Rlgl.TextureParameters(id, RL.Rlgl.TEXTURE_WRAP_T, RL.Rlgl.TEXTURE_WRAP_CLAMP);
    }

    private static void Free(Entry entry)
    {
        // Unloading a framebuffer also deletes its depth attachment.
        if (entry.Framebuffer != 0) RL.Rlgl.UnloadFramebuffer(entry.Framebuffer);
        else if (entry.Depth != 0) RL.Rlgl.UnloadTexture(entry.Depth);
        if (entry.Color != 0) RL.Rlgl.UnloadTexture(entry.Color);
        entry.Framebuffer = entry.Color = entry.Depth = 0;
    }

    private static byte ToByte(float channel) => (byte)MathF.Round(ScalarMath.Clamp01(channel) * 255f);

    private sealed class Entry
    {
        public uint Framebuffer, Color, Depth;
        public int Version;
        public long LastUsed;
    }
}
