// Just enough PNG reading to check pixels of the window's screenshots (8-bit RGB/RGBA, no interlace).
using System.Buffers.Binary;
using System.IO.Compression;

namespace Quillix.Desktop.Tests;

/// <summary>
/// A picture decoded whole into memory, four bytes a pixel, rows from the top, whatever the colour
/// type of the file. It does not change after Decode, so shots can be compared freely.
/// </summary>
public sealed class PngImage
{
    private readonly byte[] _rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // At a width of 540, pixel (3, 2) starts at byte (2 * 540 + 3) * 4 = 4332. Keep x
            // below Width: an x equal to it lands on the next row's first pixel.
            var i = (y * Width + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
        }
    }

    public static PngImage Load(string path) => Decode(File.ReadAllBytes(path));

    public static PngImage Decode(byte[] file)
    {
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("Not a PNG");
        int width = 0, height = 0, colorType = 0;
        // The pixel data is one zlib stream that may be cut over several IDAT chunks, so the
        // pieces are joined before inflating.
        using var idat = new MemoryStream();
        var pos = 8;
        // A chunk is a four-byte length, a four-byte type, the data and a four-byte checksum,
        // hence the step of 12 + length. The checksum is passed over unread, and unknown chunk
        // types are skipped.
        while (pos + 8 <= file.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Byte 8 of the header is the bit depth and byte 12 the interlace method. The row
                // arithmetic below holds only for one byte per channel and rows stored in order.
                if (data[8] != 8 || data[12] != 0) throw new InvalidDataException("Only 8-bit, non-interlaced PNGs");
                colorType = data[9];
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            pos += 12 + length;
        }
        // RGB, RGBA, grey, and grey with alpha. Palette images (type 3) are refused.
        var channels = colorType switch { 2 => 3, 6 => 4, 0 => 1, 4 => 2, _ => throw new InvalidDataException($"Colour type {colorType}") };
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        var stride = width * channels;
        // The row above the first counts as zeros, which a new array already holds. The two
        // buffers swap after each row.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            // A filter byte precedes each row: for 540 RGB pixels the stride is 1620, so row 2 has
            // its filter at 2 * 1621 = 3242.
            var filter = bytes[y * (stride + 1)];
            Array.Copy(bytes, y * (stride + 1) + 1, cur, 0, stride);
            for (var i = 0; i < stride; i++)
            {
                // The left neighbour is already decoded, because cur is undone in place from left
                // to right. The first pixel of a row has zeros to its left.
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                // The cast wraps at 256 as the format requires: 200 + 100 gives 44.
                cur[i] = (byte)(cur[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"Filter {filter}"),
                });
            }
            for (var x = 0; x < width; x++)
            {
                var o = (y * width + x) * 4;
                var s = x * channels;
                switch (channels)
                {
                    case 1: rgba[o] = rgba[o + 1] = rgba[o + 2] = cur[s]; rgba[o + 3] = 255; break;
                    case 2: rgba[o] = rgba[o + 1] = rgba[o + 2] = cur[s]; rgba[o + 3] = cur[s + 1]; break;
                    case 3: rgba[o] = cur[s]; rgba[o + 1] = cur[s + 1]; rgba[o + 2] = cur[s + 2]; rgba[o + 3] = 255; break;
                    default: Array.Copy(cur, s, rgba, o, 4); break;
                }
            }
            (prev, cur) = (cur, prev);
        }
        return new PngImage(width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, ties going to a, then b. With 50, 60 and 52
        // the estimate is 58, the distances are 8, 2 and 6, and 60 is returned.
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
