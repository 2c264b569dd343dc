// The free-turn countdown ("KvT1") and the header's spin badge. The countdown starts when the wheel is seen
// locked with no turns and grants a turn when its wait has passed on the UTC clock from its stored start;
// a clock set back neither completes it nor stretches it past one wait from the moment it is noticed.
using System.Collections;
using Quillix.Engine;
using Quillix.Engine.Tweening;
using Quillix.Engine.UI;
using Quillix.Game.Notifications;

namespace Quillix.Game;

public sealed class SpinTimer : Behaviour
{
    public const string ObjectName = "_SpinTimer";
    public const string TimerName = "KvT1";

    private static SpinTimer? _instance;

    public static KvTimer? KvT1;

    public bool hasTimerObj;

    private Coroutine? _update;

    static SpinTimer() => GameState.Register(static () =>
    {
        _instance = null;
        KvT1 = null;
    });

    public static SpinTimer? instance => ServiceObject.Get(ref _instance, ObjectName, "______Unable to create SpinTimer object Exception");

    /// <summary>The time to the next free turn as "HH:mm:ss"; "00:00:00" when none is running.</summary>
    public static string RemainingText()
    {
        if (!Prefs.isSpinTimerStart) return "00:00:00";
        var (state, remaining) = SpinClock.Check(Prefs.SpinTimerStartDateTime, Clock.UtcNow, Const.SpinWheel_Wait_Time);
        return state is SpinClock.State.Running or SpinClock.State.ClockMovedBack ? SpinClock.Text(remaining) : "00:00:00";
    }

    /// <summary>The wheel has locked: with no turn left and no countdown running, the countdown starts.</summary>
    public static void LockStep()
    {
        Prefs.SpinWheelTag = "SpinWheel";
        Log.Info("[AAAAAAAAAA] :" + Prefs.TotalSpinFreeTurn + " isSpinTimerStart : " + Prefs.isSpinTimerStart);
        if (!Prefs.isSpinTimerStart && Prefs.TotalSpinFreeTurn < 1) instance?.OnBtnPress();
    }

    /// <summary>After a restart, on the wheel's first frame and back in the foreground: a wait that has passed completes.</summary>
    public static void CheckOnClock()
    {
        if (!Prefs.isSpinTimerStart) return;
        var (state, _) = SpinClock.Check(Prefs.SpinTimerStartDateTime, Clock.UtcNow, Const.SpinWheel_Wait_Time);
        if (state == SpinClock.State.Complete) instance?.SetValues();
    }

    protected override void Awake()
    {
        if (!ServiceObject.Claim(ref _instance, this)) return;
        ClockText.SpinWheelLockStep = LockStep;
        CheckForSpinTimer();
    }

    public void CheckForSpinTimer()
    {
        if (hasTimerObj) return;
        hasTimerObj = true;
        CheckAndStart(true);
    }

    public void CreateTimerObject() => KvT1 = new KvTimer(this, TimerName, Const.SpinWheel_Wait_Time);

    /// <summary>Starts the wait for the next free turn now.</summary>
    public void OnBtnPress()
    {
        KvT1?.StopTimer();
        CreateTimerObject();
        KvT1!.SaveTime();
        Prefs.SpinTimerStartDateTime = SpinClock.Stamp(Clock.UtcNow);
        Prefs.Save();
        SetTheTimeWhenClockStart();
        if (Exists(MyLocalNotification.instance)) MyLocalNotification.instance.SpinNotification();
    }

    public void SetTheTimeWhenClockStart()
    {
        hasTimerObj = true;
        Prefs.isSpinTimerStart = true;
        if (_update is not null) StopCoroutine(_update);
        _update = isActiveAndEnabled ? StartCoroutine(UpdateRoutine()) : null;
    }

    private IEnumerator UpdateRoutine()
    {
        if (!Prefs.isSpinTimerStart) yield break;
        while (Prefs.isSpinTimerStart)
        {
            var (state, remaining) = SpinClock.Check(Prefs.SpinTimerStartDateTime, Clock.UtcNow, Const.SpinWheel_Wait_Time);
            switch (state)
            {
                case SpinClock.State.Complete:
                    _update = null;
                    SetValues();
                    yield break;
                case SpinClock.State.ClockMovedBack:
                case SpinClock.State.NotStarted:
                    // Measured again from the clock as it reads now: never more than one wait away.
                    Log.Warning("[Spin] The clock reads earlier than the countdown's start; it runs from now");
                    Prefs.SpinTimerStartDateTime = SpinClock.Stamp(Clock.UtcNow);
                    KvT1?.SaveTime();
                    remaining = TimeSpan.FromSeconds(Const.SpinWheel_Wait_Time);
                    break;
            }
            ClockText.instance?.UpdateText(SpinClock.Text(remaining));
            yield return new WaitForSeconds(1f);
        }
        _update = null;
    }

    public void CheckAndStart(bool fromBGApp)
    {
        _ = fromBGApp;
        if (!Prefs.isSpinTimerStart) return;
        KvT1 ??= new KvTimer(this, TimerName, Const.SpinWheel_Wait_Time);
        var (state, _) = SpinClock.Check(Prefs.SpinTimerStartDateTime, Clock.UtcNow, Const.SpinWheel_Wait_Time);
        if (state == SpinClock.State.Complete) SetValues();
        else SetTheTimeWhenClockStart();
    }

    /// <summary>The wait is over: one more turn, once.</summary>
    public void SetValues()
    {
        hasTimerObj = false;
        if (_update is not null) StopCoroutine(_update);
        _update = null;
        if (!Prefs.isSpinTimerStart) return;
        Prefs.isSpinTimerStart = false;
        Prefs.SpinTimerStartDateTime = "";
        KvT1?.StopTimer();
        if (KvT1 is null) Quillix.Engine.Storage.PlayerPrefs.DeleteKey(KvTimer.KeyPrefix + TimerName);
        CUtils.AddMoreSpin(Const.Timer_Spin_Turn);
        Prefs.Save();
        Prefs.RaiseSpinValueChange(Prefs.TotalSpinFreeTurn);
        Prefs.RaiseClockComplete();
    }

    protected override void OnApplicationFocus(bool focus)
    {
        if (focus) CheckOnClock();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) CheckOnClock();
    }
}

/// <summary>The header's spin badge: the turns left, with a short pulse when they change while any remain.</summary>
public sealed class SpinNotification : Behaviour
{
    /// <summary>A short run of pulses rather than an endless one, so an idle screen stays still and costs nothing.</summary>
    public const int PulseCycles = 3;

    public Text? txtSpin;
    public Transform? root;

    private int _shown = -1;

    protected override void OnEnable() => Prefs.onSpinValueChange += onSpinValue;

    protected override void OnDisable() => Prefs.onSpinValueChange -= onSpinValue;

    protected override void Start()
    {
        // The countdown service starts with the header: a wait that passed while the game was closed
        // gives its turn now, not only once the wheel is opened.
        _ = SpinTimer.instance;
        Show(Prefs.TotalSpinFreeTurn);
    }

    public void onSpinValue(int value)
    {
        var changed = value != _shown;
        Show(value);
        if (changed && value > 0 && root is not null)
            root.TweenScale(0.9f, 0.5f).SetEase(Ease.OutSine).SetLoops(2 * PulseCycles, LoopType.Yoyo);
    }

    private void Show(int value)
    {
        _shown = value;
        if (txtSpin is not null) txtSpin.text = Math.Max(0, value).ToString(System.Globalization.CultureInfo.InvariantCulture);
        TweenManager.DisableTween(root);
    }
}
