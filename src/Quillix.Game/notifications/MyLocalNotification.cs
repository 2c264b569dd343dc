// The local reminders: places the reminder table's entries with the scheduler, replaces them by id,
// cancels them, and follows the player's on/off switch.
using System.Collections;
using Quillix.Engine;

namespace Quillix.Game.Notifications;

public sealed class MyLocalNotification : Behaviour
{
    public const string ObjectName = "MyLocalNotification";
    public const string Title = "Quillix";
    public const string ExceptionLog = "_______ Local Notification Exception  :";

    public static MyLocalNotification? instance;

    /// <summary>The full schedule has been placed since the last cancel.</summary>
    public bool isInit;

    static MyLocalNotification() => GameState.Register(static () => instance = null);

    /// <summary>The live component, else a new one on its own surviving object.</summary>
    public static MyLocalNotification Ensure()
    {
        if (EngineObject.Exists(instance) && !instance.IsDestroyPending) return instance;
        var go = new GameObject(ObjectName);
        DontDestroyOnLoad(go);
        return go.AddComponent<MyLocalNotification>();
    }

    protected override void Awake() => instance = this;

    protected override void OnEnable() => Prefs.OnNotificationState += OnNotificationStateChange;

    protected override void OnDisable() => Prefs.OnNotificationState -= OnNotificationStateChange;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    // The player is back: the come-back reminder placed when the last run quit must not fire during play.
    protected override void Start() => ClearSingleNotification(ReminderTable.ComeBackId);

    protected override void OnApplicationQuit() => PlacedNotification();

    /// <summary>Cancels everything and places the full schedule: daily puzzle now, the daily-bonus series and the weekend at the end of the frame.</summary>
    public void Init()
    {
        isInit = true;
        CancelAllLocalNotifications();
        if (!Prefs.IsNotificationOn) return;
        Place(ReminderTable.DailyPuzzle());
        StartCoroutine(PlaceSeriesAtEndOfFrame());
    }

    private IEnumerator PlaceSeriesAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        var series = ReminderTable.DailyBonus();
        if (series.Count == 0)
        {
            Log.Error(ExceptionLog + " no daily bonus messages");
            yield break;
        }
        foreach (var reminder in series) Place(reminder);
        if (ReminderTable.Weekend() is { } weekend) Place(weekend);
        else Log.Error(ExceptionLog + " no weekend challenge messages");
    }

    /// <summary>The free-spin reminder, placed when the spin wheel's countdown starts.</summary>
    public void SpinNotification()
    {
        if (!Prefs.IsNotificationOn) return;
        if (ReminderTable.Spin() is { } spin) Place(spin);
    }

    /// <summary>The come-back reminder, placed when the game quits.</summary>
    public void PlacedNotification()
    {
        if (!Prefs.IsNotificationOn) return;
        try
        {
            Place(ReminderTable.ComeBack());
        }
        catch (Exception e) when (e is InvalidOperationException or IndexOutOfRangeException or ArgumentException)
        {
            Log.Error(ExceptionLog + e.Message);
        }
    }

    /// <summary>The one path to the scheduler: nothing while reminders are switched off.</summary>
    public void ScheduleCustom(double delay, string message, int id)
    {
        if (!Prefs.IsNotificationOn) return;
        if (!double.IsFinite(delay) || id < 0)
        {
            Log.Error(ExceptionLog + " refused reminder " + id + " with delay " + delay);
            return;
        }
        LocalNotifications.Scheduler.Schedule(new LocalNotification(id, TimeSpan.FromMinutes(Math.Max(0, delay)), Title, message));
    }

    public void ClearSingleNotification(int id) => LocalNotifications.Scheduler.Cancel(id);

    public void CancelAllLocalNotifications() => LocalNotifications.Scheduler.CancelAll();

    /// <summary>The switch went off: cancel everything. It went on after the configuration loaded: place the schedule.</summary>
    public void OnNotificationStateChange()
    {
        if (!Prefs.IsNotificationOn)
        {
            CancelAllLocalNotifications();
            isInit = false;
            return;
        }
        if (ConfigController.GAME_CONFIG is not null && !isInit) Init();
    }

    private void Place(Reminder reminder) => ScheduleCustom(reminder.DelayMinutes, reminder.Message, reminder.Id);
}
