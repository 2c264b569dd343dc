// The calculator panel: digit, operator, delete and clear keys on a 12-character expression buffer.
using Quillix.Engine;
using Quillix.GamePlay;

namespace Quillix.GamePlay.Calculator;

public class Calculator : Behaviour
{
    /// <summary>The longest expression; a key press that would go past it is ignored.</summary>
    public const int MAXVALUES = 12;

    public IInput<CALCEXPRESSIONINPUT>? calcInput;
    public IInput<FUNCTIONINPUT>? funcInput;
    public IInput<DIGITINPUT>? digitInput;
    public IInputHandler? inputHandler;
    public IOutput? calcExpressionOutput;
    public IOutput? calcResultOutput;

    public Transform? inputContainer;
    public Transform? resultContainer;
    public Transform? expressionContainer;

    /// <summary>The expression typed so far.</summary>
    public string Expression => inputHandler?.CurrentInput ?? "";

    // Set up once for the life of the screen: a new puzzle keeps what was typed.
    protected override void Start() => SetUp();

    public void SetUp()
    {
        if (inputHandler is not null) return;
        var handler = new InputHandler(MAXVALUES);
        inputHandler = handler;
        var calc = new CalculatorInput(handler);
        var func = new FunctionInput(handler);
        var digits = new DigitInput(handler);
        calcInput = calc;
        funcInput = func;
        digitInput = digits;

        if (inputContainer is not null)
        {
            foreach (var b in inputContainer.GetComponentsInChildren<DigitButton>(includeInactive: true)) b.OnClick = digits.OnInput;
            foreach (var b in inputContainer.GetComponentsInChildren<CalcExpressionButton>(includeInactive: true)) b.OnClick = calc.OnInput;
            foreach (var b in inputContainer.GetComponentsInChildren<FunctionButton>(includeInactive: true)) b.OnClick = func.OnInput;
        }

        var expressionLine = expressionContainer?.GetComponentInChildren<OutputObject>(includeInactive: true);
        var resultLine = resultContainer?.GetComponentInChildren<OutputObject>(includeInactive: true);
        if (expressionLine is null || resultLine is null)
            Log.Error("[Calculator] The panel has no expression or result line");
        if (expressionLine is not null)
        {
            var output = new CalculatorExpressionOutput(expressionLine);
            calcExpressionOutput = output;
            handler.ValueUpdate += output.Update;
        }
        if (resultLine is not null)
        {
            var output = new CalculatorResultOutput(resultLine);
            calcResultOutput = output;
            handler.ValueUpdate += output.Update;
        }
    }
}
