// The daily puzzle's share line: the puzzle's number, solved or not, lives and hints used as small
// symbols, and the streak — never the answer, so it can be posted without spoiling the puzzle.
using System.Globalization;
using System.Text;

namespace Quillix.Game;

public static class DailyShare
{
    public const string CopiedText = "Copied to the clipboard";

    public static string Line(DailyResult? today, int number, int streak)
    {
        var sb = new StringBuilder("Quillix daily #").Append(number.ToString(CultureInfo.InvariantCulture));
        if (today is not { Solved: true } r)
            return sb.Append(" — not solved yet").ToString();
        sb.Append(" solved ");
        var left = Math.Clamp(Const.MaxLives - r.LivesUsed, 0, Const.MaxLives);
        sb.Append('\u2665', left).Append('\u2661', Const.MaxLives - left);
        sb.Append(r.HintsUsed switch
        {
            0 => " · no hints",
            1 => " · 1 hint",
            var n => " · " + n.ToString(CultureInfo.InvariantCulture) + " hints",
        });
        if (streak > 1) sb.Append(" · streak ").Append(streak.ToString(CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    /// <summary>Today's line, copied to the clipboard.</summary>
    public static string CopyToday()
    {
        var today = PlayStats.Today;
        var last = PlayStats.LastDaily is { } d && d.Day == today ? d : (DailyResult?)null;
        var line = Line(last, Prefs.DailyPuzzleIndex + 1, PlayStats.CurrentStreak(today));
        Quillix.Engine.Clipboard.Text = line;
        Toast.ShowMessage(CopiedText, 2f);
        return line;
    }
}
