// A fresh install plays its first puzzle as a player's machine runs it — boot, home, play, the answer on
// the keys — and the game ends at a moment of the celebration. At the next start the puzzle has paid its
// coins exactly once and the progress has moved exactly once, whatever the moment and however it ended.
using Quillix.Engine;
using Quillix.Game.Tests.Home;

namespace Quillix.Game.Tests.PuzzleRunTests;

public sealed class SolveInterruptionTests : HomeTest
{
    public enum Ending
    {
        /// <summary>The window is closed.</summary>
        Quit,

        /// <summary>The app is paused, resumed, plays on and is then closed.</summary>
        PauseThenQuit,

        /// <summary>The process dies: nothing runs after the moment, only what is on disk survives.</summary>
        Kill,
    }

    public static TheoryData<double, Ending> Moments()
    {
        var data = new TheoryData<double, Ending>();
        foreach (var at in new[] { 0.0, 0.1, 0.5, 1.0, 1.5, 2.0, 2.4, 3.0 })
            foreach (var ending in Enum.GetValues<Ending>())
                data.Add(at, ending);
        return data;
    }

    [Theory]
    [MemberData(nameof(Moments))]
    public void The_first_puzzle_pays_its_coins_and_moves_the_progress_once_whenever_the_game_ends(double secondsAfterSolve, Ending ending)
    {
        // A fresh install whose privacy notice and tutorial are behind it: they are not what is measured.
        Prefs.isGDPRAppeared = true;
        Prefs.IsHowToShown = true;
        BootToHome();
        Assert.Equal(200, CurrencyController.GetBalance());
        TapPlay();
        Host.RunUntil(() => MainController.instance is { puzzleSet: true }, what: "the first puzzle");
        Host.RunFor(3.5); // past the cover and the opening hearts

        var main = MainController.instance!;
        foreach (var c in main.answer) Host.PressKey(KeyCode.Alpha0 + (c - '0'), c);
        Host.PressKey(KeyCode.Return);
        Assert.True(main.run!.IsComplete);
        Host.RunFor(secondsAfterSolve);

        switch (ending)
        {
            case Ending.Quit:
                Host.Quit();
                break;
            case Ending.PauseThenQuit:
                GameEngine.SetPaused(true);
                GameEngine.SetPaused(false);
                Host.RunFor(6);
                Host.Quit();
                break;
            case Ending.Kill:
                break;
        }

        NextStart();

        Assert.Equal(200 + Const.WORD_COIN, CurrencyController.GetBalance());
        Assert.Equal(0, RewardLedger.OwedCoins);
        Assert.Equal((0, 0, 1), (Prefs.Unlocked_Category, Prefs.Unlocked_Level, Prefs.Unlocked_Word));
        Assert.Equal(1, Prefs.GameCounter);
    }

    // Everything in memory is gone; the same data folder is read again by a new boot.
    private void NextStart()
    {
        GameState.ResetAll();
        DataFolder.Use(DataDir);
        Resources.Root = RepoPaths.Assets;
        KvInternet.ForceOffline = true;
        Scenes.GameScenes.Register();
        BootToHome();
        Host.RunFor(1);
    }
}
