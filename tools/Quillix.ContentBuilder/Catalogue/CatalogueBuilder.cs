using System.Globalization;
using Quillix.ContentBuilder.Riddles;

namespace Quillix.ContentBuilder.Catalogue;

/// <summary>One generated puzzle: its riddle, the catalogue record that ships it and its worked solution.</summary>
public sealed record BuiltPuzzle(Riddle Riddle, Puzzle Record, WorkedSolution.Steps Solution);

public sealed record BuiltCatalogue(GameRoot Root, IReadOnlyList<BuiltPuzzle> Puzzles);

public static class CatalogueBuilder
{
    public const string HintPrefix = "hint_";

    /// <summary>
    /// Fills the plan with riddles. Each puzzle draws from its own stream of the seed, so a
    /// puzzle's content depends only on the seed, the catalogue and its position.
    /// </summary>
    public static BuiltCatalogue Build(CataloguePlan plan, int seed, string stream, string urlPrefix, int urlDigits, bool shuffledDifficulty, HashSet<string>? taken = null)
    {
        int total = plan.PuzzleCount;
        var riddles = new Riddle[total];
        var solutions = new WorkedSolution.Steps[total];
        string Url(int i) => urlPrefix + (i + 1).ToString(CultureInfo.InvariantCulture).PadLeft(urlDigits, '0');
        Parallel.For(0, total, i => riddles[i] = RiddleGenerator.Make(Url(i), plan.DifficultyAt(i, shuffledDifficulty), Rng.For(seed, stream, i)));

        // No riddle twice, in play order: a repeat is made again from a stream of its own, so the
        // result still depends only on the seed, the catalogues and the positions.
        taken ??= [];
        for (int i = 0; i < total; i++)
        {
            for (int again = 1; !taken.Add(Shown(riddles[i])); again++)
            {
                riddles[i] = RiddleGenerator.Make(Url(i), plan.DifficultyAt(i, shuffledDifficulty), Rng.For(seed, $"{stream}/again{again}", i));
            }
        }
        Parallel.For(0, total, i => solutions[i] = WorkedSolution.For(riddles[i]));

        var root = new GameRoot();
        var built = new List<BuiltPuzzle>();
        int index = 0;
        foreach (var cp in plan.Categories)
        {
            var category = new Category { Cn = cp.Code, Ct = cp.Title };
            for (int l = 0; l < cp.PuzzlesPerLevel.Count; l++)
            {
                var level = new Level { Ln = $"{cp.Code}L{l + 1}" };
                for (int p = 0; p < cp.PuzzlesPerLevel[l]; p++)
                {
                    var solution = solutions[index];
                    var riddle = riddles[index++];
                    var record = new Puzzle
                    {
                        Pn = index.ToString(CultureInfo.InvariantCulture),
                        Url = riddle.Id,
                        Ans = riddle.Answer.ToString(CultureInfo.InvariantCulture),
                        Hints = HintsFor(riddle),
                    };
                    level.Puzzles.Add(record);
                    built.Add(new BuiltPuzzle(riddle, record, solution));
                }
                category.Levels.Add(level);
            }
            root.Cat.Add(category);
        }
        return new BuiltCatalogue(root, built);
    }

    /// <summary>What a riddle shows: two riddles that show the same are the same puzzle, whatever their names.</summary>
    public static string Shown(Riddle r) =>
        r.Kind + "|" + string.Join(";", r.Lines.Select(l => l.Left + "=" + l.Right)) + "|" + r.Question + "|" + string.Join(",", r.Grid?.SelectMany(row => row) ?? [])
        + "|" + r.Pattern?.Rule + ":" + string.Join(";", r.Pattern?.Groups.Select(g => string.Join(",", g)) ?? []);

    /// <summary>The hint cards: each symbol in the order it first appears, with its value.</summary>
    public static List<Hint> HintsFor(Riddle riddle)
    {
        if (RiddleKind.IsPattern(riddle.Kind)) return [];
        var names = riddle.SymbolNames();
        var order = new List<int>();
        foreach (var line in riddle.Lines)
        {
            Expr.Parse(line.Left, names).CollectNames(order);
            Expr.Parse(line.Right, names).CollectNames(order);
        }
        Expr.Parse(riddle.Question, names).CollectNames(order);
        return order.Take(RiddleProof.MaxHints)
            .Select(i => new Hint { Url = HintPrefix + names[i], Value = checked((int)riddle.Symbols[i].Value) })
            .ToList();
    }
}
