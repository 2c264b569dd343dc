// Stand-ins for classes other pieces of this round bring: only the members the content manager,
// the configuration and the remote settings use. Replaced at merge.
using Quillix.Engine;
using JsonUtil;

namespace Quillix.Game;

/// <summary>Connectivity (replaced at merge).</summary>
public static partial class KvInternet
{
    /// <summary>Last known connectivity.</summary>
    public static bool OldStatus;

    /// <summary>Raised with the new status when a check notices a change.</summary>
    public static event Action<bool>? OnInternetReachability;

    static KvInternet() => GameState.Register(static () =>
    {
        OldStatus = false;
        OnInternetReachability = null;
    });

    /// <summary>The stand-in always reports a connection; a failed request is the offline case.</summary>
    public static bool Status
    {
        get
        {
            if (!OldStatus)
            {
                OldStatus = true;
                OnInternetReachability?.Invoke(true);
            }
            return OldStatus;
        }
    }
}

/// <summary>Run-time values shared by the start-up actions (replaced at merge).</summary>
public static partial class RemoteVar
{
    public static string? MessageWithCoins;
    public static bool hasGift;
    public static bool IsOneSignalMsgFetched;
    public static bool want_UpdateDialog_Open;
    public static bool is_App_Updated;
    public static string LastinstalledVersion = "0";
    public static bool leaderboard_BinaryRankCalculation;

    static RemoteVar() => GameState.Register(static () =>
    {
        MessageWithCoins = null;
        hasGift = false;
        IsOneSignalMsgFetched = false;
        want_UpdateDialog_Open = false;
        is_App_Updated = false;
        LastinstalledVersion = "0";
        leaderboard_BinaryRankCalculation = false;
    });
}

/// <summary>The boot controller (replaced at merge).</summary>
public sealed partial class HomeController : Behaviour
{
    public static HomeController? instance;

    static HomeController() => GameState.Register(static () => instance = null);

    /// <summary>The content manager has started; the boot goes on with the content in force.</summary>
    public void CompleteJsonDownload(JsonManager.JsonLoadType loadType) => _ = loadType;
}
