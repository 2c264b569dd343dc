/*
 * Checks how catalogue JSON becomes objects and when the result may be used. TryParse is lenient
 * inside the catalogue, where bad fields turn into empty values, but gives null when the text as a
 * whole is not one JSON object. IsUsable is a separate, stricter step on the parsed root, and
 * TryGetNumber reads a puzzle's number text.
 */
namespace Quillix.Game.Tests.Catalogue;

public sealed class CatalogueJsonTests
{
    /// <summary>
    /// The doubled dollar sign makes single braces literal JSON and double braces the insertion.
    /// Assert.Single both checks the count and returns the element, so an extra category, level or
    /// puzzle fails here.
    /// </summary>
    private static Puzzle OnlyPuzzle(string puzzleJson)
    {
        var root = CatalogueJson.TryParse($$"""{"cat":[{"levels":[{"puzzles":[{{puzzleJson}}]}]}]}""");
        Assert.NotNull(root);
        return Assert.Single(Assert.Single(Assert.Single(root.cat).levels).puzzles);
    }

    /// <summary>
    /// Keys match by exact case: "PN" and "Url" are read as absent while "ans" beside them gives
    /// 42. Text is kept as written, so " 7 " keeps its spaces and "007" its zeros.
    /// </summary>
    [Theory]
    [InlineData("""{}""", "", "", "", 0)]
    [InlineData("""{"pn":null,"url":null,"ans":null,"hints":null}""", "", "", "", 0)]
    [InlineData("""{"pn":12,"url":true,"ans":{"x":[1,2]},"hints":"none"}""", "", "", "", 0)]
    [InlineData("""{"PN":"1","Url":"a","ans":"42","extra":{"deep":[{}]},"hints":[]}""", "", "", "42", 0)]
    [InlineData("""{"pn":" 7 ","url":"p","ans":"007","hints":[{"url":"h","value":3},{"url":"g","value":-4}]}""", " 7 ", "p", "007", 2)]
    public void Missing_null_and_wrongly_typed_keys_read_as_empty(string json, string pn, string url, string ans, int hints)
    {
        var p = OnlyPuzzle(json);
        Assert.Equal(pn, p.pn);
        Assert.Equal(url, p.url);
        Assert.Equal(ans, p.ans);
        Assert.Equal(hints, p.hints.Length);
        Assert.All(p.hints, h => Assert.NotNull(h.url));
    }

    /// <summary>
    /// A value of the wrong kind gives 0 without failing the parse. 99999999999 is above 2147483647
    /// and becomes 0, while -2147483648 just fits and is kept.
    /// </summary>
    [Theory]
    [InlineData("""{"url":"h","value":4}""", "h", 4)]
    [InlineData("""{"value":null}""", "", 0)]
    [InlineData("""{"value":"4"}""", "", 0)]
    [InlineData("""{"value":4.5}""", "", 0)]
    [InlineData("""{"value":99999999999}""", "", 0)]
    [InlineData("""{"value":[1]}""", "", 0)]
    [InlineData("""{"value":-2147483648}""", "", int.MinValue)]
    public void Hint_value_is_only_a_32_bit_integer(string hintJson, string url, int value)
    {
        var hint = Assert.Single(OnlyPuzzle($$"""{"hints":[{{hintJson}}]}""").hints);
        Assert.Equal(url, hint.url);
        Assert.Equal(value, hint.value);
    }

    [Fact]
    public void Entries_that_are_not_objects_keep_the_positions_of_the_others()
    {
        var p = OnlyPuzzle("""{"hints":[{"value":1}, null, 5, "x", [], {"value":6}]}""");
        // The null, the number, the text and the array each become an empty hint with value 0, so
        // the last hint stays at index 5 instead of moving to 1.
        Assert.Equal([1, 0, 0, 0, 0, 6], p.hints.Select(h => h.value));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("42")]
    [InlineData("{\"cat\":[")]
    [InlineData("{\"cat\":[]} trailing")]
    [InlineData("not json")]
    public void Text_that_is_not_a_catalogue_object_does_not_parse(string? text) =>
        Assert.Null(CatalogueJson.TryParse(text));

    /// <summary>
    /// Each text parses, so only IsUsable decides. One bad entry spoils the whole catalogue, even
    /// after a good one: an empty level list, an empty puzzle list, or an answer that is empty or
    /// holds a space. Six digits pass and seven do not.
    /// </summary>
    [Theory]
    [InlineData("""{"cat":"many"}""", false)]
    [InlineData("""{"cat":[{}]}""", false)]
    [InlineData("""{"cat":[{"levels":[{"puzzles":[{"ans":"12"}]}]}, {"levels":[]}]}""", false)]
    [InlineData("""{"cat":[{"levels":[{"puzzles":[{"ans":"12"}]}, {"puzzles":[]}]}]}""", false)]
    [InlineData("""{"cat":[{"levels":[{"puzzles":[{"ans":"12"}, {"ans":""}]}]}]}""", false)]
    [InlineData("""{"cat":[{"levels":[{"puzzles":[{"ans":"12"}, {"ans":"1 2"}]}]}]}""", false)]
    [InlineData("""{"cat":[{"levels":[{"puzzles":[{"ans":"12"}, {"ans":"0"}]}]}]}""", true)]
    [InlineData("""{"cat":[{"levels":[{"puzzles":[{"ans":"123456"}]}]}]}""", true)]
    [InlineData("""{"cat":[{"levels":[{"puzzles":[{"ans":"1234567"}]}]}]}""", false)] // more digits than answer boxes
    public void A_catalogue_is_usable_only_when_every_category_has_levels_and_every_level_puzzles_with_answers(string text, bool usable)
    {
        var root = CatalogueJson.TryParse(text);
        Assert.NotNull(root);
        Assert.Equal(usable, CatalogueJson.IsUsable(root));
    }

    [Fact]
    public void Bytes_with_a_byte_order_mark_parse_like_the_text()
    {
        // The three leading bytes are the UTF-8 mark, which a JSON reader would otherwise reject
        // as an unexpected character.
        var bytes = new byte[] { 0xEF, 0xBB, 0xBF }.Concat(System.Text.Encoding.UTF8.GetBytes("""{"cat":[{"ct":"Ünï"}]}""")).ToArray();
        Assert.Equal("Ünï", CatalogueJson.TryParse(bytes)!.cat[0].ct);
    }

    /// <summary>
    /// Only outer white space is trimmed, so "1 2" fails, as does a number beyond 32 bits. The out
    /// value is 0 after a failure.
    /// </summary>
    [Theory]
    [InlineData("12", true, 12)]
    [InlineData("  12\t", true, 12)]
    [InlineData("", false, 0)]
    [InlineData("1 2", false, 0)]
    [InlineData("12a", false, 0)]
    [InlineData("99999999999", false, 0)]
    public void Puzzle_number_is_trimmed_before_it_is_parsed(string pn, bool ok, int number)
    {
        Assert.Equal(ok, new Puzzle { pn = pn }.TryGetNumber(out var n));
        Assert.Equal(number, n);
    }
}
