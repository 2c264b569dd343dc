// The calculator panel through its keys: left-to-right results, operator replacement, the length limit, clear.
using Quillix.Engine;
using Quillix.Engine.Hosting;
using Quillix.Engine.UI;
using Quillix.Game.Scenes;
using Quillix.GamePlay.Calculator;

namespace Quillix.Game.Tests.Calculator;

public sealed class CalculatorPanelTests : GameTest
{
    private const string Root = "Canvas/Calculator";

    public CalculatorPanelTests()
    {
        Construction.Build(() =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            return CalculatorBuilder.Build(canvas.transform, shown: true);
        });
        Host.Step();
    }

    private static string Expression => HeadlessHost.TextOf(Root + "/Display/ExpressionContainer/Expression");

    private static string Result => HeadlessHost.TextOf(Root + "/Display/ResultContainer/Result");

    // Digits, the four operators, C for clear and < for delete.
    private void Tap(string keys)
    {
        foreach (var k in keys)
        {
            var key = k switch
            {
                '+' => "OpADD",
                '-' => "OpSUBTRACT",
                '*' => "OpMULTIPLY",
                '/' => "OpDIVIDE",
                'C' => "Clear",
                '<' => "RemoveLast",
                _ => "Digit" + k,
            };
            Host.Click($"{Root}/Keys/{key}/Face");
        }
    }

    [Fact]
    public void A_fresh_panel_shows_an_empty_expression_and_the_word_Calculator()
    {
        Assert.Equal("", Expression);
        Assert.Equal(CalculatorResultOutput.EmptyText, Result);
    }

    [Theory]
    [InlineData("2+3*4", "2+3*4", "20")]
    [InlineData("5+", "5+", "5")]      // the result line keeps the last result
    [InlineData("5+-", "5-", "5")]     // an operator replaces a trailing one
    [InlineData("*5", "*5", "INVALID")]
    [InlineData("9/0", "9/0", "INVALID")]
    [InlineData("7/2", "7/2", "3.5")]
    [InlineData("1234567890123", "123456789012", "123456789012")] // a 13th character is ignored
    [InlineData("123456789012+", "123456789012", "123456789012")]
    [InlineData("12345678901+-", "12345678901-", "12345678901")] // replacing stays within the limit
    [InlineData("12+3<", "12+", "15")]    // deleting back to an operator keeps the result shown
    [InlineData("12+3C", "", "Calculator")]
    public void Keys_build_the_expression_and_the_result_reads_left_to_right(string keys, string expression, string result)
    {
        Tap(keys);
        Assert.Equal(expression, Expression);
        Assert.Equal(result, Result);
    }

    [Fact]
    public void The_expression_outlives_a_new_set_up_and_only_clear_empties_it()
    {
        Tap("4*3");
        var calculator = HeadlessHost.FindComponent<global::Quillix.GamePlay.Calculator.Calculator>()!;
        calculator.SetUp();
        Tap("0");
        Assert.Equal("4*30", Expression);
        Assert.Equal("120", Result);
    }
}
