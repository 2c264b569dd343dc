// Small, valid media files made in the test, so no binary fixtures are checked in.
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Quillix.Engine.Tests.Storage;

internal static class Media
{
    /// <summary>A real PNG of one solid colour: signature, IHDR, one zlib IDAT, IEND, with CRCs.</summary>
    public static byte[] Png(int width, int height)
    {
        using var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; // bit depth
        ihdr[9] = 6; // RGBA
        Chunk(ms, "IHDR", ihdr);
        var raw = new byte[height * (1 + width * 4)];
        for (var i = 0; i < raw.Length; i++) raw[i] = i % (1 + width * 4) == 0 ? (byte)0 : (byte)0x80;
        using var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(raw);
        Chunk(ms, "IDAT", z.ToArray());
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    /// <summary>Only the markers up to the frame header; enough for a size, not for a picture.</summary>
    public static byte[] JpegHeader(int width, int height)
    {
        var b = new List<byte> { 0xFF, 0xD8 };
        b.AddRange([0xFF, 0xE0, 0x00, 0x10, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0]);
        b.AddRange([0xFF, 0xC4, 0x00, 0x04, 0x00, 0x00]); // a table that must not be read as a frame
        b.AddRange([0xFF, 0xC0, 0x00, 0x11, 8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 3]);
        b.AddRange(new byte[9]);
        b.AddRange([0xFF, 0xD9]);
        return b.ToArray();
    }

    /// <summary>A PCM WAV of silence; <paramref name="extraChunk"/> goes between the format and the data.</summary>
    public static byte[] Wav(int rate, short channels, short bits, double seconds, byte[]? extraChunk = null, uint? dataSizeField = null)
    {
        var blockAlign = channels * bits / 8;
        var dataSize = (int)(rate * seconds) * blockAlign;
        using var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        w.Write(0);
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        w.Write(Encoding.ASCII.GetBytes("fmt "));
        w.Write(16);
        w.Write((short)1);
        w.Write(channels);
        w.Write(rate);
        w.Write(rate * blockAlign);
        w.Write((short)blockAlign);
        w.Write(bits);
        if (extraChunk is not null) w.Write(extraChunk);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(dataSizeField ?? (uint)dataSize);
        w.Write(new byte[dataSize]);
        w.Flush();
        var bytes = ms.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    /// <summary>A RIFF chunk with an odd size, so its pad byte must be skipped.</summary>
    public static byte[] OddChunk()
    {
        var c = new List<byte>();
        c.AddRange(Encoding.ASCII.GetBytes("LIST"));
        c.AddRange(BitConverter.GetBytes(5));
        c.AddRange(Encoding.ASCII.GetBytes("INFOx"));
        c.Add(0); // pad
        return c.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> n = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(n, data.Length);
        s.Write(n);
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(n, Crc32(typed));
        s.Write(n);
    }

    private static uint Crc32(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
