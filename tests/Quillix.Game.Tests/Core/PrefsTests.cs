/*
 * Checks Prefs from four sides: the defaults of a fresh install, what each setter stores, what it
 * hands to the cloud fields or announces to listeners, and when a write reaches the disk. Synced
 * values are read from UserController's modifiedValues under keys such as "9|uw". Writes stay in
 * memory until the end of a frame, so the disk tests step Host first and then open the files with
 * separate stores. Long tables hold delegates instead of values, so one test body can read or
 * write many different properties.
 */
using Quillix.Engine;
using Quillix.Engine.Storage;
using Quillix.Game.Online;

namespace Quillix.Game.Tests.Core;

public sealed class PrefsTests : GameTest
{
    /// <summary>
    /// Asks the controller at each use, so a test sees the values as they are after its latest
    /// write.
    /// </summary>
    private static IReadOnlyDictionary<string, object> Synced => UserController.instance.modifiedValues;

    /// <summary>
    /// The reads are delegates so that they run inside the test and not while the table is built,
    /// when the state may belong to something else.
    /// </summary>
    public static TheoryData<string, Func<object?>, object?> FreshDefaults => new()
    {
        { "lives", () => Prefs.Lives_Left, 3 },
        { "daily lives", () => Prefs.Daily_Puzzle_Lives_Left, 3 },
        { "free spins", () => Prefs.TotalSpinFreeTurn, 5 },
        { "unlocked daily puzzle", () => Prefs.unlockedDailyPuzzleWord, -1 },
        { "user name", () => Prefs.User_Name, "Guest" },
        { "world name", () => Prefs.currentWorldName, "Trainee" },
        { "login target", () => Prefs.MLogin, 7 },
        { "puzzle target", () => Prefs.MWords, 50 },
        { "spin target", () => Prefs.MSpin_Wheel, 10 },
        { "daily reward wait", () => Prefs.DailyRewardTime, 86400 },
        { "install date", () => Prefs.InstallDate, -1 },
        { "first facebook login", () => Prefs.facebook_firstLogin, true },
        { "sound", () => Prefs.IsSoundOn, true },
        { "notifications", () => Prefs.IsNotificationOn, true },
        { "cloud database", () => Prefs.enableDB, true },
        { "leaderboard menu", () => Prefs.enableLBUI, false },
        { "theme", () => Prefs.CurrentSavedTheme, "_DEFAULT" },
        { "next daily period", () => Prefs.NextDailyLogin, null },
        { "interstitial interval", () => Prefs.AdsInterstialIntervalTime, 0f },
        { "old app version", () => Prefs.oldAppVersion, 5.199999809265137 },
        { "starting balance", () => Prefs.DefaultCurrency, 200 },
        { "hint 0 bought", () => Prefs.GetHintPurchased(0), false },
        { "on the frontier", () => Prefs.IsLastLevel(), true },
    };

    [Theory]
    [MemberData(nameof(FreshDefaults))]
    public void A_fresh_install_answers_every_default(string what, Func<object?> read, object? expected)
    {
        _ = what;
        Assert.Equal(expected, read());
        // Reading a default must not store it, or a later change of the constant behind it would
        // no longer be seen.
        Assert.Empty(EncryptedPrefs.Store.Keys);
    }

    [Fact]
    public void Defaults_from_the_constants_are_read_at_the_moment_of_the_call()
    {
        Assert.Equal(5, Prefs.TotalSpinFreeTurn);
        Const.InitialSpin = 8;
        Const.DEFAULT_CURRENCY = 350;
        Const.DWords = 60;
        Assert.Equal(8, Prefs.TotalSpinFreeTurn);
        Assert.Equal(350, Prefs.DefaultCurrency);
        Assert.Equal(60, Prefs.MWords);
        // Once a value is stored it wins over the constant: 51 stays although DWords moves on to
        // 70.
        Prefs.MWords = 51;
        Const.DWords = 70;
        Assert.Equal(51, Prefs.MWords);
    }

    [Fact]
    public void DeleteAll_wipes_both_stores_but_writes_the_daily_indices_as_zero()
    {
        // The values are spread over both stores on purpose: the theme lives in PlayerPrefs, the
        // others in EncryptedPrefs.
        Prefs.Unlocked_Level = 4;
        Prefs.User_Name = "Ada";
        Prefs.DailyPuzzleIndex = 9;
        Prefs.CurrentSavedTheme = "_DARK";
        CurrencyController.SetBalance(55);
        Const.GameSession = 6;

        Game.instance.DeleteAll();

        // Zero here is a written value: on a fresh install, with nothing stored, this property
        // answers -1.
        Assert.Equal(0, Prefs.unlockedDailyPuzzleWord);
        Assert.Equal(0, Prefs.DailyPuzzleIndex);
        Assert.Equal(0, Const.GameSession);
        Assert.Equal(0, Prefs.Unlocked_Level);
        Assert.Equal("Guest", Prefs.User_Name);
        Assert.Equal("_DEFAULT", Prefs.CurrentSavedTheme);
        // 200 is the default answer again and not a stored balance; the check for "coins" below
        // confirms it.
        Assert.Equal(200, CurrencyController.GetBalance());
        // Nothing of the player's is left; only the daily indices and the remote switches, applied
        // again from the last remote values so the modules keep their settings.
        Assert.Contains("dailypuzzleindex", EncryptedPrefs.Store.Keys);
        Assert.Contains("unlocked_daily_puzzle_world", EncryptedPrefs.Store.Keys);
        Assert.DoesNotContain("coins", EncryptedPrefs.Store.Keys);
        Assert.DoesNotContain("unlocked_sub_world", EncryptedPrefs.Store.Keys);
        Assert.DoesNotContain("current_saved_theme", PlayerPrefs.Store.Keys);
    }

    [Fact]
    public void ResetHintPurchased_clears_cards_zero_to_four_that_exist_and_creates_none()
    {
        // Cards 1 and 4 lie within the range that is reset and 5 just past it. Cards 0 and 2 are
        // left unwritten to show that the reset does not create them.
        Prefs.SetHintPurchased(1, true);
        Prefs.SetHintPurchased(4, true);
        Prefs.SetHintPurchased(5, true);
        Prefs.SetDailyHintPurchased(2, true);

        Prefs.ResetHintPurchased();

        Assert.False(Prefs.GetHintPurchased(1));
        Assert.False(Prefs.GetHintPurchased(4));
        Assert.True(Prefs.GetHintPurchased(5));
        // The reset writes false into an existing entry and does not delete it.
        Assert.True(Prefs.HasKey("hint_purchased_1"));
        Assert.False(Prefs.HasKey("hint_purchased_0"));
        Assert.False(Prefs.HasKey("hint_purchased_2"));
        // Daily hints have entries of their own, which this reset leaves alone.
        Assert.True(Prefs.GetDailyHintPurchased(2));

        Prefs.ResetDailyHintPurchased();
        Assert.False(Prefs.GetDailyHintPurchased(2));
        Assert.False(Prefs.HasKey("daily_hint_purchased_0"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_puzzle_counter_is_stored_only_on_the_frontier_but_always_synced(bool onFrontier)
    {
        Prefs.Unlocked_Word = 3;
        // The player is on the frontier when the active puzzle is the unlocked one, here 3 and 3.
        // Moving back to 1 leaves it.
        Prefs.Active_Word = 3;
        // Written while still on the frontier, so 4 is stored in both cases before one of them
        // steps back.
        Prefs.totalWordFindAdded = 4;
        if (!onFrontier) Prefs.Active_Word = 1;
        var heard = new List<(string, int)>();
        // Subscribed after the first write, so only the write under test is heard.
        Prefs.onMissionReached += (name, value) => heard.Add((name, value));

        Prefs.totalWordFindAdded = 5;

        // Off the frontier the 5 is not stored: the counter still reads 4 and the missions hear 4,
        // yet the cloud field gets the 5.
        var stored = onFrontier ? 5 : 4;
        Assert.Equal(stored, Prefs.totalWordFindAdded);
        // Holds what the counter read before the write.
        Assert.Equal(4, Const.oldPoint);
        Assert.Equal(5, Synced["9|tmw"]);
        Assert.Equal([("Words", stored)], heard);
    }

    /// <summary>
    /// The first column is the name passed to onMissionReached, followed by the setter and getter
    /// of its counter. The "Words" row relies on a fresh install being on the frontier, since its
    /// counter is not stored elsewhere.
    /// </summary>
    public static TheoryData<string, Action<int>, Func<int>> MissionCounters => new()
    {
        { "Login", v => Prefs.totalLoginMissionDay = v, () => Prefs.totalLoginMissionDay },
        { "Levels", v => Prefs.TotalUnlockedLevelAdded = v, () => Prefs.TotalUnlockedLevelAdded },
        { "Words", v => Prefs.totalWordFindAdded = v, () => Prefs.totalWordFindAdded },
        { "Hints", v => Prefs.totalHintAdded = v, () => Prefs.totalHintAdded },
        { "Reward_Video", v => Prefs.totalAdWatchAdded = v, () => Prefs.totalAdWatchAdded },
        { "Spin_Wheel", v => Prefs.TotalSpin_Wheel = v, () => Prefs.TotalSpin_Wheel },
        { "Daily_Challenge", v => Prefs.TotalSolved_Daily_Challenge = v, () => Prefs.TotalSolved_Daily_Challenge },
    };

    [Theory]
    [MemberData(nameof(MissionCounters))]
    public void A_mission_counter_tells_the_missions_unless_zero_is_written(string mission, Action<int> write, Func<int> read)
    {
        write(0); // no listener yet: nothing to hear
        var heard = new List<(string, int)>();
        Prefs.onMissionReached += (name, value) => heard.Add((name, value));

        // Written again with a listener present: a zero must not be reported as progress.
        write(0);
        Assert.Empty(heard);
        write(6);
        Assert.Equal(6, read());
        Assert.Equal([(mission, 6)], heard);
    }

    [Fact]
    public void An_empty_inviter_is_stored_but_never_synced()
    {
        // Stored, so HasKey is true, but the cloud field is left alone until there is a real
        // inviter.
        Prefs.Referedby = "";
        Assert.True(Prefs.HasKey("Referedby"));
        Assert.False(Synced.ContainsKey("18|rby"));
        Prefs.Referedby = "uid-42";
        Assert.Equal("uid-42", Synced["18|rby"]);
    }

    [Fact]
    public void The_special_setters_announce_after_storing()
    {
        using var log = new LogCapture();
        var seen = new List<string>();
        // The listeners read the property back, so each line shows the value already in force when
        // the event fires. In "db False False" the first word is the argument and the second the
        // stored value.
        Prefs.OnNotificationState += () => seen.Add("notify " + Prefs.IsNotificationOn);
        Prefs.OnEnableDB += v => seen.Add("db " + v + " " + Prefs.enableDB);
        Prefs.OnEnableFB += v => seen.Add("fb " + v + " " + Prefs.enableFB);

        Prefs.IsNotificationOn = false;
        Prefs.enableDB = false;
        Prefs.enableFB = false;
        Prefs.TotalSpinFreeTurn = 9; // no spin listener: no log line
        Prefs.onSpinValueChange += v => seen.Add("spins " + v);
        Prefs.TotalSpinFreeTurn = 11;

        Assert.Equal(["notify False", "db False False", "fb False False", "spins 11"], seen);
        Assert.Contains("[Notification State]False", log.Infos);
        // Only the write of 11 had a listener, so the earlier write of 9 must not appear among the
        // log lines.
        Assert.Equal(["Spin Counter :11"], log.Infos.Where(l => l.StartsWith("Spin Counter", StringComparison.Ordinal)));
        Assert.Equal(11, Synced["9|ts"]);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_others_still_hear()
    {
        using var log = new LogCapture();
        var heard = 0;
        // The throwing listener is added first. Raising the event in one plain call would stop at
        // it, so the second is heard only if each listener is called by itself.
        Prefs.OnNotificationState += () => throw new InvalidOperationException("boom");
        Prefs.OnNotificationState += () => heard++;
        // The setting is already true on a fresh install, so this also shows that a write
        // announces even when nothing changes.
        Prefs.IsNotificationOn = true;
        Assert.Equal(1, heard);
        Assert.Contains(log.Errors, e => e.Contains("boom", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row holds a setter call, the cloud key it must fill and the value expected there. In
    /// these rows the number before the bar goes with the type of the value: 9 for whole numbers, 3
    /// for booleans and 18 for texts.
    /// </summary>
    public static TheoryData<string, Action, string, object> CloudWrites => new()
    {
        { "unlocked world", () => Prefs.Unlocked_Category = 2, "9|uw", 2 },
        { "unlocked level", () => Prefs.Unlocked_Level = 3, "9|usw", 3 },
        { "unlocked puzzle", () => Prefs.Unlocked_Word = 4, "9|ul", 4 },
        { "word number", () => Prefs.WordNumber = 40, "9|wn", 40 },
        { "champion", () => Prefs.AreYouChampion = true, "3|ayc", true },
        { "skips", () => Prefs.TotalSkip = 1, "9|tsv", 1 },
        { "daily finished", () => Prefs.IS_Daily_Puzzle_Finished = true, "3|dpf", true },
        { "daily unlocked", () => Prefs.unlockedDailyPuzzleWord = 2, "9|udp", 2 },
        { "daily index", () => Prefs.DailyPuzzleIndex = 3, "9|dpi", 3 },
        { "daily bonus start", () => Prefs.DailyBonusTimerStartDateTime = "2024-03-05,17:04:09", "18|drd", "2024-03-05,17:04:09" },
        { "last day", () => Prefs.LastdayNumber = -1, "9|ldn", -1 },
        { "login time", () => Prefs.LoginDateTime = "2024-03-05,16:04:09", "18|t", "2024-03-05,16:04:09" },
        { "login mission", () => Prefs.totalLoginMissionDay = 2, "9|tml", 2 },
        { "levels mission", () => Prefs.TotalUnlockedLevelAdded = 2, "9|tul", 2 },
        { "hints mission", () => Prefs.totalHintAdded = 2, "9|tha", 2 },
        { "video mission", () => Prefs.totalAdWatchAdded = 2, "9|tad", 2 },
        { "spin mission", () => Prefs.TotalSpin_Wheel = 2, "9|tsw", 2 },
        { "daily mission", () => Prefs.TotalSolved_Daily_Challenge = 2, "9|tsd", 2 },
        { "login target", () => Prefs.MLogin = 14, "9|mlg", 14 },
        { "levels target", () => Prefs.MLevels = 6, "9|mlv", 6 },
        { "puzzles target", () => Prefs.MWords = 100, "9|mw", 100 },
        { "hints target", () => Prefs.MHints = 20, "9|mh", 20 },
        { "video target", () => Prefs.MReward_Video = 6, "9|rv", 6 },
        { "spin target", () => Prefs.MSpin_Wheel = 20, "9|spw", 20 },
        { "daily target", () => Prefs.MDaily_Challenge = 6, "9|mdc", 6 },
        { "season counter", () => Prefs.seasonMissionCounter = 1, "9|smc", 1 },
        { "season active", () => Prefs.isSeasonableMissionActive = true, "3|sm", true },
        { "season achieved", () => Prefs.isSeasonMissionAchive = true, "3|sma", true },
        { "free spins", () => Prefs.TotalSpinFreeTurn = 7, "9|ts", 7 },
        { "game counter", () => Prefs.GameCounter = 8, "9|gc", 8 },
        { "sessions", () => Prefs.SessionCount = 9, "9|sc", 9 },
        { "player id", () => Prefs.Player_ID = "p", "18|p", "p" },
        { "mail", () => Prefs.Player_EMail = "m@x", "18|m", "m@x" },
        { "name", () => Prefs.User_Name = "n", "18|n", "n" },
        { "facebook id", () => Prefs.facebookUserID = "f", "18|fi", "f" },
        { "login reward", () => Prefs.rewardClaimed_FacebookLogin = true, "3|fbl", true },
        { "advertising id", () => Prefs.androidAdID = "ad", "18|ai", "ad" },
        { "referral achieved", () => Prefs.IsReferalAchieved = true, "3|israh", true },
        { "app 1", () => Prefs.isApp1Installed = true, "3|a1i", true },
        { "app 2", () => Prefs.isApp2Installed = true, "3|a2i", true },
        { "app 3", () => Prefs.isApp3Installed = true, "3|a3i", true },
    };

    [Theory]
    [MemberData(nameof(CloudWrites))]
    public void A_synced_setter_hands_its_new_value_to_the_cloud_field(string what, Action write, string cloudKey, object value)
    {
        _ = what;
        using var log = new LogCapture();
        write();
        Assert.Equal(value, Synced[cloudKey]);
        // A single entry shows that the setter fills no other field, which catches one that also
        // writes under a neighbour's key.
        Assert.Single(Synced);
        Assert.Empty(log.Warnings);
    }

    /// <summary>
    /// These settings belong to the device or the running game, and none of the writes may leave an
    /// entry for the cloud.
    /// </summary>
    [Fact]
    public void A_device_only_setter_syncs_nothing()
    {
        Prefs.Active_Word = 2;
        Prefs.Lives_Left = 1;
        Prefs.IsSoundOn = false;
        Prefs.isFacebookLoggedIn = true;
        Prefs.MissionCoins = 5;
        Prefs.ReferedCoins = 0; // a 0 from here would overwrite coins the server credited meanwhile
        Assert.Empty(Synced);
    }

    /// <summary>
    /// Writes from inside a frame, as game code does, to both the encrypted and the plain store.
    /// Value goes back to 0 after the writes, so they happen in one frame only and zero means there
    /// is nothing to do.
    /// </summary>
    private sealed class Writer : Behaviour
    {
        public int Value;

        protected override void Update()
        {
            if (Value == 0) return;
            Prefs.Active_Word = Value;
            Prefs.IsSoundOn = false;
            Prefs.CurrentSavedTheme = "_NIGHT";
            Value = 0;
        }
    }

    [Fact]
    public void Writes_of_a_frame_are_on_the_disk_when_the_frame_ends()
    {
        var writer = new GameObject("writer").AddComponent<Writer>();
        // A first frame with Value at 0 writes nothing, so the saved values must come from the
        // next one.
        Host.Step();
        writer.Value = 7;
        Host.Step();

        var disk = EncryptedPreferenceStore.InFolder(DataDir);
        Assert.Equal(7, disk.GetInt("current_level"));
        Assert.False(disk.GetBool("IsSoundOn", true));
        // The theme is in the plain store's file, so this read shows that both stores are saved at
        // the end of the frame, not just the encrypted one.
        Assert.Equal("_NIGHT", new PreferenceStore(Path.Combine(DataDir, PlayerPrefs.FileName)).GetString("current_saved_theme"));
        // Saving also clears the mark for unsaved changes.
        Assert.False(EncryptedPrefs.HasUnsavedChanges);
    }

    [Fact]
    public void A_write_waits_for_the_end_of_its_frame_and_survives_a_scene_change()
    {
        SceneManager.Register(0, "Start", () => { });
        SceneManager.Register(1, "Home", () => { });
        Host.StartScene(0);
        Prefs.Active_Level = 2;
        Assert.True(EncryptedPrefs.HasUnsavedChanges);
        // No frame has run since the write, so the store file has not even been created.
        Assert.False(File.Exists(Path.Combine(DataDir, EncryptedPreferenceStore.StoreFileName)));

        SceneManager.LoadScene(1);
        Host.Step(2);
        // The write that counts is made after the scene change: finding 3 on disk shows that
        // saving at the end of a frame still works once the old scene is gone.
        Prefs.Active_Level = 3;
        Host.Step();
        Assert.Equal(3, EncryptedPreferenceStore.InFolder(DataDir).GetInt("current_sub_world"));
    }

    /// <summary>
    /// Writes at the latest point a component can, while it is being destroyed.
    /// </summary>
    private sealed class LateWriter : Behaviour
    {
        protected override void OnDestroy() => Prefs.Active_Word = 9;
    }

    [Fact]
    public void A_write_made_as_the_frame_winds_down_is_on_the_disk_when_that_frame_ends()
    {
        var late = new GameObject("late").AddComponent<LateWriter>();
        Host.Step();
        EngineObject.Destroy(late.gameObject); // its OnDestroy writes during the frame's last stage
        Host.Step();
        // The 9 is on disk only if saving comes after the objects of the frame are destroyed.
        // Saving any earlier would leave this write in memory until another frame ran.
        Assert.Equal(9, EncryptedPreferenceStore.InFolder(DataDir).GetInt("current_level"));
    }
}
