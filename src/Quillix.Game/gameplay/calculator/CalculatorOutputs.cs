// The calculator's two lines: the expression as typed, and its left-to-right result.
using Quillix.GamePlay;

namespace Quillix.GamePlay.Calculator;

public class CalculatorExpressionOutput : IOutput
{
    public readonly IOutputObject expressionObj;

    public CalculatorExpressionOutput(IOutputObject expressionObj)
    {
        ArgumentNullException.ThrowIfNull(expressionObj);
        this.expressionObj = expressionObj;
    }

    public void Update(string value) => expressionObj.Set(value ?? "");
}

public class CalculatorResultOutput : IOutput
{
    /// <summary>What the result line shows with nothing typed.</summary>
    public const string EmptyText = "Calculator";

    public const string InvalidText = ArithmeticEvaluator.Invalid;

    public readonly IOutputObject resultObj;

    public CalculatorResultOutput(IOutputObject resultObj)
    {
        ArgumentNullException.ThrowIfNull(resultObj);
        this.resultObj = resultObj;
        // The evaluator's first use is paid here, not on the first key press.
        _ = Calculate("1+2");
    }

    /// <summary>Ending in an operator the line keeps its last result, so "5+" still shows 5.</summary>
    public void Update(string value)
    {
        if (string.IsNullOrEmpty(value)) resultObj.Set(EmptyText);
        else if (CalcUtility.IsLastValueDigit(value)) resultObj.Set(LinearCalculate(value));
    }

    /// <summary>One operation at most; "INVALID" when it cannot be evaluated.</summary>
    public string Calculate(string input)
    {
        try { return ArithmeticEvaluator.Evaluate(input); }
        catch (Exception) { return InvalidText; }
    }

    /// <summary>Each operation in typing order, no precedence: "2+3*4" is 20.</summary>
    public string LinearCalculate(string value)
    {
        try { return ArithmeticEvaluator.LinearCalculate(value ?? ""); }
        catch (Exception) { return InvalidText; }
    }
}
