// The boot controller of the "Start" scene: shows the splash, brings up the long-lived services, starts
// the content manager (which applies the configuration) and, once the catalogue is parsed, leaves for
// the home scene. Nothing here waits on the network: the content check runs later in the background.
using System.Collections;
using JsonUtil;
using Quillix.Engine;
using Quillix.Engine.UI;
using Quillix.Game.Scenes;

namespace Quillix.Game;

public sealed partial class HomeController : Behaviour
{
    public const string ParsingLog = "GameData_Deserialize Json Parsing... ";
    public const string ContentManagerName = "JsonManager";

    public static HomeController? instance;

    static HomeController() => GameState.Register(static () =>
    {
        instance = null;
        BootSteps = null;
    });

    /// <summary>Each boot step's name as it happens, for whoever watches the boot (tests, the start-up log).</summary>
    public static event Action<string>? BootSteps;

    /// <summary>The splash image; enabled by the start-up routine.</summary>
    public Image? BG;

    /// <summary>The loading label; the boot leaves its text alone.</summary>
    public Text? Loadingtext;

    /// <summary>
    /// The scene the boot leaves for: home, unless the executable asked to go straight to a puzzle.
    /// </summary>
    public int nextScene = CommonConst.HOME_SCENE_NO;

    /// <summary>
    /// Whether the change to the home screen goes behind the cover. Off by default: the splash is already
    /// a cover, and a fade in and out would hold the home screen back by 0.6 s at every start. Any other
    /// next scene (the puzzle screen) always goes behind it, which stays until its puzzle is set up.
    /// </summary>
    public bool useScreenFader;

    private bool _contentStarted;
    private bool _leaving;

    protected override void Awake()
    {
        instance = this;
        // The log stays on: on the desktop it is the one place a player's problem can be read back.
    }

    protected override void Start() => StartCoroutine(StartUp());

    protected override void OnDestroy()
    {
        GameData_Deserialize.ParseComplete -= StartGame;
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private IEnumerator StartUp()
    {
        // The boot switches the engine's logger off: messages are still raised (the desktop keeps
        // them in its log file) but no longer printed.
        Log.Enabled = false;
        // The end of the first frame: the splash, built enabled, has been drawn before the heavy work starts.
        yield return WaitForEndOfFrame.Instance;
        if (BG is not null && !BG.enabled)
        {
            // Only a splash left off by its builder costs the extra frames of showing it first.
            BG.enabled = true;
            yield return new WaitUntil(() => !Exists(BG) || BG.enabled);
            yield return WaitForEndOfFrame.Instance;
        }
        CopyScriptCollection();
        ActiveJsonManager();
    }

    /// <summary>The long-lived services every later scene expects; each is made once and survives scene changes.</summary>
    public static void CopyScriptCollection()
    {
        PreferenceSaver.Ensure();
        // Rewards decided before the last run ended abruptly are paid now, once.
        if (RewardLedger.PayAll() > 0) Log.Info("Paid the rewards owed from the last run");
        SaveProblemBannerBuilder.Ensure();
        if (Sound.Live is null) DontDestroyOnLoad(Sound.Create(null).gameObject);
        _ = ScreenFader.Live;
        _ = SceneDelegates.Live;
        _ = UserInput.instance; // the back key handler takes over from the dialog manager
        _ = DialogController.instance;
        _ = RemoteSettingController.instance; // applies the stored switches now, refreshes in the background
        if (GameServices.PuzzleOffers is NullPuzzleScreenOffers) GameServices.PuzzleOffers = new PuzzleScreenOffers();
        _ = DayAction.Instance; // the game day: a new one resets the daily state
        Step("services");
    }

    /// <summary>Starts the content manager, once per run; it reports back through <see cref="CompleteJsonDownload"/>.</summary>
    public void ActiveJsonManager()
    {
        if (!Prefs.showThemeAvailableDialog) Const.IsThisUpdateVersion = true;
        if (EngineObject.Exists(JsonManager.instance) && !JsonManager.instance.IsDestroyPending)
        {
            // Entered again in the same run: the manager has long started, so go on at once.
            CompleteJsonDownload(JsonManager.instance.currentJsonLoadType);
            return;
        }
        new GameObject(ContentManagerName).AddComponent<JsonManager>();
        Step("content manager");
    }

    /// <summary>The content manager has started; the boot goes on with the content in force.</summary>
    public void CompleteJsonDownload(JsonManager.JsonLoadType loadType)
    {
        _ = loadType;
        if (_contentStarted) return;
        _contentStarted = true;
        Step("configuration");
        CopyDoNotDestroyOnLoad();
        GameData_Deserialize.ParseComplete += StartGame;
        _ = GameData_Deserialize.instance;
        Log.Info(ParsingLog);
        Step("catalogue");
        // Entered again after the catalogue was announced: the event will not come a second time.
        if (GameData_Deserialize.IsParsed) StartGame();
    }

    /// <summary>The game-wide objects that must exist before the first real scene.</summary>
    private static void CopyDoNotDestroyOnLoad() => HeaderBuilder.Ensure();

    /// <summary>Leaves the boot scene for the home scene (or the scene the executable asked for).</summary>
    public void StartGame()
    {
        GameData_Deserialize.ParseComplete -= StartGame;
        if (_leaving) return;
        _leaving = true;
        Const.IS_Daily_PuzzlePress = false;
        Step("home");
        CUtils.LoadScene(nextScene, useScreenFader || nextScene != CommonConst.HOME_SCENE_NO);
    }

    /// <summary>
    /// Sets the active cursor to the unlocked one; once every category is finished, to category and level
    /// 0 with the active puzzle left as it was.
    /// </summary>
    public static void SetGameValue()
    {
        Const.IS_Daily_PuzzlePress = false;
        if (Prefs.Unlocked_Category < GameData_Deserialize.Total_Categories())
        {
            Prefs.Active_Category = Prefs.Unlocked_Category;
            Prefs.Active_Level = Prefs.Unlocked_Level;
            Prefs.Active_Word = Prefs.Unlocked_Word;
        }
        else
        {
            Prefs.Active_Category = 0;
            Prefs.Active_Level = 0;
        }
    }

    private static void Step(string name) => SafeRaise.Raise(BootSteps, name, nameof(BootSteps));
}
