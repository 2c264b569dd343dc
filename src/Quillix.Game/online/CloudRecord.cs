// A cloud progress record is outside input: the whole record is converted and checked before any of it
// reaches the local store, and one field that does not fit refuses the record.
using System.Text.Json.Nodes;

namespace Quillix.Game.Online;

public static class CloudRecord
{
    public const int MaxAmount = CUtils.MaxOutsideAmount;
    /// <summary>Names, ids, mail addresses and times.</summary>
    public const int MaxShortText = 256;
    /// <summary>Our statistics and the solved daily puzzles, which grow with play.</summary>
    public const int MaxLongText = 64 * 1024;

    /// <summary>Fields that name the account: a restore never takes them from the record.</summary>
    public static readonly IReadOnlySet<string> IdentityFields = new HashSet<string>(StringComparer.Ordinal) { "18|p", "18|fi", "18|m", "18|um" };

    private static readonly IReadOnlySet<string> LongTextFields = new HashSet<string>(StringComparer.Ordinal) { "18|qxs", "18|sdw" };

    /// <summary>Whole numbers that may be -1 (a "none yet" default).</summary>
    private static readonly IReadOnlySet<string> MayBeMinusOne = new HashSet<string>(StringComparer.Ordinal) { "9|udp", "9|ldn" };

    /// <summary>
    /// The mapped fields of <paramref name="record"/> as local values (bool, int, string) by cloud key, or
    /// false with the first field that does not fit. Keys outside the layout are left out.
    /// </summary>
    public static bool TryConvert(JsonObject record, out Dictionary<string, object> values, out string problem)
    {
        values = new Dictionary<string, object>(StringComparer.Ordinal);
        problem = "";
        foreach (var (key, node) in record)
        {
            if (!UserController.map_server_to_local.ContainsKey(key) || !UserController.TryGetTypeCode(key, out var code)) continue;
            object? value = code switch
            {
                UserController.TypeCodeBool => ReadBool(node),
                UserController.TypeCodeInt => ReadInt(key, node),
                UserController.TypeCodeText => ReadText(key, node),
                _ => null,
            };
            if (value is null)
            {
                problem = $"field '{key}' does not fit its type or range";
                values.Clear();
                return false;
            }
            values[key] = value;
        }
        return true;
    }

    private static object? ReadBool(JsonNode? node)
    {
        if (node is not JsonValue v) return null;
        if (v.TryGetValue<bool>(out var b)) return b;
        if (v.TryGetValue<string>(out var s))
        {
            if (string.Equals(s, "True", StringComparison.OrdinalIgnoreCase)) return true;
            if (string.Equals(s, "False", StringComparison.OrdinalIgnoreCase)) return false;
        }
        return null;
    }

    private static object? ReadInt(string key, JsonNode? node)
    {
        if (!FirebaseRemoteDB.TryReadInt(node, out var n)) return null;
        var least = MayBeMinusOne.Contains(key) ? -1 : 0;
        return n < least || n > MaxAmount ? null : n;
    }

    private static object? ReadText(string key, JsonNode? node)
    {
        if (node is not JsonValue v || !v.TryGetValue<string>(out var s)) return null;
        var max = LongTextFields.Contains(key) ? MaxLongText : MaxShortText;
        if (s.Length > max) return null;
        foreach (var c in s)
            if (char.IsControl(c)) return null;
        return s;
    }
}
