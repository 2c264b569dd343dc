// The worlds scene ("SelectWorld"): a scrolling column of category cards under the header, each
// opening onto its level rows, with the templates its controller builds them from.
using System.Numerics;
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.Effects;
using Quillix.Engine.UI;

namespace Quillix.Game.Scenes;

/// <summary>
/// Builds the world selection scene in code: Build lays out the canvas, the scroll list, the
/// confetti and a hidden badge image, then hands them to a WorldController. Card, LevelList and Row
/// are not placed in the scene by Build; they go to the controller as prefab builders and fill the
/// public fields of the component on their root. Build must therefore create the scroll content
/// before it wires the controller. Positions inside cards and rows are offsets from their middle,
/// worked out from the shared size constants. MapScroll supplies the masked viewport and its
/// top-anchored content.
/// </summary>
public static class WorldSceneBuilder
{
    public const float CardHeight = 220f;
    public const float RowHeight = 132f;
    public const float ListSpacing = 24f;
    /// <summary>
    /// Gap between rows inside one level list. Row also adds it to the length of its connecting
    /// line, so the spacing and the line change together.
    /// </summary>
    public const float RowSpacing = 14f;
    /// <summary>
    /// Left padding of a level list. Row subtracts it from its own width and draws the path inside
    /// the strip it leaves free.
    /// </summary>
    public const float RowIndent = 72f;

    /// <summary>
    /// Card and row offsets are computed from this width, while the real width comes from the
    /// layout group and the viewport. It has to match the inset in MapScroll.Build, which also
    /// takes one margin off both sides; otherwise badges and pills drift from the card's edges.
    /// </summary>
    private const float ContentWidth = Palette.ScreenWidth - 2 * Palette.Margin;
    private const float BadgeSize = 176f;
    private const float PillWidth = 210f;
    private const float PillHeight = 96f;

    /// <summary>
    /// Read from the palette at each access, but Card and Row copy the colour into their images
    /// when they run, so a template already built keeps the colour it got.
    /// </summary>
    public static Color DisableColor => Palette.Disabled;
    public static Color LockedRow => Palette.LockedRow;

    /// <summary>
    /// Starts with ScreenCanvas, which ensures the header, sound and preference services and
    /// returns the parent for everything below.
    /// </summary>
    public static void Build()
    {
        var canvas = UiKit.ScreenCanvas();

        // The controller's references are assigned only after AddComponent returns, so code that
        // runs while the component is being added cannot count on them.
        var controller = new GameObject("WorldController", canvas).AddComponent<WorldController>();
        controller.sceneNo = CommonConst.WORLD_SCENE_NO;

        // No inset at the bottom and the header's height at the top, so the list starts right
        // under the header.
        var (scroll, content) = MapScroll.Build(canvas, "Worlds", 0, HeaderBuilder.Height);
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = ListSpacing;
        layout.padding = new RectOffset(0, 0, 24, 48);
        // The group sets the children's sizes from their layout elements, which is why the
        // templates give a preferredHeight and no explicit size.
        layout.childControlWidth = layout.childControlHeight = true;
        layout.childForceExpandWidth = true;
        // MapScroll leaves the content with no height of its own. The fitter grows it to the
        // preferred height of its children, and that gives the scroll view its range.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        var group = content.gameObject.AddComponent<ToggleGroup>();
        // Lets the open card be switched off again, so the list may have no card open at all.
        group.allowSwitchOff = true;

        controller.scrollRect = scroll;
        controller._categoryContainer = content;
        controller.toggleGroup = group;
        // The type argument names the component that the builder puts on its root: Card adds
        // Worlds, LevelList adds VerticalLayoutGroup and Row adds WorldItem. Keep the two in step
        // when changing a template.
        controller._categoryPrefabs = new Prefab<Worlds>("Card", Card);
        controller._levelsParent = new Prefab<VerticalLayoutGroup>("Levels", LevelList);
        controller._sectionPrefabs = new Prefab<WorldItem>("Row", Row);

        var confetti = Confetti(canvas);
        controller._particleGroup = confetti.gameObject;
        // One spare badge image, parented to the canvas instead of the list, so the viewport's
        // mask does not clip it. It has the size of a card's badge circle, takes no touches and
        // stays inactive until it is needed.
        var copy = UiKit.NewImage(canvas, "BadgeCopy", Color.White);
        copy.preserveAspect = true;
        copy.raycastTarget = false;
        UiKit.Place(copy.transform, 0, 0, BadgeSize, BadgeSize);
        copy.gameObject.SetActive(false);
        controller.BadgeCopy = copy;
    }

    // ---- templates ------------------------------------------------------------------------------

    private static GameObject Card()
    {
        // The root is created without a parent and without a size; only its preferred height is
        // set, and the list's layout group gives it the rest.
        var go = new GameObject("Card");
        go.AddComponent<LayoutElement>().preferredHeight = CardHeight;
        var card = go.AddComponent<Worlds>();
        var t = go.transform;
        card.tcCatName = Palette.Text;
        card.tcLevelName = Palette.TextMuted;
        card.ActiveBadgeBGColor = Palette.AmberLight;
        card.DisableBadgeBGColor = Palette.PanelSunken;

        // Both backgrounds fill the whole card and both are left active here. They also keep their
        // raycastTarget, unlike the badge, pills and labels above them, so a touch anywhere on the
        // card lands on a background.
        card.lockedBG = Rounded(t, "LockedBG", Palette.PanelSunken, Palette.Corner);
        card.lockedBG.transform.StretchToParent();
        card.unlockedBG = Rounded(t, "UnlockedBG", Palette.PanelRaised, Palette.Corner);
        card.unlockedBG.transform.StretchToParent();

        // The badge's left edge sits 40 inside the card: half the width to the left, plus 40, plus
        // half of 176, puts its centre 128 from the card's left edge.
        var badgeX = -ContentWidth / 2 + 40 + BadgeSize / 2;
        card.BadgeBG = UiKit.NewImage(t, "BadgeBG", Palette.PanelSunken, ImageShape.Ellipse);
        card.BadgeBG.raycastTarget = false;
        UiKit.Place(card.BadgeBG.transform, badgeX, 0, BadgeSize, BadgeSize);
        card.Badge = UiKit.NewImage(card.BadgeBG.transform, "Badge", Color.White);
        card.Badge.preserveAspect = true;
        card.Badge.raycastTarget = false;
        // The picture is 156 wide in a circle of 176, which leaves 10 at either side, and it is
        // raised by 4.
        UiKit.Place(card.Badge.transform, 0, 4, BadgeSize - 20, BadgeSize - 20);
        // The tick's centre is 68 right and 68 up from the badge's middle. At 64 wide it reaches
        // 100, so it hangs 12 over the badge's edge at 88.
        card.isDone = Icon(card.BadgeBG.transform, "Done", "Sprites/Tick", BadgeSize / 2 - 20, BadgeSize / 2 - 20, 64);
        card.particle = Sparkle(card.BadgeBG.transform);

        // The text begins 32 after the badge, 248 from the card's left edge. Its width is what
        // remains before the pill: it ends 266 from the right edge, while the pill begins 36 + 210
        // = 246 from it, leaving a gap of 20.
        var textX = badgeX + BadgeSize / 2 + 32;
        var textW = ContentWidth / 2 - PillWidth - 56 - textX;
        card.WorldName = UiKit.Label(t, "WorldName", "", 60, bold: true);
        card.WorldName.alignment = TextAnchor.MiddleLeft;
        // The world's name is big already; with the level line it fills the card at the largest text size.
        card.WorldName.textScaleLimit = 1.25f;
        UiKit.Place(card.WorldName.transform, textX + textW / 2, 38, textW, 96);
        card.LevelName = UiKit.Label(t, "LevelName", "", 42);
        card.LevelName.alignment = TextAnchor.MiddleLeft;
        UiKit.Place(card.LevelName.transform, textX + textW / 2, -46, textW, 80);

        var pillX = ContentWidth / 2 - 36 - PillWidth / 2;
        // Three pills of the same size lie on the same spot, one for each state, and all are left
        // active here. Whoever fills the card has to choose which one shows.
        card.cActiveColor = Pill(t, "Active", Palette.Amber, pillX);
        card.cDisableColor = Pill(t, "Disabled", DisableColor, pillX);
        card.cSolvedColor = Pill(t, "Solved", Palette.Green, pillX);
        card.WorldProgressText = UiKit.Label(t, "Progress", "", 50, bold: true);
        card.WorldProgressText.color = Palette.Ink;
        // The pill keeps its shape, and its text stays clear of the lock at its right end.
        card.WorldProgressText.textScaleLimit = 1f;
        UiKit.Place(card.WorldProgressText.transform, pillX - 30, 0, PillWidth - 80, PillHeight);
        card.LockImage = Icon(t, "Lock", "Sprites/Icons/lock", pillX + PillWidth / 2 - 48, 0, 52);
        card.LockImage.color = Palette.Ink;

        // The toggle sits on the root and tints only the unlocked background. It gets no group
        // here; the scene's ToggleGroup is given to the controller instead.
        var toggle = go.AddComponent<Toggle>();
        toggle.targetGraphic = card.unlockedBG;
        toggle.transition = Transition.ColorTintAndScale;
        card.WorldToggle = toggle;
        return go;
    }

    /// <summary>
    /// Container for the rows of one world. With the row height and spacing above, ten rows need 10
    /// × 132 + 9 × 14 = 1446.
    /// </summary>
    private static GameObject LevelList()
    {
        var go = new GameObject("Levels");
        var layout = go.AddComponent<VerticalLayoutGroup>();
        layout.spacing = RowSpacing;
        layout.padding = new RectOffset((int)RowIndent, 0, 0, 0);
        layout.childControlWidth = layout.childControlHeight = true;
        layout.childForceExpandWidth = true;
        // Unlike the card's and the row's, this layout element gets no preferred height, so the
        // template itself fixes no height for the list.
        go.AddComponent<LayoutElement>();
        return go;
    }

    /// <summary>
    /// Builds one level row with its locked and unlocked looks side by side in the same object; the
    /// WorldItem fields give access to both.
    /// </summary>
    private static GameObject Row()
    {
        var go = new GameObject("Row");
        go.AddComponent<LayoutElement>().preferredHeight = RowHeight;
        var row = go.AddComponent<WorldItem>();
        var t = go.transform;
        var width = ContentWidth - RowIndent;

        // The path down the left side: a line to the next row and a stub into this one.
        var lineX = -width / 2 - RowIndent / 2;
        // The line starts at this row's middle and runs down 132 + 14 = 146, which is exactly the
        // middle of the next row. Its centre is therefore 73 below this one's. Both colours are
        // children of one object, so hiding that object hides the line whatever its state.
        var line = new GameObject("Line", t);
        UiKit.Place(line.transform, lineX, -(RowHeight + RowSpacing) / 2, 8, RowHeight + RowSpacing);
        row.line = line;
        row.lockLine = UiKit.NewImage(line.transform, "LockLine", Palette.Outline);
        row.lockLine.transform.StretchToParent();
        row.unlockLine = UiKit.NewImage(line.transform, "UnlockLine", Palette.Green);
        row.unlockLine.transform.StretchToParent();
        row.hLine = UiKit.NewImage(t, "HLine", Palette.Outline);
        // The stub is 36 wide and centred 18 right of the line, so it spans from the line to the
        // row's left edge.
        UiKit.Place(row.hLine.transform, lineX + RowIndent / 4, 0, RowIndent / 2, 6);
        var dot = UiKit.NewImage(t, "Dot", Palette.AmberLight, ImageShape.Ellipse);
        UiKit.Place(dot.transform, lineX, 0, 24, 24);
        // These pieces lie outside the row's own rectangle; without this they would take touches
        // meant for the list.
        foreach (var img in new[] { row.lockLine, row.unlockLine, row.hLine, dot }) img.raycastTarget = false;

        row.lockLevel = Rounded(t, "LockLevel", LockedRow, Palette.CornerSmall);
        row.lockLevel.transform.StretchToParent();
        row.unlockLevel = Rounded(t, "UnlockLevel", Palette.Panel, Palette.CornerSmall);
        row.unlockLevel.transform.StretchToParent();

        row.itemName = UiKit.Label(t, "Name", "", 50, bold: true);
        row.itemName.alignment = TextAnchor.MiddleLeft;
        // The name box is 400 wide and starts 40 from the left edge; the extra 200 is half its
        // width, because Place takes the centre.
        UiKit.Place(row.itemName.transform, -width / 2 + 40 + 200, 0, 400, RowHeight);
        row.processText = UiKit.Label(t, "Progress", "", 44);
        row.processText.color = Palette.TextMuted;
        row.processText.alignment = TextAnchor.MiddleRight;
        // The right-aligned progress ends 150 from the row's right edge. The play circle below
        // covers 24 to 120 from that edge, so 30 stays free between them.
        UiKit.Place(row.processText.transform, width / 2 - 150 - 110, 0, 220, RowHeight);

        var play = UiKit.NewImage(t, "Play", Palette.PanelSunken, ImageShape.Ellipse);
        play.raycastTarget = false;
        UiKit.Place(play.transform, width / 2 - 24 - 48, 0, 96, 96);
        row.play = play.gameObject;
        // The three icons share the circle and are all active at first. Hiding row.play hides the
        // circle together with them.
        row.playLock = Icon(play.transform, "Lock", "Sprites/Icons/lock", 0, 0, 48);
        row.playLock.color = DisableColor;
        row.playUnlock = Icon(play.transform, "Unlock", "Sprites/Icons/play", 4, 0, 52);
        row.playUnlock.color = Palette.AmberLight;
        row.playComplete = Icon(play.transform, "Complete", "Sprites/Tick", 0, 0, 60);

        var button = go.AddComponent<Button>();
        button.targetGraphic = row.unlockLevel;
        button.transition = Transition.ColorTintAndScale;
        // The field holds the row's object, not the Button component; the two backgrounds, which
        // still take touches, fill it.
        row.button = go;
        return go;
    }

    // ---- pieces ---------------------------------------------------------------------------------

    private static Image Rounded(Transform parent, string name, Color color, float corner)
    {
        var img = UiKit.NewImage(parent, name, color, ImageShape.RoundedRectangle);
        img.cornerRadius = corner;
        return img;
    }

    /// <summary>
    /// A radius of half the height, 48, turns the ends into half circles. Rounded leaves touches
    /// on, so they are turned off here to let the card's toggle receive them.
    /// </summary>
    private static Image Pill(Transform parent, string name, Color color, float x)
    {
        var img = Rounded(parent, name, color, PillHeight / 2);
        img.raycastTarget = false;
        UiKit.Place(img.transform, x, 0, PillWidth, PillHeight);
        return img;
    }

    /// <summary>
    /// Loads the sprite by its resource path and fits it into a square without stretching. White
    /// leaves the sprite's own colours; callers that want a tint set the colour afterwards.
    /// </summary>
    internal static Image Icon(Transform parent, string name, string sprite, float x, float y, float size)
    {
        var img = UiKit.NewImage(parent, name, Color.White);
        img.sprite = Resources.Load<Sprite>(sprite);
        img.preserveAspect = true;
        img.raycastTarget = false;
        UiKit.Place(img.transform, x, y, size, size);
        return img;
    }

    private static ParticleSystem Sparkle(Transform parent) =>
        Sparkles.Build(parent, 40, 60f, 0.4f, new MinMaxFloat(240f, 560f), new MinMaxFloat(0.5f, 1f));

    // Confetti from the top of the screen, played when shown.
    private static ParticleSystem Confetti(Transform parent)
    {
        var fx = new GameObject("ParticleGroup", parent).AddComponent<ParticleSystem>();
        // Half the screen height less the header puts the emitter on the header's lower edge,
        // since Place measures from the middle.
        UiKit.Place(fx.transform, 0, Palette.ScreenHeight / 2 - HeaderBuilder.Height, 10, 10);
        fx.loop = false;
        // Goes with the inactive object below: activating it is what starts the single burst of 90
        // pieces, and with loop off it does not repeat.
        fx.playOnAwake = true;
        fx.duration = 1.2f;
        fx.bursts.Add(new ParticleBurst(0f, 90));
        fx.shape = ParticleEmitterShape.Circle;
        fx.radius = 420f;
        fx.startSpeed = new MinMaxFloat(80f, 260f);
        fx.startSize = new MinMaxFloat(14f, 26f);
        fx.startLifetime = new MinMaxFloat(1.6f, 2.6f);
        fx.startColor = new MinMaxColor(Palette.Coral, Palette.Green);
        fx.particleShape = ImageShape.Rectangle;
        fx.gravity = new Vector2(0, -420f);
        fx.alphaOverLifetime = LifeCurve.FadeOut;
        fx.gameObject.SetActive(false);
        return fx;
    }
}

/// <summary>The vertical scroll view of the maps and the missions list: a clipped viewport and a top-anchored content.</summary>
internal static class MapScroll
{
    /// <summary>
    /// The viewport stretches with its parent, so sizeDelta is the amount taken off and the
    /// position shifts it by half the difference. With top 200 and bottom 0 it is 200 shorter and
    /// moves down 100: the lower edge stays and the upper one drops by 200.
    /// </summary>
    public static (ScrollRect Scroll, Transform Content) Build(Transform parent, string name, float bottom, float top)
    {
        var viewport = new GameObject(name, parent);
        var v = viewport.transform;
        v.anchorMin = Vector2.Zero;
        v.anchorMax = Vector2.One;
        v.sizeDelta = new Vector2(-2 * Palette.Margin, -(top + bottom));
        v.anchoredPosition = new Vector2(0, (bottom - top) / 2);
        viewport.AddComponent<RectMask>();
        // An invisible graphic across the viewport, so that a drag starting in a gap between the
        // items still has something to hit.
        var hit = viewport.AddComponent<Image>();
        hit.color = Color.Clear;
        var content = new GameObject("Content", v).transform;
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        // With the pivot and both anchors at the top, added height extends downwards and the first
        // item stays in place. The width follows the viewport; the height starts at zero, and the
        // caller has to supply it.
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = Vector2.Zero;
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.viewport = v;
        scroll.content = content;
        scroll.horizontal = false;
        return (scroll, content);
    }
}
