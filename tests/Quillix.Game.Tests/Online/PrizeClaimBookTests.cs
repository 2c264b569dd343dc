// A prize claim pays only what the server confirmed, and exactly once, whatever moment the game dies at.
using Firebase.Leaderboard;
using Quillix.Game.Online;

namespace Quillix.Game.Tests.Online;

public sealed class PrizeClaimBookTests : GameTest
{
    private const string Claimed = """{"claimed": true, "rank": 1, "amount": 500}""";
    private const string Taken = """{"claimed": false, "rank": 1, "amount": 0, "reason": "that prize has been claimed"}""";

    [Theory]
    [InlineData(false, 200, Claimed, 0, PrizeClaimBook.Step.Pay, 500)]
    [InlineData(true, 200, Claimed, 300, PrizeClaimBook.Step.Pay, 500)] // the server's amount, not the remembered offer
    [InlineData(false, 200, """{"claimed": true, "amount": 0}""", 0, PrizeClaimBook.Step.Refuse, 0)]
    [InlineData(false, 200, "<html>gateway</html>", 500, PrizeClaimBook.Step.Retry, 0)] // may have been taken: ask again
    [InlineData(false, 409, Taken, 500, PrizeClaimBook.Step.Refuse, 0)] // taken before this claim was ever written down
    [InlineData(true, 409, Taken, 500, PrizeClaimBook.Step.Pay, 500)] // taken by this claim's lost earlier attempt
    [InlineData(true, 409, Taken, 0, PrizeClaimBook.Step.Refuse, 0)]
    [InlineData(false, 403, "", 500, PrizeClaimBook.Step.Refuse, 0)]
    [InlineData(true, 404, "", 500, PrizeClaimBook.Step.Refuse, 0)]
    [InlineData(true, 0, "", 500, PrizeClaimBook.Step.Retry, 0)]
    [InlineData(false, 401, "", 500, PrizeClaimBook.Step.Retry, 0)]
    [InlineData(false, 503, "", 500, PrizeClaimBook.Step.Retry, 0)]
    public void An_answer_pays_only_a_confirmed_claim(bool resumed, int status, string body, int recorded, PrizeClaimBook.Step step, int amount)
    {
        var d = PrizeClaimBook.Decide(resumed, status, body, recorded);
        Assert.Equal((step, amount), (d.Step, d.Amount));
    }

    public enum Kill { Never, BeforeTheCall, AfterTheServerClaimedBeforeTheAnswer, AfterTheOwe }

    [Theory]
    [InlineData(Kill.Never)]
    [InlineData(Kill.BeforeTheCall)]
    [InlineData(Kill.AfterTheServerClaimedBeforeTheAnswer)]
    [InlineData(Kill.AfterTheOwe)]
    public void A_prize_is_paid_exactly_once_whatever_moment_the_game_dies_at(Kill kill)
    {
        var desk = new PrizeDesk(500);
        var before = CurrencyController.GetBalance();

        Claim(desk, kill);
        if (kill != Kill.Never) DropWhatWasNotSaved();
        // The next start: what is owed is paid, every claim still written down is sent again.
        for (var start = 0; start < 2; start++)
        {
            RewardLedger.PayAll();
            foreach (var (rank, _) in PrizeClaimBook.Pending) RewardLedger.Pay(PrizeClaimBook.Finish(rank, true, desk.Claim()).Owed);
        }

        Assert.Equal(before + 500, CurrencyController.GetBalance());
        Assert.Empty(PrizeClaimBook.Pending);
        Assert.Equal(0, RewardLedger.OwedCoins);
        Assert.True(desk.Taken);
    }

    [Fact]
    public void A_claim_without_an_answer_stays_written_down_and_pays_nothing_yet()
    {
        var resumed = PrizeClaimBook.Begin(2, 300);
        var claim = PrizeClaimBook.Finish(2, resumed, null);

        Assert.False(resumed);
        Assert.False(claim.Paid);
        Assert.Equal(PrizeClaimBook.TryLaterText, claim.Message);
        DropWhatWasNotSaved();
        Assert.Equal([(2, 300)], PrizeClaimBook.Pending);
        Assert.True(PrizeClaimBook.Begin(2, 0)); // a second try knows it may be its own earlier attempt
        Assert.Equal([(2, 300)], PrizeClaimBook.Pending);
    }

    private static void Claim(PrizeDesk desk, Kill kill)
    {
        var resumed = PrizeClaimBook.Begin(1, 500);
        if (kill == Kill.BeforeTheCall) return;
        var answer = desk.Claim();
        if (kill == Kill.AfterTheServerClaimedBeforeTheAnswer) return;
        var claim = PrizeClaimBook.Finish(1, resumed, answer);
        Assert.True(claim.Paid);
        if (kill == Kill.AfterTheOwe) return;
        RewardLedger.Pay(claim.Owed);
    }

    /// <summary>A kill: the store is read again from the disk, so whatever was not saved is gone.</summary>
    private void DropWhatWasNotSaved() => EncryptedPrefs.Folder = EncryptedPrefs.Folder is null ? DataDir : null;

    /// <summary>The server's rule for one prize: the first claim takes it (200), every later one is 409 without an amount.</summary>
    private sealed class PrizeDesk(int amount)
    {
        public bool Taken { get; private set; }

        public FunctionAnswer Claim()
        {
            if (Taken) return new FunctionAnswer(409, Taken409);
            Taken = true;
            return new FunctionAnswer(200, $$"""{"claimed": true, "rank": 1, "amount": {{amount}}}""");
        }

        private const string Taken409 = """{"claimed": false, "rank": 1, "amount": 0}""";
    }
}
