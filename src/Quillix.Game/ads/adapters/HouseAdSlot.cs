// One adapter's loaded ad: asks its unit for an ad and keeps it until shown. A failed load tries again
// after a pause that doubles up to a minute, so a unit that never fills costs almost nothing.
using Quillix.Engine;

namespace AdServers;

public sealed class HouseAdSlot
{
    public const double MaxRetrySeconds = 60;

    private readonly IHouseAdServer _server;
    private readonly Func<string> _unit;
    private readonly double _firstRetrySeconds;
    private readonly Func<bool> _enabled;
    private double _retry;
    private bool _retryScheduled;

    public HouseAdSlot(IHouseAdServer server, Func<string> unit, double firstRetrySeconds, Func<bool>? enabled = null)
    {
        _server = server;
        _unit = unit;
        _firstRetrySeconds = firstRetrySeconds;
        _enabled = enabled ?? (static () => true);
    }

    public HouseAd? Loaded { get; private set; }

    public bool Loading { get; private set; }

    /// <summary>Loads made (the first and every retry).</summary>
    public int Requests { get; private set; }

    /// <summary>The pause before the next retry, 0 after a fill.</summary>
    public double RetrySeconds => _retry;

    public void Request()
    {
        if (Loading || Loaded is not null || !_enabled()) return;
        var unit = _unit();
        if (string.IsNullOrEmpty(unit)) return;
        Loading = true;
        Requests++;
        _server.Request(unit, ad =>
        {
            Loading = false;
            if (ad is not null)
            {
                Loaded = ad;
                _retry = 0;
                return;
            }
            _retry = _retry <= 0 ? _firstRetrySeconds : Math.Min(_retry * 2, MaxRetrySeconds);
            if (_retryScheduled) return;
            _retryScheduled = true;
            Quillix.Game.Timer.Schedule(null, (float)_retry, () =>
            {
                _retryScheduled = false;
                Request();
            });
        });
    }

    /// <summary>The loaded ad, handed over once (the next one starts loading when the show ends).</summary>
    public HouseAd? Take()
    {
        var ad = Loaded;
        Loaded = null;
        return ad;
    }

    public HouseAd? Peek => Loaded;

    internal static void Warn(string what) => Log.Warning("[Ads] " + what);
}
