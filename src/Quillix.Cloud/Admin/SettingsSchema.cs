// The remote-settings keys the game reads, each with the JSON type (and range) it can use. A key the game
// does not read yet may hold any JSON value, so a new key can be set before the game that reads it ships.
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillix.Game;

namespace Quillix.Cloud.Admin;

/// <summary>
/// Decides whether a remote setting may be stored. Problem checks the key's length, looks the key
/// up in Known and tests the value's JSON type against the Kind listed there; it returns null for
/// an acceptable value and otherwise a sentence for the admin. RemoteSettings calls it for the keys
/// of a body before writing. Adding an entry to Known is what turns checking on for a key.
/// </summary>
internal static class SettingsSchema
{
    public enum Kind { Switch, Seconds, Text, WebAddress, GiftText }

    public sealed record Setting(string Key, Kind Kind, string Help);

    public const double MaxSeconds = 3600;
    public const int MaxText = 256;

    public static readonly IReadOnlyList<Setting> Known =
    [
        new(Const.DBTag, Kind.Switch, "the cloud save"),
        new(Const.LBTag, Kind.Switch, "the leaderboard"),
        new(Const.LBUITag, Kind.Switch, "the leaderboard's screen"),
        new(Const.FBTag, Kind.Switch, "sign-in with the provider"),
        new(Const.SeasonMissionTag, Kind.Switch, "the seasonal challenge"),
        new(Const.Christmas_Effect, Kind.Switch, "the snow effect"),
        new(Const.PromoteTag, Kind.Switch, "promoting the app"),
        new(Const.WordnikTag, Kind.Switch, "word definitions"),
        new(Const.AppsFlyerTag, Kind.Switch, "the attribution stream"),
        new(Const.AdFlag, Kind.Switch, "interstitial ads"),
        new(Const.AdInitShowRateTag, Kind.Switch, "the first interstitial's show rate"),
        new(Const.AdexTag, Kind.Switch, "the second ad network"),
        new(Const.PromoAdTag, Kind.Switch, "house promotion ads"),
        new(Const.MintegralTag, Kind.Switch, "the third ad network"),
        new(RemoteSettingController.BinaryRankKey, Kind.Switch, "ranks by binary search"),
        new(Const.AdIntervalFlag, Kind.Seconds, "seconds between interstitials (0 to 3600)"),
        new(Const.AdexID, Kind.Text, "the second network's interstitial id"),
        new(RemoteSettingController.BaseLeaderboardLinkKey, Kind.WebAddress, "the leaderboard's address (http or https)"),
        new(Const.Special_Gifts, Kind.GiftText, "a gift for everyone: kind|message|amount|true"),
    ];

    /// <summary>
    /// The comparison is case-sensitive, so a key spelled in another case counts as unknown.
    /// </summary>
    public static Setting? Find(string key) => Known.FirstOrDefault(s => s.Key == key);

    /// <summary>Why <paramref name="value"/> cannot be the setting <paramref name="key"/>, or null; a null value removes the key.</summary>
    public static string? Problem(string key, JsonNode? value)
    {
        // Comes before the null test, so even a removal needs a key of valid length.
        if (key.Length is 0 or > 128) return "keys have 1 to 128 characters";
        if (value is null || Find(key) is not { } setting) return null;
        // Arrays are reported as Object too; no Kind accepts either, so the difference does not
        // matter.
        var kind = value is JsonValue v ? v.GetValueKind() : JsonValueKind.Object;
        // Stays null for anything but a JSON string, so the null tests below are also the type
        // tests.
        var text = kind == JsonValueKind.String ? value.GetValue<string>() : null;
        switch (setting.Kind)
        {
            case Kind.Switch:
                // Takes JSON booleans and the lower-case strings "true" and "false"; 1 and "True"
                // are refused.
                return kind is JsonValueKind.True or JsonValueKind.False || text is "true" or "false" ? null : $"{key} is true or false";
            case Kind.Seconds:
                // Both ends are allowed: 0 and 3600 pass, 3600.5 and the string "60" do not.
                return kind == JsonValueKind.Number && Database.Tree.Num(value) is var d && d >= 0 && d <= MaxSeconds ? null : $"{key} is a number of seconds from 0 to {MaxSeconds}";
            case Kind.Text:
                // Tabs and line breaks are control characters and so refused; an empty text
                // passes.
                return text is not null && text.Length <= MaxText && !text.Any(char.IsControl) ? null : $"{key} is a line of at most {MaxText} characters";
            case Kind.WebAddress:
                // The address must be absolute: one without a scheme, or with another scheme such
                // as ftp, is refused.
                return text is not null && Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
                    ? null : $"{key} is an http or https address";
            default:
                return text is not null && text.Length <= MaxText && !text.Any(char.IsControl) ? null : $"{key} is a gift text of at most {MaxText} characters";
        }
    }
}
