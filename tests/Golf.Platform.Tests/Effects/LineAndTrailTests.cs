/*
 * Covers gradients, camera-facing lines and trails. Gradient tests read colours back directly,
 * line tests inspect the mesh that BuildFor makes for a camera, and trail tests move an object
 * between host steps and count the points kept. Meshes carry two vertices per line point, one on
 * each edge of the strip, so point i owns vertices 2 * i and 2 * i + 1.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Platform.Tests;

public sealed class LineAndTrailTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Colour and alpha have separate keys and are interpolated on their own. At 0.9 the colour
    /// stays green, past its last key at 0.5, while alpha is halfway down from 1 at 0.8 to 0 at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 0f)]
    [InlineData(0.25f, 0.5f, 0.5f, 0f, 0.5f)]   // colour halfway, alpha halfway up its first ramp
    [InlineData(0.5f, 0f, 1f, 0f, 1f)]
    [InlineData(0.6f, 0f, 1f, 0f, 1f)]            // alpha held between its two middle keys
    [InlineData(0.9f, 0f, 1f, 0f, 0.5f)]
    [InlineData(1f, 0f, 1f, 0f, 0f)]
    [InlineData(-3f, 1f, 0f, 0f, 0f)]             // clamped
    public void A_two_colour_four_alpha_gradient_evaluates_as_keyed(float time, float r, float g, float b, float a)
    {
        var gradient = new Gradient();
        // Given out of order: keys are sorted by time.
        gradient.SetKeys(
            [new GradientColorKey(Color.Green, 0.5f), new GradientColorKey(Color.Red, 0f)],
            [new GradientAlphaKey(0f, 0f), new GradientAlphaKey(1f, 0.5f), new GradientAlphaKey(1f, 0.8f), new GradientAlphaKey(0f, 1f)]);
        Color c = gradient.Evaluate(time);
        Assert.Equal(r, c.R, 1e-4f);
        Assert.Equal(g, c.G, 1e-4f);
        Assert.Equal(b, c.B, 1e-4f);
        Assert.Equal(a, c.A, 1e-4f);
        // A gradient without keys of its own gives opaque white.
        Assert.Equal(Color.White, new Gradient().Evaluate(0.3f));
    }

    [Fact]
    public void Keys_set_again_are_sorted_stably_and_never_written_into_the_callers_arrays()
    {
        var gradient = new Gradient();
        GradientAlphaKey[] given = [new(1f, 0.5f), new(0f, 0f), new(0.2f, 0.5f)];
        gradient.SetKeys([], given);
        Assert.Equal([0f, 1f, 0.2f], gradient.alphaKeys.Select(k => k.alpha));   // equal times keep their order
        Assert.Equal(1f, given[0].alpha);

        // A caller's own array assigned to the field is left alone by the next SetKeys.
        GradientAlphaKey[] assigned = [new(0.7f, 0f), new(0.7f, 1f), new(0.7f, 0.5f)];
        gradient.alphaKeys = assigned;
        // The new keys are as many as the assigned ones, so a gradient that refilled its current
        // array when the length fits would overwrite the caller's. Sorted by time the alphas run
        // 1, 0.5, 0, which gives 0.75 at time 0.25.
        gradient.SetKeys([], [new(0f, 1f), new(1f, 0f), new(0.5f, 0.5f)]);
        Assert.Equal([1f, 0.5f, 0f], gradient.alphaKeys.Select(k => k.alpha));
        Assert.All(assigned, k => Assert.Equal(0.7f, k.alpha));
        Assert.Equal(0.75f, gradient.Evaluate(0.25f).A, 1e-4f);
    }

    /// <summary>
    /// Makes a camera at the given position that looks at the origin. The position must not be the
    /// origin itself, which would leave no direction to look in.
    /// </summary>
    private static Camera Eye(Vector3 position)
    {
        var obj = new SceneObject("Eye");
        obj.Transform.Position = position;
        obj.Transform.Rotation = Quat.LookRotation(-position, Vector3.UnitY);
        return obj.AddComponent<Camera>();
    }

    [Fact]
    public void A_line_faces_the_camera_with_its_width_colours_and_world_unit_coordinates()
    {
        // The small z offset keeps the view direction from being exactly parallel to the up
        // vector, which would leave the camera's roll undefined.
        Camera camera = Eye(new Vector3(0f, 10f, 0.001f));
        LineRenderer line = new SceneObject("Line").AddComponent<LineRenderer>();
        // The segments are 2 and 3 units long, so in world units the texture coordinate runs 0, 2,
        // 5, each value appearing once per edge. The corner at the middle point is not measured,
        // since its width depends on how the two segments join.
        line.SetPositions([new Vector3(0f, 0f, 0f), new Vector3(2f, 0f, 0f), new Vector3(2f, 0f, 3f)]);
        line.startWidth = 0.2f;
        line.endWidth = 0.6f;
        line.textureMode = LineTextureMode.WorldUnits;
        line.colorGradient.SetKeys([new GradientColorKey(Color.Red, 0f), new GradientColorKey(Color.Blue, 1f)], []);

        Mesh mesh = line.BuildFor(camera)!;
        Vector3[] v = mesh.Vertices;
        // Seen from above, across the first segment (along x) the strip spreads along z.
        Assert.Equal(0.2f, Vector3.Distance(v[0], v[1]), 1e-4f);
        Assert.Equal(0f, v[0].X - v[1].X, 1e-4f);
        Assert.Equal(0.6f, Vector3.Distance(v[4], v[5]), 1e-4f);
        Assert.Equal([0f, 0f, 2f, 2f, 5f, 5f], mesh.Uv.Take(6).Select(u => u.X));
        Assert.Equal(Color.Red, mesh.Colors[0]);
        Assert.Equal(Color.Blue, mesh.Colors[5]);
        // Every used triangle faces the camera.
        int[] t = mesh.Triangles;
        // Three points make two segments of two triangles each. The loop stops there because the
        // arrays may be longer than the part in use.
        for (int i = 0; i < 4 * 3; i += 3)
        {
            // The cross product follows the winding order, so a positive dot product with the
            // direction to the camera means that the front side is seen.
            Vector3 normal = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(normal, camera.Transform.Position - v[t[i]]) > 0f, $"triangle {i / 3} faces away");
        }
    }

    [Fact]
    public void A_line_in_local_space_moves_with_its_object_and_a_steady_line_reuses_its_mesh()
    {
        Camera camera = Eye(new Vector3(0f, 10f, 0.001f));
        var obj = new SceneObject("Line");
        obj.Transform.Position = new Vector3(5f, 0f, 0f);
        LineRenderer line = obj.AddComponent<LineRenderer>();
        line.useWorldSpace = false;
        // Setting the count creates the points, and point 0 is left at the local origin. The mean
        // of its two edge vertices is therefore the object's own x of 5.
        line.positionCount = 2;
        line.SetPosition(1, new Vector3(1f, 0f, 0f));
        Mesh first = line.BuildFor(camera)!;
        Vector3[] arrays = first.Vertices;
        Assert.Equal(5f, (first.Vertices[0].X + first.Vertices[1].X) / 2f, 1e-4f);
        // Nothing changed between the two builds, so both the mesh and its vertex array must be
        // the same instances.
        Assert.Same(first, line.BuildFor(camera));
        Assert.Same(arrays, first.Vertices);
    }

    [Fact]
    public void A_trail_keeps_its_points_time_seconds_then_lets_them_go_oldest_first()
    {
        var obj = new SceneObject("Ball");
        TrailRenderer trail = obj.AddComponent<TrailRenderer>();
        trail.time = 0.45f;
        trail.minVertexDistance = 0.1f;
        // Each move of 0.2 exceeds the minimum distance of 0.1, so every frame leaves a point.
        // After the last step the point of frame 5 is 0.4 s old and stays, while that of frame 4
        // is 0.5 s old and has gone. The ends are then at 5 * 0.2 = 1 and 9 * 0.2 = 1.8.
        for (int frame = 0; frame < 10; frame++)
        {
            obj.Transform.Position = new Vector3(frame * 0.2f, 0f, 0f);
            host.Step(0.1);
        }
        // Points of the last 0.45 s: frames 5 to 9.
        Assert.Equal(5, trail.positionCount);
        Assert.Equal(1f, trail.GetPosition(0).X, 1e-5f);
        Assert.Equal(1.8f, trail.GetPosition(trail.positionCount - 1).X, 1e-5f);

        // Points still age while emission is off. After 0.3 s those of frames 8 and 9 are 0.4 and
        // 0.3 s old and remain, and after another 0.3 s both are past 0.45 s.
        trail.emitting = false;
        host.StepFrames(3, 0.1);
        Assert.Equal(2, trail.positionCount);
        host.StepFrames(3, 0.1);
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void A_trail_adds_a_point_only_beyond_the_minimum_distance_and_its_head_follows_the_object()
    {
        var obj = new SceneObject("Ball");
        TrailRenderer trail = obj.AddComponent<TrailRenderer>();
        // Distance is measured from the last fixed point, not from the moving head. Positions 0.5
        // and 0.7 are within 1 of the start, so only the head moves and the count stays at 2.
        // Position 1.5 is beyond it and adds a third point, though it is just 0.8 from the head's
        // last place.
        trail.minVertexDistance = 1f;
        host.Step();
        obj.Transform.Position = new Vector3(0.5f, 0f, 0f);
        host.Step();
        obj.Transform.Position = new Vector3(0.7f, 0f, 0f);
        host.Step();
        Assert.Equal(2, trail.positionCount);
        Assert.Equal(new Vector3(0.7f, 0f, 0f), trail.GetPosition(1));
        obj.Transform.Position = new Vector3(1.5f, 0f, 0f);
        host.Step();
        Assert.Equal(3, trail.positionCount);
        trail.Clear();
        Assert.Equal(0, trail.positionCount);
    }
}
