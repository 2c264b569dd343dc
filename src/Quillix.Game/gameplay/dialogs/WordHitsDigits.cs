// The share of players said to have failed a puzzle, shown when it opens and in the quit dialog.
using System.Globalization;
using Quillix.Engine;

namespace Quillix.Game;

public static class WordHitsDigits
{
    /// <summary>One base per category position; later categories use the last.</summary>
    public static readonly int[] hitsDefaultValues = [70, 60, 50, 40, 30];

    /// <summary>The percentage as text with two decimals, invariant culture.</summary>
    public static string percentage(int worldNum, int levelNum, int wordNum)
    {
        var baseValue = hitsDefaultValues[Math.Clamp(worldNum, 0, hitsDefaultValues.Length - 1)];
        var levelBonus = levelNum == 0 ? 9 : levelNum > 9 ? 1 : 10 - levelNum;
        var n = wordNum == 0 ? 1 : wordNum;
        var r = GameRandom.Range(0f, 0.1f);
        var x = (double)(r * n);
        var f = x - Math.Truncate(x);
        return (100 - (baseValue + levelBonus + f)).ToString("0.00", CultureInfo.InvariantCulture);
    }
}
