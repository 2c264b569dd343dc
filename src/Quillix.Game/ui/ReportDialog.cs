// Reporting a riddle (our addition): what is wrong with it — the picture, two answers fit, too hard,
// other — and an optional line, kept at once and sent to the backend when it answers.
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.Game;

public partial class ReportDialog : Dialog
{
    public const string ButtonText = "Report";
    public const string ThanksText = "Thanks! The riddle's makers will look at it.";

    public static readonly (RiddleReportKind Kind, string Label)[] Choices =
    [
        (RiddleReportKind.wrong_picture, "The picture is wrong"),
        (RiddleReportKind.two_answers, "Two answers fit"),
        (RiddleReportKind.too_hard, "Too hard"),
        (RiddleReportKind.other, "Something else"),
    ];

    /// <summary>The puzzle being reported ("d" before a daily puzzle's number).</summary>
    public string puzzleNumber = "";

    public Button[] choiceButtons = [];
    public Image[] choiceFaces = [];
    public InputField? note;
    public Button? sendButton;
    public Button? closeButton;
    public Color chosenColor = KORVANE.THEMES.Palette.Amber;
    public Color otherColor = KORVANE.THEMES.Palette.PanelRaised;

    public RiddleReportKind? chosen { get; private set; }

    protected override void OnAwake()
    {
        for (var i = 0; i < choiceButtons.Length; i++)
        {
            var kind = Choices[i].Kind;
            choiceButtons[i].onClick.AddListener(() => Choose(kind));
        }
        sendButton?.onClick.AddListener(Send);
        closeButton?.onClick.AddListener(() =>
        {
            PlayButton();
            Close();
        });
    }

    protected override void OnShow()
    {
        chosen = null;
        Paint();
        if (note is not null) note.text = "";
    }

    public void Choose(RiddleReportKind kind)
    {
        chosen = kind;
        Paint();
    }

    private void Paint()
    {
        for (var i = 0; i < choiceFaces.Length; i++) choiceFaces[i].color = chosen == Choices[i].Kind ? chosenColor : otherColor;
        if (sendButton is not null) sendButton.interactable = chosen is not null;
    }

    public void Send()
    {
        if (chosen is not { } kind) return;
        PlayButton();
        RiddleReports.Report(puzzleNumber, kind, note?.text);
        Close(() => Toast.ShowMessage(ThanksText, 2f));
    }

    /// <summary>Opens the report for the puzzle on the puzzle screen, over what is there.</summary>
    public static void OpenForPuzzleOnScreen()
    {
        Sound.Click();
        var puzzle = MainController.instance?.currentPuzzle;
        if (puzzle is null) return;
        // Over the win panel as its share button opens the share dialog: the panel's gate is lifted for the request.
        var winOpen = Const.Is_WinDialogOpen;
        Const.Is_WinDialogOpen = false;
        var dialog = DialogController.instance?.ShowDialog(DialogType.ReportRiddle, DialogShow.STACK) as ReportDialog;
        Const.Is_WinDialogOpen = winOpen;
        if (dialog is not null) dialog.puzzleNumber = (MainController.IsDailyMode ? "d" : "") + puzzle.pn.Trim();
    }
}
