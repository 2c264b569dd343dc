/*
 * Builds random riddles whose answers are known from the start: a maker for the chosen kind draws
 * symbol values or a pattern rule first, then writes lines and a question that those values
 * satisfy. Make drives this, taking a kind from PickKind, calling that kind's maker and passing
 * the candidate to RiddleProof.Check. Makers return null for numbers that are out of bounds or a
 * shape that cannot work, while ambiguity is left to the proof. Expressions travel as text and are
 * parsed by Expr, so values must keep the same order as their names. The one Rng passed in is
 * shared by every step, so adding, removing or reordering draws changes all that follows.
 */
using System.Globalization;

namespace Quillix.ContentBuilder.Riddles;

/// <summary>
/// Makes riddles of a given difficulty (0 easiest, 1 hardest) by generate-and-check: each
/// candidate goes through <see cref="RiddleProof"/> and is thrown away unless it is proven.
/// </summary>
public static class RiddleGenerator
{
    /// <summary>
    /// The symbol pictures, each a distinct shape (and colour); none looks like an operator or a
    /// digit. Kept in this order: a puzzle's stream picks shapes by position.
    /// </summary>
    public static readonly string[] Shapes = ["circle", "square", "triangle", "star", "hexagon", "diamond", "heart", "moon", "bolt", "drop"];

    /// <summary>
    /// With a new kind drawn every 80 tries, 400 attempts cover up to five kind draws (at 0, 80,
    /// 160, 240 and 320) before Make gives up.
    /// </summary>
    private const int MaxAttempts = 400;

    /// <summary>
    /// Returns only a riddle that passed the proof, and throws InvalidOperationException when the
    /// attempts run out, so the caller never receives null.
    /// </summary>
    public static Riddle Make(string id, double difficulty, Rng rng)
    {
        string kind = PickKind(difficulty, rng);
        for (int attempt = 0; attempt < MaxAttempts; attempt++)
        {
            // Kinds whose candidates are often ambiguous get many tries, so the mix stays as planned.
            if (attempt > 0 && attempt % 80 == 0) kind = PickKind(difficulty, rng);
            Riddle? riddle = kind switch
            {
                RiddleKind.Sum => Sum(difficulty, rng),
                RiddleKind.Product => Product(difficulty, rng),
                RiddleKind.Groups => Groups(difficulty, rng),
                RiddleKind.Grid => Grid(difficulty, rng),
                RiddleKind.Balance => Balance(difficulty, rng),
                RiddleKind.Sequence => Sequence(difficulty, rng),
                RiddleKind.Wheel => Wheel(difficulty, rng),
                _ => Triangle(difficulty, rng),
            };
            // A null candidate still uses up an attempt, as does one that fails the proof.
            if (riddle is null) continue;
            // The labels go on before the check because RiddleProof chooses its test by Kind, and
            // the solver names the Id when it throws.
            riddle.Id = id;
            riddle.Kind = kind;
            riddle.Difficulty = Math.Round(difficulty, 4);
            if (RiddleProof.Check(riddle) is null) return riddle;
        }
        throw new InvalidOperationException($"no provable riddle for {id} after {MaxAttempts} attempts");
    }

    /// <summary>Kinds come in gradually; the plain equations give way to the harder kinds.</summary>
    public static string PickKind(double t, Rng rng)
    {
        (string Kind, double Weight)[] weights =
        [
            (RiddleKind.Sum, 3.0 - 2.2 * t),
            (RiddleKind.Sequence, 1.1),
            (RiddleKind.Product, t < 0.08 ? 0 : 1.2),
            (RiddleKind.Groups, t < 0.14 ? 0 : 1.2),
            (RiddleKind.Triangle, t < 0.2 ? 0 : 1.0),
            (RiddleKind.Grid, t < 0.26 ? 0 : 1.3),
            (RiddleKind.Balance, t < 0.32 ? 0 : 1.2),
            (RiddleKind.Wheel, t < 0.38 ? 0 : 1.0),
        ];
        // The weights need not add up to 1. At t = 0 only Sum (3.0) and Sequence (1.1) count, so
        // Sum has about 73% of the total; at t = 1 it has 0.8 of 8.8, about 9%.
        double total = weights.Sum(w => w.Weight);
        double r = rng.Double() * total;
        foreach (var (kind, weight) in weights)
        {
            // Walks the weights until r drops below zero: at t = 0, r = 3.5 becomes 0.5 after Sum
            // and -0.6 after Sequence, which is picked. A weight of 0 leaves r as it was, so a
            // kind not yet unlocked cannot be chosen.
            r -= weight;
            if (r < 0) return kind;
        }
        // Reached only if r is still not negative after the last weight, for example through
        // floating-point rounding.
        return RiddleKind.Sum;
    }

    private static List<string> PickShapes(int count, Rng rng)
    {
        // Shuffles a copy, because the order of the shared Shapes array must not change.
        var all = Shapes.ToList();
        rng.Shuffle(all);
        return all.Take(count).ToList();
    }

    /// <summary>
    /// Math.Round takes halves to the even neighbour: Lerp(6, 15, 0.5) is 10.5 and gives 10.
    /// </summary>
    private static int Lerp(double a, double b, double t) => (int)Math.Round(a + (b - a) * t);

    private static string N(long v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Min is 0 although the makers draw values from 1, and max is usually far above the drawn
    /// values. The proof searches this whole range, so a second solution outside the drawn values
    /// still rejects the riddle.
    /// </summary>
    private static List<RiddleSymbol> SymbolsOf(List<string> names, long[] values, long max) =>
        names.Select((n, i) => new RiddleSymbol { Name = n, Value = values[i], Min = 0, Max = max }).ToList();

    /// <summary>
    /// Redraws on a repeat, so the range must hold at least count different values or the loop does
    /// not end. The tightest caller is Wheel, with 8 values from 1 to 9 at difficulty 0.
    /// </summary>
    private static long[] DistinctValues(int count, int min, int max, Rng rng)
    {
        var set = new List<long>();
        while (set.Count < count)
        {
            long v = rng.Int(min, max);
            if (!set.Contains(v)) set.Add(v);
        }
        return [.. set];
    }

    private static long Eval(string expr, List<string> names, long[] values) => Expr.Parse(expr, names).Eval(values);

    /// <summary>
    /// A chain of terms joined by operators; symbol terms are drawn from <paramref name="pool"/>, with
    /// <paramref name="must"/> used at least once.
    /// </summary>
    private static string Chain(List<string> pool, string must, int terms, double minusChance, double timesChance, Rng rng, Func<string, string>? term = null)
    {
        term ??= s => s;
        var parts = new List<string>();
        // One position is reserved for the required symbol; the other positions may draw it again.
        int mustAt = rng.Int(0, terms - 1);
        for (int i = 0; i < terms; i++) parts.Add(term(i == mustAt ? must : rng.Pick(pool)));
        var text = new System.Text.StringBuilder(parts[0]);
        for (int i = 1; i < terms; i++)
        {
            // Times is rolled first, so minusChance applies only to what is left: with 0.35 and
            // 0.3 the odds are 0.35 for times, 0.195 for minus and 0.455 for plus.
            char op = rng.Chance(timesChance) ? '*' : rng.Chance(minusChance) ? '-' : '+';
            text.Append(op).Append(parts[i]);
        }
        return text.ToString();
    }

    /// <summary>
    /// Turns left-hand expressions into lines by computing their totals from the drawn values.
    /// Gives null when a total or the answer is negative or too large, which minus signs and
    /// products can cause.
    /// </summary>
    private static Riddle? FromChains(List<string> names, long[] values, List<string> lefts, string question, long max, Rng rng, bool shuffle)
    {
        var lines = new List<RiddleLine>();
        foreach (string left in lefts)
        {
            long v = Eval(left, names, values);
            if (v < 0 || v > MaxShown) return null;
            lines.Add(new RiddleLine { Left = left, Right = N(v) });
        }
        long answer = Eval(question, names, values);
        if (answer < 0 || answer > RiddleProof.MaxAnswer) return null;
        // Shuffling hides the order in which the lines introduce their symbols; the solver plans
        // its own order, so the proof does not depend on it.
        if (shuffle) rng.Shuffle(lines);
        return new Riddle { Symbols = SymbolsOf(names, values, max), Lines = lines, Question = question, Answer = answer };
    }

    /// <summary>
    /// The cap for numbers the player is shown, in chain totals and sequence terms. The answer has
    /// its own, higher cap in RiddleProof.
    /// </summary>
    private const long MaxShown = 9999;

    private static Riddle? Sum(double t, Rng rng)
    {
        int k = t < 0.3 ? 3 : t < 0.7 ? rng.Int(3, 4) : 4;
        var names = PickShapes(k, rng);
        var values = DistinctValues(k, 1, Lerp(8, 60, t), rng);
        // The first line repeats a single symbol with plus signs only, so it fixes that symbol
        // alone: star+star+star = 12 gives 4.
        var lefts = new List<string> { Chain([names[0]], names[0], rng.Int(2, 3), 0, 0, rng) };
        for (int i = 1; i < k; i++)
        {
            // Line i must use symbol i and otherwise draws only from earlier ones, so each line
            // brings in exactly one new symbol.
            lefts.Add(Chain(names.Take(i + 1).ToList(), names[i], rng.Int(2, 3), 0.25 + 0.3 * t, 0, rng));
        }
        string question = Chain(names, names[rng.Int(0, k - 1)], t < 0.4 ? 3 : rng.Int(3, 4), 0.2 + 0.3 * t, 0, rng);
        return FromChains(names, values, lefts, question, 199, rng, t > 0.45);
    }

    private static Riddle? Product(double t, Rng rng)
    {
        int k = t < 0.5 ? 3 : rng.Int(3, 4);
        var names = PickShapes(k, rng);
        var values = DistinctValues(k, 1, Lerp(6, 15, t), rng);
        // A square is enough to fix the first symbol, since the search range starts at 0 and
        // leaves out the negative root.
        var lefts = new List<string> { rng.Chance(0.5) ? $"{names[0]}*{names[0]}" : Chain([names[0]], names[0], 3, 0, 0, rng) };
        for (int i = 1; i < k; i++)
        {
            lefts.Add(Chain(names.Take(i + 1).ToList(), names[i], rng.Int(2, 3), 0.3, 0.35, rng));
        }
        // The question always leans on precedence: a product inside a sum.
        var q = names.ToList();
        rng.Shuffle(q);
        // In the last form the first symbol cancels out: 5+3*4-5 is 12, while reading left to
        // right would give 27.
        string question = rng.Int(0, 2) switch
        {
            0 => $"{q[0]}+{q[1]}*{q[2]}",
            1 => $"{q[0]}*{q[1]}-{q[2]}",
            _ => $"{q[0]}+{q[1]}*{q[2]}-{q[0]}",
        };
        if (k == 4 && rng.Chance(0.5)) question = $"{question}+{q[3]}";
        return FromChains(names, values, lefts, question, 199, rng, t > 0.45);
    }

    private static Riddle? Groups(double t, Rng rng)
    {
        int k = t < 0.5 ? 3 : rng.Int(3, 4);
        var names = PickShapes(k, rng);
        var values = DistinctValues(k, 1, Lerp(6, 12, t), rng);
        // One group size per symbol for all the lines; the "#" suffix carries it, and a group
        // counts as that many copies of its symbol.
        var sizes = names.ToDictionary(n => n, _ => rng.Int(2, 4));
        string Grouped(string s) => $"{s}#{sizes[s]}";
        var lefts = new List<string> { Chain([names[0]], names[0], 3, 0, 0, rng, Grouped) };
        for (int i = 1; i < k; i++)
        {
            lefts.Add(Chain(names.Take(i + 1).ToList(), names[i], rng.Int(2, 3), 0.2, 0, rng, Grouped));
        }
        // The catch: the question shows smaller groups than the lines.
        var q = names.ToList();
        rng.Shuffle(q);
        // A group of 2 reduced by 2 would vanish, so 1 is the floor. Each call draws its own
        // reduction, so a group of 4 becomes 3 or 2.
        string Smaller(string s) => $"{s}#{Math.Max(1, sizes[s] - rng.Int(1, 2))}";
        string question = rng.Chance(0.5 + 0.3 * t)
            ? $"{Smaller(q[0])}+{Smaller(q[1])}*{q[2]}"
            : $"{Smaller(q[0])}+{Smaller(q[1])}+{Smaller(q[2])}";
        return FromChains(names, values, lefts, question, 99, rng, t > 0.5);
    }

    private static Riddle? Grid(double t, Rng rng)
    {
        int size = t < 0.7 ? 3 : rng.Int(3, 4);
        int k = size == 3 ? rng.Int(3, 4) : rng.Int(4, 5);
        var names = PickShapes(k, rng);
        var values = DistinctValues(k, 1, Lerp(9, 30, t), rng);
        var cells = new List<string>();
        // Every symbol gets one cell before the rest are filled at random, so none is missing from
        // the grid.
        cells.AddRange(names);
        while (cells.Count < size * size) cells.Add(rng.Pick(names));
        rng.Shuffle(cells);
        var grid = Enumerable.Range(0, size).Select(r => cells.Skip(r * size).Take(size).ToList()).ToList();
        // Row totals come first and column totals after them, so indices from size to 2 * size - 1
        // are columns. The proof rebuilds these same texts and compares them, so the lines must be
        // used unaltered.
        var sums = RiddleProof.GridSums(grid);
        int hidden = rng.Int(size, 2 * size - 1); // a column total is asked
        var lines = new List<RiddleLine>();
        for (int i = 0; i < sums.Count; i++)
        {
            if (i == hidden) continue;
            lines.Add(new RiddleLine { Left = sums[i], Right = N(Eval(sums[i], names, values)) });
        }
        // Every cell lies in a shown row, and rows only add non-negative amounts, so no symbol can
        // exceed the largest shown total. This bound narrows the search without losing a solution.
        long max = lines.Max(l => long.Parse(l.Right, CultureInfo.InvariantCulture));
        return new Riddle
        {
            Symbols = SymbolsOf(names, values, max),
            Lines = lines,
            Grid = grid,
            Question = sums[hidden],
            Answer = Eval(sums[hidden], names, values),
        };
    }

    private static Riddle? Balance(double t, Rng rng)
    {
        const int k = 3;
        var names = PickShapes(k, rng);
        var values = DistinctValues(k, 1, Lerp(6, 25, t), rng);
        var lefts = new List<RiddleLine>();
        bool anchored = false;
        for (int i = 0; i < 3; i++)
        {
            var pool = names.Take(Math.Min(k, i + 2)).ToList();
            var left = Enumerable.Range(0, rng.Int(1, 3)).Select(_ => rng.Pick(pool)).ToList();
            var right = Enumerable.Range(0, rng.Int(1, 2)).Select(_ => rng.Pick(pool)).ToList();
            // The same symbols on both sides balance whatever their values, so such a line would
            // tell nothing.
            if (left.Order().SequenceEqual(right.Order())) return null;
            long l = left.Sum(s => values[names.IndexOf(s)]);
            long r = right.Sum(s => values[names.IndexOf(s)]);
            // The lighter side is topped up with a plain number: 9 against 7 adds 2 on the right.
            if (l > r) right.Add(N(l - r));
            else if (r > l) left.Add(N(r - l));
            // Three symbols on the left plus a number would make four items, one more than a side
            // may hold.
            if (left.Count > 3 || right.Count > 3) return null;
            anchored |= l != r;
            lefts.Add(new RiddleLine { Left = string.Join("+", left), Right = string.Join("+", right) });
        }
        // With no number on any scale, setting all symbols to 0 would balance every line too, so
        // the solution could not be unique.
        if (!anchored) return null;
        var q = names.ToList();
        rng.Shuffle(q);
        string question = string.Join("+", q.Take(rng.Int(2, 3)));
        long answer = Eval(question, names, values);
        return new Riddle { Symbols = SymbolsOf(names, values, 99), Lines = lefts, Question = question, Answer = answer };
    }

    private static Riddle? Sequence(double t, Rng rng)
    {
        // Rules are written with p1 (the term before), p2 (the one before that) and n (the
        // position of the new term, counted from 1). A rule that reads p2 needs two starting
        // terms.
        string rule;
        var start = new List<long>();
        int band = t < 0.2 ? 0 : t < 0.55 ? 1 : 2;
        // The bands overlap: cases 0 to 2, then 2 to 7, then 4 to 11, so some rules carry over as
        // difficulty rises.
        switch (band == 0 ? rng.Int(0, 2) : band == 1 ? rng.Int(2, 7) : rng.Int(4, 11))
        {
            case 0: rule = $"p1+{rng.Int(2, 9)}"; start.Add(rng.Int(1, 20)); break;
            case 1: rule = "p1*2"; start.Add(rng.Int(1, 5)); break;
            case 2: rule = $"p1+{rng.Int(11, 25)}"; start.Add(rng.Int(1, 40)); break;
            case 3: rule = "p1*3"; start.Add(rng.Int(1, 3)); break;
            case 4: rule = "p1+n"; start.Add(rng.Int(1, 10)); break;
            case 5: rule = $"p1*2+{rng.Int(1, 3)}"; start.Add(rng.Int(1, 5)); break;
            case 6: rule = "p1+p2"; start.Add(rng.Int(1, 5)); start.Add(rng.Int(1, 6)); break;
            case 7: rule = "p1+2*n-1"; start.Add(rng.Int(1, 12)); break;
            // Starting at 2 keeps the sequence moving, since p1*3-2 from 1 would repeat 1 for
            // ever.
            case 8: rule = $"p1*3-{rng.Int(1, 2)}"; start.Add(rng.Int(2, 4)); break;
            case 9: rule = $"p1+p2+{rng.Int(1, 3)}"; start.Add(rng.Int(1, 4)); start.Add(rng.Int(2, 6)); break;
            case 10: rule = "p1*n"; start.Add(rng.Int(1, 2)); break;
            default: rule = $"p1*2-{rng.Int(1, 4)}"; start.Add(rng.Int(6, 12)); break;
        }
        const int total = 7;
        var expr = Expr.Parse(rule, PatternChecker.SequenceNames);
        var terms = new List<long>(start);
        while (terms.Count < total)
        {
            long n = terms.Count + 1;
            // The inputs must follow the order of PatternChecker.SequenceNames. With p1+n and a
            // start of 3, the next terms are 3+2 = 5, 5+3 = 8 and 8+4 = 12.
            terms.Add(expr.Eval([terms[^1], terms.Count >= 2 ? terms[^2] : 0, n]));
        }
        if (terms.Any(x => x < 0 || x > RiddleProof.MaxAnswer)) return null;
        // Only the last term, the hidden answer, may pass MaxShown: p1*n from 2 shows 1440 as its
        // sixth term and asks for 10080.
        if (terms.Take(total - 1).Any(x => x > MaxShown)) return null;
        var group = terms.Select(x => (long?)x).ToList();
        group[^1] = null;
        return new Riddle { Pattern = new RiddlePattern { Rule = rule, Groups = [group] }, Answer = terms[^1] };
    }

    private static Riddle? Wheel(double t, Rng rng)
    {
        string[] rules = t < 0.6
            ? ["x*2", "x+7", "x*3", "x*2+1", "x*3-1", "x*x"]
            : ["x*x+1", "x*4-3", "x*x-x", "x*3+4", "x*x+x", "x*5-2", "x*2+9"];
        string rule = rng.Pick(rules);
        var expr = Expr.Parse(rule, PatternChecker.WheelNames);
        int segments = rng.Int(0, 1) == 0 ? 6 : 8;
        // Outer numbers must differ, or a repeat of the hidden segment's number would show the
        // answer elsewhere on the wheel.
        var outer = DistinctValues(segments, 1, Lerp(9, 20, t), rng);
        var inner = outer.Select(x => expr.Eval([x])).ToList();
        if (inner.Any(v => v < 0 || v > 999)) return null;
        int hidden = rng.Int(0, segments - 1);
        // Each group is an outer and inner pair; the asked segment has null as its inner number,
        // which is how the worked solution finds it.
        var groups = outer.Select((x, i) => new List<long?> { x, i == hidden ? null : inner[i] }).ToList();
        return new Riddle { Pattern = new RiddlePattern { Rule = rule, Groups = groups }, Answer = inner[hidden] };
    }

    private static Riddle? Triangle(double t, Rng rng)
    {
        string[] rules = t < 0.5
            ? ["a+b+c", "a*b+c", "a+b-c", "a*b-c"]
            : ["(a+b)*c", "a*b-c", "a*b+c", "(a-b)*c", "a*b+b*c", "a*c-b"];
        string rule = rng.Pick(rules);
        var expr = Expr.Parse(rule, PatternChecker.TriangleNames);
        int hi = Lerp(9, 15, t);
        var groups = new List<List<long?>>();
        // Three solved triangles and the asked one: enough to tell the rule from weighted mixes of the corners.
        for (int i = 0; i < 4; i++)
        {
            long a = rng.Int(1, hi), b = rng.Int(1, hi), c = rng.Int(1, hi);
            long centre = expr.Eval([a, b, c]);
            // One centre out of bounds drops the whole riddle: a+b-c with corners 2, 3 and 9 gives
            // -4.
            if (centre < 0 || centre > 999) return null;
            groups.Add([a, b, c, centre]);
        }
        // The answer is read before its cell is blanked. The asked triangle must stay last,
        // because the worked solution treats the final group as the open one.
        long answer = groups[^1][3]!.Value;
        groups[^1][3] = null;
        return new Riddle { Pattern = new RiddlePattern { Rule = rule, Groups = groups }, Answer = answer };
    }
}
