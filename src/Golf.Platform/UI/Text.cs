using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// A graphic that draws a string with a <see cref="Platform.Font"/> (the shipped one unless another
/// is set): size in canvas units, colour, nine alignments, wrapping, line spacing and colour tags
/// ("&lt;color=#FF0000&gt;red&lt;/color&gt;", or a colour's name).
/// </summary>
public class Text : MaskableGraphic
{
    private readonly TextLayout layout = new();
    private string value = "";
    private Font? font;
    private int fontSize = 14;
    private float lineSpacing = 1f;
    private TextAnchor alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode verticalOverflow = VerticalWrapMode.Overflow;
    private bool supportRichText = true;
    private int fontVersion = -1;

    /// <summary>The string drawn (never null).</summary>
    public string Value
    {
        get => value;
        set => Set(ref this.value, value ?? "");
    }

    /// <summary>The font; null uses <see cref="Platform.Font.Default"/>.</summary>
    public Font? Font
    {
        get => font;
        set
        {
            if (ReferenceEquals(font, value)) return;
            font = value;
            SetAllDirty();
        }
    }

    public Font UsedFont => font ?? Platform.Font.Default;

    /// <summary>Size in canvas units (at least 1).</summary>
    public int FontSize
    {
        get => fontSize;
        set => Set(ref fontSize, Math.Max(1, value));
    }

    public float LineSpacing
    {
        get => lineSpacing;
        set => Set(ref lineSpacing, float.IsFinite(value) ? value : 1f);
    }

    public TextAnchor Alignment
    {
        get => alignment;
        set => Set(ref alignment, value);
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => horizontalOverflow;
        set => Set(ref horizontalOverflow, value);
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => verticalOverflow;
        set => Set(ref verticalOverflow, value);
    }

    public bool SupportRichText
    {
        get => supportRichText;
        set => Set(ref supportRichText, value);
    }

    public override Texture? MainTexture => UsedFont.Atlas;

    /// <summary>Width of the widest line, unwrapped.</summary>
    public float PreferredWidth => layout.PreferredWidth(LaidOutValue, LayoutSettings);

    /// <summary>Height when wrapped at the rectangle's width.</summary>
    public float PreferredHeight => layout.PreferredHeight(LaidOutValue, LayoutSettings, RectTransform.Rect.Width);

    /// <summary>Width of the first length characters on one line, as the caret of an input field stands after them.</summary>
    public float PrefixWidth(int length) => TextLayout.PrefixWidth(value, length, LayoutSettings);

    /// <summary>The string laid out: <see cref="Value"/>, or what a subclass makes of it (its own markup turned into colour tags).</summary>
    protected virtual string LaidOutValue => value;

    /// <summary>The index in <see cref="LaidOutValue"/> of the character drawn at a point of the rectangle's space as of the last build, or -1.</summary>
    protected int LaidOutIndexAt(Vector2 localPoint) => layout.SourceIndexAt(localPoint);

    private TextLayout.Settings LayoutSettings => new()
    {
        Font = UsedFont,
        FontSize = fontSize,
        LineSpacing = lineSpacing,
        Alignment = alignment,
        HorizontalOverflow = horizontalOverflow,
        VerticalOverflow = verticalOverflow,
        RichText = supportRichText,
        Color = Color,
    };

    protected override void OnPopulateMesh(VertexStream stream)
    {
        fontVersion = Platform.Font.Version;
        layout.Populate(LaidOutValue, LayoutSettings, GetPixelAdjustedRect(), stream);
    }

    /// <summary>A text on the default font lays out again once the backend changed it.</summary>
    internal override bool NeedsRebuild => font is null && fontVersion != Platform.Font.Version;

    private void Set<T>(ref T field, T newValue)
    {
        if (EqualityComparer<T>.Default.Equals(field, newValue)) return;
        field = newValue;
        SetVerticesDirty();
    }
}
