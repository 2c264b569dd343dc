// The next-day and next-week markers: kept ahead of now, renewed only once passed.
using System.Globalization;
using Quillix.Engine;
using Quillix.Game.Online;

namespace Quillix.Game.Tests.Online;

public sealed class WeeklyMarkerTests : GameTest
{
    [Theory]
    // now (UTC)            day marker before          next day              next Sunday
    [InlineData("2026-12-23T10:00:00", null, "2026-12-24T00:00:00", "2026-12-27T00:00:00")]
    [InlineData("2026-12-27T00:00:00", null, "2026-12-28T00:00:00", "2027-01-03T00:00:00")] // from a Sunday, the following one
    [InlineData("2026-12-23T10:00:00", "2026-12-23T12:00:00", "2026-12-23T12:00:00", "2026-12-27T00:00:00")] // not passed: kept
    [InlineData("2026-12-23T10:00:00", "not a date", "2026-12-24T00:00:00", "2026-12-27T00:00:00")]
    public void Markers_move_to_the_next_midnight_and_the_next_Sunday(string now, string? dayBefore, string day, string week)
    {
        Clock.Provider = new ManualClock(DateTimeOffset.Parse(now + "Z", CultureInfo.InvariantCulture));
        Prefs.NextDailyLogin = dayBefore is null || dayBefore == "not a date" ? dayBefore : dayBefore + ".0000000Z";

        GooglePlayController.Initialize();

        Assert.Equal(day + ".0000000Z", Prefs.NextDailyLogin);
        Assert.Equal(week + ".0000000Z", Prefs.NextWeeklyLogin);
    }
}
