// The game configuration file and its reader. Every member is nullable: null means absent or not
// within bounds, and only the members that are there replace a constant. One bad value never costs
// the others.
using System.Text.Json;
using JsonUtil;

namespace Quillix.Game;

public sealed class RootConfig
{
    /// <summary>
    /// Stays null when the key is absent or holds something other than an object; TryParse still
    /// answers true then, so callers check this as well as the result.
    /// </summary>
    public GameConfig? game_config;

    /// <summary>
    /// Reads <paramref name="text"/>; false when it is not a JSON object. Members out of bounds are
    /// left null and logged.
    /// </summary>
    public static bool TryParse(string? text, out RootConfig config)
    {
        // Assigned before parsing so that a false result still hands back an empty configuration
        // instead of null.
        config = new RootConfig();
        if (!ContentFiles.TryParseObject(text, out var doc)) return false;
        // The readers hold elements of this document, which are unusable once it is disposed, so
        // everything has to be read into plain values inside this block.
        using (doc)
        {
            if (doc.RootElement.TryGetProperty("game_config", out var game) && game.ValueKind == JsonValueKind.Object)
                config.game_config = GameConfig.Read(new Reader(game, "game_config"));
            return true;
        }
    }
}

public sealed class GameConfig
{
    public string? androidPackageID;
    public string? iosPackageID;
    public int? free_spin;
    public int? gain_spin_with_interval;
    public int? gain_spin_with_videoads;
    public Notification? notification_config;
    public Coins? coin_offers_config;
    public Season_Missions[]? season_missions_config;
    public string? privacy_policy;

    /// <summary>
    /// Each nested section is read only if r.Object returns a reader; a missing or refused section
    /// becomes null while its neighbours are still read. Only free_spin accepts 0 here, the other
    /// amounts start at 1.
    /// </summary>
    internal static GameConfig Read(Reader r) => new()
    {
        androidPackageID = r.Text("androidPackageID"),
        iosPackageID = r.Text("iosPackageID"),
        free_spin = r.Amount("free_spin", min: 0),
        gain_spin_with_interval = r.Amount("gain_spin_with_interval"),
        gain_spin_with_videoads = r.Amount("gain_spin_with_videoads"),
        notification_config = r.Object("notification_config") is { } n ? Notification.Read(n) : null,
        coin_offers_config = r.Object("coin_offers_config") is { } c ? Coins.Read(c) : null,
        season_missions_config = r.SeasonMissions("season_missions_config"),
        privacy_policy = r.Text("privacy_policy"),
    };
}

public sealed class Notification
{
    public int? spin_interval;
    public int? daily_puzzle_interval;
    public double[]? daily_reward_notification_interval;
    public double[]? common_notification_interval;
    public string[]? daily_reward_msg;
    public string[]? spin_msg;
    public string[]? common_msg;
    public string[]? seasonal_challenge;
    public string[]? quit_mission;

    internal static Notification Read(Reader r) => new()
    {
        spin_interval = r.Amount("spin_interval"),
        daily_puzzle_interval = r.Amount("daily_puzzle_interval"),
        daily_reward_notification_interval = r.Delays("daily_reward_notification_interval"),
        common_notification_interval = r.Delays("common_notification_interval"),
        daily_reward_msg = r.Texts("daily_reward_msg"),
        spin_msg = r.Texts("spin_msg"),
        common_msg = r.Texts("common_msg"),
        seasonal_challenge = r.Texts("seasonal_challenge"),
        quit_mission = r.Texts("quit_mission"),
    };
}

public sealed class Coins
{
    public int? beginner_pack_coins_limit;
    public int? hint_cost_coin;
    public int? puzzle_cleared;
    public int? level_cleared;
    public int? category_cleared;
    public int? skip_challenge;
    public int? purchase_live_cost;
    public int? installed_app1_coin;
    public int? installed_app2_coin;
    public int? video_ads_coins;
    public string[]? daily_puzzle_gifts;

    /// <summary>
    /// A beginner_pack_coins_limit of 0 is kept, whereas a hint_cost_coin of 0 is refused, logged
    /// and left null.
    /// </summary>
    internal static Coins Read(Reader r) => new()
    {
        beginner_pack_coins_limit = r.Amount("beginner_pack_coins_limit", min: 0),
        hint_cost_coin = r.Amount("hint_cost_coin"),
        puzzle_cleared = r.Amount("puzzle_cleared"),
        level_cleared = r.Amount("level_cleared"),
        category_cleared = r.Amount("category_cleared"),
        skip_challenge = r.Amount("skip_challenge"),
        purchase_live_cost = r.Amount("purchase_live_cost"),
        installed_app1_coin = r.Amount("installed_app1_coin"),
        installed_app2_coin = r.Amount("installed_app2_coin"),
        video_ads_coins = r.Amount("video_ads_coins"),
        daily_puzzle_gifts = r.Gifts("daily_puzzle_gifts"),
    };
}

/// <summary>Reads one JSON object's members with the configuration's bounds; each refusal is logged.</summary>
internal readonly struct Reader(JsonElement obj, string path)
{
    private const string Source = "Config";

    /// <summary>
    /// An explicit JSON null counts as absent, so the callers return null for it without logging a
    /// refusal.
    /// </summary>
    private bool TryGet(string key, out JsonElement value)
    {
        value = default;
        return obj.TryGetProperty(key, out value) && value.ValueKind != JsonValueKind.Null;
    }

    /// <summary>
    /// Builds the dotted name used in the log, such as
    /// "game_config.coin_offers_config.hint_cost_coin".
    /// </summary>
    private string At(string key) => path + "." + key;

    /// <summary>
    /// Tells a refused member from an absent one, which Amount alone cannot, since it returns null
    /// for both.
    /// </summary>
    public bool Has(string key) => TryGet(key, out _);

    public Reader? Object(string key)
    {
        if (!TryGet(key, out var v)) return null;
        if (v.ValueKind == JsonValueKind.Object) return new Reader(v, At(key));
        Amounts.Ignored(Source, At(key), "not an object");
        return null;
    }

    /// <summary>Prices, rewards and waits are at least 1 unless <paramref name="min"/> says 0 is a real value.</summary>
    public int? Amount(string key, int min = 1)
    {
        if (!TryGet(key, out var v)) return null;
        if (Amounts.TryRead(v, out var n) && n >= min) return n;
        Amounts.Ignored(Source, At(key), $"{v.GetRawText()} is not a whole number from {min} to {Amounts.Max}");
        return null;
    }

    public string? Text(string key)
    {
        if (!TryGet(key, out var v)) return null;
        // The text is returned as written, neither trimmed nor shortened, unlike the entries of
        // Texts.
        if (v.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(v.GetString())) return v.GetString();
        Amounts.Ignored(Source, At(key), "not a text");
        return null;
    }

    /// <summary>A non-empty array of non-blank texts; one bad entry refuses the whole array.</summary>
    public string[]? Texts(string key) => Array(key, static (JsonElement e, out string s) =>
    {
        // An entry that is not a string becomes empty and so fails the blank check below, which
        // looks at the text after Cut.
        s = ShownText.Cut(e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : "", ShownText.MaxMessage);
        return !string.IsNullOrWhiteSpace(s);
    });

    /// <summary>Reminder delays in minutes: fractions allowed, above 0, at most the amount bound.</summary>
    public double[]? Delays(string key) => Array(key, static (JsonElement e, out double d) =>
    {
        // The out value must be set even when the checks below stop before TryGetDouble.
        d = 0;
        // The kind is tested first because TryGetDouble throws on anything but a number. A delay
        // of 0.5 passes; 0 and -1 are refused.
        return e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out d) && double.IsFinite(d) && d > 0 && d <= Amounts.Max;
    });

    /// <summary>
    /// GiftText.TryParse only judges the entry; the text itself is stored, not the parsed gift.
    /// </summary>
    public string[]? Gifts(string key) => Array(key, static (JsonElement e, out string s) =>
    {
        s = e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : "";
        return GiftText.TryParse(s, out _);
    });

    /// <summary>Read by position (weekend first, month end second), so one bad entry refuses the array.</summary>
    public Season_Missions[]? SeasonMissions(string key)
    {
        // Copied to a local because a lambda inside a struct cannot use the struct's own members
        // or constructor parameters.
        var at = At(key);
        return Array(key, (JsonElement e, out Season_Missions m) =>
        {
            m = new Season_Missions();
            if (e.ValueKind != JsonValueKind.Object) return false;
            var r = new Reader(e, at);
            // Both are required. A bad target ends the test before coins is read, so only the
            // target is logged by name, followed by the entry's own refusal from Array.
            if (r.Amount("target") is not { } target || r.Amount("coins") is not { } coins) return false;
            var day = r.Amount("day", min: 0);
            // An absent day is fine and becomes 0, but one that is present must be 0 to 31: 32
            // fails the range, and -1 fails because Amount has already turned it into null. In the
            // second mission, getSeasonMissionIndex takes day as the length of the month-end
            // window: 3 in a 30-day month covers the 28th to the 30th, and 0 gives no window.
            if (r.Has("day") && day is not (>= 0 and <= 31)) return false;
            // The three texts are optional: a missing, blank or wrongly typed one becomes empty
            // without refusing the mission.
            m.id = r.Text("id") ?? "";
            m.name = r.Text("name") ?? "";
            m.msg = r.Text("msg") ?? "";
            m.day = day ?? 0;
            m.target = target;
            m.coins = coins;
            return true;
        });
    }

    /// <summary>
    /// A delegate of its own because Func cannot carry an out parameter. When it answers false the
    /// value is ignored.
    /// </summary>
    private delegate bool Entry<T>(JsonElement e, out T value);

    /// <summary>
    /// Shared by all the array readers: the result is null or has at least one entry, with the
    /// order and count of the JSON array, so positions can be relied on.
    /// </summary>
    private T[]? Array<T>(string key, Entry<T> entry)
    {
        if (!TryGet(key, out var v)) return null;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() == 0)
        {
            Amounts.Ignored(Source, At(key), "not a non-empty array");
            return null;
        }
        var list = new List<T>(v.GetArrayLength());
        var i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (!entry(e, out var value))
            {
                // The index counts from 0, so "entry 2" is the third. Entries already collected
                // are dropped with the list.
                Amounts.Ignored(Source, At(key), $"entry {i} ({e.GetRawText()}) is out of bounds");
                return null;
            }
            list.Add(value);
            i++;
        }
        return list.ToArray();
    }
}
