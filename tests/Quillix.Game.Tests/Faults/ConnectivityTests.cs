// The connectivity probe itself, under its one-second cache: the first question of a run asks the
// interfaces, and their answer (not a cached "offline") is what the game is told.
namespace Quillix.Game.Tests.Faults;

public sealed class ConnectivityTests : GameTest
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_check_of_a_run_asks_the_interfaces_and_later_ones_within_a_second_reuse_the_answer(bool up)
    {
        var asked = 0;
        KvInternet.ForceOffline = false;
        KvInternet.InterfaceQuery = () =>
        {
            asked++;
            return up;
        };
        Assert.Equal(up, KvInternet.Status);
        Assert.Equal(1, asked);
        Assert.Equal(up, KvInternet.CheckInternet());
        Assert.Equal(1, asked);
        Assert.Equal(up, KvInternet.OldStatus);
    }
}

/// <summary>A test that needs the machine's own network to be up (it talks to loopback only): skipped where no interface is.</summary>
public sealed class NetworkFactAttribute : FactAttribute
{
    public NetworkFactAttribute()
    {
        if (!KvInternet.InterfacesUp()) Skip = "No network interface is up on this machine: the real connectivity check answers offline";
    }
}
