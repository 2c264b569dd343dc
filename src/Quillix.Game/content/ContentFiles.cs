// The content set: its five file names, the version and main configuration records, and the format
// rule each downloaded text must pass before it is staged.
using System.Text.Json;
using Quillix.Game;

namespace JsonUtil;

/// <summary>The version file: the content set's number and the app version it belongs to.</summary>
public sealed class VersionJson
{
    public double ver;
    public double appver;

    /// <summary>The record in <paramref name="text"/>; missing or non-numeric keys read as 0. Null when not a JSON object.</summary>
    public static VersionJson? TryParse(string? text)
    {
        if (!ContentFiles.TryParseObject(text, out var doc)) return null;
        using (doc)
        {
            var root = doc.RootElement;
            return new VersionJson { ver = Number(root, "ver"), appver = Number(root, "appver") };
        }
    }

    /// <summary>Like <see cref="TryParse"/>, but throws <see cref="FormatException"/> where that answers null.</summary>
    public static VersionJson Parse(string? text) =>
        TryParse(text) ?? throw new FormatException("the version text is not a JSON object");

    private static double Number(JsonElement root, string key) =>
        root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d)
            && double.IsFinite(d) ? d : 0;
}

/// <summary>The server's main configuration: where each content file of a newer set lives.</summary>
public sealed class MainGameConfig
{
    public string MissionUrl = "";
    public string GameConfigUrl = "";
    public string GameDataJson = "";
    public string DailyChallengeJson = "";

    /// <summary>The record in <paramref name="text"/>; members that are not strings read as "". Null when not a JSON object.</summary>
    public static MainGameConfig? TryParse(string? text)
    {
        if (!ContentFiles.TryParseObject(text, out var doc)) return null;
        using (doc)
        {
            var root = doc.RootElement;
            return new MainGameConfig
            {
                MissionUrl = Str(root, "MissionUrl"),
                GameConfigUrl = Str(root, "GameConfigUrl"),
                GameDataJson = Str(root, "GameDataJson"),
                DailyChallengeJson = Str(root, "DailyChallengeJson"),
            };
        }
    }

    /// <summary>Each address with the one file name it must end in, in download order.</summary>
    public IEnumerable<(string url, string fileName)> Files()
    {
        yield return (MissionUrl, ContentFiles.Missions);
        yield return (GameConfigUrl, ContentFiles.GameConfig);
        yield return (GameDataJson, ContentFiles.GameData);
        yield return (DailyChallengeJson, ContentFiles.DailyPuzzle);
    }

    private static string Str(JsonElement root, string key) =>
        root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
}

public static class ContentFiles
{
    public const string Version = "version_config.json";
    public const string GameConfig = "game_config.json";
    public const string GameData = "game_data.json";
    public const string DailyPuzzle = "daily_puzzle_data.json";
    public const string Missions = "mission_data.json";

    /// <summary>The only names a file of the content set may have, in the order they are moved into place (version last).</summary>
    public static readonly IReadOnlyList<string> All = [Missions, GameConfig, GameData, DailyPuzzle, Version];

    /// <summary>A name taken from a server address may only be one of the set's plain file names.</summary>
    public static bool IsAcceptedName(string? name) =>
        !string.IsNullOrEmpty(name) && All.Contains(name, StringComparer.Ordinal);

    /// <summary>Why <paramref name="text"/> cannot be the file <paramref name="fileName"/> of a set, or null when it can.</summary>
    public static string? FormatProblem(string fileName, string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return "is empty";
        switch (fileName)
        {
            case Version:
                if (!TryParseObject(text, out var v)) return "is not a JSON object";
                using (v)
                    return v.RootElement.TryGetProperty("ver", out var ver) && ver.ValueKind == JsonValueKind.Number
                           && ver.TryGetDouble(out var d) && double.IsFinite(d) && d >= 0
                        ? null : "has no version number";
            case GameConfig:
                return RootConfig.TryParse(text, out var config) && config.game_config is not null
                    ? null : "is not a game configuration";
            case GameData:
            case DailyPuzzle:
                return CatalogueJson.IsUsable(CatalogueJson.TryParse(text)) ? null : "is not a usable catalogue";
            case Missions:
                return IsMissionsText(text) ? null : "is not a missions list";
            default:
                return "is not a content file";
        }
    }

    // {"mission": [ {...}, ... ]} with at least one row, each an object naming its kind.
    private static bool IsMissionsText(string text)
    {
        if (!TryParseObject(text, out var doc)) return false;
        using (doc)
        {
            if (!doc.RootElement.TryGetProperty("mission", out var rows) || rows.ValueKind != JsonValueKind.Array
                || rows.GetArrayLength() == 0) return false;
            foreach (var row in rows.EnumerateArray())
                if (row.ValueKind != JsonValueKind.Object || !row.TryGetProperty("Name", out var name)
                    || name.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(name.GetString())) return false;
            return true;
        }
    }

    internal static bool TryParseObject(string? text, out JsonDocument doc)
    {
        doc = null!;
        if (string.IsNullOrWhiteSpace(text)) return false;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 32 }); }
        catch (JsonException) { return false; }
        if (doc.RootElement.ValueKind == JsonValueKind.Object) return true;
        doc.Dispose();
        doc = null!;
        return false;
    }
}
