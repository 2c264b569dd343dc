namespace Quillix.ContentBuilder.Riddles;

/// <summary>
/// Proves a symbol riddle by trying every assignment of values to its symbols within their
/// ranges. Each line is tested as soon as its last symbol is given a value, so whole branches
/// fall away early; the search is still exhaustive: no assignment is skipped untested.
/// </summary>
public static class SymbolSolver
{
    public readonly record struct Result(int Solutions, long[]? First);

    /// <summary>Counts the assignments that satisfy every line, stopping at <paramref name="limit"/>.</summary>
    public static Result Solve(Riddle riddle, int limit = 2)
    {
        var names = riddle.SymbolNames();
        var lines = riddle.Lines.Select(l => (Expr.Parse(l.Left, names), Expr.Parse(l.Right, names))).ToList();
        int count = 0;
        long[]? first = null;
        Enumerate(riddle, lines, values =>
        {
            count++;
            first ??= (long[])values.Clone();
            return count < limit;
        });
        return new Result(count, first);
    }

    /// <summary>
    /// Visits every assignment within the symbols' ranges that satisfies <paramref name="lines"/>
    /// (which may be another reading of the riddle's lines); the visitor answers false to stop.
    /// The array passed is reused: copy it to keep it.
    /// </summary>
    public static void Enumerate(Riddle riddle, IReadOnlyList<(Expr Left, Expr Right)> lines, Func<long[], bool> visit)
    {
        var names = riddle.SymbolNames();
        int n = names.Count;
        if (n == 0) throw new InvalidOperationException($"{riddle.Id}: a symbol riddle needs symbols");

        // Order the symbols so that lines complete as early as possible.
        var lineSymbols = SymbolsOf(lines);
        var order = Plan(lineSymbols, n, out _);

        // checksAt[k]: the lines whose last symbol is order[k].
        var checksAt = new List<(Expr Left, Expr Right)>[n];
        for (int k = 0; k < n; k++) checksAt[k] = [];
        var constantLines = new List<(Expr Left, Expr Right)>();
        for (int i = 0; i < lines.Count; i++)
        {
            if (lineSymbols[i].Count == 0)
            {
                constantLines.Add(lines[i]);
                continue;
            }
            int last = lineSymbols[i].Max(s => order.IndexOf(s));
            checksAt[last].Add(lines[i]);
        }

        var values = new long[n];
        if (constantLines.Any(l => l.Left.Eval(values) != l.Right.Eval(values))) return;

        bool stop = false;
        var mins = riddle.Symbols.Select(s => s.Min).ToArray();
        var maxs = riddle.Symbols.Select(s => s.Max).ToArray();
        for (int s = 0; s < n; s++)
        {
            if (maxs[s] < mins[s]) throw new InvalidOperationException($"{riddle.Id}: symbol {names[s]} has an empty range");
        }

        void Search(int k)
        {
            if (k == n)
            {
                stop = !visit(values);
                return;
            }
            int s = order[k];
            var checks = checksAt[k];
            long from = mins[s], to = maxs[s];

            // A line of degree one in this symbol holds for at most one value, unless its
            // coefficient is zero; trying only that value skips values that would fail anyway.
            foreach (var (left, right) in checks)
            {
                if (Degree(left, s) > 1 || Degree(right, s) > 1) continue;
                values[s] = 0;
                long f0 = left.Eval(values) - right.Eval(values);
                values[s] = 1;
                long slope = left.Eval(values) - right.Eval(values) - f0;
                if (slope == 0) continue;
                if (f0 % slope != 0)
                {
                    from = 1;
                    to = 0;
                }
                else
                {
                    long only = -f0 / slope;
                    from = Math.Max(from, only);
                    to = Math.Min(to, only);
                }
                break;
            }
            for (long v = from; v <= to && !stop; v++)
            {
                values[s] = v;
                bool ok = true;
                foreach (var (left, right) in checks)
                {
                    if (left.Eval(values) != right.Eval(values))
                    {
                        ok = false;
                        break;
                    }
                }
                if (ok) Search(k + 1);
            }
            values[s] = 0;
        }

        Search(0);
    }

    /// <summary>The symbols each line uses, in the order they first appear.</summary>
    public static List<List<int>> SymbolsOf(IReadOnlyList<(Expr Left, Expr Right)> lines) => lines.Select(l =>
    {
        var used = new List<int>();
        l.Left.CollectNames(used);
        l.Right.CollectNames(used);
        return used;
    }).ToList();

    /// <summary>
    /// The search order: lines taken greedily by how few new symbols they bring, and the symbols in
    /// the order those lines bring them. The worked solutions follow the same order.
    /// </summary>
    public static List<int> Plan(IReadOnlyList<List<int>> lineSymbols, int symbolCount, out List<int> lineOrder)
    {
        var order = new List<int>();
        lineOrder = [];
        var remaining = Enumerable.Range(0, lineSymbols.Count).ToList();
        while (remaining.Count > 0)
        {
            int best = remaining.OrderBy(i => lineSymbols[i].Count(s => !order.Contains(s))).ThenBy(i => i).First();
            foreach (int s in lineSymbols[best]) if (!order.Contains(s)) order.Add(s);
            remaining.Remove(best);
            lineOrder.Add(best);
        }
        for (int s = 0; s < symbolCount; s++) if (!order.Contains(s)) order.Add(s);
        return order;
    }

    /// <summary>The degree of an expression as a polynomial in one symbol, read from its shape.</summary>
    public static int Degree(Expr e, int symbol) => e switch
    {
        Expr.Name n => n.Index == symbol ? 1 : 0,
        Expr.Paren p => Degree(p.Inner, symbol),
        Expr.Binary { Op: '*' } b => Degree(b.Left, symbol) + Degree(b.Right, symbol),
        Expr.Binary b => Math.Max(Degree(b.Left, symbol), Degree(b.Right, symbol)),
        _ => 0,
    };
}
