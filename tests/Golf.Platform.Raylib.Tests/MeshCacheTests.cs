/*
 * Checks when the mesh cache makes, refreshes, reports and drops its copies of meshes. Each test
 * gets its own cache, while errors arrive through the static Log event, which the constructor
 * subscribes to and Dispose must leave again. Time in the cache is counted by calls to EndFrame,
 * so a test can age a copy by looping.
 */
using System.Numerics;

namespace Golf.Platform.Raylib.Tests;

/// <summary>
/// The mesh cache's upload rules, with meshes that never reach the GPU (empty ones, and ones that
/// cannot be drawn), so no window is needed.
/// </summary>
public sealed class MeshCacheTests : IDisposable
{
    private readonly MeshCache cache = new();
    private readonly List<string> errors = [];

    public MeshCacheTests() => Log.MessageReceived += Collect;

    public void Dispose()
    {
        Log.MessageReceived -= Collect;
        cache.Dispose();
    }

    private void Collect(string message, string stackTrace, LogType type)
    {
        // The list is locked because a log message may be raised from another thread.
        if (type == LogType.Error) lock (errors) errors.Add(message);
    }

    /// <summary>A triangle whose vertices were replaced by fewer afterwards.</summary>
    private static Mesh Broken()
    {
        var mesh = new Mesh("broken") { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Triangles = [0, 1, 2] };
        // Index 2 now points past the two vertices that are left, which is what the expected error
        // names.
        mesh.Vertices = [Vector3.Zero, Vector3.UnitX];
        return mesh;
    }

    [Fact]
    public void A_mesh_that_cannot_be_drawn_draws_nothing_and_is_reported_once_per_version()
    {
        Mesh mesh = Broken();
        GpuMesh copy = cache.Get(mesh);
        Assert.Equal(0, copy.VertexCount);
        // A second request at the same version must not log again.
        cache.Get(mesh);
        Assert.Single(errors, e => e.Contains("triangle index 2", StringComparison.Ordinal));

        // A new version is tried and reported afresh, yet the same copy object is kept, so the
        // error count goes from one to two.
        mesh.MarkChanged();
        Assert.Same(copy, cache.Get(mesh));
        Assert.Equal(2, errors.Count);
    }

    [Fact]
    public void The_copy_follows_the_mesh_version()
    {
        var mesh = new Mesh("empty");
        GpuMesh copy = cache.Get(mesh);
        Assert.Equal(mesh.Version, copy.Version);
        mesh.MarkChanged();
        Assert.Same(copy, cache.Get(mesh));
        Assert.Equal(mesh.Version, copy.Version);
        Assert.Equal(1, cache.Count);
    }

    [Fact]
    public void A_copy_nobody_draws_is_released_and_made_again_when_drawn_later()
    {
        Mesh kept = new("kept"), dropped = new("dropped");
        GpuMesh first = cache.Get(dropped);
        // The kept mesh is requested every frame and the dropped one never again, so only the
        // latter goes unused. Running past twice the eviction limit leaves room for a cache that
        // does not check for unused copies every frame.
        for (int frame = 0; frame < 2 * MeshCache.EvictAfterFrames + 1; frame++)
        {
            cache.Get(kept);
            cache.EndFrame();
        }
        Assert.Equal(1, cache.Count);
        // A different object shows that the copy was made again rather than found; the count
        // returns to two.
        Assert.NotSame(first, cache.Get(dropped));
        Assert.Equal(2, cache.Count);
    }
}
