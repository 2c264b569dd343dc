// The reminder table: which id, delay and text each reminder gets, read from the constants (which the
// game configuration overwrites) and the local clock at the moment of scheduling.
using Quillix.Engine;

namespace Quillix.Game.Notifications;

/// <summary>A reminder to place: its id, its delay in minutes from now and its text.</summary>
public readonly record struct Reminder(int Id, double DelayMinutes, string Message);

public static class ReminderTable
{
    // The daily-bonus series takes the ids from 0 up, so it must stay below the fixed ids.
    public const int SpinId = 1000;
    public const int DailyPuzzleId = 1001;
    public const int WeekendId = 1002;
    public const int ComeBackId = 1003;

    /// <summary>The common messages before this index are never sent.</summary>
    public const int FirstComeBackMessage = 3;

    /// <summary>Due when the daily puzzle's period ends, counted from local midnight.</summary>
    public static Reminder DailyPuzzle()
    {
        var secondsToday = (int)Clock.Now.TimeOfDay.TotalSeconds;
        return new Reminder(DailyPuzzleId, (Const.DailyPuzzle_Time - secondsToday) / 60.0, Const.Daily_Challenge_Msg);
    }

    /// <summary>One reminder per configured delay, each with its own draw of the message; empty without messages.</summary>
    public static IReadOnlyList<Reminder> DailyBonus()
    {
        var delays = Const.DailyReward_LocalNotification_Time;
        if (Const.Daily_Msg.Length == 0) return [];
        var count = Math.Min(delays.Length, SpinId);
        var series = new Reminder[count];
        for (var n = 0; n < count; n++) series[n] = new Reminder(n, delays[n], Pick(Const.Daily_Msg, 0));
        return series;
    }

    /// <summary>Friday 18:00 (20:00 once 18:00 has passed on a Friday or on the 5th); null without messages.</summary>
    public static Reminder? Weekend() =>
        Const.Seasonal_Challenge.Length == 0
            ? null
            : new Reminder(WeekendId, CUtils.GetWeekEndNotificationTime(), Pick(Const.Seasonal_Challenge, 0));

    /// <summary>Due a thirtieth of the wheel's wait, in whole minutes; null without messages.</summary>
    public static Reminder? Spin() =>
        Const.Spin_Msg.Length == 0 ? null : new Reminder(SpinId, Const.SpinWheel_Wait_Time / 30, Pick(Const.Spin_Msg, 0));

    /// <summary>The reminder placed at quit. Throws when there is no delay or fewer than four common messages.</summary>
    public static Reminder ComeBack()
    {
        var messages = Const.Notification_Msg;
        if (messages.Length <= FirstComeBackMessage)
            throw new InvalidOperationException($"only {messages.Length} common messages; the first {FirstComeBackMessage} are never sent");
        if (Const.Other_LocalNotification_TIme.Length == 0) throw new InvalidOperationException("no come-back delay");
        return new Reminder(ComeBackId, Const.Other_LocalNotification_TIme[0], Pick(messages, FirstComeBackMessage));
    }

    private static string Pick(string[] messages, int from) => messages[GameRandom.Range(from, messages.Length)];
}
