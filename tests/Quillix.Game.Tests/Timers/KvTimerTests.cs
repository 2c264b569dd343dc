/*
 * Drives a countdown that keeps only the time of day of its start, stored in PlayerPrefs under a
 * key that ends in the timer's name, and compares it with a clock set by hand. The constructor
 * installs that clock as Clock.Provider before a timer is built, and SavedAt moves it, builds a
 * timer and stores the start. Tests of the arithmetic then move the clock themselves, while tests
 * of the running countdown give it to Host.AdvancingClock so that RunFor advances clock and frames
 * together.
 */
using System.Globalization;
using Quillix.Engine;
using Quillix.Engine.Storage;

namespace Quillix.Game.Tests.Timers;

public sealed class KvTimerTests : GameTest
{
    private sealed class Owner : Behaviour;

    private static readonly DateTime Day = new(2024, 5, 10);

    private readonly ManualClock _clock = ManualClock.AtLocal(Day.AddHours(10));
    private readonly Owner _owner;

    public KvTimerTests()
    {
        Clock.Provider = _clock;
        _owner = new GameObject("owner").AddComponent<Owner>();
    }

    /// <summary>
    /// The clock is set before SaveTime because the stored start is the time at that call. It still
    /// stands at the saved moment on return, so a test that needs elapsed time must move it.
    /// </summary>
    private KvTimer SavedAt(DateTime local, int seconds, string name = "KvT1")
    {
        _clock.SetLocalNow(local);
        var timer = new KvTimer(_owner, name, seconds);
        timer.SaveTime();
        return timer;
    }

    /// <summary>
    /// Remaining time is the length minus the difference of the two times of day. From 10:00 to
    /// 11:30, 1:30 of 2:00 has gone and 00:30:00 is left; at 12:30 the 2:30 gone exceeds the
    /// length, and one minute is shown instead of a negative time. From 23:30 to 00:10 the
    /// difference is -23:20, which leaves 25:20, shown without its day as 01:20:00.
    /// </summary>
    public static TheoryData<string, string, int, bool, string> Checks => new()
    {
        // saved, tested (minutes from the saved day's midnight), length, running, remaining shown
        { "10:00:00", "11:30:00", 7200, true, "00:30:00" },
        { "10:00:00", "12:30:00", 7200, false, "00:01:00" },
        // Across midnight the elapsed time is negative: over, though the remaining time is not reset.
        { "23:30:00", "1.00:10:00", 7200, false, "01:20:00" },
        { "10:00:00", "1.11:00:00", 7200, true, "01:00:00" },   // a whole day later: as if the same day
        { "10:00:00", "09:59:59", 7200, false, "02:00:01" },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void Check_timer_compares_times_of_day_only(string saved, string tested, int seconds, bool running, string shown)
    {
        var timer = SavedAt(Day + TimeSpan.Parse(saved, CultureInfo.InvariantCulture), seconds);
        _clock.SetLocalNow(Day + TimeSpan.Parse(tested, CultureInfo.InvariantCulture));
        Assert.Equal(running, timer.CheckTimer());
        // Set by hand because a stopped timer shows zeros; this way the remaining time can be read
        // in the rows where the timer is over as well.
        timer.isTimerStart = true;
        Assert.Equal(shown, timer.GetTime());
    }

    /// <summary>
    /// A tick is 100 ns, so 1234567 ticks are .1234567 s. The fraction has seven digits, or is left
    /// out when it is zero.
    /// </summary>
    [Theory]
    [InlineData(17, 4, 9, 1234567, "17:04:09.1234567")]
    [InlineData(8, 0, 0, 0, "08:00:00")]
    [InlineData(0, 0, 5, 5000000, "00:00:05.5000000")]
    public void The_start_is_stored_as_an_invariant_time_of_day(int h, int m, int s, int ticks, string stored)
    {
        SavedAt(Day.AddHours(h).AddMinutes(m).AddSeconds(s).AddTicks(ticks), 60, "KvT4");
        Assert.Equal(stored, PlayerPrefs.GetString("currentTimeStamp_KvT4"));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("25:99:00")]
    public void An_unreadable_stored_start_counts_as_absent(string stored)
    {
        var timer = new KvTimer(_owner, "KvT3", 7200);
        PlayerPrefs.SetString(timer.Key, stored);
        _clock.SetLocalNow(Day.AddHours(1)); // 01:00 minus a missing start of 2 h: not running
        Assert.False(timer.CheckTimer());
        _clock.SetLocalNow(Day.AddHours(3)); // 03:00 minus 2 h: running, an hour left
        Assert.True(timer.CheckTimer());
        Assert.Equal(TimeSpan.FromHours(1), timer.MainSpinWheeTimer);
    }

    [Fact]
    public void A_stopped_countdown_shows_zeros_and_forgets_its_start()
    {
        var timer = SavedAt(Day.AddHours(10), 7200);
        timer.StartTimer();
        Assert.Equal("02:00:00", timer.GetTime());
        timer.StopTimer();
        Assert.Equal("00:00:00", timer.GetTime());
        Assert.False(timer.isDataSave());
    }

    /// <summary>
    /// 86400 seconds are exactly one day, whose hours, minutes and seconds are all zero, so a
    /// running timer first shows 00:00:00 and one second later 23:59:59.
    /// </summary>
    [Fact]
    public void A_whole_day_countdown_hides_its_day_then_ticks_down_each_second()
    {
        var timer = SavedAt(Day.AddHours(10), 86400);
        Host.AdvancingClock = _clock;
        timer.StartTimer();
        Assert.True(timer.isTimerStart);
        Assert.Equal("00:00:00", timer.GetTime());
        Host.RunFor(1.0);
        Assert.Equal("23:59:59", timer.GetTime());
        Host.RunFor(2.0);
        Assert.Equal("23:59:57", timer.GetTime());
    }

    [Fact]
    public void The_countdown_stops_itself_when_it_runs_out()
    {
        var timer = SavedAt(Day.AddHours(10), 3);
        Host.AdvancingClock = _clock;
        timer.StartTimer();
        // After exactly three seconds nothing is left, but the timer still counts as started. It
        // stops on a later tick, which the further 1.1 s takes in.
        Host.RunFor(3.0);
        Assert.True(timer.isTimerStart);
        Assert.Equal("00:00:00", timer.GetTime());
        Host.RunFor(1.1);
        Assert.False(timer.isTimerStart);
        Assert.False(timer.isDataSave());
    }
}
