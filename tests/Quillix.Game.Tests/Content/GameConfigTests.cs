/*
 * Checks how a downloaded game configuration reaches the constants in Const, and when the shipped
 * file is used in its place. Each test first puts the file text and JsonManager.hasUpdatedBefore
 * in place and only then reads ConfigController.instance, because that read is what loads the
 * configuration and applies it. The expected results are then read from Const, either directly or
 * by field name through ConstValue.
 */
using System.Text.Json.Nodes;
using JsonUtil;

namespace Quillix.Game.Tests.Content;

public sealed class GameConfigTests : GameTest
{
    /// <summary>
    /// Parses the shipped file anew on each call, so a test can change the tree it gets without
    /// altering the file or another case.
    /// </summary>
    private static JsonNode ShippedConfig() =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(RepoPaths.Assets, "GameData", ContentFiles.GameConfig)))!;

    /// <summary>
    /// Stores the text where the downloaded configuration is looked for and marks a download as
    /// done. A failed save throws, since otherwise the shipped file would be used quietly and a
    /// test could pass for the wrong reason.
    /// </summary>
    private static void UseDownloaded(string text)
    {
        JsonUtils.Save(text, JsonUtils.mainJsonFolderPath + ContentFiles.GameConfig, onFail: m => throw new InvalidOperationException(m));
        JsonManager.hasUpdatedBefore = true;
    }

    /// <summary>
    /// Looks the field up by name because the theory data carries names, not values. A name that
    /// matches no public field makes the call throw, so a mistyped row cannot pass by comparing
    /// null with null.
    /// </summary>
    private static object? ConstValue(string member) => typeof(Const).GetField(member)!.GetValue(null);

    // Each hostile member beside one good change, so the file is shown to have been applied.
    public static TheoryData<string, string, string> HostileMembers => new()
    {
        { "coin_offers_config.hint_cost_coin", "0", nameof(Const.HINT_COST) },
        { "coin_offers_config.skip_challenge", "-5", nameof(Const.Skip_Cost) },
        { "coin_offers_config.purchase_live_cost", "2.5", nameof(Const.Purchase_Live_Cost) },
        { "coin_offers_config.video_ads_coins", "1000001", nameof(Const.RewardVideo_Coins) },
        { "coin_offers_config.level_cleared", "\"10\"", nameof(Const.Level_Completion_Coins) },
        { "coin_offers_config.category_cleared", "null", nameof(Const.Category_Completion_Coins) },
        { "coin_offers_config.beginner_pack_coins_limit", "99999999999", nameof(Const.DEFAULT_CURRENCY) },
        { "coin_offers_config.daily_puzzle_gifts", "[]", nameof(Const.Daily_Puzzle_Gifts) },
        { "coin_offers_config.daily_puzzle_gifts", "[\"0|Gems|5\"]", nameof(Const.Daily_Puzzle_Gifts) },
        { "coin_offers_config.daily_puzzle_gifts", "[\"1|Extra_Coins|50\", \"2|Extra_Coins|-5\"]", nameof(Const.Daily_Puzzle_Gifts) },
        { "notification_config.spin_interval", "-1", nameof(Const.SpinWheel_Wait_Time) },
        { "notification_config.daily_puzzle_interval", "0", nameof(Const.DailyPuzzle_Time) },
        { "notification_config.daily_reward_notification_interval", "[]", nameof(Const.DailyReward_LocalNotification_Time) },
        { "notification_config.common_notification_interval", "[-3]", nameof(Const.Other_LocalNotification_TIme) },
        { "notification_config.spin_msg", "[]", nameof(Const.Spin_Msg) },
        { "notification_config.common_msg", "[\"\", \" \"]", nameof(Const.Notification_Msg) },
        { "notification_config.quit_mission", "\"one text\"", nameof(Const.QuitMission_Msg) },
        { "notification_config", "\"gone\"", nameof(Const.Daily_Msg) },
        { "season_missions_config", "[]", nameof(Const.season_Missions) },
        { "season_missions_config", "[{\"id\": \"w\", \"target\": -1, \"coins\": 5}]", nameof(Const.season_Missions) },
        { "free_spin", "5e2", nameof(Const.InitialSpin) },
        { "privacy_policy", "\"\"", nameof(Const.PrivacyText) },
    };

    /// <summary>
    /// Puts one bad value into an otherwise shipped configuration and expects only that member to
    /// be passed over.
    /// </summary>
    [Theory]
    [MemberData(nameof(HostileMembers))]
    public void A_hostile_member_keeps_its_constant_while_the_good_members_apply(string path, string hostile, string member)
    {
        // Taken before the controller is touched, so it holds the initial value and not one from
        // the file.
        var before = ConstValue(member);
        var root = ShippedConfig();
        var game = root["game_config"]!;
        game["coin_offers_config"]!["puzzle_cleared"] = 7;
        var parts = path.Split('.');
        // A dotted path names a section and a member: "coin_offers_config.skip_challenge" sets
        // skip_challenge inside that section. A path without a dot, such as "free_spin" or
        // "notification_config", replaces the entry directly under game_config.
        var parent = parts.Length == 2 ? game[parts[0]]! : game;
        // The text "null" parses to a C# null, which the tree writes back as a JSON null, so that
        // member is present but has no value.
        parent[parts[^1]] = JsonNode.Parse(hostile);
        UseDownloaded(root.ToJsonString());

        _ = ConfigController.instance;

        // WORD_COIN starts at 2, so 7 can only have come from this file.
        Assert.Equal(7, Const.WORD_COIN);
        Assert.Equal(before, ConstValue(member));
    }

    [Fact]
    public void A_partial_file_replaces_only_what_it_has()
    {
        UseDownloaded("""
            {"game_config": {"coin_offers_config": {"hint_cost_coin": 80, "beginner_pack_coins_limit": 0},
                             "notification_config": {"daily_reward_notification_interval": [30, 60.5, 90]}}}
            """);
        var messages = Const.Daily_Msg;

        _ = ConfigController.instance;

        Assert.Equal(80, Const.HINT_COST);
        // Zero is accepted for the starting balance, while a hint cost of 0 is refused in the rows
        // above. Prefs.DefaultCurrency follows the constant.
        Assert.Equal((0, 0), (Const.DEFAULT_CURRENCY, Prefs.DefaultCurrency));
        Assert.Equal([30, 60.5, 90], Const.DailyReward_LocalNotification_Time);
        Assert.Equal((100, 25, 7200), (Const.Skip_Cost, Const.Purchase_Live_Cost, Const.SpinWheel_Wait_Time));
        // The same array object is still there, although its section, notification_config, was
        // present in the file.
        Assert.Same(messages, Const.Daily_Msg);
        // The shipped file defines two missions, so null shows that it is not used to fill the
        // gaps of a partial download.
        Assert.Null(Const.season_Missions);
    }

    /// <summary>
    /// The cases are no download, a download marked as done with no file saved, text that is not
    /// JSON, and valid JSON whose root is an array instead of an object.
    /// </summary>
    [Theory]
    [InlineData(false, null)]
    [InlineData(true, null)]
    [InlineData(true, "not json at all")]
    [InlineData(true, "[1, 2]")]
    public void Without_a_readable_downloaded_file_the_shipped_configuration_is_used(bool downloaded, string? text)
    {
        if (text is not null) UseDownloaded(text);
        // Set after UseDownloaded, which turns the flag on itself, so that the value of the case
        // is the one in force.
        JsonManager.hasUpdatedBefore = downloaded;

        var controller = ConfigController.instance;

        var shipped = File.ReadAllText(Path.Combine(RepoPaths.Assets, "GameData", ContentFiles.GameConfig));
        // Line endings are levelled on both sides so that only the content is compared.
        Assert.Equal(shipped.ReplaceLineEndings(), controller.CONFIG_DATA.ReplaceLineEndings());
        Assert.Equal(2, Const.season_Missions!.Length);
        Assert.Equal("com.quillix.mathriddles", Const.Android_Package_ID);
    }
}
