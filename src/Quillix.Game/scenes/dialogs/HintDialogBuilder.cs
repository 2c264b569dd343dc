// The hint dialog's template: the hint card, and one amber button with its price.
using KORVANE.THEMES;
using Quillix.Engine;

namespace Quillix.Game;

public static class HintDialogBuilder
{
    public const float Height = 900f;

    public static readonly Prefab<Dialog> Template = new("HintDialog", Build);

    public static GameObject Build()
    {
        var (dialog, panel) = DialogLayout.Root<HintDialog>("HintDialog", DialogType.HintDialog, Height);
        dialog.closeButton = GameDialogs.CloseButton(panel, Height);
        var card = GameDialogs.Sprite(panel, "Card", "Sprites/HintCardBack", 150);
        DialogLayout.Place(card.transform, 0, 300, 150, 150);
        DialogLayout.Title(panel, "Buy a hint?", 170);
        DialogLayout.Body(panel, "The card turns over and shows its number.", 80, 80);
        var (buy, buyLabel) = DialogLayout.PrimaryButton(panel, "Buy", "50 Coins", -200);
        GameDialogs.WithIcon(buy, buyLabel, "Sprites/Coin");
        dialog.buyButton = buy;
        dialog.text = buyLabel;
        return dialog.gameObject;
    }
}
