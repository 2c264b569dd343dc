// One typed accessor per persisted key. Values live in the encrypted store, except the theme keys,
// which live in the engine's plain store. Setters marked for the cloud hand the change to the cloud
// account's field collector after storing it. Defaults taken from Const are read at the moment of the call.
using Quillix.Engine;
using Quillix.Engine.Storage;
using Quillix.Game.Online;

namespace Quillix.Game;

/// <summary>
/// Keeps no copy of a stored value in its own fields: getters ask a store and pass a default, and
/// setters write through small private helpers, some of which also hand the change to
/// UserController. A few setters then raise a static event through SafeRaise once the store step is
/// done, so a listener that reads the property back sees the stored result. A write changes the
/// store in memory; PreferenceSaver puts it on the disk at the end of the frame, or at once through
/// Save. The only state held here is the event subscribers and one default, which Reset clears.
/// Saved data is found by the key texts, so changing one loses the player's value.
/// </summary>
public static class Prefs
{
    /// <summary>Stored by the utilities: the app version of the content set in use.</summary>
    public const string GameVersionCodeKey = "game_version_code";

    /// <summary>Its default: 5.2 as a 32-bit float, widened.</summary>
    public const double DefaultGameVersionCode = (double)5.2f;

    /// <summary>Default of <see cref="AdexInterestialID"/>: the secondary network's ad unit, a value of the build.</summary>
    public static string DefaultAdexInterestialID { get; set; } = "";

    /// <summary>
    /// Carries a mission name and the count read back from the store. SetCounter and
    /// totalWordFindAdded raise it, and neither does so when 0 is written.
    /// </summary>
    public static event Action<string, int>? onMissionReached;
    /// <summary>
    /// Raised from two places: the TotalSpinFreeTurn setter passes the stored number, while
    /// RaiseSpinValueChange passes the caller's number and stores nothing.
    /// </summary>
    public static event Action<int>? onSpinValueChange;
    /// <summary>
    /// C# lets only the declaring class raise an event, so the owner of the countdown has to go
    /// through RaiseClockComplete.
    /// </summary>
    public static event Action? onClockComplete;
    public static event Action? onPuzzleClockComplete;
    /// <summary>
    /// Carries no value, so a listener reads IsNotificationOn to learn the new state.
    /// </summary>
    public static event Action? OnNotificationState;
    /// <summary>
    /// Passes the value just written to enableFB, also when it equals the one stored before.
    /// </summary>
    public static event Action<bool>? OnEnableFB;
    public static event Action<bool>? OnEnableDB;

    /// <summary>
    /// Runs before the first use of a static member such as an event, so Reset is registered before
    /// anyone can subscribe. The type name is written in full because the string property GameState
    /// of this class would otherwise be found first.
    /// </summary>
    static Prefs() => Quillix.Game.GameState.Register(Reset);

    // ---- progress cursor ------------------------------------------------------------------------

    public static int Active_Category { get => Int("current_world", 0); set => SetInt("current_world", value); }
    /// <summary>
    /// The words in the keys are shifted against the property names: Active_Level is kept under
    /// "current_sub_world" and Active_Word under "current_level". Matching a key to its property by
    /// name would mix up the saved positions.
    /// </summary>
    public static int Active_Level { get => Int("current_sub_world", 0); set => SetInt("current_sub_world", value); }
    public static int Active_Word { get => Int("current_level", 0); set => SetInt("current_level", value); }
    /// <summary>
    /// The three unlocked indexes also go to the cloud, while the three active ones stay on this
    /// device. IsLastLevel compares the two sets.
    /// </summary>
    public static int Unlocked_Category { get => Int("unlocked_world", 0); set => SetIntCloud("unlocked_world", value); }
    public static int Unlocked_Level { get => Int("unlocked_sub_world", 0); set => SetIntCloud("unlocked_sub_world", value); }
    public static int Unlocked_Word { get => Int("unlocked_level", 0); set => SetIntCloud("unlocked_level", value); }
    // Names that came from outside (a downloaded catalogue, the cloud) are held to a line where they are read for showing.
    public static string currentWorldName { get => ShownText.Cut(Str("current_world_Name", "Trainee"), ShownText.MaxTitle); set => SetStr("current_world_Name", value); }
    /// <summary>
    /// The cut happens on reading only and the store keeps the full text. Reading the name and
    /// writing it back would store the shortened one.
    /// </summary>
    public static string currentSubWorldName { get => ShownText.Cut(Str("current_subworld_name", "Level"), ShownText.MaxTitle); set => SetStr("current_subworld_name", value); }
    public static int WordNumber { get => Int("word_number", 0); set => SetIntCloud("word_number", value); }
    public static string GameState { get => Str("gamestate", ""); set => SetStr("gamestate", value); }
    public static string UnSolvedWord { set => SetStr("UnSolvedWord", value); }
    public static string SolvedWords { set => SetStr("SolvedWords", value); }
    public static bool HaveYouCompleteCategory { set => SetBool("is_Category_Complete", value); }
    public static bool AreYouChampion { get => Bool("AreYouChampion", false); set => SetBoolCloud("AreYouChampion", value); }

    /// <summary>True when the active cursor is the unlocked one: the player is on the first unsolved puzzle.</summary>
    public static bool IsLastLevel() =>
        Active_Category == Unlocked_Category && Active_Level == Unlocked_Level && Active_Word == Unlocked_Word;

    // ---- lives, hints and skips -----------------------------------------------------------------

    public static int Lives_Left { get => Int("current_Lives", Const.MaxLives); set => SetInt("current_Lives", value); }
    /// <summary>
    /// Has its own key, so lives lost in the daily puzzle leave Lives_Left alone. Until the first
    /// write both follow Const.MaxLives; after that the stored number wins.
    /// </summary>
    public static int Daily_Puzzle_Lives_Left { get => Int("current_Lives_daily_puzzle", Const.MaxLives); set => SetInt("current_Lives_daily_puzzle", value); }
    public static int TotalSkip { get => Int("total_skip", 0); set => SetIntCloud("total_skip", value); }

    /// <summary>
    /// The index is not range checked, as any number makes a key. ResetHintPurchased clears cards 0
    /// to 4 only, so a flag set for card 5 would outlive the reset.
    /// </summary>
    public static bool GetHintPurchased(int i) => Bool(HintKey(i), false);
    public static void SetHintPurchased(int i, bool value) => SetBool(HintKey(i), value);
    /// <summary>
    /// Same index rule as GetHintPurchased, under separate keys, so a hint bought in the daily
    /// puzzle does not count as bought in the normal game.
    /// </summary>
    public static bool GetDailyHintPurchased(int i) => Bool(DailyHintKey(i), false);
    public static void SetDailyHintPurchased(int i, bool value) => SetBool(DailyHintKey(i), value);

    /// <summary>Writes false to the bought flags of cards 0 to 4 that exist; creates none.</summary>
    public static void ResetHintPurchased() => ClearFlags(HintKey);

    /// <summary>
    /// Hands over the daily key builder, so the flags of the normal game stay as they are.
    /// </summary>
    public static void ResetDailyHintPurchased() => ClearFlags(DailyHintKey);

    /// <summary>
    /// Card 3 gives "hint_purchased_3". The invariant culture keeps the key the same whatever
    /// language the device uses; otherwise a flag might not be found after a language change.
    /// </summary>
    private static string HintKey(int i) => "hint_purchased_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string DailyHintKey(int i) => "daily_hint_purchased_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes the key builder as an argument so that both sets of flags share one loop and one card
    /// count.
    /// </summary>
    private static void ClearFlags(Func<int, string> key)
    {
        // The bound is the number of cards covered by a reset; a sixth card would need it raised.
        // A missing flag already reads as false, so it is skipped and no needless key is written.
        for (var i = 0; i < 5; i++)
            if (EncryptedPrefs.HasKey(key(i))) SetBool(key(i), false);
    }

    // ---- daily puzzle ---------------------------------------------------------------------------

    public static bool IS_Daily_Puzzle_Finished { get => Bool("daily_puzzle_finished", false); set => SetBoolCloud("daily_puzzle_finished", value); }
    /// <summary>
    /// The default is -1 rather than 0, so index 0 can be told from nothing stored yet.
    /// </summary>
    public static int unlockedDailyPuzzleWord { get => Int("unlocked_daily_puzzle_world", -1); set => SetIntCloud("unlocked_daily_puzzle_world", value); }
    public static int DailyPuzzleIndex { get => Int("dailypuzzleindex", 0); set => SetIntCloud("dailypuzzleindex", value); }
    public static int totalWords_Puzzle { get => Int("totalWordsPuzzle", 0); set => SetInt("totalWordsPuzzle", value); }
    public static bool IsPuzzleIntroduced { get => Bool("ispuzzleintroduced", false); set => SetBool("ispuzzleintroduced", value); }
    public static bool isPuzzleTimerStart { get => Bool("isPuzzle_TimerStart", false); set => SetBool("isPuzzle_TimerStart", value); }
    public static int PuzzleTime { get => Int("puzzle_time", 0); set => SetInt("puzzle_time", value); }

    // ---- timers and dates -----------------------------------------------------------------------

    public static string DailyBonusTimerStartDateTime { get => Str("daily_reward_datetime", ""); set => SetStrCloud("daily_reward_datetime", value); }
    /// <summary>
    /// Stays on this device, unlike DailyBonusTimerStartDateTime, whose setter also hands the text
    /// to the cloud collector.
    /// </summary>
    public static string SpinTimerStartDateTime { get => Str("spintime_datetime", ""); set => SetStr("spintime_datetime", value); }
    public static bool isSpinTimerStart { get => Bool("isSpinTimerStart", false); set => SetBool("isSpinTimerStart", value); }
    public static bool isDailyRewardTimerStart { get => Bool("daily_reward_timerStart", false); set => SetBool("daily_reward_timerStart", value); }
    public static int DailyRewardTime { get => Int("daily_reward_time", Const.DailyReward_Time); set => SetInt("daily_reward_time", value); }
    public static int LastdayNumber { get => Int("LastDayNumber", 0); set => SetIntCloud("LastDayNumber", value); }
    public static string LoginDateTime { set => SetStrCloud("login_datetime", value); }

    /// <summary>The next daily leaderboard period ("O" pattern); null until one is stored. Null deletes it.</summary>
    public static string? NextDailyLogin { get => OptionalStr("NextDailyLogin"); set => SetOptionalStr("NextDailyLogin", value); }

    /// <summary>
    /// Follows the null rule of NextDailyLogin: assigning null removes the key, and the getter
    /// gives null until a text is stored again.
    /// </summary>
    public static string? NextWeeklyLogin { get => OptionalStr("NextWeeklyLogin"); set => SetOptionalStr("NextWeeklyLogin", value); }
    /// <summary>
    /// Reads -1 until a date number has been stored, so callers must check for it before
    /// calculating with the value.
    /// </summary>
    public static int InstallDate { get => Int("install_date", -1); set => SetInt("install_date", value); }

    // ---- missions and seasonal challenge --------------------------------------------------------

    public static int totalLoginMissionDay { get => Int("totalLoginMissionDay", 0); set => SetCounter("totalLoginMissionDay", value, "Login"); }
    /// <summary>
    /// The setter takes the new total, not the amount to add. The last argument is the mission name
    /// that listeners of onMissionReached receive, so changing it also means changing whatever
    /// compares against it.
    /// </summary>
    public static int TotalUnlockedLevelAdded { get => Int("total_UnlockedLevel_added", 0); set => SetCounter("total_UnlockedLevel_added", value, "Levels"); }
    public static int totalHintAdded { get => Int("total_Hint_added", 0); set => SetCounter("total_Hint_added", value, "Hints"); }
    public static int totalAdWatchAdded { get => Int("total_AdWatch_added", 0); set => SetCounter("total_AdWatch_added", value, "Reward_Video"); }
    public static int TotalSpin_Wheel { get => Int("total_spin_wheel", 0); set => SetCounter("total_spin_wheel", value, "Spin_Wheel"); }
    public static int TotalSolved_Daily_Challenge { get => Int("total_daily_challange", 0); set => SetCounter("total_daily_challange", value, "Daily_Challenge"); }

    /// <summary>Puzzles solved for the puzzle mission; stored only while on the first unsolved puzzle.</summary>
    public static int totalWordFindAdded
    {
        get => Int("total_WordFind_added", 0);
        set
        {
            const string key = "total_WordFind_added";
            // Must come before the write below, because it keeps the count as it was. With 7
            // stored and 8 being written, Const.oldPoint becomes 7; one line later it could
            // already be 8.
            Const.oldPoint = Int(key, 0);
            // Replaying a solved puzzle leaves the stored count alone, since the active cursor
            // then differs from the unlocked one in at least one of its three parts.
            if (IsLastLevel()) SetInt(key, value);
            Cloud(key, value);
            // Reports the count read back, not the value passed in. With 7 stored, writing 8
            // raises "Words" with 8 on the first unsolved puzzle, but with 7 on a replay. Writing
            // 0 raises nothing, so a reset is silent.
            if (value != 0 && onMissionReached is not null) SafeRaise.Raise(onMissionReached, "Words", Int(key, 0), nameof(onMissionReached));
        }
    }

    public static int GetTotalDaysOfLogin => Int("total_Login_added", 0);
    /// <summary>
    /// From here to MDaily_Challenge, each value falls back to its Const.D counterpart only while
    /// nothing is stored. Once written, the stored number wins over a later change of the constant.
    /// </summary>
    public static int MLogin { get => Int("MLogin", Const.DLogin); set => SetIntCloud("MLogin", value); }
    public static int MLevels { get => Int("MLevels", Const.DLevels); set => SetIntCloud("MLevels", value); }
    public static int MWords { get => Int("MWords", Const.DWords); set => SetIntCloud("MWords", value); }
    public static int MHints { get => Int("MHints", Const.DHints); set => SetIntCloud("MHints", value); }
    public static int MReward_Video { get => Int("MReward_Video", Const.DReward_Video); set => SetIntCloud("MReward_Video", value); }
    public static int MSpin_Wheel { get => Int("MSpin_Wheel", Const.DSpin_Wheel); set => SetIntCloud("MSpin_Wheel", value); }
    public static int MDaily_Challenge { get => Int("MDaily_Challenge", Const.DDaily_Challenge); set => SetIntCloud("MDaily_Challenge", value); }
    public static int MissionCoins { get => Int("_x_mission_coins", 0); set => SetInt("_x_mission_coins", value); }
    /// <summary>
    /// The key spells "seasionable", as do the other seasonal keys. Correcting the spelling would
    /// make values already saved read as their defaults.
    /// </summary>
    public static int seasonMissionCounter { get => Int("seasionable_mission_counter", 0); set => SetIntCloud("seasionable_mission_counter", value); }
    public static bool isSeasonableMissionActive { get => Bool("seasionable_mission_active", false); set => SetBoolCloud("seasionable_mission_active", value); }
    public static bool isSeasonMissionAchive { get => Bool("seasionable_mission_achive", false); set => SetBoolCloud("seasionable_mission_achive", value); }

    // ---- spin wheel -----------------------------------------------------------------------------

    public static int TotalSpinFreeTurn
    {
        // A player with nothing stored gets Const.InitialSpin turns; a stored 0 is kept as 0 and
        // does not bring them back.
        get => Int("TotalSpinFreeTurn", Const.InitialSpin);
        set
        {
            // Stored before the listener check, so the new number is kept and synced even when
            // nobody listens.
            SetIntCloud("TotalSpinFreeTurn", value);
            if (onSpinValueChange is null) return;
            // Read back through the getter, so the log line and the listeners get what the store
            // now holds.
            var stored = TotalSpinFreeTurn;
            Log.Info("Spin Counter :" + stored.ToString(System.Globalization.CultureInfo.InvariantCulture));
            SafeRaise.Raise(onSpinValueChange, stored, nameof(onSpinValueChange));
        }
    }

    public static string SpinWheelTag { set => SetStr("SpinWheelTag", value); }

    // ---- statistics and counters ----------------------------------------------------------------

    public static int GameCounter { get => Int("game_counter", 0); set => SetIntCloud("game_counter", value); }
    public static int SessionCount { get => Int("session_count", 0); set => SetIntCloud("session_count", value); }
    public static int _2xTotalCoins { get => Int("_2x_total_coins", 0); set => SetInt("_2x_total_coins", value); }
    public static int _2xCount { get => Int("_2x_count", 0); set => SetInt("_2x_count", value); }
    /// <summary>
    /// The coin total lives under "_x_total_count" and the counter below under "_x_count". The keys
    /// look alike but hold different numbers, so do not swap them.
    /// </summary>
    public static int _xTotalCoins { get => Int("_x_total_count", 0); set => SetInt("_x_total_count", value); }
    public static int _xCount { get => Int("_x_count", 0); set => SetInt("_x_count", value); }
    public static int _1stHintCount => Int("_hint_count", 0);
    public static int _UpdateCount { get => Int("_update_count", 0); set => SetInt("_update_count", value); }
    public static int VideoAdCoins { get => Int("_video_ad_coins", 0); set => SetInt("_video_ad_coins", value); }
    public static int WeeklyLBPoints { get => Int("WeeklyLBPoints", 0); set => SetInt("WeeklyLBPoints", value); }

    // ---- account, social and cross-promotion ----------------------------------------------------

    public static string Player_ID { get => Str("Player_ID", ""); set => SetStrCloud("Player_ID", value); }
    public static string Player_EMail { get => Str("Email", ""); set => SetStrCloud("Email", value); }
    /// <summary>
    /// Only the shown name is cut; the store and the cloud receive the full text. "Guest" is a
    /// default for reading and is not written by the getter.
    /// </summary>
    public static string User_Name { get => ShownText.Cut(Str("User_Name", "Guest"), ShownText.MaxTitle); set => SetStrCloud("User_Name", value); }
    public static string facebookUserID { get => Str("facebook_user_id", ""); set => SetStrCloud("facebook_user_id", value); }
    /// <summary>
    /// The login state stays on this device, although facebookUserID goes to the cloud as well.
    /// </summary>
    public static bool isFacebookLoggedIn { get => Bool("Facebook_loggedIn", false); set => SetBool("Facebook_loggedIn", value); }
    /// <summary>
    /// Defaults to true, so every login counts as the first until someone writes false.
    /// </summary>
    public static bool facebook_firstLogin { get => Bool("facebook_first_login", true); set => SetBool("facebook_first_login", value); }
    public static bool _1stTimeFBLoginAppearance { get => Bool("_1st_time_fb", false); set => SetBool("_1st_time_fb", value); }
    public static bool rewardClaimed_FacebookLogin { get => Bool("reward_claimed_facebook_login", false); set => SetBoolCloud("reward_claimed_facebook_login", value); }
    public static bool completeSyncDone { get => Bool("complete_sync_done_after_install", false); set => SetBool("complete_sync_done_after_install", value); }
    public static string androidAdID { set => SetStrCloud("android_advertising_id", value); }
    public static int GoogleLoggedIn { set => SetInt("GoogleLoggedIn", value); }

    /// <summary>Who invited this player; an empty text is stored but never sent to the cloud.</summary>
    public static string Referedby
    {
        get => Str("Referedby", "");
        set
        {
            SetStr("Referedby", value);
            // Clearing the text therefore empties the local value only; the inviter already handed
            // to the cloud collector is not replaced by a blank.
            if (!string.IsNullOrEmpty(value)) Cloud("Referedby", value);
        }
    }

    public static bool Is_SingIn_Clicked_by_Invite { get => Bool("Is_SingIn_Clicked_by_Invite", false); set => SetBool("Is_SingIn_Clicked_by_Invite", value); }
    /// <summary>Never uploaded: a value from here would overwrite coins the server credited meanwhile.</summary>
    public static int ReferedCoins { set => SetInt("ReferedCoins", value); }
    public static bool IsReferalAchieved { get => Bool("is_referal_acchieved", false); set => SetBoolCloud("is_referal_acchieved", value); }
    public static bool isApp1Installed { get => Bool("isApp1Installed", false); set => SetBoolCloud("isApp1Installed", value); }
    public static bool isApp2Installed { get => Bool("isApp2Installed", false); set => SetBoolCloud("isApp2Installed", value); }
    public static bool isApp3Installed { get => Bool("isApp3Installed", false); set => SetBoolCloud("isApp3Installed", value); }

    /// <summary>The player's statistics as one text of our own (see PlayStats); it rides along in the cloud record.</summary>
    public static string PlayStatsText { get => Str(PlayStats.Key, ""); set => SetStrCloud(PlayStats.Key, value); }

    /// <summary>The pencil marks of unsolved puzzles as one text of our own (see PencilMarks).</summary>
    public static string PencilMarksText { get => Str(PencilMarks.Key, ""); set => SetStr(PencilMarks.Key, value); }

    /// <summary>Riddle reports waiting for the backend (see RiddleReports).</summary>
    public static string RiddleReportsText { get => Str(RiddleReports.QueueKey, ""); set => SetStr(RiddleReports.QueueKey, value); }

    // ---- settings and one-time flags ------------------------------------------------------------

    public static bool IsSoundOn { get => Bool("IsSoundOn", true); set => SetBool("IsSoundOn", value); }

    public static bool IsNotificationOn
    {
        get => Bool("is_notificationOn", true);
        set
        {
            // Must precede the event: OnNotificationState has no argument, so a listener reading
            // the property during the raise would otherwise see the old state.
            SetBool("is_notificationOn", value);
            Log.Info("[Notification State]" + (value ? "True" : "False"));
            // Raised on each assignment, even when the setting did not change, so listeners must
            // cope with repeats.
            SafeRaise.Raise(OnNotificationState, nameof(OnNotificationState));
        }
    }

    public static bool IsTempRateUsHide { get => Bool("IsTempRateUsHide", false); set => SetBool("IsTempRateUsHide", value); }
    public static bool IsRateUs => Bool("is_rate_us", false);
    public static bool IsLikeUs => Bool("is_like_us", false);
    public static bool isGDPRAppeared { get => Bool("is_gdpr_appeared", false); set => SetBool("is_gdpr_appeared", value); }
    public static bool IsHowToShown { get => Bool("is_howto_shown", false); set => SetBool("is_howto_shown", value); }
    public static bool showThemeAvailableDialog => Bool("show_theme_available_dialog", false);

    /// <summary>Theme in use; kept in the plain store.</summary>
    public static string CurrentSavedTheme { get => PlayerPrefs.GetString("current_saved_theme", "_DEFAULT"); set => SetPlain("current_saved_theme", value); }

    /// <summary>
    /// Goes through SetPlain like CurrentSavedTheme but has its own key, so writing one does not
    /// change the other.
    /// </summary>
    public static string LastActiveTheme { set => SetPlain("active_theme", value); }
    /// <summary>
    /// Unlike the two theme names above, this flag is kept in the encrypted store.
    /// </summary>
    public static bool IsChangedDefaultTheme { set => SetBool("set_default_theme_version45", value); }
    public static bool isChristmasEffectOn { set => SetBool("isChristmasEffectOn", value); }

    // ---- remote switches ------------------------------------------------------------------------

    public static bool enableDB
    {
        // On until a false has been stored, so a player who never received a remote value has it
        // enabled.
        get => Bool("enable_db", true);
        set
        {
            // Stored first, so a listener that reads enableDB instead of its argument gets the
            // same answer.
            SetBool("enable_db", value);
            SafeRaise.Raise(OnEnableDB, value, nameof(OnEnableDB));
        }
    }

    public static bool enableLB { get => Bool("enable_lb", true); set => SetBool("enable_lb", value); }
    /// <summary>
    /// Independent of enableLB and with the opposite default: with nothing stored, enableLB reads
    /// true and this reads false.
    /// </summary>
    public static bool enableLBUI { get => Bool("lb_ui", false); set => SetBool("lb_ui", value); }

    public static bool enableFB
    {
        get => Bool("enable_fb", true);
        set
        {
            SetBool("enable_fb", value);
            // Raised on each assignment, changed or not, and passes the value as written.
            SafeRaise.Raise(OnEnableFB, value, nameof(OnEnableFB));
        }
    }

    public static bool enableReferral { get => Bool("enable_referral", false); set => SetBool("enable_referral", value); }
    public static bool enableSeasonChallenge { get => Bool("seasionable_challenge_enable", true); set => SetBool("seasionable_challenge_enable", value); }
    public static bool isPromoteApp { get => Bool("promoteApp", false); set => SetBool("promoteApp", value); }
    public static bool enableAppsFlyer { get => Bool("apps_flyer_app", true); set => SetBool("apps_flyer_app", value); }
    public static bool enableAdex { get => Bool("enable_adex", true); set => SetBool("enable_adex", value); }
    /// <summary>
    /// The default is looked up on each read, so setting DefaultAdexInterestialID later still takes
    /// effect while the key is missing. Once an ID is stored, that default no longer matters.
    /// </summary>
    public static string AdexInterestialID { get => Str("adex_interestial_id", DefaultAdexInterestialID); set => SetStr("adex_interestial_id", value); }
    public static bool enablePromoAd { get => Bool("enable_promo_ad", true); set => SetBool("enable_promo_ad", value); }
    public static bool enableSetShowRate1 { get => Bool("interstitial_show_rate_1", false); set => SetBool("interstitial_show_rate_1", value); }
    public static bool AdsInterstialFlag { get => Bool("AdsInterstialFlag", true); set => SetBool("AdsInterstialFlag", value); }
    /// <summary>
    /// Calls the store directly, because the private helpers cover only int, bool and string.
    /// </summary>
    public static float AdsInterstialIntervalTime { get => EncryptedPrefs.GetFloat("ads_interstial_interval_time", 0f); set => EncryptedPrefs.SetFloat("ads_interstial_interval_time", value); }
    public static bool enableMintegral { get => Bool("enable_mintegral", true); set => SetBool("enable_mintegral", value); }
    public static bool enableWordnik { get => Bool("enable_wordnik", false); set => SetBool("enable_wordnik", value); }

    // ---- version bookkeeping --------------------------------------------------------------------

    public static double remoteAppVersion { get => EncryptedPrefs.GetDouble("remote_app_version", 0d); set => EncryptedPrefs.SetDouble("remote_app_version", value); }

    public static double oldAppVersion
    {
        // Falls back in two steps: the old version if stored, else the content version, else the
        // built-in default. With neither key stored the result is about 5.1999998, the 32-bit 5.2
        // widened, which compares as less than the double 5.2.
        get => EncryptedPrefs.GetDouble("old_app_version", EncryptedPrefs.GetDouble(GameVersionCodeKey, DefaultGameVersionCode));
        // Writes only its own key. From then on the getter no longer follows changes of
        // GameVersionCodeKey.
        set => EncryptedPrefs.SetDouble("old_app_version", value);
    }

    public static int DefaultCurrency { get => Int("default_Currency", Const.DEFAULT_CURRENCY); set => SetInt("default_Currency", value); }

    // ---- events raised by their owners ----------------------------------------------------------

    /// <summary>The spin-wheel countdown has ended.</summary>
    public static void RaiseClockComplete() => SafeRaise.Raise(onClockComplete, nameof(onClockComplete));

    /// <summary>The daily-puzzle countdown has ended.</summary>
    public static void RaisePuzzleClockComplete() => SafeRaise.Raise(onPuzzleClockComplete, nameof(onPuzzleClockComplete));

    /// <summary>Tells the spin listeners the free spins; false when there were none.</summary>
    public static bool RaiseSpinValueChange(int spins)
    {
        // The result tells the caller whether anyone was listening, so it can act itself when
        // nobody was.
        if (onSpinValueChange is null) return false;
        // Passes the number on without storing it; code that changes the number of free turns
        // assigns TotalSpinFreeTurn instead.
        SafeRaise.Raise(onSpinValueChange, spins, nameof(onSpinValueChange));
        return true;
    }

    // ---- both stores ----------------------------------------------------------------------------

    /// <summary>Whether either store holds the key (the encrypted store lives in its own file).</summary>
    public static bool HasKey(string key) => EncryptedPrefs.HasKey(key) || PlayerPrefs.HasKey(key);

    /// <summary>Writes whatever changed in either store to the disk now.</summary>
    public static void Save() => PreferenceSaver.SaveChanges();

    /// <summary>Deletes every key of both stores.</summary>
    internal static void DeleteAllKeys()
    {
        // Works on the two local stores only: the cloud collector is not told, no change event is
        // raised, and subscribers stay attached.
        EncryptedPrefs.DeleteAll();
        PlayerPrefs.DeleteAll();
        // Makes sure the end-of-frame save is hooked, so that the deletion also reaches the disk.
        // Calling it again does no harm.
        PreferenceSaver.Ensure();
    }

    // ---- plumbing -------------------------------------------------------------------------------

    private static int Int(string key, int defaultValue) => EncryptedPrefs.GetInt(key, defaultValue);
    private static bool Bool(string key, bool defaultValue) => EncryptedPrefs.GetBool(key, defaultValue);
    private static string Str(string key, string defaultValue) => EncryptedPrefs.GetString(key, defaultValue);

    /// <summary>
    /// The type check keeps "nothing stored" apart from a stored empty text, which a plain read
    /// with a default could not do. A key holding another type also gives null.
    /// </summary>
    private static string? OptionalStr(string key) =>
        EncryptedPrefs.Store.TypeOf(key) == StoredType.String ? EncryptedPrefs.GetString(key) : null;

    /// <summary>
    /// Null removes the key, so that OptionalStr returns null afterwards; an empty text is a real
    /// value and is stored.
    /// </summary>
    private static void SetOptionalStr(string key, string? value)
    {
        if (value is null) EncryptedPrefs.DeleteKey(key);
        else EncryptedPrefs.SetString(key, value);
    }

    private static void SetInt(string key, int value) => EncryptedPrefs.SetInt(key, value);
    private static void SetBool(string key, bool value) => EncryptedPrefs.SetBool(key, value);
    private static void SetStr(string key, string value) => EncryptedPrefs.SetString(key, value);

    /// <summary>
    /// The local store is written before the collector is called, under the same key. A value equal
    /// to the stored one is handed over too, since nothing is compared here.
    /// </summary>
    private static void SetIntCloud(string key, int value)
    {
        EncryptedPrefs.SetInt(key, value);
        Cloud(key, value);
    }

    private static void SetBoolCloud(string key, bool value)
    {
        EncryptedPrefs.SetBool(key, value);
        Cloud(key, value);
    }

    private static void SetStrCloud(string key, string value)
    {
        EncryptedPrefs.SetString(key, value);
        // The collector gets an empty text in place of null, so it does not have to deal with null
        // for text fields.
        Cloud(key, value ?? "");
    }

    /// <summary>A mission counter: store, sync, then tell the missions unless 0 was written.</summary>
    private static void SetCounter(string key, int value, string mission)
    {
        SetIntCloud(key, value);
        // Reads the count back after the write, so writing 3 to the hint counter announces "Hints"
        // with the stored 3. Skipping 0 lets a mission be reset without announcing progress.
        if (value != 0 && onMissionReached is not null) SafeRaise.Raise(onMissionReached, mission, Int(key, 0), nameof(onMissionReached));
    }

    /// <summary>
    /// Hooks the frame-end save itself, so a theme change is saved even if nothing has hooked it
    /// before.
    /// </summary>
    private static void SetPlain(string key, string value)
    {
        PlayerPrefs.SetString(key, value);
        PreferenceSaver.Ensure();
    }

    /// <summary>
    /// Takes an object because the collector receives int, bool and text alike; numbers and flags
    /// arrive boxed with their own type. The controller is looked up on each call, so no old
    /// instance is held here.
    /// </summary>
    private static void Cloud(string key, object value) => UserController.instance.ModifyingField(key, value);

    /// <summary>
    /// Run through GameState, where the static constructor registered it. It leaves the stored
    /// values alone, but everyone who listened has to subscribe again afterwards.
    /// </summary>
    private static void Reset()
    {
        onMissionReached = null;
        onSpinValueChange = null;
        onClockComplete = null;
        onPuzzleClockComplete = null;
        OnNotificationState = null;
        OnEnableFB = null;
        OnEnableDB = null;
        // The build's ad unit must be assigned again after a reset, or AdexInterestialID falls
        // back to an empty text while no ID is stored.
        DefaultAdexInterestialID = "";
    }
}
