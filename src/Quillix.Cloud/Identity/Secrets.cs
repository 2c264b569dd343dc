// Random secrets and their stored forms: tokens are kept only as SHA-256 hashes.
using System.Security.Cryptography;
using System.Text;

namespace Quillix.Cloud.Identity;

/// <summary>
/// Makes random tokens and their stored hashes, converts bytes to and from URL-safe Base64, and
/// builds ordered 20-character keys. The token and Base64 helpers keep no state. PushKey remembers
/// its last time and last random digits for the whole process, and reads and changes them only
/// while holding PushLock.
/// </summary>
internal static class Secrets
{
    public static string NewToken(int bytes = 32) => Base64Url(RandomNumberGenerator.GetBytes(bytes));

    public static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    /// <summary>
    /// The stored text must be upper-case hex as Hash writes it, since the bytes are compared as
    /// they stand. The comparison takes the same time wherever two equally long hashes differ.
    /// </summary>
    public static bool SameHash(string token, string storedHash) =>
        CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(Hash(token)), Encoding.ASCII.GetBytes(storedHash));

    public static string Base64Url(ReadOnlySpan<byte> bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public static byte[]? FromBase64Url(string text)
    {
        var s = text.Replace('-', '+').Replace('_', '/');
        // Base64Url drops the padding, which the decoder needs: 2 characters over a multiple of
        // four get "==", 3 get "=". One left over cannot be Base64, so it gets nothing and ends as
        // null through the FormatException.
        s += (s.Length % 4) switch { 2 => "==", 3 => "=", _ => "" };
        try { return Convert.FromBase64String(s); }
        catch (FormatException) { return null; }
    }

    /// <summary>
    /// The characters stand in ASCII order, so comparing keys ordinally gives the same order as
    /// comparing the numbers they encode.
    /// </summary>
    private const string PushChars = "-0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ_abcdefghijklmnopqrstuvwxyz";
    private static readonly Lock PushLock = new();
    private static long _lastPushTime;
    private static readonly int[] LastRandom = new int[12];

    /// <summary>A 20-character key that sorts after every key made before it (time first, then a counter).</summary>
    public static string PushKey(long unixMs)
    {
        lock (PushLock)
        {
            // A repeated or earlier time keeps the last time and adds one to the 12 digits as a
            // base-64 number: trailing 63s turn to 0 and the digit before them goes up, so 5, 63
            // becomes 6, 0.
            if (unixMs <= _lastPushTime)
            {
                unixMs = _lastPushTime;
                int i;
                for (i = 11; i >= 0 && LastRandom[i] == 63; i--) LastRandom[i] = 0;
                if (i >= 0) LastRandom[i]++;
            }
            else
            {
                for (var i = 0; i < 12; i++) LastRandom[i] = RandomNumberGenerator.GetInt32(64);
            }
            _lastPushTime = unixMs;
            var chars = new char[20];
            var t = unixMs;
            // Fills the first 8 characters from the right, lowest digit first, so the most
            // significant one leads and time decides the order before the random part.
            for (var i = 7; i >= 0; i--)
            {
                chars[i] = PushChars[(int)(t % 64)];
                t /= 64;
            }
            for (var i = 0; i < 12; i++) chars[8 + i] = PushChars[LastRandom[i]];
            return new string(chars);
        }
    }
}
