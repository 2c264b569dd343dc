using System.Globalization;
using System.Text.RegularExpressions;

namespace Quillix.ContentBuilder.Riddles;

/// <summary>
/// The short steps that solve a riddle as a person would. Symbol riddles follow the solver's own
/// order: lines taken by how few new symbols they bring, each fixing one symbol; where no single
/// line fixes one, two lines are compared, and only where that fails too is a value tried, as the
/// solver does. Every value a step states is recomputed and must be the proven one, and the last
/// step ends at the answer. Symbols are written as tokens ("{star}") that the game draws inline.
/// </summary>
public static partial class WorkedSolution
{
    public sealed record Steps(List<string> Text, int Deductions);

    public static string Token(string symbol) => "{" + symbol + "}";

    /// <summary>The worked steps of a proven riddle; throws when a step would not follow.</summary>
    public static Steps For(Riddle riddle)
    {
        var steps = RiddleKind.IsPattern(riddle.Kind) ? ForPattern(riddle) : ForSymbols(riddle);
        if (Check(riddle, steps.Text) is { } problem) throw new InvalidOperationException($"{riddle.Id}: worked solution {problem}");
        return steps;
    }

    /// <summary>Null when the steps end at the answer and name only the riddle's symbols.</summary>
    public static string? Check(Riddle riddle, IReadOnlyList<string> steps)
    {
        if (steps.Count == 0) return "has no steps";
        var names = riddle.SymbolNames();
        foreach (string step in steps)
        {
            foreach (Match m in TokenPattern().Matches(step))
            {
                if (!names.Contains(m.Groups[1].Value)) return $"names '{m.Groups[1].Value}', not a symbol of the riddle";
            }
            if (step.Contains('{') != TokenPattern().IsMatch(step) || step.Count(c => c == '{') != step.Count(c => c == '}')) return "has a broken symbol token";
        }
        string end = "= " + N(riddle.Answer) + ".";
        return steps[^1].Replace('\u00A0', ' ').EndsWith(end, StringComparison.Ordinal) ? null : $"does not end at the answer {riddle.Answer}";
    }

    [GeneratedRegex(@"\{([a-z]+)\}")]
    private static partial Regex TokenPattern();

    private static string N(long v) => v < 0 ? "\u2212" + (-v).ToString(CultureInfo.InvariantCulture) : v.ToString(CultureInfo.InvariantCulture);

    // ---- symbol riddles -------------------------------------------------------------------------

    private static Steps ForSymbols(Riddle riddle)
    {
        var names = riddle.SymbolNames();
        int n = names.Count;
        var proven = riddle.Symbols.Select(s => s.Value).ToArray();
        var lines = riddle.Lines.Select(l => (Left: Expr.Parse(l.Left, names), Right: Expr.Parse(l.Right, names))).ToList();
        var lineSymbols = SymbolSolver.SymbolsOf(lines);
        var symbolOrder = SymbolSolver.Plan(lineSymbols, n, out var lineOrder);
        var known = new bool[n];
        var usedLines = new bool[lines.Count];
        var text = new List<string>();
        int deductions = 0;

        string Shown(int line) => Show(lines[line].Left) + " = " + Show(lines[line].Right);

        while (known.Contains(false))
        {
            deductions++;
            // One line with one symbol not yet known, in the solver's order.
            int? single = null;
            int symbol = -1;
            foreach (int li in lineOrder)
            {
                if (usedLines[li]) continue;
                var unknown = lineSymbols[li].Where(s => !known[s]).ToList();
                // A symbol on both sides of a see-saw drops out: it does not count as unknown here.
                if (unknown.Count > 1 && Linear(lines[li], known, proven) is { } form) unknown = unknown.Where(s => form.Coef[s] != 0).ToList();
                if (unknown.Count != 1 || !Pins(riddle, lines[li], known, proven, unknown[0])) continue;
                single = li;
                symbol = unknown[0];
                break;
            }
            if (single is { } line)
            {
                text.Add(OneLine(riddle, lines[line], Shown(line), known, proven, symbol));
                usedLines[line] = true;
                known[symbol] = true;
                continue;
            }
            if (Compare(riddle, lines, lineOrder, known, proven, Shown) is { } compared)
            {
                text.Add(compared.Text);
                known[compared.Symbol] = true;
                continue;
            }
            // What the solver does when nothing else is left: try the values of the next symbol.
            int next = symbolOrder.First(s => !known[s]);
            text.Add($"Try the values of {Token(names[next])}: only {Eq(Token(names[next]), proven[next])} lets every line work out.");
            known[next] = true;
        }

        var question = Expr.Parse(riddle.Question, names);
        string sub = Substituted(question, proven);
        string middle = Products(question, proven) is { } p ? " = " + p : "";
        long answer = question.Eval(proven);
        text.Add($"So {Show(question)} = {sub}{middle}{EqualsSign}{N(answer)}.");
        return new Steps(text, deductions);
    }

    /// <summary>The expression as a person reads it, a group as its copies side by side.</summary>
    private static string Show(Expr e) => e.Show(s => string.Concat(Enumerable.Repeat(Token(s.Text), s.Group)));

    private static string Substituted(Expr e, long[] values) =>
        e.Show(s => s.Group > 1 ? $"{s.Group} \u00D7 {N(values[s.Index])}" : N(values[s.Index]));

    /// <summary>Where the question multiplies inside a sum: each product worked out first, as precedence says.</summary>
    private static string? Products(Expr e, long[] values)
    {
        var terms = new List<(char Op, Expr Term)>();
        void Split(Expr x)
        {
            if (x is Expr.Binary { Op: '+' or '-' } b)
            {
                Split(b.Left);
                terms.Add((b.Op, b.Right));
            }
            else
            {
                terms.Add(('+', x));
            }
        }
        Split(e);
        bool anyProduct = terms.Any(t => t.Term is Expr.Binary { Op: '*' } || t.Term is Expr.Name { Group: > 1 });
        if (!anyProduct || terms.Count < 2) return null;
        var parts = terms.Select((t, i) => (i == 0 ? "" : " " + Expr.OperatorSign(t.Op) + " ") + N(t.Term.Eval(values)));
        return string.Concat(parts);
    }

    private static long[] With(long[] proven, bool[] known, int symbol, long v)
    {
        var values = new long[proven.Length];
        for (int i = 0; i < values.Length; i++) values[i] = known[i] ? proven[i] : 0;
        values[symbol] = v;
        return values;
    }

    /// <summary>Whether the line, with the known symbols in place, leaves the symbol exactly one value in its range.</summary>
    private static bool Pins(Riddle riddle, (Expr Left, Expr Right) line, bool[] known, long[] proven, int symbol)
    {
        var s = riddle.Symbols[symbol];
        int fits = 0;
        for (long v = s.Min; v <= s.Max && fits < 2; v++)
        {
            var values = With(proven, known, symbol, v);
            if (line.Left.Eval(values) == line.Right.Eval(values)) fits++;
        }
        var at = With(proven, known, symbol, proven[symbol]);
        return fits == 1 && line.Left.Eval(at) == line.Right.Eval(at);
    }

    /// <summary>Slope and offset of an expression in one symbol, or null when it is not a straight line in it.</summary>
    private static (long Slope, long Offset)? Affine(Expr e, long[] proven, bool[] known, int symbol)
    {
        long f0 = e.Eval(With(proven, known, symbol, 0));
        long f1 = e.Eval(With(proven, known, symbol, 1));
        long f2 = e.Eval(With(proven, known, symbol, 2));
        long f7 = e.Eval(With(proven, known, symbol, 7));
        long slope = f1 - f0;
        return f2 - f1 == slope && f7 - f0 == 7 * slope ? (slope, f0) : null;
    }

    /// <summary>Coefficients of left − right over the unknown symbols and what the known ones add up to; null when not a straight line.</summary>
    private static (long[] Coef, long Constant)? Linear((Expr Left, Expr Right) line, bool[] known, long[] proven)
    {
        var (left, right) = line;
        int n = known.Length;
        var zero = new long[n];
        for (int i = 0; i < n; i++) zero[i] = known[i] ? proven[i] : 0;
        long f0 = left.Eval(zero) - right.Eval(zero);
        var coef = new long[n];
        var probe = (long[])zero.Clone();
        long expected = f0;
        for (int s = 0; s < n; s++)
        {
            if (known[s]) continue;
            var one = (long[])zero.Clone();
            one[s] = 1;
            coef[s] = left.Eval(one) - right.Eval(one) - f0;
            probe[s] = 3 + 2 * s;
            expected += coef[s] * probe[s];
        }
        return left.Eval(probe) - right.Eval(probe) == expected ? (coef, f0) : null;
    }

    // A stated value stays on the line of its symbol.
    private static string Is(string symbol, long value) => $"{symbol}\u00A0is\u00A0{N(value)}";

    private static string Eq(string symbol, long value) => $"{symbol}\u00A0=\u00A0{N(value)}";

    /// <summary>The last equals sign of a sum stays with the numbers on both sides of it.</summary>
    private const string EqualsSign = "\u00A0=\u00A0";

    /// <summary>A times sign held to its neighbours by no-break spaces, so "4 × {star}" never wraps apart.</summary>
    private const string Times = "\u00A0\u00D7\u00A0";

    private static string Multiple(long k) => k switch { 1 => "", 2 => "twice\u00A0", _ => $"{k}\u00A0times\u00A0" };

    private static string AffineText(long slope, long offset, string symbol)
    {
        string term = Math.Abs(slope) == 1 ? symbol : $"{Math.Abs(slope)}{Times}{symbol}";
        if (slope == 0) return N(offset);
        if (slope > 0) return offset == 0 ? term : offset > 0 ? $"{term} + {offset}" : $"{term} \u2212 {-offset}";
        return offset == 0 ? "\u2212" + term : $"{N(offset)} \u2212 {term}";
    }

    private static string OneLine(Riddle riddle, (Expr Left, Expr Right) line, string shown, bool[] known, long[] proven, int symbol)
    {
        var names = riddle.SymbolNames();
        string sym = Token(names[symbol]);
        long value = proven[symbol];
        var used = new List<int>();
        line.Left.CollectNames(used);
        line.Right.CollectNames(used);
        var givens = used.Where(s => s != symbol && known[s]).Select(s => Eq(Token(names[s]), proven[s])).ToList();
        var dropped = used.Where(s => s != symbol && !known[s]).Select(s => Token(names[s])).ToList();
        string drops = dropped.Count == 0 ? "" : $"{Join(dropped)} {(dropped.Count == 1 ? "is" : "are")} on both sides and cancel{(dropped.Count == 1 ? "s" : "")}; ";
        var left = Affine(line.Left, proven, known, symbol);
        var right = Affine(line.Right, proven, known, symbol);
        if (left is not { } l || right is not { } r)
        {
            string with = givens.Count == 0 ? "" : $" with {Join(givens)},";
            return $"{shown}:{with} only {Eq(sym, value)} fits.";
        }
        // Recompute the value from the straight line; it must be the proven one.
        long slope = l.Slope - r.Slope, rest = r.Offset - l.Offset;
        if (slope == 0 || rest % slope != 0 || rest / slope != value) throw new InvalidOperationException($"{riddle.Id}: a step gives {sym} another value");
        if (givens.Count == 0 && dropped.Count == 0 && r.Slope == 0 && l.Offset == 0)
        {
            return l.Slope == 1
                ? $"{shown}: so {Is(sym, value)}."
                : $"{shown}: {l.Slope} {sym} make {N(r.Offset)}, so one {Is(sym, value)}.";
        }
        string reduced = $"{AffineText(l.Slope, l.Offset, sym)} = {AffineText(r.Slope, r.Offset, sym)}";
        string lead = givens.Count == 0 ? "that is" : $"with {Join(givens)} that is";
        return $"{shown}: {drops}{lead} {reduced}, so {Is(sym, value)}.";
    }

    private static string Join(List<string> parts) =>
        parts.Count <= 1 ? string.Concat(parts) : string.Join(", ", parts.Take(parts.Count - 1)) + " and " + parts[^1];

    /// <summary>
    /// Two or three straight-line facts added and taken from each other (a few times each) so that one
    /// unknown symbol is left: how a person solves a grid or a see-saw when no single line does it.
    /// Fewer lines and smaller multiples come first.
    /// </summary>
    private static (string Text, int Symbol)? Compare(Riddle riddle, List<(Expr Left, Expr Right)> lines, List<int> lineOrder, bool[] known, long[] proven, Func<int, string> shown)
    {
        var names = riddle.SymbolNames();
        int n = names.Count;
        var forms = new List<(int Line, long[] Coef, long Constant)>();
        foreach (int li in lineOrder)
        {
            // A line shown twice (a grid's equal row and column) says nothing new.
            if (Linear(lines[li], known, proven) is { } f && !forms.Any(g => g.Constant == f.Constant && g.Coef.SequenceEqual(f.Coef))) forms.Add((li, f.Coef, f.Constant));
        }
        long[] multiples = [1, -1, 2, -2, 3, -3];
        (int[] Lines, long[] By, int Symbol, long Slope, long Total, long Cost)? best = null;
        void Try(int[] pick, long[] by)
        {
            var sum = new long[n];
            long constant = 0;
            for (int k = 0; k < pick.Length; k++)
            {
                for (int v = 0; v < n; v++) sum[v] += by[k] * forms[pick[k]].Coef[v];
                constant += by[k] * forms[pick[k]].Constant;
            }
            var left = Enumerable.Range(0, n).Where(v => !known[v] && sum[v] != 0).ToList();
            if (left.Count != 1) return;
            int s1 = left[0];
            if (-constant % sum[s1] != 0 || -constant / sum[s1] != proven[s1]) return;
            long cost = by.Sum(Math.Abs);
            if (best is null || cost < best.Value.Cost) best = (pick, by, s1, sum[s1], -constant, cost);
        }
        for (int size = 2; size <= 3 && best is null; size++)
        {
            foreach (var pick in Subsets(forms.Count, size))
                foreach (var by in Multiples(multiples, size))
                    if (by[0] > 0) Try(pick, by);
        }
        if (best is not { } b) return null;

        // More lines added than taken away reads best: turn the whole sum round if needed.
        long sign = b.By.Count(m => m > 0) >= b.By.Count(m => m < 0) ? 1 : -1;
        string Fact(int k) => Multiple(Math.Abs(b.By[k])) + "\u201C" + shown(forms[b.Lines[k]].Line) + "\u201D";
        var added = Enumerable.Range(0, b.Lines.Length).Where(k => sign * b.By[k] > 0).Select(Fact).ToList();
        var taken = Enumerable.Range(0, b.Lines.Length).Where(k => sign * b.By[k] < 0).Select(Fact).ToList();
        string how = taken.Count == 0 ? $"Add {Join(added)}"
            : added.Count == 1 ? $"Take {Join(taken)} from {added[0]}"
            : $"Add {Join(added)}, then take away {Join(taken)}";
        long slope = b.Slope, total = b.Total;
        if (slope < 0)
        {
            slope = -slope;
            total = -total;
        }
        string sym = Token(names[b.Symbol]);
        string leaves = slope == 1 ? $"{sym} = {N(total)}" : $"{slope}{Times}{sym} = {N(total)}";
        return ($"{how}: that leaves {leaves}, so {Is(sym, proven[b.Symbol])}.", b.Symbol);
    }

    private static IEnumerable<int[]> Subsets(int count, int size)
    {
        if (size == 0)
        {
            yield return [];
            yield break;
        }
        for (int last = size - 1; last < count; last++)
            foreach (var rest in Subsets(last, size - 1))
                yield return [.. rest, last];
    }

    private static IEnumerable<long[]> Multiples(long[] choices, int size)
    {
        if (size == 0)
        {
            yield return [];
            yield break;
        }
        foreach (var rest in Multiples(choices, size - 1))
            foreach (long m in choices)
                yield return [.. rest, m];
    }

    // ---- pattern riddles ------------------------------------------------------------------------

    private static Steps ForPattern(Riddle riddle)
    {
        var pattern = riddle.Pattern!;
        return riddle.Kind switch
        {
            RiddleKind.Sequence => ForSequence(pattern, riddle.Answer),
            RiddleKind.Wheel => ForWheel(pattern, riddle.Answer),
            _ => ForTriangle(pattern, riddle.Answer),
        };
    }

    private static string Worked(Expr rule, long[] inputs) => $"{rule.Show(s => N(inputs[s.Index]))}{EqualsSign}{N(rule.Eval(inputs))}";

    private static Steps ForSequence(RiddlePattern pattern, long answer)
    {
        var rule = Expr.Parse(pattern.Rule, PatternChecker.SequenceNames);
        var used = new List<int>();
        rule.CollectNames(used);
        int lag = used.Contains(1) ? 2 : used.Contains(0) ? 1 : 0;
        var t = pattern.Groups[0].Select(x => x ?? 0).ToArray();
        int m = t.Length;
        long[] Inputs(int i) => [i >= 1 ? t[i - 1] : 0, i >= 2 ? t[i - 2] : 0, i + 1];
        // A rule that only adds to the number before (p1 + …) reads best as its steps: 1 + 3 = 4, 4 + 5 = 9.
        bool adds = !used.Contains(1) && Enumerable.Range(1, m - 1).All(i =>
        {
            var shifted = Inputs(i);
            shifted[0] += 1000;
            return rule.Eval(shifted) == rule.Eval(Inputs(i)) + 1000;
        });
        string Show(int i) => adds ? $"{N(t[i - 1])} + {N(rule.Eval(Inputs(i)) - t[i - 1])}{EqualsSign}{N(rule.Eval(Inputs(i)))}" : Worked(rule, Inputs(i));
        var examples = Enumerable.Range(Math.Max(lag, 1), Math.Min(2, m - 1 - Math.Max(lag, 1))).Select(Show);
        if (rule.Eval(Inputs(m - 1)) != answer) throw new InvalidOperationException("the rule does not give the answer");
        return new Steps(
        [
            $"{SequenceRule(pattern.Rule)}: {string.Join(", ", examples)}.",
            $"So the next number is {Show(m - 1)}.",
        ], 1);
    }

    /// <summary>The rule in words, for the rules the generator uses; any other reads as its formula.</summary>
    public static string SequenceRule(string rule)
    {
        Match m;
        if ((m = Regex.Match(rule, @"^p1\+(\d+)$")).Success) return $"Each step adds {m.Groups[1].Value}";
        if (rule == "p1*2") return "Each number doubles";
        if ((m = Regex.Match(rule, @"^p1\*(\d+)$")).Success) return $"Each number is {m.Groups[1].Value} times the one before";
        if ((m = Regex.Match(rule, @"^p1\*(\d+)\+(\d+)$")).Success) return $"Each number is {m.Groups[1].Value} times the one before, plus {m.Groups[2].Value}";
        if ((m = Regex.Match(rule, @"^p1\*(\d+)-(\d+)$")).Success) return $"Each number is {m.Groups[1].Value} times the one before, minus {m.Groups[2].Value}";
        if (rule == "p1+n") return "Each step adds one more than the step before";
        if (rule == "p1+2*n-1") return "Each step adds two more than the step before";
        if (rule == "p1+p2") return "Each number is the sum of the two before it";
        if ((m = Regex.Match(rule, @"^p1\+p2\+(\d+)$")).Success) return $"Each number is the sum of the two before it, plus {m.Groups[1].Value}";
        if (rule == "p1*n") return "Multiply by 2, then by 3, then by 4, and so on";
        return "Each number follows from the ones before it";
    }

    private static Steps ForWheel(RiddlePattern pattern, long answer)
    {
        var rule = Expr.Parse(pattern.Rule, PatternChecker.WheelNames);
        var shown = pattern.Groups.Where(g => g[1] is not null).Take(2).Select(g => Worked(rule, [g[0]!.Value]));
        long x = pattern.Groups.First(g => g[1] is null)[0]!.Value;
        if (rule.Eval([x]) != answer) throw new InvalidOperationException("the rule does not give the answer");
        return new Steps(
        [
            $"Each inner number is {WheelRule(rule)}: {string.Join(", ", shown)}.",
            $"So the missing inner number is {Worked(rule, [x])}.",
        ], 1);
    }

    // "the outer number × 2 + 1", but "outer × outer − outer" where the number comes in more than once.
    private static string WheelRule(Expr rule) =>
        rule.Show(_ => "outer") is var text && text.Split("outer").Length > 2 ? text : rule.Show(_ => "the outer number");

    private static Steps ForTriangle(RiddlePattern pattern, long answer)
    {
        var rule = Expr.Parse(pattern.Rule, PatternChecker.TriangleNames);
        string[] corners = ["top", "left", "right"];
        var shown = pattern.Groups.Take(pattern.Groups.Count - 1).Take(2).Select(g => Worked(rule, [g[0]!.Value, g[1]!.Value, g[2]!.Value]));
        var q = pattern.Groups[^1];
        long[] last = [q[0]!.Value, q[1]!.Value, q[2]!.Value];
        if (rule.Eval(last) != answer) throw new InvalidOperationException("the rule does not give the answer");
        return new Steps(
        [
            $"The centre is {rule.Show(s => corners[s.Index])}: {string.Join(", ", shown)}.",
            $"So the last centre is {Worked(rule, last)}.",
        ], 1);
    }
}
