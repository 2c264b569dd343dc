// Serialisation helpers: the binary string record of the local files, fingerprints, and a small
// text-file store whose files are checked against a fingerprint kept in the encrypted store.
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using JsonUtil;
using Quillix.Engine;

namespace Quillix.Game;

public enum ESaveTypes
{
    Readable = 0,
    Unreadable = 1,
}

public static class Utilities
{
    public const string FingerprintSuffix = "MD5";

    public static string SavePath => Path.Combine(Application.persistentDataPath, "PersistData");

    /// <summary>
    /// The value in the binary record layout of the local files. Only texts are ever stored this way,
    /// so only texts are written; anything else is refused rather than run through a general serialiser.
    /// </summary>
    public static byte[]? ObjectToByteArray(object? value) => value switch
    {
        null => null,
        string text => JsonUtils.StringFile.Encode(text),
        _ => throw new NotSupportedException("Only texts are serialised, not " + value.GetType().Name),
    };

    /// <summary>The text held in <paramref name="bytes"/>; none for none or for bytes that are not one string record.</summary>
    public static object? ByteArrayToObject(byte[]? bytes)
    {
        if (bytes is null) return null;
        if (JsonUtils.StringFile.TryDecode(bytes, out var text, out var problem)) return text;
        Log.Warning("[Utilities] Not a stored text: " + problem);
        return null;
    }

    /// <summary>The first 48 bits of the SHA-256 of the serialised value, big-endian, in decimal.</summary>
    public static string GenerateUniqueId(object value)
    {
        var hash = SHA256.HashData(ObjectToByteArray(value) ?? []);
        ulong id = 0;
        for (var i = 0; i < 6; i++) id = (id << 8) | hash[i];
        return id.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>MD5 of the serialised value, upper-case hexadecimal.</summary>
    public static string GetMD5CheckSum(object value) => Convert.ToHexString(MD5.HashData(ObjectToByteArray(value) ?? []));

    public static int ToInt(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>Writes <paramref name="text"/> to folder/key+extension and records its fingerprint.</summary>
    public static bool SaveJson(string text, string key, ESaveTypes saveType = ESaveTypes.Readable, string? folder = null, string extension = ".json")
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!TryFilePath(key, folder, extension, out var path)) return false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Unreadable: the text's record in Base64, and that Base64 text's record is the file.
            var sealedText = saveType == ESaveTypes.Unreadable ? Convert.ToBase64String(ObjectToByteArray(text)!) : text;
            var bytes = saveType == ESaveTypes.Unreadable ? ObjectToByteArray(sealedText)! : Utf8.GetBytes(text);
            var temp = path + ".tmp";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
            EncryptedPrefs.SetString(key + FingerprintSuffix, Fingerprint(sealedText));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EncoderFallbackException)
        {
            Log.Exception(e, "[Utilities] SaveJson failed for " + key);
            return false;
        }
    }

    /// <summary>The stored text; none when missing, unreadable or changed since it was written.</summary>
    public static string? LoadJsonData(string key, ESaveTypes saveType = ESaveTypes.Readable, string? folder = null, string extension = ".json")
    {
        if (!TryFilePath(key, folder, extension, out var path) || !File.Exists(path)) return null;
        string? sealedText;
        try
        {
            var bytes = File.ReadAllBytes(path);
            sealedText = saveType == ESaveTypes.Unreadable ? ByteArrayToObject(bytes) as string : Utf8Strict.GetString(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            Log.Exception(e, "[Utilities] LoadJsonData failed for " + key);
            return null;
        }
        if (sealedText is null
            || !string.Equals(EncryptedPrefs.GetString(key + FingerprintSuffix, ""), Fingerprint(sealedText), StringComparison.Ordinal))
        {
            Log.Warning("[Utilities] " + key + " does not match its fingerprint; ignored");
            return null;
        }
        return saveType == ESaveTypes.Unreadable ? Reveal(sealedText) : sealedText;
    }

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private static readonly UTF8Encoding Utf8Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static string Fingerprint(string content) => GenerateUniqueId(GetMD5CheckSum(content));

    private static string? Reveal(string base64)
    {
        try
        {
            return ByteArrayToObject(Convert.FromBase64String(base64)) as string;
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>A key is one plain file name: separators, "..", and rooted names are refused.</summary>
    private static bool TryFilePath(string key, string? folder, string extension, out string path)
    {
        path = "";
        var name = key + (extension ?? "");
        if (string.IsNullOrWhiteSpace(key) || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0
            || name.Contains('/') || name.Contains('\\') || key is "." or "..")
        {
            Log.Error("[Utilities] Refused store key '" + key + "'");
            return false;
        }
        path = Path.Combine(folder ?? SavePath, name);
        return true;
    }
}
