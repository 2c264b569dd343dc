// What the puzzle screen's runs tell the player's statistics: main-game puzzles by category, the daily
// puzzle by day with its lives and hints used.
namespace Quillix.Game;

public sealed class RunStats : IRunStats
{
    private readonly bool _daily;
    private readonly int _category;
    private readonly int _dailyNumber;

    public RunStats(bool daily, int category, int dailyNumber)
    {
        _daily = daily;
        _category = category;
        _dailyNumber = dailyNumber;
    }

    public void LifeLost()
    {
        if (!_daily) PlayStats.LifeLost(_category);
    }

    public void HintBought()
    {
        if (!_daily) PlayStats.HintBought(_category);
    }

    public void Skipped()
    {
        if (!_daily) PlayStats.Skipped(_category);
    }

    public void Solved(bool firstTry, TimeSpan took)
    {
        if (!_daily)
        {
            PlayStats.Solved(_category, firstTry, took);
            return;
        }
        var hints = 0;
        for (var i = 0; i < 5; i++)
            if (Prefs.GetDailyHintPurchased(i)) hints++;
        PlayStats.DailySolved(PlayStats.Today, _dailyNumber, Math.Max(0, Const.MaxLives - Prefs.Daily_Puzzle_Lives_Left), hints);
    }
}
