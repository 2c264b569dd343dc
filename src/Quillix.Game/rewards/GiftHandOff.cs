// A gift of coins or free spins: decided and stored at once (coins as an owed reward, spins on the
// player's count), then played back in the gift dialog, whose claim flies the coins.
using Quillix.Engine;

namespace Quillix.Game;

public static class GiftHandOff
{
    public const string CoinsLabel = "Extra_Coins";
    public const string SpinsLabel = "Free_Spins";

    /// <summary>Stores the gift; answers the owed coins (none for spins or an unknown label).</summary>
    public static RewardLedger.Owed? Commit(string label, int amount)
    {
        if (amount <= 0) return null;
        if (label == CoinsLabel) return RewardLedger.Owe(amount);
        if (label == SpinsLabel) CUtils.AddMoreSpin((int)Math.Min(amount, int.MaxValue - Math.Max(0, Prefs.TotalSpinFreeTurn)));
        return null;
    }

    /// <summary>Plays back a stored gift in the gift dialog; without one its coins fly at once.</summary>
    public static GiftDialog? Show(string label, int amount, RewardLedger.Owed? owed, string title, string? message = null)
    {
        if (amount <= 0) return null;
        var type = Const.IS_Daily_PuzzlePress ? GiftDialog.GiftType.Daily_Puzzle : GiftDialog.GiftType.CommonGift;
        var dialog = DialogController.instance?.ShowDialog(DialogType.Gift, DialogShow.REPLACE_CURRENT) as GiftDialog;
        if (dialog is null)
        {
            if (owed is not null) Log.Warning("[Gift] No gift dialog; the gift's coins fly at once");
            CoinReward.Pay(owed, null);
            return null;
        }
        dialog.PlayBack(label, amount, owed, title, message ?? CUtils.OfferMessage, type);
        return dialog;
    }

    /// <summary>Stores a gift now and plays it back.</summary>
    public static GiftDialog? Open(string label, int amount, string title, string message)
    {
        var owed = Commit(label, amount);
        Prefs.Save();
        return Show(label, amount, owed, title, message);
    }
}
