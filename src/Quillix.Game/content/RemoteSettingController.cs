// Applies the remote settings: feature and advertising switches (stored, so they hold offline), the
// leaderboard and invite addresses and the special gift. A switch without a remote value keeps its stored value.
using Quillix.Engine;

namespace Quillix.Game;

/// <summary>
/// Copies the values held by RemoteSettings into Prefs, RemoteVar and two static addresses, once
/// when the singleton awakes and again after each refresh that completes while the component is
/// enabled. Enabling asks for a refresh, whose completion event leads back to HandleRemoteUpdate.
/// Most reads pass the present value as their fallback, so an absent or unusable key writes back
/// what was already there.
/// </summary>
public sealed class RemoteSettingController : Singleton<RemoteSettingController>
{
    public const string BaseLeaderboardLinkKey = "baselblink";
    /// <summary>The invite page's address, its query ending in "id=" (the player id follows).</summary>
    public const string InviteBaseKey = "invite_base_url";
    public const string BinaryRankKey = "leaderboard_BinaryRankCalculation";

    /// <summary>
    /// Set in OnSingletonAwake; until then OnEnable and OnDisable do nothing, so an instance that
    /// never got that call does not listen.
    /// </summary>
    private bool _registered;

    protected override void OnSingletonAwake()
    {
        _registered = true;
        // Applies whatever values are already loaded, without waiting for the refresh that
        // OnEnable starts.
        HandleRemoteUpdate();
    }

    protected override void OnEnable()
    {
        if (!_registered) return;
        // Subscribed before the refresh because, with no address set, Refresh raises Completed
        // before it returns.
        RemoteSettings.Completed += OnRemoteSettingsCompleted;
        RemoteSettings.Refresh();
    }

    protected override void OnDisable()
    {
        if (_registered) RemoteSettings.Completed -= OnRemoteSettingsCompleted;
    }

    private static void OnRemoteSettingsCompleted(bool fresh)
    {
        // A failed refresh leaves the earlier values in force, so applying them again is harmless.
        _ = fresh;
        HandleRemoteUpdate();
    }

    /// <summary>Applies the last remote values, in the game's fixed order (also after a delete-all).</summary>
    public static void HandleRemoteUpdate()
    {
        // Falls back to false, not to the stored value: without the key the effect is switched
        // off.
        Prefs.isChristmasEffectOn = RemoteSettings.GetBool(Const.Christmas_Effect, false);
        Prefs.isPromoteApp = RemoteSettings.GetBool(Const.PromoteTag, Prefs.isPromoteApp);
        Prefs.enableSeasonChallenge = RemoteSettings.GetBool(Const.SeasonMissionTag, Prefs.enableSeasonChallenge);
        Prefs.enableWordnik = RemoteSettings.GetBool(Const.WordnikTag, Prefs.enableWordnik);
        Prefs.enableAppsFlyer = RemoteSettings.GetBool(Const.AppsFlyerTag, Prefs.enableAppsFlyer);
        Prefs.AdexInterestialID = RemoteSettings.GetString(Const.AdexID, Prefs.AdexInterestialID);
        Prefs.enableAdex = RemoteSettings.GetBool(Const.AdexTag, Prefs.enableAdex);
        Prefs.enablePromoAd = RemoteSettings.GetBool(Const.PromoAdTag, Prefs.enablePromoAd);
        Prefs.enableDB = RemoteSettings.GetBool(Const.DBTag, Prefs.enableDB);
        Prefs.enableLB = RemoteSettings.GetBool(Const.LBTag, Prefs.enableLB);
        Prefs.enableLBUI = RemoteSettings.GetBool(Const.LBUITag, Prefs.enableLBUI);
        Prefs.enableFB = RemoteSettings.GetBool(Const.FBTag, Prefs.enableFB);
        // Forced off on each run; no remote key is read for it.
        Prefs.enableReferral = false;
        RemoteVar.leaderboard_BinaryRankCalculation = RemoteSettings.GetBool(BinaryRankKey, RemoteVar.leaderboard_BinaryRankCalculation);
        Prefs.AdsInterstialFlag = RemoteSettings.GetBool(Const.AdFlag, Prefs.AdsInterstialFlag);
        Prefs.enableSetShowRate1 = RemoteSettings.GetBool(Const.AdInitShowRateTag, Prefs.enableSetShowRate1);
        Prefs.AdsInterstialIntervalTime = RemoteSettings.GetFloat(Const.AdIntervalFlag, Prefs.AdsInterstialIntervalTime);
        Prefs.enableMintegral = RemoteSettings.GetBool(Const.MintegralTag, Prefs.enableMintegral);

        var gift = RemoteSettings.GetString(Const.Special_Gifts, "");
        // The match is case-sensitive and the whole text becomes the message. A JSON true is not a
        // text, so GetString gives "" and no gift is set.
        if (gift.Length > 0 && gift.Contains("true", StringComparison.Ordinal))
        {
            RemoteVar.hasGift = true;
            RemoteVar.MessageWithCoins = gift;
        }

        var link = RemoteSettings.GetString(BaseLeaderboardLinkKey, Const.BASE_LB_LINK_PRODUCTION);
        // An accepted address becomes the next fallback, so a later set without the key keeps it.
        if (link != Const.BASE_LB_LINK_PRODUCTION)
        {
            if (IsWebAddress(link)) Const.BASE_LB_LINK_PRODUCTION = link;
            else Amounts.Ignored("RemoteSettings", BaseLeaderboardLinkKey, "not an http or https address");
        }

        var invite = RemoteSettings.GetString(InviteBaseKey, Online.InviteController.InviteBaseUrl);
        if (invite != Online.InviteController.InviteBaseUrl)
        {
            // The ending is compared by case: "id=" passes, "ID=" is refused and the current
            // address stays.
            if (IsWebAddress(invite) && invite.EndsWith("id=", StringComparison.Ordinal)) Online.InviteController.InviteBaseUrl = invite;
            else Amounts.Ignored("RemoteSettings", InviteBaseKey, "not an http or https address ending in \"id=\"");
        }
    }

    /// <summary>
    /// Relative or empty text fails to parse as absolute; other schemes, such as ftp, are refused.
    /// </summary>
    private static bool IsWebAddress(string link) =>
        Uri.TryCreate(link, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);
}
