// A prize claim pays only what the server confirmed, and exactly once, whatever moment the game dies at.
using Firebase.Leaderboard;
using Quillix.Game.Online;

namespace Quillix.Game.Tests.Online;

public sealed class PrizeClaimBookTests : GameTest
{
    private const string Claimed = """{"claimed": true, "rank": 1, "amount": 500}""";
    private const string Taken = """{"claimed": false, "rank": 1, "amount": 0, "reason": "that prize has been claimed"}""";

    [Theory]
    [InlineData(200, Claimed, PrizeClaimBook.Step.Pay, 500)]
    [InlineData(200, """{"claimed": true, "amount": 0}""", PrizeClaimBook.Step.Refuse, 0)]
    [InlineData(200, "<html>gateway</html>", PrizeClaimBook.Step.Retry, 0)] // may have been taken: ask again
    [InlineData(409, Taken, PrizeClaimBook.Step.Refuse, 0)] // taken by another claim (a retry of ours is answered 200)
    [InlineData(403, "", PrizeClaimBook.Step.Refuse, 0)]
    [InlineData(404, "", PrizeClaimBook.Step.Refuse, 0)]
    [InlineData(0, "", PrizeClaimBook.Step.Retry, 0)]
    [InlineData(401, "", PrizeClaimBook.Step.Retry, 0)]
    [InlineData(503, "", PrizeClaimBook.Step.Retry, 0)]
    public void An_answer_pays_only_a_confirmed_claim(int status, string body, PrizeClaimBook.Step step, int amount)
    {
        var d = PrizeClaimBook.Decide(status, body);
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
            foreach (var (rank, _) in PrizeClaimBook.Pending) RewardLedger.Pay(PrizeClaimBook.Finish(rank, desk.Claim(PrizeClaimBook.IdOf(rank))).Owed);
        }

        Assert.Equal(before + 500, CurrencyController.GetBalance());
        Assert.Empty(PrizeClaimBook.Pending);
        Assert.Equal(0, RewardLedger.OwedCoins);
        Assert.True(desk.Taken);
    }

    [Fact]
    public void A_prize_another_device_took_pays_nothing_here_even_on_a_retry()
    {
        var desk = new PrizeDesk(500);
        var before = CurrencyController.GetBalance();
        PrizeClaimBook.Begin(1, 500);
        Assert.True(desk.Claim("the-other-device").Text.Contains("\"claimed\": true", StringComparison.Ordinal));

        var claim = PrizeClaimBook.Finish(1, desk.Claim(PrizeClaimBook.IdOf(1)));

        Assert.False(claim.Paid);
        Assert.Empty(PrizeClaimBook.Pending);
        Assert.Equal(0, RewardLedger.OwedCoins);
        Assert.Equal(before, CurrencyController.GetBalance());
    }

    [Fact]
    public void A_claim_without_an_answer_stays_written_down_and_pays_nothing_yet()
    {
        var resumed = PrizeClaimBook.Begin(2, 300);
        var id = PrizeClaimBook.IdOf(2);
        var claim = PrizeClaimBook.Finish(2, null);

        Assert.False(resumed);
        Assert.False(claim.Paid);
        Assert.Equal(PrizeClaimBook.TryLaterText, claim.Message);
        DropWhatWasNotSaved();
        Assert.Equal([(2, 300)], PrizeClaimBook.Pending);
        Assert.True(PrizeClaimBook.Begin(2, 0)); // a second try is the same claim, under the same id
        Assert.Equal([(2, 300)], PrizeClaimBook.Pending);
        Assert.Equal(id, PrizeClaimBook.IdOf(2));
    }

    private static void Claim(PrizeDesk desk, Kill kill)
    {
        PrizeClaimBook.Begin(1, 500);
        if (kill == Kill.BeforeTheCall) return;
        var answer = desk.Claim(PrizeClaimBook.IdOf(1));
        if (kill == Kill.AfterTheServerClaimedBeforeTheAnswer) return;
        var claim = PrizeClaimBook.Finish(1, answer);
        Assert.True(claim.Paid);
        if (kill == Kill.AfterTheOwe) return;
        RewardLedger.Pay(claim.Owed);
    }

    /// <summary>A kill: the store is read again from the disk, so whatever was not saved is gone.</summary>
    private void DropWhatWasNotSaved() => EncryptedPrefs.Folder = EncryptedPrefs.Folder is null ? DataDir : null;

    /// <summary>The server's rule for one prize: the first claim takes it (200), its retries under the same id are
    /// answered the same, any other claim is 409 without an amount.</summary>
    private sealed class PrizeDesk(int amount)
    {
        private string? _takenBy;

        public bool Taken => _takenBy is not null;

        public FunctionAnswer Claim(string? id)
        {
            if (Taken && _takenBy != id) return new FunctionAnswer(409, Taken409);
            _takenBy = id;
            return new FunctionAnswer(200, $$"""{"claimed": true, "rank": 1, "amount": {{amount}}}""");
        }

        private const string Taken409 = """{"claimed": false, "rank": 1, "amount": 0}""";
    }
}
