/*
 * Feeds marked-up strings to a TextPic on a UiStage and checks three results: the links it lists,
 * the colours of its glyph vertices, and the addresses that a tap hands to the URL opener. The
 * opener is process-wide state, so the constructor swaps in a recording one and Dispose puts the
 * earlier one back. Tap positions are worked out from the fixed layout that Make sets up.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>Links written in a text: found in the markup, drawn in the link colour, opened by a click on their label.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class TextPicTests : IDisposable
{
    private readonly UiStage stage = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the opener that was
    /// current before the recording one replaced it.
    /// </summary>
    private readonly IUrlOpener previousOpener = UrlOpener.Current;
    private readonly RecordingUrlOpener opener = new();

    public TextPicTests() => UrlOpener.Use(opener);

    public void Dispose()
    {
        UrlOpener.Use(previousOpener);
        stage.Dispose();
    }

    /// <summary>A one-line text at screen (100, 100), 400 x 40, in the headless font (6 units a character, lines 12 high from the top).</summary>
    private TextPic Make(string value)
    {
        var obj = new SceneObject("legal", stage.Root);
        RectTransform rect = RectTransform.Ensure(obj);
        // With anchors and pivot at the bottom-left corner, the anchored position is that corner:
        // the box covers x 100 to 500 and y 100 to 140.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(100f, 100f);
        rect.SizeDelta = new Vector2(400f, 40f);
        TextPic text = obj.AddComponent<TextPic>();
        text.FontSize = 10;
        text.Color = Color.White;
        text.Value = value;
        // Callers read links, mesh and tap results straight after this, so the text gets one frame
        // first.
        stage.Step();
        return text;
    }

    [Theory]
    [InlineData("Read our <a href=\"https://example.org/terms\">Terms</a>.", "https://example.org/terms")]
    [InlineData("<A HREF=\"https://example.org/a\" >Upper</A> and <a href=https://example.org/b>bare</a>", "https://example.org/a", "https://example.org/b")]
    [InlineData("x < y and <a href=https://example.org/ok>ok</a>", "https://example.org/ok")]
    [InlineData("<a href=https://example.org/a>outer <a href=https://example.org/b>inner</a>", "https://example.org/b")] // a link inside a link stays text
    [InlineData("<a href=\"https://example.org\">never closed")]
    [InlineData("<a>no address</a> <a href=\"\">empty</a> <a href=>bare empty</a>")]
    [InlineData("plain text")]
    public void Links_are_read_from_the_markup_and_anything_malformed_stays_text(string value, params string[] urls)
    {
        TextPic text = Make(value);
        // Compares order as well as content; a row that gives no addresses expects an empty list.
        Assert.Equal(urls, text.Links.Select(l => l.Url));
    }

    [Fact]
    public void A_click_on_a_label_opens_its_address_and_elsewhere_nothing()
    {
        // "Read " 0-30, "Terms" 30-60, " and " 60-90, "Privacy Policy" 90-174, "." after; the line from 128 to 140 on screen.
        Make("Read <a href=\"https://example.org/terms\">Terms</a> and <a href=https://example.org/privacy>Privacy Policy</a>.");
        (float X, float Y, string? Opened)[] clicks =
        [
            (145f, 134f, "https://example.org/terms"),
            (235f, 130f, "https://example.org/privacy"), // the space inside the label
            (115f, 134f, null), // "Read"
            (175f, 134f, null), // " and "
            (145f, 120f, null), // under the line
        ];
        foreach ((float x, float y, string? expected) in clicks)
        {
            // Without this, an address opened by an earlier click would count against the next
            // one.
            opener.Clear();
            // Subtract 100 from x to get the offset in the text: 145 gives 45, inside "Terms", and
            // 235 gives 135, which is character 7 of "Privacy Policy", its space.
            stage.Tap(new Vector2(x, y));
            Assert.Equal(expected is null ? [] : [expected], opener.Opened.Select(u => u.AbsoluteUri));
        }
    }

    [Fact]
    public void Labels_take_the_link_colour_and_an_address_other_than_the_web_is_refused_on_click()
    {
        using var log = new LogCapture();
        TextPic text = Make("Go <a href=\"javascript:alert(1)\">here</a>");
        // Set after Make has already stepped once, so the second step is needed for the mesh to
        // take the new colour.
        text.LinkColor = new Color(1f, 0f, 0f);
        stage.Step();
        // Each glyph has four vertices, so every fourth one stands for a glyph. "Go here" yields
        // six colours, not seven, because the space draws nothing: two white, then four red.
        Color32[] glyphColours = text.Mesh.Vertices.ToArray().Where((_, i) => i % 4 == 0).Select(v => v.color).ToArray();
        Assert.Equal([Color.White, Color.White, Color.Red, Color.Red, Color.Red, Color.Red], glyphColours.Select(c => (Color)c));

        // Three characters of 6 units come before the label, and 5 more lands at x 123, within the
        // "h" that spans 118 to 124.
        stage.Tap(new Vector2(100f + 3 * 6f + 5f, 134f));
        Assert.Empty(opener.Opened);
        Assert.Contains(log.Entries, e => e.Type == LogType.Warning && e.Message == "Not opening 'javascript:alert(1)': only http and https addresses are opened, not javascript");
    }
}
