/*
 * Checks the static queries over a loaded catalogue by assigning GameData directly, without
 * running a loader. The sample has a different count in each category and level, so a wrong index
 * shows up as a wrong number. Some queries hold an index to the valid range and others answer
 * null, empty text or 0 outside it, and callers depend on which one does which.
 */
namespace Quillix.Game.Tests.Catalogue;

public sealed class CatalogueQueryTests : GameTest
{
    /// <summary>Five categories "C0".."C4"; category c has c + 1 levels; level l has l + 2 puzzles.</summary>
    internal static GameRoot FiveCategories() => new()
    {
        cat = Enumerable.Range(0, 5).Select(c => new Category
        {
            ct = "C" + c,
            levels = Enumerable.Range(0, c + 1).Select(l => new Level
            {
                ln = $"C{c}L{l}",
                puzzles = Enumerable.Range(0, l + 2).Select(p => new Puzzle { pn = $"{c}.{l}.{p}", ans = "1" }).ToArray(),
            }).ToArray(),
        }).ToArray(),
    };

    /// <summary>
    /// Nothing is assigned here, so the queries must cope with a null catalogue themselves, as they
    /// may be called before parsing ends.
    /// </summary>
    [Fact]
    public void Without_a_catalogue_every_query_answers_empty()
    {
        Assert.Equal(0, GameData_Deserialize.Total_Categories());
        Assert.Empty(GameData_Deserialize.Get_Categories());
        Assert.Empty(GameData_Deserialize.Get_Levels(0));
        Assert.Equal(0, GameData_Deserialize.Total_Levels(0));
        Assert.Equal(0, GameData_Deserialize.Total_Words(0, 0));
        Assert.Null(GameData_Deserialize.Get_Word_Data(0, 0, 0));
        Assert.Null(GameData_Deserialize.Get_Categories_Data(0));
        Assert.Equal("", GameData_Deserialize.Get_Category_Name(0));
        Assert.Equal("", GameData_Deserialize.Get_UnlockedCategory_Name());
        Assert.Equal(0, Puzzle_Deserialize.Total_PuzzleWords());
        Assert.Null(Puzzle_Deserialize.Get_Puzzle_Word_Data(0, 0, 0));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 4)]
    [InlineData(4, 5)]
    [InlineData(99, 5)]  // held to category 4
    [InlineData(-1, 1)]  // held to category 0
    public void Total_levels_holds_the_category_to_the_catalogue(int category, int levels)
    {
        GameData_Deserialize.GameData = FiveCategories();
        Assert.Equal(levels, GameData_Deserialize.Total_Levels(category));
        Assert.Equal(levels, GameData_Deserialize.Get_Levels(category).Length);
        Assert.Equal(5, GameData_Deserialize.TotalCategories);
    }

    /// <summary>
    /// The last level of category 4 has index 4 and so 4 + 2 = 6 puzzles, which is the answer for
    /// level 99. Category 5 is one past the end and gives 0, unlike Total_Levels, which would fall
    /// back to category 4.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2)]
    [InlineData(0, 99, 2)]  // category 0 has one level
    [InlineData(4, 2, 4)]
    [InlineData(4, 99, 6)]  // the last level of category 4
    [InlineData(5, 0, 0)]   // the category is not held
    [InlineData(-1, 0, 0)]
    public void Total_words_holds_the_level_but_not_the_category(int category, int level, int words)
    {
        GameData_Deserialize.GameData = FiveCategories();
        Assert.Equal(words, GameData_Deserialize.Total_Words(category, level));
    }

    /// <summary>
    /// The stored number serves as an index. Once all five categories are played it is 5, one past
    /// the last, and the name must still be that of C4.
    /// </summary>
    [Theory]
    [InlineData(0, "C0")]
    [InlineData(4, "C4")]
    [InlineData(5, "C4")]   // every category played
    [InlineData(40, "C4")]
    public void Unlocked_category_name_is_held_to_the_last_category(int unlocked, string name)
    {
        GameData_Deserialize.GameData = FiveCategories();
        Prefs.Unlocked_Category = unlocked;
        Assert.Equal(name, GameData_Deserialize.Get_UnlockedCategory_Name());
    }

    [Fact]
    public void Positional_queries_answer_as_asked_and_none_outside()
    {
        GameData_Deserialize.GameData = FiveCategories();
        Assert.Equal("2.1.2", GameData_Deserialize.Get_Word_Data(2, 1, 2)!.pn);
        // Level 1 of category 2 has three puzzles, so index 2 is the last and 3 is outside. The
        // next line shows that the level is not held here either: category 0 has only level 0, and
        // asking for 1 gives null.
        Assert.Null(GameData_Deserialize.Get_Word_Data(2, 1, 3));
        Assert.Null(GameData_Deserialize.Get_Word_Data(0, 1, 0));
        Assert.Equal("C3", GameData_Deserialize.Get_Categories_Data(3)!.ct);
        Assert.Null(GameData_Deserialize.Get_Categories_Data(5));
        Assert.Equal("C2", GameData_Deserialize.Get_Category_Name(2));
        Assert.Equal("", GameData_Deserialize.Get_Category_Name(-1));

        Puzzle_Deserialize.DailyPuzzleGameData = FiveCategories();
        // Only the first level of the first category counts as daily puzzles. The sample holds 50
        // puzzles in all, yet the answer is 2.
        Assert.Equal(2, Puzzle_Deserialize.Total_PuzzleWords());
        Assert.Equal("0.0.1", Puzzle_Deserialize.Get_Puzzle_Word_Data(0, 0, 1)!.pn);
        Assert.Null(Puzzle_Deserialize.Get_Puzzle_Word_Data(0, 0, 2));
    }
}
