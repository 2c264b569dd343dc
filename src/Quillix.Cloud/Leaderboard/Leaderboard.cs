// The weekly leaderboard on the server: the prize table, ranks from the score index, the period job
// that closes a period exactly once across instances, prize claims and referral coins.
using System.Globalization;
using System.Text.Json.Nodes;
using Quillix.Cloud.Database;
using Quillix.Cloud.Storage;

namespace Quillix.Cloud.Leaderboard;

public sealed class LeaderboardService(CloudServices cloud)
{
    public const string Board = "weekly_leaderboard";
    public const string EndTime = "lb_endtime";
    public const string Rewards = "weekly_rewards";
    public const string PrizeTableKey = "prize_table";
    public const string PastPeriodPrefix = "lb_period:";

    public static long? PeriodEndOf(JsonObject rewards) =>
        rewards.Select(p => Http.Long(p.Value as JsonObject, "period_end")).FirstOrDefault(e => e is not null);

    public static readonly JsonObject DefaultPrizes = new()
    {
        ["Ranks"] = new JsonArray(
            Rank(1, 1, 500), Rank(2, 2, 300), Rank(3, 3, 200), Rank(4, 10, 100), Rank(11, 20, 50)),
    };

    private static JsonObject Rank(int min, int max, int amount) => new() { ["Min"] = min, ["Max"] = max, ["Amount"] = amount };

    private SqlStore Store => cloud.Store;
    private long Now => cloud.NowSeconds;

    public async Task<JsonObject> PrizeTableAsync()
    {
        var text = await Store.ReadAsync(s => s.GetKvAsync(PrizeTableKey));
        return text is null ? (JsonObject)DefaultPrizes.DeepClone() : (JsonObject)JsonNode.Parse(text)!;
    }

    /// <summary>Checks a prize table: ranks from 1, each range in order and apart, amounts not negative.</summary>
    public static string? PrizeTableProblem(JsonNode? table)
    {
        if (table is not JsonObject o || o["Ranks"] is not JsonArray ranks || ranks.Count == 0) return "a prize table is {\"Ranks\": [{\"Min\", \"Max\", \"Amount\"} ...]}";
        var last = 0L;
        foreach (var r in ranks)
        {
            var row = r as JsonObject;
            if (Http.Long(row, "Min") is not { } min || Http.Long(row, "Max") is not { } max || Http.Long(row, "Amount") is not { } amount)
                return "every row has whole numbers Min, Max and Amount";
            if (min <= last || max < min || amount < 0 || max > 1000) return "rows run upwards from rank 1, apart, up to rank 1000, with amounts of 0 or more";
            last = max;
        }
        return null;
    }

    public async Task SetPrizeTableAsync(JsonObject table) =>
        await Store.WriteAsync([new LockKey(PrizeTableKey)], async s =>
        {
            await s.SetKvAsync(PrizeTableKey, table.ToJsonString());
            return 0;
        });

    /// <summary>1 + the number of records with a higher score.</summary>
    public async Task<long> RankOfAsync(double score) =>
        1 + await Store.ReadAsync(s => s.CountAboveAsync(Board, "score", score));

    public async Task<double?> StoredScoreAsync(string uid) =>
        await cloud.Database.ReadAsync(DbPath.Parse(Board).Child(uid).Child("score")) is JsonValue v && Tree.SortClass(v) == Tree.ClassNumber
            ? Tree.Num(v) : null;

    /// <summary>The first prize of the last closed period that is the player's and not yet claimed.</summary>
    public async Task<(int rank, long amount)?> PendingPrizeAsync(string uid)
    {
        if (await cloud.Database.ReadAsync(DbPath.Parse(Rewards)) is not JsonObject entries) return null;
        foreach (var (_, e) in entries.OrderBy(p => p.Key, Comparer<string>.Create(Tree.CompareKeys)))
        {
            var entry = e as JsonObject;
            if (Http.Str(entry, "user_id") == uid && !Tree.IsTrue(entry?["claimed"]))
                return ((int)(Http.Long(entry, "rank") ?? 0), Http.Long(entry, "amount") ?? 0);
        }
        return null;
    }

    public enum ClaimOutcome { Claimed, NoPrize, NotYours, AlreadyClaimed }

    /// <summary>A claim id: what a client sends so that its retry of a claim whose answer it lost is known again.</summary>
    public static bool IsClaimId(string? id) =>
        id is { Length: >= 1 and <= 64 } && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>
    /// Marks the prize of <paramref name="rank"/> as taken by <paramref name="uid"/>, once. A later claim with the
    /// same <paramref name="claimId"/> is the same claim retried and is answered as it was the first time.
    /// </summary>
    public async Task<(ClaimOutcome outcome, long amount)> ClaimAsync(string uid, int rank, string? claimId = null)
    {
        if (rank < 1) return (ClaimOutcome.NoPrize, 0);
        var path = DbPath.Parse(Rewards).Child((rank - 1).ToString(CultureInfo.InvariantCulture));
        return await Store.WriteAsync([LockKey.ForPath(path)], async s =>
        {
            if (await s.ReadTreeAsync(path) is not JsonObject entry) return (ClaimOutcome.NoPrize, 0L);
            if (Http.Str(entry, "user_id") != uid) return (ClaimOutcome.NotYours, 0L);
            if (Tree.IsTrue(entry["claimed"]))
                return claimId is not null && Http.Str(entry, "claim_id") == claimId
                    ? (ClaimOutcome.Claimed, Http.Long(entry, "amount") ?? 0)
                    : (ClaimOutcome.AlreadyClaimed, 0L);
            entry["claimed"] = true;
            entry["claimed_at"] = Now;
            if (claimId is not null) entry["claim_id"] = claimId;
            await s.WriteTreeAsync(path, entry);
            return (ClaimOutcome.Claimed, Http.Long(entry, "amount") ?? 0);
        });
    }

    /// <summary>The first period end after <paramref name="now"/>: the anchor plus whole periods.</summary>
    public long NextEnd(long now)
    {
        var anchor = cloud.Options.PeriodAnchor.ToUnixTimeSeconds();
        var length = Math.Max(1L, (long)cloud.Options.PeriodLength.TotalSeconds);
        var k = now < anchor ? 0 : (now - anchor) / length + 1;
        return anchor + k * length;
    }

    /// <summary>
    /// Sets the first end, or closes a period that has ended: the ranks, the prizes, an empty board and the
    /// next end, in one transaction that re-reads the end under the period lock, so of any number of
    /// instances that find the period over, exactly one closes it. True for the one that did.
    /// </summary>
    public async Task<bool> RunDueAsync()
    {
        var endPath = DbPath.Parse(EndTime);
        var seen = await cloud.Database.ReadAsync(endPath);
        var now = Now;
        if (seen is not null && Tree.SortClass(seen) == Tree.ClassNumber && now < Tree.Num(seen)) return false;
        var table = await PrizeTableAsync();
        return await Store.WriteAsync([LockKey.ForPath(DbPath.Parse(Board)), LockKey.ForPath(DbPath.Parse(Rewards)), LockKey.ForPath(endPath)], async s =>
        {
            var current = await s.ReadTreeAsync(endPath);
            if (current is null || Tree.SortClass(current) != Tree.ClassNumber)
            {
                await s.WriteTreeAsync(endPath, JsonValue.Create(NextEnd(now)));
                return false;
            }
            var end = (long)Tree.Num(current);
            if (now < end) return false;
            await CloseAsync(s, table, end);
            await s.WriteTreeAsync(endPath, JsonValue.Create(NextEnd(now)));
            return true;
        });
    }

    private static async Task CloseAsync(Session s, JsonObject table, long end)
    {
        var ranks = (JsonArray)table["Ranks"]!;
        var maxRank = ranks.Max(r => Http.Long(r as JsonObject, "Max") ?? 0);
        var top = maxRank <= 0 ? [] : await s.QueryIndexAsync(Board, "score",
            new IndexRange { HasStart = true, StartAt = JsonValue.Create(double.MinValue), HasEnd = true, EndAt = JsonValue.Create(double.MaxValue) }, (int)maxRank, last: true);
        top.Reverse(); // highest first
        var rewards = new JsonObject();
        for (var i = 0; i < top.Count; i++)
        {
            var rank = i + 1;
            var amount = ranks.Select(r => r as JsonObject)
                .FirstOrDefault(r => Http.Long(r, "Min") <= rank && rank <= Http.Long(r, "Max")) is { } row ? Http.Long(row, "Amount") ?? 0 : 0;
            if (amount <= 0) continue;
            var record = top[i].value as JsonObject;
            rewards[(rank - 1).ToString(CultureInfo.InvariantCulture)] = new JsonObject
            {
                ["user_id"] = Http.Str(record, "user_id") ?? top[i].key,
                ["username"] = Http.Str(record, "username") ?? "",
                ["score"] = Tree.Num(record!["score"]!),
                ["rank"] = rank,
                ["amount"] = amount,
                ["period_end"] = end,
                ["claimed"] = false,
            };
        }
        // The prizes being replaced keep their claims in the period history.
        if (await s.ReadTreeAsync(DbPath.Parse(Rewards)) is JsonObject previous && PeriodEndOf(previous) is { } previousEnd)
            await s.SetKvAsync(PastPeriodPrefix + previousEnd.ToString("D12", CultureInfo.InvariantCulture), previous.ToJsonString());
        await s.WriteTreeAsync(DbPath.Parse(Rewards), rewards.Count == 0 ? null : rewards);
        await s.WriteTreeAsync(DbPath.Parse(Board), null);
    }

    /// <summary>
    /// Credits the inviter once when an invitee's record says the referral is achieved and the invitee has
    /// really solved more than nine puzzles; the credit row makes a repeated upload change nothing.
    /// </summary>
    public async Task OnProgressWrittenAsync(string uid, JsonNode? record)
    {
        if (record is not JsonObject r || !Tree.IsTrue(r["3|israh"])) return;
        var inviter = Http.Str(r, "18|rby");
        if (string.IsNullOrEmpty(inviter) || inviter == uid || DbPath.KeyProblem(inviter) is not null) return;
        if (r["9|wn"] is not JsonValue wn || Tree.SortClass(wn) != Tree.ClassNumber || Tree.Num(wn) <= 9) return;
        var coinsPath = DbPath.Parse("user_progress").Child(inviter).Child("9|rbycn");
        await Store.WriteAsync([LockKey.ForPath(coinsPath)], async s =>
        {
            if (await s.ScalarAsync("SELECT uid FROM users WHERE uid = @u", ("u", inviter)) is null) return 0;
            var inserted = await s.ExecAsync("INSERT INTO referral_credits (invitee, inviter, amount, at) VALUES (@i, @r, @a, @t) ON CONFLICT (invitee) DO NOTHING",
                ("i", uid), ("r", inviter), ("a", cloud.Options.ReferralCoins), ("t", Now));
            if (inserted != 1) return 0;
            var coins = await s.ReadTreeAsync(coinsPath) is JsonValue v && Tree.SortClass(v) == Tree.ClassNumber ? (long)Tree.Num(v) : 0;
            await s.WriteTreeAsync(coinsPath, JsonValue.Create(coins + cloud.Options.ReferralCoins));
            return 1;
        });
    }
}
