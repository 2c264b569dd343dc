// The weekly points of a closed period never reach the next period's board.
using Firebase.Leaderboard;

namespace Quillix.Game.Tests.Online;

public sealed class WeeklyPeriodTests
{
    [Theory]
    [InlineData(90, 0, 0, 1000, 90)] // the first look: nothing to compare with
    [InlineData(95, 1000, 90, 1000, 95)] // the same period
    [InlineData(95, 1000, 90, 2000, 5)] // a new period: only what was earned since the last look comes along
    [InlineData(90, 1000, 90, 2000, 0)] // a new period seen at the next start
    [InlineData(10, 1000, 90, 2000, 0)] // fewer points than at the last look: nothing comes along
    public void A_new_period_keeps_only_the_points_earned_since_the_old_one_was_last_seen_open(int points, long seenEnd, int seenPoints, long end, int after)
    {
        var next = WeeklyPeriod.OnPeriodRead(new WeeklyPeriod.State(points, seenEnd, seenPoints), end);

        Assert.Equal(new WeeklyPeriod.State(after, end, after), next);
    }
}
