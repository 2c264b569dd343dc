// The credits of coins in the air. Every flight owes its own amount, paid exactly once: when it lands,
// or at once if the app quits or is paused first, so no coin is lost between the reward and the landing.
// Rewards recorded in the ledger before their flight are paid from the ledger, so they are paid once too.
using Quillix.Engine;

namespace Quillix.Game;

public static class CoinFlight
{
    /// <summary>From the reward to the landing in the header; the wallet is credited then.</summary>
    public const float FlightSeconds = 0.8f;

    /// <summary>One flight's credit.</summary>
    public sealed class Credit
    {
        internal Credit(int amount, Action? landed, RewardLedger.Owed? owed)
        {
            Amount = amount;
            Landed = landed;
            Owed = owed;
        }

        public int Amount { get; }
        public bool IsPaid { get; internal set; }
        internal Action? Landed { get; }

        /// <summary>The owed reward this flight pays, when the reward was recorded before the flight.</summary>
        internal RewardLedger.Owed? Owed { get; }
    }

    private static readonly List<Credit> InAir = new();
    private static CoinFlightHost? _host;

    static CoinFlight() => GameState.Register(static () =>
    {
        InAir.Clear();
        _host = null;
    });

    /// <summary>Coins in the air, not yet credited.</summary>
    public static int PendingCoins
    {
        get
        {
            var sum = 0L;
            foreach (var c in InAir) sum += c.Amount;
            return (int)Math.Min(sum, int.MaxValue);
        }
    }

    public static int FlightsInAir => InAir.Count;

    /// <summary>
    /// Owes <paramref name="amount"/> coins, credited <see cref="FlightSeconds"/> from now; <paramref name="landed"/>
    /// runs right after a landing on time (not after an early payment on quit or pause). Nothing is owed for
    /// an amount below one.
    /// </summary>
    public static Credit? Launch(int amount, Action? landed = null) => Launch(amount, landed, null);

    /// <summary>
    /// Flies an owed reward: the landing pays it from the ledger, unless it was paid already (on a pause or
    /// by an earlier run), in which case the flight is only shown.
    /// </summary>
    public static Credit? Launch(RewardLedger.Owed owed, Action? landed = null)
    {
        ArgumentNullException.ThrowIfNull(owed);
        return Launch(owed.Amount, landed, owed);
    }

    private static Credit? Launch(int amount, Action? landed, RewardLedger.Owed? owed)
    {
        if (amount <= 0)
        {
            if (amount < 0) Log.Warning($"A coin flight of {amount} coins pays nothing");
            return null;
        }
        EnsureHost();
        var credit = new Credit(amount, landed, owed);
        InAir.Add(credit);
        Timer.Schedule(null, FlightSeconds, () => Land(credit));
        return credit;
    }

    /// <summary>Credits every coin still in the air.</summary>
    public static void PayAll()
    {
        while (InAir.Count > 0) Pay(InAir[0]);
    }

    private static void Land(Credit credit)
    {
        if (!Pay(credit)) return;
        try { credit.Landed?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex, "A coin landing failed"); }
    }

    private static bool Pay(Credit credit)
    {
        // Each credit is its own object, so an equal amount of another flight is never taken for it.
        if (credit.IsPaid || !InAir.Remove(credit)) return false;
        credit.IsPaid = true;
        if (credit.Owed is null) CurrencyController.CreditBalance(credit.Amount);
        else RewardLedger.Pay(credit.Owed);
        return true;
    }

    /// <summary>Makes sure the quit and pause settlement is listening.</summary>
    internal static void EnsureHost()
    {
        if (EngineObject.Exists(_host) && !_host.IsDestroyPending) return;
        _host = new GameObject("_CoinFlight").AddComponent<CoinFlightHost>();
    }
}

/// <summary>Hears the app quit or pause for <see cref="CoinFlight"/>.</summary>
public sealed class CoinFlightHost : Behaviour
{
    protected override void Awake() => DontDestroyOnLoad(gameObject);

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) return;
        CoinFlight.PayAll();
        RewardLedger.PayAll();
    }

    protected override void OnApplicationQuit()
    {
        CoinFlight.PayAll();
        RewardLedger.PayAll();
    }
}
