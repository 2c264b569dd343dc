// The spin wheel as a player meets it: turns counting down, the board stopping on the paid segment, the
// lock with its countdown, a turn granted when the wait has passed, and the doubling of a prize by video.
using Quillix.Engine;
using Quillix.Engine.Hosting;

namespace Quillix.Game.Tests.Rewards;

/// <summary>
/// Plays the wheel through its own buttons with the draws fixed in advance, and checks the stop,
/// the prize, the turn count and the free-turn wait. OpenWheel needs the home screen from Boot and
/// the turns set beforehand; it then replaces the wheel's random source, and Spin taps, waits for
/// the stop and lets the prize be handed over. Time for the wait comes from the manual clock, while
/// Host.RunFor moves the animations and lets the countdown refresh. Prizes by segment are 0, 10,
/// 25, 50, 15, 100, 20 and 30.
/// </summary>
public sealed class SpinWheelTests : RewardTest
{
    private const string Badge = "Header/Container/Spin/SpinBadge/Count";

    private WheelOfFortuneDialog OpenWheel(params int[] segments)
    {
        Host.Click(HeaderManager.instance!.spinButton!.gameObject); // the header's spin button
        Host.RunFor(0.6);
        var dialog = Assert.IsType<WheelOfFortuneDialog>(Current);
        var queue = new Queue<int>(segments);
        // Draws come out in the order given; once they run out, the lowest allowed value is
        // returned.
        dialog.wheel!.random = (min, max) => queue.Count > 0 ? queue.Dequeue() : min;
        return dialog;
    }

    /// <summary>Taps spin and waits for the board to stop and the prize to be shown or handed on.</summary>
    private void Spin(WheelOfFortuneDialog dialog, int expectSegment)
    {
        var wheel = dialog.wheel!;
        // Starts at -1 because 0 is a real segment, so the wait below can tell "not stopped" from
        // "stopped on 0".
        var stopped = -1;
        void OnStopped(int s) => stopped = s;
        wheel.Stopped += OnStopped;
        Press(dialog, "Wheel/AvailableSpin/Spin");
        // The dialog must lock at the tap, or it could be closed in the middle of a turn.
        Assert.False(dialog.isClosable);
        Host.RunUntil(() => stopped >= 0, 10, "the board stops");
        wheel.Stopped -= OnStopped;
        Assert.Equal(expectSegment, stopped);
        // The segment is worked out again from the board's own angle, so what the player sees
        // agrees with what is paid.
        Assert.Equal(expectSegment, SpinRules.SegmentAtPointer(wheel.SpinBoard!.rotation, 8));
        Host.RunFor(3);
    }

    [Fact]
    public void Spinning_until_the_wheel_locks_pays_each_prize_once_then_counts_down_to_a_free_turn()
    {
        Boot();
        Prefs.TotalSpinFreeTurn = 2;
        var coins = Balance;
        // Segments 3 and 5 pay 50 and 100.
        var dialog = OpenWheel(3, 5);
        Assert.Equal("2 Spins Left", dialog.wheel!.tempText!.text);

        Assert.Equal("2", HeadlessHost.TextOf(Badge));
        Spin(dialog, 3);
        Assert.Equal(1, Prefs.TotalSpinFreeTurn);
        Assert.Equal("1", HeadlessHost.TextOf(Badge));
        Assert.Equal("1 Spin Left", dialog.wheel.tempText.text);
        Assert.True(dialog.isClosable);
        Spin(dialog, 5);
        Landed();
        Assert.Equal(coins + 50 + 100, Balance);
        Assert.Equal(2, Prefs.TotalSpin_Wheel);

        // Locked: the countdown starts and shows.
        Assert.Equal(0, Prefs.TotalSpinFreeTurn);
        Assert.False(dialog.wheel.AvailableSpin!.activeSelf);
        Assert.True(dialog.wheel.NotAvailableSpin!.activeSelf);
        Assert.True(Prefs.isSpinTimerStart);
        ClockNow.Advance(TimeSpan.FromMinutes(30));
        // A little over one second lets the countdown text refresh after the clock jumps.
        Host.RunFor(1.1);
        Assert.Matches("^01:(30:00|29:5[0-9])$", HeadlessHost.TextOf("WheelOfFortune/Panel/Wheel/NotAvailableSpin/Clock"));

        // The clock set back: no turn, and the wait is never longer than one wait from now.
        ClockNow.Advance(TimeSpan.FromHours(-3));
        Host.RunFor(1.1);
        Assert.Equal(0, Prefs.TotalSpinFreeTurn);
        // The clock now reads two and a half hours before the start, so a plain subtraction would
        // show 4:30:00; the wait is held to two hours.
        Assert.Matches("^(02:00:00|01:59:5[0-9])$", HeadlessHost.TextOf("WheelOfFortune/Panel/Wheel/NotAvailableSpin/Clock"));

        ClockNow.Advance(TimeSpan.FromHours(2));
        Host.RunFor(1.1);
        // Two hours on, the clock is still half an hour short of the first start, yet the turn
        // arrives: the wait was restarted from the moment the clock moved back.
        Assert.Equal(1, Prefs.TotalSpinFreeTurn);
        Assert.Equal("1", HeadlessHost.TextOf(Badge));
        Assert.False(Prefs.isSpinTimerStart);
        Assert.True(dialog.wheel.AvailableSpin.activeSelf);
        Host.RunFor(5);
        Assert.Equal(1, Prefs.TotalSpinFreeTurn); // exactly one
    }

    // Under reduced motion the board never passes through an angle between its rest and its stop, and the
    // prize is the same one, paid once.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Under_reduced_motion_the_board_cuts_to_its_stop_and_pays_the_same(bool reduced)
    {
        KORVANE.THEMES.Accessibility.ReducedMotion = reduced;
        Boot();
        Prefs.TotalSpinFreeTurn = 2;
        var coins = Balance;
        var dialog = OpenWheel(3);
        var board = dialog.wheel!.SpinBoard!;
        // The resting angle is read before the tap, as one of the two angles allowed under reduced
        // motion.
        var rest = board.rotation;
        var angles = new HashSet<float>();
        Press(dialog, "Wheel/AvailableSpin/Spin");
        Host.RunUntil(() =>
        {
            // Sampled each time the wait checks its condition. Rounding to two decimals keeps tiny
            // float differences from counting as new angles.
            angles.Add(MathF.Round(board.rotation, 2));
            return !dialog.wheel.isSpinning;
        }, 10, "the board stops");
        Assert.Equal(3, SpinRules.SegmentAtPointer(board.rotation, 8));
        if (reduced) Assert.Subset(new HashSet<float> { MathF.Round(rest, 2), MathF.Round(board.rotation, 2) }, angles);
        else Assert.True(angles.Count > 10, "the board turns");
        Host.RunFor(3);
        Landed();
        Assert.Equal(coins + 50, Balance);
        // A board without a CanvasGroup counts as fully visible; one that has it must have
        // returned to full alpha.
        Assert.Equal(1f, board.gameObject.GetComponent<Engine.UI.CanvasGroup>()?.alpha ?? 1f);
    }

    [Fact]
    public void The_spin_again_segment_leaves_the_count_unchanged_once_then_is_redrawn()
    {
        Boot();
        Prefs.TotalSpinFreeTurn = 3;
        var coins = Balance;
        // The first turn draws 0. The second draws 0 again and is redrawn as 6, so it uses two
        // values.
        var dialog = OpenWheel(0, 0, 6);
        Spin(dialog, 0);
        // One turn spent and one given back: 3 - 1 + 1 = 3.
        Assert.Equal(3, Prefs.TotalSpinFreeTurn);
        Spin(dialog, 6);
        Assert.Equal(2, Prefs.TotalSpinFreeTurn);
        Landed();
        Assert.Equal(coins + 20, Balance);
    }

    /// <summary>
    /// The wait lasts two hours. After one hour nothing is due; after five, which end at 03:30 the
    /// next day, one turn is given and not two.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(5, 1)] // across local midnight as well: the start's date counts
    public void A_wait_that_passed_while_the_game_was_closed_gives_its_turn_at_the_next_start(int hoursClosed, int turns)
    {
        ClockNow.SetLocalNow(new DateTime(2026, 3, 4, 22, 30, 0));
        Boot();
        Prefs.TotalSpinFreeTurn = 0;
        // Opening the wheel with no turns is what starts the wait, and it goes on after the dialog
        // closes.
        OpenWheel().Close();
        Host.RunFor(0.6);
        Assert.True(Prefs.isSpinTimerStart);

        ClockNow.Advance(TimeSpan.FromHours(hoursClosed));
        Restart();
        Assert.Equal(turns, Prefs.TotalSpinFreeTurn);
        Assert.Equal(turns.ToString(System.Globalization.CultureInfo.InvariantCulture), HeadlessHost.TextOf(Badge));
        // A second check must not pay the same wait again.
        CUtils.CheckInClock();
        Assert.Equal(turns, Prefs.TotalSpinFreeTurn);
    }

    public enum Video { Completes, NeverCompletes, NotReady }

    [Theory]
    [InlineData(Video.Completes, 50, 2)]
    [InlineData(Video.NeverCompletes, 25, 1)]
    [InlineData(Video.NotReady, 25, 1)]
    public void A_prize_offered_for_doubling_credits_twice_only_when_the_video_is_watched_to_its_end(Video video, int paid, int turnsLeftAfterReturn)
    {
        Boot();
        Prefs.TotalSpinFreeTurn = 2;
        var coins = Balance;
        var doubled = Prefs._2xCount;
        Ads.Ready = true;
        // Segment 2 pays 25, and the doubling offer follows because a video is ready during the
        // spin.
        var wheel = OpenWheel(2);
        Spin(wheel, 2);
        var common = Assert.IsType<_2xCommonDialog>(Current);
        Assert.Equal(SpinWheel.DoublingTitle, common.txtTitle!.text);

        // Readiness changes only after the offer shows, so the NotReady row presses a button whose
        // video has gone.
        Ads.Ready = video != Video.NotReady;
        Press(common, "WatchAd");
        if (video == Video.Completes)
        {
            Ads.Finish();
            Host.RunFor(0.6);
            var coin2x = Assert.IsType<Coin2xDialog>(Current);
            // The amount shown is the full doubled prize, 2 × 25, not just the part added by the
            // video.
            Assert.Equal(50, coin2x.NetAmt);
            Press(coin2x, "Claim");
            Press(coin2x, "Claim");
            Host.RunFor(Coin2xDialog.RoutingDelay + 0.7);
            Assert.IsType<WheelOfFortuneDialog>(Current); // the wheel comes back
            Assert.Equal(doubled + 1, Prefs._2xCount);
        }
        else
        {
            Assert.Same(common, Current);
            Host.PressKey(KeyCode.Escape); // closed without a claim: the plain prize
            Host.RunFor(0.6);
        }
        Landed();
        Ads.FinishAgain(); // an end reported twice grants once
        Landed();
        Assert.Equal(coins + paid, Balance);
        // Each row ends on one turn: two at the start, one spent on the spin. The wheel that comes
        // back after the video costs none.
        Assert.Equal(turnsLeftAfterReturn - (video == Video.Completes ? 1 : 0), Prefs.TotalSpinFreeTurn);
    }
}
