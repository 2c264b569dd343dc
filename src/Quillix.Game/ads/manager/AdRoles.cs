// What an ad adapter is (its kind, by marker) and what it can do (its roles). The manager dispatches
// on these alone and knows no network.
namespace KorvaneTools.Ads.Relations.Shared
{
    public interface IGenericAdTag { }
}

namespace KorvaneTools.Ads.Relations
{
    public interface IBannerTag { }

    public interface IInterstitialTag { }

    public interface IRewardTag { }
}

namespace KorvaneTools.Ads.Properties
{
    public enum BannerPos
    {
        Bottom = 0,
        Top = 1,
    }

    public interface IRequestAd
    {
        void RequestAd();
    }

    public interface IShowAd<in T>
    {
        void ShowAd(T argument);
    }

    public interface IHideAd
    {
        void HideAd();
    }

    public interface IAdReady
    {
        bool IsAdReady();
    }

    /// <summary>Raised once whenever a shown full-screen ad leaves the screen, completed or not (closed early, failed to show).</summary>
    public interface IAdClosed
    {
        event Action? AdClosed;
    }
}
