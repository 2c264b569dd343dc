// The side menu's layout: a dark veil over the screen and a panel at the left with the profile, the
// progress lines and one row per item (hidden rows close up), parked off screen until shown.
using System.Numerics;
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.Game.Scenes;

/// <summary>
/// Builds the side menu under a parent, closed, and returns its HamburgerMenu with the references
/// it needs. Build makes the veil and then the panel, fills in the profile lines, and walks Items,
/// calling Row for each entry and storing certain rows and their extra widgets on the menu.
/// RightText and Left create text lines with a fixed place and a cap on text scaling. Nothing here
/// moves the panel or answers a tap: HamburgerMenu gets the hidden and shown positions, and each
/// row's MenuButton gets its item type.
/// </summary>
public static class SideMenuBuilder
{
    public const float PanelWidth = 780f;
    public const float RowHeight = 100f;
    /// <summary>
    /// On a 1080-wide screen this is -540 + 390 = -150, which puts the panel's left edge exactly on
    /// the screen's left edge and its right edge at 240.
    /// </summary>
    public const float ShownX = -Palette.ScreenWidth / 2 + PanelWidth / 2;
    /// <summary>
    /// With the same numbers this is -150 - 780 - 60 = -990. The panel's right edge is then at
    /// -600, 60 units beyond the screen edge.
    /// </summary>
    public const float HiddenX = ShownX - PanelWidth - 60;
    /// <summary>Above the header.</summary>
    public const int SortingOrder = HeaderBuilder.SortingOrder + 1;

    /// <summary>
    /// The order here is the order on screen, since the rows go into a vertical layout. The icon is
    /// a name under "Sprites/Icons/". An entry whose row the menu must reach later also needs a
    /// case in Build's switch; Home, Category, RateUS and Settings have none and work through their
    /// MenuButton alone.
    /// </summary>
    public static readonly (MenuItemType Type, string Label, string Icon)[] Items =
    [
        (MenuItemType.Home, "Home", "home"),
        (MenuItemType.Category, "Worlds", "play"),
        (MenuItemType.DailyPuzzle, "Daily puzzle", "daily"),
        (MenuItemType.Mission, "Missions", "missions"),
        (MenuItemType.FreeCoins, "Free coins", "coin_plus"),
        (MenuItemType.DailyReward, "Daily reward", "gift"),
        (MenuItemType.SeasonalChallange, "Weekend challenge", "trophy"),
        (MenuItemType.CustomLeaderboard, "Leaderboard", "leaderboard"),
        (MenuItemType.InviteFriends, "Invite friends", "user"),
        (MenuItemType.FacebookLogin, "Sign in", "user"),
        (MenuItemType.RateUS, "Rate us", "star"),
        (MenuItemType.Settings, "Settings", "settings"),
        (MenuItemType.Themes, "Themes", "star"),
    ];

    public static HamburgerMenu Build(Transform parent)
    {
        var root = new GameObject("SideMenu", parent);
        root.transform.StretchToParent();
        var canvas = root.AddComponent<Canvas>();
        // The menu sits inside a parent, so its canvas must override the inherited sorting for its
        // own order, one above the header, to count.
        canvas.overrideSorting = true;
        canvas.sortingOrder = SortingOrder;
        var menu = root.AddComponent<HamburgerMenu>();

        var veil = UiKit.NewImage(root.transform, "BlackBG", Color.Black.WithAlpha(0));
        veil.transform.StretchToParent();
        var close = veil.gameObject.AddComponent<Button>();
        // A tap on the veil should not tint or scale a sheet that covers the whole screen.
        close.transition = Transition.None;
        close.targetGraphic = veil;
        // The veil is transparent but would still catch touches, so it stays inactive while the
        // menu is closed. It is created before the panel, which therefore draws above it.
        veil.gameObject.SetActive(false);
        menu.blackBG = veil;

        var panel = UiKit.NewImage(root.transform, "Menu", Palette.DialogPanel);
        UiKit.Place(panel.transform, HiddenX, 0, PanelWidth, Palette.ScreenHeight);
        menu.Menu = panel.gameObject;
        var p = panel.transform;

        // Profile: picture, name, levels and world.
        var picture = GameDialogs.Sprite(p, "Profile", "Sprites/ProfileDefault", 170);
        UiKit.Place(picture.transform, -PanelWidth / 2 + 130, 800, 170, 170);
        menu.defaultProfilePicture = picture;
        menu._name = Left(p, "Name", HamburgerMenu.GuestName, 56, 855, bold: true);
        menu.txtLevel = Left(p, "Level", "Level 0", 40, 777, bold: false);
        menu.txtLevel.color = Palette.AmberLight;
        menu.txtCategory = Left(p, "Category", "", 40, 711, bold: false);
        menu.txtCategory.color = Palette.TextMuted;
        var rule = UiKit.NewImage(p, "Rule", Palette.Outline);
        rule.raycastTarget = false;
        UiKit.Place(rule.transform, 0, 660, PanelWidth - 80, 3);

        var list = new GameObject("Items", p);
        // The list spans y 640 down to -760, between the rule at 660 and the promo banner, whose
        // top is at -780. Thirteen rows of 100 with twelve gaps of 6 take 1372 of its 1400 units,
        // so another row would not fit at this size.
        UiKit.Place(list.transform, 0, -60, PanelWidth - 60, 1400);
        var layout = list.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 6;
        layout.childControlWidth = true;
        // The layout sets the width but leaves heights to the rows, which lets RowFitsText make
        // one taller.
        layout.childControlHeight = false;
        layout.childAlignment = TextAnchor.UpperCenter;

        foreach (var (type, label, icon) in Items)
        {
            var row = Row(list.transform, type, label, "Sprites/Icons/" + icon);
            switch (type)
            {
                case MenuItemType.DailyPuzzle:
                    menu.PuzzlePlayNow = row;
                    menu.txtPuzzleProgress = RightText(row.transform, "Progress", HamburgerMenu.PlayNow);
                    // The label stops before the progress; at a large text size it wraps and the row grows.
                    var rowLabel = row.transform.Find("Label")!.GetComponent<Text>()!;
                    // Row's default label runs from x -240 to 320. This keeps the left edge but
                    // ends it at 70, 10 short of the progress text, which starts at 80.
                    UiKit.Place(rowLabel.transform, -85, 0, 310, RowHeight);
                    RowFitsText.Attach(row, rowLabel, RowHeight, sizeLabel: true).padding = 0;
                    break;
                case MenuItemType.Mission:
                    var badge = UiKit.NewImage(row.transform, "MissionBadge", Palette.Coral, ImageShape.Ellipse);
                    badge.raycastTarget = false;
                    UiKit.Place(badge.transform, PanelWidth / 2 - 110, 0, 64, 64);
                    var count = UiKit.Label(badge.transform, "Count", "0", 36, bold: true);
                    count.transform.StretchToParent();
                    menu.MissionImage = badge;
                    menu.MissionCount = count;
                    break;
                case MenuItemType.FreeCoins: menu.freeCoinsAndroid = row; break;
                case MenuItemType.DailyReward: menu.DailyBonusGift = row; break;
                case MenuItemType.SeasonalChallange:
                    menu.SeasonalChallange = row;
                    var track = UiKit.NewImage(row.transform, "Track", Palette.PanelSunken, ImageShape.RoundedRectangle);
                    track.cornerRadius = 12;
                    track.raycastTarget = false;
                    UiKit.Place(track.transform, PanelWidth / 2 - 170, 0, 200, 24);
                    var fill = UiKit.NewImage(track.transform, "Fill", Palette.Green, ImageShape.RoundedRectangle);
                    fill.cornerRadius = 12;
                    fill.raycastTarget = false;
                    // A filled image shows only the share given by fillAmount, from 0 to 1, so the
                    // bar is empty until the menu sets a value.
                    fill.type = ImageType.Filled;
                    fill.fillMethod = FillMethod.Horizontal;
                    fill.fillAmount = 0;
                    fill.transform.StretchToParent();
                    menu.ProgressImage = fill;
                    break;
                case MenuItemType.CustomLeaderboard: menu.LeaderBoard = row; break;
                case MenuItemType.InviteFriends: menu.invite = row; break;
                case MenuItemType.FacebookLogin: menu.fbLogin = row; break;
                case MenuItemType.Themes: menu.btntheme = row; break;
            }
        }

        var promo = UiKit.NewImage(p, "PromoBanner", Palette.PanelRaised, ImageShape.RoundedRectangle);
        promo.cornerRadius = 30;
        UiKit.Place(promo.transform, 0, -Palette.ScreenHeight / 2 + 110, PanelWidth - 60, 140);
        var promoIcon = GameDialogs.Sprite(promo.transform, "Icon", ShellConfig.App3.IconPath, 100);
        UiKit.Place(promoIcon.transform, -(PanelWidth - 60) / 2 + 80, 0, 100, 100);
        var promoText = Left(promo.transform, "Title", ShellConfig.App3.Title, 44, 0, bold: true);
        // Left has just placed this text for the profile column, so it is placed again to suit the
        // banner: x -200 to 320, clear of the icon, which ends at -230. The alignment and scale
        // cap from Left stay.
        UiKit.Place(promoText.transform, 60, 0, PanelWidth - 260, 100);
        var promoButton = promo.gameObject.AddComponent<Button>();
        promoButton.targetGraphic = promo;
        promoButton.transition = Transition.ColorTintAndScale;
        menu.PromoBanner = promo.gameObject;
        menu.promoButton = promoButton;
        promo.gameObject.SetActive(false);

        // This must match the position the panel was given above, or the menu would jump when it
        // is first moved. Both positions have y 0, so the slide is purely horizontal.
        menu.DefaultPos = new Vector2(HiddenX, 0);
        menu.ShownPos = new Vector2(ShownX, 0);
        return menu;
    }

    private static GameObject Row(Transform list, MenuItemType type, string label, string icon)
    {
        var bg = UiKit.NewImage(list, type.ToString(), Palette.Panel, ImageShape.RoundedRectangle);
        bg.cornerRadius = 26;
        bg.transform.sizeDelta = new Vector2(PanelWidth - 60, RowHeight);
        var glyph = GameDialogs.Sprite(bg.transform, "Icon", icon, 64);
        UiKit.Place(glyph.transform, -(PanelWidth - 60) / 2 + 60, 0, 64, 64);
        // Build finds this text by the name "Label" to narrow it on the daily puzzle row, so
        // renaming it here breaks that lookup.
        var text = UiKit.Label(bg.transform, "Label", label, 46, bold: true);
        text.alignment = TextAnchor.MiddleLeft;
        UiKit.Place(text.transform, 40, 0, PanelWidth - 220, RowHeight);
        var button = bg.gameObject.AddComponent<Button>();
        button.targetGraphic = bg;
        button.transition = Transition.ColorTintAndScale;
        var item = bg.gameObject.AddComponent<MenuButton>();
        item.button = button;
        item.menuItemType = type;
        return bg.gameObject;
    }

    private static Text RightText(Transform row, string name, string text)
    {
        var t = UiKit.Label(row, name, text, 38, bold: true);
        t.color = Palette.AmberLight;
        t.alignment = TextAnchor.MiddleRight;
        t.textScaleLimit = 1.15f; // beside the row's own label
        UiKit.Place(t.transform, PanelWidth / 2 - 190, 0, 240, RowHeight);
        return t;
    }

    private const float ProfileTextScale = 1.25f;

    /// <summary>
    /// Makes a left-aligned line from x -120 to 340, right of the profile picture, which ends at
    /// -175. The box height allows for the largest permitted text scale plus a quarter for line
    /// height: size 56 gives 56 × 1.25 × 1.25 = 87.5. At that height the three profile lines still
    /// do not overlap.
    /// </summary>
    private static Text Left(Transform parent, string name, string text, float size, float y, bool bold)
    {
        var t = UiKit.Label(parent, name, text, size, bold);
        t.alignment = TextAnchor.MiddleLeft;
        // The profile's three lines share the room beside the picture at any text size.
        t.textScaleLimit = ProfileTextScale;
        UiKit.Place(t.transform, 110, y, PanelWidth - 320, size * ProfileTextScale * 1.25f);
        return t;
    }
}
