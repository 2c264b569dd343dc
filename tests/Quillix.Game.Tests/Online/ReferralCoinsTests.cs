// Taking the referral coins from the record with the game killed at each moment of the take, while the
// server credits more or another device of the same account takes them: every credited coin is paid once.
using System.Text.Json.Nodes;
using Quillix.Game.Online;

namespace Quillix.Game.Tests.Online;

public sealed class ReferralCoinsTests : GameTest
{
    public enum Kill { None, ReadUnanswered, TakeKeptWriteUnsent, WriteLandedAnswerLost, OwedDialogUnshown }

    public enum Meanwhile { Nothing, Credited, TakenElsewhere }

    private sealed class Killed : Exception;

    /// <summary>A record with content ETags, as the backend's; it can kill the game at one moment and be changed before the first write.</summary>
    private sealed class Record(JsonObject value) : ReferralCoins.IRemote
    {
        public JsonObject Value = value;
        public Kill KillAt;
        public Action<JsonObject>? BeforeFirstWrite;

        private static string Tag(JsonNode n) => n.ToJsonString().GetHashCode().ToString(System.Globalization.CultureInfo.InvariantCulture);

        private TaggedValue Now => new(Value.DeepClone(), Tag(Value));

        public void Read(Action<CloudResult<TaggedValue>> then)
        {
            if (KillAt == Kill.ReadUnanswered) throw new Killed();
            then(CloudResult<TaggedValue>.Success(Now));
        }

        public void Write(JsonNode record, string etag, Action<CloudResult<TaggedValue>> then)
        {
            if (KillAt == Kill.TakeKeptWriteUnsent) throw new Killed();
            if (BeforeFirstWrite is { } change)
            {
                BeforeFirstWrite = null;
                change(Value);
            }
            if (etag != Tag(Value))
            {
                then(new CloudResult<TaggedValue>(Now, CloudError.Changed, "changed"));
                return;
            }
            Value = (JsonObject)record.DeepClone();
            if (KillAt == Kill.WriteLandedAnswerLost) throw new Killed();
            then(CloudResult<TaggedValue>.Success(Now));
        }
    }

    private static int Waiting(Record r) => r.Value[ReferralCoins.CoinsField]!.GetValue<int>();

    /// <summary>One start of the game: a look for coins, with the bonus dialog's claim paying what it owes.</summary>
    private static ReferralOutcome? Start(Record record, Kill kill)
    {
        record.KillAt = kill;
        ReferralOutcome? seen = null;
        try
        {
            new ReferralCoins(new InviteController.StoredTake(), record).Collect(o =>
            {
                if (kill == Kill.OwedDialogUnshown && o.Kind == ReferralOutcomeKind.Paid) throw new Killed();
                seen = o;
                RewardLedger.Pay(o.Owed);
            });
        }
        catch (Killed)
        {
            // What the store had not saved is gone; the next start pays what is still owed.
            var folder = EncryptedPrefs.Folder;
            EncryptedPrefs.Folder = Path.Combine(Path.GetTempPath(), "elsewhere");
            EncryptedPrefs.Folder = folder;
            RewardLedger.PayAll();
        }
        record.KillAt = Kill.None;
        return seen;
    }

    public static TheoryData<Kill, Meanwhile> Moments()
    {
        var data = new TheoryData<Kill, Meanwhile>();
        foreach (var kill in Enum.GetValues<Kill>())
            foreach (var meanwhile in Enum.GetValues<Meanwhile>())
                data.Add(kill, meanwhile);
        return data;
    }

    [Theory]
    [MemberData(nameof(Moments))]
    public void Every_credited_coin_is_paid_once_whenever_the_game_is_killed(Kill kill, Meanwhile meanwhile)
    {
        var record = new Record(new JsonObject { ["9|cn"] = 7, ["9|wn"] = 12, [ReferralCoins.CoinsField] = 100 })
        {
            BeforeFirstWrite = meanwhile switch
            {
                Meanwhile.Credited => r => r[ReferralCoins.CoinsField] = 200,
                Meanwhile.TakenElsewhere => r =>
                {
                    r[ReferralCoins.CoinsField] = 0;
                    r[ReferralCoins.ClaimsField] = "another-device";
                },
                _ => null,
            },
        };
        var before = CurrencyController.GetBalance();

        Start(record, kill);
        for (var i = 0; i < 3; i++) Start(record, Kill.None);

        var credited = meanwhile switch { Meanwhile.Credited => 200, Meanwhile.TakenElsewhere => 0, _ => 100 };
        Assert.Equal(credited, CurrencyController.GetBalance() - before);
        Assert.Equal(0, RewardLedger.OwedCoins);
        Assert.Equal(0, Waiting(record));
        Assert.Null(new InviteController.StoredTake().Take);
        Assert.Equal(7, record.Value["9|cn"]!.GetValue<int>()); // the rest of the record is left as it was
        Assert.Equal(ReferralOutcomeKind.Nothing, Start(record, Kill.None)!.Value.Kind);
    }

    [Theory]
    [InlineData("\"lots\"")]
    [InlineData("-5")]
    [InlineData("2000000")]
    [InlineData("1.5")]
    public void A_waiting_amount_that_is_not_a_sane_whole_number_pays_nothing_and_is_left_alone(string json)
    {
        var record = new Record(new JsonObject { [ReferralCoins.CoinsField] = JsonNode.Parse(json) });
        var before = CurrencyController.GetBalance();

        Assert.Equal(ReferralOutcomeKind.Unreadable, Start(record, Kill.None)!.Value.Kind);
        Assert.Equal(before, CurrencyController.GetBalance());
        Assert.Equal(json, record.Value[ReferralCoins.CoinsField]!.ToJsonString());
    }
}
