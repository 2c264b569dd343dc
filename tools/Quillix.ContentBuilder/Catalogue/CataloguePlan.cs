namespace Quillix.ContentBuilder.Catalogue;

/// <summary>How many categories, levels and puzzles a catalogue has, and how hard each puzzle is.</summary>
public sealed record CataloguePlan(IReadOnlyList<CategoryPlan> Categories, double FirstDifficulty, double LastDifficulty)
{
    public int PuzzleCount => Categories.Sum(c => c.PuzzlesPerLevel.Sum());

    /// <summary>Six categories, 8 to 12 levels each, 8 to 12 puzzles a level: just over 600 puzzles.</summary>
    public static CataloguePlan MainCatalogue()
    {
        string[] titles = ["Trainee", "Apprentice", "Solver", "Thinker", "Expert", "Mastermind"];
        int[] levels = [8, 9, 10, 10, 12, 12];
        var categories = titles.Select((title, c) => new CategoryPlan(
            $"C{c + 1}",
            title,
            Enumerable.Range(0, levels[c]).Select(l => 8 + (l + 3 * c) % 5).ToList())).ToList();
        return new CataloguePlan(categories, 0, 1);
    }

    /// <summary>The daily puzzles: one category with one level, medium to hard; a year and a day of them, so no day repeats within a year.</summary>
    public static CataloguePlan Daily(int count = 366) =>
        new([new CategoryPlan("D1", "Daily", [count])], 0.45, 0.95);

    /// <summary>Difficulty of the puzzle at <paramref name="index"/> in play order.</summary>
    public double DifficultyAt(int index, bool shuffled)
    {
        int total = PuzzleCount;
        double step = total <= 1 ? 0 : (double)index / (total - 1);
        // The daily puzzles are taken one a day; mix their difficulty instead of rising for months.
        if (shuffled) step = (index * 37 % Math.Max(total, 1)) / (double)Math.Max(total - 1, 1);
        return FirstDifficulty + (LastDifficulty - FirstDifficulty) * Math.Clamp(step, 0, 1);
    }
}

public sealed record CategoryPlan(string Code, string Title, IReadOnlyList<int> PuzzlesPerLevel);
