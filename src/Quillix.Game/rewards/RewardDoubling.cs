// Doubling a reward by a rewarded video: the top-up is owed the moment the video has been watched to its
// end, then the doubled-coins dialog plays it back; and the routing after a doubling dialog's claim.
using Quillix.Engine;

namespace Quillix.Game;

public static class RewardDoubling
{
    public const string AdNotReadyText = "Ad is not ready!";

    /// <summary>
    /// True while the doubled-coins dialog replaces the dialog that offered the doubling: that dialog pays its
    /// base as it closes, and leaves the way on to the doubled-coins dialog.
    /// </summary>
    public static bool IsHandingOver { get; private set; }

    /// <summary>
    /// The video of a doubling of <paramref name="coins"/>; <paramref name="scene"/> (0 for none) follows the
    /// claim. The dialog current now is the one that offered it: when it still holds its reward, it pays the
    /// base itself however it closes, and the video adds one base; otherwise it adds both.
    /// </summary>
    public static void ShowRewardAds(int coins, int scene)
    {
        var ads = GameServices.Ads;
        if (!ads.IsRewardedVideoReady)
        {
            Toast.ShowMessage(AdNotReadyText, 2f);
            return;
        }
        Const.JumpScene = scene;
        Const._2xCoin = coins;
        var originPaysBase = DialogController.current is { isClosed: false } origin && EngineObject.Exists(origin) && origin.isRewardPending;
        var granted = false;
        ads.ShowRewardedVideo(() =>
        {
            if (granted) return;
            granted = true;
            VideoWatched(coins, scene, originPaysBase);
        });
    }

    /// <summary>The video was watched: the top-up is owed and counted in one save, then shown.</summary>
    public static Coin2xDialog? VideoWatched(int coins, int scene, bool originPaysBase)
    {
        var owed = RewardLedger.Owe(DoublingRules.TopUp(coins, originPaysBase));
        Prefs.totalAdWatchAdded += 1;
        Prefs.Save();
        Const._2xCoin = coins;
        Const.JumpScene = scene;
        Coin2xDialog? dialog;
        IsHandingOver = true;
        try { dialog = DialogController.instance?.ShowDialog(DialogType.Coin2X, DialogShow.REPLACE_CURRENT) as Coin2xDialog; }
        finally { IsHandingOver = false; }
        if (dialog is null)
        {
            // No dialog to play it back: the coins fly at once.
            CoinReward.Pay(owed, null);
            return null;
        }
        dialog.owed = owed;
        return dialog;
    }

    /// <summary>
    /// After a doubling dialog's claim: a pending bonus offer opens as a gift when the doubling came from the
    /// seasonal challenge, the daily bonus or the daily puzzle; otherwise the dialog closes when asked to, or
    /// the dialog it came from comes back.
    /// </summary>
    public static void AfterClaim(Dialog self, bool closeInstead, bool fromVideo)
    {
        ArgumentNullException.ThrowIfNull(self);
        if (!string.IsNullOrEmpty(Const.currentDailyBonusOffer))
        {
            var title = (DialogType)Const.JumpDialogType switch
            {
                DialogType.Seasonal => RemoteVar.ChallengeGiftTitle,
                DialogType.DailyBonus => RemoteVar.LoginGiftTitle,
                DialogType.DailyPuzzle => RemoteVar.PuzzleGiftTitle,
                _ => null,
            };
            if (title is not null && CUtils.LoadOffer(title) is not null) return;
            // A claimed dialog does not linger with nothing left to do.
            self.Close();
            return;
        }
        if (closeInstead)
        {
            self.Close();
            return;
        }
        if (fromVideo) self.PlayButton();
        if (DialogController.instance?.ShowDialog((DialogType)Const.JumpDialogType, DialogShow.REPLACE_CURRENT) is null) self.Close();
    }
}
