/*
 * Checks that ForceOffline overrides the network probe and that OnInternetReachability reports
 * changes of the status. ProbeOverride replaces the interface query in the first test, so its
 * result does not depend on the machine.
 */
namespace Quillix.Game.Tests.Utilities;

public sealed class KvInternetTests : GameTest
{
    [Fact]
    public void Forcing_offline_wins_over_the_interfaces_and_each_change_is_announced_once()
    {
        var seen = new List<bool>();
        KvInternet.OnInternetReachability += seen.Add;
        KvInternet.ProbeOverride = () => true;
        Assert.True(KvInternet.Status);
        Assert.True(CUtils.isInternetOn());

        KvInternet.ForceOffline = true;
        Assert.False(KvInternet.Status);
        Assert.False(KvInternet.CheckInternet());

        KvInternet.ForceOffline = false;
        Assert.True(KvInternet.Status);
        // Offline was asked for twice but appears once, because the event follows changes and not
        // queries.
        Assert.Equal([true, false, true], seen);
    }

    [Fact]
    public void The_interface_query_answers_without_throwing()
    {
        // The answer depends on the machine, so only the agreement of two calls is checked.
        var first = KvInternet.InterfacesUp();
        Assert.Equal(first, KvInternet.InterfacesUp());
    }
}
