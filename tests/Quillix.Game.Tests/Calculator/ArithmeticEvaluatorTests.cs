using Quillix.GamePlay.Calculator;

namespace Quillix.Game.Tests.Calculator;

public sealed class ArithmeticEvaluatorTests
{
    [Theory]
    [InlineData("2+3*4", "20")]      // no precedence: typing order
    [InlineData("12-20", "-8")]
    [InlineData("-5*2", "-10")]      // a leading minus makes the first number negative
    [InlineData("7/2", "3.5")]
    [InlineData("6/3", "2")]
    [InlineData("7/2*2", "7")]
    [InlineData("5", "5")]
    [InlineData("+5", "5")]
    [InlineData("*5", "INVALID")]    // a leading multiplication cannot be evaluated
    [InlineData("/5", "INVALID")]
    [InlineData("*5+1", "INVALID")]  // once INVALID, every later step stays INVALID
    [InlineData("1/0", "INVALID")]   // division by zero
    [InlineData("5/0+1", "INVALID")]
    [InlineData("999999999999*99", "98999999999901")] // whole results stay whole beyond 32 bits
    [InlineData("9999999999*9999999999", "INVALID")]  // beyond the 64-bit range
    [InlineData("1/3", "0.3333333333")]
    [InlineData("10/4*3", "7.5")]    // decimals use a point, whatever the culture
    [InlineData("0-7/2", "-3.5")]
    public void Expressions_are_evaluated_left_to_right(string typed, string shown) =>
        Assert.Equal(shown, ArithmeticEvaluator.LinearCalculate(typed));

    [Theory]
    [InlineData("1+2", true, "3")]
    [InlineData("3.5*2", true, "7")]
    [InlineData("-8-3", true, "-11")]
    [InlineData("INVALID+2", false, "INVALID")]
    [InlineData("", false, "INVALID")]
    [InlineData("5+", false, "INVALID")]
    [InlineData("1..2", false, "INVALID")]
    public void The_evaluator_meets_its_contract(string input, bool ok, string result)
    {
        Assert.Equal(ok, ArithmeticEvaluator.TryEvaluate(input, out var r));
        Assert.Equal(result, r);
    }

    [Fact]
    public void The_character_after_an_operator_always_starts_the_next_number()
    {
        Assert.Equal(["", "-", "5", "*", "2"], ArithmeticEvaluator.Tokenize("-5*2"));
        Assert.Equal(["12", "-", "20"], ArithmeticEvaluator.Tokenize("12-20"));
        Assert.True(CalcUtility.IsLastValueExpression("5+"));
        Assert.False(CalcUtility.IsLastValueDigit(""));
        Assert.True(CalcUtility.IsLastValueDigit("5+3"));
    }
}
