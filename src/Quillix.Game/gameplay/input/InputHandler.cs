// The answer buffer: a text with a length limit that tells its listeners about every accepted write.
using Quillix.Engine;

namespace Quillix.GamePlay;

public enum DIGITINPUT
{
    ZERO = 0, ONE = 1, TWO = 2, THREE = 3, FOUR = 4, FIVE = 5, SIX = 6, SEVEN = 7, EIGHT = 8, NINE = 9,
}

public enum FUNCTIONINPUT
{
    REMOVELAST = 0,
    CLEAR = 1,
}

public interface IInputHandler
{
    string CurrentInput { get; set; }

    /// <summary>A new listener is called at once with the current text, so it starts in step.</summary>
    event Action<string> ValueUpdate;
}

public class InputHandler : IInputHandler
{
    public readonly int maxCharCount;
    public string currentInput = "";
    public readonly List<Action<string>> valueUpdate = new();

    public InputHandler(int maxCharCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxCharCount);
        this.maxCharCount = maxCharCount;
    }

    public string CurrentInput
    {
        get => currentInput;
        set
        {
            // Too long is refused without a signal: the boxes keep showing what was accepted.
            if (value is null || value.Length > maxCharCount) return;
            currentInput = value;
            foreach (var listener in valueUpdate.ToArray()) Call(listener, value);
        }
    }

    public event Action<string> ValueUpdate
    {
        add
        {
            ArgumentNullException.ThrowIfNull(value);
            valueUpdate.Add(value);
            Call(value, currentInput);
        }
        remove => valueUpdate.Remove(value);
    }

    private static void Call(Action<string> listener, string value)
    {
        try { listener(value); }
        catch (Exception e) { Log.Exception(e, "Input listener failed"); }
    }
}
