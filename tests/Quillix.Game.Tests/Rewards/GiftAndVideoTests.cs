// Gifts of every kind, the special gift kept until it is claimed, the free-coins video, the free turn by
// video, and offers nobody asked for waiting while a reward is on screen.
using Quillix.Engine;

namespace Quillix.Game.Tests.Rewards;

/// <summary>
/// Opens the game's real reward dialogs on a headless host, presses their buttons by path and
/// compares the coin balance and free turns with the values read just after Boot. Coins reach the
/// balance with a delay, so a test runs the host and calls Landed, which also demands that nothing
/// is pending or owed, before it compares. Videos come from the fake ad service: a test sets Ready
/// before the press and ends the video itself with Finish. Prefs, Const and RemoteVar are static
/// state shared with the game, so a test sets them before it opens the dialog that reads them.
/// </summary>
public sealed class GiftAndVideoTests : RewardTest
{
    /// <summary>
    /// Replaced means that the Settings dialog takes the gift's place, so the gift closes with
    /// neither a claim nor a key press.
    /// </summary>
    public enum Close { Claim, BackKey, Replaced }

    /// <summary>
    /// The Gems row is a label that is not paid: it shows no claim button, and closing it leaves
    /// coins and turns as they were.
    /// </summary>
    [Theory]
    // how the gift arrives, label, amount → coins, spins
    [InlineData("stored", "Extra_Coins", 40, Close.Claim, 40, 0)]
    [InlineData("stored", "Extra_Coins", 40, Close.BackKey, 40, 0)]
    [InlineData("stored", "Free_Spins", 3, Close.Claim, 0, 3)]
    [InlineData("offer", "Extra_Coins", 60, Close.Claim, 60, 0)]
    [InlineData("offer", "Extra_Coins", 60, Close.Replaced, 60, 0)]
    [InlineData("offer", "Free_Spins", 2, Close.BackKey, 0, 2)]
    [InlineData("offer", "Gems", 9, Close.BackKey, 0, 0)]
    public void Every_gift_is_paid_once_however_its_dialog_closes(string how, string label, int amount, Close close, int coins, int spins)
    {
        Boot();
        // Read before the gift opens, because a stored gift of spins raises the turn count during
        // the opening call itself.
        var (balance, turns) = (Balance, Prefs.TotalSpinFreeTurn);
        GiftDialog gift;
        if (how == "stored")
        {
            gift = GiftHandOff.Open(label, amount, "A gift", "Enjoy")!;
            Assert.Equal(turns + spins, Prefs.TotalSpinFreeTurn); // stored before it shows
            // Stored coins are only owed at this point, while stored spins are already in the
            // count: 40 coins give 40 owed and no turns, 3 spins give 0 owed and 3 turns.
            Assert.Equal(coins, RewardLedger.OwedCoins);
        }
        else
        {
            gift = Assert.IsType<GiftDialog>(DialogController.instance!.ShowDialog(DialogType.Gift, DialogShow.REPLACE_CURRENT));
            gift.LoadOffer(label, amount, "A gift", "Enjoy", GiftDialog.GiftType.CommonGift);
            Assert.Equal(0, RewardLedger.OwedCoins); // an offer made here is stored when claimed
        }
        Host.RunFor(0.6);
        // The label alone decides whether there is something to claim, whatever the amount: Gems
        // comes with 9 and still gets no button.
        var claimable = label is "Extra_Coins" or "Free_Spins";
        Assert.Equal(claimable, gift.btnClaim!.gameObject.activeSelf);
        if (claimable) Assert.Equal(amount + (label == "Extra_Coins" ? " Coins" : " Free Spins"), gift.OfferMessage!.text);
        switch (close)
        {
            case Close.Claim:
                Press(gift, "Claim");
                // A second tap on the same button must not pay again.
                Press(gift, "Claim");
                break;
            case Close.BackKey: Host.PressKey(KeyCode.Escape); break;
            case Close.Replaced: DialogController.instance!.ShowDialog(DialogType.Settings, DialogShow.REPLACE_CURRENT); break;
        }
        Host.RunFor(0.6);
        Landed();
        Assert.Equal(balance + coins, Balance);
        // A stored gift had added its spins before the dialog showed, so the same expected total
        // here proves that closing it does not add them a second time.
        Assert.Equal(turns + spins, Prefs.TotalSpinFreeTurn);
        if (coins > 0) Assert.Contains("Added Extra Coins - " + amount, Toasts);
        if (spins > 0) Assert.Contains("Added Free Spin - " + amount, Toasts);
    }

    /// <summary>
    /// The second row has the common type but the login title, so the title is enough to bring the
    /// login message. Only the last row shows the message passed in.
    /// </summary>
    [Theory]
    [InlineData(GiftDialog.GiftType.Login, "Daily Login Gift", "Collect Your Login Gift !")]
    [InlineData(GiftDialog.GiftType.CommonGift, "Daily Login Gift", "Collect Your Login Gift !")]
    [InlineData(GiftDialog.GiftType.Daily_Puzzle, "Daily Puzzle", "Congrats! , You have Earned !")]
    [InlineData(GiftDialog.GiftType.CommonGift, "Special Gift", "Enjoy")]
    public void The_login_and_puzzle_gifts_carry_their_own_messages(GiftDialog.GiftType type, string title, string message)
    {
        Boot();
        var gift = Open<GiftDialog>(DialogType.Gift, DialogShow.REPLACE_CURRENT);
        // "Enjoy" is passed for each row, so the three rows that expect other words prove that the
        // dialog replaces it.
        gift.LoadOffer("Extra_Coins", 10, title, "Enjoy", type);
        Assert.Equal(message, gift.giftMsg!.text);
        Assert.Equal(title, gift.txtTitle!.text);
    }

    [Fact]
    public void The_update_gift_is_counted_and_the_update_request_pays_nothing()
    {
        Boot();
        var balance = Balance;
        var gift = Open<GiftDialog>(DialogType.Gift, DialogShow.REPLACE_CURRENT);
        gift.LoadOffer("Extra_Coins", 100, "Update", "Thanks for updating", GiftDialog.GiftType.AppUpdate);
        Press(gift, "Claim");
        Landed();
        Assert.Equal(1, Prefs._UpdateCount);
        Assert.Equal(balance + 100, Balance);

        var opened = new List<string>();
        // The opener is swapped for a list, so the test can count the addresses opened instead of
        // launching a browser.
        Application.UrlOpener = opened.Add;
        Const.Android_Package_ID = "org.quillix.game";
        var request = Open<GiftDialog>(DialogType.Gift, DialogShow.REPLACE_CURRENT);
        // The request has an empty label and a zero amount; its button leads out of the game and
        // closes the dialog instead of paying.
        request.LoadOffer("", 0, "Update", "A new version is out", GiftDialog.GiftType.AppUpdateRequest);
        Assert.Equal(GiftDialog.UpdateText, request.txtClaim!.text);
        Press(request, "Claim");
        Host.RunFor(0.6);
        Assert.Null(Current);
        Assert.Single(opened);
        Landed();
        // Still only the 100 of the first gift.
        Assert.Equal(balance + 100, Balance);
    }

    [Fact]
    public void A_special_gift_is_kept_while_its_dialog_is_refused_and_cleared_only_once_claimed()
    {
        Boot();
        var balance = Balance;
        RemoteVar.hasGift = true;
        // The message holds label, text and amount between bars: here the dialog shows "Happy
        // holidays" and the claim pays 75.
        RemoteVar.MessageWithCoins = "Extra_Coins|Happy holidays|75";
        // This dialog is the one in the way. It carries a spin, not coins, so closing it later
        // leaves the coin balance untouched for the check of the 75.
        Open<GiftDialog>(DialogType.Gift, DialogShow.REPLACE_CURRENT).LoadOffer("Free_Spins", 1, "Other", "Other");

        CUtils.SpecialGifts(); // refused: another dialog shows
        // Flag and message must both survive the refusal, because the next call opens the gift
        // from them.
        Assert.True(RemoteVar.hasGift);
        Assert.Equal("Extra_Coins|Happy holidays|75", RemoteVar.MessageWithCoins);
        Host.PressKey(KeyCode.Escape);
        Host.RunFor(0.6);

        CUtils.SpecialGifts();
        Host.RunFor(0.6);
        var gift = Assert.IsType<GiftDialog>(Current);
        Assert.Equal(CUtils.SpecialGiftTitle, gift.txtTitle!.text);
        Assert.Equal("Happy holidays", gift.giftMsg!.text);
        Assert.NotNull(RemoteVar.MessageWithCoins); // shown, not yet claimed
        Press(gift, "Claim");
        Assert.Null(RemoteVar.MessageWithCoins);
        Landed();
        Assert.Equal(balance + 75, Balance);
        // With the message cleared by the claim, a further call finds nothing to open.
        CUtils.SpecialGifts();
        Assert.Null(Current);
    }

    [Fact]
    public void After_a_seasonal_claim_the_pending_offer_opens_as_a_gift_of_two_free_spins()
    {
        Boot();
        var (balance, turns) = (Balance, Prefs.TotalSpinFreeTurn);
        // The pending offer is set before the seasonal claim, since the claim's follow-up decides
        // from it which dialog comes next.
        Const.currentDailyBonusOffer = SeasonalDialog.SpinGift;
        Const.JumpDialogType = (int)DialogType.Seasonal;
        var common = Open<_2xCommonDialog>(DialogType._2XCoinCommon, DialogShow.REPLACE_CURRENT);
        common.Load2xDialog("Weekend", 30, DialogType.Seasonal, false, true, null, null);
        Assert.True(common.SeasonalTextPanel!.activeSelf);
        Press(common, "Claim");
        // The next dialog opens only after the routing delay; the extra 0.7 seconds give it time
        // to appear.
        Host.RunFor(_2xCommonDialog.RoutingDelay + 0.7);
        var gift = Assert.IsType<GiftDialog>(Current);
        Assert.Equal(RemoteVar.ChallengeGiftTitle, gift.txtTitle!.text);
        Assert.Equal("2 Free Spins", gift.OfferMessage!.text);
        // The two turns are counted before the gift is claimed. The same total after the claim
        // shows that they are not added twice.
        Assert.Equal(turns + 2, Prefs.TotalSpinFreeTurn);
        Press(gift, "Claim");
        Landed();
        Assert.Equal(balance + 30, Balance);
        Assert.Equal(turns + 2, Prefs.TotalSpinFreeTurn);
    }

    public enum Video { Completes, NeverCompletes, NotReady }

    [Theory]
    [InlineData(Video.Completes, 50)]
    [InlineData(Video.NeverCompletes, 0)]
    [InlineData(Video.NotReady, 0)]
    public void Free_coins_by_video_are_paid_only_for_a_video_watched_to_its_end(Video video, int coins)
    {
        Boot();
        var balance = Balance;
        var watched = Prefs.totalAdWatchAdded;
        // The video is ready while the dialog opens and may be lost before the tap, so the
        // NotReady row covers a video that vanishes in between.
        Ads.Ready = true;
        var free = Open<FreeCoinsDialog>(DialogType.FreeCoins);
        Ads.Ready = video != Video.NotReady;
        Press(free, "WatchVideo");
        Host.RunFor(0.6);
        if (video == Video.NotReady)
        {
            Assert.Contains(RemoteVar.InternetMSG, Toasts); // offline, and no video either
            Assert.Null(Current);
            return;
        }
        var offer = Assert.IsType<RewardedVideoDialog>(Current);
        Assert.Equal("Free Coins", offer.title!.text);
        Press(offer, "Watch");
        if (video == Video.Completes) Ads.Finish();
        // The watch count moves only when the video's end is reported, not when the video starts.
        Assert.Equal(watched + (video == Video.Completes ? 1 : 0), Prefs.totalAdWatchAdded);
        Host.PressKey(KeyCode.Escape); // closing the claim still pays; closing the offer pays nothing
        Host.RunFor(0.6);
        Landed();
        // Repeats the end of videos that did finish. In the NeverCompletes row nothing finished,
        // so this does nothing.
        Ads.FinishAgain();
        // Landing once more gives a wrongly repeated payment time to reach the balance before it
        // is compared.
        Landed();
        Assert.Equal(balance + coins, Balance);
        Assert.Equal(coins, Prefs.VideoAdCoins);
    }

    [Fact]
    public void A_free_turn_by_video_reopens_the_wheel_with_the_turn()
    {
        Boot();
        // Set before the wheel opens, so that it shows its locked side with the video button.
        Prefs.TotalSpinFreeTurn = 0;
        Ads.Ready = true;
        var wheel = Open<WheelOfFortuneDialog>(DialogType.WheelOfFortune);
        Assert.True(wheel.wheel!.NotAvailableSpin!.activeSelf);
        Press(wheel, "Wheel/NotAvailableSpin/WatchAd");
        Host.RunFor(0.6);
        var offer = Assert.IsType<RewardedVideoDialog>(Current);
        Assert.Equal("Free Spins", offer.title!.text);
        Press(offer, "Watch");
        Ads.Finish();
        Host.RunFor(0.6);
        Assert.Equal(1, Prefs.TotalSpinFreeTurn);
        // The wheel is fetched anew from the current dialog, since the video offer had taken the
        // first one's place.
        var again = Assert.IsType<WheelOfFortuneDialog>(Current);
        Assert.True(again.wheel!.AvailableSpin!.activeSelf);
        Assert.Equal("1 Spin Left", again.wheel.tempText!.text);
    }

    [Fact]
    public void An_offer_nobody_asked_for_waits_while_a_reward_is_on_screen()
    {
        Boot();
        var balance = Balance;
        // The medal is for the category before the active one, so 1 stands for the category at
        // position 0 just finished.
        Prefs.Active_Category = 1;
        var medals = Open<MedalsDialog>(DialogType.Medals, DialogShow.REPLACE_CURRENT);
        CUtils.Show2XDialog(100, Const.FB2xLoginHeader);
        Host.RunFor(0.6);
        // The offer must neither replace the medal nor get lost: the medal stays current and one
        // offer is counted as waiting.
        Assert.Same(medals, Current);
        Assert.Equal(1, UnaskedOffers.WaitingCount);

        Press(medals, "Claim");
        Host.RunFor(1.5);
        var common = Assert.IsType<_2xCommonDialog>(Current);
        Assert.Equal(Const.FB2xLoginHeader, common.txtTitle!.text);
        Press(common, "Claim");
        Host.RunFor(_2xCommonDialog.RoutingDelay + 0.7);
        Assert.Null(Current); // the login reward closes after its claim
        Landed();
        // Both rewards arrive in full, the medal's coins and the 100 of the offer that waited.
        Assert.Equal(balance + Const.Category_Completion_Coins + 100, Balance);
    }

    [Fact]
    public void An_offer_nobody_asked_for_waits_out_the_solve_celebration_instead_of_being_dropped()
    {
        Boot();
        var balance = Balance;
        // The flag alone plays the part of the celebration; no puzzle is solved here.
        Const.Is_WinDialogOpen = true;
        CUtils.Show2XDialog(100, Const.FB2xLoginHeader);
        Host.RunFor(0.6);
        Assert.Null(Current);
        Assert.Equal(100, RewardLedger.OwedCoins); // owed already: quitting now would still pay it
        Const.Is_WinDialogOpen = false;
        // Lowering the flag is enough: the waiting offer opens by itself, with no second call.
        Host.RunFor(0.6);
        Assert.IsType<_2xCommonDialog>(Current);
        Host.PressKey(KeyCode.Escape);
        Host.RunFor(0.6);
        Landed();
        Assert.Equal(balance + 100, Balance);
    }

    [Fact]
    public void A_promoted_app_pays_once_while_installed_and_again_after_a_reinstall()
    {
        var opened = new List<string>();
        Application.UrlOpener = opened.Add;
        // The first entry is tied to the App1 button and to index 0 of the dialog's texts and
        // buttons. It is set, with the installed app, before the dialog opens.
        FreeCoinsDialog.Apps[0] = new InstallOffer("org.example.sums", "org.example.sums&referrer=quillix", "Sums");
        CUtils.InstalledApps.Add("org.example.sums");
        Boot();
        var balance = Balance;
        var free = Open<FreeCoinsDialog>(DialogType.FreeCoins);
        Assert.Equal(FreeCoinsDialog.ClaimText, free.AppText[0]!.text);
        Press(free, "App1/Button");
        Press(free, "App1/Button");
        Assert.True(Prefs.isApp1Installed);
        Assert.Equal(FreeCoinsDialog.ClaimedText, free.AppText[0]!.text);
        Assert.False(free.MainbtnApp[0]!.interactable);
        Landed();
        Assert.Equal(balance + Const.Install_App1, Balance);

        CUtils.InstalledApps.Remove("org.example.sums");
        // SetText looks at the installed apps again. Finding this one gone, it clears the paid
        // flag, which is what lets a later install pay again.
        free.SetText();
        Assert.False(Prefs.isApp1Installed);
        Assert.Equal(FreeCoinsDialog.InstallText, free.AppText[0]!.text);
        Press(free, "App1/Button");
        Assert.Contains("Claim 50 Coins After App Installed.", Toasts);
        Host.RunFor(FreeCoinsDialog.StoreDelay + 0.1);
        // The offer's second value is escaped before it joins the store address, so & becomes %26
        // and = becomes %3D. A single entry also proves that the two earlier claim taps opened no
        // store.
        Assert.Equal([CUtils.DefaultStoreAddress + Uri.EscapeDataString("org.example.sums&referrer=quillix")], opened);

        CUtils.InstalledApps.Add("org.example.sums");
        free.SetText();
        Press(free, "App1/Button");
        Landed();
        // Twice the reward, because the balance was read before the first claim.
        Assert.Equal(balance + 2 * Const.Install_App1, Balance);
    }
}
