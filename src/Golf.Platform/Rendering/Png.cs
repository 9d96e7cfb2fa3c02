/*
 * Converts between a Texture2D and PNG bytes in memory. Encode lays the pixels out as rows,
 * compresses them and writes the header, data and end chunks through WriteChunk. Decode walks the
 * chunks, gathers the IDAT bodies into one stream and, once IEND is reached, inflates it and
 * rebuilds the rows top to bottom with Unfilter. Both directions flip the rows, since PNG stores
 * the top one first, and both use Crc over a chunk's type and body.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Golf.Platform;

/// <summary>
/// Reads and writes PNG images of 8-bit RGB or RGBA pixels, not interlaced (what pictures served to
/// the game use). Outside bytes are checked before use: a bad signature, chunk, size or CRC, or a
/// pixel format other than those, is a <see cref="FormatException"/>.
/// </summary>
public static class Png
{
    /// <summary>Largest width or height read, so a hostile header cannot ask for a huge buffer.</summary>
    public const int MaxSide = 4096;

    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>
    /// Writes RGBA whatever the texture holds, with a filter byte before each row: a 2 x 2 texture
    /// gives 2 * (1 + 8) = 18 raw bytes.
    /// </summary>
    public static byte[] Encode(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        int w = texture.Width, h = texture.Height;
        var raw = new byte[h * (1 + w * 4)];
        for (int row = 0; row < h; row++)
        {
            int at = row * (1 + w * 4) + 1; // filter byte 0 (none)
            int y = h - 1 - row; // the texture's rows run from the bottom
            for (int x = 0; x < w; x++, at += 4)
            {
                Color c = texture.GetPixel(x, y);
                raw[at] = ToByte(c.R);
                raw[at + 1] = ToByte(c.G);
                raw[at + 2] = ToByte(c.B);
                raw[at + 3] = ToByte(c.A);
            }
        }
        using var file = new MemoryStream();
        file.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        // Bit depth 8 and colour type 6 (RGBA); the three bytes left at zero select the standard
        // compression and filtering and no interlacing.
        header[8] = 8;
        header[9] = 6;
        WriteChunk(file, "IHDR", header);
        using (var packed = new MemoryStream())
        {
            // Disposing the zlib stream writes out its last block and checksum, so it must close
            // before packed is copied.
            using (var zlib = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) zlib.Write(raw);
            WriteChunk(file, "IDAT", packed.ToArray());
        }
        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <exception cref="FormatException">The bytes are not a PNG this reader takes.</exception>
    public static Texture2D Decode(ReadOnlySpan<byte> bytes, string name = "")
    {
        if (bytes.Length < Signature.Length || !bytes[..Signature.Length].SequenceEqual(Signature))
            throw new FormatException("not a PNG file");
        int at = Signature.Length, width = 0, height = 0, channels = 0;
        using var data = new MemoryStream();
        bool ended = false;
        while (!ended)
        {
            // The smallest chunk is 12 bytes: length, type and CRC of four each. A file that stops
            // before IEND also fails here.
            if (bytes.Length - at < 12) throw new FormatException("truncated PNG chunk");
            int length = BinaryPrimitives.ReadInt32BigEndian(bytes[at..]);
            // Subtracting from the bytes left, rather than adding to length, keeps a huge length
            // from overflowing the test.
            if (length < 0 || length > bytes.Length - at - 12) throw new FormatException("PNG chunk longer than the file");
            ReadOnlySpan<byte> typed = bytes.Slice(at + 4, 4 + length);
            if (BinaryPrimitives.ReadUInt32BigEndian(bytes[(at + 8 + length)..]) != Crc(typed))
                throw new FormatException("PNG chunk CRC mismatch");
            string type = System.Text.Encoding.ASCII.GetString(typed[..4]);
            ReadOnlySpan<byte> body = typed[4..];
            // Other chunk types are skipped once their CRC has passed.
            switch (type)
            {
                case "IHDR":
                    if (length != 13) throw new FormatException("bad PNG header");
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
                        throw new FormatException($"PNG of {width} x {height} pixels is not read");
                    if (body[8] != 8 || body[12] != 0 || body[9] is not (2 or 6))
                        throw new FormatException("only 8-bit RGB or RGBA PNG without interlacing is read");
                    channels = body[9] == 6 ? 4 : 3;
                    break;
                case "IDAT":
                    data.Write(body);
                    break;
                case "IEND":
                    ended = true;
                    break;
            }
            at += 12 + length;
        }
        // An accepted header sets channels to 3 or 4, so zero means none was seen.
        if (channels == 0) throw new FormatException("PNG without a header");
        int stride = width * channels;
        // MaxSide bounds this at 4096 * 16385 bytes, which fits an int.
        var raw = new byte[height * (stride + 1)];
        data.Position = 0;
        try
        {
            using var zlib = new ZLibStream(data, CompressionMode.Decompress);
            zlib.ReadExactly(raw);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            throw new FormatException("PNG pixel data is damaged or short", e);
        }
        var texture = new Texture2D(width, height, name);
        // The row above the first counts as zeros. The two buffers then swap, so previous holds
        // the rebuilt row, not the filtered one.
        var previous = new byte[stride];
        var line = new byte[stride];
        for (int row = 0; row < height; row++)
        {
            int start = row * (stride + 1);
            Unfilter(raw[start], raw.AsSpan(start + 1, stride), previous, line, channels);
            int y = height - 1 - row;
            for (int x = 0; x < width; x++)
            {
                int p = x * channels;
                texture.SetPixel(x, y, new Color(line[p] / 255f, line[p + 1] / 255f, line[p + 2] / 255f, channels == 4 ? line[p + 3] / 255f : 1f));
            }
            (previous, line) = (line, previous);
        }
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// Rebuilds a row left to right, because a reads bytes of dst already rebuilt bpp places back;
    /// left of the first pixel, a and c are zero.
    /// </summary>
    private static void Unfilter(byte filter, ReadOnlySpan<byte> src, byte[] up, byte[] dst, int bpp)
    {
        for (int i = 0; i < src.Length; i++)
        {
            int a = i >= bpp ? dst[i - bpp] : 0, b = up[i], c = i >= bpp ? up[i - bpp] : 0;
            // The sum wraps modulo 256 as the format requires: 10 + 250 gives 4. The average is
            // taken in int, so a + b keeps its carry.
            dst[i] = (byte)(src[i] + filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) / 2,
                4 => Paeth(a, b, c),
                _ => throw new FormatException($"unknown PNG filter {filter}"),
            });
        }
    }

    /// <summary>
    /// Picks the neighbour nearest a + b - c, ties going to a, then b. For 10, 20, 12 the estimate
    /// is 18, the distances 8, 2, 6, and b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>
    /// Entry n is the result of shifting byte n through eight steps, low bit first, which lets Crc
    /// take a whole byte per lookup.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>
    /// Rounding undoes Decode's division by 255 exactly; values out of range clamp, so 1.2 gives
    /// 306, then 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// The length counts the body alone, while the CRC covers type and body; an empty body still
    /// makes a 12-byte chunk.
    /// </summary>
    private static void WriteChunk(Stream file, string type, byte[] body)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, body.Length);
        file.Write(four);
        byte[] typed = [.. System.Text.Encoding.ASCII.GetBytes(type), .. body];
        file.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc(typed));
        file.Write(four);
    }
}
