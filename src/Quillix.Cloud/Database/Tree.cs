// Values of the JSON tree: parsing a written body, normalising it the way the database stores it
// (no nulls, no empty objects, arrays as index-keyed objects), navigation, ETags and the sort order.
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillix.Cloud.Database;

public static class Tree
{
    /// <summary>Parses a written body; null JSON, or a reason when the text is not JSON or breaks a key or depth rule.</summary>
    public static JsonNode? ParseBody(ReadOnlySpan<byte> utf8, int depthUsed, out string? error, bool memberPaths = false)
    {
        JsonNode? node;
        try
        {
            // Parsed a little deeper than allowed, so a too-deep body is told so rather than called unreadable.
            node = JsonNode.Parse(utf8, documentOptions: new JsonDocumentOptions { MaxDepth = 4 * DbPath.MaxDepth });
        }
        catch (JsonException)
        {
            error = "Invalid data; couldn't parse JSON object, array, or value.";
            return null;
        }
        if (memberPaths && node is JsonObject members)
        {
            // An update's member names are paths, checked by the caller; their values follow the key rules.
            foreach (var (k, v) in members)
                if (Check(v, depthUsed + (DbPath.TryParse(k, out _)?.Depth ?? 1)) is { } e)
                {
                    error = e;
                    return null;
                }
            error = null;
            return members;
        }
        error = Check(node, depthUsed);
        return error is null ? Normalize(node) : null;
    }

    private static string? Check(JsonNode? node, int depth)
    {
        if (node is JsonObject obj)
        {
            if (obj.Count > 0 && depth >= DbPath.MaxDepth) return $"Invalid data; the tree is deeper than {DbPath.MaxDepth} levels";
            foreach (var (k, v) in obj)
            {
                if (k == ".priority" || k == ".value") continue;
                if (DbPath.KeyProblem(k) is { } p) return $"Invalid data; couldn't parse key beginning at '{Shorten(k)}': {p}";
                if (Check(v, depth + 1) is { } e) return e;
            }
        }
        else if (node is JsonArray arr)
        {
            if (arr.Count > 0 && depth >= DbPath.MaxDepth) return $"Invalid data; the tree is deeper than {DbPath.MaxDepth} levels";
            foreach (var v in arr)
                if (Check(v, depth + 1) is { } e) return e;
        }
        else if (node is JsonValue val && val.GetValueKind() == JsonValueKind.Number && !double.IsFinite(Num(val)))
        {
            return "Invalid data; numbers must be finite";
        }
        return null;
    }

    private static string Shorten(string k) => k.Length > 40 ? k[..40] : k;

    /// <summary>The stored form: nulls and empty objects dropped, arrays keyed "0", "1" ..., ".value" unwrapped and ".priority" ignored.</summary>
    public static JsonNode? Normalize(JsonNode? node)
    {
        switch (node)
        {
            case null:
                return null;
            case JsonObject obj:
            {
                if (obj.TryGetPropertyValue(".value", out var wrapped)) return Normalize(wrapped?.DeepClone());
                var result = new JsonObject();
                foreach (var (k, v) in obj)
                {
                    if (k == ".priority") continue;
                    var n = Normalize(v?.DeepClone());
                    if (n is not null) result[k] = n;
                }
                return result.Count == 0 ? null : result;
            }
            case JsonArray arr:
            {
                var result = new JsonObject();
                for (var i = 0; i < arr.Count; i++)
                {
                    var n = Normalize(arr[i]?.DeepClone());
                    if (n is not null) result[i.ToString(CultureInfo.InvariantCulture)] = n;
                }
                return result.Count == 0 ? null : result;
            }
            case JsonValue v:
                return v.GetValueKind() switch
                {
                    JsonValueKind.Null => null,
                    JsonValueKind.String => JsonValue.Create(v.GetValue<string>()),
                    JsonValueKind.True => JsonValue.Create(true),
                    JsonValueKind.False => JsonValue.Create(false),
                    _ => Number(Num(v)),
                };
        }
        return null;
    }

    /// <summary>Whole numbers stay whole in the text ("12", not "12.0").</summary>
    public static JsonValue Number(double d) =>
        d == Math.Floor(d) && Math.Abs(d) < 9.007199254740992E15 ? JsonValue.Create((long)d) : JsonValue.Create(d);

    public static JsonNode? Get(JsonNode? node, DbPath rel)
    {
        foreach (var s in rel.Segments)
        {
            if (node is not JsonObject obj || !obj.TryGetPropertyValue(s, out node)) return null;
        }
        return node;
    }

    /// <summary>A copy of <paramref name="root"/> with <paramref name="value"/> at <paramref name="rel"/>, normalised (empty parents removed).</summary>
    public static JsonNode? Set(JsonNode? root, DbPath rel, JsonNode? value)
    {
        if (rel.IsRoot) return value?.DeepClone();
        var obj = root is JsonObject o ? (JsonObject)o.DeepClone() : new JsonObject();
        var key = rel.Segments[0];
        obj.TryGetPropertyValue(key, out var child);
        var replaced = Set(child, rel.Skip(1), value);
        obj.Remove(key);
        if (replaced is not null) obj[key] = replaced;
        return obj.Count == 0 ? null : obj;
    }

    /// <summary>The number a JSON number node holds, however it was made (parsed or created from a long).</summary>
    public static double Num(JsonNode node)
    {
        var v = (JsonValue)node;
        if (v.TryGetValue<double>(out var d)) return d;
        if (v.TryGetValue<long>(out var l)) return l;
        if (v.TryGetValue<int>(out var i)) return i;
        if (v.TryGetValue<decimal>(out var m)) return (double)m;
        return v.GetValue<JsonElement>().GetDouble();
    }

    public static string ToJson(JsonNode? node, bool pretty = false) =>
        node is null ? "null" : node.ToJsonString(pretty ? Indented : Compact);

    private static readonly JsonSerializerOptions Compact = new() { TypeInfoResolver = CloudJson.Default };
    private static readonly JsonSerializerOptions Indented = new() { TypeInfoResolver = CloudJson.Default, WriteIndented = true };

    /// <summary>A content hash of the value: the same value always has the same tag, whatever its key order.</summary>
    public static string ETag(JsonNode? node)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer)) WriteCanonical(w, node);
        return Convert.ToBase64String(SHA256.HashData(buffer.ToArray()))[..27].Replace('/', '_').Replace('+', '-');
    }

    private static void WriteCanonical(Utf8JsonWriter w, JsonNode? node)
    {
        if (node is JsonObject obj)
        {
            w.WriteStartObject();
            foreach (var (k, v) in obj.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WritePropertyName(k);
                WriteCanonical(w, v);
            }
            w.WriteEndObject();
        }
        else if (node is null) w.WriteNullValue();
        else node.WriteTo(w);
    }

    /// <summary>The shallow form: each child as true when it has children, else its own value.</summary>
    public static JsonNode? Shallow(JsonNode? node)
    {
        if (node is not JsonObject obj) return node?.DeepClone();
        var result = new JsonObject();
        foreach (var (k, v) in obj) result[k] = v is JsonObject ? JsonValue.Create(true) : v?.DeepClone();
        return result;
    }

    // Sort classes of the protocol's order: null first, then false, true, numbers, strings, objects.
    public const int ClassNull = 0, ClassFalse = 1, ClassTrue = 2, ClassNumber = 3, ClassString = 4, ClassObject = 5;

    public static bool IsTrue(JsonNode? node) => SortClass(node) == ClassTrue;

    public static int SortClass(JsonNode? node) => node switch
    {
        null => ClassNull,
        JsonObject => ClassObject,
        JsonArray => ClassObject,
        JsonValue v => v.GetValueKind() switch
        {
            JsonValueKind.False => ClassFalse,
            JsonValueKind.True => ClassTrue,
            JsonValueKind.Number => ClassNumber,
            JsonValueKind.String => ClassString,
            JsonValueKind.Null => ClassNull,
            _ => ClassObject,
        },
        _ => ClassObject,
    };

    public static int CompareValues(JsonNode? a, JsonNode? b)
    {
        int ca = SortClass(a), cb = SortClass(b);
        if (ca != cb) return ca.CompareTo(cb);
        return ca switch
        {
            ClassNumber => Num(a!).CompareTo(Num(b!)),
            ClassString => string.CompareOrdinal(a!.GetValue<string>(), b!.GetValue<string>()),
            _ => 0,
        };
    }

    /// <summary>Keys that read as 32-bit integers first, by number; then the rest by text.</summary>
    public static int CompareKeys(string a, string b)
    {
        bool ia = TryIntKey(a, out var na), ib = TryIntKey(b, out var nb);
        if (ia && ib) return na.CompareTo(nb);
        if (ia != ib) return ia ? -1 : 1;
        return string.CompareOrdinal(a, b);
    }

    public static bool TryIntKey(string key, out int value) =>
        int.TryParse(key, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)
        && value.ToString(CultureInfo.InvariantCulture) == key;
}
