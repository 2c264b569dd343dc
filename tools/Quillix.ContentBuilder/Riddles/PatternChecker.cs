namespace Quillix.ContentBuilder.Riddles;

/// <summary>
/// Checks a number pattern: every shown number follows the stated rule, the hidden one is the
/// answer, and no other simple rule (searched exhaustively over families of rules with bounded
/// whole-number parameters) explains the shown numbers yet predicts a different answer. A family
/// takes part only when the shown numbers test it more times than it has parameters.
/// </summary>
public static class PatternChecker
{
    private delegate long? SeqRule(long p1, long p2, long n);

    private sealed record SeqFamily(int Lag, int Params, List<SeqRule> Rules);

    private static readonly SeqFamily[] SequenceFamilies = BuildSequenceFamilies();
    private static readonly List<Func<long, long, long, long>> TriangleRules = BuildTriangleRules();
    private static readonly List<Func<long, long>> WheelRules = BuildWheelRules();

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
        int lag = used.Contains(1) ? 2 : used.Contains(0) ? 1 : 0;
        var t = terms.Select(x => x ?? 0).ToArray();
        int m = t.Length;
        var values = new long[3];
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
                if (other != answer) return $"another simple rule fits the shown terms and gives {other}";
            }
        }
        return null;
    }

    private static string? CheckTriangle(RiddlePattern pattern, long answer)
    {
        if (pattern.Groups.Count < 3) return "a triangle riddle shows at least two solved triangles";
        if (pattern.Groups.Any(g => g.Count != 4)) return "each triangle has three corners and a centre";
        for (int i = 0; i < pattern.Groups.Count; i++)
        {
            var g = pattern.Groups[i];
            bool last = i == pattern.Groups.Count - 1;
            if (g.Take(3).Any(x => x is null) || (g[3] is null) != last) return "only the last centre may be hidden";
        }
        var rule = Expr.Parse(pattern.Rule, TriangleNames);
        var shown = pattern.Groups.Take(pattern.Groups.Count - 1).ToList();
        foreach (var g in shown)
        {
            long v = rule.Eval([g[0]!.Value, g[1]!.Value, g[2]!.Value]);
            if (v != g[3]) return $"a centre is {g[3]}, the rule gives {v}";
        }
        var q = pattern.Groups[^1];
        long a = q[0]!.Value, b = q[1]!.Value, c = q[2]!.Value;
        if (rule.Eval([a, b, c]) != answer) return "the rule does not give the answer";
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
        if (pattern.Groups.Count(g => g[1] is null) != 1) return "exactly one inner number is hidden";
        var rule = Expr.Parse(pattern.Rule, WheelNames);
        var shown = pattern.Groups.Where(g => g[1] is not null).ToList();
        foreach (var g in shown)
        {
            long v = rule.Eval([g[0]!.Value]);
            if (v != g[1]) return $"an inner number is {g[1]}, the rule gives {v}";
        }
        long x = pattern.Groups.First(g => g[1] is null)[0]!.Value;
        if (rule.Eval([x]) != answer) return "the rule does not give the answer";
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
        var growing = new List<SeqRule>();
        for (long a = -30; a <= 30; a++)
            for (long b = -100; b <= 100; b++)
            {
                long ca = a, cb = b;
                growing.Add((p1, _, n) => p1 + ca * n + cb);
            }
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
                if (a is >= 2 and <= 3) rules.Add(x => ca * x * x + cb);
            }
        return rules;
    }
}
