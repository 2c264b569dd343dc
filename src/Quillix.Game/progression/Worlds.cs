// A category card of the worlds scene: badge, title, level count and the toggle that opens its level list.
using System.Globalization;
using System.Numerics;
using Quillix.Engine;
using Quillix.Engine.Effects;
using Quillix.Engine.Tweening;
using Quillix.Engine.UI;

namespace Quillix.Game;

public partial class Worlds : Behaviour
{
    /// <summary>
    /// Shown for two seconds when a card without a level list is tapped.
    /// </summary>
    public const string LockedToast = "Clear Above Category";
    /// <summary>
    /// Length of both the opening and the closing tween, so a list takes as long to fold away as to
    /// unfold.
    /// </summary>
    public const float ToggleSeconds = 0.2f;

    public Image? BadgeBG, LockImage, unlockedBG, lockedBG, cActiveColor, cDisableColor, cSolvedColor;
    public Color tcCatName = Color.White, tcLevelName = Color.White, ActiveBadgeBGColor = Color.White, DisableBadgeBGColor = Color.White;
    public Image? Badge;
    public Image? isDone;
    public Text? WorldName, LevelName, WorldProgressText;
    /// <summary>
    /// The card's category number: it decides the state in MapRules.Category, selects the levels to
    /// create, and is the scroll position when the list's name is not a number.
    /// </summary>
    public int Index;
    /// <summary>
    /// Kept as text because it is only pasted into the level label, never calculated with here.
    /// </summary>
    public string TotalLevel = "0";
    public Toggle? WorldToggle;

    /// <summary>Played with the badge animation; the holder shaken is the badge background.</summary>
    public ParticleSystem? particle;

    /// <summary>This card's level list; null while locked.</summary>
    public GameObject? levelList;

    public MapState state { get; private set; }

    /// <summary>
    /// Rebuilds the whole card from the saved progress. A locked card is dressed and returns early
    /// with no list behind its toggle; the other two states share the list setup and then differ
    /// only in texts, colours and the done mark.
    /// </summary>
    public void LevelContainer()
    {
        var world = WorldController.instenceWorld;
        var uc = Prefs.Unlocked_Category;
        // Without a controller in the scene the category count comes from the game data, so the
        // state can still be worked out.
        var total = world?.totalWorld ?? GameData_Deserialize.Total_Categories();
        state = MapRules.Category(Index, uc, total);
        if (state == MapState.Locked)
        {
            Show(lockedBG, true);
            Show(unlockedBG, false);
            SetText(LevelName, "Level - 0 / " + TotalLevel, tcLevelName);
            Swatches(active: false, disable: true, solved: false);
            // The swatch images double as the palette: the colour set on the image is copied to
            // the badge and the title.
            if (BadgeBG is not null && cDisableColor is not null) BadgeBG.color = cDisableColor.color;
            if (WorldName is not null && cDisableColor is not null) WorldName.color = cDisableColor.color;
            SetText(WorldProgressText, "Play", null);
            if (WorldProgressText is not null) WorldProgressText.alignment = TextAnchor.MiddleLeft;
            Show(LockImage, true);
            Show(isDone, false);
            SetToggle(WorldToggle, null);
            return;
        }

        Show(unlockedBG, true);
        Show(lockedBG, false);
        if (WorldProgressText is not null) WorldProgressText.alignment = TextAnchor.MiddleCenter;
        Show(LockImage, false);
        if (WorldToggle is not null && world?.toggleGroup is { } group) WorldToggle.group = group;
        // The list has to exist before the next two steps, because the toggle keeps the object it
        // is given at binding and CreateLevel fills that object's transform.
        if (world is not null) levelList = world.AddLevelList(this);
        SetToggle(WorldToggle, levelList);
        if (world is not null && levelList is not null) world.CreateLevel(Index, levelList.transform);

        if (state == MapState.Done)
        {
            SetText(LevelName, "Level - " + TotalLevel + "/" + TotalLevel, tcLevelName);
            SetText(WorldProgressText, "Done", null);
            if (WorldName is not null && cSolvedColor is not null) WorldName.color = cSolvedColor.color;
            Swatches(active: false, disable: false, solved: true);
            if (BadgeBG is not null) BadgeBG.color = ActiveBadgeBGColor;
            Show(isDone, true);
        }
        else
        {
            // The saved level number goes in unchanged: with level 7 unlocked and TotalLevel "20"
            // the label reads "Level - 7/20", while a finished card repeats the total as "20/20".
            SetText(LevelName, "Level - " + Prefs.Unlocked_Level.ToString(CultureInfo.InvariantCulture) + "/" + TotalLevel, tcLevelName);
            SetText(WorldProgressText, "Play", null);
            if (WorldName is not null && cActiveColor is not null) WorldName.color = cActiveColor.color;
            Swatches(active: true, disable: false, solved: false);
            if (BadgeBG is not null) BadgeBG.color = DisableBadgeBGColor;
            Show(isDone, false);
        }
    }

    /// <summary>Binds the toggle to <paramref name="childObject"/>; with none, a tap only answers with the locked toast.</summary>
    public void SetToggle(Toggle? toggle, GameObject? childObject)
    {
        if (toggle is null) return;
        // Clears earlier bindings first, so running LevelContainer again does not make one tap
        // open and close the list twice.
        toggle.onValueChanged.RemoveAllListeners();
        // The new value passed by the event is ignored; the handler reads the toggle itself.
        toggle.onValueChanged.AddListener(_ => OnValueChangeToggle(childObject));
    }

    public void OnValueChangeToggle(GameObject? isActiveObject)
    {
        Sound.Click();
        // The list was captured when the toggle was bound, so it is checked again at the moment of
        // the tap.
        if (!Exists(isActiveObject))
        {
            Toast.ShowMessage(LockedToast, 2f);
            return;
        }
        var t = isActiveObject.transform;
        // Stops a tween still running on the list. Otherwise a list reopened 0.1 s into its 0.2 s
        // closing would be switched off when the old closing tween completed.
        Tweens.Kill(t);
        // The toggle says which way: a list still shrinking is visible, yet a tap then means "open".
        var open = WorldToggle is { } toggle ? toggle.isOn : !isActiveObject.activeSelf;
        if (open) ShowLevels(isActiveObject);
        else HideLevels(isActiveObject);
    }

    public void ShowLevels(GameObject categoryObj)
    {
        var t = categoryObj.transform;
        // Folded to zero width before it is activated, so the list is not seen at full size before
        // it unfolds.
        t.localScale = new Vector3(0, 1, 1);
        categoryObj.SetActive(true);
        t.TweenScale(Vector3.One, ToggleSeconds).SetEase(Ease.OutQuad);
        var world = WorldController.instenceWorld;
        if (world is null || world.totalWorld <= 0) return;
        // The list is named after its category.
        var position = int.TryParse(categoryObj.name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) ? p : Index;
        // A list named "3" scrolls to card 3; a name that does not parse falls back to Index.
        world.ScrollToCard(position, 1f, 0.2f);
    }

    /// <summary>
    /// The list stays active until the tween ends, which is why activeSelf alone cannot tell a
    /// closing list from an open one.
    /// </summary>
    public void HideLevels(GameObject categoryObj)
    {
        var t = categoryObj.transform;
        t.TweenScale(new Vector3(0, 1, 1), ToggleSeconds).SetEase(Ease.InQuad).OnComplete(() =>
        {
            // This runs 0.2 s after the tap, and the list may have been destroyed meanwhile. The
            // scale is put back to one after hiding, so the list has its full size if it is next
            // activated without ShowLevels.
            if (!Exists(categoryObj)) return;
            categoryObj.SetActive(false);
            categoryObj.transform.localScale = Vector3.One;
        });
    }

    /// <summary>
    /// LevelContainer passes exactly one true in each state, so a single swatch is visible at a
    /// time.
    /// </summary>
    private void Swatches(bool active, bool disable, bool solved)
    {
        Show(cActiveColor, active);
        Show(cDisableColor, disable);
        Show(cSolvedColor, solved);
    }

    private static void Show(Component? c, bool on)
    {
        if (Exists(c)) c.gameObject.SetActive(on);
    }

    /// <summary>
    /// A null colour leaves the text's present colour alone.
    /// </summary>
    private static void SetText(Text? t, string text, Color? color)
    {
        if (t is null) return;
        t.text = text;
        if (color is { } c) t.color = c;
    }
}
