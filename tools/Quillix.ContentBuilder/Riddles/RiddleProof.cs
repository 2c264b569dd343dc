namespace Quillix.ContentBuilder.Riddles;

/// <summary>The one gate every riddle passes before it is shipped, and that the tests re-run.</summary>
public static class RiddleProof
{
    public const long MaxAnswer = 99_999;
    public const int MaxHints = 5;

    /// <summary>Null when the riddle is proven to have exactly one answer, its stated one.</summary>
    public static string? Check(Riddle riddle)
    {
        try
        {
            if (riddle.Answer < 0 || riddle.Answer > MaxAnswer) return $"answer {riddle.Answer} is not 0 to {MaxAnswer}";
            if (RiddleKind.IsPattern(riddle.Kind))
            {
                return riddle.Pattern is null ? "a pattern riddle needs its pattern" : PatternChecker.Check(riddle.Kind, riddle.Pattern, riddle.Answer);
            }
            if (!RiddleKind.All.Contains(riddle.Kind)) return $"unknown kind '{riddle.Kind}'";
            return CheckSymbols(riddle);
        }
        catch (FormatException e)
        {
            return e.Message;
        }
    }

    private static string? CheckSymbols(Riddle riddle)
    {
        if (riddle.Symbols.Count is < 1 or > MaxHints) return $"{riddle.Symbols.Count} symbols (1 to {MaxHints} allowed)";
        if (riddle.Symbols.Select(s => s.Name).Distinct().Count() != riddle.Symbols.Count) return "two symbols share a picture";
        if (riddle.Symbols.Find(s => !RiddleGenerator.Shapes.Contains(s.Name)) is { } odd) return $"'{odd.Name}' is not one of the symbol pictures";
        if (riddle.Lines.Count == 0) return "no lines";
        var names = riddle.SymbolNames();
        var question = Expr.Parse(riddle.Question, names);
        var inQuestion = new List<int>();
        question.CollectNames(inQuestion);
        if (inQuestion.Count == 0) return "the question uses no symbol";
        if (riddle.Kind == RiddleKind.Grid && CheckGrid(riddle) is { } gridError) return gridError;
        if (ReadOff(riddle, names) is { } readOff) return readOff;

        var result = SymbolSolver.Solve(riddle);
        if (result.Solutions == 0) return "no assignment satisfies the lines";
        if (result.Solutions > 1) return "more than one assignment satisfies the lines";
        var values = result.First!;
        for (int i = 0; i < values.Length; i++)
        {
            if (values[i] != riddle.Symbols[i].Value) return $"symbol {names[i]} is {values[i]}, stated {riddle.Symbols[i].Value}";
        }
        foreach (var line in riddle.Lines)
        {
            if (Expr.Parse(line.Left, names).Eval(values) < 0 || Expr.Parse(line.Right, names).Eval(values) < 0) return "a line shows a negative amount";
        }
        long answer = question.Eval(values);
        if (answer != riddle.Answer) return $"the question gives {answer}, stated {riddle.Answer}";
        return CheckReadingOrder(riddle, names, question);
    }

    /// <summary>The most assignments a left-to-right reading may leave before it counts as unproven.</summary>
    public const int MaxLeftToRightReadings = 200_000;

    /// <summary>
    /// Where × meets + or −, the picture has to settle the order itself: read strictly left to right,
    /// the lines must have no whole-number solution in the symbols' ranges, or every one they have
    /// must give the question the same answer.
    /// </summary>
    private static string? CheckReadingOrder(Riddle riddle, List<string> names, Expr question)
    {
        var parsed = riddle.Lines.Select(l => (Left: Expr.Parse(l.Left, names), Right: Expr.Parse(l.Right, names))).ToList();
        if (!question.MixesPrecedence() && parsed.All(l => !l.Left.MixesPrecedence() && !l.Right.MixesPrecedence())) return null;
        var flat = parsed.Select(l => (l.Left.LeftToRight(), l.Right.LeftToRight())).ToList();
        var flatQuestion = question.LeftToRight();
        string? problem = null;
        int seen = 0;
        SymbolSolver.Enumerate(riddle, flat, values =>
        {
            long other = flatQuestion.Eval(values);
            if (other != riddle.Answer)
            {
                problem = $"read left to right, the lines allow {string.Join(", ", values)} and the question gives {other}";
                return false;
            }
            if (++seen >= MaxLeftToRightReadings)
            {
                problem = "read left to right, the lines leave too many readings to prove";
                return false;
            }
            return true;
        });
        return problem;
    }

    /// <summary>Symbol counts of one side, group members counted one by one.</summary>
    public static Dictionary<string, int> SymbolCounts(string text, IReadOnlyList<string> names)
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        void Walk(Expr e)
        {
            switch (e)
            {
                case Expr.Name n: counts[n.Text] = counts.GetValueOrDefault(n.Text) + n.Group; break;
                case Expr.Paren p: Walk(p.Inner); break;
                case Expr.Binary b: Walk(b.Left); Walk(b.Right); break;
            }
        }
        Walk(Expr.Parse(text, names));
        return counts;
    }

    /// <summary>The question must not hold just the symbols of a shown side, in whatever order: its total would be read off.</summary>
    private static string? ReadOff(Riddle riddle, List<string> names)
    {
        var asked = SymbolCounts(riddle.Question, names);
        foreach (var line in riddle.Lines)
        {
            foreach (string side in new[] { line.Left, line.Right })
            {
                var shown = SymbolCounts(side, names);
                if (shown.Count == asked.Count && shown.All(kv => asked.GetValueOrDefault(kv.Key) == kv.Value))
                {
                    return $"the question has the symbols of the shown '{side}' and can be read off";
                }
            }
        }
        return null;
    }

    /// <summary>Row totals then column totals of a grid, as expressions.</summary>
    public static List<string> GridSums(List<List<string>> grid)
    {
        var sums = grid.Select(row => string.Join("+", row)).ToList();
        for (int c = 0; c < grid[0].Count; c++) sums.Add(string.Join("+", grid.Select(row => row[c])));
        return sums;
    }

    private static string? CheckGrid(Riddle riddle)
    {
        if (riddle.Grid is not { Count: > 1 } grid || grid.Any(r => r.Count != grid[0].Count)) return "a grid riddle needs a rectangular grid";
        var expected = GridSums(grid);
        var shown = riddle.Lines.Select(l => l.Left).Append(riddle.Question).ToList();
        return expected.Order(StringComparer.Ordinal).SequenceEqual(shown.Order(StringComparer.Ordinal)) &&
               riddle.Lines.All(l => l.Right.All(char.IsAsciiDigit))
            ? null
            : "the lines are not the grid's row and column totals";
    }
}
