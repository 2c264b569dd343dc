// The database's order of query children, which its answers do not promise to keep: by a child's value
// (missing first, then false, true, numbers, texts, objects), ties by key (32-bit integer keys first).
using System.Globalization;
using System.Text.Json.Nodes;

namespace Firebase.Leaderboard;

internal static class BoardOrder
{
    public static List<KeyValuePair<string, JsonNode?>> ByChild(JsonObject children, string child)
    {
        var list = children.ToList();
        list.Sort((a, b) =>
        {
            var byValue = CompareValues((a.Value as JsonObject)?[child], (b.Value as JsonObject)?[child]);
            return byValue != 0 ? byValue : CompareKeys(a.Key, b.Key);
        });
        return list;
    }

    /// <summary>A JSON number (or numeric text) that is a whole 64-bit number.</summary>
    public static long? WholeNumber(JsonNode? node)
    {
        if (node is not JsonValue v) return null;
        if (v.TryGetValue<long>(out var l)) return l;
        if (v.TryGetValue<double>(out var d) && d == Math.Floor(d) && d is >= long.MinValue and < long.MaxValue) return (long)d;
        return v.TryGetValue<string>(out var s) && long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out l) ? l : null;
    }

    private static int CompareValues(JsonNode? a, JsonNode? b)
    {
        var (ca, cb) = (Class(a), Class(b));
        if (ca != cb) return ca.CompareTo(cb);
        return ca switch
        {
            3 => a!.GetValue<double>().CompareTo(b!.GetValue<double>()),
            4 => string.CompareOrdinal(a!.GetValue<string>(), b!.GetValue<string>()),
            _ => 0,
        };
    }

    private static int Class(JsonNode? n) => n switch
    {
        null => 0,
        JsonValue v when v.TryGetValue<bool>(out var b) => b ? 2 : 1,
        JsonValue v when v.TryGetValue<double>(out _) => 3,
        JsonValue v when v.TryGetValue<string>(out _) => 4,
        _ => 5,
    };

    private static int CompareKeys(string a, string b)
    {
        var ai = int.TryParse(a, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var x);
        var bi = int.TryParse(b, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var y);
        if (ai && bi) return x.CompareTo(y);
        if (ai != bi) return ai ? -1 : 1;
        return string.CompareOrdinal(a, b);
    }
}
