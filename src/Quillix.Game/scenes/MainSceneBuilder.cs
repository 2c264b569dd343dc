// The puzzle screen ("Main"): picture, tools, hint cards, hearts, answer boxes, the pad, the sliding
// calculator and the win panel, wired to the screen's controller. Laid out on the 1080 × 1920 screen
// (centre origin, y up) below the persistent header.
using System.Numerics;
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.UI;
using Quillix.GamePlay;

namespace Quillix.Game.Scenes;

public static class MainSceneBuilder
{
    public const string IconCalculator = "\uF0EC";
    public const string IconShare = "\uF497";
    public const string IconSkip = "\uF211";
    public const string IconPencil = "\uF3EB";

    /// <summary>Room for the longest answer; the pad shows as many boxes as the answer has characters.</summary>
    public const int BoxSlots = CatalogueJson.MaxAnswerDigits;

    /// <summary>Hint cards a puzzle may have (their bought flags are numbered 0 to 4).</summary>
    public const int CardSlots = 5;

    // Vertical bands under the header.
    private const float ToolsY = 708f;
    private const float PictureY = 352f;
    private const float PictureHeight = 580f;
    private const float HintsY = -62f;
    private const float BoxesY = -298f;
    private const float PadY = -680f;
    private const float ToolSize = 110f;

    public static void Build()
    {
        var canvas = UiKit.ScreenCanvas();

        var controller = new GameObject("MainController", canvas).AddComponent<MainController>();
        controller.sceneNo = CommonConst.GAMEPLAY_SCENE_NO;
        controller.sound = Sound.Others.Snap;

        var play = new GameObject("PlayArea", canvas);
        play.transform.StretchToParent();
        controller.playerInputBlocker = play.AddComponent<CanvasGroup>();
        var area = play.transform;

        var hearts = UiKit.Hearts(area, Const.MaxLives, -Palette.ScreenWidth / 2 + Palette.Margin + 176, ToolsY);
        var solved = UiKit.Label(area, "Solved", "Solved", Palette.SmallSize, bold: true);
        solved.color = Palette.Green;
        UiKit.Place(solved.transform, -Palette.ScreenWidth / 2 + Palette.Margin + 176, ToolsY, 352, 100);

        var right = Palette.ScreenWidth / 2 - Palette.Margin - ToolSize / 2;
        var skip = HeaderBuilder.RoundButton(area, "Skip", IconSkip, right, ToolsY, ToolSize);
        skip.GetComponent<Image>()!.color = Palette.Amber;
        skip.GetComponentInChildren<Text>()!.color = Palette.Ink;
        skip.onClick.AddListener(controller.OnSkip);
        var share = HeaderBuilder.RoundButton(area, "Share", IconShare, right - (ToolSize + 24), ToolsY, ToolSize);
        share.onClick.AddListener(controller.OnBtnShare);
        var calc = HeaderBuilder.RoundButton(area, "CalculatorButton", IconCalculator, right - 2 * (ToolSize + 24), ToolsY, ToolSize);
        calc.onClick.AddListener(controller.ToggleCalculator);
        var pencil = HeaderBuilder.RoundButton(area, "Pencil", IconPencil, right - 3 * (ToolSize + 24), ToolsY, ToolSize);

        controller.questionPanel = UiKit.PictureFrame(area, PictureY, PictureHeight, 16);

        var questionMark = Resources.Load<Sprite>("Sprites/QuestionMark");
        var cards = UiKit.HintCards(area, CardSlots, HintsY, Const.HINT_COST, questionMark);
        var boxes = UiKit.Boxes(area, BoxSlots, BoxesY);
        controller.OutputObjects = boxes;
        controller.ResetColor = Palette.PanelSunken;
        var (keys, check) = UiKit.Pad(area, PadY);

        controller.gamePlay = UiKit.AnswerPad(area, keys, check, boxes, cards, hearts, solved.gameObject, questionMark);
        var pencilMode = pencil.gameObject.AddComponent<PencilMode>();
        pencilMode.gamePlay = controller.gamePlay;
        pencilMode.buttonFace = pencil.GetComponent<Image>();
        pencil.onClick.AddListener(pencilMode.Toggle);
        controller.pencil = pencilMode;
        solved.gameObject.SetActive(false);

        controller.calculatorObj = CalculatorPanel(area, controller);

        var win = new GameObject("WinPanel", canvas);
        win.transform.StretchToParent();
        WinDialogBuilder.Build(win.transform);
    }

    // Parked one screen width to the right; the controller slides it to x = 0 and back.
    private static GameObject CalculatorPanel(Transform parent, MainController controller)
    {
        var parts = CalculatorBuilder.Build(parent);
        parts.Hide.onClick.AddListener(controller.HideCalculator);
        return parts.Calculator.gameObject;
    }
}
