// Pays a reward by coin flight: the coins fly from the reward to the header's balance and the wallet is
// credited when they land.
using Quillix.Engine;

namespace Quillix.Game;

/// <summary>
/// The one call through which the puzzle dialogs pay coins. Without a header (a bare screen) the credit
/// still waits for the landing time, with nothing drawn.
/// </summary>
public static class CoinReward
{
    /// <summary>The flight's duration: the wallet is credited when the coins land.</summary>
    public const float FlightSeconds = CoinFlight.FlightSeconds;

    /// <summary>Coins in the air, not yet credited.</summary>
    public static int PendingCoins => CoinFlight.PendingCoins;

    /// <summary>Flies <paramref name="amount"/> coins from <paramref name="source"/> (the screen's centre when none) to the balance.</summary>
    public static void Pay(int amount, Transform? source, bool is2x = false)
    {
        if (amount <= 0) return;
        var header = HeaderManager.instance;
        if (EngineObject.Exists(header) && !header.IsDestroyPending)
        {
            var from = EngineObject.Exists(source) ? source.position : header.transform.position;
            header.CreateFlyingCoin(from, amount, is2x);
            return;
        }
        CoinFlight.Launch(amount);
    }

    /// <summary>Credits every coin still in the air.</summary>
    public static void LandAll() => CoinFlight.PayAll();
}
