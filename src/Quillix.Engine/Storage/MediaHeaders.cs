// Just enough of the PNG, JPEG and WAV layouts to learn an image's size and a sound's length
// without decoding either.
using System.Buffers.Binary;

namespace Quillix.Engine;

/// <summary>
/// Learns an image's pixel size or a sound's duration from the leading headers, leaving pixels and
/// samples undecoded. ImageHeaders checks PNG's fixed layout in one 24-byte read and walks JPEG
/// segments until one holds the size. WavHeader walks RIFF chunks up to the data chunk and borrows
/// ImageHeaders.Skip to step over the rest. The stream readers go forward from the current position
/// and do not rewind, so a caller that reads on must reposition the stream. Malformed or truncated
/// input gives false, while exceptions thrown by the stream itself pass through.
/// </summary>
internal static class ImageHeaders
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Reads the size from the IHDR chunk, which a valid PNG always has first.</summary>
    public static bool TryReadPngSize(ReadOnlySpan<byte> head, out int width, out int height)
    {
        width = height = 0;
        // 24 bytes cover the signature (8), chunk length (4), chunk type (4), width (4) and height
        // (4), so the fixed offsets below stay in range.
        if (head.Length < 24 || !head[..8].SequenceEqual(PngSignature)) return false;
        if (BinaryPrimitives.ReadUInt32BigEndian(head[8..]) != 13 || !head.Slice(12, 4).SequenceEqual("IHDR"u8)) return false;
        var w = BinaryPrimitives.ReadUInt32BigEndian(head[16..]);
        var h = BinaryPrimitives.ReadUInt32BigEndian(head[20..]);
        // The fields are unsigned, so anything above int.MaxValue is refused before the casts
        // could turn it negative.
        if (w == 0 || h == 0 || w > int.MaxValue || h > int.MaxValue) return false;
        width = (int)w;
        height = (int)h;
        return true;
    }

    public static bool TryReadPngSize(Stream s, out int width, out int height)
    {
        Span<byte> head = stackalloc byte[24];
        // A stream shorter than 24 bytes gives a shorter slice, which the span overload rejects by
        // its length check.
        var n = s.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        return TryReadPngSize(head[..n], out width, out height);
    }

    /// <summary>Walks the JPEG markers up to the first start-of-frame, which holds the size.</summary>
    public static bool TryReadJpegSize(Stream s, out int width, out int height)
    {
        width = height = 0;
        if (s.ReadByte() != 0xFF || s.ReadByte() != 0xD8) return false;
        Span<byte> buf = stackalloc byte[5];
        while (true)
        {
            var b = s.ReadByte();
            if (b < 0) return false;
            if (b != 0xFF) continue;
            int marker;
            // A marker may be padded with extra 0xFF bytes, so the first other byte is its code:
            // FF FF C0 reads as marker C0.
            do marker = s.ReadByte(); while (marker == 0xFF);
            if (marker < 0) return false;
            if (marker is 0x00 or 0x01 or 0xD8 or (>= 0xD0 and <= 0xD7)) continue; // no length follows
            if (marker is 0xD9 or 0xDA) return false; // end of image or scan data before any frame
            if (s.ReadAtLeast(buf[..2], 2, throwOnEndOfStream: false) < 2) return false;
            var len = BinaryPrimitives.ReadUInt16BigEndian(buf);
            if (len < 2) return false;
            // C4, C8 and CC fall inside the frame range but are not frame headers, so they are
            // skipped like other segments.
            var isFrame = marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC);
            if (isFrame)
            {
                // The length counts its own two bytes, so 7 is the least that holds the five read
                // here: precision, then height, then width.
                if (len < 7 || s.ReadAtLeast(buf, 5, throwOnEndOfStream: false) < 5) return false;
                height = BinaryPrimitives.ReadUInt16BigEndian(buf[1..]);
                width = BinaryPrimitives.ReadUInt16BigEndian(buf[3..]);
                return width > 0 && height > 0;
            }
            if (!Skip(s, len - 2)) return false;
        }
    }

    internal static bool Skip(Stream s, long count)
    {
        if (s.CanSeek)
        {
            // Seeking past the end of a file can succeed, so a truncated segment has to be caught
            // by comparing with the length.
            if (s.Position + count > s.Length) return false;
            s.Seek(count, SeekOrigin.Current);
            return true;
        }
        Span<byte> sink = stackalloc byte[256];
        while (count > 0)
        {
            // Without seeking, the bytes are read and dropped in blocks: a count of 600 takes at
            // least three reads, of up to 256, 256 and 88 bytes.
            var n = s.Read(sink[..(int)Math.Min(count, sink.Length)]);
            if (n <= 0) return false;
            count -= n;
        }
        return true;
    }
}

internal static class WavHeader
{
    public readonly record struct Info(float Length, int Channels, int Frequency);

    /// <summary>Reads the format chunk and the size of the data chunk of a RIFF/WAVE stream.</summary>
    public static bool TryRead(Stream s, out Info info)
    {
        info = default;
        Span<byte> h = stackalloc byte[16];
        if (s.ReadAtLeast(h[..12], 12, throwOnEndOfStream: false) < 12) return false;
        if (!h[..4].SequenceEqual("RIFF"u8) || !h.Slice(8, 4).SequenceEqual("WAVE"u8)) return false;
        int channels = 0, rate = 0;
        long byteRate = 0;
        var haveFormat = false;
        while (true)
        {
            if (s.ReadAtLeast(h[..8], 8, throwOnEndOfStream: false) < 8) return false;
            var id = h[..4];
            // Held as a long so that adding the pad byte to a size near the 32-bit maximum cannot
            // overflow.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(h[4..]);
            if (id.SequenceEqual("fmt "u8))
            {
                // This read overwrites the buffer that id points into, so id must not be tested
                // again after it.
                if (size < 16 || s.ReadAtLeast(h, 16, throwOnEndOfStream: false) < 16) return false;
                channels = BinaryPrimitives.ReadUInt16LittleEndian(h[2..]);
                rate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(h[4..]));
                byteRate = BinaryPrimitives.ReadUInt32LittleEndian(h[8..]);
                haveFormat = true;
                // Chunks are padded to an even length: a size of 17 leaves one extra byte plus one
                // pad byte to skip.
                if (!ImageHeaders.Skip(s, size - 16 + (size & 1))) return false;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat || byteRate == 0) return false;
                // A writer that never finished may leave the size at its maximum: trust the file's end.
                if (s.CanSeek) size = Math.Min(size, s.Length - s.Position);
                // Duration is bytes over bytes per second: 352800 bytes at 176400 a second give 2
                // seconds.
                info = new Info((float)((double)size / byteRate), channels, rate);
                return true;
            }
            else if (!ImageHeaders.Skip(s, size + (size & 1))) return false;
        }
    }
}
