// The win panel of the real puzzle screen pays its coins by the header's flight.
using System.Globalization;
using System.Numerics;
using Quillix.Game.Tests.PuzzleScreen;

namespace Quillix.Game.Tests.CoinFlight;

/// <summary>
/// These tests go through the whole screen: a typed answer opens the win panel, which starts the
/// header's flight. Balances are compared with the one read after entering the puzzle, not with a
/// fixed number.
/// </summary>
public sealed class WinRewardFlightTests : PuzzleScreenTest
{
    [Fact]
    public void Solving_the_frontier_puzzle_flies_its_coins_from_the_panel_over_it_to_the_balance()
    {
        var at = (0, 0, 1);
        Enter(at);
        var header = HeaderManager.instance!;
        var start = CurrencyController.GetBalance();

        Answer(CataloguePuzzle(at).ans);
        // This stops on the first frame on which coins are owed, so the waits below count from the
        // start of the flight.
        Host.RunUntil(() => CoinReward.PendingCoins > 0, what: "the reward's flight");
        Assert.Equal(Const.WORD_COIN, CoinReward.PendingCoins);
        var coin = header.coinPefabs!;
        Assert.True(coin.activeSelf);
        var from = WinDialog.instance!.txtCoin!.transform.position;
        var landing = header.coinPosition!.position;
        // One frame into the flight: still by the panel's reward line, a long way from the balance.
        Assert.True(Vector2.Distance(coin.transform.position, from) < 0.1f * Vector2.Distance(from, landing),
            $"the coin leaves from the panel's reward line: {coin.transform.position} vs {from}");
        Assert.Equal("UI3", header.canShop?.sortingLayerName);

        Host.RunFor(0.75);
        Assert.Equal(start, CurrencyController.GetBalance());
        Host.RunFor(0.1);
        Assert.Equal(start + Const.WORD_COIN, CurrencyController.GetBalance());
        Assert.False(coin.activeSelf);

        // The landing starts a one-second count-up and the layer stays until it ends; 1.1 s covers
        // both.
        Host.RunFor(1.1);
        Assert.Null(header.canShop);
        Assert.Equal((start + Const.WORD_COIN).ToString(CultureInfo.InvariantCulture), header.txtCoins!.text);
        Assert.Equal((Const.WORD_COIN, 1), (Prefs._xTotalCoins, Prefs._xCount));
    }

    // The celebration's timings are the rules': with motion or with fades only, the reward flies 1.5 s after the
    // panel opens and lands 0.8 s later.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_win_panel_pays_at_the_same_moments_with_or_without_motion(bool reduced)
    {
        KORVANE.THEMES.Accessibility.ReducedMotion = reduced;
        var at = (0, 0, 1);
        Enter(at);
        var start = CurrencyController.GetBalance();
        Answer(CataloguePuzzle(at).ans);
        Host.RunUntil(() => WinPanel.Contains(true), what: "the win panel");
        var frames = 0;
        // The cap of 600 frames is shared with the loop below. It ends a wait for a reward that
        // never comes, and the range check then fails instead of the test hanging.
        while (CoinReward.PendingCoins == 0 && frames < 600) { Host.Step(); frames++; }
        Assert.InRange(frames, Host.FramesFor(1.5) - 1, Host.FramesFor(1.5) + 1);
        // Keeping the count at take-off lets the flight be measured alone, within one frame either
        // way of FlightSeconds.
        var flies = frames;
        while (CurrencyController.GetBalance() == start && frames < 600) { Host.Step(); frames++; }
        // The full name is needed: inside this namespace a bare CoinFlight means the test
        // namespace, not the game's class.
        Assert.InRange(frames - flies, Host.FramesFor(Quillix.Game.CoinFlight.FlightSeconds) - 1, Host.FramesFor(Quillix.Game.CoinFlight.FlightSeconds) + 1);
        Assert.Equal(start + Const.WORD_COIN, CurrencyController.GetBalance());

        Host.RunFor(4);
        var win = WinDialog.instance!;
        var next = win.NextButton!.transform;
        Assert.Equal(1f, next.localScale.X, 3);
        // A button without a CanvasGroup counts as fully opaque, so the check holds whether the
        // panel faded it in or never gave it a group.
        Assert.Equal(1f, next.gameObject.GetComponent<Quillix.Engine.UI.CanvasGroup>()?.alpha ?? 1f, 3);
        // Reduced motion may drop the particles, but the button must still end at full size and
        // opacity.
        Assert.Equal(!reduced, win.particle!.activeSelf);
    }
}
