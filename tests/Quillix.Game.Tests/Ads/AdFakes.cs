// Stand-ins at the adapters' two seams: the ad server (answers held until the test releases them, or
// given at once) and the window's views (the test plays the player's part).
using AdServers;
using KorvaneTools.Ads.Properties;
using KorvaneTools.Ads.Relations;
using KorvaneTools.Ads.Relations.Shared;

namespace Quillix.Game.Tests.Ads;

/// <summary>
/// Answers within the call itself, so a request made with Fills true has its ad before Request
/// returns. Tests therefore need no waiting for a load.
/// </summary>
internal sealed class FakeAdServer : IHouseAdServer
{
    /// <summary>
    /// Counts filled requests and numbers the ads from ad1; refused and held requests use no
    /// number.
    /// </summary>
    private int _next;

    /// <summary>Whether a request fills; null holds the answer forever (a server that never replies).</summary>
    public bool? Fills { get; set; } = true;

    /// <summary>
    /// The verdict that ConfirmView passes back for a watched ad.
    /// </summary>
    public bool Confirms { get; set; } = true;

    /// <summary>
    /// Not read in this class: AdManagerTests passes it to the manager as the check for whether the
    /// ad server answers.
    /// </summary>
    public bool Answers { get; set; } = true;

    /// <summary>
    /// Units in the order asked for, including requests that were refused or never answered.
    /// </summary>
    public List<string> Requested { get; } = new();

    public List<(string AdId, long WatchedMs)> Confirmed { get; } = new();

    public void Request(string unit, Action<HouseAd?> done)
    {
        Requested.Add(unit);
        // Leaves without calling back when Fills is null, so the caller stays waiting.
        if (Fills is not { } fills) return;
        done(fills ? new HouseAd("ad" + ++_next, unit, "rewarded", "hints", "Stuck? Turn a hint card", 5000, null) : null);
    }

    public void ConfirmView(string adId, long watchedMs, Action<bool> done)
    {
        Confirmed.Add((adId, watchedMs));
        done(Confirms);
    }
}

internal sealed class FakePresenter : IAdPresenter
{
    /// <summary>
    /// Makes both full-screen shows fail before they store their callback, so Closed and Ended keep
    /// their earlier value, null if nothing was shown.
    /// </summary>
    public bool Throws { get; set; }

    public List<string> Banners { get; } = new();

    public int BannerHides { get; private set; }

    public Action? Closed { get; private set; }

    /// <summary>
    /// The callback of the latest rewarded show, taking whether it was watched to the end and for
    /// how many milliseconds. It is kept after use, so a test can report the same end twice.
    /// </summary>
    public Action<bool, long>? Ended { get; private set; }

    public void ShowBanner(HouseAd ad, BannerPos position) => Banners.Add(position.ToString());

    public void HideBanner() => BannerHides++;

    public void ShowInterstitial(HouseAd ad, Action closed)
    {
        if (Throws) throw new InvalidOperationException("no window");
        Closed = closed;
    }

    public void ShowRewarded(HouseAd ad, Action<bool, long> ended)
    {
        if (Throws) throw new InvalidOperationException("no window");
        Ended = ended;
    }

    public int Dismissed { get; private set; }

    public void Dismiss() => Dismissed++;
}

/// <summary>A banner adapter whose readiness the test sets, recording what it was asked.</summary>
internal sealed class FakeBanner(string name, bool ready) : IGenericAdTag, IBannerTag, IAdReady, IShowAd<BannerPos>, IHideAd, IRequestAd
{
    public string Name => name;

    public bool Ready { get; set; } = ready;

    /// <summary>
    /// Calls in order, as "show Top", "hide" or "request".
    /// </summary>
    public List<string> Calls { get; } = new();

    public bool IsAdReady() => Ready;

    public void ShowAd(BannerPos argument) => Calls.Add("show " + argument);

    public void HideAd() => Calls.Add("hide");

    public void RequestAd() => Calls.Add("request");
}

/// <summary>An adapter with no readiness check: it counts as ready.</summary>
internal sealed class AlwaysBanner : IGenericAdTag, IBannerTag, IShowAd<BannerPos>
{
    public int Shows { get; private set; }

    public void ShowAd(BannerPos argument) => Shows++;
}

/// <summary>
/// Keeps the two callbacks instead of drawing a panel; the test invokes one as the player's choice.
/// Close being null means the panel was not shown.
/// </summary>
internal sealed class FakePromo : KorvaneTools.Ads.Manager.IPromoPanel
{
    public bool CanShow { get; set; } = true;

    public Action? Close { get; private set; }

    public Action? Install { get; private set; }

    public int StoreOpened { get; private set; }

    public void Show(Action onClose, Action onInstall) => (Close, Install) = (onClose, onInstall);

    public void OpenStore() => StoreOpened++;
}

internal sealed class RecordingSink : IAnalyticsSink
{
    public List<AnalyticsEvent> Events { get; } = new();

    /// <summary>
    /// Events it matches throw before they are stored, so they do not appear in Events.
    /// </summary>
    public Func<AnalyticsEvent, bool>? FailWhen { get; set; }

    public void Record(AnalyticsEvent e)
    {
        if (FailWhen?.Invoke(e) == true) throw new IOException("sink down");
        Events.Add(e);
    }

    /// <summary>
    /// Gives a stream's events as "name/param/value". The query runs when enumerated, so it sees
    /// what has been recorded by then.
    /// </summary>
    public IEnumerable<string> Of(string stream) => Events.Where(e => e.Stream == stream).Select(e => $"{e.Name}/{e.Param}/{e.Value}");
}
