// The prize dialog of an ended week: coins fly only when the service has paid, once, whatever the taps.
using Firebase.Leaderboard;
using Quillix.Engine;

namespace Quillix.Game.Tests.Leaderboard;

/// <summary>
/// Drives the prize dialog from its opening to the payment, with FakeBoard holding the claim until
/// the test answers it. OpenPrize stores the prize text in RemoteActions and opens the dialog; a
/// click on collect adds an entry to Service.Claims; the test then calls that entry's Done. Results
/// are read from the coin balance, the coins still owed in RewardLedger, and the prize text and
/// claimed flag in RemoteActions.
/// </summary>
public sealed class PrizeDialogTests : BoardTest
{
    private const string Prize = """{"lbResult": {"rank": 3, "amount": 750}}""";

    private LBResultDialog OpenPrize(string json = Prize)
    {
        // Must be set before the dialog opens, because the dialog takes its prize from here.
        RemoteActions.LBRewardJson = json;
        return Open<LBResultDialog>(DialogType.LBResult);
    }

    /// <summary>
    /// Building a paid answer also books the amount as owed in RewardLedger, so each call adds a
    /// new debt.
    /// </summary>
    private static PrizeClaim Paid(int amount) => new(true, RewardLedger.Owe(amount), amount, "");

    [Fact]
    public void A_paid_claim_flies_the_owed_coins_clears_the_prize_and_closes()
    {
        var d = OpenPrize();
        Assert.Equal(("3rd", "750"), (d.txtrank!.text, d.txtScore!.text));
        var before = CurrencyController.GetBalance();
        Host.Click(d.btnCollect!.gameObject);
        // The second click meets a claim already under way, and the Single below proves that it
        // sent nothing.
        Host.Click(d.btnCollect.gameObject);
        var claim = Assert.Single(Service.Claims);
        Assert.Equal(3, claim.Rank);
        Assert.False(d.btnCollect.interactable);

        claim.Done(Paid(750));
        Host.RunFor(1.5);
        Assert.True(Gone(d));
        Assert.Equal(before + 750, CurrencyController.GetBalance());
        // The coins have moved from owed to balance; a rest here would mean they were still
        // waiting to be paid.
        Assert.Equal(0, RewardLedger.OwedCoins);
        Assert.Equal(("", true), (RemoteActions.LBRewardJson, RemoteActions.IsLBRewardClaim));
    }

    [Fact]
    public void A_refused_claim_pays_nothing_says_so_and_lets_the_player_try_again()
    {
        var d = OpenPrize();
        var before = CurrencyController.GetBalance();
        Host.Click(d.btnCollect!.gameObject);
        Service.Claims[0].Done(new PrizeClaim(false, null, 0, "already claimed"));
        Host.RunFor(1.5);
        Assert.False(Gone(d));
        Assert.Equal(LBResultDialog.RefusedText, d.txtStatus!.text);
        Assert.True(d.btnCollect.interactable);
        Assert.Equal(before, CurrencyController.GetBalance());
        // The prize text survives a refusal, which leaves something to claim on the next tap.
        Assert.Equal((Prize, false), (RemoteActions.LBRewardJson, RemoteActions.IsLBRewardClaim));

        Host.Click(d.btnCollect.gameObject);
        Assert.Equal(2, Service.Claims.Count);
    }

    [Fact]
    public void A_payment_that_arrives_after_the_dialog_closed_still_lands_once()
    {
        var d = OpenPrize();
        var before = CurrencyController.GetBalance();
        Host.Click(d.btnCollect!.gameObject);
        d.Close();
        Host.RunFor(1);
        Assert.True(Gone(d));
        // Built once and delivered twice, so both answers carry the same debt. Calling Paid twice
        // would book 1,500 coins.
        var paid = Paid(750);
        Service.Claims[0].Done(paid);
        Service.Claims[0].Done(paid);
        Host.RunFor(1.5);
        Assert.Equal(before + 750, CurrencyController.GetBalance());
        Assert.True(RemoteActions.IsLBRewardClaim);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"lbResult\": null}")]
    [InlineData("not json")]
    public void A_prize_text_without_a_prize_closes_the_dialog_without_a_claim(string json)
    {
        var d = OpenPrize(json);
        Host.RunFor(0.6);
        Assert.True(Gone(d));
        Assert.Empty(Service.Claims);
    }

    [Fact]
    public void Without_a_board_the_collect_says_it_failed_and_pays_nothing()
    {
        // Replaces the source set by the base constructor.
        LeaderboardScreens.Source = () => null;
        var d = OpenPrize();
        Host.Click(d.btnCollect!.gameObject);
        Assert.Equal(LBResultDialog.RefusedText, d.txtStatus!.text);
        Assert.Equal(0, RewardLedger.OwedCoins);
    }
}
