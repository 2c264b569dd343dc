/*
 * Checks that riddles are proven or refused for the right reason. RiddleProof.Check returns null
 * for a proven riddle and otherwise a message, so the tests assert null or look for a fragment of
 * that message. Symbols builds riddles over circle and square, and Pattern builds sequences and
 * wheels. One test instead compares the number of solutions from SymbolSolver.Solve with a count
 * made by trying every pair of values.
 */
using Quillix.ContentBuilder.Riddles;

namespace Quillix.ContentBuilder.Tests;

public class SolverTests
{
    /// <summary>
    /// The stated values are fixed at circle 5 and square 3, each ranging from 0 to 99, so a test
    /// that expects proof must pass lines that lead to exactly these. Each call builds new objects,
    /// which lets a test change one riddle afterwards.
    /// </summary>
    private static Riddle Symbols(string question, long answer, params (string Left, string Right)[] lines) => new()
    {
        Id = "t",
        Kind = RiddleKind.Sum,
        Symbols =
        [
            new RiddleSymbol { Name = "circle", Value = 5, Min = 0, Max = 99 },
            new RiddleSymbol { Name = "square", Value = 3, Min = 0, Max = 99 },
        ],
        Lines = lines.Select(l => new RiddleLine { Left = l.Left, Right = l.Right }).ToList(),
        Question = question,
        Answer = answer,
    };

    /// <summary>
    /// The first line gives circle 5, the second 3 + 5 × 5 = 28 gives square 3, and the question is
    /// 5 + 3 × 3 = 14, multiplying first.
    /// </summary>
    [Fact]
    public void A_riddle_with_one_assignment_is_proven_and_precedence_is_applied()
    {
        // Read left to right, (square + 5) × 5 = 28 has no whole-number root: the picture settles the order.
        var riddle = Symbols("circle+square*square", 14, ("circle+circle", "10"), ("square+circle*circle", "28"));
        Assert.Null(RiddleProof.Check(riddle));
    }

    /// <summary>
    /// The question circle = 5 agrees with the stated value, so only the lines can cause the
    /// refusal. With circle+square = 8 alone, nine pairs fit, from 0 and 8 to 8 and 0.
    /// </summary>
    [Theory]
    [InlineData("circle+square", "8", "more than one assignment")]        // two unknowns, one line
    [InlineData("circle*square", "15", "more than one assignment")]       // 3×5 and 5×3 both fit
    [InlineData("circle+circle", "11", "no assignment")]                  // no whole-number half of 11
    public void Riddles_that_are_not_unique_or_have_no_solution_are_refused(string left, string right, string expected)
    {
        var riddle = Symbols("circle", 5, (left, right));
        Assert.Contains(expected, RiddleProof.Check(riddle));
    }

    /// <summary>
    /// The lines have one solution, circle 5 and then 5 + 2 × 3 = 11 for square 3, so the question
    /// is worth 8 and only the answer is at fault.
    /// </summary>
    [Theory]
    [InlineData("circle+square", 9, "the question gives 8")]
    [InlineData("circle+square", 100_000, "answer")]
    public void A_wrong_or_oversized_answer_is_refused(string question, long answer, string expected)
    {
        var riddle = Symbols(question, answer, ("circle+circle", "10"), ("circle+square+square", "11"));
        Assert.Contains(expected, RiddleProof.Check(riddle));
    }

    [Fact]
    public void A_stated_value_that_differs_from_the_proven_one_is_refused()
    {
        var riddle = Symbols("circle", 5, ("circle+circle", "10"), ("circle+square", "8"));
        // The lines prove square = 8 - 5 = 3. The question uses circle only, so its answer stays
        // right and the changed value is the sole cause of the message.
        riddle.Symbols[1].Value = 4;
        Assert.Contains("stated 4", RiddleProof.Check(riddle));
    }

    /// <summary>
    /// A name followed by #n counts n times: six circles make 30, so circle is 5, four squares make
    /// 12, so square is 3, and the question is 2 × 5 + 3 = 13.
    /// </summary>
    [Fact]
    public void Groups_count_each_symbol_in_them()
    {
        var riddle = Symbols("circle#2+square", 13, ("circle#3+circle#3", "30"), ("square#4", "12"));
        Assert.Null(RiddleProof.Check(riddle));
    }

    /// <summary>
    /// The lines alone settle circle 5 and square 3, so the message must come from parsing the
    /// question. An exception from Check would fail the test.
    /// </summary>
    [Theory]
    [InlineData("circle+", "an operand is missing")]
    [InlineData("circle+triangle", "unknown name")]
    [InlineData("(circle", "')' is missing")]
    public void Malformed_riddle_text_is_reported_not_thrown(string question, string expected)
    {
        var riddle = Symbols(question, 5, ("circle+circle", "10"), ("square", "3"));
        Assert.Contains(expected, RiddleProof.Check(riddle));
    }

    [Fact]
    public void The_linear_shortcut_finds_exactly_what_plain_enumeration_finds()
    {
        // Each candidate line set is solved once with a line that the shortcut handles and once
        // with the same constraint written so it does not (degree two), and the counts must agree.
        var rng = new Rng(5);
        for (int i = 0; i < 200; i++)
        {
            // The totals are computed from a and b, so a solution exists. With a = 2, b = 3, k = 2
            // the lines are circle*2+square = 7 and square*square = 9, which leave only 2 and 3.
            long a = rng.Int(0, 12), b = rng.Int(0, 12), k = rng.Int(1, 3);
            string total = (a * k + b).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var linear = Symbols("circle", a, ($"circle*{k}+square", total), ("square*square", (b * b).ToString(System.Globalization.CultureInfo.InvariantCulture)));
            var plain = Symbols("circle", a, ($"circle*{k}+square*1*1", total), ("square*square", (b * b).ToString(System.Globalization.CultureInfo.InvariantCulture)));
            foreach (var r in new[] { linear, plain })
            {
                // Both riddles need the same range for their counts to be comparable, and 0 to 40
                // holds Brute to 41 × 41 = 1681 pairs.
                r.Symbols[0].Max = r.Symbols[1].Max = 40;
            }
            Assert.Equal(Brute(plain), SymbolSolver.Solve(linear, 100).Solutions);
        }
    }

    /// <summary>
    /// Handles exactly two symbols. Eval takes values by position, so x and y must follow the order
    /// of SymbolNames. Both ends of each range are tried.
    /// </summary>
    private static int Brute(Riddle riddle)
    {
        var names = riddle.SymbolNames();
        var lines = riddle.Lines.Select(l => (Expr.Parse(l.Left, names), Expr.Parse(l.Right, names))).ToList();
        int count = 0;
        for (long x = riddle.Symbols[0].Min; x <= riddle.Symbols[0].Max; x++)
            for (long y = riddle.Symbols[1].Min; y <= riddle.Symbols[1].Max; y++)
                if (lines.All(l => l.Item1.Eval([x, y]) == l.Item2.Eval([x, y]))) count++;
        return count;
    }
}

public class PatternCheckerTests
{
    /// <summary>
    /// Each inner array becomes one group: a sequence is a single group of terms, a wheel has one
    /// group per segment. The null marks the number the answer must supply.
    /// </summary>
    private static Riddle Pattern(string kind, string rule, long answer, params long?[][] groups) => new()
    {
        Id = "p",
        Kind = kind,
        Pattern = new RiddlePattern { Rule = rule, Groups = groups.Select(g => g.ToList()).ToList() },
        Answer = answer,
    };

    [Fact]
    public void A_sequence_that_follows_its_rule_is_proven()
    {
        Assert.Null(RiddleProof.Check(Pattern(RiddleKind.Sequence, "p1*2+1", 127, [1, 3, 7, 15, 31, 63, null])));
    }

    /// <summary>
    /// The rule gives 7 × 2 + 1 = 15 where 16 is shown, and the message counts terms from one.
    /// </summary>
    [Fact]
    public void A_shown_term_that_breaks_the_rule_is_refused()
    {
        Assert.Contains("term 4", RiddleProof.Check(Pattern(RiddleKind.Sequence, "p1*2+1", 127, [1, 3, 7, 16, 31, 63, null])));
    }

    [Fact]
    public void A_sequence_too_short_to_pin_its_rule_down_is_refused()
    {
        // 1, 2, 4 doubles, but also grows by 1 then 2: too short to tell 8 from 7.
        Assert.Contains("at least six", RiddleProof.Check(Pattern(RiddleKind.Sequence, "p1*2", 8, [1, 2, 4, null])));
    }

    /// <summary>
    /// The first number of a segment is x and the second must be x*x+1, so 7 gives 50. The second
    /// wheel shows 11 where 3 × 3 + 1 = 10 is due.
    /// </summary>
    [Fact]
    public void A_wheel_is_proven_from_its_segments()
    {
        Assert.Null(RiddleProof.Check(Pattern(RiddleKind.Wheel, "x*x+1", 50, [2, 5], [3, 10], [5, 26], [4, 17], [6, 37], [7, null])));
        Assert.Contains("inner number", RiddleProof.Check(Pattern(RiddleKind.Wheel, "x*x+1", 50, [2, 5], [3, 11], [5, 26], [4, 17], [6, 37], [7, null])));
    }
}
