// Builds the dialog controller's object with one template per kind that has a dialog.
using Quillix.Engine;

namespace Quillix.Game;

public static class PreGeneratedDialogs
{
    // Kinds whose dialogs exist; each later dialog adds its template here (or registers it at start).
    private static readonly Dictionary<DialogType, Prefab<Dialog>> BuiltIn = new()
    {
        [DialogType.Generic] = GenericDialogBuilder.Template,
    };

    private static readonly Dictionary<DialogType, Prefab<Dialog>> Templates = new(BuiltIn);

    static PreGeneratedDialogs() => GameState.Register(static () =>
    {
        Templates.Clear();
        foreach (var (kind, template) in BuiltIn) Templates[kind] = template;
    });

    /// <summary>Sets the template of a kind; a controller already made takes it too.</summary>
    public static void Register(DialogType type, Prefab<Dialog> template)
    {
        ArgumentNullException.ThrowIfNull(template);
        Templates[type] = template;
        if (EngineObject.FindObjectOfType<DialogController>() is { } controller) Fill(controller);
    }

    /// <summary>Registers a template built by <paramref name="build"/>, whose root carries the dialog.</summary>
    public static void Register(DialogType type, Func<GameObject> build) =>
        Register(type, new Prefab<Dialog>(type.ToString(), build));

    public static GameObject Build()
    {
        var go = new GameObject(DialogController.ObjectName);
        var controller = go.AddComponent<DialogController>();
        Fill(controller);
        return go;
    }

    private static void Fill(DialogController controller)
    {
        var size = 0;
        foreach (var kind in Enum.GetValues<DialogType>()) size = Math.Max(size, (int)kind + 1);
        var slots = new Prefab<Dialog>?[size];
        foreach (var (kind, template) in Templates) slots[(int)kind] = template;
        controller.baseDialogs = slots;
    }
}
