// The daily puzzle, the game day and the missions as a player meets them: booted, from the home screen,
// with the clock set by each test.
using System.Numerics;
using Quillix.Engine;
using Quillix.Engine.Hosting;
using Quillix.Game.Tests.Home;

namespace Quillix.Game.Tests.Progression;

/// <summary>
/// The tests work through the screen: they click, tap and press keys, then read Prefs, the balance
/// and the dialogs. A day passes only when a test moves _clock; Host.RunFor and Host.RunUntil give
/// loading, dialogs and animations the frames they need.
/// </summary>
public sealed class DailyAndMissionFlowTests : HomeTest
{
    private readonly ManualClock _clock = ManualClock.AtLocal(new DateTime(2026, 3, 4, 10, 0, 0)); // a Wednesday

    public DailyAndMissionFlowTests()
    {
        // The clock has to be in place before a test boots, since the first game day is started
        // from it. Wednesday 4 March also lies outside the weekend and month-end windows of the
        // seasonal challenge.
        Clock.Provider = _clock;
        Prefs.isGDPRAppeared = true; // the privacy notice and the tutorial of a first start are not what these tests look at
        Prefs.IsHowToShown = true;
    }

    /// <summary>
    /// DialogController.current can still hold a dialog that is closed or destroyed, so both are
    /// checked here. Null therefore means that no dialog is open.
    /// </summary>
    private static Dialog? Current => DialogController.current is { isClosed: false } d && EngineObject.Exists(d) ? d : null;

    /// <summary>
    /// The path is relative to the dialog's anim object. A wrong path fails the test with a null
    /// reference instead of passing silently.
    /// </summary>
    private void Press(Dialog dialog, string path) => Host.Click(dialog.anim!.transform.Find(path)!.gameObject);

    // The entry shows once the daily catalogue is read (off the frame loop) and the day's puzzle is chosen.
    private void AwaitDailyEntry() =>
        Host.RunUntil(() => FirstSceneController.instance?.DailyPuzzleButton?.gameObject.activeInHierarchy == true, 10, "the daily entry");

    /// <summary>Boots to a home screen whose day has been set up, as it is before a player can solve the daily puzzle.</summary>
    private void BootWithTheDayChosen()
    {
        BootToHome();
        // Without this wait the day's set-up could run after a test has written its own values,
        // and reset the finished flag or the lives.
        AwaitDailyEntry();
    }

    /// <summary>
    /// Works from the home screen at first boot and after a return from a puzzle, because it waits
    /// for the entry before the click. The 0.6 seconds let the dialog open.
    /// </summary>
    private DailyPuzzleController OpenDaily()
    {
        AwaitDailyEntry();
        Host.Click(FirstSceneController.instance!.DailyPuzzleButton!.gameObject);
        Host.RunFor(0.6);
        return Assert.IsType<DailyPuzzleController>(Current);
    }

    private void TypeAnswer(string digits)
    {
        // The digit's distance from '0' picks its key: '7' - '0' is 7, which gives Alpha7. Only
        // the characters 0 to 9 may be passed; Return then submits the answer.
        foreach (var c in digits) Host.PressKey(KeyCode.Alpha0 + (c - '0'), c);
        Host.PressKey(KeyCode.Return);
    }

    [Fact]
    public void The_daily_puzzle_is_played_with_its_own_hearts_pays_a_gift_once_and_counts_down_to_midnight()
    {
        BootToHome();
        Assert.Equal(0, Prefs.DailyPuzzleIndex); // the first day serves the first daily puzzle
        var daily = OpenDaily();
        Assert.Equal("4", daily.Datetext!.text);
        Assert.Equal("Mar", daily.Month_YearTxt!.text);
        Assert.Equal(DailyPuzzleController.PlayText, daily.btnText!.text);

        Press(daily, "Play");
        Host.RunUntil(() => MainController.instance is { puzzleSet: true }, what: "today's puzzle");
        // Gives the puzzle's intro time to end before the first key is typed.
        Host.RunFor(3.5);
        var main = MainController.instance!;
        Assert.True(MainController.IsDailyMode);
        // The very object at position 0, 0, 0 of the puzzle data must be in play, not merely an
        // equal one.
        Assert.Same(Puzzle_Deserialize.Get_Puzzle_Word_Data(0, 0, 0), main.currentPuzzle);
        Assert.Equal("Today's Puzzle", HeadlessHost.TextOf("Header/Container/Title"));

        // 98 stands in when the answer happens to be 99, so the typed answer is wrong for any
        // puzzle. The daily hearts drop from 3 to 2 while the main game's lives stay at 3.
        TypeAnswer(main.answer == "99" ? "98" : "99");
        Assert.Equal(2, Prefs.Daily_Puzzle_Lives_Left);
        Assert.Equal(3, Prefs.Lives_Left);
        Host.RunFor(3.2);

        // The clock moves before the solve because the countdown is measured from the moment of
        // solving: 24 - 18 hours is 6 hours, or 21600 seconds.
        _clock.SetLocalNow(new DateTime(2026, 3, 4, 18, 0, 0));
        var coins = CurrencyController.GetBalance();
        var spins = Prefs.TotalSpinFreeTurn;
        TypeAnswer(main.answer);
        Assert.True(Prefs.IS_Daily_Puzzle_Finished);
        Assert.Equal(1, Prefs.TotalSolved_Daily_Challenge);
        Host.RunFor(1);
        Press(Assert.IsType<GiftDialog>(Current), "Claim"); // the gift dialog plays the stored gift back
        Host.RunFor(2);
        // The gift is drawn at random as coins or free spins, so the two gains are added and
        // either kind makes the sum positive. Both starting values were read just before the
        // solve.
        var gained = (CurrencyController.GetBalance() - coins) + (Prefs.TotalSpinFreeTurn - spins);
        Assert.True(gained > 0, "the first solve of the day pays one gift");
        Assert.Equal(Scenes.GameScenes.Home, Scene); // a gift claimed in the daily puzzle goes home
        daily = OpenDaily();
        Assert.Equal(DailyPuzzleController.ShowText, daily.btnText!.text);
        Assert.True(daily.AciveTimerPanel!.activeSelf);
        Assert.Equal(21600, Prefs.PuzzleTime); // solved at 18:00: six hours to midnight
        // The display may already have ticked while the dialog opened, so anything from 06:00:00
        // down to 05:59:00 is accepted.
        Assert.Matches("^0(6:00:00|5:59:[0-5][0-9])$", daily.timerText!.text);

        // Again the same day: no second gift, and home after the toast.
        Press(daily, "Play");
        Host.RunUntil(() => MainController.instance is { puzzleSet: true }, what: "today's puzzle again");
        Host.RunFor(3.5);
        // Coins and spins are compared as a pair, so a second gift of either kind would show.
        var after = (CurrencyController.GetBalance(), Prefs.TotalSpinFreeTurn);
        TypeAnswer(MainController.instance!.answer);
        Host.RunFor(4);
        Assert.Equal(after, (CurrencyController.GetBalance(), Prefs.TotalSpinFreeTurn));
        Assert.Equal(Scenes.GameScenes.Home, Scene);
        Assert.Equal(1, Prefs.TotalSolved_Daily_Challenge);
    }

    [Theory]
    [InlineData(23, false)]
    [InlineData(24, true)]
    public void A_new_game_day_begins_24_hours_after_the_last_began_and_serves_the_next_puzzle(int hoursLater, bool newDay)
    {
        BootWithTheDayChosen();
        // A finished puzzle and a single life are both values that a new day resets, so the two
        // outcomes can be told apart.
        Prefs.IS_Daily_Puzzle_Finished = true;
        Prefs.Daily_Puzzle_Lives_Left = 1;
        var logins = Prefs.totalLoginMissionDay;

        // From 10:00, 23 hours lead to 09:00 on the next date and still belong to the same game
        // day. Passing midnight is not enough; the full 24 hours are.
        _clock.Advance(TimeSpan.FromHours(hoursLater));
        DayAction.Instance.CheckBonusTimer();

        Assert.Equal(newDay ? 1 : 0, Prefs.DailyPuzzleIndex);
        Assert.Equal(!newDay, Prefs.IS_Daily_Puzzle_Finished);
        Assert.Equal(newDay ? 3 : 1, Prefs.Daily_Puzzle_Lives_Left);
        Assert.Equal(logins + (newDay ? 1 : 0), Prefs.totalLoginMissionDay);
    }

    [Fact]
    public void The_clock_moved_back_after_a_solve_keeps_the_same_day_and_the_next_day_is_a_day_away()
    {
        BootWithTheDayChosen(); // the game day began at 10:00
        _clock.SetLocalNow(new DateTime(2026, 3, 4, 10, 30, 0));
        Prefs.IS_Daily_Puzzle_Finished = true;

        _clock.SetLocalNow(new DateTime(2026, 3, 4, 7, 30, 0)); // three hours back, before the day began
        DayAction.Instance.CheckBonusTimer();
        Assert.True(Prefs.IS_Daily_Puzzle_Finished);
        Assert.Equal(0, Prefs.DailyPuzzleIndex);

        var daily = OpenDaily();
        Assert.Equal(16 * 3600 + 30 * 60, Prefs.PuzzleTime); // to midnight from the clock as it reads now, never negative

        // The check at 07:30 moved the start of the day back to that time. 23 hours later is
        // 06:30, still the same day; one more hour makes 24, although only 21.5 hours have passed
        // since the first start at 10:00.
        _clock.Advance(TimeSpan.FromHours(23));
        DayAction.Instance.CheckBonusTimer();
        Assert.True(Prefs.IS_Daily_Puzzle_Finished);
        _clock.Advance(TimeSpan.FromHours(1));
        DayAction.Instance.CheckBonusTimer();
        Assert.False(Prefs.IS_Daily_Puzzle_Finished);
        Assert.Equal(1, Prefs.DailyPuzzleIndex);
    }

    [Fact]
    public void A_second_start_the_same_day_still_offers_the_daily_puzzle()
    {
        BootToHome();
        Host.RunFor(0.5);
        // Plays a restart: the state in memory is cleared, then the test's surroundings are set up
        // again, which must come after the reset. The same DataDir is used, so the second boot
        // finds the day that the first one began and saved.
        GameState.ResetAll();
        Clock.Provider = _clock;
        DataFolder.Use(DataDir);
        Resources.Root = RepoPaths.Assets;
        KvInternet.ForceOffline = true;
        Scenes.GameScenes.Register();

        BootToHome();
        Assert.IsType<DailyPuzzleController>(OpenDaily());
    }

    [Fact]
    public void An_empty_daily_catalogue_keeps_the_daily_entry_shut_with_a_toast()
    {
        BootToHome();
        Host.RunUntil(() => FirstSceneController.instance?.DailyPuzzleButton?.gameObject.activeInHierarchy == true, 10, "the daily entry");
        // The catalogue is emptied only once the entry is visible, since the entry appears after
        // the catalogue is read. The click then meets a catalogue without puzzles.
        Puzzle_Deserialize.DailyPuzzleGameData = new GameRoot();
        var toasts = new List<string>();
        Toast.MessageRequested += toasts.Add;
        Host.Click(FirstSceneController.instance!.DailyPuzzleButton!.gameObject);
        Host.RunFor(0.6);
        Assert.Null(Current);
        Assert.Equal([DailyPuzzleController.NoPuzzleText], toasts);
    }

    /// <summary>
    /// Replaces the whole list of season missions. Their order matters: the first entry serves
    /// weekends and the second the last days of a month, here the last 3. On Saturday 7 March the
    /// first one applies.
    /// </summary>
    private static void WeekendChallenge(int target)
    {
        Const.season_Missions =
        [
            new Season_Missions { name = "Weekend", target = target, coins = 50, msg = "Solve puzzles this weekend" },
            new Season_Missions { name = "Month End", day = 3, target = 8, coins = 80 },
        ];
    }

    [Fact]
    public void A_weekend_challenge_is_offered_played_counted_and_claimed_once_with_its_spin_gift()
    {
        _clock.SetLocalNow(new DateTime(2026, 3, 7, 11, 0, 0)); // Saturday
        BootToHome();
        WeekendChallenge(target: 2);
        // ShowSeasonalDialog depends on the session count, so the count is put at the value where
        // the dialog appears.
        Const.GameSession = Const.SeasonalDialog_AppearOn;
        CUtils.ShowSeasonalDialog();
        Host.RunFor(0.6);
        var dialog = Assert.IsType<SeasonalDialog>(Current);
        Assert.Equal("Weekend Challenge", dialog.txtTitle!.text);
        Assert.Equal(SeasonalDialog.PlayText, dialog.txtClaim!.text);

        Press(dialog, "Claim"); // "Play": the challenge starts, on to the puzzle screen
        Host.RunUntil(() => MainController.instance is { puzzleSet: true }, what: "the puzzle screen");
        Assert.True(Prefs.isSeasonableMissionActive);
        // Two solves reach the target of 2. Each round waits out the intro, answers, and lets the
        // win sequence run before it goes on.
        for (var i = 0; i < 2; i++)
        {
            Host.RunFor(3.5);
            TypeAnswer(MainController.instance!.answer);
            Host.RunFor(6);
            // Return is pressed only while the win dialog shows its content; otherwise the wait
            // below is enough.
            if (WinDialog.instance!.content!.activeSelf) Host.PressKey(KeyCode.Return);
            Host.RunUntil(() => MainController.instance is { puzzleSet: true }, what: "the next puzzle");
        }
        Assert.Equal(2, Prefs.seasonMissionCounter);

        // Read after both solves, so the coins they paid are not mistaken for the challenge's 50.
        var start = CurrencyController.GetBalance();
        var spins = Prefs.TotalSpinFreeTurn;
        DialogController.instance!.ShowDialog(DialogType.Seasonal, DialogShow.REPLACE_CURRENT);
        Host.RunFor(0.6);
        dialog = Assert.IsType<SeasonalDialog>(Current);
        Assert.Equal(SeasonalDialog.ClaimText, dialog.txtClaim!.text);
        Assert.Equal("2/2", dialog.txtCurrent_Target!.text);
        Host.Tap(new Vector2(40, 40)); // closed by the overlay: the reached challenge still pays
        Host.RunFor(2);

        Assert.Equal(start + 50, CurrencyController.GetBalance());
        Assert.Equal(spins + 2, Prefs.TotalSpinFreeTurn);
        Assert.True(Prefs.isSeasonMissionAchive);
        Press(Assert.IsType<GiftDialog>(Current), "Claim"); // the spin gift that follows the claim
        Host.RunFor(0.6);
        CUtils.ShowSeasonalDialog(); // claimed: not offered again
        Host.RunFor(0.6);
        Assert.Null(Current);
    }

    /// <summary>
    /// The ways in which a dialog can go away while a claim may still be on its way to the balance.
    /// The cases close it at once, after 0.3 seconds and after a full second.
    /// </summary>
    public enum Closing { Button, Overlay, BackKey, Replaced }

    [Theory]
    [InlineData(Closing.Button, 0.0)]
    [InlineData(Closing.Overlay, 0.0)]
    [InlineData(Closing.BackKey, 0.3)]
    [InlineData(Closing.Replaced, 0.3)]
    [InlineData(Closing.Button, 1.0)]
    public void A_claimed_mission_pays_every_reached_step_exactly_once_however_its_dialog_closes(Closing how, double after)
    {
        BootToHome();
        // 37 is past the targets 10, 20 and 30 but short of 40, so one claim has to cover three
        // steps. The value is set after boot, and the mission is claimable without another start.
        Prefs.totalHintAdded = 37;
        Assert.Contains("Hints", MissionActions.Claimable);
        // Other missions may be claimable too, so the badge is compared with the whole list's
        // count and not with 1.
        Assert.Equal(MissionActions.Claimable.Count, int.Parse(HeaderManager.instance!.txtMission!.text, System.Globalization.CultureInfo.InvariantCulture));
        var start = CurrencyController.GetBalance();

        Host.Click(HeaderManager.instance.missionBadge!);
        Host.RunUntil(() => Achivements.instance is { Mission_Item_List.Count: > 0 }, what: "the mission rows");
        Host.RunFor(0.6);
        var dialog = Achivements.instance!;
        var row = dialog.Mission_Item_List.Single(r => r.lblName == "Hints");
        Assert.True(row.hasMissionPoints);
        Assert.Equal("60", row.lblAmount!.text); // 10, 20 and 30 reached: three steps of 20

        Host.Click(row.btnCoin!.gameObject);
        Host.Click(row.btnCoin.gameObject); // no longer claimable: ignored
        Host.RunFor(after);
        switch (how)
        {
            case Closing.Button: Press(dialog, "Close"); break;
            case Closing.Overlay: Host.Tap(new Vector2(40, 40)); break;
            case Closing.BackKey: Host.PressKey(KeyCode.Escape); break;
            // Another dialog takes the place of this one, so no close button, tap or key is
            // involved.
            case Closing.Replaced: DialogController.instance!.ShowDialog(DialogType.DailyPuzzle, DialogShow.REPLACE_CURRENT); break;
        }
        Host.RunFor(2);

        Assert.Equal(start + 60, CurrencyController.GetBalance());
        // Nothing owed remains, so the next start cannot pay the same 60 coins again.
        Assert.Equal(0, RewardLedger.OwedCoins);
        Assert.Equal("37/40", row.lblTarget!.text);
        // MHints holds the next target. It has moved from 10 past the counter to 40, which is why
        // "Hints" is no longer claimable.
        Assert.Equal(40, EncryptedPrefs.GetInt("MHints"));
        Assert.DoesNotContain("Hints", MissionActions.Claimable);
    }
}
