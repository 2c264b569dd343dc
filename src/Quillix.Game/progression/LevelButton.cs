// A puzzle button of the levels scene: done, current (pulsing) or locked, read from the unlocked cursor.
using System.Globalization;
using System.Numerics;
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.Game;

public partial class LevelButton : Behaviour
{
    public const string LockedToastPrefix = "Clear Puzzle - ";
    public const float CurrentPulse = 1.1f;

    /// <summary>
    /// Each button overwrites this as it wakes, so it holds the last one awakened, not the current
    /// puzzle's button.
    /// </summary>
    public static LevelButton? instance;

    static LevelButton() => GameState.Register(static () => instance = null);

    public Text? levelText;
    public Image? lLocked, lUnlocked, lCompleted, imgLevel;
    public Button? button;
    public int world, subWorld, level;
    public int unlockedWorld, unlockedSubWorld, unlockedLevel;

    public MapState state { get; private set; }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // Only the button still referenced clears the field; destroying an earlier one leaves the
        // later reference intact.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Start()
    {
        world = Prefs.Active_Category;
        subWorld = Prefs.Active_Level;
        // The order of siblings in the scene is the puzzle order, counted from 0: the third child
        // is level 2 and is labelled "3".
        level = transform.GetSiblingIndex();
        if (levelText is not null) levelText.text = (level + 1).ToString(CultureInfo.InvariantCulture);
        // Load works from these copies of the cursor, so they must be set before it runs and
        // refreshed if the cursor moves.
        unlockedWorld = Prefs.Unlocked_Category;
        unlockedSubWorld = Prefs.Unlocked_Level;
        unlockedLevel = Prefs.Unlocked_Word;
        if (imgLevel is not null) imgLevel.raycastTarget = true;
        Load();
    }

    public void Load()
    {
        transform.localScale = Vector3.One;
        // With the cursor at puzzle 4 of this same level, button 3 is Done, 4 Current and 5
        // Locked. In any other level, all its buttons share that level's state.
        state = MapRules.Puzzle(world, subWorld, level, unlockedWorld, unlockedSubWorld, unlockedLevel);
        Show(lCompleted, state == MapState.Done);
        Show(lUnlocked, state == MapState.Current);
        Show(lLocked, state == MapState.Locked);
        if (levelText is not null) levelText.color = state == MapState.Locked ? KORVANE.THEMES.Palette.TextMuted : KORVANE.THEMES.Palette.Text;
        if (button is null) return;
        // Cleared first so that repeated loads neither stack handlers nor leave the locked toast
        // on an unlocked button.
        button.onClick.RemoveAllListeners();
        if (state == MapState.Locked)
        {
            button.onClick.AddListener(ToastMSG);
            return;
        }
        button.onClick.AddListener(OnButtonClick);
        if (state == MapState.Current) TweenManager.ButtonActiveEffect(transform, CurrentPulse);
    }

    public void OnButtonClick()
    {
        Sound.Click();
        // Only the active selection changes; the unlocked cursor stays put, so replaying a
        // finished puzzle does not move it here.
        Prefs.Active_Category = world;
        Prefs.Active_Level = subWorld;
        Prefs.Active_Word = level;
        CUtils.LoadScene(CommonConst.GAMEPLAY_SCENE_NO, true);
    }

    public void ToastMSG()
    {
        Sound.Click();
        Toast.ShowMessage(LockedToastPrefix + (unlockedLevel + 1).ToString(CultureInfo.InvariantCulture), 2f);
    }

    private static void Show(Component? c, bool on)
    {
        if (Exists(c)) c.gameObject.SetActive(on);
    }
}
