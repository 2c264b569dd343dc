// Which received codes may name this install's inviter, before the backend is asked.
using Quillix.Game.Online;

namespace Quillix.Game.Tests.Online;

/// <summary>
/// InviteCode.Judge gets everything as arguments, so these cases need neither a backend nor stored
/// state.
/// </summary>
public sealed class InviteCodeTests
{
    /// <summary>
    /// An id of 28 characters using letters, digits, "_" and "-"; the row that adds one more "A" is
    /// refused for its length.
    /// </summary>
    private const string Friend = "Ab3_-xyzAb3_-xyzAb3_-xyzAb3_";
    private const string Me = "MeMeMeMeMeMeMeMeMeMeMeMeMeMe";

    /// <summary>
    /// Cutting at the last "=" explains two rows: "id= " plus the id is trimmed and accepted, while
    /// a link ending in "&amp;ref=x" leaves just "x", which is no id.
    /// </summary>
    [Theory]
    [InlineData(Friend, "", "", InviteOutcome.Waiting, Friend)]
    [InlineData("https://quillix.example/invite?id=" + Friend, "", "", InviteOutcome.Waiting, Friend)]
    [InlineData("https://quillix.example/invite?utm=a=b&id= " + Friend + " ", "", "", InviteOutcome.Waiting, Friend)] // the part after the last "="
    [InlineData("https://quillix.example/invite?id=" + Friend + "&ref=x", "", "", InviteOutcome.NotAnId, "")]
    [InlineData("https://quillix.example/invite?id=" + Me, "", "", InviteOutcome.OwnId, "")]
    [InlineData(Friend, "Zz3_-xyzAb3_-xyzAb3_-xyzAb3_", "", InviteOutcome.AlreadyInvited, "")]
    [InlineData(Friend, "", "Zz3_-xyzAb3_-xyzAb3_-xyzAb3_", InviteOutcome.AlreadyInvited, "")] // a first code still waits
    [InlineData("../../user_progress/x", "", "", InviteOutcome.NotAnId, "")]
    [InlineData(Friend + "A", "", "", InviteOutcome.NotAnId, "")]
    [InlineData("", "", "", InviteOutcome.NotAnId, "")]
    public void A_code_is_kept_only_as_a_first_invite_naming_someone_else(string code, string inviter, string pending, InviteOutcome outcome, string id) =>
        Assert.Equal((outcome, id), InviteCode.Judge(code, inviter, pending, Me));
}
