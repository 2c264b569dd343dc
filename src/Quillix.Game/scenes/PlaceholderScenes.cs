// Stand-ins for the home screen and the two maps until the app shell builds them: a label and a way on.
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.Game.Scenes;

/// <summary>
/// Gives the home, world and level scenes a simple canvas with a heading, a note and one button.
/// The three public methods differ only in the scene name and heading they pass to the private
/// Build, so a change there shows on all three. Whichever screen is open, the button goes straight
/// to the gameplay scene.
/// </summary>
public static class PlaceholderScenes
{
    public const string PlayText = "Play";
    public const string Note = "Placeholder screen";

    public static void BuildHome() => Build(GameScenes.Home, "Home");

    public static void BuildSelectWorld() => Build(GameScenes.SelectWorld, "Worlds");

    public static void BuildSelectLevel() => Build(GameScenes.SelectLevel, "Levels");

    private static void Build(string sceneName, string heading)
    {
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>();
        var canvas = canvasGo.transform;
        PadWidgets.Backdrop(canvas);

        var title = PadWidgets.Label(canvas, "Title", heading, Palette.TitleSize * 1.25f, bold: true);
        PadWidgets.Place(title.transform, 0, 380, 900, 140);
        var note = PadWidgets.Label(canvas, "Note", $"{Note} \u00B7 {sceneName}", Palette.SubtitleSize, bold: false);
        note.color = Palette.TextMuted;
        PadWidgets.Place(note.transform, 0, 250, 900, 80);

        var face = PadWidgets.NewImage(canvas, "Play", Palette.Amber, ImageShape.RoundedRectangle);
        face.cornerRadius = Palette.ButtonCorner;
        PadWidgets.Place(face.transform, 0, -120, Palette.ButtonWidth, Palette.ButtonHeight);
        var label = PadWidgets.Label(face.transform, "Label", PlayText, Palette.ButtonTextSize, bold: true);
        label.color = Palette.Ink;
        // The label is a child of the face and fills it, so it follows the face when a press
        // scales the button.
        label.transform.StretchToParent();
        var button = face.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        button.transition = Transition.ColorTintAndScale;
        // ButtonGotoScene sits on the same object as the Button and is handed it explicitly, so
        // both go if the face is removed.
        var go = face.gameObject.AddComponent<ButtonGotoScene>();
        go.sceneIndex = CommonConst.GAMEPLAY_SCENE_NO;
        go.useScreenFader = true;
        go.button = button;
    }
}
