// Game-wide operations: links, rate limits, time arithmetic, the seasonal calendar, reminder timing,
// dialog shortcuts, the play-position reset and the cursor clamp.
using System.Globalization;
using Quillix.Engine;

namespace Quillix.Game;

public static partial class CUtils
{
    /// <summary>The store's app-details address; a package id is appended.</summary>
    public const string DefaultStoreAddress = "https://play.google.com/store/apps/details?id=";

    /// <summary>Environment list (comma-separated package ids) of the apps counted as installed on this desktop.</summary>
    public const string InstalledAppsVariable = "QUILLIX_INSTALLED_APPS";

    public const string MissionNotificationKey = "MissionNotification";
    public const string RateGameKey = "rate_game";
    public const string LikePageKeyPrefix = "like_page_";
    public const string ActionTimeSuffix = "_time";

    /// <summary>Amounts taken from outside text are whole numbers in this range.</summary>
    public const int MaxOutsideAmount = 1_000_000;

    /// <summary>The game has reset its play position and reloads.</summary>
    public static event Action? ReloadGame;

    public static string StoreAddress = DefaultStoreAddress;

    /// <summary>Package ids answered as installed; the desktop has no package manager to ask.</summary>
    public static readonly HashSet<string> InstalledApps = new(StringComparer.Ordinal);

    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    static CUtils()
    {
        ResetUtilities();
        GameState.Register(ResetUtilities);
    }

    private static void ResetUtilities()
    {
        ReloadGame = null;
        StoreAddress = DefaultStoreAddress;
        InstalledApps.Clear();
        var listed = Environment.GetEnvironmentVariable(InstalledAppsVariable);
        if (!string.IsNullOrWhiteSpace(listed))
            foreach (var id in listed.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                InstalledApps.Add(id);
    }

    // ---- addresses ------------------------------------------------------------------------------

    /// <summary>
    /// Whether <paramref name="address"/> may go to the desktop's opener: an absolute http(s) address with
    /// a host, or a mailto address; nothing with blanks or control characters, nothing that could read
    /// as an option of the opener.
    /// </summary>
    public static bool IsOpenableAddress(string? address)
    {
        if (string.IsNullOrEmpty(address) || address.Length > 4096 || address[0] == '-') return false;
        foreach (var c in address)
            if (char.IsControl(c) || char.IsWhiteSpace(c)) return false;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme == Uri.UriSchemeMailto) return address.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase) && address.Length > 7;
        return (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(uri.Host)
            && address.StartsWith(uri.Scheme + "://", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Hands a store, mail or web address to the desktop; anything else is refused and logged.</summary>
    public static bool OpenUrl(string? address)
    {
        if (!IsOpenableAddress(address))
        {
            Log.Error("[OpenURL] Refused address: " + (address ?? "(none)"));
            return false;
        }
        Application.OpenURL(address!);
        return true;
    }

    /// <summary>Opens the mail composer for <paramref name="to"/> with the subject and body filled in.</summary>
    public static bool OpenMail(string to, string subject = "", string body = "")
    {
        if (string.IsNullOrWhiteSpace(to) || to.IndexOfAny(['?', '&', '/', ' ']) >= 0 || !to.Contains('@'))
        {
            Log.Error("[OpenURL] Refused mail address: " + to);
            return false;
        }
        var query = new List<string>(2);
        if (!string.IsNullOrEmpty(subject)) query.Add("subject=" + Uri.EscapeDataString(subject));
        if (!string.IsNullOrEmpty(body)) query.Add("body=" + Uri.EscapeDataString(body));
        return OpenUrl("mailto:" + to + (query.Count > 0 ? "?" + string.Join('&', query) : ""));
    }

    public static string GetStoreLink() => StoreLinkOf(Const.Android_Package_ID);

    public static bool OpenStore() => OpenStore(Const.Android_Package_ID);

    public static bool OpenStore(string id)
    {
        if (string.IsNullOrWhiteSpace(id))
        {
            Log.Error("[OpenURL] No store id");
            return false;
        }
        return OpenUrl(StoreLinkOf(id));
    }

    private static string StoreLinkOf(string id) => StoreAddress + Uri.EscapeDataString(id ?? "");

    public static void RateGame()
    {
        if (OpenStore()) SetRateGame(true);
    }

    public static void SetRateGame(bool rated) => EncryptedPrefs.SetBool(RateGameKey, rated);

    public static bool IsGameRated() => EncryptedPrefs.GetBool(RateGameKey, false);

    public static void LikeFacebookPage(string address)
    {
        if (OpenUrl(address)) SetLikeFbPage(address, true);
    }

    public static void SetLikeFbPage(string address, bool liked) => EncryptedPrefs.SetBool(LikePageKeyPrefix + address, liked);

    /// <summary>Whether the app is present (from <see cref="InstalledApps"/>); with <paramref name="launch"/> it is also started.</summary>
    public static bool IsAppInstalled(string package, bool launch)
    {
        try
        {
            if (string.IsNullOrEmpty(package) || !InstalledApps.Contains(package)) return false;
            if (launch) Log.Info("[App] Launch " + package);
            return true;
        }
        catch (Exception e)
        {
            Log.Error("[Exception] App Installed :" + e.Message);
            return false;
        }
    }

    // ---- connectivity ---------------------------------------------------------------------------

    public static bool isInternetOn() => KvInternet.Status;

    // ---- time -----------------------------------------------------------------------------------

    /// <summary>Local clock in seconds since 1970-01-01 00:00.</summary>
    public static double GetCurrentTime() => (Clock.Now - Epoch).TotalSeconds;

    public static double GetCurrentTimeInDays() => (Clock.Now - Epoch).TotalDays;

    /// <summary>Now (UTC or local) minus the given date-time text; zero for a text that is not one.</summary>
    public static TimeSpan GetTimeSpan(string? fullDate, bool IsUTC)
    {
        if (!DateTime.TryParse(fullDate, CultureInfo.InvariantCulture, DateTimeStyles.None, out var then)) return TimeSpan.Zero;
        return (IsUTC ? Clock.UtcNow : Clock.Now) - then;
    }

    /// <summary>Minutes from now until the weekend reminder: Friday 18:00 (20:00 once 18:00 has passed), or the 5th of the month.</summary>
    public static double GetWeekEndNotificationTime()
    {
        var now = Clock.Now;
        var w = (int)now.DayOfWeek;
        var n = (12 - w) % 7;
        var minutesNow = now.TimeOfDay.TotalMinutes;
        if (n == 0 || now.Day == 5)
        {
            var target = now.Hour >= 18 ? 20 * 60 : 18 * 60;
            return Math.Abs(target - minutesNow);
        }
        return (n - 1) * 1440 + (1440 - minutesNow) + 1080;
    }

    // ---- rate limits ----------------------------------------------------------------------------

    /// <summary>
    /// Whether <paramref name="seconds"/> whole seconds have passed since the action last ran. On first
    /// use the answer is <paramref name="availableFirstTime"/>; when that is false the period starts now.
    /// </summary>
    public static bool IsActionAvailable(string action, int seconds, bool availableFirstTime)
    {
        if (EncryptedPrefs.HasKey(action + ActionTimeSuffix))
        {
            var elapsed = Math.Truncate(GetCurrentTime() - GetActionTime(action));
            return elapsed >= seconds;
        }
        if (availableFirstTime) return true;
        SetActionTime(action);
        return false;
    }

    public static void SetActionTime(string action) => EncryptedPrefs.SetDouble(action + ActionTimeSuffix, GetCurrentTime());

    public static double GetActionTime(string action) => EncryptedPrefs.GetDouble(action + ActionTimeSuffix, 0d);

    // ---- seasonal calendar ----------------------------------------------------------------------

    /// <summary>
    /// 2 in the month-end window, 1 at the weekend (Friday after 18:00, Saturday, Sunday), else 0. The
    /// month end needs its own challenge (the second configured one), the weekend the first.
    /// </summary>
    public static int getSeasonMissionIndex()
    {
        var missions = Const.season_Missions;
        if (Prefs.enableSeasonChallenge && missions is { Length: > 0 })
        {
            var now = Clock.Now;
            if (missions.Length >= 2 && now.Day > DateTime.DaysInMonth(now.Year, now.Month) - missions[1].day) return 2;
            if ((now.DayOfWeek == DayOfWeek.Friday && now.TimeOfDay > TimeSpan.FromHours(18))
                || now.DayOfWeek is DayOfWeek.Saturday or DayOfWeek.Sunday)
                return 1;
        }
        Prefs.isSeasonableMissionActive = false;
        return 0;
    }

    /// <summary>Picks the running seasonal challenge into <see cref="Const.Season_Mission_Data"/>; nothing before the configuration is read.</summary>
    public static void GetSeasonalChallenge()
    {
        var missions = Const.season_Missions;
        if (missions is null) return;
        Const.SeasonMissionIndex = Prefs.AreYouChampion || !Prefs.enableSeasonChallenge ? 0 : getSeasonMissionIndex();
        if (Const.SeasonMissionIndex < 1 || Const.SeasonMissionIndex > missions.Length)
        {
            Const.SeasonMissionIndex = 0;
            Prefs.isSeasonableMissionActive = false;
            Prefs.isSeasonMissionAchive = false;
            return;
        }
        Const.Season_Mission_Data = missions[Const.SeasonMissionIndex - 1];
    }

    public static void ShowSeasonalDialog()
    {
        GetSeasonalChallenge();
        Log.Info("[Seasonal] Session " + Const.GameSession.ToString(CultureInfo.InvariantCulture)
            + " active " + (Prefs.isSeasonableMissionActive ? "True" : "False")
            + " index " + Const.SeasonMissionIndex.ToString(CultureInfo.InvariantCulture)
            + " counter " + Prefs.seasonMissionCounter.ToString(CultureInfo.InvariantCulture));
        if (Prefs.isSeasonMissionAchive) return;
        if (Const.GameSession >= Const.SeasonalDialog_AppearOn && Prefs.seasonMissionCounter <= 0
            && Const.SeasonMissionIndex > 0 && !Prefs.isSeasonableMissionActive)
            ShowIfNoneShowing(DialogType.Seasonal);
    }

    // ---- dialog shortcuts -----------------------------------------------------------------------

    public static void FirstTimeFBLogin()
    {
        if (Prefs.enableDB && Prefs.enableFB && !Prefs._1stTimeFBLoginAppearance)
            Show(DialogType.Login, DialogShow.REPLACE_CURRENT);
    }

    public static void RateUsCheck()
    {
        if (Prefs.Unlocked_Category > 0 && Prefs.Unlocked_Level == 0 && Prefs.Unlocked_Word == 0
            && !IsGameRated() && !Prefs.IsTempRateUsHide)
            ShowIfNoneShowing(DialogType.RateUs);
    }

    public static void ShowDailyReward()
    {
        try
        {
            if (isDailyBonusAvailable() && Const.GameSession == Const.DailyReward_AppearOn) ShowIfNoneShowing(DialogType.DailyBonus);
        }
        catch (Exception e)
        {
            Log.Exception(e, "________ Cutil ShowDailyReward Exception");
        }
    }

    public static bool isDailyBonusAvailable() => Prefs.LastdayNumber < 0;

    public static void CheckAndShowLeaderboard()
    {
        if (!Prefs.enableDB || !Prefs.enableLB || !isInternetOn())
        {
            Toast.ShowMessage(RemoteVar.InternetMSG, 2f, 0f);
            return;
        }
        if (Prefs.isFacebookLoggedIn) ShowIfNoneShowing(DialogType.CustomLeaderboard);
        else if (Prefs.facebook_firstLogin) Show(DialogType.Login, DialogShow.REPLACE_CURRENT);
        // Never signed in: the board needs an account, so the tap starts the sign-in instead of doing nothing.
        else ShellConfig.StartFacebookLogin();
    }

    public static void CheckAndShowInviteFriends()
    {
        if (isInternetOn()) ShowIfNoneShowing(DialogType.InviteFriends);
        else Toast.ShowMessage(RemoteVar.InternetMSG, 2f, 0f);
    }

    private static Dialog? Show(DialogType type, DialogShow option) => DialogController.instance?.ShowDialog(type, option);

    private static void ShowIfNoneShowing(DialogType type) => Show(type, DialogShow.DONT_SHOW_IF_OTHERS_SHOWING);

    // ---- small helpers --------------------------------------------------------------------------

    public static string[]? BuildArrayFromString(string? text, string separator) =>
        string.IsNullOrEmpty(text) ? null : text.Split(separator);

    /// <summary>A uniformly chosen element; the default for an empty list.</summary>
    public static T? GetRandom<T>(IReadOnlyList<T> array)
    {
        ArgumentNullException.ThrowIfNull(array);
        return array.Count == 0 ? default : array[GameRandom.Range(0, array.Count)];
    }

    public static void SetVersionCode(double v) => EncryptedPrefs.SetDouble(Prefs.GameVersionCodeKey, v);

    public static double GetVersionCode() => EncryptedPrefs.GetDouble(Prefs.GameVersionCodeKey, Prefs.DefaultGameVersionCode);

    public static string GetMissionNotification() => EncryptedPrefs.GetString(MissionNotificationKey, "");

    /// <summary>Adds a kind to the claimable list once (each kind followed by "|"), or replaces the list.</summary>
    public static void SetMissionNotification(string note, bool replace)
    {
        Log.Info("[Mission] " + note);
        if (replace)
        {
            EncryptedPrefs.SetString(MissionNotificationKey, note);
            return;
        }
        var stored = GetMissionNotification();
        if (Array.IndexOf(stored.Split('|'), note) >= 0) return;
        EncryptedPrefs.SetString(MissionNotificationKey, stored + note + "|");
    }

    public static void AddMoreSpin(int n)
    {
        if (Prefs.TotalSpinFreeTurn <= 0) Prefs.TotalSpinFreeTurn = 0;
        Prefs.TotalSpinFreeTurn += n;
    }

    public static bool isLastUnlockedWord() => Prefs.IsLastLevel();

    public static float GetTodaysPuzzleProgress() => Prefs.IS_Daily_Puzzle_Finished ? 1f : 0f;

    /// <summary>Today's daily puzzle.</summary>
    public static Quillix.Game.Puzzle? Get_Puzzle_Word() => Puzzle_Deserialize.Get_Puzzle_Word_Data(0, 0, Prefs.DailyPuzzleIndex);

    // ---- play position --------------------------------------------------------------------------

    /// <summary>After a restore or sign-out: play resumes at the unlocked puzzle, from the home scene.</summary>
    public static void ResetGame()
    {
        Prefs.Active_Word = Prefs.Unlocked_Word;
        Prefs.Active_Category = Prefs.Unlocked_Category;
        Prefs.Active_Level = Prefs.Unlocked_Level;
        Prefs.RaiseSpinValueChange(Prefs.TotalSpinFreeTurn);
        SafeRaise.Raise(ReloadGame, nameof(ReloadGame));
        LoadScene(CommonConst.HOME_SCENE_NO, true);
    }

    /// <summary>Completed levels: every level of the categories before the unlocked one, plus those of it.</summary>
    public static int GetLevels()
    {
        var count = GameData_Deserialize.Total_Categories();
        if (count == 0) return 0;
        var c = Math.Max(0, Prefs.Unlocked_Category);
        var l = Math.Max(0, Prefs.Unlocked_Level);
        var total = 0;
        for (var i = 0; i < Math.Min(c, count); i++) total += GameData_Deserialize.Total_Levels(i);
        total += l;
        if (l >= GameData_Deserialize.Total_Levels(Math.Min(c, count - 1)) - 1) total++;
        return total;
    }

    /// <summary>
    /// A cursor held to the catalogue in force: each index to 0 … last existing position, so a cursor
    /// stored under an older, longer catalogue names the last category, level and puzzle there are.
    /// Without a catalogue it is answered unchanged.
    /// </summary>
    public static (int category, int level, int word) ClampCursor(int category, int level, int word)
    {
        var cats = GameData_Deserialize.Get_Categories();
        if (cats.Length == 0) return (category, level, word);
        var c = Math.Clamp(category, 0, cats.Length - 1);
        var levels = cats[c].levels;
        var l = levels.Length == 0 ? 0 : Math.Clamp(level, 0, levels.Length - 1);
        var puzzles = levels.Length == 0 ? 0 : levels[l].puzzles.Length;
        var w = puzzles == 0 ? 0 : Math.Clamp(word, 0, puzzles - 1);
        return (c, l, w);
    }

    /// <summary>Clamps the stored active cursor (<see cref="ClampCursor"/>); answers whether it moved.</summary>
    public static bool ClampActiveCursor()
    {
        var (c, l, w) = (Prefs.Active_Category, Prefs.Active_Level, Prefs.Active_Word);
        var clamped = ClampCursor(c, l, w);
        if (clamped == (c, l, w)) return false;
        Log.Warning($"[Cursor] Active cursor {c}/{l}/{w} is outside the catalogue; held to {clamped.category}/{clamped.level}/{clamped.word}");
        (Prefs.Active_Category, Prefs.Active_Level, Prefs.Active_Word) = clamped;
        return true;
    }

    /// <summary>
    /// Clamps the stored unlocked cursor like the active one, except that a category at or past the end
    /// stays the "everything finished" mark: the category count, level 0, puzzle 0. Answers whether it moved.
    /// </summary>
    public static bool ClampUnlockedCursor()
    {
        var count = GameData_Deserialize.Total_Categories();
        if (count == 0) return false;
        var (c, l, w) = (Prefs.Unlocked_Category, Prefs.Unlocked_Level, Prefs.Unlocked_Word);
        var clamped = c >= count ? (count, 0, 0) : ClampCursor(c, l, w);
        if (clamped == (c, l, w)) return false;
        Log.Warning($"[Cursor] Unlocked cursor {c}/{l}/{w} is outside the catalogue; held to {clamped.Item1}/{clamped.Item2}/{clamped.Item3}");
        (Prefs.Unlocked_Category, Prefs.Unlocked_Level, Prefs.Unlocked_Word) = clamped;
        return true;
    }
}
