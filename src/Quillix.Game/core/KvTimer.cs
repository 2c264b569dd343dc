// A named countdown whose start (a time of day) is kept in the plain preference store across restarts.
using System.Collections;
using System.Globalization;
using Quillix.Engine;
using Quillix.Engine.Storage;

namespace Quillix.Game;

public sealed class KvTimer
{
    public const string KeyPrefix = "currentTimeStamp_";

    public readonly string TimerName;

    /// <summary>The owner the per-second routine runs on.</summary>
    public readonly Behaviour mono;

    public readonly int TotalSecond;
    public readonly TimeSpan InitialTime = TimeSpan.Zero;

    /// <summary>The remaining time while running; the stored start right after a read.</summary>
    public TimeSpan MainSpinWheeTimer;

    public readonly TimeSpan OneSecTime = TimeSpan.FromSeconds(1);
    public readonly TimeSpan WaitingTime;
    public bool isTimerStart;

    private Coroutine? _routine;

    public KvTimer(Behaviour owner, string name, int seconds)
    {
        mono = owner;
        TimerName = name ?? "";
        TotalSecond = seconds;
        WaitingTime = TimeSpan.FromSeconds(seconds);
    }

    public string Key => KeyPrefix + TimerName;

    public bool isDataSave() => PlayerPrefs.HasKey(Key);

    /// <summary>The countdown starts now: the local time of day is stored.</summary>
    public void SaveTime()
    {
        PlayerPrefs.DeleteKey(Key);
        PlayerPrefs.SetString(Key, Clock.Now.TimeOfDay.ToString("c", CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// True while the countdown runs. Only the time of day is stored, so a start before midnight tested
    /// after midnight counts as over, and a test a whole day later answers as on the same day.
    /// </summary>
    public bool CheckTimer()
    {
        MainSpinWheeTimer = isDataSave()
            && TimeSpan.TryParseExact(PlayerPrefs.GetString(Key), "c", CultureInfo.InvariantCulture, out var stored)
            ? stored
            : WaitingTime;
        var elapsed = Clock.Now.TimeOfDay - MainSpinWheeTimer;
        var total = TimeSpan.FromSeconds(TotalSecond);
        MainSpinWheeTimer = elapsed <= total ? WaitingTime - elapsed : TimeSpan.FromMinutes(1);
        return elapsed >= TimeSpan.Zero && elapsed <= total;
    }

    /// <summary>Reads the stored start and counts down once a second, whatever the check answered.</summary>
    public void StartTimer()
    {
        isTimerStart = CheckTimer();
        StopRoutine();
        if (EngineObject.Exists(mono) && mono.isActiveAndEnabled) _routine = mono.StartCoroutine(CountDown());
        else Log.Warning("[KvTimer] " + TimerName + ": the owner is not active; the countdown does not tick");
    }

    public void StopTimer()
    {
        PlayerPrefs.DeleteKey(Key);
        isTimerStart = false;
        StopRoutine();
    }

    /// <summary>The remaining time as "HH:mm:ss" (days left out), or "00:00:00" when stopped.</summary>
    public string GetTime()
    {
        if (!isTimerStart) return "00:00:00";
        var t = MainSpinWheeTimer;
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", t.Hours, t.Minutes, t.Seconds);
    }

    private IEnumerator CountDown()
    {
        while (MainSpinWheeTimer >= InitialTime)
        {
            yield return new WaitForSeconds(1f);
            MainSpinWheeTimer -= OneSecTime;
        }
        _routine = null;
        StopTimer();
    }

    private void StopRoutine()
    {
        var routine = _routine;
        _routine = null;
        if (routine is not null && EngineObject.Exists(mono)) mono.StopCoroutine(routine);
    }
}
