// The push side of the game: sends the player's tags, and reads this install's inbox at start, whenever the
// window comes to the front and every few minutes while it runs. A fetched message is opened only while the
// game is in front (past the boot screen); until then it stays in the inbox, unacknowledged, so a run that
// ends first leaves it for the next one.
using Quillix.Engine;
using Quillix.Game.Notifications;

namespace Quillix.Game;

public sealed class MyOneSignal : Behaviour
{
    public const string ObjectName = "MyOneSignal";
    public const string SyncExceptionLog = "[Exception] one signal sync";
    public const string InitExceptionLog = "______unable to initialize OneSignal :";

    /// <summary>Seconds between two reads of the inbox while the game runs.</summary>
    public const float FetchIntervalSeconds = 180f;

    public static MyOneSignal? instance;

    private readonly List<PushMessage> _waiting = [];
    private bool _fetching;
    private bool _acknowledging;
    private double _nextFetch;

    static MyOneSignal() => GameState.Register(static () => instance = null);

    /// <summary>The live component, else a new one on its own surviving object.</summary>
    public static MyOneSignal Ensure()
    {
        if (EngineObject.Exists(instance) && !instance.IsDestroyPending) return instance;
        var go = new GameObject(ObjectName);
        DontDestroyOnLoad(go);
        return go.AddComponent<MyOneSignal>();
    }

    /// <summary>Sends one tag to the push service in use.</summary>
    public static void SyncTags(string key, string text)
    {
        try { GameServices.PushTags.SyncTags(key, text ?? ""); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IOException)
        {
            Log.Exception(e, SyncExceptionLog);
        }
    }

    public static void SyncTags(string key, bool flag) => SyncTags(key, flag ? "True" : "False");

    /// <summary>The tags sent at start: the player's counters as they stand.</summary>
    public static IReadOnlyList<(string key, string value)> StartupTags() =>
    [
        (Const.SessionCount, Text(Prefs.SessionCount)),
        (Const.WordNumber, Text(Prefs.WordNumber)),
        (Const.GameStateTag, Prefs.GameState),
        (Const.CoinCountTag, Text(CurrencyController.GetBalance())),
        (Const._2xCoinsTag, Text(Prefs._2xCount) + "|" + Text(Prefs._2xTotalCoins)),
        (Const._xCoinsTag, Text(Prefs._xCount) + "|" + Text(Prefs._xTotalCoins)),
        (Const.HintTag, Text(Prefs._1stHintCount)),
        (Const.LoginTag, Text(Prefs.totalLoginMissionDay)),
        (Const.UpdateTag, Text(Prefs._UpdateCount)),
        (Const.MissionCoinTag, Text(Prefs.MissionCoins)),
        (Const.VideoCoinsTag, Text(Prefs.VideoAdCoins)),
        (Const.DailyPuzzleIndex, Text(Prefs.DailyPuzzleIndex)),
        (Const.SkipTag, Text(Prefs.TotalSkip)),
    ];

    private static string Text(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Raised after each answered read of the inbox, once its messages were handled.</summary>
    public event Action? InboxRead;

    /// <summary>Messages fetched and waiting for the game to come to the front.</summary>
    public int WaitingCount => _waiting.Count;

    protected override void Awake()
    {
        instance = this;
        PushServices.Inbox.Registered += PushGifts.Forget;
    }

    protected override void OnDestroy()
    {
        PushServices.Inbox.Registered -= PushGifts.Forget;
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Start()
    {
        RemoteVar.IsOneSignalMsgFetched = false;
        try
        {
            foreach (var (key, value) in StartupTags()) SyncTags(key, value);
            if (!EncryptedPrefs.HasKey("install_date")) Prefs.InstallDate = (int)CUtils.GetCurrentTimeInDays();
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IOException)
        {
            Log.Exception(e, InitExceptionLog);
        }
        FetchNow();
    }

    protected override void Update()
    {
        if (Time.unscaledTimeAsDouble >= _nextFetch) FetchNow();
        OpenWaiting();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) return;
        FetchNow();
        OpenWaiting();
    }

    /// <summary>Reads the inbox now (one read at a time).</summary>
    public void FetchNow()
    {
        _nextFetch = Time.unscaledTimeAsDouble + FetchIntervalSeconds;
        if (_fetching) return;
        _fetching = true;
        PushServices.Inbox.Fetch(OnFetched);
    }

    private void OnFetched(IReadOnlyList<PushMessage>? messages)
    {
        _fetching = false;
        if (messages is null || !EngineObject.Exists(this)) return;
        PushGifts.Reconcile(messages, IPushInbox.PageSize);
        foreach (var message in messages.OrderBy(m => m.Id))
        {
            if (!PushGifts.IsOpened(message.Id)) HandleNotificationOpened(message);
        }
        Acknowledge();
        SafeRaise.Raise(InboxRead, nameof(InboxRead));
    }

    /// <summary>A message of the inbox: opened now while the game is in front, else when it comes to the front.</summary>
    public void HandleNotificationOpened(PushMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (_waiting.Any(m => m.Id == message.Id)) return;
        _waiting.Add(message);
        OpenWaiting();
    }

    private static bool InFront => Application.isFocused && SceneManager.GetActiveScene().buildIndex > CommonConst.START_SCENE_NO;

    private void OpenWaiting()
    {
        if (_waiting.Count == 0 || !InFront) return;
        var batch = _waiting.ToList();
        _waiting.Clear();
        foreach (var message in batch)
        {
            var opening = PushGifts.Open(message);
            if (opening.Outcome == PushOutcome.Gift) RemoteVar.IsOneSignalMsgFetched = true;
            PushGifts.Play(opening);
        }
        Acknowledge();
    }

    private void Acknowledge()
    {
        var ids = PushGifts.Unacknowledged.Take(IPushInbox.PageSize).ToList();
        if (ids.Count == 0 || _acknowledging) return;
        _acknowledging = true;
        PushServices.Inbox.Acknowledge(ids, ok =>
        {
            _acknowledging = false;
            if (!ok) return;
            PushGifts.Acknowledged(ids);
            Acknowledge();
        });
    }
}
