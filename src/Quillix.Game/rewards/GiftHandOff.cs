// A gift of coins or free spins: decided and stored at once (coins as an owed reward, spins on the
// player's count), then shown — the coins fly to the balance and a toast names the gift.
using System.Globalization;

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
        if (label == SpinsLabel) Prefs.TotalSpinFreeTurn = (int)Math.Min((long)Prefs.TotalSpinFreeTurn + amount, int.MaxValue);
        return null;
    }

    /// <summary>Plays back a stored gift: its toast, and its coins' flight.</summary>
    public static void Show(string label, int amount, RewardLedger.Owed? owed, string title)
    {
        if (amount <= 0) return;
        var what = label == SpinsLabel ? " free spins" : " coins";
        Toast.ShowMessage(title + ": +" + amount.ToString(CultureInfo.InvariantCulture) + what, 2f);
        CoinReward.Pay(owed, null);
    }

    /// <summary>Stores and shows a gift now.</summary>
    public static void Open(string label, int amount, string title, string message)
    {
        _ = message;
        var owed = Commit(label, amount);
        Prefs.Save();
        Show(label, amount, owed, title);
    }
}
