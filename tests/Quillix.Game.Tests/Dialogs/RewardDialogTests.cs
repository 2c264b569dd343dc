/*
 * Opens the level-up dialog, ends it by one means or another, and compares its Paid list with the
 * exact entries expected, so a missing payout fails as surely as a second one. Show, Settle and
 * Host come from the DialogTest base, and Settle separates each input from the assertion that
 * depends on it. One test varies the way the dialog closes; the other covers it with a stacked
 * dialog first.
 */
using System.Numerics;
using Quillix.Engine;

namespace Quillix.Game.Tests.Dialogs;

public sealed class RewardDialogTests : DialogTest
{
    public enum Route { Overlay, BackKey, Replaced, CloseCall, Claim }

    [Theory]
    [InlineData(Route.Overlay, "plain")]
    [InlineData(Route.BackKey, "plain")]
    [InlineData(Route.Replaced, "plain")]
    [InlineData(Route.CloseCall, "plain")]
    [InlineData(Route.Claim, "claimed")]
    public void An_unclaimed_reward_pays_its_plain_claim_once_however_the_dialog_closes(Route route, string paid)
    {
        var d = Show(DialogType.LevelUp);
        Settle();
        Assert.True(d.isRewardPending);
        switch (route)
        {
            case Route.Overlay: Host.Tap(new Vector2(40, 40)); break;
            case Route.BackKey: Host.PressKey(KeyCode.Escape); break;
            case Route.Replaced: Show(DialogType.Settings, DialogShow.REPLACE_CURRENT); break;
            case Route.CloseCall: d.Close(); break;
            case Route.Claim: Host.Click(d.anim!.transform.Find("Ok")!.gameObject); break;
        }
        Settle();
        Assert.False(EngineObject.Exists(d));
        // Paid is a managed list, so it can still be read after the engine object is destroyed.
        Assert.Equal([paid], d.Paid);
    }

    [Fact]
    public void A_reward_dialog_hidden_and_shown_again_still_pays_once()
    {
        var d = Show(DialogType.LevelUp);
        Settle();
        var above = Show(DialogType.Settings, DialogShow.STACK);
        Settle();
        above.Close();
        Settle();
        // The same instance must be current again, or the Escape below would reach another dialog.
        Assert.Same(d, DialogController.current);
        Host.PressKey(KeyCode.Escape);
        Settle();
        Assert.Equal(["plain"], d.Paid);
    }
}
