// The skip dialog's template: the price in coins and one amber button.
using KORVANE.THEMES;
using Quillix.Engine;

namespace Quillix.Game;

/// <summary>
/// Builds the skip dialog's object tree and stores the close button, the price and the skip button
/// in the SkipDialog component, whose root object Build returns; Template passes Build on as a
/// delegate.
/// </summary>
public static class SkipDialogBuilder
{
    public const float Height = 900f;

    public static readonly Prefab<Dialog> Template = new("SkipDialog", Build);

    public static GameObject Build()
    {
        var (dialog, panel) = DialogLayout.Root<SkipDialog>("SkipDialog", DialogType.Skip, Height);
        dialog.closeButton = GameDialogs.CloseButton(panel, Height);
        var icon = GameDialogs.Sprite(panel, "SkipIcon", "Sprites/Icons/skip", 120);
        icon.color = Palette.AmberLight;
        DialogLayout.Place(icon.transform, 0, 310, 120, 120);
        DialogLayout.Title(panel, "Skip this puzzle?", 190);
        DialogLayout.Body(panel, "The answer is filled in and you move on.", 90, 80);
        // The result is kept in the component because the template itself sets no amount.
        dialog.skipCost = GameDialogs.CoinAmount(panel, "Cost", -60);
        var (skip, _) = DialogLayout.PrimaryButton(panel, "SkipButton", "Skip", -260);
        dialog.skipButton = skip;
        return dialog.gameObject;
    }
}
