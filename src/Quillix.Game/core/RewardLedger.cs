// Rewards the game has decided to pay but not yet credited. An owed reward is written to the store in the
// same save as the progress that earned it, and taken out in the same save as its credit, so a crash at any
// moment leaves either both or neither: what is still owed at the next start is paid then, once.
using System.Globalization;
using System.Text;
using Quillix.Engine;

namespace Quillix.Game;

public static class RewardLedger
{
    /// <summary>The owed rewards as "id:amount" pairs joined by ",".</summary>
    public const string OwedKey = "owed_rewards";

    /// <summary>The next id to give out; ids are never reused, so a paid reward can never be paid again.</summary>
    public const string NextIdKey = "owed_reward_next";

    /// <summary>One reward owed to the player.</summary>
    public sealed class Owed
    {
        internal Owed(int id, int amount)
        {
            Id = id;
            Amount = amount;
        }

        public int Id { get; }
        public int Amount { get; }

        /// <summary>Credited (by this run or an earlier one).</summary>
        public bool IsPaid => !IsOwed(Id);
    }

    /// <summary>
    /// Records <paramref name="amount"/> coins as owed. The caller saves the store together with the change
    /// that earned them; null for an amount below one.
    /// </summary>
    public static Owed? Owe(int amount)
    {
        if (amount <= 0) return null;
        var id = Math.Max(1, EncryptedPrefs.GetInt(NextIdKey, 1));
        EncryptedPrefs.SetInt(NextIdKey, id == int.MaxValue ? 1 : id + 1);
        var owed = Read();
        owed.Add((id, amount));
        Write(owed);
        // Quitting or pausing pays what is owed at once.
        CoinFlight.EnsureHost();
        return new Owed(id, amount);
    }

    /// <summary>Coins owed and not yet credited.</summary>
    public static int OwedCoins
    {
        get
        {
            var sum = 0L;
            foreach (var (_, amount) in Read()) sum += amount;
            return (int)Math.Min(sum, int.MaxValue);
        }
    }

    public static bool IsOwed(int id)
    {
        foreach (var (i, _) in Read())
            if (i == id) return true;
        return false;
    }

    /// <summary>Credits <paramref name="owed"/> unless it was paid already; true when this call paid it.</summary>
    public static bool Pay(Owed? owed) => owed is not null && Pay(owed.Id);

    /// <summary>Credits everything still owed: at start (after a crash) and when the app quits or pauses.</summary>
    public static int PayAll()
    {
        var paid = 0;
        foreach (var (id, _) in Read())
            if (Pay(id)) paid++;
        return paid;
    }

    private static bool Pay(int id)
    {
        var owed = Read();
        var at = owed.FindIndex(o => o.Id == id);
        if (at < 0) return false;
        var amount = owed[at].Amount;
        owed.RemoveAt(at);
        Write(owed);
        // The wallet saves at once: the credit and the removal reach the disk in one write.
        CurrencyController.CreditBalance(amount);
        return true;
    }

    private static List<(int Id, int Amount)> Read()
    {
        var list = new List<(int, int)>();
        var text = EncryptedPrefs.GetString(OwedKey, "");
        if (text.Length == 0) return list;
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var colon = part.IndexOf(':', StringComparison.Ordinal);
            if (colon > 0
                && int.TryParse(part.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out var id)
                && int.TryParse(part.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var amount)
                && amount > 0)
                list.Add((id, amount));
            else
                Log.Warning("An owed reward entry could not be read and is dropped");
        }
        return list;
    }

    private static void Write(List<(int Id, int Amount)> owed)
    {
        if (owed.Count == 0)
        {
            EncryptedPrefs.DeleteKey(OwedKey);
            return;
        }
        var sb = new StringBuilder();
        foreach (var (id, amount) in owed)
        {
            if (sb.Length > 0) sb.Append(',');
            sb.Append(id.ToString(CultureInfo.InvariantCulture)).Append(':').Append(amount.ToString(CultureInfo.InvariantCulture));
        }
        EncryptedPrefs.SetString(OwedKey, sb.ToString());
    }
}
