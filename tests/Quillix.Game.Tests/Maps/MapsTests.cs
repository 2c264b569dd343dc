// The worlds and levels maps on the real scenes: what is locked, current or done, what a tap does,
// the hand-offs after a finished category or the whole game, and cursors past the catalogue's end.
using Quillix.Engine;
using Quillix.Engine.UI;
using Quillix.Game.Scenes;
using Quillix.Game.Tests.Dialogs;

namespace Quillix.Game.Tests.Maps;

/// <summary>
/// Runs the worlds and levels scenes in the headless host and compares what they show with two
/// saved cursors. The unlocked cursor tells how far the player has come, and the active cursor
/// tells where he is now; both are zero-based category, level and puzzle. Enter writes the cursors,
/// loads a scene and waits until it is built, after which a test reads the cards or buttons and
/// clicks them. The MapRules tests need no scene, as they check the same locked, current and done
/// states by plain calls.
/// </summary>
public sealed class MapsTests : GameTest
{
    /// <summary>Every card has grown in and the opening scroll has run.</summary>
    private const double BuildSeconds = 2.2;

    private readonly List<string> _toasts = new();

    public MapsTests()
    {
        // Toasts are read from the log: a message with this prefix is kept without it, so the
        // tests can compare the bare text.
        Log.Logged += e =>
        {
            const string toast = "[TOAST] Message :";
            if (e.Message.StartsWith(toast, StringComparison.Ordinal)) _toasts.Add(e.Message[toast.Length..]);
        };
        GameScenes.Register();
        // A bare probe dialog takes the champion dialog's place; the tests only ask which type was
        // opened.
        PreGeneratedDialogs.Register(DialogType.Champion, () => DialogLayout.Root<ProbeDialog>("ProbeChampion", DialogType.Champion, 400).Dialog.gameObject);
    }

    private static string Scene => SceneManager.GetActiveScene().name;

    private static WorldController World => WorldController.instenceWorld!;

    /// <summary>
    /// Looked up at each use, because the instance exists only once its scene has loaded.
    /// </summary>
    private static SelectLevelController Levels => SelectLevelController.instance!;

    /// <summary>
    /// Without an active cursor the player stands at the unlocked one. Both are written before the
    /// scene loads, because the scene builds its cards or buttons from them.
    /// </summary>
    private void Enter(int scene, (int C, int L, int P) unlocked, (int C, int L, int P)? active = null)
    {
        (Prefs.Unlocked_Category, Prefs.Unlocked_Level, Prefs.Unlocked_Word) = unlocked;
        (Prefs.Active_Category, Prefs.Active_Level, Prefs.Active_Word) = active ?? unlocked;
        StartSplash.EnsureServices();
        GameEngine.LoadFirstScene(scene);
        // The pattern is false both for a missing controller and for one still building, so the
        // wait covers the scene load as well.
        if (scene == CommonConst.WORLD_SCENE_NO)
            Host.RunUntil(() => WorldController.instenceWorld is { isBuilt: true }, what: "the worlds built");
        else
            Host.RunUntil(() => SelectLevelController.instance is { isBuilt: true }, what: "the levels built");
        Host.RunFor(BuildSeconds);
    }

    private int LoadCatalogue()
    {
        // The value is thrown away; the property is read for its effect, and the wait below then
        // steps frames until the data is there.
        _ = GameData_Deserialize.instance;
        Host.RunUntil(() => GameData_Deserialize.GameData is not null, what: "the catalogue");
        return GameData_Deserialize.Total_Categories();
    }

    /// <summary>
    /// Inactive rows are included because a closed card's list is switched off. A locked card has
    /// no list at all, so this is only for unlocked ones.
    /// </summary>
    private static List<WorldItem> Rows(Worlds card) => card.levelList!.GetComponentsInChildren<WorldItem>(includeInactive: true);

    /// <summary>
    /// Looks at the object's own switch, not its parents', so a part can count as shown inside a
    /// closed list.
    /// </summary>
    private static bool Shown(Component? c) => c is not null && c.gameObject.activeSelf;

    /// <summary>
    /// The first index that differs from the cursor decides. For 1/2/4 the category and level match
    /// and puzzle 4 is past 3, so only the puzzle is locked. For 0/5/9 the category is already
    /// behind the cursor, so level 5 and puzzle 9 are done whatever their numbers.
    /// </summary>
    [Theory]
    // category c, level l, puzzle p against the unlocked cursor 1/2/3 of 6 categories
    [InlineData(0, 5, 9, MapState.Done, MapState.Done, MapState.Done)]
    [InlineData(1, 1, 9, MapState.Current, MapState.Done, MapState.Done)]
    [InlineData(1, 2, 2, MapState.Current, MapState.Current, MapState.Done)]
    [InlineData(1, 2, 3, MapState.Current, MapState.Current, MapState.Current)]
    [InlineData(1, 2, 4, MapState.Current, MapState.Current, MapState.Locked)]
    [InlineData(1, 3, 0, MapState.Current, MapState.Locked, MapState.Locked)]
    [InlineData(2, 0, 0, MapState.Locked, MapState.Locked, MapState.Locked)]
    public void The_unlock_table_reads_the_unlocked_cursor(int c, int l, int p, MapState category, MapState level, MapState puzzle)
    {
        Assert.Equal(category, MapRules.Category(c, 1, 6));
        Assert.Equal(level, MapRules.Level(c, l, 1, 2));
        Assert.Equal(puzzle, MapRules.Puzzle(c, l, p, 1, 2, 3));
    }

    /// <summary>
    /// An unlocked category equal to the count, 6 of 6, stands for everything finished: indexes 0
    /// to 5 all lie below it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void With_every_category_finished_every_category_is_done(int c)
    {
        Assert.Equal(MapState.Done, MapRules.Category(c, 6, 6));
        Assert.Equal(MapState.Done, MapRules.Level(c, 0, 6, 0));
        Assert.Equal(MapState.Done, MapRules.Puzzle(c, 0, 0, 6, 0, 0));
    }

    [Fact]
    public void The_worlds_scene_shows_done_current_and_locked_cards_and_rows()
    {
        Enter(CommonConst.WORLD_SCENE_NO, (1, 2, 3));
        var cards = World.WorldList;
        Assert.Equal(GameData_Deserialize.Total_Categories(), cards.Count);
        var l0 = GameData_Deserialize.Total_Levels(0);
        var l1 = GameData_Deserialize.Total_Levels(1);
        var l2 = GameData_Deserialize.Total_Levels(2);

        Assert.Equal(("Done", $"Level - {l0}/{l0}"), (cards[0].WorldProgressText!.text, cards[0].LevelName!.text));
        Assert.True(Shown(cards[0].isDone) && Shown(cards[0].cSolvedColor) && !Shown(cards[0].LockImage));
        // The unlocked level index is also the number of finished levels: index 2 means levels 0
        // and 1 are done.
        Assert.Equal(("Play", $"Level - 2/{l1}"), (cards[1].WorldProgressText!.text, cards[1].LevelName!.text));
        Assert.True(Shown(cards[1].cActiveColor) && !Shown(cards[1].isDone));
        // A locked card has its own wording, with spaces round the slash, and its own text
        // alignment.
        Assert.Equal(($"Level - 0 / {l2}", TextAnchor.MiddleLeft), (cards[2].LevelName!.text, cards[2].WorldProgressText!.alignment));
        Assert.True(Shown(cards[2].LockImage) && Shown(cards[2].lockedBG) && cards[2].levelList is null);

        // The active category's card opens on arrival; only unlocked cards have level lists.
        Assert.True(cards[1].WorldToggle!.isOn);
        Assert.True(cards[1].levelList!.activeSelf);
        Assert.False(cards[0].levelList!.activeSelf);

        var rows = Rows(cards[1]);
        Assert.Equal(l1, rows.Count);
        // The row's object is named after the level's catalogue name, while its visible text is
        // "Level" and a number.
        Assert.Equal(GameData_Deserialize.Get_Levels(1)[0].ln, rows[0].gameObject.name);
        Assert.Equal(new[] { MapState.Done, MapState.Done, MapState.Current, MapState.Locked }, rows.Take(4).Select(r => r.state));
        // Row index 2 is the third level, and puzzle cursor 3 means three of its puzzles are done.
        Assert.Equal(("Level 3", $"3/{rows[2].numLevels}"), (rows[2].itemName!.text, rows[2].processText!.text));
        Assert.Equal($"{rows[1].numLevels}/{rows[1].numLevels}", rows[1].processText!.text);
        Assert.Equal($"0/{rows[3].numLevels}", rows[3].processText!.text);
        Assert.True(Shown(rows[0].playComplete) && Shown(rows[2].playUnlock) && Shown(rows[3].playLock));
        Assert.False(rows[3].button!.GetComponent<Button>()!.interactable);
        // The line joins a row to the next, so the last row has none.
        Assert.False(rows[^1].line!.activeSelf);

        // A locked row cannot be pressed; a done one opens its level in the levels scene.
        rows[3].button!.GetComponent<Button>()!.Press();
        // Leaves time for a scene change to show itself, had the locked row reacted.
        Host.RunFor(0.8);
        Assert.Equal(GameScenes.SelectWorld, Scene);
        rows[1].button!.GetComponent<Button>()!.Press();
        Host.RunUntil(() => SelectLevelController.instance is { isBuilt: true }, what: "the levels scene");
        Assert.Equal((1, 1, "Level 2"), (Prefs.Active_Category, Prefs.Active_Level, Prefs.currentSubWorldName));
        // Going back to a finished level moves the active cursor only; progress stays at 1/2/3.
        Assert.Equal((1, 2, 3), (Prefs.Unlocked_Category, Prefs.Unlocked_Level, Prefs.Unlocked_Word));
        Assert.Equal(GameData_Deserialize.Total_Words(1, 1), Levels.buttons.Count);
        // Level 1 lies before the unlocked level 2, so its puzzles are done whatever the puzzle
        // cursor says.
        Assert.All(Levels.buttons, b => Assert.Equal(MapState.Done, b.state));
        Assert.Equal(GameData_Deserialize.Get_Category_Name(1), HeaderManager.instance!.txtTitle!.text);
        Assert.Equal("Level 2", Levels.txtLevelName!.text);
    }

    [Fact]
    public void A_tap_on_a_locked_category_only_toasts()
    {
        Enter(CommonConst.WORLD_SCENE_NO, (0, 0, 0));
        var locked = World.WorldList[1];
        Host.Click(locked.gameObject);
        Host.Step();
        Assert.Equal(new[] { Worlds.LockedToast }, _toasts);
        Assert.Null(locked.levelList);
        Assert.Equal((0, 0, 0), (Prefs.Active_Category, Prefs.Active_Level, Prefs.Active_Word));
    }

    [Fact]
    public void Cards_open_one_at_a_time_and_a_quick_second_tap_reopens_a_closing_card()
    {
        // The active category differs from the unlocked one, so the first card is the one open on
        // arrival.
        Enter(CommonConst.WORLD_SCENE_NO, (1, 2, 3), active: (0, 0, 0));
        var (first, second) = (World.WorldList[0], World.WorldList[1]);
        Assert.True(first.levelList!.activeSelf);

        Host.Click(second.gameObject);
        Host.RunFor(1.5);
        Assert.True(second.levelList!.activeSelf);
        Assert.False(first.levelList.activeSelf);
        var view = World.scrollRect!.viewport!.WorldRect();
        var card = second.transform.WorldRect();
        // Y grows upwards here. The card's top may pass the view's top by one unit, but its bottom
        // must lie inside.
        Assert.True(card.yMax <= view.yMax + 1 && card.yMin >= view.yMin, "the opened card is scrolled into view");

        Host.Click(second.gameObject);
        // This click lands while the card is closing and must turn it round.
        Host.Click(second.gameObject);
        Host.RunFor(0.5);
        Assert.True(second.WorldToggle!.isOn);
        Assert.True(second.levelList.activeSelf);
        // The list must be back at full size, not left at the scale it had shrunk to.
        Assert.Equal(1f, second.levelList.transform.localScale.X);
    }

    [Fact]
    public void The_levels_scene_marks_puzzles_and_a_tap_opens_one_behind_the_cover()
    {
        // A tap on a world's row normally stores this name; the test enters the levels scene
        // directly and sets it itself.
        Prefs.currentSubWorldName = "Level 3";
        Enter(CommonConst.LEVEL_SCENE_NO, (1, 2, 3));
        var buttons = Levels.buttons;
        Assert.Equal(GameData_Deserialize.Total_Words(1, 2), buttons.Count);
        // Puzzle cursor 3 makes indexes 0 to 2 done, 3 current and 4 locked.
        Assert.Equal(new[] { MapState.Done, MapState.Done, MapState.Done, MapState.Current, MapState.Locked },
            buttons.Take(5).Select(b => b.state));
        Assert.Equal("4", buttons[3].levelText!.text);
        Assert.True(Shown(buttons[0].lCompleted) && Shown(buttons[3].lUnlocked) && Shown(buttons[4].lLocked));
        Assert.True(Quillix.Engine.Tweening.Tweens.IsTweening(buttons[3].transform), "the current puzzle pulses");

        Host.Click(buttons[4].gameObject);
        Host.RunFor(0.5);
        // The toast names the puzzle to clear first: index 4 is the fifth puzzle, so it asks for
        // number 4.
        Assert.Equal(new[] { "Clear Puzzle - 4" }, _toasts);
        Assert.Equal((GameScenes.SelectLevel, 3), (Scene, Prefs.Active_Word));

        // Replaying a done puzzle moves only the active cursor.
        Host.Click(buttons[1].gameObject);
        // Short enough to catch the moment when the cover is up and the old scene is still active.
        Host.RunFor(0.15);
        Assert.True(ScreenFader.instance!.IsCovering);
        Assert.Equal(GameScenes.SelectLevel, Scene);
        Assert.Equal((1, 2, 1), (Prefs.Active_Category, Prefs.Active_Level, Prefs.Active_Word));
        Host.RunUntil(() => MainController.instance is { puzzleSet: true }, what: "the puzzle screen");
        Assert.Equal(GameScenes.Main, Scene);
        Assert.True(ScreenFader.instance.IsCovering, "the puzzle arrives under the cover");
        Assert.Equal((1, 2, 3), (Prefs.Unlocked_Category, Prefs.Unlocked_Level, Prefs.Unlocked_Word));
    }

    [Fact]
    public void Finishing_the_last_category_hands_over_to_the_champion_dialog()
    {
        // The catalogue is loaded ahead of the scene because its category count is needed to write
        // the finished cursor.
        var total = LoadCatalogue();
        Enter(CommonConst.WORLD_SCENE_NO, (total, 0, 0), active: (total - 1, 3, 2));
        Assert.Equal(DialogType.Champion, DialogController.current?.dialogType);
        // The active cursor, left in the last category, goes back to the first category and level.
        Assert.Equal((0, 0), (Prefs.Active_Category, Prefs.Active_Level));
        Assert.All(World.WorldList, c => Assert.Equal("Done", c.WorldProgressText!.text));
    }

    [Fact]
    public void A_category_just_finished_flies_its_badge_home_and_opens_the_next()
    {
        // Must be set before entering: the scene plays the badge flight for this flag and clears
        // it, as checked below. Unlocked 2/0/0 makes category 1 the one just finished.
        Const.WinStatus = true;
        Enter(CommonConst.WORLD_SCENE_NO, (2, 0, 0));
        Host.RunFor(1.5);
        Assert.False(Const.WinStatus);
        Assert.False(World.BadgeCopy!.gameObject.activeSelf);
        Assert.True(Shown(World.WorldList[1].isDone));
        Assert.True(World._particleGroup!.activeSelf);
        Assert.True(World.WorldList[2].WorldToggle!.isOn);
        Assert.True(World.WorldList[2].levelList!.activeSelf);
        // Another category follows, so the hand-over to the champion dialog must not happen.
        Assert.Null(DialogController.current);
    }

    public static TheoryData<(int, int, int), (int, int, int)> Beyond => new()
    {
        // stored active cursor, unlocked cursor
        { (0, 99, 99), (0, 99, 4) },
        { (40, 0, 500), (40, 3, 3) },
    };

    [Theory]
    [MemberData(nameof(Beyond))]
    public void Cursors_beyond_a_shorter_catalogue_are_held_at_its_last_position((int C, int L, int P) active, (int C, int L, int P) unlocked)
    {
        Enter(CommonConst.LEVEL_SCENE_NO, unlocked, active);
        var cats = GameData_Deserialize.Total_Categories();
        var c = Math.Min(active.C, cats - 1);
        // The limits are worked out from the outside in: the level count is asked of the category
        // already held, and the puzzle count of both. Asking with the stored indexes could reach
        // past the catalogue.
        var l = Math.Min(active.L, GameData_Deserialize.Total_Levels(c) - 1);
        var p = Math.Min(active.P, GameData_Deserialize.Total_Words(c, l) - 1);
        Assert.Equal((c, l, p), (Prefs.Active_Category, Prefs.Active_Level, Prefs.Active_Word));
        Assert.Equal(GameData_Deserialize.Total_Words(c, l), Levels.buttons.Count);

        // Past the last category the unlocked cursor stays the "everything finished" mark.
        var uc = Math.Min(unlocked.C, cats);
        // The unlocked category may equal the count, unlike the active one. With 6 categories, a
        // stored 40/3/3 becomes 6/0/0 here, while the active category is held at 5.
        var ul = uc == cats ? 0 : Math.Min(unlocked.L, GameData_Deserialize.Total_Levels(uc) - 1);
        var uw = uc == cats ? 0 : Math.Min(unlocked.P, GameData_Deserialize.Total_Words(uc, ul) - 1);
        Assert.Equal((uc, ul, uw), (Prefs.Unlocked_Category, Prefs.Unlocked_Level, Prefs.Unlocked_Word));
    }
}
