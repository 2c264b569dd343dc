// When an interstitial is due: after each won puzzle, by the count of puzzles since the last one or by
// the minutes since it started, and only where the category and level allow it.
namespace KorvaneTools.Ads.Manager;

public readonly record struct PacingInput(
    bool InGameplayScene,
    int GameSession,
    int AdsCounter,
    int Category,
    int Level,
    bool ShowRate1,
    bool AdsFlag,
    double IntervalMinutes,
    double AdsStartTime,
    double SecondsOfDayNow);

public readonly record struct PacingDecision(int AdsCounter, bool Prepared);

public static class InterstitialPacing
{
    public static PacingDecision Prepare(PacingInput p)
    {
        if (!p.InGameplayScene || p.GameSession <= 1) return new PacingDecision(p.AdsCounter, false);
        var counter = p.AdsCounter + 1;
        var threshold = p.ShowRate1 && p.Category >= 2 ? 1 : 2;
        var dueByCount = counter >= threshold && p.IntervalMinutes <= 0;
        var dueByTime = IntervalFinished(p.IntervalMinutes, p.AdsStartTime, p.SecondsOfDayNow);
        var allowed = p.Category > 0 || (p.AdsFlag && p.Category == 0 && p.Level > 0);
        return (dueByCount || dueByTime) && allowed ? new PacingDecision(0, true) : new PacingDecision(counter, false);
    }

    /// <summary>The time of day is the clock: across midnight the difference is negative until that time comes round again.</summary>
    public static bool IntervalFinished(double intervalMinutes, double adsStartTime, double secondsOfDayNow)
    {
        if (intervalMinutes <= 0) return false;
        return adsStartTime <= 0 || secondsOfDayNow - adsStartTime >= intervalMinutes * 60;
    }

    /// <summary>Banners: only on the puzzle screen, from the third puzzle of a level in the first category, never under a dialog.</summary>
    public static bool BannerAllowed(bool inGameplayScene, int category, int puzzle, bool dialogOpen) =>
        inGameplayScene && !dialogOpen && (category > 0 || puzzle > 1);
}
