// The real puzzle screen on the headless host, entered at a chosen cursor, and the steps tests are written in.
using Quillix.Engine;
using Quillix.Engine.Hosting;
using Quillix.Engine.UI;
using Quillix.Game.Scenes;
using Quillix.GamePlay;

namespace Quillix.Game.Tests.PuzzleScreen;

public abstract class PuzzleScreenTest : GameTest
{
    /// <summary>Past the opening toast, the hearts and their sound.</summary>
    protected const double IntroSeconds = 3.2;

    /// <summary>A wrong answer's toast, the hearts update and the tint.</summary>
    protected const double AnswerSeconds = 3.1;

    protected readonly List<string> Toasts = new();
    protected readonly List<DialogType> Requested = new();
    protected readonly List<bool> WinPanel = new();

    protected PuzzleScreenTest()
    {
        Toast.MessageRequested += Toasts.Add;
        GameDialogs.RegisterAll();
        DialogController.onDialogsOpened += () => Requested.Add(DialogController.current!.dialogType);
        WinDialog.winDialogOpen += open => WinPanel.Add(open);
        SceneManager.Register(CommonConst.WORLD_SCENE_NO, "SelectWorld", static () => new GameObject("World"));
        SceneManager.Register(CommonConst.GAMEPLAY_SCENE_NO, "Main", MainSceneBuilder.Build);
    }

    protected static MainController Main => MainController.instance!;

    /// <summary>Enters the puzzle screen at the active cursor; the unlocked one is the same unless given.</summary>
    protected void Enter((int C, int L, int P) active, (int C, int L, int P)? unlocked = null, bool intro = true)
    {
        (Prefs.Active_Category, Prefs.Active_Level, Prefs.Active_Word) = active;
        (Prefs.Unlocked_Category, Prefs.Unlocked_Level, Prefs.Unlocked_Word) = unlocked ?? active;
        GameEngine.LoadFirstScene(CommonConst.GAMEPLAY_SCENE_NO);
        Host.RunUntil(() => MainController.instance is { puzzleSet: true }, what: "the puzzle set up");
        if (intro) Host.RunFor(IntroSeconds);
    }

    protected static Puzzle CataloguePuzzle((int C, int L, int P) at) => GameData_Deserialize.Get_Word_Data(at.C, at.L, at.P)!;

    /// <summary>Types on the physical keys and presses Enter.</summary>
    protected void Answer(string digits)
    {
        foreach (var c in digits) Host.PressKey(KeyCode.Alpha0 + (c - '0'), c);
        Host.PressKey(KeyCode.Return);
    }

    protected static string Typed() =>
        string.Concat(HeadlessHost.Get("Boxes").GetComponentsInChildren<OutputObject>().Select(b => b.GetComponentInChildren<Text>()!.text));

    protected static int ShownBoxes() => HeadlessHost.Get("Boxes").GetComponentsInChildren<OutputObject>().Count;

    protected static List<HintObject> Cards() => HeadlessHost.Get("Hints").GetComponentsInChildren<HintObject>();

    protected static int LiveHearts() =>
        HeadlessHost.Get("Lives").GetComponentsInChildren<LiveObject>().Count(h => h.isSet && h.isEnabled);

    protected static DialogType? CurrentDialog => DialogController.IsDialogShowing() ? DialogController.current!.dialogType : null;

    /// <summary>Presses a button of the dialog on top, found by its path under the dialog's panel.</summary>
    protected void Press(string path)
    {
        var dialog = DialogController.current!;
        Host.Click(dialog.anim!.transform.Find(path)!.gameObject);
    }
}
