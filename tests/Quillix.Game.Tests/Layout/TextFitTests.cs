// At the larger text sizes every screen and every dialog kind keeps each text inside its box, on the
// screen, and clear of the other texts and controls drawn with it.
using Firebase.Leaderboard;
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.UI;
using Quillix.Game.Scenes;
using Quillix.Game.Tests.Home;

namespace Quillix.Game.Tests.Layout;

/// <summary>
/// Puts real screens and dialogs up at 125 and 150 percent text size and passes each drawn frame to
/// TextFit.Problems, failing with the faults it lists. The constructor sets up the dialog templates
/// and a full leaderboard before each case. A test then sets the text size, boots, brings the
/// wanted state on screen and lets it come to rest before measuring. The last test draws labels
/// with known faults, to show that an empty list means a fit and not a blind check.
/// </summary>
public sealed class TextFitTests : HomeTest
{
    public TextFitTests()
    {
        // The real templates of every kind, in place of the home tests' probes.
        GameDialogs.RegisterAll();
        Prefs.isGDPRAppeared = true;
        // The board is checked full: long names, the player below the top 20, days on the clock.
        LeaderboardScreens.Source = () => new FullBoard();
        LeaderboardScreens.Player = () => FullBoard.Me;
    }

    /// <summary>
    /// Answers inside the call itself, so the board is filled without waiting for a reply.
    /// </summary>
    private sealed class FullBoard : ILeaderboardSource
    {
        public const string Me = "me";

        public void RefreshScores(Action<OrderedDictionary<string, UserScore>> onSuccess, Action<string> onFail)
        {
            var map = new OrderedDictionary<string, UserScore>();
            // Scores run from 99,999 down to 98,099, and every third row, starting with the first,
            // has the long name.
            for (var i = 0; i < 20; i++)
                map["u" + i] = new UserScore("u" + i, i % 3 == 0 ? "Bartholomew-Maximilian" : "Ada Lovelace", "", 99_999 - i * 100, "1234");
            // The player is a 21st entry keyed by a number, where the others are keyed by user id.
            map["137"] = new UserScore(Me, "Me", "", 85, "12");
            onSuccess(map);
        }

        /// <summary>
        /// The remainder of 3,723 seconds is 1 h 2 min 3 s, so the clock has days, hours, minutes
        /// and seconds to show.
        /// </summary>
        public void GetEndTime(Action<long> onSuccess, Action<string> onFail) => onSuccess(Clock.UnixSeconds + 2 * 86_400 + 3_723);
        public void GetPrizeDistribution(Action<string?> onFetched) =>
            onFetched("""{"Ranks": [{"Min": 1, "Max": 1, "Amount": 1000}, {"Min": 2, "Max": 2, "Amount": 750}, {"Min": 4, "Max": 10, "Amount": 250}, {"Min": 11, "Max": 100, "Amount": 100}]}""");
        public void ClaimRewards(int rank, Action<PrizeClaim> done) => done(new PrizeClaim(false, null, 0, "no"));
    }

    /// <summary>
    /// The text before the comma is the scene to load; the whole text picks the extra state to
    /// bring about in the switch.
    /// </summary>
    [Theory]
    [InlineData(GameScenes.Home, 125)]
    [InlineData(GameScenes.Home, 150)]
    [InlineData(GameScenes.SelectWorld, 125)]
    [InlineData(GameScenes.SelectWorld, 150)]
    [InlineData(GameScenes.SelectLevel, 125)]
    [InlineData(GameScenes.SelectLevel, 150)]
    [InlineData(GameScenes.Main, 125)]
    [InlineData(GameScenes.Main, 150)]
    [InlineData("Main, solved", 125)]
    [InlineData("Main, solved", 150)]
    [InlineData("Main, calculator", 125)]
    [InlineData("Main, calculator", 150)]
    [InlineData("Home, side menu", 125)]
    [InlineData("Home, side menu", 150)]
    public void Every_text_of_a_screen_fits(string screen, int percent)
    {
        // Set before the boot so the screens are built at this size, and asserted because a
        // refused size would leave the case measuring another one.
        Assert.True(Accessibility.SetTextSize(percent));
        Prefs.IsHowToShown = screen != GameScenes.Main; // the first-play tutorial on the plain puzzle screen
        BootToHome();
        // Credits only the difference, so the balance ends at 99,999 whatever it was at the start.
        CurrencyController.CreditBalance(99_999 - CurrencyController.GetBalance()); // the widest balance the header shows
        SettleScene();
        CloseAnyDialog();
        var scene = screen.Split(',')[0];
        if (scene != GameScenes.Home)
        {
            CUtils.LoadScene(GameScenes.All.First(s => s.Name == scene).Number, true);
            Host.RunFor(4);
            // A dialog that came up with the scene would be measured along with it.
            CloseAnyDialog();
        }
        switch (screen)
        {
            case "Main, solved":
                Host.Type(MainController.instance!.answer);
                Host.PressKey(KeyCode.Return);
                Host.RunFor(6);
                break;
            case "Main, calculator":
                MainController.instance!.ToggleCalculator();
                Host.RunFor(2);
                break;
            case "Home, side menu":
                GameServices.SideMenu.Show();
                Host.RunFor(2);
                break;
        }

        var problems = TextFit.Problems(screen + " at " + percent + " %");
        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }

    [Theory]
    [InlineData(125)]
    [InlineData(150)]
    public void Every_text_of_every_dialog_kind_fits(int percent)
    {
        Assert.True(Accessibility.SetTextSize(percent));
        BootToHome();
        SettleScene();
        CloseAnyDialog();
        // Faults are gathered over all kinds and asserted once at the end, so one bad dialog does
        // not hide the next.
        var problems = new List<string>();
        var templates = DialogController.instance!.baseDialogs;
        for (var i = 0; i < templates.Length; i++)
        {
            // The array is indexed by the DialogType value, and a kind without a template leaves a
            // null slot.
            if (templates[i] is null) continue;
            var kind = (DialogType)i;
            DialogController.instance.ShowDialog(kind, DialogShow.REPLACE_CURRENT);
            Host.RunFor(2);
            // Measures only what lies under the dialog, not the screen behind it. If another kind
            // came up than the one asked for, the label names it too, so a fault is traced to the
            // right template.
            if (DialogController.current is { } shown)
                problems.AddRange(TextFit.Problems("dialog " + kind + " at " + percent + " %" + (shown.dialogType == kind ? "" : " (showing " + shown.dialogType + ")"), shown.gameObject));
            CloseAnyDialog();
        }
        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }

    [Fact]
    public void The_check_names_a_text_too_big_for_its_box_a_split_word_and_texts_on_top_of_each_other()
    {
        Accessibility.SetTextSize(150);
        var canvas = new GameObject("Probe");
        canvas.AddComponent<Canvas>();
        // Tall and Over share a height and lie 20 apart in boxes 300 wide, so their texts collide.
        // Narrow sits 400 away from both, with one word too long for a width of 120. Tall is
        // created first, which is why the overlap message names it first.
        Label(canvas.transform, "Tall", "one two three four", 0, 200, 300, 60);
        Label(canvas.transform, "Narrow", "unbreakable", 0, -200, 120, 300);
        Label(canvas.transform, "Over", "here", 20, 200, 300, 60);
        Host.Step();

        var problems = TextFit.Problems("probe", canvas);
        Assert.Contains(problems, p => p.StartsWith("probe: Probe/Tall \"one two three four\" needs", StringComparison.Ordinal) && p.Contains("in a box of 300 x 60", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("Probe/Narrow \"unbreakable\" splits the word \"unbreakable\"", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("Probe/Tall", StringComparison.Ordinal) && p.Contains("and Probe/Over \"here\" overlap", StringComparison.Ordinal));
    }

    private static void Label(Transform parent, string name, string text, float x, float y, float w, float h)
    {
        var t = UiKit.Label(parent, name, text, Palette.BodySize);
        UiKit.Place(t.transform, x, y, w, h);
    }

    private void CloseAnyDialog()
    {
        // Closing one dialog can bring up another, hence the loop; the limit of 5 ends it if they
        // keep coming.
        for (var n = 0; n < 5 && DialogController.current is { } d; n++)
        {
            d.Close();
            Host.RunFor(1);
        }
    }
}
