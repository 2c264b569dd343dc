// Texts from outside are held to what a screen shows, cut on whole characters with an ellipsis.
using JsonUtil;

namespace Quillix.Game.Tests.Faults;

/// <summary>
/// These tests work on plain values and need no running game, unlike the stored names below, which
/// go through the preferences and so use GameTest.
/// </summary>
public sealed class OutsideTextTests
{
    /// <summary>
    /// The limit includes the ellipsis: eleven letters at 10 become nine plus "…". A space left at
    /// the cut is dropped, so "abcd efghijk" at 6 gives "abcd…", five long. Emoji and letters with
    /// a combining accent count as one each although they take two chars, so neither is split.
    /// </summary>
    [Theory]
    [InlineData("Trainee", 10, "Trainee")]
    [InlineData("abcdefghij", 10, "abcdefghij")]
    [InlineData("abcdefghijk", 10, "abcdefghi…")]
    [InlineData("abcd efghijk", 6, "abcd…")]
    [InlineData("😀😀😀😀😀😀", 4, "😀😀😀…")]
    [InlineData("e\u0301e\u0301e\u0301e\u0301", 3, "e\u0301e\u0301…")]
    [InlineData("", 5, "")]
    public void A_long_text_is_cut_on_whole_characters_and_ends_with_an_ellipsis(string text, int max, string shown) =>
        Assert.Equal(shown, ShownText.Cut(text, max));

    [Fact]
    public void A_downloaded_catalogue_with_huge_names_is_read_with_names_a_screen_can_show()
    {
        // "W" is a single char, so Length below equals the number of characters shown.
        var huge = new string('W', 100_000);
        var root = CatalogueJson.TryParse($$"""{"cat":[{"cn":"{{huge}}","ct":"{{huge}}","levels":[{"ln":"{{huge}}","puzzles":[{"ans":"1"}]}]}]}""")!;
        var category = root.cat[0];
        Assert.Equal(ShownText.MaxTitle, category.ct.Length);
        Assert.EndsWith(ShownText.Ellipsis, category.ct, StringComparison.Ordinal);
        Assert.Equal(ShownText.MaxTitle, category.cn.Length);
        Assert.Equal(ShownText.MaxTitle, category.levels[0].ln.Length);
    }

    [Fact]
    public void Configuration_messages_are_held_to_a_message_length()
    {
        var huge = new string('M', 50_000);
        Assert.True(RootConfig.TryParse("{\"game_config\":{\"notification_config\":{\"common_msg\":[\"short\",\"" + huge + "\"]}}}", out var config));
        var messages = config.game_config!.notification_config!.common_msg!;
        // A message within the limit passes unchanged beside the one that is cut.
        Assert.Equal("short", messages[0]);
        Assert.Equal(ShownText.MaxMessage, messages[1].Length);
    }

    [Fact]
    public void A_body_is_named_in_the_log_by_its_size_and_hash()
    {
        var described = JsonUtils.Describe("{\"ver\": 2}");
        // The text is ten ASCII bytes, and sixteen hex digits are the first eight bytes of the
        // hash; the body itself does not appear.
        Assert.Equal("10 bytes, sha256 " + Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData("{\"ver\": 2}"u8))[..16], described);
    }
}

public sealed class StoredOutsideTextTests : GameTest
{
    [Theory]
    [InlineData("current_world_Name")]
    [InlineData("current_subworld_name")]
    [InlineData("User_Name")]
    public void A_stored_name_from_outside_reads_for_showing_held_to_a_line(string key)
    {
        // Stored by an earlier run from a huge downloaded title or cloud name.
        EncryptedPrefs.SetString(key, new string('N', 100_000));
        // The raw value was written under the key, past the property setters, so the limit has to
        // be applied on reading.
        var shown = key switch
        {
            "current_world_Name" => Prefs.currentWorldName,
            "current_subworld_name" => Prefs.currentSubWorldName,
            _ => Prefs.User_Name,
        };
        Assert.Equal(ShownText.MaxTitle, shown.Length);
        Assert.EndsWith(ShownText.Ellipsis, shown, StringComparison.Ordinal);
    }
}
