// The rules of the reward loops, apart from their dialogs: the daily bonus's prize, the spin wheel's draw and
// angles, the free-turn countdown against the clock, and the doubling's top-up.
using System.Globalization;
using Quillix.Engine;

namespace Quillix.Game;

public static class DailyBonusRules
{
    public static readonly int[] Prizes = [25, 35, 45];
    public const int Boxes = 3;

    /// <summary>One of the prizes, uniformly.</summary>
    public static int DrawPrize() => Prizes[GameRandom.Range(0, Prizes.Length)];

    /// <summary>Whether a tap on <paramref name="index"/> claims: a box that exists, and none claimed today.</summary>
    public static bool CanClaim(int index, int lastDayNumber) => lastDayNumber < 0 && index >= 0 && index < Boxes;
}

public static class SpinRules
{
    /// <summary>The prizes printed on the shipped wheel, segment 0 (spin again) first, clockwise from the top.</summary>
    public static readonly int[] Prizes = [0, 10, 25, 50, 15, 100, 20, 30];

    /// <summary>Whole degrees per segment (8 segments give 45, 7 give 51).</summary>
    public static int AnglePerItem(int segments) => segments <= 0 ? 0 : 360 / segments;

    /// <summary>A drawn segment, the spin-again memory after it, and whether it grants an extra turn.</summary>
    public readonly record struct Draw(int Segment, int FreeTurn, bool GrantsTurn);

    /// <summary>
    /// Draws a segment. Segment 0 grants one turn the first time after the wheel loaded; hit again, it is
    /// redrawn among the others and the memory clears, so at most one extra turn per two hits.
    /// </summary>
    public static Draw NextDraw(int freeTurn, int segments, Func<int, int, int> range)
    {
        ArgumentNullException.ThrowIfNull(range);
        var segment = range(0, segments);
        if (segment != 0 || segments < 2) return new Draw(segment, freeTurn, false);
        if (freeTurn <= 0) return new Draw(0, 1, true);
        return new Draw(range(1, segments), 0, false);
    }

    /// <summary>The board's angle at rest after a spin of <paramref name="turns"/> full turns onto <paramref name="segment"/>.</summary>
    public static float TargetAngle(int turns, int anglePerItem, int segment) => turns * 360f + anglePerItem * (float)segment;

    /// <summary>
    /// The segment under the top pointer for a board turned <paramref name="degrees"/> counter-clockwise:
    /// segment i is centred i × 360/n clockwise from the top, so turning the board by that much brings it up.
    /// </summary>
    public static int SegmentAtPointer(float degrees, int segments)
    {
        var per = 360f / segments;
        var a = ((degrees % 360f) + 360f) % 360f;
        return (int)MathF.Floor((a + per / 2) / per) % segments;
    }

    public static string TurnsText(int left) =>
        string.Format(CultureInfo.InvariantCulture, "{0} Spin{1} Left", left, left >= 2 ? "s" : "");
}

/// <summary>The free-turn countdown measured on the UTC clock from its stored start.</summary>
public static class SpinClock
{
    public const string StampFormat = "yyyy-MM-dd,HH:mm:ss";

    public static string Stamp(DateTime utc) => utc.ToString(StampFormat, CultureInfo.InvariantCulture);

    public static bool TryParse(string? stamp, out DateTime utc) =>
        DateTime.TryParseExact(stamp, StampFormat, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out utc);

    public enum State { NotStarted, Running, Complete, ClockMovedBack }

    /// <summary>
    /// Where a countdown of <paramref name="waitSeconds"/> started at <paramref name="stamp"/> stands. A clock
    /// that reads earlier than the start (set back by hand) neither completes it nor lengthens it past a wait.
    /// </summary>
    public static (State State, TimeSpan Remaining) Check(string? stamp, DateTime utcNow, int waitSeconds)
    {
        if (!TryParse(stamp, out var start)) return (State.NotStarted, TimeSpan.Zero);
        var elapsed = utcNow - start;
        var wait = TimeSpan.FromSeconds(Math.Max(0, waitSeconds));
        if (elapsed < TimeSpan.Zero) return (State.ClockMovedBack, wait);
        return elapsed >= wait ? (State.Complete, TimeSpan.Zero) : (State.Running, wait - elapsed);
    }

    /// <summary>"HH:mm:ss" of a remaining time, rounded up to the second so it never shows 00:00:00 while running.</summary>
    public static string Text(TimeSpan remaining)
    {
        var s = (long)Math.Ceiling(Math.Max(0, remaining.TotalSeconds));
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", s / 3600 % 100, s / 60 % 60, s % 60);
    }
}

/// <summary>How much a doubling adds once its video has been watched to the end.</summary>
public static class DoublingRules
{
    /// <summary>
    /// The doubled claim credits twice the base in all: when the dialog that offered it pays the base itself
    /// (its plain claim, however it closes), the doubling adds one base; otherwise both.
    /// </summary>
    public static int TopUp(int baseCoins, bool originPaysBase) =>
        baseCoins <= 0 ? 0 : originPaysBase ? baseCoins : (int)Math.Min(2L * baseCoins, int.MaxValue);
}
