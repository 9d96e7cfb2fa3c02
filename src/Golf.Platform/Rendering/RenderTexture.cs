namespace Golf.Platform;

/// <summary>
/// A texture that cameras draw into (<see cref="Camera.targetTexture"/>) and materials sample. The
/// backend makes its GPU storage on first use and again after its size changes; <see cref="Release"/>
/// frees it. A format the device lacks is drawn in <see cref="RenderTextureFormat.Default"/>: ask
/// <see cref="SupportsFormat"/> first. Sizes are pixels of the logical screen (<see cref="Screen"/>).
/// Temporary textures come from a pool by description (<see cref="GetTemporary(RenderTextureDescriptor)"/>).
/// </summary>
public sealed class RenderTexture : Texture
{
    private static readonly List<RenderTexture> pool = new();

    public RenderTexture(int width, int height, int depthBits = 24, RenderTextureFormat format = RenderTextureFormat.Default, string name = "")
        : base(width, height, name)
    {
        DepthBits = CheckedDepth(depthBits);
        Format = format;
    }

    public RenderTexture(RenderTextureDescriptor descriptor, string name = "")
        : this(descriptor.Width, descriptor.Height, descriptor.DepthBits, descriptor.Format, name)
    {
    }

    /// <summary>Bits of the depth buffer: 0 (none), 16 or 24.</summary>
    public int DepthBits { get; }

    public RenderTextureFormat Format { get; }

    public RenderTextureDescriptor Descriptor => new(Width, Height, DepthBits, Format);

    /// <summary>False after <see cref="Release"/> until it is drawn into again.</summary>
    public bool IsCreated { get; private set; }

    /// <summary>Taken from the pool and not given back yet.</summary>
    public bool IsTemporary { get; private set; }

    /// <summary>Temporary textures given back and waiting for a taker with the same description.</summary>
    public static int PooledCount => pool.Count;

    /// <summary>Whether the device can draw into this format (the headless host: the 8-bit colour formats).</summary>
    public static bool SupportsFormat(RenderTextureFormat format) => Backend.RenderDevice?.SupportsFormat(format) ?? DefaultSupport(format);

    /// <summary>Changes the size; the GPU storage is made again at the next use.</summary>
    public void Resize(int width, int height)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), $"A render texture of {width} x {height} pixels");
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Version++;
    }

    /// <summary>Frees the GPU storage; drawing into it again makes it anew.</summary>
    public void Release()
    {
        IsCreated = false;
        Version++;
    }

    /// <summary>A texture of that description: one given back earlier when there is one, else a new one.</summary>
    public static RenderTexture GetTemporary(RenderTextureDescriptor descriptor)
    {
        for (int i = pool.Count - 1; i >= 0; i--)
        {
            RenderTexture candidate = pool[i];
            if (candidate.Descriptor != descriptor) continue;
            pool.RemoveAt(i);
            candidate.IsTemporary = true;
            return candidate;
        }
        return new RenderTexture(descriptor, "Temporary") { IsTemporary = true };
    }

    public static RenderTexture GetTemporary(int width, int height, int depthBits = 0, RenderTextureFormat format = RenderTextureFormat.Default) =>
        GetTemporary(new RenderTextureDescriptor(width, height, depthBits, format));

    /// <summary>Gives a temporary texture back to the pool; anything else is refused.</summary>
    public static void ReleaseTemporary(RenderTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!texture.IsTemporary) throw new InvalidOperationException($"{texture} is not a temporary texture taken from the pool");
        texture.IsTemporary = false;
        pool.Add(texture);
        // Bounded: a caller that keeps asking for new sizes does not grow the pool for ever.
        if (pool.Count > MaxPooled)
        {
            pool[0].Release();
            pool.RemoveAt(0);
        }
    }

    /// <summary>Most textures kept waiting in the pool; the oldest is freed beyond it.</summary>
    public const int MaxPooled = 16;

    /// <summary>Backend: the GPU storage exists.</summary>
    internal void MarkCreated() => IsCreated = true;

    /// <summary>Frees the pool (the runtime restarts).</summary>
    internal static void ResetRegistry()
    {
        foreach (RenderTexture texture in pool) texture.Release();
        pool.Clear();
    }

    private static bool DefaultSupport(RenderTextureFormat format) => format is RenderTextureFormat.Default or RenderTextureFormat.ARGB32;

    private static int CheckedDepth(int bits) => bits switch
    {
        0 or 16 or 24 => bits,
        _ => throw new ArgumentOutOfRangeException(nameof(bits), bits, "Depth buffers have 0, 16 or 24 bits"),
    };
}
