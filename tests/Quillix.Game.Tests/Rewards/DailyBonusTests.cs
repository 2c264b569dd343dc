// The daily bonus as a player meets it: one box a game day, the opening that cannot be closed, the coins
// credited once when they land, and the countdown to midnight.
using System.Numerics;
using Quillix.Engine;

namespace Quillix.Game.Tests.Rewards;

/// <summary>
/// Two kinds of time are moved separately here: Host.RunFor plays the dialog's animations, and
/// ClockNow sets the local date and time that decide the game day and the countdown. A test that
/// needs a new day advances the clock and then calls CheckBonusTimer.
/// </summary>
public sealed class DailyBonusTests : RewardTest
{
    /// <summary>
    /// Boxes are numbered from zero, so index 1 is the second one. It goes through the button in
    /// the dialog, whereas ClaimDailyReward is called directly once the boxes are hidden and cannot
    /// be pressed.
    /// </summary>
    private void TapBox(DailyBonus dialog, int i) => Press(dialog, "GiftContainer/Gift" + i);

    [Fact]
    public void A_box_pays_once_per_game_day_and_the_dialog_then_shows_the_opened_box_and_the_countdown()
    {
        Boot();
        Assert.True(CUtils.isDailyBonusAvailable());
        var before = Balance;
        var dialog = Open<DailyBonus>(DialogType.DailyBonus);
        Assert.True(dialog.GiftContainer!.activeSelf);

        TapBox(dialog, 1);
        Assert.Equal(1, Prefs.LastdayNumber);
        Assert.Contains(dialog.reward, DailyBonusRules.Prizes);
        Assert.Equal(dialog.reward, RewardLedger.OwedCoins); // decided and stored at the tap
        Assert.Equal(before, Balance);                      // credited only when the coins land
        TapBox(dialog, 2);                                  // a second tap does nothing
        // Waits out both stages of the opening plus a small margin, since the balance is compared
        // only after the coins have landed.
        Host.RunFor(DailyBonus.OpeningSeconds + DailyBonus.BurstSeconds + 0.2);
        Landed();
        Assert.Equal(before + dialog.reward, Balance);
        Assert.True(dialog.isClosable);
        Assert.False(dialog.GiftContainer.activeSelf);
        Assert.True(dialog.timerObj!.activeSelf);
        Assert.Contains(Toasts, t => t == $"Added {dialog.reward} Coins as Daily Bonus");

        dialog.CloseButton();
        Host.RunFor(0.6);
        // A newly opened dialog on the same day has to show the earlier result: no boxes to choose
        // from, and the open picture of box 1, the one tapped before.
        var again = Open<DailyBonus>(DialogType.DailyBonus);
        Assert.False(again.GiftContainer!.activeSelf);
        Assert.Same(DailyBonus.OpenBox(1), again.OpenGift!.sprite);
        again.ClaimDailyReward(0); // the boxes are hidden; even their handler claims nothing more today
        Host.RunFor(3);
        Assert.Equal(before + dialog.reward, Balance);
        again.CloseButton();
        Host.RunFor(0.6);

        // A full 24 hours always reaches the next calendar day, whatever the time of the boot, and
        // the timer check then makes the bonus available again.
        ClockNow.Advance(TimeSpan.FromHours(24));
        DayAction.Instance.CheckBonusTimer();
        Assert.True(CUtils.isDailyBonusAvailable());
        Assert.True(Open<DailyBonus>(DialogType.DailyBonus).GiftContainer!.activeSelf);
    }

    public enum Attempt { BackKey, Overlay, CloseButton }

    [Theory]
    [InlineData(Attempt.BackKey, 0.1)]
    [InlineData(Attempt.Overlay, 1.0)]
    [InlineData(Attempt.CloseButton, 2.0)]
    public void The_opening_cannot_be_closed_until_the_coins_are_on_their_way(Attempt attempt, double at)
    {
        Boot();
        var dialog = Open<DailyBonus>(DialogType.DailyBonus);
        TapBox(dialog, 0);
        Host.RunFor(at);
        switch (attempt)
        {
            case Attempt.BackKey: Host.PressKey(KeyCode.Escape); break;
            case Attempt.Overlay: Host.Tap(new Vector2(40, 40)); break;
            case Attempt.CloseButton: Host.Click(dialog.btnCancel!.gameObject); break;
        }
        // Gives a close time to finish, so the check that follows would notice one that had merely
        // started. After 3 more seconds the same back key does close the dialog.
        Host.RunFor(0.6);
        Assert.Same(dialog, Current);
        Host.RunFor(3);
        Host.PressKey(KeyCode.Escape);
        Host.RunFor(0.6);
        Assert.Null(Current);
    }

    public enum Interruption { Replaced, NewDay, Destroyed }

    /// <summary>
    /// The moments are spread over the opening, from just after the tap to 2.2 s in. The exact
    /// balance at the end catches a lost prize as well as one paid twice.
    /// </summary>
    [Theory]
    [InlineData(Interruption.Replaced, 0.2)]
    [InlineData(Interruption.NewDay, 1.0)]
    [InlineData(Interruption.Destroyed, 1.6)]
    [InlineData(Interruption.Replaced, 2.2)]
    public void A_claim_interrupted_at_any_moment_is_still_paid_once(Interruption how, double at)
    {
        Boot();
        var before = Balance;
        var dialog = Open<DailyBonus>(DialogType.DailyBonus);
        TapBox(dialog, 2);
        // Read before the interruption, because the dialog may be replaced or destroyed by the
        // time the balance is compared.
        var prize = dialog.reward;
        Host.RunFor(at);
        switch (how)
        {
            case Interruption.Replaced: DialogController.instance!.ShowDialog(DialogType.Settings, DialogShow.REPLACE_CURRENT); break;
            case Interruption.NewDay:
                ClockNow.Advance(TimeSpan.FromHours(24));
                DayAction.Instance.CheckBonusTimer();
                break;
            case Interruption.Destroyed: EngineObject.Destroy(dialog.gameObject); break;
        }
        Host.RunFor(4);
        Landed();
        Assert.Equal(before + prize, Balance);
    }

    /// <summary>
    /// Seconds left until midnight: 23:00 leaves 3600, 10:00 leaves 14 hours or 50400, and midnight
    /// itself leaves a whole day of 86400 rather than zero.
    /// </summary>
    [Theory]
    [InlineData(23, 0, 3600)]
    [InlineData(10, 0, 14 * 3600)]
    [InlineData(0, 0, 86400)]
    public void The_countdown_runs_to_the_next_local_midnight(int hour, int minute, int seconds)
    {
        Boot();
        ClockNow.SetLocalNow(new DateTime(2026, 3, 4, hour, minute, 0));
        var dialog = Open<DailyBonus>(DialogType.DailyBonus);
        TapBox(dialog, 0);
        Assert.Equal(seconds, Prefs.DailyRewardTime);
        Assert.True(Prefs.isDailyRewardTimerStart);
        Host.RunFor(3);
        ClockNow.Advance(TimeSpan.FromSeconds(3));
        Host.RunFor(1.1);
        var shown = TimeSpan.FromSeconds(seconds - 3);
        // The clock has moved 3 s, so a start at 23:00 should read 00:59:57. One second less,
        // 00:59:56, is accepted too, which keeps the test from depending on exactly when the text
        // was refreshed.
        Assert.Matches($"^<b>({shown.Hours:D2}:{shown.Minutes:D2}:{shown.Seconds:D2}|{shown.Add(TimeSpan.FromSeconds(-1)):hh\\:mm\\:ss})</B>$", dialog.TimerText!.text);
    }

    [Fact]
    public void The_puzzle_screen_offers_the_bonus_on_its_third_entry_of_a_run()
    {
        Boot();
        GameServices.PuzzleOffers = new PuzzleScreenOffers();
        // Sets the entry counter by hand instead of entering the puzzle screen repeatedly: at 2
        // the offer opens nothing, at 3 the same call opens the dialog.
        Const.GameSession = 2;
        GameServices.PuzzleOffers.OfferDailyBonus();
        Assert.Null(Current);
        Const.GameSession = 3;
        GameServices.PuzzleOffers.OfferDailyBonus();
        Assert.IsType<DailyBonus>(Current);
    }
}
