// The cloud progress record: a flat map whose keys are a type code, "|" and a short name. The code says
// how a value goes back into the local store: 3 boolean, 9 32-bit integer, 18 text.
using System.Collections.Frozen;
using System.Globalization;

namespace Quillix.Game.Online;

public sealed partial class UserController
{
    public const int TypeCodeBool = 3;
    public const int TypeCodeInt = 9;
    public const int TypeCodeText = 18;

    /// <summary>Set after every successful start-up; no local counterpart, never read back.</summary>
    public const string OldRecordField = "3|old";

    private static readonly (string Cloud, string Local)[] RecordLayout =
    [
        ("18|ai", "android_advertising_id"),
        ("18|fi", "facebook_user_id"),
        ("18|t", "login_datetime"),
        ("18|um", "User_Email"),
        ("18|m", "Email"),
        ("18|n", "User_Name"),
        ("18|p", "Player_ID"),
        ("18|rby", "Referedby"),
        ("18|sdw", "Solved_DailyPuzzle_Words"),
        ("9|wdc", "word_dictionary_count"),
        ("9|gc", "game_counter"),
        ("9|lc", "total_Login_added"),
        ("9|ldn", "LastDayNumber"),
        ("9|smc", "seasionable_mission_counter"),
        ("9|sc", "session_count"),
        ("9|tha", "total_Hint_added"),
        ("9|tml", "totalLoginMissionDay"),
        ("9|tsv", "total_skip"),
        ("9|tmw", "total_WordFind_added"),
        ("9|uw", "unlocked_world"),
        ("9|usw", "unlocked_sub_world"),
        ("9|ul", "unlocked_level"),
        ("9|wn", "word_number"),
        ("9|tad", "total_AdWatch_added"),
        ("9|tul", "total_UnlockedLevel_added"),
        ("9|tsw", "total_spin_wheel"),
        ("9|tsd", "total_daily_challange"),
        ("9|mlg", "MLogin"),
        ("9|mlv", "MLevels"),
        ("9|mw", "MWords"),
        ("9|mh", "MHints"),
        ("9|rv", "MReward_Video"),
        ("9|spw", "MSpin_Wheel"),
        ("9|mdc", "MDaily_Challenge"),
        ("9|ts", "TotalSpinFreeTurn"),
        ("9|udp", "unlocked_daily_puzzle_world"),
        ("9|cn", "coins"),
        ("9|rbycn", "ReferedCoins"),
        ("9|dpi", "dailypuzzleindex"),
        ("18|drd", "daily_reward_datetime"),
        // Our own fields: readers that do not know them skip them.
        ("18|qxs", PlayStats.Key),
        ("3|sm", "seasionable_mission_active"),
        ("3|fbl", "reward_claimed_facebook_login"),
        ("3|ayc", "AreYouChampion"),
        ("3|a1i", "isApp1Installed"),
        ("3|a2i", "isApp2Installed"),
        ("3|a3i", "isApp3Installed"),
        ("3|sma", "seasionable_mission_achive"),
        ("3|dpf", "daily_puzzle_finished"),
        ("3|rfcl", "referal_claimed"),
        ("3|israh", "is_referal_acchieved"),
    ];

    /// <summary>Cloud key ("9|wn") to local preference key ("word_number").</summary>
    public static readonly FrozenDictionary<string, string> map_server_to_local =
        RecordLayout.ToFrozenDictionary(static f => f.Cloud, static f => f.Local, StringComparer.Ordinal);

    /// <summary>Local preference key to cloud key; the exact inverse of <see cref="map_server_to_local"/>.</summary>
    public static readonly FrozenDictionary<string, string> map_local_to_server =
        RecordLayout.ToFrozenDictionary(static f => f.Local, static f => f.Cloud, StringComparer.Ordinal);

    /// <summary>The type code before the "|" of a cloud key, when there is a well-formed one.</summary>
    public static bool TryGetTypeCode(string cloudKey, out int typeCode)
    {
        typeCode = 0;
        var bar = cloudKey.IndexOf('|', StringComparison.Ordinal);
        return bar > 0 && int.TryParse(cloudKey.AsSpan(0, bar), NumberStyles.None, CultureInfo.InvariantCulture, out typeCode);
    }
}
