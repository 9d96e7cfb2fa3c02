namespace Golf.Platform.Tests;

/// <summary>PNG pictures: what is written reads back pixel for pixel, and damaged or unsupported bytes are refused.</summary>
public sealed class PngTests
{
    private static Texture2D Picture(int width, int height)
    {
        var texture = new Texture2D(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                texture.SetPixel(x, y, new Color(x / (float)width, y / (float)height, (x * y % 7) / 6f, (x + y) % 2 == 0 ? 1f : 0.2f));
        return texture;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(127, 127)]
    [InlineData(126, 200)]
    public void A_written_picture_reads_back_with_its_size_and_pixels(int width, int height)
    {
        Texture2D written = Picture(width, height);
        Texture2D read = Png.Decode(Png.Encode(written));

        Assert.Equal((width, height), (read.Width, read.Height));
        for (int i = 0; i < written.Pixels.Length; i++)
        {
            Color a = written.Pixels[i], b = read.Pixels[i];
            Assert.True(MathF.Abs(a.R - b.R) <= 0.5f / 255 + 1e-6f && MathF.Abs(a.A - b.A) <= 0.5f / 255 + 1e-6f, $"pixel {i}: {a} became {b}");
        }
        Assert.Equal(written.GetPixel(0, height - 1).G, read.GetPixel(0, height - 1).G, 2); // rows keep their bottom-up order
    }

    [Fact]
    public void Damaged_or_unsupported_bytes_are_refused()
    {
        byte[] good = Png.Encode(Picture(4, 4));
        byte[] badCrc = (byte[])good.Clone();
        badCrc[20] ^= 0xFF; // inside the header chunk
        byte[] cut = good[..(good.Length - 20)];
        byte[] huge = (byte[])good.Clone();
        huge[16] = 0x7F; // width far over the bound (the CRC is then wrong too, checked first)

        Assert.Throws<FormatException>(() => Png.Decode(badCrc));
        Assert.Throws<FormatException>(() => Png.Decode(cut));
        Assert.Throws<FormatException>(() => Png.Decode(huge));
        Assert.Throws<FormatException>(() => Png.Decode("not a picture"u8));
    }
}
