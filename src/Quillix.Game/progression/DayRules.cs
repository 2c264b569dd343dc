// The rules of the game day and the daily puzzle's order, apart from any screen: when a new game day
// begins, which daily puzzle a day serves, and how long until the next one.
using System.Globalization;

namespace Quillix.Game;

public static class DayRules
{
    /// <summary>How the start of the game day is stored.</summary>
    public const string StampFormat = "yyyy-MM-dd,HH:mm:ss";

    public static string Stamp(DateTime local) => local.ToString(StampFormat, CultureInfo.InvariantCulture);

    public static bool TryParseStamp(string? text, out DateTime start) =>
        DateTime.TryParseExact(text, StampFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out start);

    /// <summary>What a check of the game day found.</summary>
    public enum DayCheck
    {
        /// <summary>Still the same game day.</summary>
        SameDay,

        /// <summary>No day was started yet, or a whole day has passed since it began: a new day begins now.</summary>
        NewDay,

        /// <summary>
        /// The clock reads earlier than the day's start (moved back by hand or by a time zone): the same
        /// day goes on, re-anchored at now, so no second reward is paid and the next day is never more
        /// than one day away.
        /// </summary>
        ClockMovedBack,
    }

    public static DayCheck Check(string? storedStart, DateTime now, int dayLengthSeconds)
    {
        if (!TryParseStamp(storedStart, out var start)) return DayCheck.NewDay;
        var elapsed = now - start;
        if (elapsed < TimeSpan.Zero) return DayCheck.ClockMovedBack;
        return elapsed.TotalSeconds >= dayLengthSeconds ? DayCheck.NewDay : DayCheck.SameDay;
    }

    /// <summary>
    /// The daily puzzle a new day serves: the next in catalogue order while any is left, then a random
    /// one. <paramref name="served"/> is the last position served in order (−1 for none) and moves on
    /// when the order is followed. An empty catalogue serves position 0.
    /// </summary>
    public static int NextDailyIndex(ref int served, int total, Func<int, int> randomBelow)
    {
        ArgumentNullException.ThrowIfNull(randomBelow);
        if (total <= 0) return 0;
        if (served + 1 < total)
        {
            served = Math.Max(served + 1, 0);
            return served;
        }
        return Math.Clamp(randomBelow(total), 0, total - 1);
    }

    /// <summary>A stored daily position read against the catalogue in force: wrapped into it.</summary>
    public static int ClampDailyIndex(int index, int total) => total <= 0 ? 0 : ((index % total) + total) % total;

    /// <summary>Seconds from <paramref name="now"/> to the next local midnight (never 0).</summary>
    public static int SecondsToMidnight(DateTime now, int dayLengthSeconds) =>
        Math.Max(1, dayLengthSeconds - (int)now.TimeOfDay.TotalSeconds);
}
