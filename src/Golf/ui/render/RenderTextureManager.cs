using Golf.Platform;

namespace Golf;

/// <summary>
/// Lends pooled render textures to what shows them and takes them back once unused: an owner
/// reports each frame that it still shows its texture (<see cref="UseRenderTexture"/>), and a
/// texture not reported for <see cref="releaseTimeout"/> seconds of real time goes back to the pool
/// with its camera switched off.
/// </summary>
public class RenderTextureManager : SceneSingleton<RenderTextureManager>
{
    public sealed class TemporaryRenderTexture
    {
        public SceneObject? owner;
        public Camera? camera;
        public RenderTexture? texture;
        public float lastUseTime;
    }

    public float releaseTimeout = 1f;
    public readonly List<TemporaryRenderTexture> owners = new();

    /// <summary>A pooled texture of that description (no multisampling or colour-space choice here: both are ignored).</summary>
    public static RenderTexture GetTemporaryTexture(int width, int height, int depthBits, RenderTextureFormat format, int antialiasing = 1) =>
        RenderTexture.GetTemporary(Math.Max(1, width), Math.Max(1, height), depthBits, format);

    /// <summary>Whether the texture is lent and not yet taken back.</summary>
    public bool Holds(RenderTexture? texture)
    {
        if (texture is null) return false;
        foreach (TemporaryRenderTexture entry in owners)
            if (ReferenceEquals(entry.texture, texture)) return true;
        return false;
    }

    /// <summary>The owner still shows the texture through camera: a new pairing is recorded and its camera switched on.</summary>
    public void UseRenderTexture(RenderTexture texture, SceneObject owner, Camera camera)
    {
        float now = Time.RealtimeSinceStartup;
        foreach (TemporaryRenderTexture entry in owners)
        {
            if (entry.owner != owner || !ReferenceEquals(entry.texture, texture)) continue;
            entry.lastUseTime = now;
            return;
        }
        owners.Add(new TemporaryRenderTexture { owner = owner, camera = camera, texture = texture, lastUseTime = now });
        camera.Enabled = true;
        DebugDraw.LogOk("Using new render texture", 0, 5f);
    }

    protected override void Update()
    {
        float now = Time.RealtimeSinceStartup;
        foreach (TemporaryRenderTexture entry in owners)
        {
            if (entry.texture is not { } texture || now - entry.lastUseTime <= releaseTimeout) continue;
            DebugDraw.LogOk("Releasing render texture", 0, 5f);
            if (texture.IsTemporary) RenderTexture.ReleaseTemporary(texture);
            if (entry.camera is { } camera && IsPresent(camera)) camera.Enabled = false;
            entry.texture = null;
        }
        int kept = 0;
        for (int i = 0; i < owners.Count; i++)
            if (owners[i].texture is not null) owners[kept++] = owners[i];
        if (kept < owners.Count) owners.RemoveRange(kept, owners.Count - kept);
    }
}
