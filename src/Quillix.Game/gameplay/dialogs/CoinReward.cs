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
        if (amount > 0) Fly(source, (header, from) => header.CreateFlyingCoin(from, amount, is2x), () => CoinFlight.Launch(amount));
    }

    /// <summary>Flies a reward recorded as owed from <paramref name="source"/>; the landing pays it from the ledger.</summary>
    public static void Pay(RewardLedger.Owed? owed, Transform? source)
    {
        if (owed is not null) Fly(source, (header, from) => header.CreateFlyingCoin(from, owed, false), () => CoinFlight.Launch(owed));
    }

    private static void Fly(Transform? source, Action<HeaderManager, System.Numerics.Vector2> withHeader, Action bare)
    {
        var header = HeaderManager.instance;
        if (EngineObject.Exists(header) && !header.IsDestroyPending)
            withHeader(header, EngineObject.Exists(source) ? source.position : header.transform.position);
        else
            bare();
    }

    /// <summary>Credits every coin still in the air.</summary>
    public static void LandAll() => CoinFlight.PayAll();
}
