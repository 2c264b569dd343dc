// What the adapters ask of the house-ad server, and how an ad is put on screen. The HTTP client lives
// with the platform clients; the drawing with the ad views. Both answer on the main thread.
using KorvaneTools.Ads.Properties;

namespace AdServers;

/// <summary>One served ad; <paramref name="Creative"/> is its picture (PNG), null when it could not be fetched.</summary>
public sealed record HouseAd(string AdId, string Unit, string Kind, string Feature, string Headline, int DurationMs, byte[]? Creative);

public interface IHouseAdServer
{
    /// <summary>Whether the ad server answered its last request (the ads' connection check).</summary>
    bool Answers { get; }

    /// <summary>Asks <paramref name="unit"/> for an ad; null for no fill, an unknown unit or no answer in time.</summary>
    void Request(string unit, Action<HouseAd?> done);

    /// <summary>Reports a rewarded view watched for <paramref name="watchedMs"/>; true when the server confirms the reward.</summary>
    void ConfirmView(string adId, long watchedMs, Action<bool> done);
}

/// <summary>Draws the ads in the window.</summary>
public interface IAdPresenter
{
    void ShowBanner(HouseAd ad, BannerPos position);

    void HideBanner();

    /// <summary>A full-screen ad with a close button after a short count; <paramref name="closed"/> once it is closed.</summary>
    void ShowInterstitial(HouseAd ad, Action closed);

    /// <summary>A rewarded video with a visible countdown; <paramref name="ended"/> once, with whether it was watched to its end and for how long.</summary>
    void ShowRewarded(HouseAd ad, Action<bool, long> ended);

    /// <summary>Takes a full-screen ad down without reporting its end.</summary>
    void Dismiss();
}

public sealed class NullHouseAdServer : IHouseAdServer
{
    public bool Answers => false;

    public void Request(string unit, Action<HouseAd?> done) => done(null);

    public void ConfirmView(string adId, long watchedMs, Action<bool> done) => done(false);
}
