/*
 * Checks CurrencyController by following each change of the coin balance to the places it can
 * reach: the value in memory, the file on disk, the cloud field "9|cn" and the two balance events.
 * The constructor subscribes to both events and writes what it hears into _heard, in order. No
 * test runs a frame, so whatever OnDisk finds was saved by the call itself.
 */
using Quillix.Game.Online;

namespace Quillix.Game.Tests.Core;

public sealed class CurrencyControllerTests : GameTest
{
    private readonly List<string> _heard = new();

    public CurrencyControllerTests()
    {
        CurrencyController.onBalanceChanged += () => _heard.Add("changed");
        CurrencyController.onBallanceIncreased += v => _heard.Add("increased " + v);
    }

    /// <summary>
    /// Opens the store from its folder again, so it sees only what was saved. The default of -1
    /// tells a missing entry from a balance of 0.
    /// </summary>
    private int OnDisk() => EncryptedPreferenceStore.InFolder(DataDir).GetInt(CurrencyController.CoinsKey, -1);

    /// <summary>
    /// Gives null when no balance has been handed over for syncing.
    /// </summary>
    private static object? Synced() =>
        UserController.instance.modifiedValues.TryGetValue("9|cn", out var v) ? v : null;

    [Fact]
    public void A_fresh_install_has_the_starting_balance_in_force()
    {
        Assert.Equal(200, CurrencyController.GetBalance());
        // While nothing is stored, the balance follows this constant at each read, and reading it
        // does not write it to disk.
        Const.DEFAULT_CURRENCY = 500;
        Assert.Equal(500, CurrencyController.GetBalance());
        Assert.Equal(-1, OnDisk());
    }

    [Fact]
    public void SetBalance_saves_and_syncs_at_once_and_tells_nobody()
    {
        CurrencyController.SetBalance(42);
        Assert.Equal(42, OnDisk()); // no frame has run
        Assert.Equal(42, Const.Current_Balance);
        Assert.Equal(42, Synced());
        Assert.Empty(_heard);
    }

    [Fact]
    public void A_credit_saves_syncs_and_announces_with_an_animated_count()
    {
        CurrencyController.CreditBalance(15);
        Assert.Equal(215, OnDisk());
        Assert.Equal(215, Synced());
        Assert.True(Const.doScrumble);
        Assert.Equal(["changed", "increased 15"], _heard);
    }

    [Fact]
    public void A_zero_credit_writes_saves_and_syncs_but_announces_nothing()
    {
        Const.doScrumble = false;
        CurrencyController.CreditBalance(0);
        // Before the call 200 was only a default; crediting 0 turns it into a stored balance.
        Assert.Equal(200, OnDisk());
        Assert.Equal(200, Synced());
        Assert.False(Const.doScrumble);
        Assert.Empty(_heard);
    }

    /// <summary>
    /// A plain int sum of int.MaxValue - 5 and 10 would wrap to a negative balance; the credit
    /// stops at int.MaxValue instead. A negative credit lowers the balance, 100 - 30 = 70, and
    /// stops at int.MinValue in the same way.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 5, 10, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue - 5, 5, int.MaxValue)]
    [InlineData(100, -30, 70)]
    [InlineData(int.MinValue + 2, -5, int.MinValue)]
    public void A_credit_stops_at_the_ends_of_the_balance_instead_of_wrapping(int balance, int credit, int expected)
    {
        CurrencyController.SetBalance(balance);
        CurrencyController.CreditBalance(credit);
        Assert.Equal(expected, CurrencyController.GetBalance());
        Assert.Equal(expected, OnDisk());
    }

    /// <summary>
    /// A price equal to the balance is covered. A price of 0 is also taken and announced, although
    /// the balance stays the same.
    /// </summary>
    [Theory]
    [InlineData(50, 50, true, 0)]
    [InlineData(50, 51, false, 50)]
    [InlineData(50, 0, true, 50)]
    [InlineData(0, 1, false, 0)]
    [InlineData(50, 20, true, 30)]
    public void A_debit_is_taken_only_when_the_balance_covers_it(int balance, int price, bool taken, int after)
    {
        CurrencyController.SetBalance(balance);
        Const.doScrumble = false;
        // SetBalance above has already synced, so its entry is cleared and Synced shows only what
        // the debit does.
        UserController.instance._modifiedValues.Clear();

        Assert.Equal(taken, CurrencyController.DebitBalance(price));

        Assert.Equal(after, CurrencyController.GetBalance());
        Assert.Equal(after, OnDisk());
        Assert.Equal(taken ? ["changed"] : [], _heard);
        Assert.Equal(taken, Const.doScrumble);
        Assert.Equal(taken ? after : null, Synced());
    }
}
