// The local file format: one string in the binary remoting record layout (little-endian):
//   header record   0x00, root id 1, header id -1, major 1, minor 0 (four int32)
//   string record   0x06, object id 1 (int32), UTF-8 byte length (7-bit groups, low first), the bytes
//   message end     0x0B
// Written and read by hand: nothing here runs a general-purpose deserialiser over a file.
using System.Buffers.Binary;
using System.Text;

namespace JsonUtil;

public static partial class JsonUtils
{
    internal static class StringFile
    {
        /// <summary>The largest file that holds a text of <paramref name="textBytes"/> UTF-8 bytes.</summary>
        internal static long LargestFileFor(long textBytes) => HeaderLength + 1 + 4 + 5 + textBytes + 1;

        private const byte HeaderRecord = 0x00;
        private const byte StringRecord = 0x06;
        private const byte MessageEnd = 0x0B;
        private const int HeaderLength = 17;

        private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

        /// <summary>The file's bytes; throws EncoderFallbackException for text that UTF-8 cannot hold (a lone surrogate).</summary>
        internal static byte[] Encode(string text)
        {
            var count = Strict.GetByteCount(text);
            var prefix = SevenBitLength(count);
            var bytes = new byte[HeaderLength + 1 + 4 + prefix + count + 1];
            var span = bytes.AsSpan();
            span[0] = HeaderRecord;
            BinaryPrimitives.WriteInt32LittleEndian(span[1..], 1);
            BinaryPrimitives.WriteInt32LittleEndian(span[5..], -1);
            BinaryPrimitives.WriteInt32LittleEndian(span[9..], 1);
            BinaryPrimitives.WriteInt32LittleEndian(span[13..], 0);
            span[17] = StringRecord;
            BinaryPrimitives.WriteInt32LittleEndian(span[18..], 1);
            var at = 22;
            var n = (uint)count;
            while (n >= 0x80)
            {
                span[at++] = (byte)(n | 0x80);
                n >>= 7;
            }
            span[at++] = (byte)n;
            at += Strict.GetBytes(text, span[at..]);
            span[at] = MessageEnd;
            return bytes;
        }

        /// <summary>Reads the one string; every length is checked against what the file really holds.</summary>
        internal static bool TryDecode(ReadOnlySpan<byte> file, out string text, out string problem)
        {
            text = "";
            if (file.Length < HeaderLength + 1 + 4 + 1 + 1)
            {
                problem = $"is too short ({file.Length} bytes) to hold a string";
                return false;
            }
            if (file[0] != HeaderRecord
                || BinaryPrimitives.ReadInt32LittleEndian(file[1..]) != 1
                || BinaryPrimitives.ReadInt32LittleEndian(file[5..]) != -1
                || BinaryPrimitives.ReadInt32LittleEndian(file[9..]) != 1
                || BinaryPrimitives.ReadInt32LittleEndian(file[13..]) != 0)
            {
                problem = "does not begin with the serialisation header";
                return false;
            }
            if (file[17] != StringRecord || BinaryPrimitives.ReadInt32LittleEndian(file[18..]) != 1)
            {
                problem = "does not hold a string record";
                return false;
            }
            var at = 22;
            if (!TryReadLength(file, ref at, out var length))
            {
                problem = "has a damaged string length";
                return false;
            }
            // The message end must follow the string's bytes inside the file.
            if (length > file.Length - at - 1)
            {
                problem = $"claims a string of {length} bytes but holds only {Math.Max(0, file.Length - at - 1)}";
                return false;
            }
            if (file[at + length] != MessageEnd)
            {
                problem = "has no message end after the string";
                return false;
            }
            try { text = Strict.GetString(file.Slice(at, length)); }
            catch (DecoderFallbackException)
            {
                problem = "holds a string that is not UTF-8";
                return false;
            }
            problem = "";
            return true;
        }

        private static bool TryReadLength(ReadOnlySpan<byte> file, ref int at, out int length)
        {
            length = 0;
            uint value = 0;
            for (var shift = 0; shift < 35; shift += 7)
            {
                if (at >= file.Length) return false;
                var b = file[at++];
                // The fifth group may only carry the top four bits of a 32-bit length.
                if (shift == 28 && b > 0x0F) return false;
                value |= (uint)(b & 0x7F) << shift;
                if ((b & 0x80) == 0)
                {
                    if (value > int.MaxValue) return false;
                    length = (int)value;
                    return true;
                }
            }
            return false;
        }

        private static int SevenBitLength(int count)
        {
            var n = 1;
            for (var v = (uint)count; v >= 0x80; v >>= 7) n++;
            return n;
        }
    }
}
