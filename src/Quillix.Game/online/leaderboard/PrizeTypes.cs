// The prize table of the weekly board and a pending prize of an ended period, read from the cloud functions' JSON.
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Firebase.Leaderboard;

/// <summary>The ranks <see cref="Min"/>…<see cref="Max"/> win <see cref="Amount"/> coins.</summary>
public sealed record RankInfo(int Min, int Max, int Amount)
{
    /// <summary>"4-10" for a range, "1" for a single rank.</summary>
    public string RangeText => Min == Max ? $"{Min}" : $"{Min}-{Max}";
}

public sealed class RewardInfo
{
    public List<RankInfo> Ranks { get; } = new();

    /// <summary>The table in <paramref name="json"/>, or none when it is not one (rows that are not whole numbers are skipped).</summary>
    public static RewardInfo? Parse(string? json)
    {
        if (Read(json) is not JsonObject o || o["Ranks"] is not JsonArray ranks) return null;
        var info = new RewardInfo();
        foreach (var r in ranks)
            if (Int(r, "Min") is { } min && Int(r, "Max") is { } max && Int(r, "Amount") is { } amount)
                info.Ranks.Add(new RankInfo(min, max, amount));
        return info;
    }

    internal static JsonNode? Read(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try { return JsonNode.Parse(json); }
        catch (JsonException) { return null; }
    }

    internal static int? Int(JsonNode? parent, string name)
    {
        if (parent is not JsonObject o || o[name] is not JsonValue v) return null;
        if (v.TryGetValue<int>(out var i)) return i;
        return v.TryGetValue<double>(out var d) && d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue ? (int)d : null;
    }
}

public sealed record LBRewardInfo(int rank, int amount);

public sealed class LBRewardList
{
    public LBRewardInfo? lbResult { get; init; }

    /// <summary>The pending prize in <paramref name="json"/>, or none when the text holds none.</summary>
    public static LBRewardList? Parse(string? json)
    {
        if (RewardInfo.Read(json) is not JsonObject o || o["lbResult"] is not JsonObject r) return null;
        if (RewardInfo.Int(r, "rank") is not { } rank || RewardInfo.Int(r, "amount") is not { } amount) return null;
        return new LBRewardList { lbResult = new LBRewardInfo(rank, amount) };
    }
}
