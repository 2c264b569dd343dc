/*
 * Checks the worked solutions in two layers: the book that finds a solution for a puzzle, and the
 * panel that shows it. The book tests read the shipped catalogues and compare them with what
 * SolutionBook returns for a pn or for the daily index held in Prefs. The panel tests go through
 * Open, which shows the first shipped puzzle and runs the host's clock for a chosen time, so a
 * test can act during the slide or after it. Closing has two stages that the tests keep apart: the
 * panel stops being current at once, and its object is destroyed after the slide away.
 */
using Quillix.Engine;
using Quillix.Engine.UI;
using Quillix.Game.Tests.PuzzleDialogs;

namespace Quillix.Game.Tests.Solutions;

/// <summary>The worked solutions of the shipped catalogues, looked up as the game does.</summary>
public sealed class SolutionBookTests : GameTest
{
    /// <summary>
    /// Flattens categories, levels and puzzles in catalogue order, so a position in the daily array
    /// is also the value to put in Prefs.DailyPuzzleIndex.
    /// </summary>
    private static Puzzle[] Shipped(string path) =>
        CatalogueJson.TryParse(Resources.Load<TextAsset>(path)!.text)!.cat.SelectMany(c => c.levels).SelectMany(l => l.puzzles).ToArray();

    [Fact]
    public void Main_puzzles_are_found_by_pn_and_daily_ones_by_the_daily_index_from_one_read()
    {
        var main = Shipped("GameData/game_data");
        var first = SolutionBook.For(main[0], daily: false)!;
        Assert.Equal("puzzle_0001", first.Url);
        // Steps hold no-break spaces that keep a sum on one line; they are turned into plain
        // spaces so the ending can be compared.
        Assert.EndsWith("= 14.", first.Steps[^1].Replace('\u00A0', ' '));
        // Each shipped main puzzle needs an entry; the url is the failure message and names the
        // one without.
        Assert.All(main, p => Assert.True(SolutionBook.Has(p, daily: false), p.url));

        var daily = Shipped("GameData/daily_puzzle_data");
        // The last index also shows that the daily solutions reach to the end of the daily
        // catalogue.
        Prefs.DailyPuzzleIndex = daily.Length - 1;
        Assert.Equal(daily[^1].url, SolutionBook.For(daily[^1], daily: true)!.Url);
        // Hundreds of lookups or one, main or daily, must share a single read of the resource.
        Assert.Equal(1, SolutionBook.Loads);
    }

    /// <summary>
    /// From the matching first row, the next three change ans, url and pn in turn, so the number
    /// alone is not enough to get a solution.
    /// </summary>
    [Theory]
    [InlineData("1", "puzzle_0001", "14", false, true)]
    [InlineData("1", "puzzle_0001", "15", false, false)]   // a downloaded set's puzzle under the same number
    [InlineData("1", "puzzle_0002", "14", false, false)]
    [InlineData("9999", "puzzle_0001", "14", false, false)]
    [InlineData("1", "daily_001", "14", true, false)]      // the daily entry at index 0 is another puzzle
    public void A_solution_is_handed_out_only_for_the_puzzle_it_was_written_for(string pn, string url, string ans, bool daily, bool found)
    {
        // Matters to the daily row, where the entry is picked by this index and not by pn.
        Prefs.DailyPuzzleIndex = 0;
        Assert.Equal(found, SolutionBook.Has(new Puzzle { pn = pn, url = url, ans = ans }, daily));
    }

    [Fact]
    public void Without_its_resource_the_book_is_empty_and_says_so_once()
    {
        var warnings = new List<string>();
        Log.Logged += e => warnings.Add(e.Message);
        // Points the resources at a folder without the book. This has to precede the first lookup,
        // because the book is read once and then kept.
        Resources.Root = DataDir;
        Assert.Null(SolutionBook.ForMain("1"));
        Assert.Null(SolutionBook.ForDaily(0));
        // Two lookups, one main and one daily, give one warning between them. Messages that do not
        // mention the resource path are left out of the count.
        Assert.Single(warnings, w => w.Contains(SolutionBook.ResourcePath, StringComparison.Ordinal));
    }
}

/// <summary>The panel over the puzzle screen and over the revive dialog.</summary>
public sealed class SolutionPanelTests : WinTest
{
    private static Puzzle FirstShipped() =>
        CatalogueJson.TryParse(Resources.Load<TextAsset>("GameData/game_data")!.text)!.cat[0].levels[0].puzzles[0];

    /// <summary>
    /// The default runs past the slide-in, so the panel is at rest. A smaller value returns it
    /// while it is still moving.
    /// </summary>
    private SolutionPanel Open(double after = SolutionPanel.OpenSeconds + 0.1)
    {
        var panel = SolutionPanel.Show(FirstShipped(), daily: false);
        Assert.NotNull(panel);
        Host.RunFor(after);
        return panel;
    }

    private static List<string> Texts(SolutionPanel panel) => panel.panel!.GetComponentsInChildren<Text>().Select(t => t.text).ToList();

    [Fact]
    public void A_shipped_puzzle_shows_its_title_numbered_steps_and_symbols_drawn_inline()
    {
        var panel = Open();
        var texts = Texts(panel);
        Assert.Contains(SolutionPanel.Title, texts);
        // Any text that is a lone digit counts as a step number here, so a step laid out with a
        // single digit as its own run would change this list.
        Assert.Equal(["1", "2", "3", "4"], texts.Where(t => t.Length == 1 && char.IsAsciiDigit(t[0])));
        Assert.Contains(texts, t => t.EndsWith("= 14.", StringComparison.Ordinal));
        // A brace left in a text would mean that a {name} was printed instead of drawn as an
        // image.
        Assert.DoesNotContain(texts, t => t.Contains('{'));
        var symbols = panel.panel!.GetComponentsInChildren<Image>().Where(i => i.name.StartsWith("Symbol_", StringComparison.Ordinal)).ToList();
        Assert.Contains(symbols, i => i.sprite is { name: "hint_star" });
        Assert.All(symbols, i => Assert.NotNull(i.sprite));
        // Inside the screen, above every dialog.
        var rect = panel.panel.transform.WorldRect();
        Assert.InRange(rect.yMin, 0, Screen.ReferenceHeight);
        Assert.InRange(rect.yMax, 0, Screen.ReferenceHeight);
        Assert.True(panel.GetComponent<Canvas>()!.sortingOrder > 1000);
    }

    // The moment of the close: while the panel still slides in, or once it is open.
    public static TheoryData<string, double> Ways => new()
    {
        { "close button", 0.25 }, { "close button", 1.0 },
        { "tap outside", 0.25 }, { "tap outside", 1.0 },
        { "back key", 0.25 }, { "back key", 1.0 },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void The_panel_closes_by_its_button_a_tap_outside_or_the_back_key_and_is_gone_after_sliding_away(string way, double at)
    {
        var panel = Open(at);
        // Guards the data as much as the panel: 0.25 has to fall within the slide-in and 1.0 after
        // it, or the two moments would test the same state.
        Assert.Equal(at < SolutionPanel.OpenSeconds, Quillix.Engine.Tweening.Tweens.IsTweening(panel.gameObject));
        var closed = 0;
        SolutionPanel.Closed += _ => closed++;
        switch (way)
        {
            case "close button": Host.Click(panel.closeButton!.gameObject); break;
            case "tap outside": Host.Tap(new System.Numerics.Vector2(60, 60)); break;
            default: Host.PressKey(KeyCode.Escape); break;
        }
        // Event, isOpen and Current change as soon as the panel is told to close; the object lives
        // on until the slide away has run.
        Assert.Equal(1, closed);
        Assert.False(panel.isOpen);
        Assert.Null(SolutionPanel.Current);
        Host.RunFor(SolutionPanel.CloseSeconds + 0.1);
        Assert.False(EngineObject.Exists(panel));
    }

    [Fact]
    public void A_tap_on_the_steps_leaves_the_panel_open()
    {
        var panel = Open();
        Host.Tap(panel.panel!.transform.WorldRect().center);
        Host.RunFor(0.2);
        Assert.True(panel.isOpen);
    }

    [Fact]
    public void Over_the_revive_dialog_the_back_key_closes_the_panel_first_and_the_dialog_on_the_next_press()
    {
        Prefs.Lives_Left = 0;
        var revive = DialogController.instance!.ShowDialog(DialogType.Revive, DialogShow.REPLACE_CURRENT)!;
        Host.RunFor(0.6);
        var panel = Open();
        Host.PressKey(KeyCode.Escape);
        Host.RunFor(SolutionPanel.CloseSeconds + 0.1);
        Assert.False(EngineObject.Exists(panel));
        Assert.Same(revive, Current);
        // The dialog is not closable while a panel lies over it, and gets that back once the panel
        // is gone. The second press relies on this.
        Assert.True(revive.isClosable);
        Host.PressKey(KeyCode.Escape);
        Host.RunFor(0.6);
        Assert.False(EngineObject.Exists(revive));
    }

    [Fact]
    public void A_panel_opened_while_another_slides_away_still_keeps_the_dialog_below_from_the_back_key()
    {
        var revive = DialogController.instance!.ShowDialog(DialogType.Revive, DialogShow.REPLACE_CURRENT)!;
        Host.RunFor(0.6);
        var first = Open();
        first.Close();
        // Opened before any time has passed for the first panel's slide away, so both exist for a
        // moment.
        var second = Open(0.05);
        Host.RunFor(SolutionPanel.CloseSeconds + 0.1);
        Assert.False(EngineObject.Exists(first));
        // The first panel is destroyed by now. Its end must not hand the back key to the dialog,
        // because the second panel is still open above it.
        Assert.False(revive.isClosable);
        Host.PressKey(KeyCode.Escape);
        Host.RunFor(SolutionPanel.CloseSeconds + 0.1);
        Assert.False(EngineObject.Exists(second));
        Assert.Same(revive, Current);
        Assert.True(revive.isClosable);
    }

    [Fact]
    public void A_puzzle_without_a_written_solution_opens_nothing()
    {
        // The number 1 is in the book, but url and ans belong to another puzzle, so Show returns
        // null and leaves no current panel.
        Assert.Null(SolutionPanel.Show(new Puzzle { pn = "1", url = "elsewhere", ans = "3" }, daily: false));
        Assert.Null(SolutionPanel.Current);
    }
}
