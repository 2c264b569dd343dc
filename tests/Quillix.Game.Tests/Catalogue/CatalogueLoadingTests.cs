/*
 * Runs the main and daily catalogue loaders through the headless host, from shipped texts or from
 * saved downloads. Reading a loader's instance starts its parse, host frames carry it forward, and
 * the parse event announces the result only if something listens, so handlers are attached before
 * the instance is touched. The tests then read static state such as GameData, IsParsed and Prefs,
 * plus the captured log. They cover fallback from bad downloads, the single surviving loader, the
 * champion flag and parsing again.
 */
using System.Text.Json;
using JsonUtil;
using Quillix.Engine;
using Quillix.Engine.Hosting;

namespace Quillix.Game.Tests.Catalogue;

public sealed class CatalogueLoadingTests : GameTest
{
    private readonly List<LogEntry> _log = new();

    public CatalogueLoadingTests() => Log.Logged += _log.Add;

    /// <summary>
    /// Matches the start of a message, so the bare "[Exception]" finds an entry from either loader.
    /// </summary>
    private bool Logged(string text) => _log.Any(e => e.Message.StartsWith(text, StringComparison.Ordinal));

    /// <summary>
    /// Builds a small catalogue that passes the usability check: each category has one level with
    /// one puzzle answered by 4. Titles are numbered from zero, so two categories titled "Main"
    /// become Main0 and Main1.
    /// </summary>
    private static string Catalogue(int categories, string title = "Dl") => JsonSerializer.Serialize(new
    {
        cat = Enumerable.Range(0, categories).Select(c => new
        {
            cn = "X" + c,
            ct = title + c,
            levels = new[] { new { ln = "L", puzzles = new[] { new { pn = "1", url = "u", ans = "4", hints = Array.Empty<object>() } } } },
        }),
    });

    private static void Download(string name, string text)
    {
        // A failed save throws at once. Otherwise the loader could fall back to the shipped
        // catalogue and the test would fail later for a misleading reason.
        JsonUtils.Save(text, JsonUtils.mainJsonFolderPath + name, onFail: m => throw new InvalidOperationException(m));
        JsonManager.hasUpdatedBefore = true;
    }

    /// <summary>
    /// Both handlers are attached before the instance is read, because a parse without a listener
    /// is not announced and the wait would not end. The optional listener runs in the same raise as
    /// the flag, so it has been called by the time the wait returns.
    /// </summary>
    private void LoadMain(Action? listener = null)
    {
        var announced = false;
        GameData_Deserialize.ParseComplete += () => announced = true;
        if (listener is not null) GameData_Deserialize.ParseComplete += listener;
        Assert.NotNull(GameData_Deserialize.instance);
        Host.RunUntil(() => announced, what: "main catalogue announced");
    }

    private void LoadDaily()
    {
        // An empty handler is enough to have the daily catalogue announced, which is what turns
        // IsParse on.
        Puzzle_Deserialize.parseComplete += static () => { };
        _ = Puzzle_Deserialize.instance;
        Host.RunUntil(() => Puzzle_Deserialize.IsParse, what: "daily catalogue announced");
    }

    [Fact]
    public void The_shipped_catalogues_load_through_the_loaders()
    {
        LoadMain();
        LoadDaily();
        Assert.True(GameData_Deserialize.IsParsed);
        Assert.Equal(6, GameData_Deserialize.Total_Categories());
        Assert.Equal("Trainee", GameData_Deserialize.Get_Category_Name(0));
        var first = GameData_Deserialize.Get_Word_Data(0, 0, 0)!;
        Assert.Equal(("1", "puzzle_0001", "14", 3), (first.pn, first.url, first.ans, first.hints.Length));
        Assert.NotNull(AssetsDatabase.GetGameDataImage(first.url));

        // Every picture the shipped catalogues name is packaged.
        var puzzles = GameData_Deserialize.Get_Categories().SelectMany(c => c.levels).SelectMany(l => l.puzzles).ToArray();
        Assert.All(puzzles, p => Assert.NotNull(AssetsDatabase.GetGameDataImage(p.url)));
        Assert.All(puzzles.SelectMany(p => p.hints), h => Assert.NotNull(AssetsDatabase.GetGameDataHintImage(h.url)));
        Assert.All(GameData_Deserialize.Get_Categories(), c => Assert.NotNull(AssetsDatabase.GetGameDataCategoryImage(c.ct)));
        Assert.All(puzzles, p => Assert.True(p.TryGetNumber(out _)));

        var daily = Puzzle_Deserialize.Total_PuzzleWords();
        Assert.True(daily > 0);
        // Loading also stores the daily puzzle count in Prefs. The test without a listener shows
        // that the count stays 0 when nothing is announced.
        Assert.Equal(daily, Prefs.totalWords_Puzzle);
        Assert.True(Logged("is Daily_Puzzle_Game_Json Done"));
        Assert.NotNull(AssetsDatabase.GetDailyPuzzleImage(Puzzle_Deserialize.Get_Puzzle_Word_Data(0, 0, 0)!.url));
    }

    [Fact]
    public void Loaders_live_under_the_singleton_container_survive_scene_loads_and_stay_single()
    {
        // The object made by scene A is the control: it must vanish when scene B loads, which
        // proves that the load really clears objects while the loaders stay.
        SceneManager.Register(0, "A", static () => _ = new GameObject("scenery"));
        SceneManager.Register(1, "B", static () => { });
        SceneManager.LoadScene(0);
        Host.Step();
        var main = GameData_Deserialize.instance;
        var daily = Puzzle_Deserialize.instance;
        Assert.Same(main, GameData_Deserialize.instance);
        Assert.Equal("SingletonObjects/_GameData_Deserialize", Path(main!.gameObject));
        Assert.Equal("SingletonObjects/_Puzzle_Deserialize", Path(daily.gameObject));

        // Adding the component by hand bypasses the instance property. The extra loader has to
        // remove itself and leave the first one in place.
        var second = new GameObject("second").AddComponent<GameData_Deserialize>();
        SceneManager.LoadScene(1);
        Host.Step(2);
        Assert.True(EngineObject.Exists(main));
        Assert.True(EngineObject.Exists(daily));
        Assert.False(EngineObject.Exists(second));
        Assert.Null(HeadlessHost.FindAny("scenery"));
        Assert.Single(HeadlessHost.FindComponents<GameData_Deserialize>());

        static string Path(GameObject go) => go.transform.parent!.gameObject.name + "/" + go.name;
    }

    [Fact]
    public void Without_a_listener_the_catalogues_are_parsed_but_not_announced()
    {
        _ = GameData_Deserialize.instance;
        _ = Puzzle_Deserialize.instance;
        Host.RunUntil(() => GameData_Deserialize.GameData is not null && Puzzle_Deserialize.DailyPuzzleGameData is not null);
        // The data is already there, so these extra frames give a late announcement time to show
        // up before its absence is asserted.
        Host.Step(3);
        Assert.False(GameData_Deserialize.IsParsed);
        Assert.False(Puzzle_Deserialize.IsParse);
        Assert.Equal(0, Prefs.totalWords_Puzzle);
        Assert.False(Logged("is Daily_Puzzle_Game_Json Done"));
    }

    /// <summary>
    /// The flag survives when Unlocked_Category is at least the number of categories: with 3
    /// categories, 1 clears it, while 3 and 4 keep it.
    /// </summary>
    [Theory]
    [InlineData(3, 1, false)]  // new categories to play: no longer champion
    [InlineData(3, 3, true)]   // every category played
    [InlineData(3, 4, true)]
    public void The_champion_flag_is_cleared_before_the_announcement_when_categories_were_added(int categories, int unlocked, bool stays)
    {
        Download("game_data.json", Catalogue(categories));
        Prefs.AreYouChampion = true;
        Prefs.Unlocked_Category = unlocked;
        bool? seen = null;
        // Starts as true so that only the listener can make it false. IsParsed is still false
        // while listeners run and turns true after them, so a listener must not rely on it.
        var parsedWhenRaised = true;
        LoadMain(() =>
        {
            seen = Prefs.AreYouChampion;
            parsedWhenRaised = GameData_Deserialize.IsParsed;
        });
        Assert.Equal(stays, seen);
        Assert.False(parsedWhenRaised);
        Assert.Equal("Dl0", GameData_Deserialize.Get_Category_Name(0));
    }

    [Fact]
    public void A_listener_that_throws_does_not_keep_the_others_from_hearing()
    {
        var heard = false;
        // Attached ahead of the handlers in LoadMain, so the exception comes first and would cut
        // off the later ones if the event were raised as one plain call.
        GameData_Deserialize.ParseComplete += static () => throw new InvalidOperationException("boom");
        LoadMain(() => heard = true);
        Assert.True(heard);
        Assert.True(GameData_Deserialize.IsParsed);
    }

    /// <summary>
    /// The second value says what happens to the saved file: null leaves the text as saved, an
    /// empty array deletes the file, and other bytes overwrite it. The eight bytes given here end
    /// inside the 17-byte header.
    /// </summary>
    public static TheoryData<string, byte[]?> Unusable => new()
    {
        { "not JSON", null },
        { "[1,2]", null },
        { "{\"cat\":[]}", null },
        { "{\"other\":1}", null },
        { "damaged file", [0x00, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF] },
        { "missing file", [] },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void An_unusable_downloaded_catalogue_falls_back_to_the_shipped_one(string text, byte[]? raw)
    {
        foreach (var name in new[] { "game_data.json", "daily_puzzle_data.json" })
        {
            // The save comes first in each case, even when the file is then deleted or
            // overwritten, because it also sets hasUpdatedBefore.
            Download(name, text);
            if (raw is { Length: 0 }) File.Delete(JsonUtils.mainJsonFolderPath + name);
            else if (raw is not null) File.WriteAllBytes(JsonUtils.mainJsonFolderPath + name, raw);
        }
        LoadMain();
        LoadDaily();
        Assert.True(Logged("[Exception] GameDataParseFromPersistantPathFile"));
        Assert.True(Logged("[Exception] DailyPuzzleParseFromPersistantPathFile"));
        Assert.Equal("Trainee", GameData_Deserialize.Get_Category_Name(0));
        Assert.Equal("Daily", Puzzle_Deserialize.DailyPuzzleGameData!.cat[0].ct);
    }

    /// <summary>
    /// No logged exception proves that the downloads themselves were read, not replaced after a
    /// failed attempt.
    /// </summary>
    [Fact]
    public void A_readable_downloaded_catalogue_is_used_in_place_of_the_shipped_one()
    {
        Download("game_data.json", Catalogue(2, "Main"));
        Download("daily_puzzle_data.json", Catalogue(1, "Day"));
        LoadMain();
        LoadDaily();
        Assert.Equal(2, GameData_Deserialize.Total_Categories());
        Assert.Equal("Main1", GameData_Deserialize.Get_Category_Name(1));
        Assert.Equal("Day0", Puzzle_Deserialize.DailyPuzzleGameData!.cat[0].ct);
        Assert.Equal(1, Prefs.totalWords_Puzzle);
        Assert.False(Logged("[Exception]"));
    }

    [Fact]
    public void Missing_shipped_texts_leave_both_catalogues_empty_and_unannounced()
    {
        Resources.Root = DataDir; // no GameData here
        // Both events get a listener, so the missing announcement can only come from the missing
        // texts and not from nobody listening.
        GameData_Deserialize.ParseComplete += static () => { };
        Puzzle_Deserialize.parseComplete += static () => { };
        _ = GameData_Deserialize.instance;
        _ = Puzzle_Deserialize.instance;
        Host.RunUntil(() => Logged("No Mission Data"));
        Host.Step(3);
        Assert.Null(GameData_Deserialize.GameData);
        Assert.False(GameData_Deserialize.IsParsed);
        Assert.False(Puzzle_Deserialize.IsParse);
        Assert.Equal(0, GameData_Deserialize.Total_Categories());
    }

    [Fact]
    public void Starting_a_new_parse_clears_the_old_catalogue_first_and_reads_again()
    {
        LoadMain();
        var old = GameData_Deserialize.GameData;
        Download("game_data.json", Catalogue(4));
        GameData_Deserialize.instance!.StartParsing();
        // GameData is null while the new parse runs, so the wait needs both conditions: the null
        // check skips that gap, and the comparison rules out the old catalogue.
        Host.RunUntil(() => GameData_Deserialize.GameData is not null && GameData_Deserialize.GameData != old);
        Assert.Equal(4, GameData_Deserialize.Total_Categories());
        Assert.True(GameData_Deserialize.IsParsed);
    }
}
