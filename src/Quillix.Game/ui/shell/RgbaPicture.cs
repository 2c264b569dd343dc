// A picture as 8-bit RGBA pixels, rows from the top: read from a PNG (8-bit grey, grey-alpha, RGB or
// RGBA, not interlaced: what the game ships and makes), framed, and written back as PNG.
using System.Buffers.Binary;
using System.IO.Compression;
using Quillix.Engine;

namespace Quillix.Game;

public sealed class RgbaPicture
{
    /// <summary>No picture the game handles comes near this; larger sizes are refused before any allocation.</summary>
    public const int MaxSide = 8192;

    public RgbaPicture(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"A picture of {width} × {height} is not supported");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA, row by row from the top.</summary>
    public byte[] Pixels { get; }

    /// <summary>The pixel at (x, y) counted from the lower-left corner, y growing upwards.</summary>
    public (byte R, byte G, byte B, byte A) At(int x, int y)
    {
        var i = ((Height - 1 - y) * Width + x) * 4;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public byte[] ToPng() => PngEncoder.Encode(Width, Height, Pixels);

    /// <summary>
    /// Copies <paramref name="source"/> with its lower-left corner at (<paramref name="x"/>, <paramref name="y"/>)
    /// of this picture (y upwards); whatever falls outside is cut off.
    /// </summary>
    public void Blit(RgbaPicture source, int x, int y)
    {
        for (var row = 0; row < source.Height; row++)
        {
            var ty = y + row; // counted upwards from the bottom
            if (ty < 0 || ty >= Height) continue;
            var srcTop = source.Height - 1 - row;
            var dstTop = Height - 1 - ty;
            var from = Math.Max(0, -x);
            var to = Math.Min(source.Width, Width - x);
            if (to <= from) continue;
            Buffer.BlockCopy(source.Pixels, (srcTop * source.Width + from) * 4, Pixels, (dstTop * Width + x + from) * 4, (to - from) * 4);
        }
    }

    /// <summary>The picture of a sprite: its PNG bytes made at run time, or its file.</summary>
    public static RgbaPicture? FromSprite(Sprite? sprite)
    {
        if (sprite is null) return null;
        try
        {
            var png = sprite.pngData ?? (sprite.path is { } path ? File.ReadAllBytes(path) : null);
            return png is null ? null : FromPng(png);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            Log.Exception(e, "[Picture] Reading " + sprite + " failed");
            return null;
        }
    }

    /// <summary>Decodes a PNG; throws <see cref="InvalidDataException"/> for one it cannot read.</summary>
    public static RgbaPicture FromPng(ReadOnlySpan<byte> png)
    {
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (png.Length < 8 || !png[..8].SequenceEqual(signature)) throw new InvalidDataException("not a PNG");
        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        var at = 8;
        while (at + 8 <= png.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png[at..]);
            if (length < 0 || at + 12 + (long)length > png.Length) throw new InvalidDataException("a chunk runs past the end");
            var type = png.Slice(at + 4, 4);
            var data = png.Slice(at + 8, length);
            if (type.SequenceEqual("IHDR"u8))
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                var depth = data[8];
                channels = data[9] switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => 0 };
                if (depth != 8 || channels == 0 || data[12] != 0) throw new InvalidDataException("only 8-bit, not interlaced, non-palette PNGs are read");
            }
            else if (type.SequenceEqual("IDAT"u8)) compressed.Write(data);
            else if (type.SequenceEqual("IEND"u8)) break;
            at += 12 + length;
        }
        var picture = new RgbaPicture(width, height);
        compressed.Position = 0;
        using var z = new ZLibStream(compressed, CompressionMode.Decompress);
        var stride = width * channels;
        var previous = new byte[stride];
        var current = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var filter = z.ReadByte();
            if (filter < 0) throw new InvalidDataException("the picture data ends early");
            z.ReadExactly(current);
            Unfilter(filter, current, previous, channels);
            var o = y * width * 4;
            for (var x = 0; x < width; x++, o += 4)
            {
                var s = x * channels;
                switch (channels)
                {
                    case 1: picture.Pixels[o] = picture.Pixels[o + 1] = picture.Pixels[o + 2] = current[s]; picture.Pixels[o + 3] = 255; break;
                    case 2: picture.Pixels[o] = picture.Pixels[o + 1] = picture.Pixels[o + 2] = current[s]; picture.Pixels[o + 3] = current[s + 1]; break;
                    case 3: picture.Pixels[o] = current[s]; picture.Pixels[o + 1] = current[s + 1]; picture.Pixels[o + 2] = current[s + 2]; picture.Pixels[o + 3] = 255; break;
                    default: Buffer.BlockCopy(current, s, picture.Pixels, o, 4); break;
                }
            }
            (previous, current) = (current, previous);
        }
        return picture;
    }

    private static void Unfilter(int filter, byte[] line, byte[] prior, int bpp)
    {
        for (var i = 0; i < line.Length; i++)
        {
            int a = i >= bpp ? line[i - bpp] : 0, b = prior[i], c = i >= bpp ? prior[i - bpp] : 0;
            line[i] = filter switch
            {
                0 => line[i],
                1 => (byte)(line[i] + a),
                2 => (byte)(line[i] + b),
                3 => (byte)(line[i] + (a + b) / 2),
                4 => (byte)(line[i] + Paeth(a, b, c)),
                _ => throw new InvalidDataException("unknown row filter " + filter),
            };
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
