/*
 * Checks that AssetsDatabase turns catalogue names into pictures and refuses names that could lead
 * out of their folder. Lookups for puzzles, hints, categories and daily puzzles go by bare name,
 * and a refused or unknown name gives null, not an exception. IsPlainName is tested directly and
 * through the hint lookup.
 */
using Quillix.Engine;

namespace Quillix.Game.Tests.Catalogue;

public sealed class AssetsDatabaseTests : GameTest
{
    [Fact]
    public void Shipped_pictures_are_found_by_their_catalogue_names()
    {
        Assert.NotNull(AssetsDatabase.GetGameDataImage("puzzle_0001"));
        Assert.NotNull(AssetsDatabase.GetGameDataHintImage("hint_star"));
        Assert.NotNull(AssetsDatabase.GetGameDataCategoryImage("Trainee"));
        Assert.NotNull(AssetsDatabase.GetDailyPuzzleImage("daily_001"));
        Assert.Null(AssetsDatabase.GetGameDataImage("no_such_picture"));
    }

    /// <summary>
    /// The first name loads through GetGameDataHintImage, so null here is not caused by a missing
    /// picture.
    /// </summary>
    [Theory]
    [InlineData("hint_star")]
    [InlineData("hint_hexagon")]
    [InlineData("../GameData/Hints/hint_star")]
    public void Daily_hint_cards_never_carry_a_picture(string name) =>
        Assert.Null(AssetsDatabase.GetDailyPuzzleHintImage(name));

    [Theory]
    [InlineData("../Hints/hint_star")]
    [InlineData("..")]
    [InlineData("a..b")]
    [InlineData("Hints/hint_star")]
    [InlineData("..\\Hints\\hint_star")]
    [InlineData("/etc/passwd")]
    [InlineData("C:hint")]
    [InlineData("hint_star\n")]
    [InlineData("hint\0star")]
    [InlineData("")]
    public void Names_that_are_not_plain_yield_no_picture_and_are_logged_once(string name)
    {
        // The listener is attached before all three calls, so the single entry shows that
        // repeating a name adds no second one.
        var log = new List<LogEntry>();
        Log.Logged += log.Add;
        Assert.False(AssetsDatabase.IsPlainName(name));
        Assert.Null(AssetsDatabase.GetGameDataHintImage(name));
        Assert.Null(AssetsDatabase.GetGameDataHintImage(name));
        Assert.Single(log, e => e.Message.Contains("not a plain resource name", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("puzzle_0001")]
    [InlineData("Trainee")]
    [InlineData("Math Wizard")]
    [InlineData("hint.star")]
    public void Plain_names_pass(string name) => Assert.True(AssetsDatabase.IsPlainName(name));
}
