// A small remote-settings client: one JSON object of keys fetched from a configurable address. The
// last values fetched stay in force until a refresh brings new ones; a failed refresh keeps them.
using System.Globalization;
using System.Text.Json;
using JsonUtil;
using Quillix.Engine;
using Quillix.Engine.Net;

namespace Quillix.Game;

public static class RemoteSettings
{
    public const long MaxBytes = 256 * 1024;
    public const double TimeoutSeconds = 10;
    private const string Source = "RemoteSettings";

    private static Dictionary<string, JsonElement> _values = new(StringComparer.Ordinal);
    private static WebRequestOperation? _fetch;

    /// <summary>Where the settings object is fetched (http or https); empty when there is none.</summary>
    public static string address = "";

    /// <summary>Raised on the main thread after each refresh: true when new values arrived.</summary>
    public static event Action<bool>? Completed;

    static RemoteSettings() => GameState.Register(static () =>
    {
        _values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        _fetch = null;
        address = "";
        Completed = null;
    });

    public static bool isFetching => _fetch is { isDone: false };

    /// <summary>Asks for the values now; a refresh already out is not repeated. Without an address it completes at once, with no new values.</summary>
    public static void Refresh()
    {
        if (isFetching) return;
        if (string.IsNullOrWhiteSpace(address))
        {
            Raise(false);
            return;
        }
        var request = WebRequest.Get(address.Trim());
        request.timeout = TimeoutSeconds;
        request.maxResponseBytes = MaxBytes;
        var op = _fetch = request.Send();
        op.completed += _ =>
        {
            if (!ReferenceEquals(_fetch, op)) return;
            _fetch = null;
            var ok = op.result == WebRequestResult.Success && TryLoad(op.text);
            if (!ok) Log.Warning($"[{Source}] refresh failed: {op.error ?? "the answer is not a JSON object"}");
            Raise(ok);
        };
    }

    /// <summary>Takes <paramref name="json"/> as the new set of values; false (and the old ones kept) when it is not a JSON object.</summary>
    public static bool TryLoad(string? json)
    {
        if (!ContentFiles.TryParseObject(json, out var doc)) return false;
        using (doc)
        {
            var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind != JsonValueKind.Null) values[p.Name] = p.Value.Clone();
            _values = values;
            return true;
        }
    }

    public static bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>A JSON true or false (or the text "true"/"false"); anything else gives <paramref name="fallback"/>.</summary>
    public static bool GetBool(string key, bool fallback)
    {
        if (!_values.TryGetValue(key, out var v)) return fallback;
        switch (v.ValueKind)
        {
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            case JsonValueKind.String when bool.TryParse(v.GetString(), out var b): return b;
            default:
                Amounts.Ignored(Source, key, v.GetRawText() + " is not true or false");
                return fallback;
        }
    }

    public static string GetString(string key, string fallback)
    {
        if (!_values.TryGetValue(key, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String) return v.GetString() ?? fallback;
        Amounts.Ignored(Source, key, v.GetRawText() + " is not a text");
        return fallback;
    }

    /// <summary>A number from 0 to the amount bound (fractions allowed: it is a time); anything else gives <paramref name="fallback"/>.</summary>
    public static float GetFloat(string key, float fallback)
    {
        if (!_values.TryGetValue(key, out var v)) return fallback;
        double d = 0;
        var ok = v.ValueKind switch
        {
            JsonValueKind.Number => v.TryGetDouble(out d),
            JsonValueKind.String => double.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out d),
            _ => false,
        };
        if (ok && double.IsFinite(d) && d >= 0 && d <= Amounts.Max) return (float)d;
        Amounts.Ignored(Source, key, v.GetRawText() + $" is not a number from 0 to {Amounts.Max}");
        return fallback;
    }

    private static void Raise(bool ok)
    {
        var handlers = Completed;
        if (handlers is null) return;
        try { handlers(ok); }
        catch (Exception e) { Log.Exception(e, $"[{Source}] a completion listener failed"); }
    }
}
