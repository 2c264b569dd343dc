// The sticker buttons of the home and level screens: the daily puzzle's progress, the seasonal
// challenge's nudge and the promoted app.
using Quillix.Engine;
using Quillix.Engine.Effects;
using Quillix.Engine.UI;

namespace Quillix.Game;

public partial class Stickers : Behaviour
{
    public static Stickers? instance;

    /// <summary>Today's daily-puzzle progress in percent (0 or 100).</summary>
    public static event Action<int>? OnPuzzlePerChange;

    public Button? btnPromoteApp;
    public Animator? animPromo;

    /// <summary>Store id of the promoted app behind the sticker; a value of the build.</summary>
    public string promotedAppStoreId = "";

    static Stickers() => GameState.Register(static () =>
    {
        instance = null;
        OnPuzzlePerChange = null;
    });

    protected override void Awake() => instance = this;

    protected override void OnEnable() => CUtils.ReloadGame += OnPuzzleComplete;

    protected override void OnDisable() => CUtils.ReloadGame -= OnPuzzleComplete;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void ShowStickerButtons()
    {
        OnPuzzleComplete();
        SeasonalMission();
    }

    public void HideStickersButtons()
    {
        if (EngineObject.Exists(animPromo)) animPromo.enabled = true;
        if (EngineObject.Exists(btnPromoteApp)) btnPromoteApp.gameObject.SetActive(false);
    }

    public void OnPuzzleComplete()
    {
        var percent = (int)MathF.Round(CUtils.GetTodaysPuzzleProgress() * 100f);
        var handlers = OnPuzzlePerChange;
        if (handlers is not null) SafeRaise.Raise(handlers, percent, nameof(OnPuzzlePerChange));
    }

    /// <summary>Offers the seasonal dialog once the running challenge's target is reached and not yet paid.</summary>
    public void SeasonalMission()
    {
        CUtils.GetSeasonalChallenge();
        var mission = Const.Season_Mission_Data;
        if (!Prefs.isSeasonableMissionActive || Prefs.isSeasonMissionAchive || mission is null) return;
        if (Prefs.seasonMissionCounter >= mission.target)
            DialogController.instance?.ShowDialog(DialogType.Seasonal, DialogShow.REPLACE_CURRENT);
    }

    public void PromteApp()
    {
        if (!EngineObject.Exists(btnPromoteApp)) return;
        if (!Prefs.isPromoteApp)
        {
            btnPromoteApp.gameObject.SetActive(false);
            return;
        }
        btnPromoteApp.gameObject.SetActive(true);
        btnPromoteApp.onClick.RemoveListener(OpenPromotedApp);
        btnPromoteApp.onClick.AddListener(OpenPromotedApp);
    }

    private void OpenPromotedApp() => CUtils.OpenStore(promotedAppStoreId);
}
