/*
 * Checks that GameState.ResetAll brings the static state of Const and CommonConst back to its
 * initial values. The test first changes numbers, flags, a reference and arrays, then resets and
 * compares, also looking at a few members it never touched.
 */
namespace Quillix.Game.Tests.Core;

public sealed class ConstTests : GameTest
{
    [Fact]
    public void Reset_puts_tunables_flags_and_arrays_back_to_their_initial_values()
    {
        Const.HINT_COST = 75;
        Const.GameSession = 9;
        Const.Is_WinDialogOpen = true;
        Const.currentDailyBonusOffer = "1|Extra_Coins|50";
        Const.DailyReward_LocalNotification_Time = [60, 120, 180];
        // Changes an element inside the existing array instead of replacing the array, so the
        // reset has to restore the contents as well as the reference.
        Const.Notification_Msg[0] = "changed";
        Const.solvedWordsList[0] = [1, 2];
        CommonConst.AppInFocus = true;

        GameState.ResetAll();

        Assert.Equal(50, Const.HINT_COST);
        Assert.Equal(2, Const.WORD_COIN);
        Assert.Equal(0, Const.GameSession);
        Assert.False(Const.Is_WinDialogOpen);
        Assert.Null(Const.currentDailyBonusOffer);
        Assert.Equal(10, Const.DailyReward_LocalNotification_Time.Length);
        Assert.Equal(14400, Const.DailyReward_LocalNotification_Time[^1]);
        Assert.Equal("{0:0.00} Coins to be claimed. Resume Play!", Const.Notification_Msg[0]);
        Assert.Empty(Const.solvedWordsList);
        Assert.Equal(["0|Free_Spins|2", "1|Extra_Coins|50", "2|Free_Spins|3", "3|Extra_Coins|50"], Const.Daily_Puzzle_Gifts);
        Assert.False(CommonConst.AppInFocus);
        Assert.Equal(3, Const.MaxLives);
    }
}
