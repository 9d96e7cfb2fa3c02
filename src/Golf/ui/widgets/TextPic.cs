using System.Numerics;
using System.Text;
using Golf.Platform;

namespace Golf;

/// <summary>
/// A text with clickable links (the legal links of the settings and the consent popups). Links are
/// written in the text itself, so localised texts carry their own targets:
/// <code>Read our &lt;a href="https://example.org/terms"&gt;Terms of Use&lt;/a&gt;.</code>
/// The tag name and "href" take any case; the address may be in double quotes or bare (up to the
/// "&gt;"). The label is drawn in <see cref="LinkColor"/> and may hold the text's colour tags; a tag
/// without its "&lt;/a&gt;", a link inside a link or a tag without an address stays plain text. A
/// click on a label's characters (their whole line height, the spaces between words too) hands its
/// address to the device's URL opener, which opens only http and https addresses.
/// </summary>
public sealed class TextPic : Text, IPointerClickHandler
{
    private Color linkColor = new(0.3f, 0.65f, 1f);
    private readonly List<Link> links = new();
    private readonly StringBuilder builder = new();
    private string parsedFrom = "";
    private Color parsedColor;
    private string laidOut = "";

    /// <summary>The colour of the links' labels.</summary>
    public Color LinkColor
    {
        get => linkColor;
        set
        {
            if (linkColor == value) return;
            linkColor = value;
            SetVerticesDirty();
        }
    }

    /// <summary>A link's address and its label's range [Start, End) in the laid-out string.</summary>
    public readonly record struct Link(string Url, int Start, int End);

    /// <summary>The links of the current text, in order.</summary>
    public IReadOnlyList<Link> Links
    {
        get
        {
            Parse();
            return links;
        }
    }

    protected override string LaidOutValue
    {
        get
        {
            Parse();
            return laidOut;
        }
    }

    /// <summary>The address of the link drawn at a screen point as of the last build, or null.</summary>
    public string? LinkAt(Vector2 screenPoint)
    {
        if (Canvas is not { } canvas) return null;
        Vector3 local = RectTransform.InverseTransformPoint(canvas.ScreenToWorld(screenPoint));
        int index = LaidOutIndexAt(new Vector2(local.X, local.Y));
        if (index < 0) return null;
        foreach (Link link in Links)
            if (index >= link.Start && index < link.End) return link.Url;
        return null;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (LinkAt(eventData.position) is { } url) UrlOpener.Open(url);
    }

    /// <summary>Turns the markup into colour tags once per change of the text or the link colour.</summary>
    private void Parse()
    {
        string source = Value;
        if (ReferenceEquals(source, parsedFrom) && parsedColor == linkColor) return;
        parsedFrom = source;
        parsedColor = linkColor;
        links.Clear();
        builder.Clear();
        string colorTag = "<color=" + Hex(linkColor) + ">";
        int i = 0;
        while (i < source.Length)
        {
            int open = source.IndexOf('<', i);
            if (open < 0) break;
            if (!TryOpenTag(source, open, out int labelStart, out string url)
                || !TryCloseTag(source, labelStart, out int labelEnd, out int after))
            {
                builder.Append(source, i, open + 1 - i);
                i = open + 1;
                continue;
            }
            builder.Append(source, i, open - i).Append(colorTag);
            int start = builder.Length;
            builder.Append(source, labelStart, labelEnd - labelStart);
            links.Add(new Link(url, start, builder.Length));
            builder.Append("</color>");
            i = after;
        }
        builder.Append(source, i, source.Length - i);
        laidOut = builder.ToString();
    }

    /// <summary>"&lt;a href=...&gt;" at start: where the label begins and the address.</summary>
    private static bool TryOpenTag(string text, int start, out int labelStart, out string url)
    {
        labelStart = 0;
        url = "";
        ReadOnlySpan<char> rest = text.AsSpan(start);
        if (!rest.StartsWith("<a ", StringComparison.OrdinalIgnoreCase)) return false;
        int at = start + 3;
        while (at < text.Length && text[at] == ' ') at++;
        if (!text.AsSpan(at).StartsWith("href=", StringComparison.OrdinalIgnoreCase)) return false;
        at += 5;
        int urlStart, urlEnd, close;
        if (at < text.Length && text[at] == '"')
        {
            urlStart = at + 1;
            urlEnd = text.IndexOf('"', urlStart);
            if (urlEnd < 0) return false;
            close = urlEnd + 1;
            while (close < text.Length && text[close] == ' ') close++;
            if (close >= text.Length || text[close] != '>') return false;
        }
        else
        {
            urlStart = at;
            close = text.IndexOf('>', urlStart);
            if (close < 0) return false;
            urlEnd = close;
        }
        if (urlEnd <= urlStart) return false;
        url = text.Substring(urlStart, urlEnd - urlStart).Trim();
        labelStart = close + 1;
        return url.Length > 0;
    }

    /// <summary>The "&lt;/a&gt;" that ends a label; false when none comes before another link opens.</summary>
    private static bool TryCloseTag(string text, int labelStart, out int labelEnd, out int after)
    {
        labelEnd = text.IndexOf("</a>", labelStart, StringComparison.OrdinalIgnoreCase);
        after = labelEnd + 4;
        if (labelEnd < 0) return false;
        int nested = text.IndexOf("<a ", labelStart, labelEnd - labelStart, StringComparison.OrdinalIgnoreCase);
        return nested < 0;
    }

    private static string Hex(Color color)
    {
        Color32 c = color;
        return $"#{c.R:X2}{c.G:X2}{c.B:X2}{c.A:X2}";
    }
}
