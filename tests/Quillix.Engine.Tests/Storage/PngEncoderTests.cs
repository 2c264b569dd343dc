/*
 * Checks PngEncoder.Encode by locating and inflating the IDAT chunk of its output, and checks that
 * sizes which do not fit are refused.
 */
using System.IO.Compression;

namespace Quillix.Engine.Tests.Storage;

public sealed class PngEncoderTests
{
    [Fact]
    public void An_encoded_picture_reads_back_with_its_size_and_pixels()
    {
        byte[] rgba = [255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 0, 10, 20, 30, 40, 50, 60, 70, 80, 90, 100, 110, 120];
        var png = PngEncoder.Encode(3, 2, rgba);
        var sprite = Sprite.FromPng(png);
        Assert.Equal((3, 2), (sprite.width, sprite.height));
        // IDAT holds one filter byte per row before the row's pixels.
        var idatAt = IndexOf(png, "IDAT"u8) + 4;
        // A chunk is a four-byte big-endian length, then the type, then the data. As idatAt is
        // just past the type, the length starts eight bytes back.
        var length = (png[idatAt - 8] << 24) | (png[idatAt - 7] << 16) | (png[idatAt - 6] << 8) | png[idatAt - 5];
        using var z = new ZLibStream(new MemoryStream(png, idatAt, length), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        // Each row is 3 * 4 = 12 bytes after a zero filter byte, 26 bytes in total.
        Assert.Equal([0, .. rgba[..12], 0, .. rgba[12..]], raw.ToArray());
    }

    [Fact]
    public void Wrong_sizes_are_refused()
    {
        // A 2 by 2 picture needs 16 bytes, so 15 is one short.
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(2, 2, new byte[15]));
        Assert.Throws<ArgumentOutOfRangeException>(() => PngEncoder.Encode(0, 2, []));
    }

    private static int IndexOf(byte[] data, ReadOnlySpan<byte> what) => data.AsSpan().IndexOf(what);
}
