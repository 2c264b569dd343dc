// The special gift announced by the remote settings or a push message: shown once, in the gift dialog.
using Quillix.Engine;

namespace Quillix.Game;

/// <summary>A special gift: reward kind, the message shown, and the amount.</summary>
public readonly record struct SpecialGift(string kind, string message, int amount);

/// <summary>What the gift dialog offers to the special gift once it is open.</summary>
public interface IGiftOfferDialog
{
    void LoadOffer(string label, int value, string titleText, string msg);
}

public static partial class CUtils
{
    public const string SpecialGiftTitle = "Special Gift";

    /// <summary>
    /// Shows the pending special gift (kind|message|amount|…) in the gift dialog when no other dialog
    /// shows. A text that is not a valid gift is dropped (logged); a gift whose dialog cannot open
    /// stays pending for the next call.
    /// </summary>
    public static void SpecialGifts()
    {
        var message = RemoteVar.MessageWithCoins;
        if (!RemoteVar.hasGift || string.IsNullOrEmpty(message)) return;
        RemoteVar.hasGift = false;
        Log.Info("***********************( SpecialGifts :" + message + " GameSession :" + Const.GameSession + ")**************");
        if (!TryParseSpecialGift(message, out var gift))
        {
            Log.Warning("[SpecialGifts] \"" + message + "\" ignored: a gift needs a known reward kind, a message and a whole amount from 0 to " + Amounts.Max);
            RemoteVar.MessageWithCoins = null;
        }
        else
        {
            var dialog = DialogController.instance?.ShowDialog(DialogType.Gift, DialogShow.DONT_SHOW_IF_OTHERS_SHOWING);
            if (dialog is GiftDialog giftDialog)
            {
                // Cleared once claimed; a dialog that closes without a claim leaves it for the next call.
                giftDialog.onClaimed = () =>
                {
                    if (RemoteVar.MessageWithCoins == message) RemoteVar.MessageWithCoins = null;
                };
                giftDialog.onUnclaimed = () => Restore(message);
                giftDialog.LoadOffer(gift.kind, gift.amount, SpecialGiftTitle, gift.message);
            }
            else if (dialog is IGiftOfferDialog offer)
            {
                RemoteVar.MessageWithCoins = null;
                offer.LoadOffer(gift.kind, gift.amount, SpecialGiftTitle, gift.message);
            }
            else
            {
                if (dialog is not null)
                {
                    Log.Error("[SpecialGifts] the Gift dialog cannot take an offer");
                    dialog.Close();
                }
                Restore(message);
            }
        }
        RemoteVar.IsOneSignalMsgFetched = false;
    }

    private static void Restore(string message)
    {
        RemoteVar.hasGift = true;
        RemoteVar.MessageWithCoins = message;
    }

    /// <summary>Three fields at least: a known reward kind, the message, and a whole amount from 0 to the bound.</summary>
    public static bool TryParseSpecialGift(string? text, out SpecialGift gift)
    {
        gift = default;
        var fields = (text ?? "").Split('|');
        if (fields.Length < 3 || !GiftText.IsKnownKind(fields[0]) || !Amounts.TryParse(fields[2], out var amount)) return false;
        gift = new SpecialGift(fields[0], fields[1], amount);
        return true;
    }
}
