// Everything an operator can do, in one place: the admin endpoints (and so the admin commands) and the
// dashboard's pages both call these, so a rule holds the same on either front.
using System.Globalization;
using System.Text.Json.Nodes;
using JsonUtil;
using Quillix.Cloud.Content;
using Quillix.Cloud.Database;
using Quillix.Cloud.Identity;
using Quillix.Cloud.Leaderboard;
using Quillix.Cloud.Storage;
using Quillix.Game;

namespace Quillix.Cloud.Admin;

internal sealed class AdminActions(CloudServices cloud)
{
    public const int MaxSearch = 64;

    public CloudServices Cloud => cloud;
    public ContentService Content { get; } = new(cloud.Options.DataDir);

    public sealed record User(string Uid, string Name, string Provider, long Created);

    /// <summary>The players, oldest first; with a search, those whose name holds it (any case).</summary>
    public async Task<(long count, List<User> users)> UsersAsync(string? search, int limit)
    {
        search = search?.Trim() ?? "";
        if (search.Length > MaxSearch) search = search[..MaxSearch];
        var pattern = "%" + search.ToLowerInvariant().Replace("\\", "\\\\", StringComparison.Ordinal).Replace("%", "\\%", StringComparison.Ordinal)
            .Replace("_", "\\_", StringComparison.Ordinal) + "%";
        const string where = " WHERE LOWER(display_name) LIKE @q ESCAPE '\\'";
        var rows = await cloud.Store.ReadAsync(s => s.QueryAsync(
            $"SELECT uid, display_name, provider, created FROM users{where} ORDER BY created, uid LIMIT {Math.Clamp(limit, 1, 1000)}", ("q", pattern)));
        var count = await cloud.Store.ReadAsync(s => s.ScalarAsync("SELECT COUNT(*) FROM users" + where, ("q", pattern)));
        return (Convert.ToInt64(count, CultureInfo.InvariantCulture),
            rows.Select(r => new User((string)r[0]!, (string)r[1]!, (string)r[2]!, Convert.ToInt64(r[3], CultureInfo.InvariantCulture))).ToList());
    }

    public sealed record Player(User User, string? AccountName, JsonNode? Progress, JsonNode? Score);

    /// <summary>One player's sign-in, provider account, progress record and board entry; null when there is no such player.</summary>
    public async Task<Player?> PlayerAsync(string uid)
    {
        if (DbPath.KeyProblem(uid) is not null) return null;
        var rows = await cloud.Store.ReadAsync(s => s.QueryAsync(
            "SELECT u.uid, u.display_name, u.provider, u.created, a.name FROM users u LEFT JOIN accounts a ON u.federated_id = 'quillix-provider/' || a.id WHERE u.uid = @u",
            ("u", uid)));
        if (rows.Count == 0) return null;
        var r = rows[0];
        var user = new User((string)r[0]!, (string)r[1]!, (string)r[2]!, Convert.ToInt64(r[3], CultureInfo.InvariantCulture));
        return new Player(user, r[4] as string,
            await cloud.Database.ReadAsync(DbPath.Parse("user_progress").Child(uid)),
            await cloud.Database.ReadAsync(DbPath.Parse(LeaderboardService.Board).Child(uid)));
    }

    /// <summary>
    /// Gives the player's provider account a new random password (shown once to the operator, stored only
    /// as its hash), clears its failed logins and ends its provider sessions; null when the player has no
    /// provider account.
    /// </summary>
    public async Task<string?> ResetPasswordAsync(string uid)
    {
        if (DbPath.KeyProblem(uid) is not null) return null;
        var federated = (string?)await cloud.Store.ReadAsync(s => s.ScalarAsync("SELECT federated_id FROM users WHERE uid = @u", ("u", uid)));
        const string prefix = "quillix-provider/";
        if (federated is null || !federated.StartsWith(prefix, StringComparison.Ordinal)) return null;
        var accountId = federated[prefix.Length..];
        var password = Secrets.NewToken(12);
        var hash = Accounts.HashPassword(password, cloud.Options.PasswordIterations);
        var changed = await cloud.Store.WriteAsync([new LockKey("account:" + accountId)], async s =>
        {
            var n = await s.ExecAsync("UPDATE accounts SET pw_hash = @h, failures = 0, last_failure = 0 WHERE id = @i", ("h", hash), ("i", accountId));
            await s.ExecAsync("DELETE FROM provider_tokens WHERE account_id = @i", ("i", accountId));
            return n;
        });
        return changed == 1 ? password : null;
    }

    /// <summary>Deletes the player's sign-in, progress and score; the provider account stays with its owner.</summary>
    public async Task<bool?> DeleteUserAsync(string uid)
    {
        if (DbPath.KeyProblem(uid) is not null) return null;
        var deleted = await cloud.Store.WriteAsync([new LockKey("user:" + uid)], async s =>
        {
            await s.ExecAsync("DELETE FROM refresh_tokens WHERE uid = @u", ("u", uid));
            return await s.ExecAsync("DELETE FROM users WHERE uid = @u", ("u", uid));
        });
        await cloud.Database.WriteAsync(Caller.Server, [(DbPath.Parse("user_progress").Child(uid), null), (DbPath.Parse(LeaderboardService.Board).Child(uid), null)]);
        return deleted == 1;
    }

    public sealed record Entry(int Rank, string Key, string? Username, JsonNode? Score);

    public sealed record Board(long? EndTime, List<Entry> Top, JsonObject Prizes);

    public async Task<Board> LeaderboardAsync(int limit)
    {
        var rows = await cloud.Database.QueryAsync(DbPath.Parse(LeaderboardService.Board), "score", new IndexRange(), Math.Clamp(limit, 1, 1000), last: true);
        rows.Reverse();
        var end = await cloud.Database.ReadAsync(DbPath.Parse(LeaderboardService.EndTime));
        return new Board(end is JsonValue v && Tree.SortClass(v) == Tree.ClassNumber ? (long)Tree.Num(v) : null,
            rows.Select((r, i) => new Entry(i + 1, r.key, Http.Str(r.value as JsonObject, "username"), r.value?["score"]?.DeepClone())).ToList(),
            await cloud.Leaderboard.PrizeTableAsync());
    }

    /// <summary>Ends the current period now: its prizes are given and the board starts again.</summary>
    public async Task<bool> ClosePeriodAsync()
    {
        await cloud.Database.WriteAsync(Caller.Server, DbPath.Parse(LeaderboardService.EndTime), JsonValue.Create(cloud.NowSeconds));
        return await cloud.Leaderboard.RunDueAsync();
    }

    public async Task<string?> SetPrizesAsync(JsonNode? table)
    {
        if (LeaderboardService.PrizeTableProblem(table) is { } problem) return problem;
        await cloud.Leaderboard.SetPrizeTableAsync((JsonObject)table!);
        return null;
    }

    public sealed record Prize(int Rank, string Username, string UserId, double Score, long Amount, bool Claimed, long? ClaimedAt);

    public sealed record Period(long End, bool Open, List<Prize> Prizes);

    /// <summary>The closed periods, the latest first: the prizes each gave and which were claimed (the latest one's can still be).</summary>
    public async Task<List<Period>> PastPeriodsAsync()
    {
        var periods = new List<Period>();
        if (await cloud.Database.ReadAsync(DbPath.Parse(LeaderboardService.Rewards)) is JsonObject current && LeaderboardService.PeriodEndOf(current) is { } end)
            periods.Add(new Period(end, true, Prizes(current)));
        var rows = await cloud.Store.ReadAsync(s => s.QueryAsync("SELECT name, value FROM kv WHERE name LIKE @p ORDER BY name DESC LIMIT 200",
            ("p", LeaderboardService.PastPeriodPrefix + "%")));
        foreach (var r in rows)
            if (JsonNode.Parse((string)r[1]!) is JsonObject o && LeaderboardService.PeriodEndOf(o) is { } e && periods.All(p => p.End != e))
                periods.Add(new Period(e, false, Prizes(o)));
        return periods;
    }

    private static List<Prize> Prizes(JsonObject rewards) => rewards
        .Select(p => p.Value as JsonObject)
        .Where(o => o is not null)
        .Select(o => new Prize((int)(Http.Long(o, "rank") ?? 0), Http.Str(o, "username") ?? "", Http.Str(o, "user_id") ?? "",
            o!["score"] is JsonValue sv && Tree.SortClass(sv) == Tree.ClassNumber ? Tree.Num(sv) : 0, Http.Long(o, "amount") ?? 0,
            Tree.IsTrue(o["claimed"]), Http.Long(o, "claimed_at")))
        .OrderBy(p => p.Rank).ToList();

    public (int? set, List<string> problems) PublishContent(IReadOnlyDictionary<string, string> files) => Content.Publish(files);

    public Task<JsonObject> SettingsAsync() => RemoteSettings.GetAsync(cloud.Store);

    public Task<(JsonObject? settings, string? error)> WriteSettingsAsync(JsonObject body, bool merge) => RemoteSettings.WriteAsync(cloud.Store, body, merge);

    public Task<(int sent, string? error)> PushAsync(JsonObject message, bool preview) => Push.PushInbox.SendAsync(cloud, message, preview);

    public Task<JsonObject> AnalyticsAsync() => Analytics.AnalyticsIntake.SummaryAsync(cloud.Store);

    public sealed record ReportedPuzzle(string Pn, int Count, JsonArray Reports, string? Answer, string? Picture);

    /// <summary>The reports by puzzle, each with its answer and picture name from the content set in force.</summary>
    public async Task<List<ReportedPuzzle>> ReportsAsync()
    {
        var byPuzzle = await Reports.RiddleReports.ByPuzzleAsync(cloud.Store);
        var puzzles = PuzzlesInForce();
        return ((JsonArray)byPuzzle["puzzles"]!).Select(n => (JsonObject)n!).Select(o =>
        {
            var pn = Http.Str(o, "pn")!;
            puzzles.TryGetValue(pn, out var p);
            return new ReportedPuzzle(pn, (int)(Http.Long(o, "count") ?? 0), (JsonArray)o["reports"]!.DeepClone(), p?.ans, p?.url);
        }).ToList();
    }

    // The published catalogue, else the one the game ships; the daily puzzles after the main ones.
    private Dictionary<string, Puzzle> PuzzlesInForce()
    {
        var found = new Dictionary<string, Puzzle>(StringComparer.Ordinal);
        foreach (var name in new[] { ContentFiles.GameData, ContentFiles.DailyPuzzle })
        {
            var path = Content.CurrentSet is { } set && Content.FilePath(set, name) is { } published ? published
                : AssetsRoot is { } root ? Path.Combine(root, "GameData", name) : null;
            if (path is null || !File.Exists(path)) continue;
            if (CatalogueJson.TryParse(File.ReadAllText(path)) is not { } catalogue) continue;
            foreach (var p in catalogue.cat.SelectMany(c => c.levels).SelectMany(l => l.puzzles))
                found.TryAdd(p.pn, p);
        }
        return found;
    }

    /// <summary>The game's packaged assets: beside the executable, else (a run from the source tree) the repository's.</summary>
    public static string? AssetsRoot { get; } = FindAssets();

    private static string? FindAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "assets", "_BundledAssets"))) return Path.Combine(dir.FullName, "assets");
        return null;
    }

    /// <summary>The bundled picture of a puzzle by its picture name; null for a name that is not a plain one.</summary>
    public static string? PicturePath(string name) =>
        AssetsRoot is { } root && name.Length is > 0 and <= 64 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-')
        && Path.Combine(root, "_BundledAssets", "GameData", "Puzzles", name + ".png") is var p && File.Exists(p) ? p : null;
}
