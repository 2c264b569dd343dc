// The home screen's controller: the play button to the first unsolved puzzle, the leaderboard and invite
// buttons, the champion stamp, the daily puzzle's sticker and the entry dialogs that open on arrival.
using System.Collections;
using System.Globalization;
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.Game;

public sealed partial class FirstSceneController : BaseController
{
    /// <summary>How long after arriving at home the entry dialogs start.</summary>
    public const float EntryDelaySeconds = 2f;

    public new static FirstSceneController? instance;

    static FirstSceneController() => GameState.Register(static () => instance = null);

    public Button? PlayButton;
    public Button? LBButton;
    public Button? InviteButton;
    /// <summary>The champion stamp.</summary>
    public Button? Stamp;
    /// <summary>The daily puzzle's sticker; shown once its catalogue is parsed.</summary>
    public Button? DailyPuzzleButton;
    /// <summary>The world and position lines of the progress card.</summary>
    public Text? txtWorld;
    public Text? txtProgress;
    public Image? progressFill;

    private Coroutine? _entry;

    protected override void Awake()
    {
        sceneNo = CommonConst.HOME_SCENE_NO;
        base.Awake();
        instance = this;
    }

    protected override void OnEnable()
    {
        if (Stamp is not null)
        {
            Stamp.onClick.RemoveAllListeners();
            var champion = Prefs.AreYouChampion;
            if (champion) Stamp.onClick.AddListener(OnStamp);
            Stamp.gameObject.SetActive(champion);
        }
        InviteButton?.gameObject.SetActive(true);
        LBButton?.gameObject.SetActive(true);
        PlayButton?.onClick.AddListener(btnPlay);
        LBButton?.onClick.AddListener(btnLeaderboard);
        InviteButton?.onClick.AddListener(btnInviteFriends);
        DailyPuzzleButton?.onClick.AddListener(btnDailyPuzzle);
    }

    protected override void Start()
    {
        isShowBanner = false;
        base.Start();
    }

    protected override void OnDisable()
    {
        PlayButton?.onClick.RemoveListener(btnPlay);
        LBButton?.onClick.RemoveListener(btnLeaderboard);
        InviteButton?.onClick.RemoveListener(btnInviteFriends);
        DailyPuzzleButton?.onClick.RemoveListener(btnDailyPuzzle);
        Stamp?.onClick.RemoveAllListeners();
        Puzzle_Deserialize.parseComplete -= ShowStickers;
        if (_entry is not null) StopCoroutine(_entry);
        _entry = null;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private static void OnStamp()
    {
        Sound.Click();
        DialogController.instance?.ShowDialog(DialogType.Champion, DialogShow.DONT_SHOW_IF_OTHERS_SHOWING);
    }

    /// <summary>The header calls this once the home scene has arrived.</summary>
    public void LoadHomeScene()
    {
        Puzzle_Deserialize.parseComplete -= ShowStickers;
        Puzzle_Deserialize.parseComplete += ShowStickers;
        ShowProgress();
        PlayButton?.gameObject.SetActive(true);
        if (_entry is not null) StopCoroutine(_entry);
        _entry = StartCoroutine(DelayedEntry());
        if (Puzzle_Deserialize.IsParse) ShowStickers();
        else _ = Puzzle_Deserialize.instance; // parsed in the background; the sticker shows when it is ready
        // The store-services controller and the day-change service are made here once they exist.
    }

    private void ShowStickers()
    {
        if (!Exists(this)) return;
        DailyPuzzleButton?.gameObject.SetActive(true);
        if (Exists(Stickers.instance)) Stickers.instance.ShowStickerButtons();
    }

    /// <summary>The world name and the next puzzle's place in it, from the unlocked cursor.</summary>
    public void ShowProgress()
    {
        var categories = GameData_Deserialize.Total_Categories();
        var finished = categories > 0 && Prefs.Unlocked_Category >= categories;
        var c = Math.Clamp(Prefs.Unlocked_Category, 0, Math.Max(0, categories - 1));
        if (txtWorld is not null) txtWorld.text = GameData_Deserialize.Get_UnlockedCategory_Name();
        var levels = GameData_Deserialize.Total_Levels(c);
        var level = finished ? levels : Math.Clamp(Prefs.Unlocked_Level, 0, Math.Max(0, levels - 1));
        if (txtProgress is not null)
        {
            txtProgress.text = finished
                ? AllSolvedText
                : string.Format(CultureInfo.InvariantCulture, ProgressFormat, c + 1, level + 1, Prefs.Unlocked_Word + 1);
        }
        if (progressFill is not null) progressFill.fillAmount = levels == 0 ? 0f : (float)level / levels;
    }

    public const string ProgressFormat = "World {0}  |  Level {1}  |  Puzzle {2}";
    public const string AllSolvedText = "Every world solved!";

    private IEnumerator DelayedEntry()
    {
        yield return new WaitForSeconds(EntryDelaySeconds);
        Runner().Load_1stDialogs();
        _entry = null;
    }

    /// <summary>Clears the daily flag and goes to the first unsolved puzzle; with everything solved, to the world map.</summary>
    public void btnPlay()
    {
        Const.IS_Daily_PuzzlePress = false;
        if (Prefs.Unlocked_Category == GameData_Deserialize.Total_Categories())
        {
            Prefs.Active_Category = 0;
            Prefs.Active_Level = 0;
            CUtils.LoadScene(CommonConst.WORLD_SCENE_NO, true);
            return;
        }
        Prefs.Active_Category = Prefs.Unlocked_Category;
        Prefs.Active_Level = Prefs.Unlocked_Level;
        Prefs.Active_Word = Prefs.Unlocked_Word;
        CUtils.LoadScene(CommonConst.GAMEPLAY_SCENE_NO, true);
    }

    public void btnLeaderboard() => CUtils.CheckAndShowLeaderboard();

    public void btnInviteFriends() => CUtils.CheckAndShowInviteFriends();

    /// <summary>The daily puzzle's sticker: opens the daily puzzle's dialog.</summary>
    public void btnDailyPuzzle()
    {
        Sound.Click();
        // An empty or unreadable daily catalogue has nothing to open.
        if (!DailyPuzzleController.HasPuzzle)
        {
            Toast.ShowMessage(DailyPuzzleController.NoPuzzleText, 2f);
            return;
        }
        DialogController.instance?.ShowDialog(DialogType.DailyPuzzle, DialogShow.DONT_SHOW_IF_OTHERS_SHOWING);
    }
}
