// The persistent header: titles, the coin balance and the back button above every scene after boot.
// It notices each scene load and starts the arriving scene's work.
using System.Collections;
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

    static HeaderManager() => GameState.Register(static () => instance = null);

    /// <summary>The visible content; hidden on the boot scene.</summary>
    public GameObject? container;
    public Text? txtTitle;
    public Text? txtSubTitle;
    public Text? txtCoins;
    public Button? backButton;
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
    }

    // Until the app shell's back-key handler exists, Escape with no dialog current is the back button.
    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) && !DialogController.IsDialogShowing()) btnBack();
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
        if (scene != MainScene) Const.Is_GameLoaded = true;
        switch (scene)
        {
            case MainScene:
                ShowTitles(true, true);
                if (MainController.instance is { } main) main.LoadGameScene();
                break;
            case WorldScene:
                ShowTitles(false, false);
                break;
            case LevelScene:
                ShowTitles(true, false);
                break;
        }
        _arrival = null;
        yield break;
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

    // ---- back -------------------------------------------------------------------------------

    public void btnBack()
    {
        Sound.Click();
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
}
