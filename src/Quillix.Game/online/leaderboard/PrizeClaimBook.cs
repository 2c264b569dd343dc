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
    /// <summary>The claims awaiting an answer: a JSON object from rank to the amount the offer named.</summary>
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
    /// What an answer to a claim means. <paramref name="resumed"/>: the claim was already written down before this
    /// attempt, so an "already claimed" is the server having taken an earlier attempt whose answer was lost.
    /// Status 0 is no answer at all.
    /// </summary>
    public static Decision Decide(bool resumed, int status, string body, int recordedAmount)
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
            case 409 when resumed:
                var owed = amount > 0 ? amount : recordedAmount;
                return owed > 0 ? new(Step.Pay, owed, PaidText) : new(Step.Refuse, 0, ClaimedAlreadyText);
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
    public static IReadOnlyList<(int Rank, int Amount)> Pending => Read();

    public static bool IsPending(int rank) => Read().Exists(p => p.Rank == rank);

    /// <summary>Writes the claim of <paramref name="rank"/> down and saves; true when it was already pending.</summary>
    public static bool Begin(int rank, int offeredAmount)
    {
        var pending = Read();
        var at = pending.FindIndex(p => p.Rank == rank);
        var resumed = at >= 0;
        if (!resumed) pending.Add((rank, Math.Max(0, offeredAmount)));
        else if (pending[at].Amount <= 0 && offeredAmount > 0) pending[at] = (rank, offeredAmount);
        Write(pending);
        Prefs.Save();
        return resumed;
    }

    /// <summary>
    /// Applies the answer (null: none came) to the claim of <paramref name="rank"/>: a payment is owed and the claim
    /// crossed off in one save; a refusal crosses it off; anything else keeps it.
    /// </summary>
    public static PrizeClaim Finish(int rank, bool resumed, FunctionAnswer? answer)
    {
        var pending = Read();
        var at = pending.FindIndex(p => p.Rank == rank);
        var recorded = at >= 0 ? pending[at].Amount : 0;
        var d = Decide(resumed, answer?.Status ?? 0, answer?.Text ?? "", recorded);
        if (d.Step == Step.Retry) return new PrizeClaim(false, null, 0, d.Message);
        if (at >= 0) pending.RemoveAt(at);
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

    private static List<(int Rank, int Amount)> Read()
    {
        var list = new List<(int, int)>();
        if (RewardInfo.Read(EncryptedPrefs.GetString(PendingKey, "")) is not JsonObject kept) return list;
        foreach (var (key, value) in kept)
        {
            if (int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out var rank) && rank >= 1
                && value is JsonValue v && v.TryGetValue<int>(out var amount))
                list.Add((rank, amount));
            else
                Log.Warning("A pending prize claim could not be read and is dropped");
        }
        return list;
    }

    private static void Write(List<(int Rank, int Amount)> pending)
    {
        if (pending.Count == 0)
        {
            EncryptedPrefs.DeleteKey(PendingKey);
            return;
        }
        var kept = new JsonObject();
        foreach (var (rank, amount) in pending) kept[rank.ToString(CultureInfo.InvariantCulture)] = amount;
        EncryptedPrefs.SetString(PendingKey, kept.ToJsonString());
    }
}
