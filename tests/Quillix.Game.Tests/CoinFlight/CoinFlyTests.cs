// The stand-alone flying coin pays its coins at the landing object, or when it is gone before landing.
using System.Numerics;
using Quillix.Engine;
using Quillix.Engine.Hosting;
using Quillix.Engine.UI;

namespace Quillix.Game.Tests.CoinFlight;

public sealed class CoinFlyTests : GameTest
{
    private readonly CoinFly _coin;

    public CoinFlyTests()
    {
        CurrencyController.SetBalance(100);
        var root = new GameObject("Dialog");
        root.AddComponent<Canvas>();
        var end = new GameObject("Spot", root.transform) { tag = CoinFly.LandingTag };
        end.transform.anchoredPosition = new Vector2(300, 600);
        _coin = new GameObject("Coin", root.transform).AddComponent<CoinFly>();
        _coin.NoOFCoin = 15;
    }

    // Under reduced motion the coin waits at the spot instead of flying there, and pays on the same moment.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Flies_to_the_tagged_spot_in_a_second_and_pays_there_once(bool reduced)
    {
        KORVANE.THEMES.Accessibility.ReducedMotion = reduced;
        Host.RunFor(0.5);
        var spot = HeadlessHost.Find("Dialog/Spot")!.transform.position;
        Assert.Equal(reduced, Vector2.Distance(_coin.transform.position, spot) < 1f);
        Host.RunFor(0.4);
        Assert.Equal(100, CurrencyController.GetBalance());
        Host.RunFor(0.2);
        Assert.Equal(115, CurrencyController.GetBalance());
        Assert.False(EngineObject.Exists(_coin));
        Host.RunFor(1);
        Assert.Equal(115, CurrencyController.GetBalance());
    }

    [Fact]
    public void A_coin_gone_before_landing_still_pays()
    {
        Host.RunFor(0.5);
        EngineObject.Destroy(_coin.transform.parent!.gameObject);
        Host.RunFor(1);
        Assert.Equal(115, CurrencyController.GetBalance());
    }
}
