/*
 * Feeds small hand-made riddles to the proof and to the worked solutions, and checks what they
 * say. `RiddleProof.Check` returns null for a proven riddle and otherwise the reason for refusal.
 * The first class runs tables of riddles through it, by way of `AssertOutcome`. The second takes
 * riddles that pass the proof, compares the steps of `WorkedSolution.For` with the expected
 * wording, and gives `WorkedSolution.Check` faulty steps to refuse.
 */
using Quillix.ContentBuilder.Riddles;

namespace Quillix.ContentBuilder.Tests;

/// <summary>Each rule a shipped riddle must pass, shown by a small riddle made to break it.</summary>
public class ProofRuleTests
{
    /// <summary>
    /// The circle is worth 5 and the second symbol 3, whatever its name, so lines and answer must
    /// be written for these values. Passing a grid changes the kind from product to grid.
    /// </summary>
    private static Riddle Symbols(string question, long answer, (string Left, string Right)[] lines, string second = "square", List<List<string>>? grid = null) => new()
    {
        Id = "t",
        Kind = grid is null ? RiddleKind.Product : RiddleKind.Grid,
        Symbols =
        [
            new RiddleSymbol { Name = "circle", Value = 5, Min = 0, Max = 99 },
            new RiddleSymbol { Name = second, Value = 3, Min = 0, Max = 99 },
        ],
        Lines = lines.Select(l => new RiddleLine { Left = l.Left, Right = l.Right }).ToList(),
        Question = question,
        Grid = grid,
        Answer = answer,
    };

    /// <summary>
    /// Each row holds a label, the riddle and a fragment of the expected refusal, or null where the
    /// riddle must be proven. In the row with the same answer either way, 5 × 3 + 5 is 20 in both
    /// readings, because the product already stands first. In the grid row the second column,
    /// square over circle, totals 3 + 5 = 8, which the first row already shows.
    /// </summary>
    public static TheoryData<string, Riddle, string?> SymbolCases => new()
    {
        // Precedence: read left to right, circle + square × square is (5 + 3) × 3 = 24, not 14.
        { "left to right another answer", Symbols("circle+square*square", 14, [("circle+circle", "10"), ("circle-square", "2")]), "read left to right" },
        // ... unless the lines themselves have no whole-number reading left to right: (square + 5) × 5 = 28 has none.
        { "order settled by a line", Symbols("circle+square*square", 14, [("circle+circle", "10"), ("square+circle*circle", "28")]), null },
        // ... or every left-to-right reading gives the same answer: here it is the same riddle.
        { "same answer either way", Symbols("circle*square+circle", 20, [("circle+circle", "10"), ("circle*square", "15")]), null },
        // A symbol that looks like a plus sign.
        { "a cross symbol", Symbols("circle+cross", 8, [("circle+circle", "10"), ("circle-cross", "2")], "cross"), "not one of the symbol pictures" },
        // The question is a shown line in another order.
        { "question read off a line", Symbols("square+circle+circle", 13, [("circle+circle+square", "13"), ("circle-square", "2")]), "read off" },
        // The asked column holds the symbols of a shown row.
        {
            "grid column read off a row",
            Symbols("square+circle", 8, [("circle+square", "8"), ("circle+circle", "10"), ("circle+circle", "10")], grid: [["circle", "square"], ["circle", "circle"]]),
            "read off"
        },
    };

    [Theory]
    [MemberData(nameof(SymbolCases))]
    public void Symbol_riddles_that_break_a_rule_are_refused(string name, Riddle riddle, string? expected)
        => AssertOutcome(name, riddle, expected);

    /// <summary>Proven when <paramref name="expected"/> is null, else refused for that reason.</summary>
    private static void AssertOutcome(string name, Riddle riddle, string? expected)
    {
        string? result = RiddleProof.Check(riddle);
        // The label and the actual result go into the message, since the riddle itself would say
        // little in a failed run.
        if (expected is null) Assert.True(result is null, $"{name}: {result}");
        else Assert.True(result?.Contains(expected, StringComparison.Ordinal) == true, $"{name}: {result ?? "proven"}");
    }

    /// <summary>
    /// The last group ends in null, which marks the number asked for. `answer` is what the rule
    /// must give there.
    /// </summary>
    private static Riddle Pattern(string kind, string rule, long answer, params long?[][] groups) => new()
    {
        Id = "p",
        Kind = kind,
        Pattern = new RiddlePattern { Rule = rule, Groups = groups.Select(g => g.ToList()).ToList() },
        Answer = answer,
    };

    /// <summary>
    /// A triangle group is top, left, right, centre, and the rule calls the first three a, b and c:
    /// under `a*b+c`, 3, 5, 2 gives 3 × 5 + 2 = 17. A wheel group is a pair, and a sequence is one
    /// long group. In the row where two rules agree, the question 3, 4, 5 gives 3 + 4 + 5 = 12
    /// under one and 3 × 4 + 5 = 17 under the other, so the examples leave the answer open.
    /// </summary>
    public static TheoryData<string, Riddle, string?> PatternCases => new()
    {
        { "two examples only", Pattern(RiddleKind.Triangle, "a*b+c", 17, [3, 5, 2, 17], [4, 2, 7, 15], [3, 4, 5, null]), "at least three" },
        // Every example shares the top corner: the rule's use of it is never tested.
        { "a corner that never changes", Pattern(RiddleKind.Triangle, "a*b+c", 17, [3, 5, 2, 17], [3, 2, 7, 13], [3, 1, 4, 7], [3, 4, 5, null]), "every corner" },
        // −4·top − 9·left + 6·right + 20 fits all three and gives −33.
        { "a weighted rule fits", Pattern(RiddleKind.Triangle, "a+b+c", 12, [4, 2, 4, 10], [3, 3, 5, 11], [1, 3, 3, 7], [5, 5, 2, null]), "weights -4 -9 6 plus 20" },
        // left × right + 6 fits all three and gives 9.
        { "a product rule fits", Pattern(RiddleKind.Triangle, "a+b+c", 10, [6, 2, 2, 10], [5, 1, 2, 8], [5, 2, 1, 8], [6, 3, 1, null]), "input 2 times input 3 plus 6" },
        { "a triangle rule the examples pin down", Pattern(RiddleKind.Triangle, "a*b+c", 17, [10, 1, 9, 19], [5, 7, 2, 37], [1, 6, 9, 15], [1, 10, 7, null]), null },
        // top + left + right and top × left + right agree while top and left are 2, but not on the question.
        { "two rules agree on the examples", Pattern(RiddleKind.Triangle, "a+b+c", 12, [2, 2, 1, 5], [2, 2, 3, 7], [2, 2, 4, 8], [3, 4, 5, null]), "every corner" },
        { "a wheel pinned by its segments", Pattern(RiddleKind.Wheel, "x*x+1", 50, [2, 5], [3, 10], [5, 26], [4, 17], [6, 37], [7, null]), null },
        // Terms 2, 4, 6, 8, 10, 12 double n; p1 + 2 and 2 × n both give 14, any weighted mix must agree.
        { "a sequence read two ways with one answer", Pattern(RiddleKind.Sequence, "p1+2", 14, [2, 4, 6, 8, 10, 12, null]), null },
    };

    [Theory]
    [MemberData(nameof(PatternCases))]
    public void Pattern_riddles_that_break_a_rule_are_refused(string name, Riddle riddle, string? expected)
        => AssertOutcome(name, riddle, expected);
}

/// <summary>
/// Tests the exact wording of the solution steps. The generated text holds non-breaking spaces,
/// which are turned into plain ones before each comparison so that the expected strings can be
/// typed normally.
/// </summary>
public class WorkedSolutionTests
{
    /// <summary>
    /// The symbols share one range, from 0 to `max`. The proof reads the range with the lines, so
    /// `max` is part of the riddle and not just decoration.
    /// </summary>
    private static Riddle Of(string kind, (string Name, long Value)[] symbols, long max, (string Left, string Right)[] lines, string question, long answer) => new()
    {
        Id = "w",
        Kind = kind,
        Symbols = symbols.Select(x => new RiddleSymbol { Name = x.Name, Value = x.Value, Min = 0, Max = max }).ToList(),
        Lines = lines.Select(l => new RiddleLine { Left = l.Left, Right = l.Right }).ToList(),
        Question = question,
        Answer = answer,
    };

    /// <summary>
    /// A see-saw riddle, in spite of the method's name: both sides of a line are expressions. With
    /// star 1, hexagon 8 and drop 12 the lines balance at 12, 13 and 17, and the question gives 8 +
    /// 12 + 1 = 21. The refusal tests below use it too, so a change here reaches both.
    /// </summary>
    private static Riddle Grid() => Of(RiddleKind.Balance, [("star", 1), ("hexagon", 8), ("drop", 12)], 99,
        [("star+star+10", "drop"), ("star+hexagon+4", "star+drop"), ("hexagon+hexagon+star", "star+hexagon+8")], "hexagon+drop+star", 21);

    [Fact]
    public void A_see_saw_is_solved_in_the_solvers_order_and_ends_at_its_answer()
    {
        var riddle = Grid();
        Assert.Null(RiddleProof.Check(riddle));
        var steps = WorkedSolution.For(riddle);
        var text = steps.Text.ConvertAll(t => t.Replace('\u00A0', ' '));
        Assert.Equal(3, steps.Deductions);
        // The star sits on both sides of the third see-saw: that one fixes the hexagon first.
        Assert.StartsWith("{hexagon} + {hexagon} + {star} = {star} + {hexagon} + 8: {star} is on both sides", text[0]);
        // With the star gone from both sides, hexagon + hexagon = hexagon + 8 is left, and taking
        // one hexagon from each side leaves 8.
        Assert.EndsWith("so {hexagon} is 8.", text[0]);
        Assert.Equal("So {hexagon} + {drop} + {star} = 8 + 12 + 1 = 21.", text[^1]);
    }

    [Fact]
    public void Where_no_line_fixes_a_symbol_three_lines_are_added_and_taken_away()
    {
        // The second and third lines add up to 27 and hold four triangles, a bolt and a moon.
        // Taking away the first line, worth 18, leaves three triangles worth 9, so the triangle is
        // 3.
        var riddle = Of(RiddleKind.Sum, [("triangle", 3), ("moon", 10), ("bolt", 5)], 18,
            [("triangle+moon+bolt", "18"), ("triangle+bolt+triangle", "11"), ("triangle+triangle+moon", "16")], "triangle+moon", 13);
        Assert.Null(RiddleProof.Check(riddle));
        var text = WorkedSolution.For(riddle).Text.ConvertAll(t => t.Replace('\u00A0', ' '));
        Assert.Equal("Add “{triangle} + {bolt} + {triangle} = 11” and “{triangle} + {triangle} + {moon} = 16”, then take away "
            + "“{triangle} + {moon} + {bolt} = 18”: that leaves 3 × {triangle} = 9, so {triangle} is 3.", text[0]);
        Assert.Equal("So {triangle} + {moon} = 3 + 10 = 13.", text[^1]);
    }

    /// <summary>
    /// The first step ends at 20 instead of 21. The other two do end at 21, so it is the foreign
    /// symbol in one and the unclosed brace in the other that get them refused.
    /// </summary>
    [Theory]
    [InlineData("So {hexagon} = 20.", "does not end at the answer")]
    [InlineData("{heart} is 3, so {hexagon} + {drop} + {star} = 21.", "not a symbol of the riddle")]
    [InlineData("{hexagon is 8 = 21.", "broken symbol token")]
    public void Steps_that_miss_the_answer_or_name_other_symbols_are_refused(string step, string expected)
    {
        Assert.Contains(expected, WorkedSolution.Check(Grid(), [step]));
    }

    [Theory]
    [InlineData(RiddleKind.Sequence, "p1+25", new long[] { 38, 63, 88, 113, 138, 163 }, 188, "Each step adds 25: 38 + 25 = 63, 63 + 25 = 88.", "So the next number is 163 + 25 = 188.")]
    [InlineData(RiddleKind.Wheel, "x*2+1", new long[] { 13, 27, 10, 21, 4, 9, 6, 13, 8 }, 17, "Each inner number is the outer number × 2 + 1: 13 × 2 + 1 = 27, 10 × 2 + 1 = 21.", "So the missing inner number is 8 × 2 + 1 = 17.")]
    [InlineData(RiddleKind.Triangle, "(a+b)*c", new long[] { 8, 9, 3, 51, 12, 6, 3, 54, 5, 10, 5, 75, 3, 11, 12 }, 168, "The centre is (top + left) × right: (8 + 9) × 3 = 51, (12 + 6) × 3 = 54.", "So the last centre is (3 + 11) × 12 = 168.")]
    public void Pattern_steps_state_the_rule_show_it_at_work_and_apply_it(string kind, string rule, long[] numbers, long answer, string first, string last)
    {
        // The numbers come as one flat list without the asked one. A sequence forms a single
        // group, a wheel splits into pairs and a triangle into fours.
        int size = kind == RiddleKind.Sequence ? numbers.Length + 1 : kind == RiddleKind.Wheel ? 2 : 4;
        // The appended null completes the last group: the 15 triangle numbers become 16, which is
        // four groups ending in 3, 11, 12, null. A list of the wrong length would put the null in
        // the wrong place.
        var flat = numbers.Select(x => (long?)x).Append(null).ToList();
        var groups = kind == RiddleKind.Sequence ? [flat] : flat.Chunk(size).Select(g => g.ToList()).ToList();
        var riddle = new Riddle { Id = "p", Kind = kind, Pattern = new RiddlePattern { Rule = rule, Groups = groups }, Answer = answer };
        Assert.Null(RiddleProof.Check(riddle));
        // Compares the full list, so the steps must be these two sentences and no more.
        Assert.Equal([first, last], WorkedSolution.For(riddle).Text.ConvertAll(t => t.Replace('\u00A0', ' ')));
    }
}
