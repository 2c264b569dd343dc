/*
 * Checks the saving of text under a plain key and the digests made from stored records. SaveJson
 * and LoadJsonData work on a real file below SavePath, which the first test also reads and alters
 * directly. The alias is needed because, inside this namespace, the name Utilities would mean the
 * namespace and not the class.
 */
using Store = Quillix.Game.Utilities;

namespace Quillix.Game.Tests.Utilities;

public sealed class SerializationTests : GameTest
{
    [Theory]
    [InlineData(ESaveTypes.Readable)]
    [InlineData(ESaveTypes.Unreadable)]
    public void Saved_text_comes_back_and_an_edited_file_is_refused(ESaveTypes type)
    {
        // The letters outside ASCII would come back changed if writing and reading used different
        // encodings.
        const string json = "{\"a\":1,\"ü\":\"✓\"}";
        Assert.True(Store.SaveJson(json, "cache", type));
        Assert.Equal(json, Store.LoadJsonData("cache", type));
        var path = Path.Combine(Store.SavePath, "cache.json");
        Assert.Equal(type == ESaveTypes.Readable, File.ReadAllText(path).Contains("\"a\":1", StringComparison.Ordinal));

        var bytes = File.ReadAllBytes(path);
        // One flipped bit keeps the file's length, so the refusal must come from a check of the
        // content. Loading then gives null, as it does for a missing file.
        bytes[^3] ^= 0x01;
        File.WriteAllBytes(path, bytes);
        Assert.Null(Store.LoadJsonData("cache", type));
        Assert.Null(Store.LoadJsonData("missing", type));
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("")]
    public void A_key_that_is_not_a_plain_name_is_refused(string key)
    {
        // A refused key is reported by false or null and not by an exception.
        Assert.False(Store.SaveJson("x", key));
        Assert.Null(Store.LoadJsonData(key));
    }

    [Fact]
    public void Fingerprints_are_stable_digests_of_the_stored_record()
    {
        var md5 = Store.GetMD5CheckSum("abc");
        Assert.Matches("^[0-9A-F]{32}$", md5);
        // The digest covers the bytes of the serialized record, not the bare characters of the
        // string.
        Assert.Equal(Convert.ToHexString(System.Security.Cryptography.MD5.HashData(Store.ObjectToByteArray("abc")!)), md5);
        var id = Store.GenerateUniqueId("abc");
        // The id is a decimal number that fits into 48 bits, so it is below 281474976710656.
        Assert.True(ulong.Parse(id, System.Globalization.CultureInfo.InvariantCulture) < 1UL << 48);
        Assert.Equal(id, Store.GenerateUniqueId("abc"));
        Assert.NotEqual(id, Store.GenerateUniqueId("abd"));
        Assert.Equal("abc", Store.ByteArrayToObject(Store.ObjectToByteArray("abc")));
        Assert.Null(Store.ObjectToByteArray(null));
        Assert.Throws<NotSupportedException>(() => Store.ObjectToByteArray(42));
    }
}
