/*
 * Checks a set of static helpers: the seasonal calendar, rate limits, reminder times, outgoing
 * links, cursors into the puzzle catalogue and mission notes. Their inputs are mostly static
 * state, such as Clock.Provider, Const, Prefs, GameData_Deserialize.GameData and
 * Application.UrlOpener. A test therefore sets what its helper reads, makes the call, and checks
 * the return value or the state that was written back.
 */
using Quillix.Engine;

namespace Quillix.Game.Tests.Utilities;

public sealed class CUtilsTests : GameTest
{
    /// <summary>
    /// The clock's zone is UTC, so the given hour is the local hour and no daylight-saving change
    /// can shift the expected results.
    /// </summary>
    private static void At(int year, int month, int day, int hour, int minute = 0) =>
        Clock.Provider = ManualClock.AtLocal(new DateTime(year, month, day, hour, minute, 0), TimeZoneInfo.Utc);

    private static Season_Missions Mission(int day) => new() { id = "s" + day, day = day, target = 5, coins = 10 };

    // April 2025 has 30 days: Fri 25, Sat 26, Sun 27, Mon 28, Tue 29, Wed 30.
    [Theory]
    [InlineData(2, 28, 10, 2)]
    [InlineData(2, 30, 23, 2)]
    [InlineData(2, 27, 10, 1)]
    [InlineData(2, 25, 19, 1)]
    [InlineData(2, 25, 17, 0)]
    [InlineData(2, 23, 12, 0)]
    [InlineData(1, 29, 10, 0)] // one challenge only: no month end
    [InlineData(1, 26, 10, 1)]
    [InlineData(0, 26, 10, 0)] // none configured: nothing runs
    public void The_seasonal_calendar_picks_weekend_or_month_end(int configured, int day, int hour, int expected)
    {
        // The index counts from one, and 0 means that nothing runs: 1 is the weekend and 2 the
        // month end. With missions of day = 3, the 28th to the 30th give 2, while Sunday the 27th
        // still gives 1. Friday the 25th gives 0 at 17:00 and 1 at 19:00, so the weekend opens
        // between those hours.
        Const.season_Missions = Enumerable.Range(0, configured).Select(_ => Mission(3)).ToArray();
        At(2025, 4, day, hour);
        Assert.Equal(expected, CUtils.getSeasonMissionIndex());
    }

    [Fact]
    public void With_one_challenge_the_month_end_selects_nothing_and_the_weekend_selects_it()
    {
        var weekend = Mission(3);
        Const.season_Missions = [weekend];
        // Set to true beforehand, so that the false found below must come from
        // GetSeasonalChallenge.
        Prefs.isSeasonableMissionActive = true;
        At(2025, 4, 29, 10);
        CUtils.GetSeasonalChallenge();
        Assert.Equal(0, Const.SeasonMissionIndex);
        Assert.False(Prefs.isSeasonableMissionActive);
        Assert.Null(Const.Season_Mission_Data);

        At(2025, 4, 26, 10);
        CUtils.GetSeasonalChallenge();
        Assert.Equal(1, Const.SeasonMissionIndex);
        // Index 1 stands for element 0 of the array, and the data is that very object.
        Assert.Same(weekend, Const.Season_Mission_Data);

        // The clock still stands on the Saturday, so the switch alone takes the index back to 0.
        Prefs.enableSeasonChallenge = false;
        CUtils.GetSeasonalChallenge();
        Assert.Equal(0, Const.SeasonMissionIndex);
    }

    [Fact]
    public void A_rate_limited_action_opens_once_its_period_has_passed()
    {
        var clock = ManualClock.AtLocal(new DateTime(2025, 4, 1, 12, 0, 0), TimeZoneInfo.Utc);
        Clock.Provider = clock;
        // The first question about an unknown action is answered with false and also starts its
        // period, since nothing else sets a time for "x". After 59.9 s it is still closed, and at
        // exactly 60 s it is open, so the limit itself counts as passed.
        Assert.False(CUtils.IsActionAvailable("x", 60, false));
        clock.Advance(TimeSpan.FromSeconds(59.9));
        Assert.False(CUtils.IsActionAvailable("x", 60, false));
        clock.Advance(TimeSpan.FromSeconds(0.1));
        Assert.True(CUtils.IsActionAvailable("x", 60, false));

        Assert.True(CUtils.IsActionAvailable("y", 60, true));
        Assert.True(CUtils.IsActionAvailable("y", 60, true)); // a free first use starts no period
        CUtils.SetActionTime("y");
        Assert.False(CUtils.IsActionAvailable("y", 60, true));
    }

    [Theory]
    [InlineData(2025, 4, 25, 19, 30, 30)] // Friday evening: until 20:00
    [InlineData(2025, 4, 24, 18, 0, 1440)] // Thursday 18:00: a day to Friday 18:00
    [InlineData(2024, 11, 5, 10, 0, 480)] // the 5th, a Tuesday: today's 18:00
    [InlineData(2025, 4, 26, 12, 0, 6 * 1440 + 360)] // Saturday noon: next Friday 18:00
    public void The_weekend_reminder_time_counts_to_friday_evening(int y, int m, int d, int h, int min, double expected)
    {
        // The result is in minutes. From Saturday 12:00 to the next Friday 18:00 are six days and
        // six hours, 8640 + 360 = 9000.
        At(y, m, d, h, min);
        Assert.Equal(expected, CUtils.GetWeekEndNotificationTime(), 6);
    }

    /// <summary>
    /// An address passes only with the scheme http, https or mailto and with something to open
    /// behind it. Other schemes, blanks or line breaks inside the text, a web address without its
    /// two slashes, a plain path and an empty string are refused.
    /// </summary>
    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.quillix", true)]
    [InlineData("http://example.com/page", true)]
    [InlineData("mailto:support@example.com?subject=Hi", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com/", false)]
    [InlineData("-n https://example.com", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData("https://example.com/\n; rm -rf ~", false)]
    [InlineData("https:example.com", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("mailto:", false)]
    [InlineData("", false)]
    public void Only_web_and_mail_addresses_reach_the_desktops_opener(string address, bool opened)
    {
        var sent = new List<string>();
        // The opener is replaced by a list, so the test launches nothing and can check that a
        // refused address was not passed on.
        Application.UrlOpener = sent.Add;
        Assert.Equal(opened, CUtils.OpenUrl(address));
        Assert.Equal(opened ? [address] : [], sent);
    }

    [Fact]
    public void Store_and_mail_links_are_escaped_into_one_address()
    {
        var sent = new List<string>();
        Application.UrlOpener = sent.Add;
        // RateGame takes its store address from this id, so it must be set before the call.
        Const.Android_Package_ID = "com.quillix.game";
        CUtils.RateGame();
        Assert.True(CUtils.IsGameRated());
        // The characters that would end or extend the query value are escaped: & becomes %26, =
        // becomes %3D and a blank becomes %20, so the whole text remains one id.
        Assert.True(CUtils.OpenStore("x&referrer=a b"));
        Assert.True(CUtils.OpenMail("help@example.com", "Quillix & me", "line 1\nline 2"));
        // A recipient that brings its own query part is refused, as is an empty store id below.
        // Neither adds an entry to the list.
        Assert.False(CUtils.OpenMail("help@example.com?cc=x@y.z"));
        Assert.False(CUtils.OpenStore(""));
        Assert.Equal(
        [
            "https://play.google.com/store/apps/details?id=com.quillix.game",
            "https://play.google.com/store/apps/details?id=x%26referrer%3Da%20b",
            "mailto:help@example.com?subject=Quillix%20%26%20me&body=line%201%0Aline%202",
        ], sent);
    }

    // Two categories: the first with levels of 3 and 2 puzzles, the second with one level of 4.
    private static void Catalogue() => GameData_Deserialize.GameData = new GameRoot
    {
        cat =
        [
            new Category { ct = "A", levels = [Level(3), Level(2)] },
            new Category { ct = "B", levels = [Level(4)] },
        ],
    };

    /// <summary>
    /// Only the number of puzzles matters to these tests; the texts merely fill the records.
    /// </summary>
    private static Level Level(int puzzles) =>
        new() { puzzles = Enumerable.Range(0, puzzles).Select(i => new Puzzle { pn = i.ToString(System.Globalization.CultureInfo.InvariantCulture), ans = "1" }).ToArray() };

    /// <summary>
    /// The category is held first, because it decides how many levels there are, and the level then
    /// decides how many puzzles. (0, 5, 5) stays in category 0 and becomes level 1, word 1, the
    /// last of its two puzzles, instead of moving on to the next category. (5, 5, 5) becomes
    /// category 1, level 0, word 3. Negative parts become 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1, 0, 1, 1)]
    [InlineData(0, 1, 7, 0, 1, 1)]
    [InlineData(0, 5, 5, 0, 1, 1)]
    [InlineData(5, 5, 5, 1, 0, 3)]
    [InlineData(1, 0, 9, 1, 0, 3)]
    [InlineData(-1, -2, -3, 0, 0, 0)]
    public void A_cursor_past_a_shorter_catalogue_is_held_to_its_last_position(int c, int l, int w, int ec, int el, int ew)
    {
        Catalogue();
        Assert.Equal((ec, el, ew), CUtils.ClampCursor(c, l, w));
    }

    [Fact]
    public void The_stored_cursors_are_clamped_in_place_and_everything_finished_stays_finished()
    {
        Catalogue();
        (Prefs.Active_Category, Prefs.Active_Level, Prefs.Active_Word) = (4, 2, 9);
        // The result tells whether the stored cursor had to be changed, so a second call on the
        // corrected cursor gives false.
        Assert.True(CUtils.ClampActiveCursor());
        Assert.Equal((1, 0, 3), (Prefs.Active_Category, Prefs.Active_Level, Prefs.Active_Word));
        Assert.False(CUtils.ClampActiveCursor());

        (Prefs.Unlocked_Category, Prefs.Unlocked_Level, Prefs.Unlocked_Word) = (6, 3, 2);
        // The unlocked cursor, unlike the active one, may stand one past the last category, which
        // means that everything is finished. With two categories, 6 is therefore held to (2, 0, 0)
        // and not to the last puzzle.
        Assert.True(CUtils.ClampUnlockedCursor());
        Assert.Equal((2, 0, 0), (Prefs.Unlocked_Category, Prefs.Unlocked_Level, Prefs.Unlocked_Word));
        Assert.False(CUtils.ClampUnlockedCursor());

        (Prefs.Unlocked_Category, Prefs.Unlocked_Level, Prefs.Unlocked_Word) = (0, 4, 8);
        // Within an existing category the unlocked cursor is held like the active one: level 4
        // becomes 1, and word 8 becomes 1.
        Assert.True(CUtils.ClampUnlockedCursor());
        Assert.Equal((0, 1, 1), (Prefs.Unlocked_Category, Prefs.Unlocked_Level, Prefs.Unlocked_Word));

        GameData_Deserialize.GameData = null;
        (Prefs.Active_Category, Prefs.Active_Level, Prefs.Active_Word) = (9, 9, 9);
        Assert.False(CUtils.ClampActiveCursor()); // no catalogue yet: nothing to hold it to
    }

    /// <summary>
    /// The level that the cursor has reached is counted too: (1, 0) gives the two levels of
    /// category 0 plus one, 3. The very start, (0, 0), gives 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 1, 2)] // the last level of category 0 is reached: it counts
    [InlineData(1, 0, 3)]
    public void Completed_levels_count_whole_categories_then_the_levels_of_the_unlocked_one(int c, int l, int expected)
    {
        Catalogue();
        (Prefs.Unlocked_Category, Prefs.Unlocked_Level) = (c, l);
        Assert.Equal(expected, CUtils.GetLevels());
    }

    [Fact]
    public void Mission_notes_are_kept_once_each()
    {
        CUtils.SetMissionNotification("Hints", false);
        CUtils.SetMissionNotification("Login", false);
        CUtils.SetMissionNotification("Hints", false);
        // Each name is followed by a bar, and the names keep the order in which they were first
        // added; the second "Hints" changes nothing.
        Assert.Equal("Hints|Login|", CUtils.GetMissionNotification());
        // An empty name passed with true leaves the list empty.
        CUtils.SetMissionNotification("", true);
        Assert.Equal("", CUtils.GetMissionNotification());
    }
}
