// The medal of a finished category, paid once across restarts and however its dialog closes, and the
// champion flag with its clearing by a catalogue that brings new categories.
using Quillix.Engine;

namespace Quillix.Game.Tests.Rewards;

/// <summary>
/// Checks that finishing a category pays its medal coins exactly once, whether the dialog is
/// claimed, closed, replaced or doubled by video, and even if the game dies first. Some tests set
/// the active category and open the medal directly, while others play the last puzzle through the
/// shared helper. Restart keeps the data folder, so what was owed or paid before it must still hold
/// after it. The champion tests cover the dialog's closing lock and the check of the flag at start.
/// </summary>
public sealed class MedalsAndChampionTests : RewardTest
{
    public enum Way { Claim, BackKey, Replaced, Video }

    /// <summary>
    /// The video row pays the base twice, 2 × 25 = 50; the other ways pay the plain 25.
    /// </summary>
    [Theory]
    [InlineData(Way.Claim, 25)]
    [InlineData(Way.BackKey, 25)]
    [InlineData(Way.Replaced, 25)]
    [InlineData(Way.Video, 50)]
    public void A_finished_category_shows_its_badge_and_pays_its_reward_once_even_after_a_restart(Way way, int paid)
    {
        Boot();
        var balance = Balance;
        Prefs.Active_Category = 3; // the third category (position 2) has just been finished
        Prefs.currentWorldName = "Solver";
        Ads.Ready = way == Way.Video;
        var medals = Open<MedalsDialog>(DialogType.Medals, DialogShow.REPLACE_CURRENT);
        // The coins are owed as soon as the medal is open, before a button is touched, so closing
        // it without a claim cannot lose them.
        Assert.Equal(25, RewardLedger.OwedCoins);
        Host.RunFor(1.2);
        // The badge belongs to the category before the active one: active 3 gives position 2.
        Assert.Same(AssetsDatabase.GetGameDataCategoryImage(GameData_Deserialize.Get_Category_Name(2)), medals.MedalImage!.sprite);
        Assert.Equal("Solver", medals.txtTitle!.text);
        Assert.Equal("You finished Solver!", medals.Msg!.text);
        Assert.Equal("25", medals.txtCoin!.text);
        switch (way)
        {
            case Way.Claim:
                Press(medals, "Claim");
                Press(medals, "Claim");
                break;
            case Way.BackKey: Host.PressKey(KeyCode.Escape); break;
            case Way.Replaced: DialogController.instance!.ShowDialog(DialogType.Settings, DialogShow.REPLACE_CURRENT); break;
            case Way.Video:
                Press(medals, "WatchAd");
                Ads.Finish();
                Host.RunFor(0.6);
                Press(Assert.IsType<Coin2xDialog>(Current), "Claim");
                Host.RunFor(Coin2xDialog.RoutingDelay + 0.7);
                // The doubled claim leaves through one interstitial, and the fake service then
                // loads the scene it was given, which brings the player to the worlds.
                Assert.Equal([CommonConst.WORLD_SCENE_NO], Ads.Interstitials);
                break;
        }
        Host.RunFor(1.5);
        Landed();
        Assert.Equal(balance + paid, Balance);
        if (way != Way.Replaced) Assert.Equal(Scenes.GameScenes.SelectWorld, Scene);

        // The same data folder is used again, so the record that this category was paid must come
        // from disk.
        Restart();
        Prefs.Active_Category = 3;
        var again = Open<MedalsDialog>(DialogType.Medals, DialogShow.REPLACE_CURRENT);
        // A medal already paid owes nothing when it opens again, so the claim below adds nothing.
        Assert.Equal(0, RewardLedger.OwedCoins);
        Press(again, "Claim");
        Landed();
        Assert.Equal(balance + paid, Balance);
    }

    [Fact]
    public void Solving_the_last_puzzle_of_a_category_opens_its_medal_which_pays_and_leads_to_the_worlds()
    {
        var balance = SolveTheLastPuzzleOfTheFirstCategory();
        Host.RunFor(6);
        // The win panel may still be up after six seconds; Return moves on from it so that the
        // medal can come.
        if (WinDialog.instance!.content!.activeSelf) Host.PressKey(KeyCode.Return);
        Host.RunUntil(() => Current is MedalsDialog, what: "the medal");
        var medals = (MedalsDialog)Current!;
        Host.RunFor(1.2);
        Assert.Same(AssetsDatabase.GetGameDataCategoryImage(GameData_Deserialize.Get_Category_Name(0)), medals.MedalImage!.sprite);
        Press(medals, "Claim");
        Host.RunFor(2);
        Landed();
        // Two rewards add up here, the one for the solved word and the one for the finished
        // category.
        Assert.Equal(balance + Const.WORD_COIN + Const.Category_Completion_Coins, Balance);
        Assert.Equal(Scenes.GameScenes.SelectWorld, Scene);
    }

    [Theory]
    [InlineData(0.2)] // the win panel has barely begun
    [InlineData(2.0)]
    [InlineData(5.0)] // around the medal's arrival
    public void The_medal_coins_of_the_last_puzzle_of_a_category_survive_the_game_dying_before_they_fly(double killedAfter)
    {
        var balance = SolveTheLastPuzzleOfTheFirstCategory();
        // Restart runs the host for another half second before it resets, so the game really ends
        // at 0.7, 2.5 and 5.5 seconds.
        Host.RunFor(killedAfter);

        Restart();
        Boot();
        Landed();
        Assert.Equal(balance + Const.WORD_COIN + Const.Category_Completion_Coins, Balance);

        Prefs.Active_Category = 1; // the medal opened again pays nothing more
        Press(Open<MedalsDialog>(DialogType.Medals, DialogShow.REPLACE_CURRENT), "Claim");
        Landed();
        Assert.Equal(balance + Const.WORD_COIN + Const.Category_Completion_Coins, Balance);
    }

    [Theory]
    [InlineData(1.0, false)]
    [InlineData(1.9, false)]
    [InlineData(2.2, true)]
    public void The_champion_dialog_sets_the_flag_and_cannot_be_closed_in_its_first_two_seconds(double at, bool closes)
    {
        Boot();
        // ShowDialog is called directly because Open would run the host for 0.6 seconds and shift
        // the moment under test.
        var champion = DialogController.instance!.ShowDialog(DialogType.Champion, DialogShow.REPLACE_CURRENT) as ChampionDialog;
        Assert.NotNull(champion);
        Host.RunFor(at);
        Assert.True(Prefs.AreYouChampion);
        Assert.Equal(closes, champion.CloseImage!.interactable);
        Host.PressKey(KeyCode.Escape);
        Host.RunFor(0.6);
        // At 1.9 the half second and more after the key passes the two-second mark, so this also
        // shows that a refused Escape is not kept and acted on later.
        Assert.Equal(!closes, EngineObject.Exists(champion) && !champion.isClosed);
    }

    [Theory]
    [InlineData(6, true)]  // every category of the catalogue in force is finished
    [InlineData(5, false)] // a newer catalogue brings a category the champion has not played
    public void The_champion_flag_is_cleared_by_a_catalogue_with_categories_not_yet_played(int unlockedCategory, bool stillChampion)
    {
        Boot();
        Prefs.AreYouChampion = true;
        Prefs.Unlocked_Category = unlockedCategory;
        // The flag is compared with the catalogue during the start, so both values are stored
        // first and the game is then started again.
        Restart();
        Assert.Equal(stillChampion, Prefs.AreYouChampion);
    }

    /// <summary>Boots, plays the first category's last puzzle from the home screen and types its answer; answers the balance before.</summary>
    private int SolveTheLastPuzzleOfTheFirstCategory()
    {
        Boot();
        // Positions count from zero, so the last level and the last word are their totals minus
        // one.
        var levels = GameData_Deserialize.Total_Levels(0);
        var words = GameData_Deserialize.Total_Words(0, levels - 1);
        (Prefs.Active_Category, Prefs.Active_Level, Prefs.Active_Word) = (0, levels - 1, words - 1);
        (Prefs.Unlocked_Category, Prefs.Unlocked_Level, Prefs.Unlocked_Word) = (0, levels - 1, words - 1);
        var balance = Balance;
        TapPlay();
        Host.RunUntil(() => MainController.instance is { puzzleSet: true }, what: "the puzzle screen");
        Host.RunFor(3.5);
        // The answer must consist of digits: '7' minus '0' is 7, which added to Alpha0 gives the
        // key for 7.
        foreach (var c in MainController.instance!.answer) Host.PressKey(KeyCode.Alpha0 + (c - '0'), c);
        // Returns right after the answer is sent, without waiting for the celebration, so that
        // callers choose how much of it runs.
        Host.PressKey(KeyCode.Return);
        return balance;
    }
}
