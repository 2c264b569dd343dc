// Taking the referral coins the server keeps in the player's record, never twice and never lost, whatever
// moment the game is killed at. The take (a claim id and the amount) is kept locally before the clearing
// write goes out; that write carries the claim id in the record, so the next start can tell whether it
// landed. Only a landed write owes the coins, in the same save that forgets the take.
using System.Text.Json.Nodes;

namespace Quillix.Game.Online;

/// <summary>Coins this device is taking from its record, and the claim id its clearing write carries.</summary>
public readonly record struct ReferralTake(string Claim, int Amount);

public enum ReferralOutcomeKind
{
    /// <summary>No coins wait (or another device took them first).</summary>
    Nothing,
    Paid,
    /// <summary>The record could not be read or written; a kept take is settled at the next try.</summary>
    Failed,
    /// <summary>The waiting amount is not a whole number the game accepts; nothing changes.</summary>
    Unreadable,
}

public readonly record struct ReferralOutcome(ReferralOutcomeKind Kind, RewardLedger.Owed? Owed = null, int Amount = 0, string Message = "");

public sealed class ReferralCoins
{
    /// <summary>The coins the server credits for referrals, waiting to be paid.</summary>
    public const string CoinsField = "9|rbycn";
    /// <summary>The claim ids of the last clearing writes, newest first (our own field).</summary>
    public const string ClaimsField = "18|rbyclm";
    public const int ClaimsKept = 8;
    public const int MaxAttempts = 10;

    /// <summary>The device's side: the kept take, and the owe that forgets it.</summary>
    public interface ILocal
    {
        ReferralTake? Take { get; }
        /// <summary>Keeps (or, with null, forgets) the take and saves at once.</summary>
        void Keep(ReferralTake? take);
        /// <summary>Owes <paramref name="amount"/> coins and forgets the take, in one save.</summary>
        RewardLedger.Owed? OweAndForget(int amount);
    }

    /// <summary>The player's record on the server, read and written whole with its ETag.</summary>
    public interface IRemote
    {
        void Read(Action<CloudResult<TaggedValue>> then);
        /// <summary>Writes when the record still has <paramref name="etag"/>; a mismatch answers <see cref="CloudError.Changed"/> with the current record.</summary>
        void Write(JsonNode record, string etag, Action<CloudResult<TaggedValue>> then);
    }

    private readonly ILocal _local;
    private readonly IRemote _remote;
    private readonly Func<string> _newClaim;

    public ReferralCoins(ILocal local, IRemote remote, Func<string>? newClaim = null)
    {
        _local = local ?? throw new ArgumentNullException(nameof(local));
        _remote = remote ?? throw new ArgumentNullException(nameof(remote));
        _newClaim = newClaim ?? (static () => Guid.NewGuid().ToString("N"));
    }

    /// <summary>Reads the record, settles a take left by an earlier run, or takes what waits.</summary>
    public void Collect(Action<ReferralOutcome> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        _remote.Read(r =>
        {
            if (!r.Ok || r.Value is null)
            {
                done(new(ReferralOutcomeKind.Failed, Message: r.Message));
                return;
            }
            OnRecord(r.Value, done);
        });
    }

    private void OnRecord(TaggedValue record, Action<ReferralOutcome> done)
    {
        if (!TryRead(record.Value, out var waiting, out var claims, out var problem))
        {
            done(new(ReferralOutcomeKind.Unreadable, Message: problem));
            return;
        }
        if (_local.Take is { } earlier)
        {
            // The earlier clearing write landed: those coins are ours to pay now. What came in since waits
            // for the next start.
            if (claims.Contains(earlier.Claim))
            {
                Pay(earlier, done);
                return;
            }
            // It never landed, so nothing was owed for it: start afresh from what the record holds now.
        }
        if (waiting <= 0)
        {
            if (_local.Take is not null) _local.Keep(null);
            done(new(ReferralOutcomeKind.Nothing));
            return;
        }
        var take = new ReferralTake(_newClaim(), waiting);
        _local.Keep(take);
        Clear(take, record, waiting, claims, attempt: 1, done);
    }

    private void Clear(ReferralTake take, TaggedValue record, int waiting, IReadOnlyList<string> claims, int attempt, Action<ReferralOutcome> done)
    {
        var next = With(record.Value, waiting - take.Amount, [take.Claim, .. claims.Take(ClaimsKept - 1)]);
        _remote.Write(next, record.ETag, w =>
        {
            if (w.Ok)
            {
                Pay(take, done);
                return;
            }
            if (w.Error != CloudError.Changed || w.Value is null || attempt >= MaxAttempts)
            {
                // Whether it landed is told by the record at the next try; the take stays kept until then.
                done(new(ReferralOutcomeKind.Failed, Message: w.Message));
                return;
            }
            if (!TryRead(w.Value.Value, out var now, out var nowClaims, out var problem))
            {
                done(new(ReferralOutcomeKind.Unreadable, Message: problem));
                return;
            }
            if (nowClaims.Contains(take.Claim))
            {
                Pay(take, done);
                return;
            }
            // Coins credited meanwhile stay on the record; coins another device took are not ours.
            var amount = Math.Min(take.Amount, now);
            if (amount <= 0)
            {
                _local.Keep(null);
                done(new(ReferralOutcomeKind.Nothing));
                return;
            }
            var retake = take with { Amount = amount };
            if (retake != take) _local.Keep(retake);
            Clear(retake, w.Value, now, nowClaims, attempt + 1, done);
        });
    }

    private void Pay(ReferralTake take, Action<ReferralOutcome> done)
    {
        var owed = _local.OweAndForget(take.Amount);
        done(new(ReferralOutcomeKind.Paid, owed, take.Amount));
    }

    /// <summary>The waiting coins (none for a missing record or field) and the claim ids of <paramref name="record"/>.</summary>
    public static bool TryRead(JsonNode? record, out int waiting, out IReadOnlyList<string> claims, out string problem)
    {
        waiting = 0;
        claims = [];
        problem = "";
        if (record is null) return true;
        if (record is not JsonObject o)
        {
            problem = "the record is not a map";
            return false;
        }
        if (o[CoinsField] is { } coins && (!FirebaseRemoteDB.TryReadInt(coins, out waiting) || waiting < 0 || waiting > CloudRecord.MaxAmount))
        {
            waiting = 0;
            problem = "the waiting amount is not a whole number from 0 to " + CloudRecord.MaxAmount.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return false;
        }
        if (o[ClaimsField] is JsonValue v && v.TryGetValue<string>(out var text))
            claims = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return true;
    }

    private static JsonObject With(JsonNode? record, int waiting, IEnumerable<string> claims)
    {
        var next = record is JsonObject o ? (JsonObject)o.DeepClone() : new JsonObject();
        next[CoinsField] = waiting;
        next[ClaimsField] = string.Join(' ', claims);
        return next;
    }
}
