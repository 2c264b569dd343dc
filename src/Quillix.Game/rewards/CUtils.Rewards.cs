// The game-wide shortcuts into the reward dialogs: doubling, the common doubling dialog, the pending gift,
// free coins and free spins by video, and the spin wait's check after a restart.
using System.Globalization;
using Quillix.Engine;

namespace Quillix.Game;

public static partial class CUtils
{
    public const string AdNotReadyText = "Ad Is Not Ready!";
    public const string OfferMessage = "Collect Your Gift!";

    /// <summary>The doubling video for <paramref name="coins"/> coins; <paramref name="scene"/> follows the claim (0 for none).</summary>
    public static void ShowRewardAds(int coins, int scene) => RewardDoubling.ShowRewardAds(coins, scene);

    /// <summary>
    /// The common doubling dialog for <paramref name="coins"/> coins under <paramref name="label"/>, returning to
    /// the settings (it closes after the claim). Nobody asked for it, so it waits while a reward is on screen;
    /// the reward is owed now, so waiting or quitting loses nothing.
    /// </summary>
    public static void Show2XDialog(int coins, string label)
    {
        Log.Info("[2X] " + label + " " + coins.ToString(CultureInfo.InvariantCulture));
        Const._2xheader = label;
        var owed = RewardLedger.Owe(coins);
        Prefs.Save();
        UnaskedOffers.Show(DialogType._2XCoinCommon, dialog =>
        {
            Sound.Click();
            if (dialog is _2xCommonDialog common)
                common.Load2xDialog(label, coins, DialogType.Settings, false, true, null, null, owed);
            else
                CoinReward.Pay(owed, null);
        });
    }

    /// <summary>
    /// Opens the gift dialog for the pending offer ("index|kind|amount"); the gift is stored as it opens and the
    /// dialog plays it back. An offer without three fields or with an amount that is not a whole number from
    /// 0 to 1,000,000 is dropped and logged.
    /// </summary>
    public static Dialog? LoadOffer(string title)
    {
        var offer = Const.currentDailyBonusOffer;
        if (string.IsNullOrEmpty(offer)) return null;
        Log.Info("[Offer] " + offer);
        var fields = offer.Split('|');
        if (fields.Length < 3) return null;
        if (!int.TryParse(fields[2], NumberStyles.None, CultureInfo.InvariantCulture, out var amount) || amount > MaxOutsideAmount)
        {
            Log.Warning("[Offer] Ignored an offer with amount '" + fields[2] + "'");
            Const.currentDailyBonusOffer = null;
            return null;
        }
        Const.currentDailyBonusOffer = null;
        return GiftHandOff.Open(fields[1], amount, title, OfferMessage);
    }

    /// <summary>The spin wheel, or the video for a free turn when that was asked for.</summary>
    public static void btnFreeSpin()
    {
        Const.IS_REWARD_AD_SHOW = false;
        Show(Const.IS_REWARD_AD_SHOW_FromSpin ? DialogType.RewardedVideo : DialogType.WheelOfFortune, DialogShow.REPLACE_CURRENT);
    }

    /// <summary>The video offer for free coins, stacked over the current dialog.</summary>
    public static void btnVideoAdFreeCoins()
    {
        if (!isInternetOn() && !GameServices.Ads.IsRewardedVideoReady)
        {
            Toast.ShowMessage(RemoteVar.InternetMSG, 2f);
            return;
        }
        if (!GameServices.Ads.IsRewardedVideoReady)
        {
            Toast.ShowMessage(AdNotReadyText, 2f);
            return;
        }
        Const.IS_REWARD_AD_SHOW = false;
        Const.IS_REWARD_AD_SHOW_FromSpin = false;
        Show(DialogType.RewardedVideo, DialogShow.STACK);
    }

    /// <summary>After a restart or a return to the foreground: a spin wait that has run its time completes now.</summary>
    public static void CheckInClock() => SpinTimer.CheckOnClock();
}
