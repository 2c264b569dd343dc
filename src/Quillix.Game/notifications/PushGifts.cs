// Opening a push message: the rule commits at once — the gift checked as the configuration's special gifts
// are, stored (coins owed, spins counted) and the message marked opened, all in one save — and the screen
// only plays back what it decided. A message marked opened is never paid again, also when its
// acknowledgement has not reached the inbox yet.
using System.Globalization;
using Quillix.Engine;

namespace Quillix.Game.Notifications;

public enum PushOutcome
{
    /// <summary>A valid gift, stored.</summary>
    Gift,
    /// <summary>A "special_gifts" text that is not a valid gift: nothing paid.</summary>
    Ignored,
    /// <summary>A message without a gift.</summary>
    Message,
    /// <summary>Opened before (by this run or an earlier one): nothing happens again.</summary>
    AlreadyOpened,
}

/// <summary>What opening a message decided.</summary>
public sealed record PushOpening(PushOutcome Outcome, PushMessage Message, SpecialGift Gift = default, RewardLedger.Owed? Coins = null);

public static class PushGifts
{
    /// <summary>Ids of messages opened whose acknowledgement the inbox has not confirmed, joined by ",".</summary>
    public const string OpenedKey = "push_opened";

    public static PushOpening Open(PushMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var opened = Opened();
        if (opened.Contains(message.Id)) return new PushOpening(PushOutcome.AlreadyOpened, message);
        opened.Add(message.Id);
        PushOpening result;
        if (message.Gift is not { } text)
        {
            result = new PushOpening(PushOutcome.Message, message);
        }
        else if (!CUtils.TryParseSpecialGift(text, out var gift))
        {
            Log.Warning("[Push] message " + message.Id.ToString(CultureInfo.InvariantCulture) + ": \"" + OneLine(ShownText.Cut(text, ShownText.MaxMessage))
                + "\" ignored: a gift needs a known reward kind, a message and a whole amount from 0 to " + Amounts.Max);
            result = new PushOpening(PushOutcome.Ignored, message);
        }
        else
        {
            result = new PushOpening(PushOutcome.Gift, message, gift, GiftHandOff.Commit(gift.kind, gift.amount));
            Log.Info("[Push] message " + message.Id.ToString(CultureInfo.InvariantCulture) + " opened a gift of " + gift.amount.ToString(CultureInfo.InvariantCulture) + " " + gift.kind);
        }
        Write(opened);
        Prefs.Save();
        return result;
    }

    /// <summary>Plays back an opening: the gift's toast and coin flight, or the message's title.</summary>
    public static void Play(PushOpening opening)
    {
        ArgumentNullException.ThrowIfNull(opening);
        switch (opening.Outcome)
        {
            case PushOutcome.Gift:
                var title = opening.Gift.message.Trim().Length > 0 ? ShownText.Cut(opening.Gift.message.Trim(), ShownText.MaxTitle) : CUtils.SpecialGiftTitle;
                GiftHandOff.Show(opening.Gift.kind, opening.Gift.amount, opening.Coins, title);
                break;
            case PushOutcome.Message:
                var text = string.Join(" — ", new[] { opening.Message.Title, opening.Message.Body }.Where(t => t.Trim().Length > 0));
                if (text.Length > 0) Toast.ShowMessage(ShownText.Cut(text, ShownText.MaxMessage), 2f);
                break;
        }
    }

    /// <summary>Opened messages the inbox has not confirmed yet, in id order.</summary>
    public static IReadOnlyList<long> Unacknowledged => [.. Opened().Order()];

    public static bool IsOpened(long id) => Opened().Contains(id);

    /// <summary>The inbox has these as opened: they need no acknowledgement any more.</summary>
    public static void Acknowledged(IEnumerable<long> ids)
    {
        var opened = Opened();
        var before = opened.Count;
        opened.ExceptWith(ids);
        if (opened.Count == before) return;
        Write(opened);
        Prefs.Save();
    }

    /// <summary>
    /// After a fetch: an opened message the inbox no longer lists was acknowledged already (its answer was
    /// lost); it is forgotten. With a full page, messages beyond it may still be pending, so none is.
    /// </summary>
    public static void Reconcile(IReadOnlyCollection<PushMessage> pending, int pageSize)
    {
        if (pending.Count >= pageSize) return;
        var listed = pending.Select(m => m.Id).ToHashSet();
        Acknowledged(Opened().Where(id => !listed.Contains(id)).ToList());
    }

    /// <summary>A new registration starts a new inbox: old ids mean nothing there.</summary>
    public static void Forget()
    {
        if (!EncryptedPrefs.HasKey(OpenedKey)) return;
        EncryptedPrefs.DeleteKey(OpenedKey);
        Prefs.Save();
    }

    // Outside text in the log stays on its line.
    private static string OneLine(string text) => string.Concat(text.Select(c => char.IsControl(c) ? ' ' : c));

    private static HashSet<long> Opened()
    {
        var set = new HashSet<long>();
        foreach (var part in EncryptedPrefs.GetString(OpenedKey, "").Split(',', StringSplitOptions.RemoveEmptyEntries))
            if (long.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var id)) set.Add(id);
        return set;
    }

    private static void Write(HashSet<long> opened) =>
        EncryptedPrefs.SetString(OpenedKey, string.Join(",", opened.Order().Select(i => i.ToString(CultureInfo.InvariantCulture))));
}
