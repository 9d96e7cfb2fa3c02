namespace Golf.Platform.Raylib;

/// <summary>
/// GPU copies of the meshes being drawn, made on first use and remade when a mesh's version
/// changes. A copy nobody drew for <see cref="EvictAfterFrames"/> frames is released, so meshes the
/// game drops do not hold GPU memory for ever.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    public const int EvictAfterFrames = 600;

    private readonly Dictionary<Mesh, GpuMesh> copies = new(ReferenceEqualityComparer.Instance);
    private readonly GpuMesh.Staging staging = new();
    private readonly List<Mesh> evicted = new();
    private long frame;

    public int Count => copies.Count;

    /// <summary>The GPU copy of mesh for this frame; one that cannot be drawn is logged once per version and draws nothing.</summary>
    public GpuMesh Get(Mesh mesh)
    {
        if (!copies.TryGetValue(mesh, out GpuMesh? copy))
        {
            copy = new GpuMesh();
            copies.Add(mesh, copy);
            Upload(mesh, copy);
        }
        else if (copy.Version != mesh.Version)
        {
            Upload(mesh, copy);
        }
        copy.LastUsedFrame = frame;
        return copy;
    }

    /// <summary>Ends a frame: every so often, releases the copies that were not drawn for a while.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % EvictAfterFrames != 0) return;
        foreach ((Mesh mesh, GpuMesh copy) in copies)
            if (frame - copy.LastUsedFrame > EvictAfterFrames) evicted.Add(mesh);
        foreach (Mesh mesh in evicted)
        {
            copies[mesh].Dispose();
            copies.Remove(mesh);
        }
        evicted.Clear();
    }

    public void Dispose()
    {
        foreach (GpuMesh copy in copies.Values) copy.Dispose();
        copies.Clear();
    }

    private void Upload(Mesh mesh, GpuMesh copy)
    {
        string? problem = mesh.Problem;
        if (problem is null)
        {
            copy.Upload(mesh, staging);
            return;
        }
        // An empty copy at this version reports the error once, not every frame.
        copy.Empty(mesh.Version);
        Log.Error($"Not drawing a mesh: {problem}");
    }
}
