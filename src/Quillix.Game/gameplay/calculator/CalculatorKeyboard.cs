// Physical keys on the calculator: the pad's digits and editing keys, and the operators typed as + - * / (or x).
using Quillix.Engine;

namespace Quillix.GamePlay.Calculator;

public class CalculatorKeyboard : PadKeyboard
{
    protected override void PressTyped(string typed)
    {
        if (keysContainer is null || typed.Length == 0) return;
        foreach (var c in typed)
        {
            CALCEXPRESSIONINPUT? op = c switch
            {
                '+' => CALCEXPRESSIONINPUT.ADD,
                '-' or '\u2212' => CALCEXPRESSIONINPUT.SUBTRACT,
                '*' or 'x' or 'X' or '\u00D7' => CALCEXPRESSIONINPUT.MULTIPLY,
                '/' or '\u00F7' => CALCEXPRESSIONINPUT.DIVIDE,
                _ => null,
            };
            if (op is not { } value) continue;
            foreach (var b in keysContainer.GetComponentsInChildren<CalcExpressionButton>())
                if (b.Value == value) { b.Press(); break; }
        }
    }
}
