/*
 * Checks the matrix that fits a shadow map around the casters' bounds: everything must land inside
 * the clip range, depth must grow along the light, and the reported width must be neither too
 * small nor wasteful.
 */
using System.Numerics;
using Golf.Platform;
using Golf.Platform.Raylib;

namespace Golf.Platform.Raylib.Tests;

public sealed class ShadowFitTests
{
    /// <summary>
    /// Includes a light straight down, where a fixed up vector along Y would be parallel to it, and
    /// one that shines upwards.
    /// </summary>
    public static TheoryData<Vector3> Directions => new()
    {
        new Vector3(0.3f, -0.8f, 0.5f),
        new Vector3(0f, -1f, 0f),
        new Vector3(-1f, -0.2f, 0f),
        new Vector3(0f, 0.4f, -1f),
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void Every_caster_lies_inside_the_lights_view_and_depth_grows_along_the_light(Vector3 direction)
    {
        var casters = Bounds.FromMinMax(new Vector3(-2f, 0f, -6f), new Vector3(2f, 1.5f, 6f));
        Matrix4x4 light = ShadowFit.LightMatrix(direction, casters, out float width);

        for (int corner = 0; corner < 8; corner++)
        {
            // The three bits of the corner number choose x, y and z: corner 5 is binary 101,
            // giving (2, 0, 6).
            Vector3 p = new((corner & 1) == 0 ? -2f : 2f, (corner & 2) == 0 ? 0f : 1.5f, (corner & 4) == 0 ? -6f : 6f);
            Vector4 clip = Vector4.Transform(new Vector4(p, 1f), light);
            // W stays 1, as in a parallel projection, so the coordinates can be compared with the
            // range without dividing.
            Assert.Equal(1f, clip.W, 5);
            foreach (float c in (ReadOnlySpan<float>)[clip.X, clip.Y, clip.Z]) Assert.InRange(c, -1f, 1f);
        }
        // Two points on one ray of light: the one farther along it is deeper in the map.
        Vector3 step = Vector3.Normalize(direction) * 0.5f;
        float near = Vector4.Transform(new Vector4(casters.Center, 1f), light).Z;
        float far = Vector4.Transform(new Vector4(casters.Center + step, 1f), light).Z;
        Assert.True(far > near, $"depth {far} along the light is not beyond {near}");
        Assert.InRange(width, 4f, 2f * casters.Size.Length() + 2f * ShadowFit.Margin);
    }

    [Fact]
    public void The_box_is_no_wider_than_the_casters_need()
    {
        // Straight down over a 4 x 12 course: the map spans the course and its margin, not more.
        var casters = Bounds.FromMinMax(new Vector3(-2f, 0f, -6f), new Vector3(2f, 1f, 6f));
        ShadowFit.LightMatrix(-Vector3.UnitY, casters, out float width);
        // Seen from above the longer side is 12, and the margin is added at both ends.
        Assert.Equal(12f + 2f * ShadowFit.Margin, width, 3);
    }
}
