// The weekly points count toward one period of the board. When the board's period has moved on (the server
// emptied the board), the points the last period earned are not carried onto the new board: only those
// earned since the game last saw the old period still open come along.
using System.Globalization;
using Quillix.Game;

namespace Firebase.Leaderboard;

public static class WeeklyPeriod
{
    /// <summary>The end of the period the local points count toward (Unix seconds; none before the first look).</summary>
    public const string PeriodEndKey = "lb_points_period_end";

    /// <summary>The points total when the game last saw that period still open.</summary>
    public const string CheckedPointsKey = "lb_points_checked";

    public readonly record struct State(int Points, long PeriodEnd, int CheckedPoints);

    /// <summary>What the points become once the board's current end is known to be <paramref name="end"/>.</summary>
    public static State OnPeriodRead(State now, long end)
    {
        if (now.PeriodEnd == 0 || now.PeriodEnd == end) return new State(now.Points, end, now.Points);
        var sinceChecked = Math.Max(0, now.Points - now.CheckedPoints);
        return new State(sinceChecked, end, sinceChecked);
    }

    /// <summary>Applies the rule to the saved points; true when a new period started them again.</summary>
    public static bool Apply(long end)
    {
        var now = new State(Prefs.WeeklyLBPoints, StoredEnd(), EncryptedPrefs.GetInt(CheckedPointsKey, 0));
        var next = OnPeriodRead(now, end);
        if (next.Points != now.Points) Prefs.WeeklyLBPoints = next.Points;
        EncryptedPrefs.SetString(PeriodEndKey, next.PeriodEnd.ToString(CultureInfo.InvariantCulture));
        EncryptedPrefs.SetInt(CheckedPointsKey, next.CheckedPoints);
        return next.PeriodEnd != now.PeriodEnd && now.PeriodEnd != 0;
    }

    /// <summary>The board holds the player's points as they are now (the board's own value was just taken).</summary>
    public static void Checked() => EncryptedPrefs.SetInt(CheckedPointsKey, Prefs.WeeklyLBPoints);

    private static long StoredEnd() =>
        long.TryParse(EncryptedPrefs.GetString(PeriodEndKey, ""), NumberStyles.None, CultureInfo.InvariantCulture, out var end) ? end : 0;
}
