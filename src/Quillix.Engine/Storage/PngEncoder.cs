// Writes 8-bit RGBA PNG files: pictures the game makes at run time (gradients, shares, captures).
using System.Buffers.Binary;
using System.IO.Compression;

namespace Quillix.Engine;

/// <summary>
/// Builds a complete PNG in memory from raw RGBA pixels, and can wrap a generated gradient as a
/// sprite. Encode writes the signature, then the IHDR, IDAT and IEND chunks in that order, each
/// framed by Chunk with its length and checksum. VerticalGradient feeds its pixels through Encode
/// and hands the bytes to Sprite.FromPng, which reads the size back from the IHDR chunk, so that
/// chunk has to stay first.
/// </summary>
public static class PngEncoder
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>Encodes <paramref name="rgba"/> (row by row from the top, 4 bytes a pixel).</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture needs a size");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Expected {width * height * 4} bytes of RGBA, got {rgba.Length}", nameof(rgba));
        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        using (var raw = new MemoryStream())
        {
            // The compressor must be disposed before raw is read, since closing it writes the last
            // block and the checksum; leaveOpen keeps raw usable afterwards.
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            {
                for (var y = 0; y < height; y++)
                {
                    // Each row is preceded by its own filter byte, so a picture 3 pixels wide
                    // feeds 13 bytes a row to the compressor.
                    z.WriteByte(0); // no filter
                    z.Write(rgba.Slice(y * width * 4, width * 4));
                }
            }
            // GetBuffer avoids a copy but returns the whole backing array, so it is cut to the
            // length actually written.
            Chunk(png, "IDAT", raw.GetBuffer().AsSpan(0, (int)raw.Length));
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>A vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>, as a sprite to stretch.</summary>
    public static Sprite VerticalGradient(Color top, Color bottom, int steps = 256, string name = "gradient")
    {
        var px = new byte[steps * 4];
        for (var i = 0; i < steps; i++)
        {
            // Dividing by steps - 1 makes the last row exactly the bottom colour: 3 steps sample
            // at 0, 0.5 and 1.
            var c = Color.Lerp(top, bottom, i / (float)(steps - 1));
            px[i * 4] = Color.ToByte(c.r);
            px[i * 4 + 1] = Color.ToByte(c.g);
            px[i * 4 + 2] = Color.ToByte(c.b);
            px[i * 4 + 3] = Color.ToByte(c.a);
        }
        return Sprite.FromPng(Encode(1, steps, px), name);
    }

    private static void Chunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        Span<byte> typeBytes = stackalloc byte[4];
        for (var i = 0; i < 4; i++) typeBytes[i] = (byte)type[i];
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers the type and the data but not the length; it runs over both spans in
        // turn, starting from all ones and inverted at the end.
        var crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            // Entry n is the remainder of that byte after eight shifts: 128 shifts down to 1 in
            // seven, and the eighth gives 0xEDB88320.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
