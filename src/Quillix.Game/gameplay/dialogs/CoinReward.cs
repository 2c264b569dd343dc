// Pays a reward the way the coin flight will: the wallet is credited when the coins would land.
using Quillix.Engine;

namespace Quillix.Game;

/// <summary>
/// The one call through which the puzzle dialogs pay coins; the header's coin flight replaces its body.
/// A credit still in the air when the app quits or is paused is paid at once, so no reward is lost.
/// </summary>
public static class CoinReward
{
    /// <summary>The flight's duration: the wallet is credited when the coins land.</summary>
    public const float FlightSeconds = 0.8f;

    private static readonly List<int> InFlight = new();
    private static CoinRewardHost? _host;

    static CoinReward() => GameState.Register(static () =>
    {
        InFlight.Clear();
        _host = null;
    });

    /// <summary>Coins in the air, not yet credited.</summary>
    public static int PendingCoins => InFlight.Sum();

    /// <summary>Credits <paramref name="amount"/> coins <see cref="FlightSeconds"/> from now. <paramref name="source"/> is where the flight starts.</summary>
    public static void Pay(int amount, Transform? source)
    {
        _ = source;
        if (amount <= 0) return;
        EnsureHost();
        InFlight.Add(amount);
        Timer.Schedule(null, FlightSeconds, () => Land(amount));
    }

    /// <summary>Credits every coin still in the air.</summary>
    public static void LandAll()
    {
        while (InFlight.Count > 0) Land(InFlight[0]);
    }

    private static void Land(int amount)
    {
        // Landed early (quit or pause) already: nothing more to credit.
        if (!InFlight.Remove(amount)) return;
        CurrencyController.CreditBalance(amount);
    }

    private static void EnsureHost()
    {
        if (EngineObject.Exists(_host) && !_host.IsDestroyPending) return;
        _host = new GameObject("_CoinReward").AddComponent<CoinRewardHost>();
    }
}

/// <summary>Hears the app quit or pause for <see cref="CoinReward"/>.</summary>
public sealed class CoinRewardHost : Behaviour
{
    protected override void Awake() => DontDestroyOnLoad(gameObject);

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) CoinReward.LandAll();
    }

    protected override void OnApplicationQuit() => CoinReward.LandAll();
}
