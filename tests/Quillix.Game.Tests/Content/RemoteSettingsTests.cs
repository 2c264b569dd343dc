/*
 * Checks how remote values travel from RemoteSettings through RemoteSettingController into Prefs,
 * Const and RemoteVar. Two of the tests load JSON straight into RemoteSettings and call
 * HandleRemoteUpdate, while the third serves a file from ContentServer and steps Host until the
 * controller has fetched and applied it. The gift test goes on to CUtils, which parses the gift
 * text and asks for its dialog.
 */
using Quillix.Engine;

namespace Quillix.Game.Tests.Content;

public sealed class RemoteSettingsTests : GameTest
{
    [Fact]
    public void A_switch_keeps_its_stored_value_when_the_remote_value_is_missing_or_out_of_bounds()
    {
        // enableDB and the interval are set away from their fresh defaults, true and 0, so falling
        // back to a default instead of keeping the stored value would fail the test.
        Prefs.enableDB = false;
        Prefs.isPromoteApp = true;
        Prefs.enableFB = false;
        Prefs.AdsInterstialIntervalTime = 3.5f;
        Prefs.enableReferral = true;
        Const.BASE_LB_LINK_PRODUCTION = "https://lb.example/";
        Assert.True(RemoteSettings.TryLoad("""
            {"enable_lb": false, "enable_lb_ui": "true", "ads_interval": -2, "enable_fb": "maybe",
             "enable_mintegral": 0, "baselblink": "javascript:alert(1)", "adex_interestial_id": "unit-9",
             "invite_base_url": "https://invite.example/join?ref="}
            """));

        RemoteSettingController.HandleRemoteUpdate();

        Assert.False(Prefs.enableDB);
        // The JSON has no entry for this switch, so the stored value stays.
        Assert.True(Prefs.isPromoteApp);
        Assert.False(Prefs.enableFB);
        Assert.Equal(3.5f, Prefs.AdsInterstialIntervalTime);
        // The number 0 is not read as false, so the switch stays on.
        Assert.True(Prefs.enableMintegral);
        Assert.Equal("https://lb.example/", Const.BASE_LB_LINK_PRODUCTION);
        Assert.Equal(Quillix.Game.Online.InviteController.DefaultInviteBaseUrl, Quillix.Game.Online.InviteController.InviteBaseUrl); // its query must end in "id="
        // Present and well-formed values apply; the referral entry is off after every update.
        Assert.False(Prefs.enableLB);
        // The text "true" counts as a boolean, unlike "maybe" for enable_fb. This switch is false
        // on a fresh install, so the change came from the file.
        Assert.True(Prefs.enableLBUI);
        Assert.Equal("unit-9", Prefs.AdexInterestialID);
        Assert.False(Prefs.enableReferral);
    }

    [Fact]
    public void The_controller_refreshes_on_start_and_applies_the_answer_when_it_completes()
    {
        using var server = new ContentServer();
        server.Serve("remote.json", """{"enable_lb": false, "enable_db": false, "invite_base_url": "https://invite.example/join?id="}""");
        // The address and the listener must be in place before the controller is first read,
        // because that read starts the fetch.
        RemoteSettings.address = server.BaseUrl + "remote.json";
        bool? raised = null;
        Prefs.OnEnableDB += v => raised = v;

        _ = RemoteSettingController.instance;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Waits for false itself, not for just any announcement, and gives up after 20 seconds so
        // that a lost answer fails the asserts instead of hanging the run.
        while (raised is not false && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            // The answer is applied while frames run, so the loop must keep stepping; the short
            // sleep leaves time for the download.
            Host.Step();
            Thread.Sleep(1);
        }

        Assert.False(raised);
        Assert.False(Prefs.enableLB);
        Assert.Equal("https://invite.example/join?id=", Quillix.Game.Online.InviteController.InviteBaseUrl);
        Assert.False(RemoteSettings.isFetching);
    }

    /// <summary>
    /// A gift text is kind, message, amount and flag, parted by bars. The flag decides whether a
    /// gift is pending, and the other three whether it can be parsed: the row without a flag still
    /// parses but is not pending, while "true" alone is pending but holds no gift.
    /// </summary>
    public static TheoryData<string, bool, string?> GiftTexts => new()
    {
        { "Extra_Coins|Welcome back|150|true", true, "Extra_Coins/Welcome back/150" },
        { "Free_Spins|Spin on us|3|true", true, "Free_Spins/Spin on us/3" },
        { "Extra_Coins|no flag|150", false, "Extra_Coins/no flag/150" },
        { "Gems|Shiny|5|true", true, null },
        { "Extra_Coins|minus|-5|true", true, null },
        { "Extra_Coins|huge|1000001|true", true, null },
        { "Extra_Coins|part|1.5|true", true, null },
        { "Extra_Coins|space| 15|true", true, null },
        { "true", true, null },
    };

    [Theory]
    [MemberData(nameof(GiftTexts))]
    public void A_special_gift_needs_the_flag_a_known_kind_a_message_and_a_whole_amount(string text, bool pending, string? gift)
    {
        var log = new List<LogEntry>();
        Log.Logged += log.Add;
        // Serialized instead of pasted into a JSON literal, so any character in the text is
        // escaped properly.
        RemoteSettings.TryLoad(System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["special_gifts"] = text }));
        RemoteSettingController.HandleRemoteUpdate();
        Assert.Equal(pending, RemoteVar.hasGift);

        Assert.Equal(gift, CUtils.TryParseSpecialGift(text, out var g) ? $"{g.kind}/{g.message}/{g.amount}" : null);

        // Raised by hand so that the check after SpecialGifts can tell that the call lowered it.
        RemoteVar.IsOneSignalMsgFetched = true;
        CUtils.SpecialGifts();
        Log.Logged -= log.Add;
        // Without a pending gift there is no outcome to check beyond the parse. The listener is
        // already removed by now.
        if (!pending) return;
        Assert.False(RemoteVar.IsOneSignalMsgFetched);
        if (gift is null)
        {
            // Dropped for good.
            Assert.False(RemoteVar.hasGift);
            Assert.Null(RemoteVar.MessageWithCoins);
        }
        else
        {
            // The gift dialog is asked for by its kind; until it can open, the gift stays pending.
            Assert.Contains(log, e => e.Message.Contains("No template for dialog kind Gift", StringComparison.Ordinal));
            Assert.True(RemoteVar.hasGift);
            Assert.Equal(text, RemoteVar.MessageWithCoins);
        }
    }
}
