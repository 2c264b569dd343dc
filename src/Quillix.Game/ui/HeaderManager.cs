// The persistent header: titles, the coin balance, the back, menu and spin buttons, the mission badge
// and the cloud processing panel above every scene after boot. It notices each scene load and starts
// the arriving scene's work.
using System.Collections;
using System.Globalization;
using Quillix.Engine;
using Quillix.Engine.Effects;
using Quillix.Engine.UI;

namespace Quillix.Game;

public partial class HeaderManager : Behaviour
{
    public const string StartScene = "Start";
    public const string HomeScene = "Home";
    public const string WorldScene = "SelectWorld";
    public const string LevelScene = "SelectLevel";
    public const string MainScene = "Main";

    public static HeaderManager? instance;

    /// <summary>How long the home set-up waits, once, for a catalogue not parsed yet.</summary>
    public const float HomeCatalogueWaitSeconds = 1f;

    public const string FacebookRewardHeading = "Facebook Login Reward";
    public const string IsFbTag = "isfb";

    static HeaderManager() => GameState.Register(static () =>
    {
        instance = null;
        onSceneArrival = null;
    });

    /// <summary>
    /// Raised with the scene's name once the header has done its part of an arrival: the maps build their
    /// lists on it.
    /// </summary>
    public static event Action<string>? onSceneArrival;

    /// <summary>The visible content; hidden on the boot scene.</summary>
    public GameObject? container;
    public Text? txtTitle;
    public Text? txtSubTitle;
    public Text? txtCoins;
    public Button? backButton;
    public Button? menuButton;
    public Button? spinButton;
    /// <summary>The coin-balance button (the landing spot of the coin flight sits on it).</summary>
    public Button? shopButton;
    /// <summary>The count of missions waiting to be claimed; its badge hides at zero.</summary>
    public Text? txtMission;
    public GameObject? missionBadge;
    /// <summary>The cloud processing panel and its one text.</summary>
    public GameObject? firebase_processing;
    public Text? txtProcessing;
    public Transform? coinPosition;
    public ParticleSystem? PS;
    public string CurrentScene = "";

    private Coroutine? _arrival;

    protected override void Awake()
    {
        if (Exists(instance) && !ReferenceEquals(instance, this) && !instance.IsDestroyPending)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
        backButton?.onClick.AddListener(btnBack);
        menuButton?.onClick.AddListener(btnMenu);
        spinButton?.onClick.AddListener(BtnSpinWheel);
        missionBadge?.GetComponent<Button>()?.onClick.AddListener(BtnMissions);
        MissionActions.onMissionUpdateUI += OnMissionUpdateUI;
        OnMissionUpdateUI(Const.missionActiveCount);
        if (firebase_processing is not null) firebase_processing.SetActive(false);
    }

    protected override void OnEnable()
    {
        SceneManager.sceneLoaded += OnSceneLoaded;
        AttachBalanceDisplay();
    }

    protected override void OnDisable()
    {
        SceneManager.sceneLoaded -= OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        KvInternet.OnInternetReachability -= InternetStatusChanged;
        MissionActions.onMissionUpdateUI -= OnMissionUpdateUI;
    }

    // ---- scene arrival ----------------------------------------------------------------------

    private void OnSceneLoaded(Scene scene)
    {
        CurrentScene = scene.name;
        if (scene.name == StartScene) return;
        if (_arrival is not null) StopCoroutine(_arrival);
        _arrival = StartCoroutine(SceneArrival(scene.name));
    }

    private IEnumerator SceneArrival(string scene)
    {
        if (container is not null && !container.activeSelf) container.SetActive(true);
        // The home screen carries its own title; on the other scenes the stickers belong to the home screen.
        if (scene == HomeScene) ShowTitles(false, false);
        else if (EngineObject.Exists(Stickers.instance)) Stickers.instance.HideStickersButtons();
        // The banner is hidden here once the ad manager exists.
        if (scene != MainScene) Const.Is_GameLoaded = true;
        switch (scene)
        {
            case MainScene:
                ShowTitles(true, true);
                if (MainController.instance is { } main) main.LoadGameScene();
                break;
            case WorldScene:
                ShowTitles(false, false);
                // The worlds list builds itself on its first frame (the controller starts it when no one has).
                break;
            case LevelScene:
                ShowTitles(true, false);
                // Likewise the level's puzzle buttons.
                break;
            case HomeScene:
                // One wait, not a loop: a catalogue that is still not ready still gets a home screen.
                if (!GameData_Deserialize.IsParsed) yield return new WaitForSeconds(HomeCatalogueWaitSeconds);
                if (EngineObject.Exists(FirstSceneController.instance)) FirstSceneController.instance.LoadHomeScene();
                yield return WaitForEndOfFrame.Instance;
                _ = MissionActions.instance;
                break;
        }
        _arrival = null;
        SafeRaise.Raise(onSceneArrival, scene, nameof(onSceneArrival));
    }

    public void SetTitles(string title, string subtitle)
    {
        if (txtTitle is not null) txtTitle.text = title ?? "";
        if (txtSubTitle is not null) txtSubTitle.text = subtitle ?? "";
    }

    private void ShowTitles(bool title, bool subtitle)
    {
        txtTitle?.gameObject.SetActive(title);
        txtSubTitle?.gameObject.SetActive(subtitle);
    }

    // ---- buttons ----------------------------------------------------------------------------

    /// <summary>The back button and the back key: close the side menu, else go one screen back (quit from home).</summary>
    public void btnBack()
    {
        Sound.Click();
        if (GameServices.SideMenu.isActive)
        {
            GameServices.SideMenu.Hide();
            return;
        }
        if (Const.Is_WinDialogOpen || DialogController.IsDialogShowing() || !Exists(BaseController.instance)) return;
        switch (BaseController.instance.sceneNo)
        {
            case CommonConst.GAMEPLAY_SCENE_NO:
                CUtils.LoadScene(Const.IS_Daily_PuzzlePress ? CommonConst.HOME_SCENE_NO : CommonConst.LEVEL_SCENE_NO, true);
                break;
            case CommonConst.LEVEL_SCENE_NO:
                CUtils.LoadScene(CommonConst.WORLD_SCENE_NO, true);
                break;
            case CommonConst.WORLD_SCENE_NO:
                CUtils.LoadScene(CommonConst.HOME_SCENE_NO, true);
                break;
            case CommonConst.HOME_SCENE_NO:
                DialogController.instance?.ShowDialog(DialogType.Quit, DialogShow.DONT_SHOW_IF_OTHERS_SHOWING);
                break;
        }
    }

    /// <summary>Slides the side menu in.</summary>
    public void btnMenu()
    {
        Sound.Click();
        GameServices.SideMenu.Show();
    }

    public void BtnSpinWheel()
    {
        if (!Const.Is_GameLoaded || (Const.Is_WinDialogOpen && !Const.IS_Daily_PuzzlePress)) return;
        Sound.Click();
        DialogController.instance?.ShowDialog(DialogType.WheelOfFortune, DialogShow.DONT_SHOW_IF_OTHERS_SHOWING);
    }

    /// <summary>To the world map, except from the home screen, the world map itself and the daily puzzle.</summary>
    public void JumpToCategoty()
    {
        if (Const.IS_Daily_PuzzlePress || CurrentScene == WorldScene || CurrentScene == HomeScene) return;
        Sound.Click();
        CUtils.LoadScene(CommonConst.WORLD_SCENE_NO, true);
    }

    // ---- mission badge ----------------------------------------------------------------------

    /// <summary>The mission badge: opens the missions dialog.</summary>
    public void BtnMissions()
    {
        Sound.Click();
        DialogController.instance?.ShowDialog(DialogType.Mission, DialogShow.DONT_SHOW_IF_OTHERS_SHOWING);
    }

    public void OnMissionUpdateUI(int count)
    {
        if (txtMission is not null) txtMission.text = string.Format(CultureInfo.InvariantCulture, "{0}", count);
        if (missionBadge is not null) missionBadge.SetActive(count > 0);
    }

    // ---- cloud processing panel -------------------------------------------------------------

    public void FirebaseInitStart(string msg)
    {
        Const.IS_Firebase_Processing_Open = true;
        if (txtProcessing is not null) txtProcessing.text = msg ?? "";
        if (firebase_processing is not null) firebase_processing.SetActive(true);
        KvInternet.OnInternetReachability -= InternetStatusChanged;
        KvInternet.OnInternetReachability += InternetStatusChanged;
    }

    public void InternetStatusChanged(bool newStatus)
    {
        if (!newStatus) FirebaseInitEnd();
    }

    public void FirebaseInitEnd()
    {
        KvInternet.OnInternetReachability -= InternetStatusChanged;
        if (firebase_processing is not null) firebase_processing.SetActive(false);
        Const.IS_Firebase_Processing_Open = false;
        if (Const.GameSession < 3) Const.GameSession = 0;
    }

    // ---- after a cloud restore --------------------------------------------------------------

    /// <summary>Pays the sign-in reward once (through the doubling dialog), then tags the player as signed in.</summary>
    public void RestoreComplete()
    {
        if (!Prefs.rewardClaimed_FacebookLogin)
        {
            CUtils.Show2XDialog(Const.FbCoins, FacebookRewardHeading);
            Prefs.rewardClaimed_FacebookLogin = true;
        }
        var first = (Prefs.User_Name ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
        if (first.Length > 0) MyOneSignal.SyncTags(Const.FBNameTag, first);
        MyOneSignal.SyncTags(IsFbTag, true);
    }
}
