// The shared behaviour of the adapters on the house-ad server: a full-screen ad whose stored completion
// is called once and cleared, 0.3 s after the ad reports its end, and a banner kept until hidden.
using KorvaneTools.Ads.Properties;
using KorvaneTools.Ads.Relations.Shared;
using Quillix.Game;

namespace AdServers;

public interface IStartAd
{
    /// <summary>Loads the first ad.</summary>
    void StartAd();
}

public abstract class HouseFullScreenAd : IGenericAdTag, IAdReady, IShowAd<Action>, IAdClosed, IStartAd
{
    public const float CompletionDelaySeconds = 0.3f;

    protected readonly HouseAdSlot slot;
    protected readonly IAdPresenter presenter;

    /// <summary>The stored completion, called once when the ad reports its end, then cleared.</summary>
    protected Action? onAdComplete;

    public event Action? AdClosed;

    /// <summary>The adapter's loaded ad and its retries.</summary>
    public HouseAdSlot Slot => slot;

    protected HouseFullScreenAd(HouseAdSlot slot, IAdPresenter presenter)
    {
        this.slot = slot;
        this.presenter = presenter;
    }

    public string name => GetType().Name;

    public virtual void StartAd() => slot.Request();

    public virtual bool IsAdReady() => slot.Peek is not null;

    public void ShowAd(Action argument)
    {
        var ad = slot.Take();
        if (ad is null)
        {
            // Nothing to show: the ad ends at once, so no one waits for it.
            AdClosed?.Invoke();
            return;
        }
        onAdComplete = argument;
        _inShow = true;
        var show = ++_shows;
        // A view that never reports its end is taken down before the manager's own bound, so the next ad loads.
        Quillix.Game.Timer.Schedule(null, GiveUpSeconds, () =>
        {
            if (!_inShow || show != _shows) return;
            Quillix.Engine.Log.Warning("[Ads] " + name + ": the ad did not end in time");
            presenter.Dismiss();
            End(false);
        });
        try { OnShow(ad); }
        catch (Exception e)
        {
            // A show that fails ends like an ad closed at once.
            Quillix.Engine.Log.Exception(e, "[Ads] " + name + ": the ad could not be shown");
            End(false);
        }
    }

    protected abstract void OnShow(HouseAd ad);

    /// <summary>After the pause: the completion (when earned), then the close, then the next load. A second
    /// report of the same show (a late or repeated callback) is dropped.</summary>
    protected void End(bool complete, Action? report = null)
    {
        if (!_inShow) return;
        _inShow = false;
        Quillix.Game.Timer.Schedule(null, CompletionDelaySeconds, () => Finish(complete, report));
    }

    private bool _inShow;
    private int _shows;

    public const float GiveUpSeconds = KorvaneTools.Ads.Manager.AdManager.MaxShowSeconds - 1;

    private void Finish(bool complete, Action? report)
    {
        var callback = onAdComplete;
        onAdComplete = null;
        if (complete)
        {
            callback?.Invoke();
            report?.Invoke();
        }
        AdClosed?.Invoke();
        slot.Request();
    }
}

/// <summary>An interstitial: completes when closed.</summary>
public abstract class HouseInterstitial(HouseAdSlot slot, IAdPresenter presenter, string network) : HouseFullScreenAd(slot, presenter)
{
    protected override void OnShow(HouseAd ad) =>
        presenter.ShowInterstitial(ad, () => End(true, () => AnalyticsScript.SendEvent("Ads", "Interstitial", network)));
}

/// <summary>A rewarded video: completes only when watched to its end and the server confirms the view.</summary>
public abstract class HouseReward(HouseAdSlot slot, IAdPresenter presenter, IHouseAdServer server, string network) : HouseFullScreenAd(slot, presenter)
{
    protected override void OnShow(HouseAd ad) => presenter.ShowRewarded(ad, (watched, watchedMs) =>
    {
        if (!watched)
        {
            Quillix.Engine.Log.Info("[Ads] " + name + ": the video was closed before its end");
            End(false);
            return;
        }
        server.ConfirmView(ad.AdId, watchedMs, confirmed =>
        {
            if (!confirmed) Quillix.Engine.Log.Warning("[Ads] " + name + ": the server did not confirm the view");
            End(confirmed, () => AnalyticsScript.SendEvent("Ads", "Reward", network));
        });
    });
}

public abstract class HouseBanner : IGenericAdTag, IAdReady, IShowAd<BannerPos>, IHideAd, IStartAd
{
    protected readonly HouseAdSlot slot;
    protected readonly IAdPresenter presenter;

    protected HouseBanner(HouseAdSlot slot, IAdPresenter presenter)
    {
        this.slot = slot;
        this.presenter = presenter;
    }

    /// <summary>Where the banner was last placed.</summary>
    public BannerPos Position { get; private set; }

    public bool Showing { get; private set; }

    public virtual void StartAd() => slot.Request();

    public virtual bool IsAdReady() => slot.Peek is not null;

    public void ShowAd(BannerPos argument)
    {
        if (slot.Peek is not { } ad) return;
        Position = argument;
        Showing = true;
        presenter.ShowBanner(ad, argument);
    }

    public void HideAd()
    {
        if (!Showing) return;
        Showing = false;
        presenter.HideBanner();
    }
}
