/*
 * Reads the committed content files and checks them against one another and against fixed
 * expectations; nothing is built here. The catalogues, the riddle data and the solutions are
 * deserialized into the builder's own types and joined by the puzzle's `Url`, which equals the
 * riddle's `Id`. The configuration, mission and version files are read as plain JSON, so their
 * exact key names are tested. The remaining checks make sure that files named in the data, or in a
 * list below, exist.
 */
using System.Text.Json;
using Quillix.ContentBuilder.Catalogue;
using Quillix.ContentBuilder.Riddles;

namespace Quillix.ContentBuilder.Tests;

/// <summary>Checks the committed content under assets/ against the game's formats and re-proves every riddle.</summary>
public class ShippedContentTests
{
    // Exact, case-sensitive keys, as the game reads them.
    private static readonly JsonSerializerOptions Strict = new() { PropertyNameCaseInsensitive = false };

    /// <summary>
    /// The deserializer returns null when the file holds just the literal `null`; the exception
    /// then names the file instead of letting a null reference surface later.
    /// </summary>
    private static GameRoot ReadCatalogue(string relative) =>
        JsonSerializer.Deserialize<GameRoot>(File.ReadAllText(Repo.Asset(relative)), Strict) ?? throw new InvalidDataException(relative);

    /// <summary>
    /// Loaded at first use and then shared by the tests of this class, so treat it as read-only.
    /// xUnit makes a new instance per test, which is why it is static.
    /// </summary>
    private static readonly Lazy<RiddleData> Riddles = new(() =>
        JsonSerializer.Deserialize<RiddleData>(File.ReadAllText(Repo.RiddleData), Strict) ?? throw new InvalidDataException("riddles"));

    /// <summary>
    /// Keeps the order of the file: category, then level, then puzzle. The running numbers and the
    /// comparison with the solutions depend on that order.
    /// </summary>
    private static IEnumerable<Puzzle> PuzzlesOf(GameRoot root) => root.Cat.SelectMany(c => c.Levels).SelectMany(l => l.Puzzles);

    [Fact]
    public void The_main_catalogue_has_its_shape_and_running_numbers()
    {
        var root = ReadCatalogue(ContentPaths.MainCatalogue);
        Assert.True(root.Cat.Count >= 5);
        Assert.Equal("Trainee", root.Cat[0].Ct);
        // Both ranges include their ends: 8 to 12 levels in a category and 8 to 15 puzzles in a
        // level.
        Assert.All(root.Cat, c =>
        {
            Assert.False(string.IsNullOrWhiteSpace(c.Cn));
            Assert.InRange(c.Levels.Count, 8, 12);
            Assert.All(c.Levels, l => Assert.InRange(l.Puzzles.Count, 8, 15));
        });
        var puzzles = PuzzlesOf(root).ToList();
        Assert.True(puzzles.Count >= 600);
        // The numbers run from 1 through the whole catalogue without starting again at a new
        // category or level. A gap, a repeat or a swapped pair breaks the sequence.
        Assert.Equal(Enumerable.Range(1, puzzles.Count), puzzles.Select(p => int.Parse(p.Pn.Trim(), System.Globalization.CultureInfo.InvariantCulture)));
        // `Url` has to be unique because it finds both the riddle and the picture of a puzzle.
        Assert.Equal(puzzles.Count, puzzles.Select(p => p.Url).Distinct().Count());
    }

    [Fact]
    public void The_daily_catalogue_holds_a_year_of_medium_to_hard_puzzles_in_its_first_level()
    {
        var root = ReadCatalogue(ContentPaths.DailyCatalogue);
        // The daily puzzles are taken from the first level of the first category; 366 of them
        // cover a leap year.
        var daily = root.Cat[0].Levels[0].Puzzles;
        Assert.True(daily.Count >= 366);
        // `ToDictionary` throws on a repeated key, so two daily riddles with the same `Id` fail
        // the test here.
        var byUrl = Riddles.Value.Daily.ToDictionary(r => r.Id);
        Assert.All(daily, p => Assert.InRange(byUrl[p.Url].Difficulty, 0.4, 1.0));
    }

    /// <summary>
    /// The third value tells the test which list of riddles belongs to the catalogue: "main" takes
    /// the main list and any other word the daily one.
    /// </summary>
    public static TheoryData<string, string, string> Catalogues => new()
    {
        { ContentPaths.MainCatalogue, ContentPaths.PuzzlePictures, "main" },
        { ContentPaths.DailyCatalogue, ContentPaths.DailyPictures, "daily" },
    };

    [Theory]
    [MemberData(nameof(Catalogues))]
    public void Every_puzzle_is_reproved_from_its_riddle_data_and_its_records_match(string catalogue, string pictures, string stream)
    {
        var root = ReadCatalogue(catalogue);
        var riddles = (stream == "main" ? Riddles.Value.Main : Riddles.Value.Daily).ToDictionary(r => r.Id);
        // Faults are collected instead of asserted one by one, so a single run lists them all with
        // the puzzle they belong to.
        var failures = new List<string>();
        foreach (var puzzle in PuzzlesOf(root))
        {
            if (!riddles.TryGetValue(puzzle.Url, out var riddle))
            {
                failures.Add($"{puzzle.Url}: no riddle data");
                // The checks that follow compare with the riddle, so there is nothing to compare
                // without one.
                continue;
            }
            if (RiddleProof.Check(riddle) is { } error) failures.Add($"{puzzle.Url}: {error}");
            if (puzzle.Ans.Length is < 1 or > 5 || !puzzle.Ans.All(char.IsAsciiDigit)) failures.Add($"{puzzle.Url}: answer '{puzzle.Ans}' is not 1 to 5 digits");
            // Compared as text, so a leading zero counts as a mismatch: "07" passes the digit
            // check above but is not the "7" of the riddle.
            if (puzzle.Ans != riddle.Answer.ToString(System.Globalization.CultureInfo.InvariantCulture)) failures.Add($"{puzzle.Url}: ans {puzzle.Ans} is not the proven {riddle.Answer}");
            if (puzzle.Hints.Count > RiddleProof.MaxHints) failures.Add($"{puzzle.Url}: {puzzle.Hints.Count} hint cards");
            foreach (var hint in puzzle.Hints)
            {
                // A hint card is named by the prefix followed by the symbol's name. The card must
                // match a symbol of this very riddle and carry the value that symbol has there.
                var symbol = riddle.Symbols.Find(s => CatalogueBuilder.HintPrefix + s.Name == hint.Url);
                if (symbol is null || symbol.Value != hint.Value) failures.Add($"{puzzle.Url}: hint {hint.Url}={hint.Value} is not a symbol of the riddle");
            }
            if (!File.Exists(Path.Combine(Repo.Assets, pictures, puzzle.Url + ".png"))) failures.Add($"{puzzle.Url}: picture missing");
        }
        Assert.Empty(failures);
    }

    private static readonly Lazy<SolutionFile> Solutions = new(() =>
        JsonSerializer.Deserialize<SolutionFile>(File.ReadAllText(Repo.Asset(ContentPaths.Solutions)), Strict) ?? throw new InvalidDataException("solutions"));

    [Fact]
    public void Every_puzzle_has_a_worked_solution_that_ends_at_its_answer_and_names_only_its_symbols()
    {
        var main = PuzzlesOf(ReadCatalogue(ContentPaths.MainCatalogue)).ToList();
        var daily = ReadCatalogue(ContentPaths.DailyCatalogue).Cat[0].Levels[0].Puzzles;
        var file = Solutions.Value;
        // Compares pairs in order, so a missing, extra or moved solution fails as well as one with
        // the wrong number.
        Assert.Equal(main.Select(p => (p.Pn, p.Url)), file.Main.Select(s => (s.Pn, s.Url)));
        // Daily solutions are matched by their position in the level, counted from 0, instead of
        // by a printed number.
        Assert.Equal(daily.Select((p, i) => (i, p.Url)), file.Daily.Select(s => (s.Index, s.Url)));
        // Main and daily riddles go into one dictionary, so an `Id` used in both lists makes this
        // throw.
        var riddles = Riddles.Value.Main.Concat(Riddles.Value.Daily).ToDictionary(r => r.Id);
        // Turns each solution into a fault text, or null when it is in order, and `OfType` then
        // drops the nulls. The steps are checked only if the stored answer matches the riddle's,
        // so a wrong answer is reported once and not a second time through its steps.
        var failures = file.Main.Select(s => (s.Url, s.Answer, s.Steps)).Concat(file.Daily.Select(s => (s.Url, s.Answer, s.Steps)))
            .Select(s => riddles[s.Url].Answer != s.Answer ? $"{s.Url}: answer {s.Answer}" : WorkedSolution.Check(riddles[s.Url], s.Steps) is { } e ? $"{s.Url}: {e}" : null)
            .OfType<string>().ToList();
        Assert.Empty(failures);
    }

    [Fact]
    public void No_riddle_is_shipped_twice_in_the_main_and_daily_catalogues()
    {
        // Groups by the key that `Shown` returns instead of by `Id`, so a repeat under another
        // name is found. A fault reads as the ids joined by " = ".
        var repeats = Riddles.Value.Main.Concat(Riddles.Value.Daily).GroupBy(CatalogueBuilder.Shown).Where(g => g.Count() > 1)
            .Select(g => string.Join(" = ", g.Select(r => r.Id))).ToList();
        Assert.Empty(repeats);
    }

    [Fact]
    public void Every_hint_and_category_picture_named_exists()
    {
        var root = ReadCatalogue(ContentPaths.MainCatalogue);
        // Hint pictures are looked up by the hint's `Url` and category pictures by `Ct`. Many
        // puzzles can name the same picture, so `Distinct` keeps a missing one from being listed
        // again and again.
        var missing = PuzzlesOf(root).SelectMany(p => p.Hints).Select(h => Path.Combine(ContentPaths.HintPictures, h.Url + ".png"))
            .Concat(root.Cat.Select(c => Path.Combine(ContentPaths.CategoryPictures, c.Ct + ".png")))
            .Distinct()
            .Where(p => !File.Exists(Repo.Asset(p)))
            .ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void Difficulty_rises_from_category_to_category()
    {
        var root = ReadCatalogue(ContentPaths.MainCatalogue);
        var byUrl = Riddles.Value.Main.ToDictionary(r => r.Id);
        var means = root.Cat.Select(c => c.Levels.SelectMany(l => l.Puzzles).Average(p => byUrl[p.Url].Difficulty)).ToList();
        // The means must already be in ascending order: 0.3, 0.5, 0.4 would sort to 0.3, 0.4, 0.5
        // and fail. Two categories with an equal mean still pass.
        Assert.Equal(means.Order(), means);
        Assert.True(Riddles.Value.Main.Select(r => r.Kind).Distinct().Count() >= 6);
    }

    [Fact]
    public void The_mission_file_lists_the_seven_kinds_with_its_documented_fields()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Repo.Asset(ContentPaths.Missions)));
        var rows = doc.RootElement.GetProperty("mission").EnumerateArray().ToList();
        // The order of the rows is part of the expectation, not just the set of names.
        Assert.Equal(["Login", "Levels", "Words", "Hints", "Reward_Video", "Daily_Challenge", "Spin_Wheel"], rows.Select(r => r.GetProperty("Name").GetString()));
        Assert.All(rows, r =>
        {
            Assert.False(string.IsNullOrEmpty(r.GetProperty("Icon_Name").GetString()));
            Assert.True(r.GetProperty("InitialValue").GetInt32() > 0);
            Assert.True(r.GetProperty("incrementalValue").GetInt32() > 0);
            Assert.True(r.GetProperty("Coins").GetInt32() > 0);
            Assert.Contains("{0}", r.GetProperty("Mission_Message").GetString());
        });
    }

    [Fact]
    public void The_game_configuration_carries_every_member_with_the_game_defaults()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Repo.Asset(ContentPaths.GameConfig)));
        var config = doc.RootElement.GetProperty("game_config");
        // Only the JSON type is checked for these three, so an empty string passes.
        foreach (string key in new[] { "androidPackageID", "iosPackageID", "privacy_policy" }) Assert.Equal(JsonValueKind.String, config.GetProperty(key).ValueKind);
        Assert.Equal(5, config.GetProperty("free_spin").GetInt32());
        Assert.Equal(1, config.GetProperty("gain_spin_with_interval").GetInt32());
        Assert.Equal(1, config.GetProperty("gain_spin_with_videoads").GetInt32());

        var n = config.GetProperty("notification_config");
        Assert.Equal(7200, n.GetProperty("spin_interval").GetInt32());
        Assert.Equal(86400, n.GetProperty("daily_puzzle_interval").GetInt32());
        Assert.Equal(10, n.GetProperty("daily_reward_notification_interval").GetArrayLength());
        Assert.Equal(120, n.GetProperty("common_notification_interval")[0].GetDouble());
        // For these message lists the number of entries is fixed, while their wording is free to
        // change.
        var lengths = new Dictionary<string, int> { ["daily_reward_msg"] = 6, ["spin_msg"] = 4, ["common_msg"] = 5, ["seasonal_challenge"] = 5, ["quit_mission"] = 4 };
        foreach (var (key, length) in lengths) Assert.Equal(length, n.GetProperty(key).GetArrayLength());

        var coins = config.GetProperty("coin_offers_config");
        // These amounts must match exactly, so a deliberate change of a price or reward in the
        // configuration needs the same change here.
        var expected = new Dictionary<string, int>
        {
            ["beginner_pack_coins_limit"] = 200, ["hint_cost_coin"] = 50, ["puzzle_cleared"] = 2, ["level_cleared"] = 10,
            ["category_cleared"] = 25, ["skip_challenge"] = 100, ["purchase_live_cost"] = 25, ["installed_app1_coin"] = 50,
            ["installed_app2_coin"] = 50, ["video_ads_coins"] = 50,
        };
        foreach (var (key, value) in expected) Assert.Equal(value, coins.GetProperty(key).GetInt32());
        Assert.Equal(["0|Free_Spins|2", "1|Extra_Coins|50", "2|Free_Spins|3", "3|Extra_Coins|50"],
            coins.GetProperty("daily_puzzle_gifts").EnumerateArray().Select(e => e.GetString()));

        var seasons = config.GetProperty("season_missions_config").EnumerateArray().ToList();
        // Exactly two seasons are expected, which also makes the index 1 used below valid.
        Assert.Equal(2, seasons.Count);
        Assert.All(seasons, s =>
        {
            foreach (string key in new[] { "id", "name", "msg" }) Assert.False(string.IsNullOrEmpty(s.GetProperty(key).GetString()));
            Assert.True(s.GetProperty("target").GetInt32() > 0);
            Assert.True(s.GetProperty("coins").GetInt32() > 0);
        });
        // `day` is required of the second season alone; the loop above does not ask the first one
        // for it.
        Assert.True(seasons[1].GetProperty("day").GetInt32() > 0);
    }

    [Fact]
    public void The_version_file_has_numeric_versions()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Repo.Asset(ContentPaths.VersionConfig)));
        // `GetDouble` throws on a JSON string, so a version written in quotes fails here even if
        // it looks like a number.
        Assert.True(doc.RootElement.GetProperty("ver").GetDouble() > 0);
        Assert.True(doc.RootElement.GetProperty("appver").GetDouble() > 0);
    }

    [Fact]
    public void The_named_sprites_and_sounds_are_shipped()
    {
        string[] required =
        [
            "Gifts/0.png", "Gifts/1.png", "Gifts/2.png", "Gifts/0_open.png", "Gifts/1_open.png", "Gifts/2_open.png",
            ContentPaths.Champion, ContentPaths.Share, "Sprites/Coin.png", "Sprites/Heart.png", "Sprites/HeartBroken.png",
            "Sprites/SpinWheel.png", "Sprites/QuestionMark.png", "Sprites/ProfileDefault.png", "Sprites/AppIcon.png",
            "Sprites/Watermark.png", "Sprites/Medal_1.png", "Sprites/Medal_2.png", "Sprites/Medal_3.png",
        ];
        // The sounds come from the builder's own clip list, whose paths have no extension, so a
        // clip added there is checked without a change here. The sprites above are listed by hand
        // and need a new entry.
        var missing = required.Concat(Audio.SoundSet.Clips.Select(c => Path.Combine(ContentPaths.Sounds, c.Path + ".wav")))
            .Where(p => !File.Exists(Repo.Asset(p))).ToList();
        Assert.Empty(missing);
    }
}
