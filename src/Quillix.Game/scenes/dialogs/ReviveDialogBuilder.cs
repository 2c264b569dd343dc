// The revive dialog's template: a broken heart, a life for coins, a life for a video, skip, and leave.
using KORVANE.THEMES;
using Quillix.Engine;

namespace Quillix.Game;

/// <summary>
/// Builds the revive dialog in code: Template hands Build to a Prefab, and Build makes the root,
/// fills its panel from top to bottom and stores the controls in fields of the ReviveDialog
/// component. The controls stored there get no click listener here. Positions are measured from the
/// panel's centre, so y falls from 440 to -580 within a height of 1360.
/// </summary>
public static class ReviveDialogBuilder
{
    public const float Height = 1360f;

    public static readonly Prefab<Dialog> Template = new("ReviveDialog", Build);

    public static GameObject Build()
    {
        var (dialog, panel) = DialogLayout.Root<ReviveDialog>("ReviveDialog", DialogType.Revive, Height);
        dialog.closeButton = GameDialogs.CloseButton(panel, Height);

        var heart = GameDialogs.Sprite(panel, "Heart", "Sprites/HeartBroken", 200);
        DialogLayout.Place(heart.transform, 0, 440, 200, 200);
        DialogLayout.Title(panel, "Out of lives", 280);
        DialogLayout.Body(panel, "Get one more life and keep going.", 190, 80);

        var price = GameDialogs.Sprite(panel, "LifeIcon", "Sprites/Heart", 110);
        DialogLayout.Place(price.transform, -75, 60, 110, 110);
        var plus = DialogLayout.Label(panel, "PlusOne", "+1", GameDialogs.AmountSize, 60, 130, bold: true);
        plus.color = Palette.Coral;
        DialogLayout.Place(plus.transform, 60, 60, 160, 130);

        var (buy, buyLabel) = DialogLayout.PrimaryButton(panel, "Buy", "25 Coins", -100);
        GameDialogs.WithIcon(buy, buyLabel, "Sprites/Coin");
        dialog.buyButton = buy;
        // The label is kept apart from the button so that the price can be rewritten; "25 Coins"
        // is the starting text.
        dialog.buyCost = buyLabel;

        var (watch, watchLabel) = GameDialogs.GreenButton(panel, "Watch", "Watch a video", -270);
        GameDialogs.WithIcon(watch, watchLabel, "Sprites/Icons/video");
        dialog.watchButton = watch;

        var (skip, skipLabel) = GameDialogs.QuietButton(panel, "Skip", "Skip puzzle", -440);
        GameDialogs.WithIcon(skip, skipLabel, "Sprites/Icons/skip");
        dialog.skipButton = skip;

        var (howTo, _) = GameDialogs.LinkButton(panel, "HowToSolve", SolutionPanel.ButtonText, -580, -130, 440);
        // Both links share y = -580: the first, 440 wide around x = -130, ends at 90, and this
        // one, 260 wide around 250, starts at 120.
        var (report, _) = GameDialogs.LinkButton(panel, "Report", ReportDialog.ButtonText, -580, 250, 260);
        report.onClick.AddListener(ReportDialog.OpenForPuzzleOnScreen);
        dialog.howToSolveButton = howTo;
        return dialog.gameObject;
    }
}
