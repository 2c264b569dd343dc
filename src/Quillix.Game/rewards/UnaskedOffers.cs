// Offers the player did not ask for (a late leaderboard result, a sticker, a referral or login reward …):
// they replace the dialog on screen only when it holds no unclaimed reward, and otherwise wait until no
// dialog is open, so an offer never takes a reward away before the player has seen it.
using Quillix.Engine;

namespace Quillix.Game;

public static class UnaskedOffers
{
    private static readonly Queue<(DialogType Type, Action<Dialog>? OnShown)> Waiting = new();
    private static UnaskedOffersHost? _host;

    static UnaskedOffers() => GameState.Register(static () =>
    {
        Waiting.Clear();
        _host = null;
    });

    public static int WaitingCount => Waiting.Count;

    /// <summary>Whether the current dialog holds a reward the player has not claimed.</summary>
    public static bool IsRewardOnScreen =>
        DialogController.current is { isClosed: false } d && EngineObject.Exists(d) && (d.isRewardPending || !d.isClosable);

    /// <summary>Opens <paramref name="type"/> in place of the current dialog, or once no dialog is open when that one holds a reward.</summary>
    public static void Show(DialogType type, Action<Dialog>? onShown = null)
    {
        if (Waiting.Count == 0 && !IsRewardOnScreen && !IsHeldBack && Open(type, onShown)) return;
        Log.Info("[Offer] " + type + " waits until no dialog is open");
        Waiting.Enqueue((type, onShown));
        EnsureHost();
    }

    // The solve celebration holds every request back; an offer waits it out rather than being dropped.
    private static bool IsHeldBack => Const.Is_WinDialogOpen && !Const.IS_Daily_PuzzlePress;

    internal static void Pump()
    {
        while (Waiting.Count > 0 && !DialogController.IsDialogShowing() && !IsHeldBack)
        {
            var (type, onShown) = Waiting.Dequeue();
            if (Open(type, onShown)) return;
            Log.Warning("[Offer] " + type + " could not be opened and is dropped");
        }
    }

    private static bool Open(DialogType type, Action<Dialog>? onShown)
    {
        var dialog = DialogController.instance?.ShowDialog(type, DialogShow.REPLACE_CURRENT);
        if (dialog is null) return false;
        try { onShown?.Invoke(dialog); }
        catch (Exception e) { Log.Exception(e, "[Offer] Filling " + type + " failed"); }
        return true;
    }

    private static void EnsureHost()
    {
        if (EngineObject.Exists(_host) && !_host.IsDestroyPending) return;
        _host = new GameObject("_UnaskedOffers").AddComponent<UnaskedOffersHost>();
    }
}

/// <summary>Shows the waiting offers one at a time, each once no dialog is open.</summary>
public sealed class UnaskedOffersHost : Behaviour
{
    protected override void Awake() => DontDestroyOnLoad(gameObject);

    protected override void Update() => UnaskedOffers.Pump();
}
