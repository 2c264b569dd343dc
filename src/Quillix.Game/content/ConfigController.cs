// Reads the game configuration once at start and copies what it holds into the constants. Only the
// members that are present and within bounds replace a constant; everything else keeps its value.
using JsonUtil;
using Quillix.Engine;

namespace Quillix.Game;

public sealed class ConfigController : Behaviour
{
    public const string ShippedPath = "GameData/game_config";
    public const string HolderName = "SingletonObjects";
    public const string ObjectName = "_GameConfig_Deserialize";

    private static ConfigController? _instance;

    /// <summary>The configuration in force; null until a file has been read.</summary>
    public static GameConfig? GAME_CONFIG;

    /// <summary>The parsed file.</summary>
    public RootConfig? config;

    /// <summary>The configuration text read; empty until then.</summary>
    public string CONFIG_DATA = "";

    static ConfigController() => GameState.Register(static () =>
    {
        _instance = null;
        GAME_CONFIG = null;
    });

    /// <summary>The controller under "SingletonObjects", created (and so read) on first use.</summary>
    public static ConfigController instance
    {
        get
        {
            if (EngineObject.Exists(_instance) && !_instance.IsDestroyPending) return _instance;
            var holder = GameObject.Find(HolderName) ?? new GameObject(HolderName);
            DontDestroyOnLoad(holder);
            var go = new GameObject(ObjectName);
            go.transform.SetParent(holder.transform, false);
            var made = go.AddComponent<ConfigController>();
            return _instance = EngineObject.Exists(_instance) ? _instance : made;
        }
    }

    protected override void Awake()
    {
        if (EngineObject.Exists(_instance) && !ReferenceEquals(_instance, this) && !_instance.IsDestroyPending)
        {
            Destroy(gameObject);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(gameObject);
        Init();
    }

    /// <summary>Reads the downloaded configuration when a newer set is in force, else the shipped one, and applies it.</summary>
    public void Init()
    {
        string? text = null;
        RootConfig? parsed = null;
        if (JsonManager.hasUpdatedBefore)
        {
            text = JsonUtils.Load(JsonUtils.mainJsonFolderPath + ContentFiles.GameConfig);
            parsed = Parse(text);
            // A downloaded file that reads but is no configuration counts as unreadable too.
            if (parsed is null)
            {
                Log.Error("[Config] The downloaded configuration is unreadable; the shipped one is used");
                text = null;
            }
        }
        if (parsed is null)
        {
            text = Resources.Load<TextAsset>(ShippedPath)?.text;
            parsed = Parse(text);
        }
        CONFIG_DATA = text ?? "";
        if (string.IsNullOrEmpty(text)) return;
        if (parsed is null)
        {
            Log.Error("[Config] The configuration has no \"game_config\" object; the constants keep their values");
            return;
        }
        config = parsed;
        GAME_CONFIG = parsed.game_config;
        OnJsonDataLoaded();
    }

    private static RootConfig? Parse(string? text) =>
        !string.IsNullOrEmpty(text) && RootConfig.TryParse(text, out var parsed) && parsed.game_config is not null ? parsed : null;

    /// <summary>Copies the configuration's present members into the constants, in the game's fixed order.</summary>
    public void OnJsonDataLoaded()
    {
        var g = GAME_CONFIG;
        if (g is null) return;
        var coins = g.coin_offers_config;
        var note = g.notification_config;

        if (coins?.beginner_pack_coins_limit is { } start)
        {
            Const.DEFAULT_CURRENCY = start;
            Prefs.DefaultCurrency = start;
        }
        Set(ref Const.HINT_COST, coins?.hint_cost_coin);
        Set(ref Const.WORD_COIN, coins?.puzzle_cleared);
        Set(ref Const.Android_Package_ID, g.androidPackageID);
        Set(ref Const.iOS_Apple_ID, g.iosPackageID);
        Set(ref Const.Level_Completion_Coins, coins?.level_cleared);
        Set(ref Const.Category_Completion_Coins, coins?.category_cleared);
        Set(ref Const.Skip_Cost, coins?.skip_challenge);
        Set(ref Const.Purchase_Live_Cost, coins?.purchase_live_cost);
        Set(ref Const.Daily_Puzzle_Gifts, coins?.daily_puzzle_gifts);
        Set(ref Const.RewardVideo_Coins, coins?.video_ads_coins);
        if (g.season_missions_config is { } seasons) Const.season_Missions = seasons;
        Set(ref Const.SpinWheel_Wait_Time, note?.spin_interval);
        Set(ref Const.DailyPuzzle_Time, note?.daily_puzzle_interval);
        Set(ref Const.InitialSpin, g.free_spin);
        Set(ref Const.Timer_Spin_Turn, g.gain_spin_with_interval);
        Set(ref Const.RewardVideo_Spin_Turn, g.gain_spin_with_videoads);
        Set(ref Const.Install_App1, coins?.installed_app1_coin);
        Set(ref Const.Install_App2, coins?.installed_app2_coin);
        if (g.privacy_policy is { } privacy)
        {
            Const.PrivacyText = privacy;
            Log.Info("########### Privacy Txt :" + ShownText.Cut(privacy, ShownText.MaxMessage));
        }
        Set(ref Const.DailyReward_LocalNotification_Time, note?.daily_reward_notification_interval);
        Set(ref Const.Other_LocalNotification_TIme, note?.common_notification_interval);
        Set(ref Const.Notification_Msg, note?.common_msg);
        Set(ref Const.Spin_Msg, note?.spin_msg);
        Set(ref Const.QuitMission_Msg, note?.quit_mission);
        Set(ref Const.Daily_Msg, note?.daily_reward_msg);
        Set(ref Const.Seasonal_Challenge, note?.seasonal_challenge);
        // The local reminders take the new delays and texts when they are next scheduled.
    }

    private static void Set(ref int target, int? value)
    {
        if (value is { } v) target = v;
    }

    private static void Set<T>(ref T target, T? value) where T : class
    {
        if (value is not null) target = value;
    }
}
