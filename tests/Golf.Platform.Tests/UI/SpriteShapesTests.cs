/*
 * Checks that SpriteShapes.Cut trims a banded texture to a named shape by changing its alpha, and
 * reports whether it knew the shape. Pixel row 0 is the bottom one, so the first band, Head, is
 * read near the top.
 */
namespace Golf.Platform.Tests;

public sealed class SpriteShapesTests
{
    private static readonly Color Head = new(0.9f, 0.9f, 0.9f), Body = new(0.3f, 0.4f, 0.5f);

    /// <summary>Bands cut to a circle keep their colours inside and go clear in the corners, also when stretched to an oval.</summary>
    [Theory]
    [InlineData(64, 64)]
    [InlineData(96, 48)]
    public void Bands_cut_to_a_circle_are_clear_outside_it_and_untouched_inside(int width, int height)
    {
        Texture2D texture = SpriteShapes.Bands([Head, Body], vertical: false, Color.Clear, 0.2f, width, height, "avatar");

        Assert.True(SpriteShapes.Cut(texture, "Circle"));

        Assert.Equal(Head, texture.GetPixel(width / 2, height - 4));
        Assert.Equal(Body, texture.GetPixel(width / 2, 3));
        // Row height / 2 - 1 lies just below the middle, hence Body. Alpha is replaced before
        // comparing because the rim pixel may be partly transparent; the next assertion checks its
        // alpha separately.
        Assert.Equal(Body, texture.GetPixel(2, height / 2 - 1) with { A = 1f });
        Assert.True(texture.GetPixel(2, height / 2 - 1).A > 0.5f, "the oval does not reach the left edge");
        foreach ((int x, int y) in new[] { (0, 0), (width - 1, 0), (0, height - 1), (width - 1, height - 1) })
            Assert.Equal(0f, texture.GetPixel(x, y).A);
    }

    [Fact]
    public void An_unknown_shape_cuts_nothing()
    {
        Texture2D texture = SpriteShapes.Bands([Head], vertical: false, Color.Clear, 0.2f, 8, 8, "plain");

        Assert.False(SpriteShapes.Cut(texture, "Star"));
        // The corner keeps its colour and alpha, the very pixel a circle would have cleared.
        Assert.Equal(Head, texture.GetPixel(0, 0));
    }
}
