// The ads' and analytics' wiring on the desktop: the ad settings of the build (the shipped defaults,
// overridden by ads.json in the data folder), the adapters on the backend's house-ad server in their
// dispatch order, the ad manager in place of the null service, and the analytics sinks (the engine
// stream to a JSON-lines file, the other streams to the backend's intake).
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using AdServers;
using AdServers.Ads;
using AdServers.AppodealAds;
using AdServers.GoogleReadAdEx;
using AdServers.ReadAdExAds;
using KorvaneTools.Ads.Manager;
using KorvaneTools.Ads.Relations.Shared;
using Quillix.Engine;
using Quillix.Game;
using Quillix.Platform.Ads;
using Quillix.Platform.Analytics;

namespace Quillix.Desktop;

internal static class Advertising
{
    public const string DefaultsFile = "ads.defaults.json";
    public const string SettingsFile = "ads.json";
    public const string DeviceIdFile = "device.id";

    private static JsonLinesAnalyticsFile? _eventsFile;
    private static AnalyticsIntakeClient? _intake;
    private static IGenericAdTag[] _adapters = [];

    public static void Wire(string dataFolder, Task<Uri?> backend)
    {
        ApplySettings(dataFolder);
        var deviceId = DeviceId(dataFolder);

        _eventsFile = new JsonLinesAnalyticsFile(Path.Combine(dataFolder, JsonLinesAnalyticsFile.FileName));
        _intake = new AnalyticsIntakeClient(dataFolder, backend, deviceId);
        AnalyticsScript.Sink = new AnalyticsFanOut(
            (static s => s == AnalyticsStream.Engine, _eventsFile),
            (static s => s != AnalyticsStream.Engine, _intake));

        var server = new HouseAdServerClient(backend, deviceId);
        var views = new AdViewsPresenter();
        MyAppodeal.Initialise();
        _adapters =
        [
            new AppodealBanner(server, views),
            new ReadAdExBanner(server, views),
            new AppodealInterstitial(server, views),
            new ReadAdExInterstitial(server, views),
            new AdExInterstitial(server, views),
            new AppodealReward(server, views),
        ];
        GameServices.Ads = new AdManager(_adapters, () => server.Answers, views);
        RemoteSettings.Completed += _ => MyReadAdEx.ApplyRemoteSettings();
        SceneManager.sceneLoaded += StartOnFirstScene;
    }

    // The adapters load their first ads, and the attribution component starts, once the engine runs.
    private static void StartOnFirstScene(Scene scene)
    {
        SceneManager.sceneLoaded -= StartOnFirstScene;
        AF.Ensure();
        foreach (var adapter in _adapters) (adapter as IStartAd)?.StartAd();
    }

    /// <summary>Puts what is still queued on disk before the process leaves.</summary>
    public static async Task FlushAsync()
    {
        if (_eventsFile is { } file) await file.DisposeAsync();
        if (_intake is { } intake)
        {
            await intake.FlushAsync().WaitAsync(TimeSpan.FromSeconds(5)).ContinueWith(static _ => { });
            await intake.DisposeAsync();
        }
    }

    private static void ApplySettings(string dataFolder)
    {
        var settings = Read(Path.Combine(AppContext.BaseDirectory, DefaultsFile)) ?? new JsonObject();
        if (Read(Path.Combine(dataFolder, SettingsFile)) is { } local)
            foreach (var (key, value) in local) settings[key] = value?.DeepClone();

        AdSettings.AppodealAppKey = Text(settings, "appodeal_app_key");
        AdSettings.DisabledAppodealAdapters = settings["appodeal_disabled_networks"] is JsonArray off
            ? [.. off.Select(n => n?.GetValueKind() == JsonValueKind.String ? n.GetValue<string>() : "")]
            : [];
        var units = settings["appodeal_units"] as JsonObject;
        AdSettings.AppodealBannerUnit = Text(units, "banner");
        AdSettings.AppodealInterstitialUnit = Text(units, "interstitial");
        AdSettings.AppodealRewardUnit = Text(units, "rewarded");
        MyReadAdEx.InterstitialAdUnitId = Text(settings, "readadex_interstitial_unit");
        ReadAdExBanner.bannerAdUnitId = Text(settings, "readadex_banner_unit");
        Prefs.DefaultAdexInterestialID = Text(settings, "adex_interstitial_unit");
        AdSettings.PromoApp3StoreId = Text(settings, "promo_app3_store_id");
    }

    private static string Text(JsonObject? o, string key) =>
        o?[key] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : "";

    private static JsonObject? Read(string path)
    {
        try
        {
            return File.Exists(path) ? JsonNode.Parse(File.ReadAllText(path)) as JsonObject : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"[Ads] the ad settings {Path.GetFileName(path)} could not be read: {e.GetType().Name}");
            return null;
        }
    }

    // A random id of this install, for the ad server's views and the intake's devices; made once.
    private static string DeviceId(string dataFolder)
    {
        var path = Path.Combine(dataFolder, DeviceIdFile);
        try
        {
            if (File.Exists(path) && File.ReadAllText(path).Trim() is { Length: >= 16 and <= 64 } known && known.All(char.IsAsciiLetterOrDigit))
                return known;
            var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
            File.WriteAllText(path, id);
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[Ads] the device id could not be kept: " + e.GetType().Name);
            return Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        }
    }
}
