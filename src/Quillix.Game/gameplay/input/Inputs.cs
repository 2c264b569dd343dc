// Adapters that turn presses into edits of a buffer; the answer pad and the calculator share them.
using System.Globalization;

namespace Quillix.GamePlay;

public interface IInput<in T>
{
    void OnInput(T input);
}

public abstract class Input<T> : IInput<T>
{
    protected readonly IInputHandler handler;

    protected Input(IInputHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        this.handler = handler;
    }

    public IInputHandler Handler => handler;

    public abstract void OnInput(T input);
}

public class DigitInput : Input<DIGITINPUT>
{
    public DigitInput(IInputHandler handler) : base(handler) { }

    public override void OnInput(DIGITINPUT input)
    {
        var digit = (int)input;
        if (digit is < 0 or > 9) return; // a value cast from outside the enumeration types nothing
        handler.CurrentInput += digit.ToString(CultureInfo.InvariantCulture);
    }
}

public class FunctionInput : Input<FUNCTIONINPUT>
{
    public FunctionInput(IInputHandler handler) : base(handler) { }

    public override void OnInput(FUNCTIONINPUT input)
    {
        var text = handler.CurrentInput ?? "";
        text = input switch
        {
            FUNCTIONINPUT.REMOVELAST => text.Length > 0 ? text[..^1] : text,
            FUNCTIONINPUT.CLEAR => "",
            _ => text,
        };
        // Written back even when unchanged, so listeners always hear about the press.
        handler.CurrentInput = text;
    }
}
