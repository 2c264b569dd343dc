// The ad configuration of the build: the app key and the ad units. Never constants of the code; the
// desktop fills them from its settings file, remote settings replace some (the same keys as before).
namespace AdServers;

public static class AdSettings
{
    /// <summary>The mediation's app key (48 hexadecimal characters); empty when the build has none.</summary>
    public static string AppodealAppKey { get; set; } = "";

    /// <summary>Networks the mediation leaves out.</summary>
    public static IReadOnlyList<string> DisabledAppodealAdapters { get; set; } = [];

    public static string AppodealBannerUnit { get; set; } = "";
    public static string AppodealInterstitialUnit { get; set; } = "";
    public static string AppodealRewardUnit { get; set; } = "";

    /// <summary>The promoted app 3's store id (with its referrer parameters).</summary>
    public static string PromoApp3StoreId { get; set; } = "";

    static AdSettings() => Quillix.Game.GameState.Register(Reset);

    private static void Reset()
    {
        AppodealAppKey = "";
        DisabledAppodealAdapters = [];
        AppodealBannerUnit = AppodealInterstitialUnit = AppodealRewardUnit = "";
        PromoApp3StoreId = "";
        MyReadAdEx.InterstitialAdUnitId = "";
        MyReadAdEx.Enabled = true;
        AdServers.ReadAdExAds.ReadAdExBanner.bannerAdUnitId = "";
    }

    /// <summary>True for a key of the mediation's form; a malformed one leaves the mediation off.</summary>
    public static bool IsAppKey(string key) => key.Length == 48 && key.All(Uri.IsHexDigit);
}
