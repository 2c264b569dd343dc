/*
 * Checks which streams AnalyticsScript sends an event to, by putting a recording sink in its
 * static Sink and reading back what arrived. The constructor installs the sink before each test
 * body, the tests call the static senders or raise a level-up, and the assertions compare the
 * recorded parts joined by slashes.
 */
using Quillix.Game.Tests.Ads;

namespace Quillix.Game.Tests.Analytics;

public sealed class AnalyticsScriptTests : GameTest
{
    private readonly RecordingSink _sink = new();

    public AnalyticsScriptTests() => AnalyticsScript.Sink = _sink;

    [Theory]
    [InlineData(AnalyticsStream.Engine)]
    [InlineData(AnalyticsStream.Firebase)]
    [InlineData(AnalyticsStream.Facebook)]
    public void A_failing_stream_is_logged_and_the_others_still_get_the_event(string failing)
    {
        _sink.FailWhen = e => e.Stream == failing;
        AnalyticsScript.SendEvent("Activity", "Event", "MissionClaim");
        // The expected list is in order, so the sending order is pinned too: with Firebase
        // failing, Engine comes first and Facebook still follows.
        Assert.Equal(new[] { AnalyticsStream.Engine, AnalyticsStream.Firebase, AnalyticsStream.Facebook }.Where(s => s != failing),
            _sink.Events.Select(e => e.Stream));
    }

    [Fact]
    public void Diagnostics_go_to_the_engine_stream_and_level_ups_to_Facebook_alone()
    {
        AnalyticsScript.SendDev("UserController", "Re_authenticating");
        AnalyticsScript.FBLevelUp("Level_Complete", "Level", "3");
        Assert.Equal(["Developer/UserController/Re_authenticating"], _sink.Of(AnalyticsStream.Engine));
        Assert.Equal(["Level_Complete/Level/3"], _sink.Of(AnalyticsStream.Facebook));
        Assert.Empty(_sink.Of(AnalyticsStream.Firebase));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_attribution_level_event_is_sent_only_while_its_switch_is_on(bool on)
    {
        Prefs.enableAppsFlyer = on;
        AF.Ensure();
        Host.Step();
        WinDialog.RaiseLevelUp(7);
        Assert.Equal(on ? ["af_level/af_level_achieved/7"] : [], _sink.Of(AnalyticsStream.AppsFlyer));
    }
}
