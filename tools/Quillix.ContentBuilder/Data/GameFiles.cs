/*
 * Builds the JSON trees for the missions, the game configuration and the version, which
 * ContentBuild.Run hands to JsonOut.WriteNode. The values are literals, apart from the two version
 * numbers that come from the build options. A JsonObject keeps its keys in the order they were
 * added, so the order in the code is the order in the file. Key names go out exactly as spelled,
 * mixed casing included. Messages keep placeholders such as {0} as plain text, because no
 * formatting happens here.
 */
using System.Text.Json.Nodes;

namespace Quillix.ContentBuilder.Data;

/// <summary>The small data files shipped beside the catalogues: missions, game configuration, version.</summary>
public static class GameFiles
{
    /// <summary>The seven mission kinds; first targets are the game's defaults, icons name sprites in Sprites/Icons.</summary>
    public static JsonObject Missions()
    {
        (string Name, string Icon, int Initial, int Step, int Coins, string Message)[] rows =
        [
            ("Login", "mission_login", 7, 7, 50, "Visit Quillix on {0} days"),
            ("Levels", "mission_levels", 3, 3, 40, "Finish {0} levels"),
            ("Words", "mission_puzzles", 50, 50, 60, "Solve {0} puzzles"),
            ("Hints", "mission_hints", 10, 10, 20, "Use {0} hint cards"),
            ("Reward_Video", "mission_video", 3, 3, 30, "Watch {0} videos"),
            ("Daily_Challenge", "mission_daily", 3, 3, 40, "Solve {0} daily puzzles"),
            ("Spin_Wheel", "mission_spin", 10, 10, 30, "Spin the lucky wheel {0} times"),
        ];
        // Rows become array items in table order, so moving a row moves the mission in the file.
        var list = new JsonArray();
        foreach (var r in rows)
        {
            // The tuple names stay inside this method: Step goes out as incrementalValue and
            // Message as Mission_Message, so renaming a tuple field leaves the file unchanged,
            // while editing a key does not.
            list.Add(new JsonObject
            {
                ["Name"] = r.Name,
                ["Icon_Name"] = r.Icon,
                ["InitialValue"] = r.Initial,
                ["incrementalValue"] = r.Step,
                ["Coins"] = r.Coins,
                ["Mission_Message"] = r.Message,
            });
        }
        return new JsonObject { ["mission"] = list };
    }

    /// <summary>
    /// The JsonArray constructor takes an array of JsonNode, so each string is wrapped, and the
    /// cast gives ToArray the element type it needs.
    /// </summary>
    private static JsonArray Strings(params string[] items) => new(items.Select(s => (JsonNode?)JsonValue.Create(s)).ToArray());

    /// <summary>
    /// Takes doubles, yet a whole number is written without a decimal part: 120 goes out as 120.
    /// </summary>
    private static JsonArray Numbers(params double[] items) => new(items.Select(n => (JsonNode?)JsonValue.Create(n)).ToArray());

    /// <summary>Every member of the game configuration, set to the game's own defaults.</summary>
    public static JsonObject GameConfig()
    {
        // The ten reward intervals rise in equal steps of 1440, from 1440 to 10 × 1440 = 14400.
        // Some messages hold numbered placeholders, and the last quit_mission text holds two, {0}
        // and {1}, so rewording must keep their numbers and formats.
        var notification = new JsonObject
        {
            ["spin_interval"] = 7200,
            ["daily_puzzle_interval"] = 86400,
            ["daily_reward_notification_interval"] = Numbers(1440, 2880, 4320, 5760, 7200, 8640, 10080, 11520, 12960, 14400),
            ["common_notification_interval"] = Numbers(120),
            ["daily_reward_msg"] = Strings(
                "Don't forget to claim your daily bonus.Play Quillix Now!",
                "Don't forget to claim your daily bonus!! Play Quillix Now!",
                "Your daily rewards are waiting!!",
                "Time to Train your Brain!! Resume Play!",
                "Big Rewards Waiting. Play Now!",
                "Never stop improving. Resume Play!"),
            ["spin_msg"] = Strings(
                "Try your luck! Free Spin Available Now!",
                "Spin the Wheel! Try Now. Get Coins!",
                "Earn Coins! Free Spin Available Now!",
                "Feeling Lucky!! Free Spin Available Now!"),
            ["common_msg"] = Strings(
                "{0:0.00} Coins to be claimed. Resume Play!",
                "Only {0}% categories complete. Resume Play!",
                "More Math Challenges Awaiting You. Play Quillix Now!",
                "Don't stop your progress! Play Now!",
                "Quillix is waiting for you!! Play Now!"),
            ["seasonal_challenge"] = Strings(
                "Weekend Challenge is waiting for you.Start Now!",
                "Weekend Challenge is waiting for you. Start Now!",
                "Ready for Weekend Challenge!! Play Now!",
                "Don't miss Weekend Challenge!! Play Now",
                "All Set for Weekend Challenge!! Resume Play"),
            ["quit_mission"] = Strings(
                "You are in top {0}%. Don't let go of easily.",
                "Just {0} Puzzle away from Level Completion.",
                "Only {0}% left to finish in Daily Puzzle.",
                "Just {0} more level to finish the {1} Category."),
        };
        // Each daily_puzzle_gifts entry packs three fields into one string, split by a bar, with
        // the first field counting from 0 to 3. The other amounts are plain integers.
        var coins = new JsonObject
        {
            ["beginner_pack_coins_limit"] = 200,
            ["hint_cost_coin"] = 50,
            ["puzzle_cleared"] = 2,
            ["level_cleared"] = 10,
            ["category_cleared"] = 25,
            ["skip_challenge"] = 100,
            ["purchase_live_cost"] = 25,
            ["installed_app1_coin"] = 50,
            ["installed_app2_coin"] = 50,
            ["video_ads_coins"] = 50,
            ["daily_puzzle_gifts"] = Strings("0|Free_Spins|2", "1|Extra_Coins|50", "2|Free_Spins|3", "3|Extra_Coins|50"),
        };
        // Each msg repeats its entry's target and coins in words, 15 and 100 in the first and 25
        // and 150 in the second, so a change to a number needs the same change in the text.
        var seasons = new JsonArray
        {
            new JsonObject
            {
                ["id"] = "weekend",
                ["name"] = "Weekend",
                ["day"] = 0,
                ["target"] = 15,
                ["coins"] = 100,
                ["msg"] = "Solve 15 puzzles this weekend and win 100 coins!",
            },
            new JsonObject
            {
                ["id"] = "month_end",
                ["name"] = "Month End",
                ["day"] = 3,
                ["target"] = 25,
                ["coins"] = 150,
                ["msg"] = "Solve 25 puzzles before the month ends and win 150 coins!",
            },
        };
        // A JsonNode can have only one parent, so the three parts are attached once, here; adding
        // one of them to a second tree as well would throw.
        var config = new JsonObject
        {
            ["androidPackageID"] = "com.quillix.mathriddles",
            ["iosPackageID"] = "com.quillix.mathriddles",
            ["free_spin"] = 5,
            ["gain_spin_with_interval"] = 1,
            ["gain_spin_with_videoads"] = 1,
            ["notification_config"] = notification,
            ["coin_offers_config"] = coins,
            ["season_missions_config"] = seasons,
            ["privacy_policy"] = "We have made changes to our Privacy Policy to let you know how we work with data we collect.\n Please take a moment to review the updated Terms and Privacy Policy.\n By conforming \"Yes\",you agree to the Privacy Policy and Terms of Services.",
        };
        // The settings sit one level down, under a single root key, as the missions do under
        // theirs.
        return new JsonObject { ["game_config"] = config };
    }

    /// <summary>
    /// Both numbers are written as JSON numbers, so 1 goes out as 1 and 1.5 as 1.5.
    /// </summary>
    public static JsonObject Version(double contentVersion, double appVersion) =>
        new() { ["ver"] = contentVersion, ["appver"] = appVersion };
}
