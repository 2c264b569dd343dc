using System.Globalization;
using System.Text.Json.Serialization;
using Quillix.ContentBuilder.Riddles;

namespace Quillix.ContentBuilder.Catalogue;

/// <summary>
/// The worked solutions the game shows after a puzzle: main puzzles by their <c>pn</c>, daily ones by
/// their position in the daily level. Written outside the content set's folder, as one text.
/// </summary>
public sealed class SolutionFile
{
    [JsonPropertyName("seed")] public int Seed { get; set; }
    [JsonPropertyName("main")] public List<MainSolution> Main { get; set; } = [];
    [JsonPropertyName("daily")] public List<DailySolution> Daily { get; set; } = [];

    public static SolutionFile For(int seed, BuiltCatalogue main, BuiltCatalogue daily) => new()
    {
        Seed = seed,
        Main = main.Puzzles.Select(p => new MainSolution { Pn = p.Record.Pn, Url = p.Record.Url, Answer = p.Riddle.Answer, Steps = p.Solution.Text }).ToList(),
        Daily = daily.Puzzles.Select((p, i) => new DailySolution { Index = i, Url = p.Record.Url, Answer = p.Riddle.Answer, Steps = p.Solution.Text }).ToList(),
    };
}

public sealed class MainSolution
{
    [JsonPropertyName("pn")] public string Pn { get; set; } = "";
    [JsonPropertyName("url")] public string Url { get; set; } = "";
    [JsonPropertyName("answer")] public long Answer { get; set; }
    [JsonPropertyName("steps")] public List<string> Steps { get; set; } = [];
}

public sealed class DailySolution
{
    [JsonPropertyName("index")] public int Index { get; set; }
    [JsonPropertyName("url")] public string Url { get; set; } = "";
    [JsonPropertyName("answer")] public long Answer { get; set; }
    [JsonPropertyName("steps")] public List<string> Steps { get; set; } = [];
}

/// <summary>Per category: the riddle kinds, the answer sizes and the average number of deduction steps.</summary>
public static class DifficultyReport
{
    /// <summary><paramref name="SymbolSteps"/>: the average over symbol riddles alone (a pattern riddle takes one deduction, its rule).</summary>
    public sealed record Row(string Category, int Puzzles, string Kinds, string Answers, double Steps, double SymbolSteps);

    public static List<Row> Rows(BuiltCatalogue main, BuiltCatalogue daily)
    {
        var rows = new List<Row>();
        int index = 0;
        foreach (var category in main.Root.Cat)
        {
            int count = category.Levels.Sum(l => l.Puzzles.Count);
            rows.Add(RowOf(category.Ct, main.Puzzles.Skip(index).Take(count).ToList()));
            index += count;
        }
        rows.Add(RowOf("Daily", daily.Puzzles.ToList()));
        return rows;
    }

    private static Row RowOf(string name, List<BuiltPuzzle> puzzles)
    {
        var kinds = puzzles.GroupBy(p => p.Riddle.Kind).OrderByDescending(g => g.Count()).ThenBy(g => Array.IndexOf(RiddleKind.All, g.Key))
            .Select(g => $"{g.Key} {g.Count()}");
        var answers = puzzles.Select(p => p.Riddle.Answer).Order().ToList();
        string Num(long v) => v.ToString(CultureInfo.InvariantCulture);
        string answerText = $"{Num(answers[0])}–{Num(answers[^1])}, median {Num(answers[answers.Count / 2])}";
        var symbolRiddles = puzzles.Where(p => !RiddleKind.IsPattern(p.Riddle.Kind)).ToList();
        return new Row(name, puzzles.Count, string.Join(", ", kinds), answerText, puzzles.Average(p => p.Solution.Deductions),
            symbolRiddles.Count == 0 ? 0 : symbolRiddles.Average(p => p.Solution.Deductions));
    }

    /// <summary>The table as Markdown, as the README shows it.</summary>
    public static string Markdown(IEnumerable<Row> rows)
    {
        var text = new System.Text.StringBuilder();
        text.Append("| category | puzzles | kinds | answers | deduction steps (average) | of symbol riddles |\n|---|---|---|---|---|---|\n");
        foreach (var r in rows)
        {
            text.Append(CultureInfo.InvariantCulture, $"| {r.Category} | {r.Puzzles} | {r.Kinds} | {r.Answers} | {r.Steps:0.00} | {r.SymbolSteps:0.00} |\n");
        }
        return text.ToString();
    }
}
