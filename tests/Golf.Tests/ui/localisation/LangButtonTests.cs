/*
 * Builds the language button from its blueprint to check its wiring, and loads flag sprites to
 * check their drawing. The flags are sampled at three pixels rather than compared whole, which is
 * enough to tell the order and direction of the bands. UiStage supplies the canvas and is disposed
 * after each test.
 */
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The language chooser's button template and the flags it shows.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class LangButtonTests : IDisposable
{
    private readonly UiStage stage = new();

    public void Dispose() => stage.Dispose();

    [Fact]
    public void The_template_wires_its_flag_frame_and_button_with_the_frame_hidden()
    {
        LangButton lang = BlueprintManager.Get().CreateBlueprint<LangButton>();
        Assert.Equal("LangButton", lang.SceneObject.Name);
        Assert.Same(lang.GetComponent<Button>(), lang.button);
        Assert.Equal("Flag", lang.flag!.SceneObject.Name);
        Assert.Equal("Frame", lang.frame!.SceneObject.Name);
        Assert.False(lang.frame.SceneObject.ActiveSelf);
        Assert.NotNull(lang.GetComponent<ButtonSound>());
        // The conditional access lets one assertion cover both a sprite that isn't set and a
        // sprite without a texture.
        Assert.NotNull(lang.flag.Sprite?.texture);
    }

    // Pixels probed in a 96 x 64 flag: near the top-left, the centre, near the bottom-right (rows count from the bottom).
    [Theory]
    [InlineData("en", "#FFFFFF", "#CE1124", "#FFFFFF")]
    [InlineData("de", "#000000", "#DD0000", "#FFCE00")]
    [InlineData("fr", "#0055A4", "#FFFFFF", "#EF4135")]
    [InlineData("it", "#009246", "#FFFFFF", "#CE2B37")]
    [InlineData("es", "#AA151B", "#F1BF00", "#AA151B")]
    [InlineData("pl", "#FFFFFF", "#DC143C", "#DC143C")]
    public void Each_flag_is_drawn_from_its_bands(string code, string topLeft, string centre, string bottomRight)
    {
        Sprite flag = Resources.Load<Sprite>(LangButton.FlagsFolder + code);
        var texture = Assert.IsType<Texture2D>(flag.texture);
        Assert.Equal((96, 64), (texture.Width, texture.Height));
        Assert.Equal(Parse(topLeft), texture.GetPixel(2, 61));
        // Row 31 is the top row of the lower half, so a flag of two horizontal bands shows its
        // lower colour here, as the Polish row expects.
        Assert.Equal(Parse(centre), texture.GetPixel(48, 31));
        Assert.Equal(Parse(bottomRight), texture.GetPixel(93, 2));
    }

    /// <summary>
    /// Throws on a malformed colour, so a typing slip in a row fails loudly instead of being
    /// compared as a default colour.
    /// </summary>
    private static Color Parse(string hex) => Color.TryParseHex(hex, out Color c) ? c : throw new ArgumentException(hex);
}
