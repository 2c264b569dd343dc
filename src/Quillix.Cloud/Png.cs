// A tiny PNG writer (RGBA, one zlib stream) and the few shapes the server draws: avatars and house ads.
using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Quillix.Cloud;

/// <summary>
/// Paints shapes into an in-memory pixel buffer and encodes it as a PNG. Fill and Circle clip to
/// the canvas and write through Set, and Gradient paints one Fill per row. ToPng then compresses
/// the rows and frames them with Chunk, which adds a Crc32 to each part. Avatar runs the whole
/// path, from a seed to finished bytes.
/// </summary>
public sealed class Canvas(int width, int height)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    /// <summary>
    /// Four bytes a pixel, row by row from the top. A new buffer is all zero, so a pixel that is
    /// not painted stays fully transparent.
    /// </summary>
    private readonly byte[] _rgba = new byte[width * height * 4];

    public void Fill(int x0, int y0, int w, int h, uint rgb)
    {
        // Clamping both ends clips the rectangle: x0 = -2 with w = 5 paints columns 0 to 2, and
        // one wholly outside paints nothing.
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y0 + h); y++)
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x0 + w); x++) Set(x, y, rgb);
    }

    public void Circle(int cx, int cy, int r, uint rgb)
    {
        // Scans the enclosing square and keeps points whose squared distance from the centre is at
        // most r * r. The bounds test matters because Set has none, and an x past the right edge
        // would land in the next row.
        for (var y = cy - r; y <= cy + r; y++)
            for (var x = cx - r; x <= cx + r; x++)
                if ((x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r && x >= 0 && y >= 0 && x < Width && y < Height) Set(x, y, rgb);
    }

    /// <summary>A vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public void Gradient(uint top, uint bottom)
    {
        for (var y = 0; y < Height; y++)
        {
            // The share of the bottom colour runs from 0 in the first row to 1 in the last; a
            // single row would divide 0 by 0. With 5 rows, a channel going from 0 to 200 is 50 in
            // row 1.
            var t = Height == 1 ? 0 : y / (double)(Height - 1);
            uint Mix(int shift) => (uint)Math.Round(((top >> shift) & 0xff) * (1 - t) + ((bottom >> shift) & 0xff) * t);
            Fill(0, y, Width, 1, (Mix(16) << 16) | (Mix(8) << 8) | Mix(0));
        }
    }

    private void Set(int x, int y, uint rgb)
    {
        var i = (y * Width + x) * 4;
        _rgba[i] = (byte)(rgb >> 16);
        _rgba[i + 1] = (byte)(rgb >> 8);
        _rgba[i + 2] = (byte)rgb;
        _rgba[i + 3] = 255;
    }

    public byte[] ToPng()
    {
        using var raw = new MemoryStream();
        // The inner using must close before raw is read, because disposing the stream writes the
        // last compressed data and the checksum.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (var y = 0; y < Height; y++)
            {
                // PNG puts a filter type before each row; 0 means the bytes are stored unfiltered.
                z.WriteByte(0);
                z.Write(_rgba, y * Width * 4, Width * 4);
            }
        }
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Height);
        // 8 bits a channel, then colour type 6, which is RGBA. The last three bytes stay 0:
        // standard compression, standard filtering, no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        // The length counts only the data, while the checksum covers the type and the data, hence
        // the joined array.
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typed = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(len, Crc32(typed));
        s.Write(len);
    }

    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        var c = (uint)n;
        for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    private static uint Crc32(byte[] bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes) c = CrcTable[(c ^ b) & 0xff] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>A mirrored 5 × 5 pattern in a colour taken from <paramref name="seed"/>: the same player always looks the same.</summary>
    public static byte[] Avatar(string seed, int size)
    {
        var h = SHA256.HashData(Encoding.UTF8.GetBytes(seed));
        // Each mask clears bit 0x40 and the constant sets it again, so no channel falls below 64
        // and the pattern stands out from the dark background: a hash byte of 0 gives 0x40, and
        // 0xFF stays 0xFF.
        var colour = 0x404040u | ((uint)h[0] << 16 & 0xBF0000) | ((uint)h[1] << 8 & 0xBF00) | (h[2] & 0xBFu);
        var canvas = new Canvas(size, size);
        canvas.Fill(0, 0, size, size, 0x2B2A5Cu);
        // Five cells of a sixth of the size leave a border: size 64 gives cells of 10 and a margin
        // of 7.
        var cell = size / 6;
        var margin = (size - cell * 5) / 2;
        for (var row = 0; row < 5; row++)
            for (var col = 0; col < 3; col++)
            {
                // The low bit of one hash byte, from bytes 3 to 17, switches a cell and its mirror
                // on. Column 2 is its own mirror.
                if ((h[3 + row * 3 + col] & 1) == 0) continue;
                canvas.Fill(margin + col * cell, margin + row * cell, cell, cell, colour);
                canvas.Fill(margin + (4 - col) * cell, margin + row * cell, cell, cell, colour);
            }
        return canvas.ToPng();
    }
}
