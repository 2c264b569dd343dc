// Hooks the UI into the engine's frame: the event system as an input processor, layout and scroll
// views as a late system, and the UI's own state in the engine reset.
namespace Quillix.Engine.UI;

public static class UISystem
{
    private static readonly Action LateStepAction = LateStep;
    private static readonly Action ResetAction = ResetState;

    /// <summary>Safe to call any number of times; canvases and graphics call it as they wake.</summary>
    public static void EnsureInstalled()
    {
        Input.AddProcessor(EventSystem.current);
        Input.AddProcessor(KeyboardNavigator.Instance);
        GameEngine.RegisterLateSystem(LateStepAction);
        GameEngine.RegisterReset(ResetAction);
    }

    private static void LateStep()
    {
        UILayout.Run();
        ScrollRect.StepAll();
    }

    private static void ResetState()
    {
        EventSystem.current.Reset();
        UILayout.Reset();
        ScrollRect.ResetAll();
        UITraversal.Reset();
        UIDrawList.Reset();
        KeyboardFocus.Reset();
        TextScale.Reset();
        // The engine reset cleared the input processors; the UI stays wired for the next test or scene.
        Input.AddProcessor(EventSystem.current);
        Input.AddProcessor(KeyboardNavigator.Instance);
    }
}
