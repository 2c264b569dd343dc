// Stand-ins for the puzzle screen's controller and the scene flow, with only what the win panel and
// the puzzle dialogs call. Replaced at merge by the real MainController and CUtils.
using Quillix.Engine;
using Quillix.GamePlay;

namespace Quillix.Game;

/// <summary>Replaced at merge.</summary>
public partial class MainController : Behaviour
{
    public static MainController? instance;

    static MainController() => GameState.Register(static () => instance = null);

    /// <summary>The hint card the player asked to buy.</summary>
    public IPurchaseable? hintObj;

    public bool IsCompleted;
    public bool enteredAnswer;

    /// <summary>Puzzle loads asked for (a reload of the screen in place).</summary>
    public int loadCount;

    public int LivesLeft
    {
        get => Const.IS_Daily_PuzzlePress ? Prefs.Daily_Puzzle_Lives_Left : Prefs.Lives_Left;
        set
        {
            if (Const.IS_Daily_PuzzlePress) Prefs.Daily_Puzzle_Lives_Left = value;
            else Prefs.Lives_Left = value;
        }
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void LoadGameScene()
    {
        loadCount++;
        Const.Is_WinDialogOpen = false;
        IsCompleted = !Prefs.IsLastLevel();
        enteredAnswer = false;
    }

    public void OnBuyLivesSelected(int cost)
    {
        Sound.Click();
        if (CurrencyController.DebitBalance(cost)) UpdateLivesAdd();
    }

    public void UpdateLivesAdd() => LivesLeft += 1;

    public void OnSkip()
    {
        Sound.Click();
        if (IsCompleted) WinDialog.instance?.Skip();
        else DialogController.instance?.ShowDialog(DialogType.Skip, DialogShow.REPLACE_CURRENT);
    }

    public void OnSkipSelected(int cost)
    {
        if (Const.Is_WinDialogOpen) return;
        Sound.Click();
        if (!CurrencyController.DebitBalance(cost)) return;
        Const.Is_WinDialogOpen = true;
        Timer.Schedule(this, 2f, () => WinDialog.instance?.LoadWinDialog(false));
        Prefs.TotalSkip += 1;
    }

    public void OnSkipClose()
    {
        if (enteredAnswer && LivesLeft <= 0)
            DialogController.instance?.ShowDialog(DialogType.Revive, DialogShow.REPLACE_CURRENT);
    }

    public void OnReviveClose() =>
        CUtils.LoadScene(Const.IS_Daily_PuzzlePress ? CommonConst.HOME_SCENE_NO : CommonConst.WORLD_SCENE_NO, true);

    public void OnWinBtnShare() => Sound.Click();
}

/// <summary>Replaced at merge.</summary>
public static partial class CUtils
{
    public static void LoadScene(int sceneIndex, bool useScreenFader)
    {
        _ = useScreenFader;
        if (DialogController.IsDialogShowing()) return;
        SceneManager.LoadScene(sceneIndex);
    }
}
