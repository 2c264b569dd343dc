// Prize claims sent but not yet answered live in the save. A claim is written down before it goes out, and
// its coins are owed in the same save that crosses it off, so a claim whose answer never came back (the game
// died, the connection dropped) is sent again at the next start and paid exactly once.
using System.Globalization;
using System.Text.Json.Nodes;
using Quillix.Engine;
using Quillix.Game;
using Quillix.Game.Online;

namespace Firebase.Leaderboard;

public static class PrizeClaimBook
{
    /// <summary>The claims awaiting an answer: a JSON object from rank to {"amount": the offer's amount, "id": the claim's id}.</summary>
    public const string PendingKey = "lb_pending_claims";

    public const string PaidText = "Prize claimed";
    public const string ClaimedAlreadyText = "This prize has been claimed already.";
    public const string NoPrizeText = "There is no prize to claim.";
    public const string TryLaterText = "The prize could not be claimed now; it is tried again at the next start.";

    public enum Step
    {
        /// <summary>Owe the amount and cross the claim off.</summary>
        Pay,
        /// <summary>Cross the claim off; nothing is paid.</summary>
        Refuse,
        /// <summary>Keep the claim for the next attempt; nothing is paid yet.</summary>
        Retry,
    }

    public readonly record struct Decision(Step Step, int Amount, string Message);

    /// <summary>
    /// What an answer to a claim means. Every attempt of one claim carries the same id, so the server answers a
    /// retry of a claim it took as it answered the first time: an "already claimed" is always another claim's
    /// (another device's) and pays nothing here. Status 0 is no answer at all.
    /// </summary>
    public static Decision Decide(int status, string body)
    {
        var answer = RewardInfo.Read(body) as JsonObject;
        var amount = Amount(answer);
        var claimed = answer?["claimed"] is JsonValue c && c.TryGetValue<bool>(out var yes) ? yes : (bool?)null;
        switch (status)
        {
            case 200 when claimed is null:
                // Not the server's answer (a proxy's page?): the server may have taken the claim, so ask again.
                return new(Step.Retry, 0, TryLaterText);
            case 200:
                return claimed == true && amount > 0 ? new(Step.Pay, amount, PaidText) : new(Step.Refuse, 0, NoPrizeText);
            case 409:
                return new(Step.Refuse, 0, ClaimedAlreadyText);
            case 400 or 403 or 404:
                return new(Step.Refuse, 0, NoPrizeText);
            default:
                // No answer, a refused token, an overloaded or failing server: the claim stays for the next try.
                return new(Step.Retry, 0, TryLaterText);
        }
    }

    /// <summary>The claims written down and not yet answered.</summary>
    public static IReadOnlyList<(int Rank, int Amount)> Pending => Read().ConvertAll(p => (p.Rank, p.Amount));

    /// <summary>The id every attempt of the claim of <paramref name="rank"/> carries; none when it is not pending.</summary>
    public static string? IdOf(int rank) => Read().Find(p => p.Rank == rank).Id;

    public static bool IsPending(int rank) => Read().Exists(p => p.Rank == rank);

    /// <summary>Writes the claim of <paramref name="rank"/> down and saves; true when it was already pending.</summary>
    public static bool Begin(int rank, int offeredAmount)
    {
        var pending = Read();
        var at = pending.FindIndex(p => p.Rank == rank);
        var resumed = at >= 0;
        if (!resumed) pending.Add(new Entry(rank, Math.Max(0, offeredAmount), Guid.NewGuid().ToString("N")));
        else if (pending[at].Amount <= 0 && offeredAmount > 0) pending[at] = pending[at] with { Amount = offeredAmount };
        Write(pending);
        Prefs.Save();
        return resumed;
    }

    /// <summary>
    /// Applies the answer (null: none came) to the claim of <paramref name="rank"/>: a payment is owed and the claim
    /// crossed off in one save; a refusal crosses it off; anything else keeps it.
    /// </summary>
    public static PrizeClaim Finish(int rank, FunctionAnswer? answer)
    {
        var pending = Read();
        var at = pending.FindIndex(p => p.Rank == rank);
        var d = Decide(answer?.Status ?? 0, answer?.Text ?? "");
        // A claim no longer written down was answered already, or wiped with its account: it pays nothing now.
        if (at < 0) return new PrizeClaim(false, null, 0, d.Step == Step.Retry ? d.Message : NoPrizeText);
        if (d.Step == Step.Retry) return new PrizeClaim(false, null, 0, d.Message);
        pending.RemoveAt(at);
        Write(pending);
        var owed = d.Step == Step.Pay ? RewardLedger.Owe(d.Amount) : null;
        Prefs.Save();
        if (owed is null) return new PrizeClaim(false, null, 0, d.Message);
        AnalyticsScript.SendEvent("lb_reward_claim", "rank", rank.ToString(CultureInfo.InvariantCulture));
        return new PrizeClaim(true, owed, d.Amount, d.Message);
    }

    private static int Amount(JsonObject? answer)
    {
        if (answer?["amount"] is not JsonValue v) return 0;
        if (v.TryGetValue<long>(out var l)) return (int)Math.Clamp(l, 0, int.MaxValue);
        return v.TryGetValue<double>(out var d) && d >= 1 ? (int)Math.Min(d, int.MaxValue) : 0;
    }

    private readonly record struct Entry(int Rank, int Amount, string? Id);

    private static List<Entry> Read()
    {
        var list = new List<Entry>();
        if (RewardInfo.Read(EncryptedPrefs.GetString(PendingKey, "")) is not JsonObject kept) return list;
        foreach (var (key, value) in kept)
        {
            if (int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out var rank) && rank >= 1
                && RewardInfo.Int(value, "amount") is { } amount
                && value!["id"] is JsonValue idValue && idValue.TryGetValue<string>(out var id) && id.Length > 0)
                list.Add(new Entry(rank, amount, id));
            else
                Log.Warning("A pending prize claim could not be read and is dropped");
        }
        return list;
    }

    private static void Write(List<Entry> pending)
    {
        if (pending.Count == 0)
        {
            EncryptedPrefs.DeleteKey(PendingKey);
            return;
        }
        var kept = new JsonObject();
        foreach (var (rank, amount, id) in pending)
            kept[rank.ToString(CultureInfo.InvariantCulture)] = new JsonObject { ["amount"] = amount, ["id"] = id };
        EncryptedPrefs.SetString(PendingKey, kept.ToJsonString());
    }
}
