// The hint dialog's template: the hint card, and one amber button with its price.
using KORVANE.THEMES;
using Quillix.Engine;

namespace Quillix.Game;

/// <summary>
/// Builds the hint purchase dialog from the shared layout pieces and hands the dialog its close
/// button, buy button and price label. Template wraps Build, which GameDialogs registers under
/// DialogType.HintDialog.
/// </summary>
public static class HintDialogBuilder
{
    public const float Height = 760f;

    public static readonly Prefab<Dialog> Template = new("HintDialog", Build);

    public static GameObject Build()
    {
        var (dialog, panel) = DialogLayout.Root<HintDialog>("HintDialog", DialogType.HintDialog, Height);
        dialog.closeButton = GameDialogs.CloseButton(panel, Height);
        var card = GameDialogs.Sprite(panel, "Card", "Sprites/HintCardBack", 180);
        // Sprite leaves the picture at the panel's middle, so this placement lifts it above the
        // title, repeating the size that Place also sets.
        DialogLayout.Place(card.transform, 0, 230, 180, 180);
        DialogLayout.Title(panel, "Buy a hint?", 80);
        DialogLayout.Body(panel, "The card turns over and shows its number.", -10, 80);
        var (buy, buyLabel) = DialogLayout.PrimaryButton(panel, "Buy", "50 Coins", -210);
        GameDialogs.WithIcon(buy, buyLabel, "Sprites/Coin");
        dialog.buyButton = buy;
        dialog.text = buyLabel;
        return dialog.gameObject;
    }
}
