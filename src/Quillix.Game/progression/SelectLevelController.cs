// The levels scene: one button per puzzle of the active level.
using System.Collections;
using System.Numerics;
using Quillix.Engine;
using Quillix.Engine.Tweening;
using Quillix.Engine.UI;

namespace Quillix.Game;

public partial class SelectLevelController : BaseController
{
    /// <summary>Up to this active position the list starts at the top, past it at the bottom.</summary>
    public const int TopUntil = 20;

    /// <summary>
    /// Hides the base controller's instance, so code that needs the levels scene must go through
    /// this class's name.
    /// </summary>
    public static new SelectLevelController? instance;

    static SelectLevelController() => GameState.Register(static () => instance = null);

    public Transform? scrollContent;
    public ScrollRect? scrollRect;
    public Image? forOtherLevelBG;
    public Sprite? otherLevelBackground;
    public int numLevels;
    public Text? txtLevelName;
    public Prefab<LevelButton>? levelButton;

    public readonly List<LevelButton> buttons = new();

    public bool isBuilt { get; private set; }

    /// <summary>
    /// Set while Build is under way. Together with isBuilt it lets the header and Start both ask
    /// for the build while only the first request counts.
    /// </summary>
    private Coroutine? _building;
    private Tween? _scroll;

    protected override void Awake()
    {
        base.Awake();
        instance = this;
    }

    // The header starts the build when the scene has loaded; the scene starts itself if it has not.
    protected override void Start()
    {
        base.Start();
        if (_building is null && !isBuilt) LoadLevelScene();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The scroll has a delay and runs for a second, so it can outlive a scene that is left
        // quickly.
        _scroll?.Kill();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void LoadLevelScene()
    {
        if (_building is not null || isBuilt) return;
        _building = StartCoroutine(Build());
    }

    private IEnumerator Build()
    {
        if (GameData_Deserialize.GameData is null)
        {
            // Read only for its side effect: touching the property gets the catalogue's loader
            // going, and the wait below ends once the data is there.
            _ = GameData_Deserialize.instance;
            yield return new WaitUntil(static () => GameData_Deserialize.GameData is not null);
        }
        // A newer, shorter catalogue may leave stored cursors past its end.
        CUtils.ClampUnlockedCursor();
        // Both cursors are corrected before the titles and the puzzle count are looked up, since
        // those lookups use the active category and level.
        CUtils.ClampActiveCursor();

        Prefs.currentWorldName = GameData_Deserialize.Get_Category_Name(Prefs.Active_Category);
        HeaderManager.instance?.SetTitles(Prefs.currentWorldName, Prefs.currentSubWorldName);
        if (txtLevelName is not null) txtLevelName.text = Prefs.currentSubWorldName;

        numLevels = GameData_Deserialize.Total_Words(Prefs.Active_Category, Prefs.Active_Level);
        if (forOtherLevelBG is not null && otherLevelBackground is not null) forOtherLevelBG.sprite = otherLevelBackground;
        CreateLevelButtons();
        _building = null;
        // Set last, so it also means the buttons exist. It keeps later calls out on its own,
        // whatever _building holds by then.
        isBuilt = true;
    }

    /// <summary>
    /// Adds to the buttons without clearing them, so a second call would double the list; Build
    /// calls it once. Without a prefab or container no button is made, and without a scroll rect
    /// the buttons are made but not scrolled to.
    /// </summary>
    public void CreateLevelButtons()
    {
        if (levelButton is null || scrollContent is null) return;
        for (var i = 0; i < numLevels; i++) buttons.Add(levelButton.Instantiate(scrollContent));
        if (scrollRect is null) return;
        var rect = scrollRect;
        // Position 1 is the top and 0 the bottom: an active puzzle of 20 still starts at the top,
        // 21 goes to the bottom.
        var target = Prefs.Active_Word <= TopUntil ? 1f : 0f;
        _scroll?.Kill();
        _scroll = Tweens.To(() => rect.verticalNormalizedPosition, v =>
        {
            // The list may be destroyed while the tween runs, so each step checks it before
            // writing.
            if (Exists(rect)) rect.verticalNormalizedPosition = v;
        }, target, 1f).SetDelay(0.2f).SetTarget(rect);
    }
}
