// The adapters, one per network and kind, each on its own house-ad unit.
using KorvaneTools.Ads.Properties;
using KorvaneTools.Ads.Relations;
using Quillix.Engine;
using Quillix.Game;

namespace AdServers
{
    /// <summary>The mediation's set-up: its key, its left-out networks; without a well-formed key it serves nothing.</summary>
    public static class MyAppodeal
    {
        public const int InterstitialType = 3, BannerType = 4, BottomBannerType = 8, TopBannerType = 16, RewardedVideoType = 128;
        public const int InitialisedTypes = InterstitialType | BannerType | RewardedVideoType;

        /// <summary>The one network the mediation reaches here: the backend's house ads.</summary>
        public const string HouseNetwork = "house";

        public static bool Initialised { get; private set; }

        static MyAppodeal() => GameState.Register(static () => Initialised = false);

        public static void Initialise()
        {
            // The key is a value of the build: its presence is logged, never its text. The house server
            // needs none; a key of the wrong form is a broken build setting and leaves the network off.
            var key = AdSettings.AppodealAppKey;
            var keyOk = key.Length == 0 || AdSettings.IsAppKey(key);
            Initialised = keyOk && !AdSettings.DisabledAppodealAdapters.Contains(HouseNetwork, StringComparer.OrdinalIgnoreCase);
            Log.Info("[Ads] Appodeal " + (Initialised ? $"initialised for types {InitialisedTypes} ({(key.Length > 0 ? "with" : "without")} an app key)"
                : keyOk ? "left out by the settings" : "not initialised: the app key is not 48 hexadecimal characters"));
        }
    }

    /// <summary>The ReadAdEx settings, refreshed from remote settings ("readAdEx_enabled", "readAdex_int_id"); the
    /// banner's unit is read and logged but stays the build's. The interstitial unit applies from its next load.</summary>
    public static class MyReadAdEx
    {
        public static string InterstitialAdUnitId { get; set; } = "";

        public static bool Enabled { get; set; } = true;

        public static void ApplyRemoteSettings()
        {
            Enabled = RemoteSettings.GetBool("readAdEx_enabled", Enabled);
            InterstitialAdUnitId = RemoteSettings.GetString("readAdex_int_id", InterstitialAdUnitId);
            var bannerUnit = RemoteSettings.GetString("readAdex_ban_id", ReadAdExAds.ReadAdExBanner.bannerAdUnitId);
            Log.Info("[Ads] ReadAdEx " + (Enabled ? "enabled" : "disabled") + (bannerUnit != ReadAdExAds.ReadAdExBanner.bannerAdUnitId ? "; a remote banner unit is not used" : ""));
        }
    }
}

namespace AdServers.AppodealAds
{
    public sealed class AppodealBanner(IHouseAdServer server, IAdPresenter presenter)
        : HouseBanner(new HouseAdSlot(server, () => MyAppodeal.Initialised ? AdSettings.AppodealBannerUnit : "", 2), presenter), IBannerTag
    {
        public override bool IsAdReady()
        {
            var ready = base.IsAdReady();
            Log.Info("AppodealBanner:: banner ad :: " + ready);
            return ready;
        }
    }

    public sealed class AppodealInterstitial(IHouseAdServer server, IAdPresenter presenter)
        : HouseInterstitial(new HouseAdSlot(server, () => MyAppodeal.Initialised ? AdSettings.AppodealInterstitialUnit : "", 2), presenter, "Appodeal"), IInterstitialTag
    {
        protected override void OnShow(HouseAd ad)
        {
            AnalyticsScript.SendEvent("appodeal_ad", "Showing", name);
            base.OnShow(ad);
        }
    }

    public sealed class AppodealReward(IHouseAdServer server, IAdPresenter presenter)
        : HouseReward(new HouseAdSlot(server, () => MyAppodeal.Initialised ? AdSettings.AppodealRewardUnit : "", 2), presenter, server, "Appodeal"), IRewardTag;
}

namespace AdServers.GoogleReadAdEx
{
    public sealed class ReadAdExInterstitial : HouseInterstitial, IInterstitialTag, IRequestAd
    {
        public static ReadAdExInterstitial? Instance { get; private set; }

        public ReadAdExInterstitial(IHouseAdServer server, IAdPresenter presenter)
            : base(new HouseAdSlot(server, () => MyReadAdEx.InterstitialAdUnitId, 2, () => MyReadAdEx.Enabled), presenter, "ReadAdEx") => Instance = this;

        public void RequestAd() => Slot.Request();
    }
}

namespace AdServers.ReadAdExAds
{
    public sealed class ReadAdExBanner(IHouseAdServer server, IAdPresenter presenter)
        : HouseBanner(new HouseAdSlot(server, () => bannerAdUnitId, 2, () => MyReadAdEx.Enabled), presenter), IBannerTag, IRequestAd
    {
        public static string bannerAdUnitId { get; set; } = "";

        public void RequestAd() => slot.Request();
    }
}

namespace AdServers.Ads
{
    /// <summary>The "AdEx" unit: only while "enable_adex" is set; a failing unit backs off instead of retrying every 0.3 s.</summary>
    public sealed class AdExInterstitial(IHouseAdServer server, IAdPresenter presenter)
        : HouseInterstitial(new HouseAdSlot(server, () => Prefs.AdexInterestialID, CompletionDelaySeconds, () => Prefs.enableAdex), presenter, "AdEx"),
          IInterstitialTag, IRequestAd
    {
        public override void StartAd()
        {
            if (Prefs.enableAdex) RequestAd();
        }

        public override bool IsAdReady() => Prefs.enableAdex && base.IsAdReady();

        public void RequestAd() => Slot.Request();
    }
}
