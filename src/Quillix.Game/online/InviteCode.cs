// What an invite code or link received by this install means: the rule that decides whether it can name the
// player's inviter. The backend then confirms that the id belongs to a player.
namespace Quillix.Game.Online;

public enum InviteOutcome
{
    /// <summary>Confirmed by the backend and stored as the inviter.</summary>
    Recorded,
    /// <summary>Kept until the backend can confirm it (the player signs in, the backend answers).</summary>
    Waiting,
    AlreadyInvited,
    NotAnId,
    OwnId,
    /// <summary>The backend knows no other player by that id.</summary>
    Unknown,
}

public static class InviteCode
{
    /// <summary>The identity service's player ids are this long, in the URL-safe Base64 alphabet.</summary>
    public const int IdLength = 28;

    /// <summary>The inviter's id in a code or a whole link: the text after the last "=", trimmed.</summary>
    public static string ReferrerOf(string? codeOrLink)
    {
        var text = codeOrLink ?? "";
        return text[(text.LastIndexOf('=') + 1)..].Trim();
    }

    public static bool IsPlayerId(string id) =>
        id.Length == IdLength && id.All(static c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>
    /// Whether <paramref name="codeOrLink"/> may be kept for the backend's check: <see cref="InviteOutcome.Waiting"/>
    /// with the id, or why not. <paramref name="inviter"/> and <paramref name="pending"/> are what the install holds.
    /// </summary>
    public static (InviteOutcome Outcome, string Id) Judge(string? codeOrLink, string inviter, string pending, string ownId)
    {
        if (inviter.Length > 0 || pending.Length > 0) return (InviteOutcome.AlreadyInvited, "");
        var id = ReferrerOf(codeOrLink);
        if (!IsPlayerId(id)) return (InviteOutcome.NotAnId, "");
        if (id == ownId) return (InviteOutcome.OwnId, "");
        return (InviteOutcome.Waiting, id);
    }
}
