// The start-up sequence of each home-screen visit: the things outside sources queued for the player,
// one after another, each waiting until no dialog is current. A step that fails is logged and skipped.
using System.Collections;
using Quillix.Engine;

namespace Quillix.Game;

/// <summary>What the gift dialog offers to the app-update box (its gift type tells thanks from a request).</summary>
public interface IUpdateGiftDialog
{
    void LoadUpdateGift(string label, int amount, string title, string message, bool isAppUpdated);
}

public sealed class RemoteActions : Behaviour
{
    public static RemoteActions? instance;

    /// <summary>The text of the last period's leaderboard prizes; the result dialog empties it when claimed.</summary>
    public static string LBRewardJson = "";

    /// <summary>The prize was claimed in this run.</summary>
    public static bool IsLBRewardClaim;

    /// <summary>Asks the leaderboard service for the prizes of finished periods; answers with a text or none. Wired by the online layer.</summary>
    public static Action<Action<string?>>? FetchLeaderboardPrizes;

    /// <summary>Raised with each step's name as it begins ("gift", "gdpr", "update", "leaderboard", "end").</summary>
    public static event Action<string>? StepStarted;

    static RemoteActions() => GameState.Register(static () =>
    {
        instance = null;
        LBRewardJson = "";
        IsLBRewardClaim = false;
        FetchLeaderboardPrizes = null;
        StepStarted = null;
    });

    private Coroutine? _sequence;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Starts the sequence on this component (again from its beginning when it runs).</summary>
    public void Load_1stDialogs()
    {
        if (_sequence is not null) StopCoroutine(_sequence);
        _sequence = StartCoroutine(Run());
    }

    private IEnumerator Run()
    {
        yield return FirstDialogs();
        _sequence = null;
    }

    /// <summary>The sequence itself.</summary>
    public static IEnumerator FirstDialogs()
    {
        yield return null;
        Step("gift");
        CUtils.SpecialGifts();
        yield return NoDialog();

        Log.Info("[First] 4. RemoteVar.want_UpdateDialog_Open: " + (RemoteVar.want_UpdateDialog_Open ? "True" : "False"));
        if (!Prefs.isGDPRAppeared)
        {
            Step("gdpr");
            DialogController.instance?.ShowDialog(DialogType.GDPR, DialogShow.DONT_SHOW_IF_OTHERS_SHOWING);
        }
        yield return NoDialog();

        if (RemoteVar.want_UpdateDialog_Open)
        {
            Step("update");
            Log.Info("[First] 4.1");
            try
            {
                // The request stays for the next visit when the box cannot open.
                if (ShowUpdateBox(RemoteVar.is_App_Updated,
                        RemoteVar.is_App_Updated ? RemoteVar.After_UpdateVersionMessage : RemoteVar.Before_UpdateVersionMessage) is not null)
                    RemoteVar.want_UpdateDialog_Open = false;
            }
            catch (Exception e) { Log.Exception(e, "___________1stDialogs Exception"); }
        }
        yield return NoDialog();

        if (Prefs.isFacebookLoggedIn && !IsLBRewardClaim && FetchLeaderboardPrizes is { } fetch)
        {
            Step("leaderboard");
            try { fetch(OnLeaderboardPrizes); }
            catch (Exception e) { Log.Exception(e, "___________1stDialogs Exception"); }
        }
        Log.Info("[First] 5");
        RemoteVar.activeRemoteActions = true;
        Step("end");
        Log.Info("[Remote Actions] exiting 1st dialogs.");
    }

    // May arrive after the sequence has ended.
    private static void OnLeaderboardPrizes(string? text)
    {
        if (text is null || IsLBRewardClaim) return;
        LBRewardJson = text;
        DialogController.instance?.ShowDialog(DialogType.LBResult, DialogShow.REPLACE_CURRENT);
    }

    /// <summary>The gift dialog with the update coins: thanks after an update, else the request to update.</summary>
    public static Dialog? ShowUpdateBox(bool isAppUpdated, string message)
    {
        Log.Info("[First] 4.1.1");
        var dialog = DialogController.instance?.ShowDialog(DialogType.Gift, DialogShow.REPLACE_CURRENT);
        if (dialog is null) return null;
        AnalyticsScript.SendEvent("UpdateApp", "Claimed", Prefs.GameVersionCodeKey);
        if (dialog is IUpdateGiftDialog update)
            update.LoadUpdateGift(CommonConst.EXTRACOINS_TAG, RemoteVar.Version_Update_Coin, RemoteVar.Before_UpdateGiftTitle, message, isAppUpdated);
        else if (dialog is IGiftOfferDialog offer)
            offer.LoadOffer(CommonConst.EXTRACOINS_TAG, RemoteVar.Version_Update_Coin, RemoteVar.Before_UpdateGiftTitle, message);
        return dialog;
    }

    private static void Step(string name) => SafeRaise.Raise(StepStarted, name, nameof(StepStarted));

    private static WaitUntil NoDialog() => new(static () => !DialogController.IsDialogShowing());
}
