// The coin wallet: the only owner of the balance. Every change is saved to the disk before it returns.
using Quillix.Game.Online;

namespace Quillix.Game;

public static class CurrencyController
{
    public const string CoinsKey = "coins";

    /// <summary>The balance has been credited or debited.</summary>
    public static event Action? onBalanceChanged;

    /// <summary>The balance has been credited by this amount.</summary>
    public static event Action<int>? onBallanceIncreased;

    static CurrencyController() => GameState.Register(static () =>
    {
        onBalanceChanged = null;
        onBallanceIncreased = null;
    });

    /// <summary>The stored balance, or the starting balance in force when none is stored.</summary>
    public static int GetBalance() => EncryptedPrefs.GetInt(CoinsKey, Const.DEFAULT_CURRENCY);

    /// <summary>Stores, saves and syncs the balance; tells no listener.</summary>
    public static void SetBalance(int value)
    {
        Const.Current_Balance = value;
        EncryptedPrefs.SetInt(CoinsKey, value);
        EncryptedPrefs.Save();
        UserController.instance.ModifyingField(CoinsKey, value);
    }

    /// <summary>Adds coins; a credit that would pass the largest balance stops there.</summary>
    public static void CreditBalance(int value)
    {
        SetBalance(SaturatingAdd(GetBalance(), value));
        if (value == 0) return;
        if (onBalanceChanged is not null)
        {
            Const.doScrumble = true;
            SafeRaise.Raise(onBalanceChanged, nameof(onBalanceChanged));
        }
        if (onBallanceIncreased is not null)
        {
            Const.doScrumble = true;
            SafeRaise.Raise(onBallanceIncreased, value, nameof(onBallanceIncreased));
        }
    }

    /// <summary>Takes coins when the balance covers them; false (and nothing changed) when it does not.</summary>
    public static bool DebitBalance(int value)
    {
        var balance = GetBalance();
        if (balance < value) return false;
        SetBalance(SaturatingAdd(balance, -(long)value));
        if (onBalanceChanged is not null)
        {
            Const.doScrumble = true;
            SafeRaise.Raise(onBalanceChanged, nameof(onBalanceChanged));
        }
        return true;
    }

    private static int SaturatingAdd(int balance, long value) => (int)Math.Clamp(balance + value, int.MinValue, int.MaxValue);
}
