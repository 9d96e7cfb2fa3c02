using System.Numerics;
using Golf.Platform;
using static Golf.Platform.Tests.Fixtures;

namespace Golf.Platform.Tests;

/// <summary>
/// A ball's queries answered from the colliders gathered around it equal the tree's walk bit for
/// bit, while the world around it changes.
/// </summary>
public sealed class NearbyCollidersTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose()
    {
        NearbyColliders.bypass = false;
        host.Dispose();
    }

    private static T Make<T>(Vector3 position, Action<T> setup, int layer = 0) where T : Collider, new()
    {
        var obj = new SceneObject("c") { Layer = layer };
        obj.Transform.Position = position;
        T collider = obj.AddComponent<T>();
        setup(collider);
        return collider;
    }

    /// <summary>A ground with a field of small boxes, balls, posts and triggers on it, some close enough to fill a cast's buffer.</summary>
    private static List<Collider> Field(int seed)
    {
        var random = new Random(seed);
        var made = new List<Collider> { Make<MeshCollider>(Vector3.Zero, m => m.SharedMesh = Ground(16, 1f)) };
        for (int i = 0; i < 120; i++)
        {
            var at = new Vector3(1f + 14f * random.NextSingle(), 0.1f + 0.3f * random.NextSingle(), 1f + 14f * random.NextSingle());
            float size = 0.05f + 0.3f * random.NextSingle();
            made.Add((i % 4) switch
            {
                0 => Make<BoxCollider>(at, b => b.Size = new Vector3(size, 2f * size, size)),
                1 => Make<SphereCollider>(at, s => s.Radius = size),
                2 => Make<CapsuleCollider>(at, c => (c.Radius, c.Height) = (size * 0.5f, size * 3f)),
                _ => Make<SphereCollider>(at, s => (s.Radius, s.IsTrigger) = (size * 2f, true), layer: i % 8 == 3 ? Physics.IgnoreRaycastLayer : 0),
            });
        }
        // A tight ring on the ball's first way: it meets more of them at once than a buffer holds.
        for (int i = 0; i < 14; i++)
        {
            float angle = i * MathF.Tau / 14f;
            made.Add(Make<SphereCollider>(new Vector3(2.4f + 0.12f * MathF.Cos(angle), 0.1f, 2.3f + 0.12f * MathF.Sin(angle)), s => s.Radius = 0.04f));
        }
        return made;
    }

    private static string Bits(float f) => BitConverter.SingleToUInt32Bits(f).ToString("x8");

    private static string Bits(Vector3 v) => $"{Bits(v.X)},{Bits(v.Y)},{Bits(v.Z)}";

    private static List<string> Roll(List<Collider> field, int seed)
    {
        var answers = new List<string>();
        var random = new Random(seed);
        var overlaps = new Collider[10];
        var hits = new RaycastHit[10];
        var center = new Vector3(2f, 0.1f, 2f);
        Vector3 heading = Vector3.Normalize(new Vector3(1f, 0f, 0.7f));
        for (int step = 0; step < 3000; step++)
        {
            if (random.NextSingle() < 0.05f) heading = Vector3.Normalize(heading + new Vector3(random.NextSingle() - 0.5f, 0f, random.NextSingle() - 0.5f));
            center += heading * (0.01f + 0.06f * random.NextSingle());
            center.X = 1f + ((center.X - 1f) % 14f + 14f) % 14f;
            center.Z = 1f + ((center.Z - 1f) % 14f + 14f) % 14f;
            // The world changes under the ball now and then: a collider moves a little, moves away, goes and comes back, or comes into its way.
            if (step % 97 == 0) field[1 + step % (field.Count - 1)].Transform.Position += new Vector3(0.01f, 0f, 0f);
            if (step % 331 == 0) field[1 + step % (field.Count - 1)].Transform.Position += new Vector3(3f, 0f, 0f);
            if (step % 211 == 0) field[1 + step % (field.Count - 1)].Enabled ^= true;
            if (step % 53 == 0) field[1 + step % (field.Count - 1)].Transform.Position = center + heading * 0.15f;
            int n = Physics.OverlapSphere(center, 0.1f, overlaps);
            answers.Add("o " + string.Join(" ", overlaps.Take(n).Select(c => c.Order)));
            // A box body's overlap: a turned box about the ball's size.
            n = Physics.OverlapBox(center, new Vector3(0.12f, 0.1f, 0.07f), overlaps, Quaternion.CreateFromYawPitchRoll(step * 0.01f, 0.2f, 0f));
            answers.Add("b " + string.Join(" ", overlaps.Take(n).Select(c => c.Order)));
            Vector3 move = heading * 0.05f + new Vector3(0f, -0.02f, 0f);
            for (int pass = 0; pass < 2; pass++)
            {
                n = Physics.SphereCast(center, 0.0999f, move, hits, pass == 0 ? move.Length() : 0.6f, Physics.DefaultRaycastLayers);
                answers.Add("s " + string.Join(" ", hits.Take(n).Select(h => $"{h.Collider.Order}@{Bits(h.Distance)}/{Bits(h.Point)}/{Bits(h.Normal)}")));
            }
            n = Physics.RaycastAll(center, heading, hits, 0.3f);
            answers.Add("r " + string.Join(" ", hits.Take(n).Select(h => $"{h.Collider.Order}@{Bits(h.Distance)}")));
        }
        return answers;
    }

    [Theory]
    [InlineData(3)]
    [InlineData(17)]
    public void Queries_along_a_rolling_ball_equal_the_walk_of_the_tree_while_colliders_move_go_and_come_back(int seed)
    {
        List<Collider> field = Field(seed);
        var positions = field.Select(c => c.Transform.Position).ToArray();
        var enabled = field.Select(c => c.Enabled).ToArray();
        List<string>[] runs = new List<string>[2];
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < field.Count; i++)
            {
                field[i].Transform.Position = positions[i];
                field[i].Enabled = enabled[i];
            }
            NearbyColliders.bypass = pass == 0;
            runs[pass] = Roll(field, seed * 7);
        }
        Assert.Equal(runs[0].Count, runs[1].Count);
        for (int i = 0; i < runs[0].Count; i++) Assert.True(runs[0][i] == runs[1][i], $"answer {i}: walked {runs[0][i]}, gathered {runs[1][i]}");
        // The field is dense enough that the answers are not all empty, and the ring fills the buffers.
        Assert.Contains(runs[0], a => a.StartsWith("o ") && a.Split(' ').Length == 11);
        Assert.Contains(runs[0], a => a.StartsWith("b ") && a.Split(' ').Length > 2);
        Assert.Contains(runs[0], a => a.StartsWith("s ") && a.Split(' ').Length == 11);
        Assert.True(runs[0].Count(a => a.Length > 2) > 2000);
    }
}
