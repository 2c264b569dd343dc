// The start-up sequence of each home visit: order, the waits between steps, and what each step offers.
using Quillix.Game.Tests.Home;

namespace Quillix.Game.Tests.Shell;

/// <summary>
/// Stands in for the gift dialog and writes down what it was loaded with instead of showing it. It
/// implements both the offer and the update interface, so the one template registered under
/// DialogType.Gift serves the "gift" and the "update" step, and the first word of each record tells
/// which load call ran.
/// </summary>
public sealed class GiftProbe : Dialog, IGiftOfferDialog, IUpdateGiftDialog
{
    /// <summary>
    /// Static, so the records outlive the dialog instances that wrote them; the test constructor
    /// clears the list for that reason.
    /// </summary>
    public static readonly List<string> Loaded = new();

    public void LoadOffer(string label, int value, string titleText, string msg) => Loaded.Add($"offer {label} {value} {titleText} {msg}");

    /// <summary>
    /// The last word records isAppUpdated: "thanks" for true, "request" for false.
    /// </summary>
    public void LoadUpdateGift(string label, int amount, string title, string message, bool isAppUpdated) =>
        Loaded.Add($"update {label} {amount} {title} {message} {(isAppUpdated ? "thanks" : "request")}");
}

public sealed class StartUpSequenceTests : HomeTest
{
    private readonly List<string> _steps = new();

    public StartUpSequenceTests()
    {
        GiftProbe.Loaded.Clear();
        // The templates are registered here, ahead of BootToHome in each test, so they are in
        // place when a step asks for its dialog.
        PreGeneratedDialogs.Register(DialogType.Gift, () => DialogLayout.Root<GiftProbe>("GiftProbe", DialogType.Gift, 600).Dialog.gameObject);
        foreach (var kind in new[] { DialogType.GDPR, DialogType.LBResult })
            PreGeneratedDialogs.Register(kind, () => DialogLayout.Root<Dialogs.ProbeDialog>("Probe" + kind, kind, 600).Dialog.gameObject);
        RemoteActions.StepStarted += _steps.Add;
    }

    /// <summary>
    /// The sequence starts EntryDelaySeconds after the scene is entered; the extra 0.2 s lets its
    /// first step act.
    /// </summary>
    private void ArriveAndWaitForTheSequence() => Host.RunFor(FirstSceneController.EntryDelaySeconds + 0.2);

    /// <summary>
    /// The 0.7 s covers the closing of the dialog and the start of the step that was waiting behind
    /// it.
    /// </summary>
    private void CloseCurrentAndSettle()
    {
        DialogController.CloseCurrentDialog();
        Host.RunFor(0.7);
    }

    [Fact]
    public void Two_queued_items_wait_for_an_open_dialog_and_then_for_each_other()
    {
        // With the notice marked as seen, no "gdpr" step appears in the recorded order.
        Prefs.isGDPRAppeared = true;
        RemoteVar.hasGift = true;
        RemoteVar.MessageWithCoins = "Extra_Coins|A gift for you|50";
        RemoteVar.want_UpdateDialog_Open = true;
        BootToHome();
        DialogController.instance!.ShowGenericDialog("Already open", "OK", "Hello", null, DialogShow.DONT_SHOW_IF_OTHERS_SHOWING);
        ArriveAndWaitForTheSequence();
        // Two more seconds with the dialog still open show that the sequence stays at "gift" and
        // does not time out into the next step.
        Host.RunFor(2);

        // The special gift is tried while the other dialog is open: refused, and kept for later.
        Assert.True(DialogController.IsDialogShowing(DialogType.Generic));
        Assert.Equal(["gift"], _steps);

        CloseCurrentAndSettle();
        Assert.Equal(["gift", "update"], _steps);
        Assert.True(DialogController.IsDialogShowing(DialogType.Gift));
        // The amount 100 belongs to the update; the queued gift carries 50, so this one record
        // also shows that the gift was not loaded.
        Assert.Equal(["update Extra_Coins 100 Update Hurry Up!\nNewer App Version is Available. request"], GiftProbe.Loaded);

        CloseCurrentAndSettle();
        Assert.Equal(["gift", "update", "end"], _steps);
        Assert.True(RemoteVar.activeRemoteActions);
        Assert.True(RemoteVar.hasGift, "the gift that could not show waits for the next visit");
    }

    [Fact]
    public void A_first_start_with_nothing_queued_shows_only_the_privacy_notice()
    {
        BootToHome();
        ArriveAndWaitForTheSequence();
        Assert.True(DialogController.IsDialogShowing(DialogType.GDPR));
        Assert.Equal(["gift", "gdpr"], _steps);
        CloseCurrentAndSettle();
        Assert.Equal(["gift", "gdpr", "end"], _steps);
        Assert.False(DialogController.IsDialogShowing());
    }

    [Fact]
    public void After_an_update_the_thanks_with_100_coins_shows_once()
    {
        Prefs.isGDPRAppeared = true;
        RemoteVar.want_UpdateDialog_Open = true;
        RemoteVar.is_App_Updated = true;
        BootToHome();
        ArriveAndWaitForTheSequence();
        Assert.Equal(["update Extra_Coins 100 Update Thank you for Updating the App. thanks"], GiftProbe.Loaded);
        CloseCurrentAndSettle();

        // Leaving for the world scene and returning makes a second home visit. The test does not
        // touch the update flags in between, so a single record means the first visit used the
        // offer up.
        CUtils.LoadScene(CommonConst.WORLD_SCENE_NO, true);
        Host.RunFor(1);
        CUtils.LoadScene(CommonConst.HOME_SCENE_NO, true);
        Host.RunFor(1);
        ArriveAndWaitForTheSequence();
        Assert.Single(GiftProbe.Loaded);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Only_a_signed_in_player_is_asked_for_leaderboard_prizes(bool signedIn, int asked)
    {
        Prefs.isGDPRAppeared = true;
        Prefs.isFacebookLoggedIn = signedIn;
        var asks = 0;
        // Answers at once, inside the call, so the prize dialog can be up by the time the wait
        // ends. Signed out, the delegate is not reached and asks stays 0.
        RemoteActions.FetchLeaderboardPrizes = answer =>
        {
            asks++;
            answer("{\"rank\":1}");
        };
        BootToHome();
        ArriveAndWaitForTheSequence();
        Assert.Equal(asked, asks);
        Assert.Equal(signedIn, DialogController.IsDialogShowing(DialogType.LBResult));
        Assert.Equal(signedIn ? "{\"rank\":1}" : "", RemoteActions.LBRewardJson);
    }
}
