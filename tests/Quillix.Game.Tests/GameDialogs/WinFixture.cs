// A puzzle screen with only what the win panel and its dialogs need, on a small catalogue.
using Quillix.Engine;

namespace Quillix.Game.Tests.PuzzleDialogs;

/// <summary>
/// Each test gets a fresh puzzle screen: the base constructor resets the game first, then this one
/// swaps in the small catalogue and waits for the puzzle. Tests place the cursors with Frontier or
/// Active, call Complete, and let the time pass with Celebrate.
/// </summary>
public abstract class WinTest : GameTest
{
    protected readonly List<string> Logged = new();

    /// <summary>Category 0: two levels of three puzzles; category 1: one level of two.</summary>
    protected static GameRoot Catalogue() => new()
    {
        cat =
        [
            Cat("Trainee", 2, 3),
            Cat("Expert", 1, 2),
        ],
    };

    /// <summary>
    /// Level names join title and index, so Cat("Trainee", 2, 3) gives Trainee0 and Trainee1, each
    /// with puzzles 0, 1 and 2. Puzzle names restart at 0 in each level, so a name alone does not
    /// identify a puzzle.
    /// </summary>
    private static Category Cat(string title, int levels, int puzzles) => new()
    {
        ct = title,
        levels = Enumerable.Range(0, levels).Select(l => new Level
        {
            ln = title + l,
            puzzles = Enumerable.Range(0, puzzles).Select(p => new Puzzle { pn = p.ToString(System.Globalization.CultureInfo.InvariantCulture), ans = "7" }).ToArray(),
        }).ToArray(),
    };

    protected WinTest()
    {
        // Subscribed before the scene starts, so messages from the set-up itself are caught as
        // well.
        Log.Logged += e => Logged.Add(e.Message);
        GameData_Deserialize.GameData = Catalogue();
        GameDialogs.RegisterAll();
        SceneManager.Register(CommonConst.WORLD_SCENE_NO, "SelectWorld", () => new GameObject("Worlds"));
        SceneManager.Register(CommonConst.GAMEPLAY_SCENE_NO, "Main", Scenes.MainSceneBuilder.Build);
        Host.StartScene(CommonConst.GAMEPLAY_SCENE_NO);
        Host.RunUntil(() => MainController.instance is { puzzleSet: true }, what: "the puzzle set up");
        Host.RunFor(3.2); // past the opening toast and hearts
        // Whatever the set-up did to the count is wiped here, so a test counts from zero.
        Main.loadCount = 0;
    }

    protected static WinDialog Win => WinDialog.instance!;
    protected static MainController Main => MainController.instance!;
    protected static int Scene => SceneManager.GetActiveScene().buildIndex;

    /// <summary>
    /// Makes the active and the unlocked cursor equal, on a puzzle not yet completed. Frontier(0,
    /// 1, 2) is the last puzzle of category 0 in Catalogue: level 1 of 0 to 1, puzzle 2 of 0 to 2.
    /// </summary>
    protected static void Frontier(int category, int level, int word)
    {
        Active(category, level, word);
        Prefs.Unlocked_Category = category;
        Prefs.Unlocked_Level = level;
        Prefs.Unlocked_Word = word;
        Main.IsCompleted = false;
    }

    /// <summary>
    /// Moves the active cursor alone. With the unlocked one left further on, the player stands on
    /// an earlier puzzle.
    /// </summary>
    protected static void Active(int category, int level, int word)
    {
        Prefs.Active_Category = category;
        Prefs.Active_Level = level;
        Prefs.Active_Word = word;
    }

    protected static (int, int, int) ActiveCursor => (Prefs.Active_Category, Prefs.Active_Level, Prefs.Active_Word);
    protected static (int, int, int) UnlockedCursor => (Prefs.Unlocked_Category, Prefs.Unlocked_Level, Prefs.Unlocked_Word);

    /// <summary>What the puzzle screen does on a correct answer or a paid skip.</summary>
    protected static void Complete(bool solved)
    {
        // The flag goes up before the load, so code reached by LoadWinDialog already sees the
        // panel as open.
        Const.Is_WinDialogOpen = true;
        Win.LoadWinDialog(solved);
    }

    /// <summary>Past the whole celebration (4.5 s) and the next dialog's opening.</summary>
    protected void Celebrate() => Host.RunFor(5.5);

    /// <summary>
    /// A dialog that the controller still holds but that is closed or destroyed counts as none.
    /// </summary>
    protected static Dialog? Current => DialogController.current is { isClosed: false } d && EngineObject.Exists(d) ? d : null;

    /// <summary>
    /// The path starts at the transform of the dialog's anim, not at the dialog's root.
    /// </summary>
    protected void Click(Dialog dialog, string path) => Host.Click(dialog.anim!.transform.Find(path)!.gameObject);

    protected static int Balance => CurrencyController.GetBalance();
}
