// The levels scene ("SelectLevel"): the level's name over a scrolling grid of numbered puzzle buttons.
using System.Numerics;
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.Game.Scenes;

/// <summary>
/// Lays out the level screen's fixed parts and hands them to a SelectLevelController. Build places
/// the name, the list background and a scrolling grid that it leaves empty, and gives the
/// controller PuzzleButton as the prefab's builder for the grid's buttons. The title, background
/// and scroll area are all measured down from the header's height and TitleBand, so a change to
/// either moves them together.
/// </summary>
public static class LevelSceneBuilder
{
    /// <summary>
    /// Four buttons and three gaps make a row 4 * 196 + 3 * 36 = 892 wide; check that against the
    /// panel's width before changing any of the three.
    /// </summary>
    public const int Columns = 4;
    public const float ButtonSize = 196f;
    public const float ButtonGap = 36f;
    private const float TitleBand = 150f;

    public static void Build()
    {
        var canvas = UiKit.ScreenCanvas();

        var controller = new GameObject("SelectLevelController", canvas).AddComponent<SelectLevelController>();
        controller.sceneNo = CommonConst.LEVEL_SCENE_NO;

        var top = Palette.ScreenHeight / 2 - HeaderBuilder.Height;
        controller.txtLevelName = UiKit.Label(canvas, "LevelName", "", Palette.TitleSize, bold: true);
        UiKit.Place(controller.txtLevelName.transform, 0, top - TitleBand / 2, 900, TitleBand);

        var panel = UiKit.NewImage(canvas, "ListBackground", Palette.PanelSunken.WithAlpha(0.55f), ImageShape.RoundedRectangle);
        panel.cornerRadius = Palette.Corner;
        panel.raycastTarget = false;
        // The panel fills what is left between the title band and the bottom margin; its centre is
        // the midpoint of the two edges and its height their difference.
        var panelTop = top - TitleBand;
        var panelBottom = -Palette.ScreenHeight / 2 + Palette.Margin;
        UiKit.Place(panel.transform, 0, (panelTop + panelBottom) / 2, Palette.ScreenWidth - 2 * Palette.Margin, panelTop - panelBottom);
        controller.forOtherLevelBG = panel;

        // The same edges as the panel's, each 12 further in, so the buttons scroll inside its
        // border.
        var (scroll, content) = MapScroll.Build(canvas, "Puzzles", Palette.Margin + 12, HeaderBuilder.Height + TitleBand + 12);
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(ButtonSize, ButtonSize);
        grid.spacing = new Vector2(ButtonGap, ButtonGap);
        grid.constraint = GridConstraint.FixedColumnCount;
        grid.constraintCount = Columns;
        grid.childAlignment = TextAnchor.UpperCenter;
        grid.padding = new RectOffset(0, 0, 36, 36);
        // Makes the content as tall as its rows, which gives the scroll its range: ten puzzles
        // fill three rows, 3 * 196 + 2 * 36 + 72 of padding = 732.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        controller.scrollContent = content;
        controller.scrollRect = scroll;
        controller.levelButton = new Prefab<LevelButton>("Puzzle", PuzzleButton);
    }

    /// <summary>
    /// Stacks all three state faces in one button and leaves them all active; nothing here picks
    /// the one that fits the puzzle.
    /// </summary>
    private static GameObject PuzzleButton()
    {
        var go = new GameObject("Puzzle");
        var b = go.AddComponent<LevelButton>();
        var t = go.transform;
        // Invisible, but it is the button's target graphic and takes the taps, as the faces above
        // it are not raycast targets.
        b.imgLevel = UiKit.NewImage(t, "Face", Color.Clear);
        b.imgLevel.transform.StretchToParent();

        b.lCompleted = Face(t, "Completed", Palette.GreenDark);
        var tick = WorldSceneBuilder.Icon(b.lCompleted.transform, "Tick", "Sprites/Tick", ButtonSize / 2 - 30, -ButtonSize / 2 + 30, 56);
        tick.raycastTarget = false;
        b.lUnlocked = Face(t, "Unlocked", Palette.Amber);
        b.lLocked = Face(t, "Locked", Palette.Panel.WithAlpha(0.6f));
        var lockIcon = WorldSceneBuilder.Icon(b.lLocked.transform, "Lock", "Sprites/Icons/lock", 0, -ButtonSize / 2 + 40, 40);
        lockIcon.color = WorldSceneBuilder.DisableColor;

        // Added after the faces so the number is drawn over whichever is shown, and raised by 16
        // to leave room for the lock near the bottom edge.
        b.levelText = UiKit.Label(t, "Number", "", 84, bold: true);
        UiKit.Place(b.levelText.transform, 0, 16, ButtonSize, ButtonSize - 48);
        b.button = go.AddComponent<Button>();
        b.button.targetGraphic = b.imgLevel;
        b.button.transition = Transition.ColorTintAndScale;
        return go;
    }

    private static Image Face(Transform parent, string name, Color color)
    {
        var img = UiKit.NewImage(parent, name, color, ImageShape.RoundedRectangle);
        img.cornerRadius = Palette.Corner;
        img.raycastTarget = false;
        img.transform.StretchToParent();
        return img;
    }
}
