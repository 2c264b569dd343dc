// The header's coin flight on the headless host: when the wallet is credited, what each flight owes,
// the layer over dialogs, and the balance's count-up.
using System.Globalization;
using System.Numerics;
using Quillix.Engine;
using Quillix.Engine.UI;
using Quillix.Game.Scenes;

namespace Quillix.Game.Tests.CoinFlight;

/// <summary>
/// The waits bracket a flight's 0.8 s: 0.75 s after its start the wallet must be unchanged, and
/// 0.85 s after it the coins must be in. Expected sums build on the 200 coins set in the
/// constructor.
/// </summary>
public sealed class CoinFlightTests : GameTest
{
    private static readonly Vector2 Start = new(0, -400);

    private readonly HeaderManager _header;

    public CoinFlightTests()
    {
        CurrencyController.SetBalance(200);
        _header = HeaderBuilder.Ensure();
        _header.container!.SetActive(true);
        // These frames let the header put the balance on screen; the count-up test needs the text
        // to read 200 before it changes the wallet.
        Host.Step(2);
    }

    private static int Balance => CurrencyController.GetBalance();

    private string Shown => _header.txtCoins!.text;

    /// <summary>
    /// Flights share this one object, so its position and active state follow the latest flight,
    /// while the wallet has to account for each flight separately.
    /// </summary>
    private GameObject Coin => _header.coinPefabs!;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_wallet_is_credited_when_the_coin_lands_and_not_before(bool is2x)
    {
        _header.CreateFlyingCoin(Start, 25, is2x);
        Host.RunFor(0.4);
        Assert.True(Coin.activeSelf);
        var mid = Coin.transform.position;
        var landing = _header.coinPosition!.position;
        Assert.True(Vector2.Distance(mid, landing) < Vector2.Distance(Start, landing), "the coin heads for the balance");
        Assert.True(Vector2.Distance(mid, landing) > 50, "the coin is still in the air");
        // Both bounds sit just inside the end values, so a coin that has not begun to shrink, or
        // has already reached its landing size, fails.
        Assert.InRange(Coin.transform.localScale.X, HeaderManager.LandingScale + 0.01f, 0.99f);

        Host.RunFor(0.35);
        Assert.Equal(200, Balance);
        // Until the landing the amount is owed in PendingCoins. Checking it beside the wallet
        // tells a payment that is still due from one that was lost.
        Assert.Equal(25, CoinReward.PendingCoins);

        Host.RunFor(0.1);
        Assert.Equal(225, Balance);
        Assert.Equal(0, CoinReward.PendingCoins);
        Assert.False(Coin.activeSelf);
        // The flag only picks the pair of statistics and does not change the amount: 25 coins with
        // is2x give (25, 1, 0, 0), without it (0, 0, 25, 1).
        Assert.Equal((is2x ? 25 : 0, is2x ? 1 : 0, is2x ? 0 : 25, is2x ? 0 : 1),
            (Prefs._2xTotalCoins, Prefs._2xCount, Prefs._xTotalCoins, Prefs._xCount));
    }

    [Fact]
    public void A_second_flight_takes_the_coin_back_but_each_flight_credits_its_own_amount_on_its_own_landing()
    {
        _header.CreateFlyingCoin(Start, 30, false);
        Host.RunFor(0.4);
        _header.CreateFlyingCoin(new Vector2(300, 0), 5, false);
        Assert.True(Vector2.Distance(Coin.transform.position, new Vector2(300, 0)) < 1, $"the shared coin restarts from the second start: {Coin.transform.position}");

        Host.RunFor(0.45); // 0.85 s into the first flight
        Assert.Equal(230, Balance);
        Assert.True(Coin.activeSelf, "the second flight is still under way");

        // The second flight began at 0.4 s and is due at 1.2 s; this wait ends at 1.25 s.
        Host.RunFor(0.4);
        Assert.Equal(235, Balance);
        Assert.False(Coin.activeSelf);
        Assert.Equal((35, 2), (Prefs._xTotalCoins, Prefs._xCount));
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("quit")]
    public void Coins_in_the_air_are_credited_at_once_and_only_once_when_the_app_pauses_or_quits(string how)
    {
        _header.CreateFlyingCoin(Start, 40, false);
        Host.RunFor(0.3);
        _header.CreateFlyingCoin(Start, 40, false); // an equal amount must not stand in for the first
        Host.RunFor(0.2);
        if (how == "pause") GameEngine.SetPaused(true);
        else GameEngine.Quit();
        // The flights are 0.5 s and 0.2 s old, so neither is due; 200 + 40 + 40 shows that both
        // were paid early.
        Assert.Equal(280, Balance);
        Assert.Equal(0, CoinReward.PendingCoins);

        if (how == "pause") GameEngine.SetPaused(false);
        // A flight started after the early payment lands on its own time, not on an older flight's.
        _header.CreateFlyingCoin(Start, 40, false);
        // This ends 1.0 s after the first flight began, past its old landing time of 0.8 s. A
        // timer left over from it would pay here, while the new flight is only 0.5 s old.
        Host.RunFor(0.5);
        Assert.Equal(280, Balance);
        Host.RunFor(0.4);
        Assert.Equal(320, Balance);
        // The extra second would expose a late double payment by any of the three flights.
        Host.RunFor(1);
        Assert.Equal(320, Balance);
    }

    [Fact]
    public void Over_a_dialog_the_balance_is_lifted_above_it_until_the_last_flight_has_landed_and_counted_up()
    {
        // The flag has to be set before the flight starts, because the layer is checked right
        // after CreateFlyingCoin, with no frame in between.
        Const.Is_WinDialogOpen = true;
        _header.CreateFlyingCoin(Start, 3, false);
        var layer = Assert.IsType<Canvas>(_header.canShop);
        Assert.Equal("UI3", layer.sortingLayerName);
        Assert.True(layer.overrideSorting);
        Assert.True(Coin.transform.IsChildOf(layer.transform), "the flying coin is drawn on the lifted layer");
        Assert.True(_header.txtCoins!.transform.IsChildOf(layer.transform), "so is the balance");

        Host.RunFor(0.5);
        _header.CreateFlyingCoin(Start, 4, false);
        // At 0.9 s the first flight has landed and the second, begun at 0.5 s, is in the air. The
        // first landing must not take the layer away from it.
        Host.RunFor(0.4);
        Assert.Equal(203, Balance);
        Assert.Same(layer, _header.canShop);

        Host.RunFor(0.5);
        Assert.Equal(207, Balance);
        Assert.Same(layer, _header.canShop); // while the balance counts up

        // The second flight lands at about 1.3 s and its count-up takes a second, so by 2.4 s the
        // layer must be gone, both from the field and from the shop button.
        Host.RunFor(1);
        Assert.Equal("207", _header.txtCoins.text);
        Assert.Null(_header.canShop);
        Assert.Null(_header.shopButton!.GetComponent<Canvas>());
    }

    [Fact]
    public void Without_a_dialog_the_flight_stays_on_the_header_layer()
    {
        _header.CreateFlyingCoin(Start, 3, false);
        Assert.Null(_header.canShop);
    }

    [Theory]
    [InlineData(500, 1.0 / 60)]
    [InlineData(137, 1.0 / 7)] // long, uneven frames still end on the target
    [InlineData(-150, 1.0 / 60)]
    public void The_balance_counts_to_the_new_value_in_one_second_and_ends_exactly_on_it(int change, double frame)
    {
        // A different frame length needs its own host; resetEngine: false keeps the wallet and the
        // header that the constructor set up.
        var host = frame == Host.StepSeconds ? Host : new Engine.Hosting.HeadlessHost(frame, resetEngine: false);
        Assert.Equal("200", Shown);
        if (change > 0) CurrencyController.CreditBalance(change);
        else Assert.True(CurrencyController.DebitBalance(-change));
        var target = 200 + change;

        var seen = new List<int>();
        for (var n = host.FramesFor(0.75); n > 0; n--)
        {
            host.Step();
            seen.Add(int.Parse(Shown, CultureInfo.InvariantCulture));
        }
        Assert.True(Const.doScrumble, "the count-up is still running");
        Assert.Contains(seen, v => v != 200 && v != target);
        // Sorting must leave the list as it was, so the shown value never steps back. Negating the
        // key turns the order round for a debit: 200 down to 50 is sorted by -200 up to -50.
        Assert.Equal(seen.OrderBy(v => change > 0 ? v : -v), seen);

        host.RunFor(0.3);
        Assert.Equal(target.ToString(CultureInfo.InvariantCulture), Shown);
        Assert.False(Const.doScrumble);
    }
}

/// <summary>
/// Unlike the tests above, nothing sets a balance before the header is built, so the wallet is
/// still without a stored value when the header first runs.
/// </summary>
public sealed class BalanceDisplayStartTests : GameTest
{
    [Fact]
    public void On_a_fresh_install_the_display_starts_the_wallet_at_the_configured_starting_amount()
    {
        // The starting amount has to be in place before the header's first frame, which is when it
        // is written to the wallet.
        Prefs.DefaultCurrency = 350;
        Assert.False(EncryptedPrefs.HasKey(CurrencyController.CoinsKey));
        var header = HeaderBuilder.Ensure();
        header.container!.SetActive(true);
        Host.Step();
        Assert.Equal(350, CurrencyController.GetBalance());
        Assert.Equal("350", header.txtCoins!.text);
    }
}
