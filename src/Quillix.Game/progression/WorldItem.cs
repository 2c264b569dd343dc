// A level row inside an open category card: its progress, its play icon, and the way to the levels scene.
using System.Globalization;
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.Game;

public partial class WorldItem : Behaviour
{
    public const float CurrentPulse = 1.2f;

    public Text? itemName, processText;
    public Image? lockLine, unlockLine, lockLevel, unlockLevel, playLock, playUnlock, playComplete, hLine;
    public GameObject? play, line, button;
    public int numLevels, world, subWorld;
    public GameObject? parentGO;

    public MapState state { get; private set; }

    public void SetParentTransform(GameObject? parent) => parentGO = parent;

    /// <summary>
    /// Works out which level the row stands for from its place in the scene, so it must already sit
    /// under its list, in its final order. CreateLevel also hides the three play icons first,
    /// because this method only turns one on.
    /// </summary>
    public void Set()
    {
        var list = parentGO ?? transform.parent?.gameObject;
        // WorldController names each list after its card's index, so a list called "3" gives
        // category 3. A name that is not a number keeps the world set earlier.
        world = list is not null && int.TryParse(list.name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var w) ? w : world;
        // The position among the siblings is the level's index, so any other child placed before
        // the rows would shift them. The first row is 0 and reads "Level 1".
        subWorld = transform.GetSiblingIndex();
        numLevels = GameData_Deserialize.Total_Words(world, subWorld);
        if (itemName is not null) itemName.text = "Level " + Num(subWorld + 1);
        Show(lockLine, false);
        Show(unlockLine, false);

        var btn = button?.GetComponent<Button>();
        state = MapRules.Level(world, subWorld);
        switch (state)
        {
            case MapState.Locked:
                if (btn is not null) btn.interactable = false;
                Show(playLock, true);
                SetProgress("0/" + Num(numLevels));
                Show(lockLevel, true);
                Show(unlockLevel, false);
                Show(lockLine, true);
                break;
            case MapState.Current:
                Show(playUnlock, true);
                // Only the current level has partial progress: 3 unlocked out of 10 reads "3/10".
                // Locked rows show 0 and finished rows the full count.
                SetProgress(Num(Prefs.Unlocked_Word) + "/" + Num(numLevels));
                Show(unlockLevel, true);
                Show(lockLevel, false);
                Show(lockLine, true);
                TweenManager.ButtonActiveEffect(play?.transform, CurrentPulse);
                break;
            // Takes every state other than Locked and Current, so a state added to MapState would
            // be drawn as finished until it gets its own case.
            default:
                Show(playComplete, true);
                SetProgress(Num(numLevels) + "/" + Num(numLevels));
                Show(unlockLevel, true);
                Show(lockLevel, false);
                Show(unlockLine, true);
                break;
        }
        if (btn is not null)
        {
            btn.onClick.RemoveAllListeners();
            btn.onClick.AddListener(OnButtonClick);
        }
    }

    /// <summary>
    /// Stores the choice before loading the scene, because SelectLevelController reads the
    /// category, level and title from Prefs when it builds.
    /// </summary>
    public void OnButtonClick()
    {
        Prefs.Active_Category = world;
        Prefs.Active_Level = subWorld;
        Prefs.currentSubWorldName = itemName?.text ?? "Level " + Num(subWorld + 1);
        CUtils.LoadScene(CommonConst.LEVEL_SCENE_NO, true);
        Sound.Click();
    }

    private void SetProgress(string text)
    {
        if (processText is not null) processText.text = text;
    }

    private static void Show(Component? c, bool on)
    {
        // Covers images left unassigned as well as destroyed ones, so a row lacking some of them
        // still builds.
        if (Exists(c)) c.gameObject.SetActive(on);
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
