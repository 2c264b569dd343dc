// The label of the spin-wheel countdown.
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.Game;

public sealed class ClockText : Behaviour
{
    public static ClockText? instance;

    /// <summary>
    /// The spin wheel's lock step (store its action name, log, start the spin wait when no free spin is
    /// left); the spin wheel sets it when it is built.
    /// </summary>
    public static Action? SpinWheelLockStep;

    static ClockText() => GameState.Register(static () =>
    {
        instance = null;
        SpinWheelLockStep = null;
    });

    public Text? text2D;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Shows <paramref name="text"/> unless a coin count-up is pending, which wins once.</summary>
    public void UpdateText(string text)
    {
        if (!Exists(text2D)) return;
        if (!Const.doScrumble) text2D.text = text ?? "";
        Const.doScrumble = false;
    }

    /// <summary>Called by the spin wheel when it locks.</summary>
    public void ShowClockText()
    {
        if (SpinWheelLockStep is null)
        {
            Log.Warning("[ClockText] ShowClockText: the spin wheel is not built yet");
            return;
        }
        SpinWheelLockStep();
    }
}
