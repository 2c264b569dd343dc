// The player's statistics: per category the puzzles solved (each once, at the frontier), solved at the
// first try, lives lost, hints bought, skips and the time spent solving; for the daily puzzle the days
// solved (for the streaks and the calendar) and today's lives and hints. Recorded by the puzzle run at the
// moment things happen; kept as one text of our own in the store, which rides along in the cloud record.
using System.Globalization;
using System.Text;

namespace Quillix.Game;

public readonly record struct CategoryStats(int Solved, int FirstTry, int LivesLost, int Hints, int Skips, long SolveSeconds)
{
    public static CategoryStats operator +(CategoryStats a, CategoryStats b) =>
        new(a.Solved + b.Solved, a.FirstTry + b.FirstTry, a.LivesLost + b.LivesLost, a.Hints + b.Hints, a.Skips + b.Skips, a.SolveSeconds + b.SolveSeconds);

    /// <summary>The average time to solve, or none before the first solve.</summary>
    public TimeSpan? AverageSolve => Solved > 0 ? TimeSpan.FromSeconds(SolveSeconds / (double)Solved) : null;
}

/// <summary>Today's daily puzzle as the share line tells it.</summary>
public readonly record struct DailyResult(DateOnly Day, int Number, bool Solved, int LivesUsed, int HintsUsed);

public static class PlayStats
{
    public const string Key = "qx_stats";

    /// <summary>The longest time one solve may add (a puzzle left open overnight is not ten hours of thought).</summary>
    public const int MaxSolveSeconds = 3600;

    private sealed class Data
    {
        public readonly Dictionary<int, CategoryStats> Categories = new();
        public readonly SortedSet<DateOnly> DailyDays = new();
        public int BestStreak;
        public DailyResult? LastDaily;
    }

    public static CategoryStats For(int category) => Read().Categories.GetValueOrDefault(category);

    public static CategoryStats Total => Read().Categories.Values.Aggregate(default(CategoryStats), (a, b) => a + b);

    public static IReadOnlyCollection<DateOnly> DailyDays => Read().DailyDays;

    public static int BestStreak => Math.Max(Read().BestStreak, CurrentStreak(Today));

    public static DailyResult? LastDaily => Read().LastDaily;

    public static DateOnly Today => DateOnly.FromDateTime(Quillix.Engine.Clock.Now);

    /// <summary>
    /// Days solved in a row up to <paramref name="today"/> (a day not yet solved today does not break it).
    /// A solved day later than <paramref name="today"/> (the clock moved back, a time zone crossed) counts as
    /// today, so the streak never breaks for the clock's sake.
    /// </summary>
    public static int CurrentStreak(DateOnly today)
    {
        var days = Read().DailyDays;
        if (days.Count == 0) return 0;
        var day = days.Max > today ? days.Max : today;
        if (!days.Contains(day)) day = day.AddDays(-1);
        var streak = 0;
        while (days.Contains(day))
        {
            streak++;
            day = day.AddDays(-1);
        }
        return streak;
    }

    public static void LifeLost(int category) => Change(category, s => s with { LivesLost = s.LivesLost + 1 });

    public static void HintBought(int category) => Change(category, s => s with { Hints = s.Hints + 1 });

    public static void Skipped(int category) => Change(category, s => s with { Skips = s.Skips + 1 });

    public static void Solved(int category, bool firstTry, TimeSpan took)
    {
        var seconds = (long)Math.Clamp(took.TotalSeconds, 0, MaxSolveSeconds);
        Change(category, s => s with { Solved = s.Solved + 1, FirstTry = s.FirstTry + (firstTry ? 1 : 0), SolveSeconds = s.SolveSeconds + seconds });
    }

    public static void DailySolved(DateOnly day, int number, int livesUsed, int hintsUsed)
    {
        var d = Read();
        d.DailyDays.Add(day);
        d.LastDaily = new DailyResult(day, number, true, livesUsed, hintsUsed);
        d.BestStreak = Math.Max(d.BestStreak, StreakEndingAt(d.DailyDays, d.DailyDays.Max));
        Write(d);
    }

    private static int StreakEndingAt(SortedSet<DateOnly> days, DateOnly last)
    {
        var n = 0;
        while (days.Contains(last))
        {
            n++;
            last = last.AddDays(-1);
        }
        return n;
    }

    private static void Change(int category, Func<CategoryStats, CategoryStats> change)
    {
        if (category < 0) return;
        var d = Read();
        d.Categories[category] = change(d.Categories.GetValueOrDefault(category));
        Write(d);
    }

    // ---- the stored text ---------------------------------------------------------------------------
    // "c0=s,f,l,h,k,t;c1=…;d=20261224,20261225;b=3;t=20261225,12,1,2,1" — whole numbers only; an entry
    // that does not read is skipped, so a damaged or foreign text costs only itself.

    private static Data Read()
    {
        var data = new Data();
        foreach (var entry in Prefs.PlayStatsText.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = entry.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0) continue;
            var name = entry[..eq];
            var values = entry[(eq + 1)..].Split(',');
            if (name.StartsWith('c') && int.TryParse(name.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out var cat)
                && values.Length == 6 && values.All(v => long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out _)))
            {
                var n = values.Select(v => long.Parse(v, CultureInfo.InvariantCulture)).ToArray();
                data.Categories[cat] = new CategoryStats(Small(n[0]), Small(n[1]), Small(n[2]), Small(n[3]), Small(n[4]), n[5]);
            }
            else if (name == "d")
            {
                foreach (var v in values)
                    if (TryDay(v, out var day)) data.DailyDays.Add(day);
            }
            else if (name == "b" && int.TryParse(values[0], NumberStyles.None, CultureInfo.InvariantCulture, out var best)) data.BestStreak = best;
            else if (name == "t" && values.Length == 5 && TryDay(values[0], out var today)
                && int.TryParse(values[1], NumberStyles.None, CultureInfo.InvariantCulture, out var number)
                && int.TryParse(values[3], NumberStyles.None, CultureInfo.InvariantCulture, out var lives)
                && int.TryParse(values[4], NumberStyles.None, CultureInfo.InvariantCulture, out var hints))
                data.LastDaily = new DailyResult(today, number, values[2] == "1", lives, hints);
        }
        return data;
    }

    private static void Write(Data d)
    {
        var sb = new StringBuilder();
        foreach (var (cat, s) in d.Categories.OrderBy(p => p.Key))
            sb.Append(CultureInfo.InvariantCulture, $"c{cat}={s.Solved},{s.FirstTry},{s.LivesLost},{s.Hints},{s.Skips},{s.SolveSeconds};");
        // The calendar keeps a year of days; the best streak remembers what falls off it.
        if (d.DailyDays.Count > 0) sb.Append("d=").AppendJoin(',', d.DailyDays.Reverse().Take(366).Reverse().Select(Day)).Append(';');
        if (d.BestStreak > 0) sb.Append(CultureInfo.InvariantCulture, $"b={d.BestStreak};");
        if (d.LastDaily is { } t) sb.Append(CultureInfo.InvariantCulture, $"t={Day(t.Day)},{t.Number},{(t.Solved ? 1 : 0)},{t.LivesUsed},{t.HintsUsed};");
        Prefs.PlayStatsText = sb.ToString();
    }

    private static int Small(long v) => (int)Math.Min(v, int.MaxValue);

    private static string Day(DateOnly d) => d.ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    private static bool TryDay(string text, out DateOnly day) =>
        DateOnly.TryParseExact(text, "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out day);
}
