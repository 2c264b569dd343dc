// The operator keys and their adapter: an operator replaces a trailing one instead of adding a second.
using Quillix.GamePlay;

namespace Quillix.GamePlay.Calculator;

public class CalculatorInput : Input<CALCEXPRESSIONINPUT>
{
    public CalculatorInput(IInputHandler handler) : base(handler) { }

    public override void OnInput(CALCEXPRESSIONINPUT input)
    {
        if (!CalcUtility.ExpressionMap.TryGetValue(input, out var op)) return; // a value from outside the enumeration
        var text = handler.CurrentInput ?? "";
        if (CalcUtility.IsLastValueExpression(text)) text = text[..^1];
        handler.CurrentInput = text + op;
    }
}

/// <summary>An operator key; its label is set by the panel's builder.</summary>
public class CalcExpressionButton : InputButton<CALCEXPRESSIONINPUT>
{
}
