// One player's record on the weekly board, as stored under "weekly_leaderboard/<user id>".
using System.Globalization;
using System.Text.Json.Nodes;
using Quillix.Engine;

namespace Firebase.Leaderboard;

public sealed class UserScore : IEquatable<UserScore>
{
    public const string UserIDPath = "user_id";
    public const string UsernamePath = "username";
    public const string ScorePath = "score";
    public const string FBIdPath = "fbid";
    public const string LevelPath = "levels";
    /// <summary>Part of the stored layout; neither written nor read.</summary>
    public const string TimestampPath = "timestamp";

    public string UserID { get; }
    public string Username { get; }
    public string FbId { get; }
    public long Score { get; }
    public string Level { get; }

    public UserScore(string userId, string username, string fbId, long score, string level)
    {
        UserID = userId ?? "";
        Username = username ?? "";
        FbId = fbId ?? "";
        Score = score;
        Level = level ?? "";
    }

    /// <summary>The five stored members, in the stored order.</summary>
    public Dictionary<string, object> ToDictionary() => new(StringComparer.Ordinal)
    {
        [UserIDPath] = UserID,
        [UsernamePath] = Username,
        [FBIdPath] = FbId,
        [ScorePath] = Score,
        [LevelPath] = Level,
    };

    public JsonObject ToJson() => new()
    {
        [UserIDPath] = UserID,
        [UsernamePath] = Username,
        [FBIdPath] = FbId,
        [ScorePath] = Score,
        [LevelPath] = Level,
    };

    /// <summary>A score from a stored record, or none (with a warning) when there is no record or it lacks a name or a score.</summary>
    public static UserScore? CreateScoreFromRecord(JsonNode? record)
    {
        if (record is null)
        {
            Log.Warning("Null DataSnapshot record in UserScore.CreateScoreFromRecord.");
            return null;
        }
        if (record is not JsonObject o || !o.ContainsKey(UsernamePath) || !o.ContainsKey(ScorePath))
        {
            Log.Warning("Invalid record format in UserScore.CreateScoreFromRecord.");
            return null;
        }
        var username = Text(o[UsernamePath]);
        var userId = o.ContainsKey(UserIDPath) ? Text(o[UserIDPath]) : username;
        var score = long.TryParse(Text(o[ScorePath]), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s) ? s : long.MinValue;
        return new UserScore(userId, username, Text(o[FBIdPath]), score, Text(o[LevelPath]));
    }

    /// <summary>The value's text as the database would print it (numbers without a fraction as whole numbers).</summary>
    private static string Text(JsonNode? node)
    {
        if (node is not JsonValue v) return "";
        if (v.TryGetValue<string>(out var s)) return s;
        if (v.TryGetValue<long>(out var l)) return l.ToString(CultureInfo.InvariantCulture);
        if (v.TryGetValue<double>(out var d))
            return d == Math.Floor(d) && Math.Abs(d) < 9.2e18 ? ((long)d).ToString(CultureInfo.InvariantCulture) : d.ToString(CultureInfo.InvariantCulture);
        if (v.TryGetValue<bool>(out var b)) return b ? "true" : "false";
        return v.ToJsonString();
    }

    /// <summary>The higher of two scores; the first on a tie.</summary>
    public static UserScore GetBestScore(UserScore first, UserScore second) => second.Score > first.Score ? second : first;

    public bool Equals(UserScore? other) => other is not null && UserID == other.UserID && Score == other.Score;
    public override bool Equals(object? obj) => Equals(obj as UserScore);
    public override int GetHashCode() => HashCode.Combine(UserID, Score);
    public override string ToString() => $"{Username} ({UserID}): {Score}";
}

public sealed class UserScoreArgs(UserScore? score, string message) : EventArgs
{
    public UserScore? Score { get; } = score;
    public string Message { get; } = message;
}
