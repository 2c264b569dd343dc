/*
 * Maps operator keys to their characters and tests how an expression ends, which decides operator
 * replacement and result refresh.
 */
namespace Quillix.GamePlay.Calculator;

public enum CALCEXPRESSIONINPUT
{
    MULTIPLY = 0,
    DIVIDE = 1,
    ADD = 2,
    SUBTRACT = 3,
}

public static class CalcUtility
{
    public static readonly IReadOnlyDictionary<CALCEXPRESSIONINPUT, string> ExpressionMap = new Dictionary<CALCEXPRESSIONINPUT, string>
    {
        [CALCEXPRESSIONINPUT.ADD] = "+",
        [CALCEXPRESSIONINPUT.SUBTRACT] = "-",
        [CALCEXPRESSIONINPUT.MULTIPLY] = "*",
        [CALCEXPRESSIONINPUT.DIVIDE] = "/",
    };

    /// <summary>
    /// False for "5." too, so the result line then stays unchanged.
    /// </summary>
    public static bool IsLastValueDigit(string? input) => !string.IsNullOrEmpty(input) && char.IsAsciiDigit(input[^1]);

    public static bool IsLastValueExpression(string? input) => !string.IsNullOrEmpty(input) && IsValueExpression(input[^1]);

    /// <summary>
    /// Keep in step with ExpressionMap; Tokenize splits on these, even a leading '-'.
    /// </summary>
    public static bool IsValueExpression(char c) => c is '+' or '-' or '*' or '/';
}
