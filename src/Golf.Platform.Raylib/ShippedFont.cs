using System.Buffers.Binary;
using System.Numerics;
using RL = Raylib_cs;

namespace Golf.Platform.Raylib;

/// <summary>
/// A TrueType font rasterised once by raylib at <see cref="BaseSize"/> pixels into an atlas that
/// holds the glyphs of the game's languages (Latin with its extensions, Greek, Cyrillic and common
/// punctuation). The line metrics come from the font's own horizontal header, read here because
/// raylib keeps them to itself.
/// </summary>
internal sealed class ShippedFont : Font
{
    /// <summary>The file the window uses for every text, under the content folder.</summary>
    public const string ContentPath = "fonts/DejaVuSans.ttf";

    private readonly Dictionary<int, Glyph> glyphs = new();
    private readonly Texture2D atlas;

    private ShippedFont(string name, int baseSize, float ascent, float lineHeight, Texture2D atlas)
    {
        Name = name;
        BaseSize = baseSize;
        Ascent = ascent;
        LineHeight = lineHeight;
        this.atlas = atlas;
    }

    public override string Name { get; }
    public override int BaseSize { get; }
    public override float Ascent { get; }
    public override float LineHeight { get; }
    public override Texture? Atlas => atlas;

    public int GlyphCount => glyphs.Count;

    public override bool TryGetGlyph(int codepoint, out Glyph glyph) => glyphs.TryGetValue(codepoint, out glyph);

    /// <summary>The code points in the atlas.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        void Range(int first, int last)
        {
            for (int c = first; c <= last; c++) list.Add(c);
        }
        Range(0x20, 0x7E);     // Basic Latin
        Range(0xA0, 0x24F);    // Latin-1, Latin Extended-A and -B (Polish, Czech, Turkish, Romanian ...)
        Range(0x370, 0x3FF);   // Greek
        Range(0x400, 0x482);   // Cyrillic, without the combining marks 0x483-0x489, which no language
        Range(0x48A, 0x4FF);   // of ours writes and which are taller than a line (raylib warns of them)
        Range(0x1E00, 0x1EFF); // Latin Extended Additional (Vietnamese)
        Range(0x2010, 0x2027); // dashes, quotes, ellipsis
        Range(0x2030, 0x203A);
        list.AddRange([0x20AC, 0x20BD, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x221E, 0x2605, 0x2713]); // signs, arrows, infinity (unlimited balls), star, check
        return list.ToArray();
    }

    /// <exception cref="InvalidDataException">The file is no font raylib can read.</exception>
    public static unsafe ShippedFont Load(string path, int baseSize = 48)
    {
        byte[] file = File.ReadAllBytes(path);
        (float ascender, float descender, float lineGap) = ReadLineMetrics(file);
        int[] codepoints = Codepoints();
        RL.GlyphInfo* infos;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            infos = RL.Raylib.LoadFontData(data, file.Length, baseSize, cps, codepoints.Length, RL.FontType.Default);
        if (infos is null) throw new InvalidDataException($"{path}: raylib could not read the font");
        RL.Rectangle* recs = null;
        RL.Image image = default;
        try
        {
            const int Padding = 2;
            image = RL.Raylib.GenImageFontAtlas(infos, &recs, codepoints.Length, baseSize, Padding, 0);
            if (image.Data is null || recs is null) throw new InvalidDataException($"{path}: no atlas could be built");
            RL.Raylib.ImageFormat(ref image, RL.PixelFormat.UncompressedR8G8B8A8);
            Texture2D atlas = ToTexture(image, Path.GetFileNameWithoutExtension(path));

            // Raylib scales the font so that ascender - descender spans the base size.
            float scale = baseSize / (ascender - descender);
            float ascent = ascender * scale;
            var font = new ShippedFont(Path.GetFileNameWithoutExtension(path), baseSize, ascent, (ascender - descender + lineGap) * scale, atlas);
            for (int i = 0; i < codepoints.Length; i++)
            {
                RL.GlyphInfo info = infos[i];
                RL.Rectangle r = recs[i];
                // Raylib's offset runs down from the line's top; ours is the height above the baseline.
                float top = ascent - info.OffsetY;
                var uvMin = new Vector2(r.X / atlas.Width, (atlas.Height - (r.Y + r.Height)) / atlas.Height);
                var uvMax = new Vector2((r.X + r.Width) / atlas.Width, (atlas.Height - r.Y) / atlas.Height);
                font.glyphs[info.Value] = new Glyph(info.AdvanceX, info.OffsetX, top, r.Width, r.Height, uvMin, uvMax);
            }
            return font;
        }
        finally
        {
            if (image.Data is not null) RL.Raylib.UnloadImage(image);
            if (recs is not null) RL.Raylib.MemFree(recs);
            RL.Raylib.UnloadFontData(infos, codepoints.Length);
        }
    }

    /// <summary>The atlas as a platform texture: white, its coverage in alpha, rows from the bottom.</summary>
    private static unsafe Texture2D ToTexture(RL.Image image, string name)
    {
        var texture = new Texture2D(image.Width, image.Height, name);
        byte* pixels = (byte*)image.Data;
        for (int y = 0; y < image.Height; y++)
        {
            byte* row = pixels + (long)(image.Height - 1 - y) * image.Width * 4;
            for (int x = 0; x < image.Width; x++)
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, row[x * 4 + 3] / 255f));
        }
        return texture;
    }

    /// <summary>Ascender, descender and line gap in font units, from the 'hhea' table.</summary>
    private static (float Ascender, float Descender, float LineGap) ReadLineMetrics(byte[] file)
    {
        ReadOnlySpan<byte> data = file;
        if (data.Length < 12) throw new InvalidDataException("too short for a font");
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        for (int i = 0; i < tables; i++)
        {
            int entry = 12 + i * 16;
            if (entry + 16 > data.Length) break;
            if (!data.Slice(entry, 4).SequenceEqual("hhea"u8)) continue;
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data[(entry + 8)..]);
            if (offset < 0 || offset + 10 > data.Length) break;
            short ascender = BinaryPrimitives.ReadInt16BigEndian(data[(offset + 4)..]);
            short descender = BinaryPrimitives.ReadInt16BigEndian(data[(offset + 6)..]);
            short gap = BinaryPrimitives.ReadInt16BigEndian(data[(offset + 8)..]);
            if (ascender <= descender) break;
            return (ascender, descender, gap);
        }
        throw new InvalidDataException("the font has no usable horizontal header");
    }
}
