// The game's tunables, fixed texts and the run-time flags through which scenes and dialogs hand over
// state. Nothing here is persisted; the game configuration overwrites many tunables after boot.
using System.Diagnostics.CodeAnalysis;

namespace Quillix.Game;

/// <summary>
/// Every mutable field here gets its value from Reset, not from an initialiser, so a new field
/// needs a line there too, and a name in the MemberNotNull list if it is a non-nullable string. The
/// fields are plain statics that any code may overwrite, and no lock guards them.
/// </summary>
public static class CommonConst
{
    /// <summary>
    /// The scene numbers are compile-time constants: the compiler copies the value into the code
    /// that uses it, so after a change every assembly that reads them must be rebuilt. Reading one
    /// does not run the static constructor below.
    /// </summary>
    public const int START_SCENE_NO = 0;
    public const int HOME_SCENE_NO = 1;
    public const int WORLD_SCENE_NO = 2;
    public const int LEVEL_SCENE_NO = 3;
    public const int GAMEPLAY_SCENE_NO = 4;

    public static string LINK_JSON;
    public static string SPIN_TAG;
    public static string EXTRACOINS_TAG;
    public static string ErrorText;
    public static bool AppInFocus;

    /// <summary>
    /// Runs once, just before the first access to a static field or method of this class, so no
    /// reader can see the strings while they are still null.
    /// </summary>
    static CommonConst()
    {
        // The compiler accepts the non-nullable strings without initialisers because Reset names
        // them in MemberNotNull. Leaving this call out would bring back its warnings, and the
        // strings would start as null.
        Reset();
        // Hands the same method to GameState, so the first values and the values after a later
        // reset come from one place and cannot drift apart.
        GameState.Register(Reset);
    }

    /// <summary>Puts every field back to its initial value.</summary>
    [MemberNotNull(nameof(LINK_JSON), nameof(SPIN_TAG), nameof(EXTRACOINS_TAG), nameof(ErrorText))]
    public static void Reset()
    {
        // Reset assigns unconditionally: a value that other code has put into one of these fields
        // is lost here and must be set again afterwards.
        LINK_JSON = "main_config";
        SPIN_TAG = "Free_Spins";
        EXTRACOINS_TAG = "Extra_Coins";
        ErrorText = "There has been some error.";
        AppInFocus = false;
    }
}

/// <summary>
/// Two kinds of member live here. The const and readonly ones stay fixed for the run, while each
/// mutable field is assigned in Reset. A mutable field added without a line in Reset would keep its
/// old value through a reset and carry state from one run into the next.
/// </summary>
public static class Const
{
    // ---- economy and pacing ------------------------------------------------------------------
    public static int HINT_COST;
    public static int WORD_COIN;
    public static int Level_Completion_Coins;
    public static int Category_Completion_Coins;
    public static int Skip_Cost;
    public static int Purchase_Live_Cost;
    public static int RewardVideo_Coins;
    public static int Install_App1;
    public static int Install_App2;
    public static int Install_App3;
    /// <summary>
    /// Read by CurrencyController.GetBalance on each call while no balance is stored, so changing
    /// it also changes what such a player appears to own. Once a balance is written it no longer
    /// counts: with 200 in force and nothing stored, a credit of 50 stores 250, and a later change
    /// to 500 leaves that 250 alone.
    /// </summary>
    public static int DEFAULT_CURRENCY;
    public static int FbCoins;
    public static int InitialSpin;
    public static int Timer_Spin_Turn;
    public static int RewardVideo_Spin_Turn;
    public static int SpinWheel_Wait_Time;
    public static int DailyPuzzle_Time;
    public static int DailyReward_Time;
    /// <summary>
    /// Each entry is three parts split by a bar: a number, a reward tag and an amount.
    /// </summary>
    public static string[] Daily_Puzzle_Gifts;
    /// <summary>
    /// Null after a reset, so readers must check before they index it.
    /// </summary>
    public static Season_Missions[]? season_Missions;

    /// <summary>Lives per puzzle run, whatever the configuration says.</summary>
    public static int MaxLives => 3;

    // ---- default mission targets -------------------------------------------------------------
    public static int DLogin;
    public static int DLevels;
    public static int DWords;
    public static int DHints;
    public static int DReward_Video;
    public static int DDaily_Challenge;
    public static int DSpin_Wheel;

    // ---- dialog pacing by GameSession --------------------------------------------------------
    public static int DailyReward_AppearOn;
    public static int SeasonalDialog_AppearOn;

    // ---- local reminders (minutes) -----------------------------------------------------------
    public static double[] DailyReward_LocalNotification_Time;
    public static double[] Other_LocalNotification_TIme;
    /// <summary>
    /// Some entries are format templates and some are plain text, so the position of an entry
    /// decides whether it needs an argument.
    /// </summary>
    public static string[] Notification_Msg;
    public static string[] Seasonal_Challenge;
    public static string[] Daily_Msg;
    public static string[] Spin_Msg;
    public static string[] QuitMission_Msg;
    public static string Daily_Challenge_Msg;

    // ---- identities and endpoints: values of the build, filled by its configuration -----------
    public static string Android_Package_ID;
    public static string iOS_Apple_ID;
    public static string APPSFLYER_DEV_KEY;
    public static string BASE_LB_LINK_PRODUCTION;
    public static string PrivacyText;

    // ---- names and labels (never change) -----------------------------------------------------
    public const string ProfilePicture = "/profile_picture.png";
    /// <summary>
    /// Readonly, and a value tuple, so neither part can be changed after start-up; Reset leaves it
    /// out for that reason.
    /// </summary>
    public static readonly (int x, int y) ProfilePictureDimensions = (200, 200);
    public const string Firebase_Sync_No = "No Updates to Sync";
    public const string FB2xLoginHeader = "Facebook Login Reward";
    /// <summary>
    /// From here on the text matters more than the member's name: a key matches by its exact
    /// characters, so editing a literal, even its spelling or case, makes it a different key.
    /// </summary>
    public const string CategoryUpLabel = "categoryup";
    public const string LevelUpLable = "levelup";
    public const string Special_Gifts = "special_gifts";
    public const string Christmas_Effect = "christmas_effect";
    public const string AdFlag = "ads_flag";
    public const string AdInitShowRateTag = "interstitial_show_rate_1";
    public const string AdIntervalFlag = "ads_interval";
    public const string PromoteTag = "app_promote";
    public const string SeasonMissionTag = "season_mission_on";
    public const string WordnikTag = "enable_wordnik";
    public const string DBTag = "enable_db";
    public const string LBTag = "enable_lb";
    public const string LBUITag = "enable_lb_ui";
    public const string FBTag = "enable_fb";
    public const string AppsFlyerTag = "enable_apps_flyer";
    public const string AdexTag = "enable_adex";
    public const string AdexID = "adex_interestial_id";
    public const string PromoAdTag = "enable_promo_ad";
    public const string MintegralTag = "enable_mintegral";
    public const string GameStateTag = "GameState";
    public const string WordNumber = "PN";
    public const string SessionCount = "SC";
    /// <summary>
    /// Differs by case from CurrencyController.CoinsKey, which is "coins". The preference store
    /// compares keys ordinally, so this text does not reach the wallet's balance.
    /// </summary>
    public const string CoinCountTag = "Coins";
    public const string _2xCoinsTag = "2x";
    public const string _xCoinsTag = "x";
    public const string HintTag = "hint";
    public const string LoginTag = "login";
    public const string UpdateTag = "update";
    public const string SkipTag = "skip";
    public const string MissionCoinTag = "missioncoins";
    public const string VideoCoinsTag = "videocoins";
    public const string DailyPuzzleIndex = "dpi";
    public const string FBNameTag = "fbname";

    // ---- run-time flags and shared state -----------------------------------------------------
    public static int GameSession;
    /// <summary>
    /// CurrencyController sets this just before it raises a balance event, and only when that event
    /// has a listener, so the listener already sees true while it runs. The wallet does not clear
    /// it again.
    /// </summary>
    public static bool doScrumble;
    /// <summary>
    /// An in-memory copy that CurrencyController.SetBalance refreshes before it stores the value.
    /// Writing here moves no coins; to read the real balance call GetBalance, since this copy is 0
    /// from a reset until the next SetBalance.
    /// </summary>
    public static int Current_Balance;
    public static int oldPoint;
    /// <summary>
    /// The resting value 0 equals START_SCENE_NO, so the number alone cannot tell a jump to the
    /// start scene from no jump at all.
    /// </summary>
    public static int JumpScene;
    // The dialog kind of the dialog manager; an int (the first kind is 0) until that type exists.
    public static int JumpDialogType;
    public static bool JumpDialogPregenrated;
    public static int _2xCoin;
    public static string _2xCoinFor;
    public static string _2xheader;
    public static bool _2xDialogWantToClose;
    public static string? currentDailyBonusOffer;
    public static int UnClaimedCoin;
    public static int missionActiveCount;
    public static int SeasonMissionIndex;
    public static Season_Missions? Season_Mission_Data;
    public static float Solved_Puzzle_Ratio;
    /// <summary>
    /// Reset swaps in a new dictionary instead of clearing this one, so a reference kept across a
    /// reset still points to the old words.
    /// </summary>
    public static Dictionary<int, List<int>> solvedWordsList;
    public static bool IS_REWARD_AD_SHOW;
    public static bool IS_REWARD_AD_SHOW_FromSpin;
    public static bool IS_Daily_PuzzlePress;
    public static bool Is_WinDialogOpen;
    public static bool Is_GameLoaded;
    public static bool IS_Button_Press;
    public static bool IS_Champion_Press;
    public static bool IS_Firebase_Processing_Open;
    public static bool isAdIsPrepared;
    public static bool isAdShowing;
    public static int AdsCounter;
    public static int InterstitialSession;
    public static double AdsStartTime;
    public static bool IsThisUpdateVersion;
    public static bool WinStatus;
    public static bool IS_DEV_MODE;

    /// <summary>
    /// Runs before the first access to a non-const static member; reading only the const tags does
    /// not trigger it.
    /// </summary>
    static Const()
    {
        // Fills the fields before the class is registered, so they already hold their initial
        // values when GameState receives the method.
        Reset();
        GameState.Register(Reset);
    }

    /// <summary>Puts every field back to its initial value; arrays are created anew.</summary>
    [MemberNotNull(nameof(Daily_Puzzle_Gifts), nameof(DailyReward_LocalNotification_Time), nameof(Other_LocalNotification_TIme),
        nameof(Notification_Msg), nameof(Seasonal_Challenge), nameof(Daily_Msg), nameof(Spin_Msg), nameof(QuitMission_Msg),
        nameof(Daily_Challenge_Msg), nameof(Android_Package_ID), nameof(iOS_Apple_ID), nameof(APPSFLYER_DEV_KEY),
        nameof(BASE_LB_LINK_PRODUCTION), nameof(PrivacyText), nameof(_2xCoinFor), nameof(_2xheader), nameof(solvedWordsList))]
    public static void Reset()
    {
        // These are defaults only. A reset also discards what the configuration has written over
        // them, so the configuration has to be applied after it, not before.
        HINT_COST = 50;
        WORD_COIN = 2;
        Level_Completion_Coins = 10;
        Category_Completion_Coins = 25;
        Skip_Cost = 100;
        Purchase_Live_Cost = 25;
        RewardVideo_Coins = 50;
        Install_App1 = 50;
        Install_App2 = 50;
        Install_App3 = 50;
        DEFAULT_CURRENCY = 200;
        FbCoins = 100;
        InitialSpin = 5;
        Timer_Spin_Turn = 1;
        RewardVideo_Spin_Turn = 1;
        SpinWheel_Wait_Time = 7200;
        DailyPuzzle_Time = 86400;
        DailyReward_Time = 86400;
        // For example "1|Extra_Coins|50" gives 1, Extra_Coins and 50. The leading number repeats
        // the entry's position, 0 to 3. The tags are spelled out here and not taken from
        // CommonConst.SPIN_TAG and EXTRACOINS_TAG, so a change to those must be repeated in this
        // line.
        Daily_Puzzle_Gifts = ["0|Free_Spins|2", "1|Extra_Coins|50", "2|Free_Spins|3", "3|Extra_Coins|50"];
        season_Missions = null;

        DLogin = 7;
        DLevels = 3;
        DWords = 50;
        DHints = 10;
        DReward_Video = 3;
        DDaily_Challenge = 3;
        DSpin_Wheel = 10;

        DailyReward_AppearOn = 3;
        SeasonalDialog_AppearOn = 5;

        // Ten steps of 1440 minutes, which is one day: the first falls after one day and the last,
        // 14400, after ten.
        DailyReward_LocalNotification_Time = [1440, 2880, 4320, 5760, 7200, 8640, 10080, 11520, 12960, 14400];
        Other_LocalNotification_TIme = [120];
        // Only the first two entries take an argument. The first prints it with two decimals, so 5
        // becomes 5.00 where the decimal sign is a point; the second puts a percent sign straight
        // after it, so 40 reads as 40%.
        Notification_Msg =
        [
            "{0:0.00} Coins to be claimed. Resume Play!",
            "Only {0}% categories complete. Resume Play!",
            "More Math Challenges Awaiting You. Play Quillix Now!",
            "Don't stop your progress! Play Now!",
            "Quillix is waiting for you!! Play Now!",
        ];
        Seasonal_Challenge =
        [
            "Weekend Challenge is waiting for you.Start Now!",
            "Weekend Challenge is waiting for you. Start Now!",
            "Ready for Weekend Challenge!! Play Now!",
            "Don't miss Weekend Challenge!! Play Now",
            "All Set for Weekend Challenge!! Resume Play",
        ];
        Daily_Msg =
        [
            "Don't forget to claim your daily bonus.Play Quillix Now!",
            "Don't forget to claim your daily bonus!! Play Quillix Now!",
            "Your daily rewards are waiting!!",
            "Time to Train your Brain!! Resume Play!",
            "Big Rewards Waiting. Play Now!",
            "Never stop improving. Resume Play!",
        ];
        Spin_Msg =
        [
            "Try your luck! Free Spin Available Now!",
            "Spin the Wheel! Try Now. Get Coins!",
            "Earn Coins! Free Spin Available Now!",
            "Feeling Lucky!! Free Spin Available Now!",
        ];
        // The first three entries take one argument and the last takes two, a count and a category
        // name. Formatting the last with a single argument throws a FormatException.
        QuitMission_Msg =
        [
            "You are in top {0}%. Don't let go of easily.",
            "Just {0} Puzzle away from Level Completion.",
            "Only {0}% left to finish in Daily Puzzle.",
            "Just {0} more level to finish the {1} Category.",
        ];
        Daily_Challenge_Msg = "Hurry Up! New Challenge Active.";

        // Filled from the build's configuration; empty until then.
        Android_Package_ID = "";
        iOS_Apple_ID = "";
        APPSFLYER_DEV_KEY = "";
        BASE_LB_LINK_PRODUCTION = "";
        // One string of three lines; the second and third begin with a space because it follows
        // the line break.
        PrivacyText = "We have made changes to our Privacy Policy to let you know how we work with data we collect.\n"
            + " Please take a moment to review the updated Terms and Privacy Policy.\n"
            + " By conforming \"Yes\",you agree to the Privacy Policy and Terms of Services.";

        // From here on the values are run state, not tunables: resetting in the middle of a run
        // drops whatever one scene or dialog has left for the next.
        GameSession = 0;
        doScrumble = false;
        // Clears the copy only; the stored balance is untouched, and GetBalance still returns it.
        Current_Balance = 0;
        oldPoint = 0;
        JumpScene = 0;
        JumpDialogType = 0;
        JumpDialogPregenrated = false;
        _2xCoin = 0;
        _2xCoinFor = "";
        _2xheader = "";
        _2xDialogWantToClose = false;
        // Null, which the type allows, stands for no current offer, so readers must check for it.
        currentDailyBonusOffer = null;
        UnClaimedCoin = 0;
        missionActiveCount = 0;
        SeasonMissionIndex = 0;
        Season_Mission_Data = null;
        Solved_Puzzle_Ratio = 0f;
        solvedWordsList = new Dictionary<int, List<int>>();
        IS_REWARD_AD_SHOW = false;
        IS_REWARD_AD_SHOW_FromSpin = false;
        IS_Daily_PuzzlePress = false;
        Is_WinDialogOpen = false;
        Is_GameLoaded = false;
        IS_Button_Press = false;
        IS_Champion_Press = false;
        IS_Firebase_Processing_Open = false;
        isAdIsPrepared = false;
        isAdShowing = false;
        AdsCounter = 0;
        InterstitialSession = 0;
        AdsStartTime = 0;
        IsThisUpdateVersion = false;
        WinStatus = false;
        IS_DEV_MODE = false;
    }
}
