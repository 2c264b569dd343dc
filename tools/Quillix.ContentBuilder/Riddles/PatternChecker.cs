/*
 * Tests whether a number puzzle has a single answer within a bounded search for rival rules. Check
 * picks a routine by kind, and each routine works in the same order: test the layout, compare the
 * stated rule with the shown numbers and the answer, then look for rivals. Rivals come from rule
 * lists built once into static fields and from OtherRule, which derives its constant from the
 * data. A rival rejects the pattern when it fits the shown numbers and yields a different answer.
 * Problems come back as text, but a rule that cannot be parsed throws FormatException from
 * Expr.Parse.
 */
namespace Quillix.ContentBuilder.Riddles;

/// <summary>
/// Checks a number pattern: every shown number follows the stated rule, the hidden one is the
/// answer, and no other simple rule (searched exhaustively over families of rules with bounded
/// whole-number parameters) explains the shown numbers yet predicts a different answer. A family
/// takes part only when the shown numbers test it more times than it has parameters.
/// </summary>
public static class PatternChecker
{
    /// <summary>
    /// p1 is the term before, p2 the one before that, and n the 1-based position of the term being
    /// predicted.
    /// </summary>
    private delegate long? SeqRule(long p1, long p2, long n);

    /// <summary>
    /// Lag is how many earlier terms the rules need, and so the first array index they can be
    /// tested on. Params is how many numbers are free in the family. Both are set by hand and must
    /// match the lambdas.
    /// </summary>
    private sealed record SeqFamily(int Lag, int Params, List<SeqRule> Rules);

    private static readonly SeqFamily[] SequenceFamilies = BuildSequenceFamilies();
    private static readonly List<Func<long, long, long, long>> TriangleRules = BuildTriangleRules();
    private static readonly List<Func<long, long>> WheelRules = BuildWheelRules();

    /// <summary>
    /// The order in these three arrays fixes the index of each name, so it must match the order in
    /// which the value arrays are filled. CheckSequence also relies on p1 being 0 and p2 being 1.
    /// </summary>
    public static readonly string[] SequenceNames = ["p1", "p2", "n"];
    public static readonly string[] TriangleNames = ["a", "b", "c"];
    public static readonly string[] WheelNames = ["x"];

    /// <summary>Null when the pattern is proven; otherwise what is wrong.</summary>
    public static string? Check(string kind, RiddlePattern pattern, long answer)
    {
        return kind switch
        {
            RiddleKind.Sequence => CheckSequence(pattern, answer),
            RiddleKind.Triangle => CheckTriangle(pattern, answer),
            RiddleKind.Wheel => CheckWheel(pattern, answer),
            _ => $"'{kind}' is not a pattern kind",
        };
    }

    private static string? CheckSequence(RiddlePattern pattern, long answer)
    {
        if (pattern.Groups.Count != 1) return "a sequence has one group";
        var terms = pattern.Groups[0];
        // Six shown terms test every rule family below more times than it has parameters.
        if (terms.Count < 7) return "a sequence shows at least six numbers";
        if (terms[^1] is not null || terms.Take(terms.Count - 1).Any(t => t is null)) return "only the last term may be hidden";
        var rule = Expr.Parse(pattern.Rule, SequenceNames);
        var used = new List<int>();
        rule.CollectNames(used);
        // The first terms cannot be derived when the rule looks back, so they are taken as given.
        // A rule such as p1+p2 has lag 2 and is first tested on the third term.
        int lag = used.Contains(1) ? 2 : used.Contains(0) ? 1 : 0;
        // The hidden term becomes 0 here. It sits last, so no rule reads it as an earlier term,
        // and the loops do not compare it with a prediction.
        var t = terms.Select(x => x ?? 0).ToArray();
        int m = t.Length;
        var values = new long[3];
        // Runs on to the hidden position, where the result is compared with the answer. For 2, 4,
        // 6, 8, 10, 12 and a hidden term with rule p1+2, indices 1 to 5 are checked against the
        // shown terms, and index 6 gives 12+2 = 14.
        for (int i = lag; i < m; i++)
        {
            values[0] = i >= 1 ? t[i - 1] : 0;
            values[1] = i >= 2 ? t[i - 2] : 0;
            values[2] = i + 1;
            long v = rule.Eval(values);
            if (i < m - 1 && v != t[i]) return $"term {i + 1} is {t[i]}, the rule gives {v}";
            if (i == m - 1 && v != answer) return $"the rule gives {v}, the answer says {answer}";
        }
        if (m - 1 - lag < 2) return "the rule is not shown at work at least twice";

        foreach (var family in SequenceFamilies)
        {
            // A family with as many parameters as tests could be tuned to fit nearly anything, so
            // it proves nothing. With seven terms a lag of 2 leaves 4 tests against 3 parameters,
            // which is enough.
            int checks = m - 1 - family.Lag;
            if (checks <= family.Params) continue;
            foreach (var candidate in family.Rules)
            {
                bool fits = true;
                for (int i = family.Lag; i < m - 1 && fits; i++)
                {
                    fits = candidate(i >= 1 ? t[i - 1] : 0, i >= 2 ? t[i - 2] : 0, i + 1) == t[i];
                }
                if (!fits) continue;
                long? other = candidate(t[m - 2], m >= 3 ? t[m - 3] : 0, m);
                // Rivals that agree on the answer are harmless to the player, so the search goes
                // on past them.
                if (other != answer) return $"another simple rule fits the shown terms and gives {other}";
            }
        }

        // The inputs (p1, p2, n) of each shown term, from the first term a rule could explain.
        List<Example> From(int first) => Enumerable.Range(first, m - 1 - first)
            .Select(i => new Example([i >= 1 ? t[i - 1] : 0, i >= 2 ? t[i - 2] : 0, i + 1], t[i])).ToList();
        // Indexed by the first term covered: a rule that looks further back has fewer examples to
        // satisfy.
        var examples = new[] { From(0), From(1), From(2) };
        long[] query = [t[m - 2], m >= 3 ? t[m - 3] : 0, m];
        // A rule that reads p2 explains terms from the third on, one that reads p1 from the second.
        var clash = OtherRule(used => examples[used[1] ? 2 : used[0] ? 1 : 0], query, answer);
        return clash is { } c ? $"another simple rule ({c.Rule}) fits the shown terms and gives {c.Answer}" : null;
    }

    private readonly record struct Example(long[] Inputs, long Output);

    /// <summary>
    /// Bounds the search: three inputs with 19 weights each give 6859 combinations, one input just
    /// 19. Raising it makes the check stricter as well as slower.
    /// </summary>
    public const int MaxWeight = 9;

    /// <summary>
    /// Searches weighted sums of the inputs (whole weights −9 to 9) plus a constant, and products of
    /// two inputs plus a constant; the first that fits its examples yet gives another answer, or null.
    /// The constant is whatever the first example needs, so it is not bounded.
    /// </summary>
    private static (string Rule, long Answer)? OtherRule(Func<bool[], List<Example>> examplesFor, long[] query, long answer)
    {
        int d = query.Length;
        var w = new long[d];
        var used = new bool[d];
        (string, long)? found = null;

        // Chooses a weight for input i and recurses; once all are chosen it tests the sum. True
        // means a rival is stored in found and stops the whole search, while false means carry on.
        bool Weighted(int i)
        {
            if (i == d)
            {
                // The caller needs to know which inputs matter, because a zero weight on p2 lets a
                // sequence rule be tested from an earlier term.
                for (int k = 0; k < d; k++) used[k] = w[k] != 0;
                var ex = examplesFor(used);
                if (ex.Count == 0) return false;
                long Dot(long[] x)
                {
                    long sum = 0;
                    for (int k = 0; k < d; k++) sum += w[k] * x[k];
                    return sum;
                }
                // Solves for the constant and then tests it on the rest. With examples 1 to 5 and
                // 2 to 8, weight 3 gives c = 5-3 = 2, the second fits as 6+2 = 8, and a query of 4
                // predicts 14.
                long c = ex[0].Output - Dot(ex[0].Inputs);
                foreach (var e in ex) if (Dot(e.Inputs) + c != e.Output) return false;
                long other = Dot(query) + c;
                if (other == answer) return false;
                found = ($"weights {string.Join(" ", w)} plus {c}", other);
                return true;
            }
            for (long v = -MaxWeight; v <= MaxWeight; v++)
            {
                w[i] = v;
                if (Weighted(i + 1)) return true;
            }
            return false;
        }
        if (Weighted(0)) return found;

        // Starting j at i tries each unordered pair once and includes squares, which weighted sums
        // cannot express.
        for (int i = 0; i < d; i++)
            for (int j = i; j < d; j++)
            {
                // The array still holds marks from the previous combination, and a stale one could
                // select the wrong examples.
                Array.Clear(used);
                used[i] = used[j] = true;
                var ex = examplesFor(used);
                if (ex.Count == 0) continue;
                long c = ex[0].Output - ex[0].Inputs[i] * ex[0].Inputs[j];
                if (!ex.All(e => e.Inputs[i] * e.Inputs[j] + c == e.Output)) continue;
                long other = query[i] * query[j] + c;
                if (other != answer) return ($"input {i + 1} times input {j + 1} plus {c}", other);
            }
        return null;
    }

    private static string? CheckTriangle(RiddlePattern pattern, long answer)
    {
        if (pattern.Groups.Count < 4) return "a triangle riddle shows at least three solved triangles";
        if (pattern.Groups.Any(g => g.Count != 4)) return "each triangle has three corners and a centre";
        for (int i = 0; i < pattern.Groups.Count; i++)
        {
            var g = pattern.Groups[i];
            bool last = i == pattern.Groups.Count - 1;
            // The centre must be missing exactly in the last group. After this check the corners
            // and the shown centres can be read without a null test.
            if (g.Take(3).Any(x => x is null) || (g[3] is null) != last) return "only the last centre may be hidden";
        }
        var rule = Expr.Parse(pattern.Rule, TriangleNames);
        var shown = pattern.Groups.Take(pattern.Groups.Count - 1).ToList();
        foreach (var g in shown)
        {
            long v = rule.Eval([g[0]!.Value, g[1]!.Value, g[2]!.Value]);
            if (v != g[3]) return $"a centre is {g[3]}, the rule gives {v}";
        }
        for (int corner = 0; corner < 3; corner++)
        {
            // A corner that stays the same cannot be told from a constant: if c is 2 throughout,
            // a+b+c and a+b+2 fit equally well but may differ on the question.
            if (shown.Select(g => g[corner]).Distinct().Count() < 2) return "every corner takes at least two values in the shown triangles";
        }
        var q = pattern.Groups[^1];
        long a = q[0]!.Value, b = q[1]!.Value, c = q[2]!.Value;
        if (rule.Eval([a, b, c]) != answer) return "the rule does not give the answer";
        var examples = shown.Select(g => new Example([g[0]!.Value, g[1]!.Value, g[2]!.Value], g[3]!.Value)).ToList();
        // Each triangle supplies all its inputs, so the same examples serve whichever inputs are
        // used.
        if (OtherRule(_ => examples, [a, b, c], answer) is { } clash) return $"another simple rule ({clash.Rule}) fits the shown triangles and gives {clash.Answer}";
        // Adds shapes that OtherRule lacks, such as (a+b)*c, where a sum or difference is
        // multiplied by the third corner.
        foreach (var candidate in TriangleRules)
        {
            if (shown.All(g => candidate(g[0]!.Value, g[1]!.Value, g[2]!.Value) == g[3]!.Value) && candidate(a, b, c) != answer)
            {
                return $"another simple rule fits the shown triangles and gives {candidate(a, b, c)}";
            }
        }
        return null;
    }

    private static string? CheckWheel(RiddlePattern pattern, long answer)
    {
        if (pattern.Groups.Count < 5) return "a wheel shows at least four solved segments";
        if (pattern.Groups.Any(g => g.Count != 2 || g[0] is null)) return "each segment has an outer number";
        // Unlike in a triangle riddle, the hidden number may be in any segment, so the question is
        // found by its null and not by position.
        if (pattern.Groups.Count(g => g[1] is null) != 1) return "exactly one inner number is hidden";
        var rule = Expr.Parse(pattern.Rule, WheelNames);
        var shown = pattern.Groups.Where(g => g[1] is not null).ToList();
        foreach (var g in shown)
        {
            long v = rule.Eval([g[0]!.Value]);
            if (v != g[1]) return $"an inner number is {g[1]}, the rule gives {v}";
        }
        if (shown.Select(g => g[0]).Distinct().Count() < 2) return "the outer numbers take at least two values";
        long x = pattern.Groups.First(g => g[1] is null)[0]!.Value;
        if (rule.Eval([x]) != answer) return "the rule does not give the answer";
        var examples = shown.Select(g => new Example([g[0]!.Value], g[1]!.Value)).ToList();
        if (OtherRule(_ => examples, [x], answer) is { } clash) return $"another simple rule ({clash.Rule}) fits the shown segments and gives {clash.Answer}";
        // Adds rules that OtherRule lacks, such as x*x+3*x+1, which joins a square with a multiple
        // of x.
        foreach (var candidate in WheelRules)
        {
            if (shown.All(g => candidate(g[0]!.Value) == g[1]!.Value) && candidate(x) != answer)
            {
                return $"another simple rule fits the shown segments and gives {candidate(x)}";
            }
        }
        return null;
    }

    private static SeqFamily[] BuildSequenceFamilies()
    {
        var affine = new List<SeqRule>();
        for (long a = -4; a <= 6; a++)
            for (long b = -200; b <= 200; b++)
            {
                // A for variable is shared by all passes, so lambdas capturing a and b directly
                // would all see their final values, 7 and 201. The copies give each rule its own
                // numbers; the other builders do the same.
                long ca = a, cb = b;
                affine.Add((p1, _, _) => ca * p1 + cb);
            }
        var twoTerm = new List<SeqRule>();
        for (long a = -3; a <= 3; a++)
            for (long b = -3; b <= 3; b++)
                for (long c = -100; c <= 100; c++)
                {
                    long ca = a, cb = b, cc = c;
                    twoTerm.Add((p1, p2, _) => ca * p1 + cb * p2 + cc);
                }
        // Steps that change evenly with the position. In 1, 3, 6, 10 each term is p1+n, found here
        // with a = 1 and b = 0: 6+4 = 10.
        var growing = new List<SeqRule>();
        for (long a = -30; a <= 30; a++)
            for (long b = -100; b <= 100; b++)
            {
                long ca = a, cb = b;
                growing.Add((p1, _, n) => p1 + ca * n + cb);
            }
        // Factors that grow with the position. In 1, 2, 6, 24 each term is p1*n, found with a = 0
        // and b = 0: 6*4 = 24.
        var scaled = new List<SeqRule>();
        for (long a = -3; a <= 3; a++)
            for (long b = -20; b <= 20; b++)
            {
                long ca = a, cb = b;
                scaled.Add((p1, _, n) => p1 * (n + ca) + cb);
            }
        return
        [
            new SeqFamily(1, 2, affine),
            new SeqFamily(2, 3, twoTerm),
            new SeqFamily(1, 2, growing),
            new SeqFamily(1, 2, scaled),
        ];
    }

    private static List<Func<long, long, long, long>> BuildTriangleRules()
    {
        var rules = new List<Func<long, long, long, long>>();
        // All orders of the three corners are needed because subtraction depends on order.
        // Duplicates from + and * cost time but do not change the verdict.
        int[][] perms = [[0, 1, 2], [0, 2, 1], [1, 0, 2], [1, 2, 0], [2, 0, 1], [2, 1, 0]];
        char[] ops = ['+', '-', '*'];
        static long Apply(char op, long l, long r) => op switch { '+' => l + r, '-' => l - r, _ => l * r };
        foreach (var p in perms)
            foreach (char o1 in ops)
                foreach (char o2 in ops)
                    for (long k = -10; k <= 10; k++)
                    {
                        int[] cp = p;
                        char co1 = o1, co2 = o2;
                        long ck = k;
                        rules.Add((a, b, c) =>
                        {
                            long[] v = [a, b, c];
                            return Apply(co2, Apply(co1, v[cp[0]], v[cp[1]]), v[cp[2]]) + ck;
                        });
                        // The same operators grouped from the right: with - and *, the first rule
                        // is (a-b)*c+k and this one a-b*c+k.
                        rules.Add((a, b, c) =>
                        {
                            long[] v = [a, b, c];
                            return Apply(co1, v[cp[0]], Apply(co2, v[cp[1]], v[cp[2]])) + ck;
                        });
                    }
        return rules;
    }

    private static List<Func<long, long>> BuildWheelRules()
    {
        var rules = new List<Func<long, long>>();
        for (long a = -10; a <= 10; a++)
            for (long b = -100; b <= 100; b++)
            {
                long ca = a, cb = b;
                rules.Add(x => ca * x + cb);
                rules.Add(x => x * x + ca * x + cb);
                // A plain square needs no entry here, since the rule above already gives x*x+b
                // when a is 0.
                if (a is >= 2 and <= 3) rules.Add(x => ca * x * x + cb);
            }
        return rules;
    }
}
