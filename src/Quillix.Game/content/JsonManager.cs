// The content manager: decides at start which content set is in force, checks the server's version in
// the background 10 s later, stages a complete newer set and moves it into place for the next start.
// The boot never waits for any of it.
using System.Collections;
using System.Globalization;
using Quillix.Engine;
using Quillix.Game;

namespace JsonUtil;

public sealed class JsonManager : Behaviour
{
    public enum JsonLoadType
    {
        defaultJsonPath = 0,
        mainJsonPath = 1,
    }

    public const string ShippedFolder = "GameData";
    public const string ShippedVersionPath = "GameData/version_config";
    public const float ContentCheckDelaySeconds = 10f;

    /// <summary>The first manager created.</summary>
    public static JsonManager? instance;

    /// <summary>
    /// True when the loaders read the local content folder instead of the shipped resources: a complete,
    /// usable set newer than the shipped one is there. False until the manager computes it at start.
    /// </summary>
    public static bool hasUpdatedBefore;

    /// <summary>
    /// The content server's folder address (http or https); empty when no server is configured. Set by
    /// the executable (its content address option, a setting or the backend's content address).
    /// </summary>
    public static string contentBaseUrl = "";


    public bool isInternetOn = true;
    public JsonLoadType currentJsonLoadType;

    private VersionJson? _localResourceVersionData;
    private VersionJson? _localMainJsonVersionData;
    private VersionJson? _currentLocalVersionJsonData;
    private VersionJson? _currentWebVersionJsonData;
    private MainGameConfig? _currentMainGameConfigJsonData;
    private bool _checkStarted;
    private bool _checkFinished;
    private bool _failed;

    /// <summary>Raised once when the content check ends: whether a newer set was moved into place, and the set it leaves in force.</summary>
    public event Action<bool, JsonLoadType>? onJsonProcessComplete;

    /// <summary>The server's version file.</summary>
    public string jsonLink => Address(ContentFiles.Version);

    /// <summary>The server's main configuration, which names the addresses of the content files.</summary>
    public string mainConfigLink => Address(CommonConst.LINK_JSON + ".json");

    /// <summary>Whether this run's content check has ended (moved, emptied or refused).</summary>
    public bool isContentCheckFinished => _checkFinished;

    public VersionJson? localResourceVersion => _localResourceVersionData;
    public VersionJson? webVersion => _currentWebVersionJsonData;

    /// <summary>The version of the content set in force, once decided at start.</summary>
    public VersionJson? currentVersion => _currentLocalVersionJsonData;
    public MainGameConfig? webMainConfig => _currentMainGameConfigJsonData;

    static JsonManager() => GameState.Register(static () =>
    {
        instance = null;
        contentBaseUrl = "";
        hasUpdatedBefore = false;
    });

    private static bool HasContentServer => !string.IsNullOrWhiteSpace(contentBaseUrl);

    private static string Address(string file)
    {
        var root = contentBaseUrl?.Trim() ?? "";
        if (root.Length == 0) return "";
        return (root.EndsWith('/') ? root : root + "/") + file;
    }

    private static JsonLoadType LoadTypeOf(bool updated) => updated ? JsonLoadType.mainJsonPath : JsonLoadType.defaultJsonPath;

    // ---- life cycle ------------------------------------------------------------------------------

    protected override void Awake()
    {
        if (EngineObject.Exists(instance) && !ReferenceEquals(instance, this) && !instance.IsDestroyPending)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnEnable() => KvInternet.OnInternetReachability += OnInternetChanged;

    protected override void OnDisable() => KvInternet.OnInternetReachability -= OnInternetChanged;

    protected override void Start()
    {
        if (!ReferenceEquals(instance, this)) return;
        isInternetOn = KvInternet.Status;
        hasUpdatedBefore = HasUpdatedBefore();
        _ = ConfigController.instance;
        // No content server configured is offline by choice, not a failure: nothing is asked for.
        if (HasContentServer)
        {
            // A failed app-version request only costs the update box: it must not stop a content check.
            JsonUtils.GetURLJson(CheckIfAppUpdate, jsonLink, this, m => Log.Error("Error While Download and Saving" + m));
        }
        else Log.Info("No content server configured: the content in force is used as it is");
        HomeController.instance?.CompleteJsonDownload(currentJsonLoadType);
        Quillix.Game.Timer.Schedule(this, ContentCheckDelaySeconds, ContentCheck);
    }

    private void OnInternetChanged(bool status)
    {
        Log.Info("New Internet Status : " + (status ? "True" : "False"));
        isInternetOn = status;
    }

    // ---- which set is in force -------------------------------------------------------------------

    /// <summary>The shipped version file's text, or null.</summary>
    public static string? LocalJsonFetching() => Resources.Load<TextAsset>(ShippedVersionPath)?.text;

    /// <summary>
    /// True when the local content folder holds every file of the set, each one usable, and its version is
    /// newer than the shipped one. A set that does not pass is not used: the shipped one is, and the
    /// content check may replace it.
    /// </summary>
    public bool HasUpdatedBefore()
    {
        var complete = true;
        foreach (var asset in Resources.LoadAll<TextAsset>(ShippedFolder))
        {
            if (File.Exists(JsonUtils.mainJsonFolderPath + asset.name + ".json")) continue;
            complete = false;
            break;
        }
        _localResourceVersionData = VersionJson.TryParse(LocalJsonFetching());
        var shipped = _localResourceVersionData?.ver ?? 0;
        var answer = false;
        double local = 0;
        if (complete)
        {
            _localMainJsonVersionData = VersionJson.TryParse(JsonUtils.Load(JsonUtils.mainJsonFolderPath + ContentFiles.Version));
            local = _localMainJsonVersionData?.ver ?? 0;
            answer = _localMainJsonVersionData is not null && shipped < local && LocalSetIsUsable();
        }
        Log.Error($"isUpdated AAAAAAAA:{answer} shipped:{shipped.ToString(CultureInfo.InvariantCulture)} local:{local.ToString(CultureInfo.InvariantCulture)}");
        return answer;
    }

    private static bool LocalSetIsUsable()
    {
        foreach (var name in ContentFiles.All)
        {
            if (ContentFiles.FormatProblem(name, JsonUtils.Load(JsonUtils.mainJsonFolderPath + name)) is not { } problem) continue;
            Log.Error($"__________ The downloaded {name} {problem}: the shipped content is used until a good set arrives");
            return false;
        }
        return true;
    }

    // ---- the content check -----------------------------------------------------------------------

    /// <summary>The background check; runs at most once per run.</summary>
    public void ContentCheck()
    {
        if (_checkStarted || !EngineObject.Exists(this)) return;
        _checkStarted = true;
        if (!HasContentServer)
        {
            Finish(false);
            return;
        }
        try { JsonUtils.CreateFolders(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            OnErrorWhileDownloadingOrSaving("Cannot create the content folders: " + e.Message);
            return;
        }
        if (!isInternetOn)
        {
            currentJsonLoadType = LoadTypeOf(hasUpdatedBefore);
            OnDownloadCompletion(false);
            return;
        }
        // Checked at every start against the set in force, so a set replaced on the server always arrives.
        _currentLocalVersionJsonData = hasUpdatedBefore ? _localMainJsonVersionData : VersionJson.TryParse(LocalJsonFetching());
        if (_currentLocalVersionJsonData is null)
        {
            // Reported, and the check still goes on: any published set is newer than none.
            Log.Error("Error While Download and Saving: the shipped version file cannot be read");
            Log.Error("__________ FetchVersion Exception");
            _currentLocalVersionJsonData = new VersionJson();
        }
        JsonUtils.GetURLJson(UpdatingIfVersion, jsonLink, this, OnErrorWhileDownloadingOrSaving);
    }

    private void UpdatingIfVersion(string text)
    {
        var web = VersionJson.TryParse(text);
        if (web is null || ContentFiles.FormatProblem(ContentFiles.Version, text) is not null)
        {
            Log.Error("_____________ UpdatingIfVersion Exception");
            OnErrorWhileDownloadingOrSaving("The server's version file " + (web is null ? "is not a JSON object" : "has no version number"));
            return;
        }
        _currentWebVersionJsonData = web;
        if (web.ver > (_currentLocalVersionJsonData?.ver ?? 0))
        {
            Log.Info("Web Version :" + web.ver.ToString(CultureInfo.InvariantCulture));
            // Staged with the rest and moved last, so a newer number never sits beside older files.
            JsonUtils.Save(text, JsonUtils.downloadJsonFolderPath + ContentFiles.Version, onFail: OnErrorWhileDownloadingOrSaving);
            if (_failed) return;
            JsonUtils.GetURLJson(t => StartCoroutine(FetchSubConfigs(t)), mainConfigLink, this, OnErrorWhileDownloadingOrSaving);
        }
        else
        {
            currentJsonLoadType = LoadTypeOf(hasUpdatedBefore);
            OnDownloadCompletion(false);
        }
    }

    private IEnumerator FetchSubConfigs(string text)
    {
        JsonUtils.downloadQueue = new List<IEnumerator>();
        if (string.IsNullOrEmpty(text))
        {
            OnErrorWhileDownloadingOrSaving("Main Json is null.FetchSubConfigs");
            yield break;
        }
        var main = MainGameConfig.TryParse(text);
        if (main is null)
        {
            Log.Error("________ FetchSubConfigs Exception");
            OnErrorWhileDownloadingOrSaving("Main Json is null.");
            yield break;
        }
        _currentMainGameConfigJsonData = main;
        foreach (var (url, expected) in main.Files())
        {
            // A set without one of its files would be partial: nothing of it may be moved.
            if (string.IsNullOrEmpty(url))
            {
                OnErrorWhileDownloadingOrSaving("The main configuration names no address for " + expected);
                yield break;
            }
            var name = GetNameOfJsonFromURL(url);
            if (!string.Equals(name, expected, StringComparison.Ordinal) || !ContentFiles.IsAcceptedName(name))
            {
                Log.Error($"__________ Refused file name '{name}' from '{url}': only '{expected}' is accepted there");
                OnErrorWhileDownloadingOrSaving("Refused file name " + name);
                yield break;
            }
            var file = expected;
            JsonUtils.downloadQueue.Add(JsonUtils.JsonDownload(t => StageFile(file, t), url, OnErrorWhileDownloadingOrSaving));
        }
        yield return StartCoroutine(JsonUtils.BatchDownload(this, OnBatchDownloadComplete));
    }

    private void StageFile(string name, string text)
    {
        // A body within the bound may still grow when its charset is turned into UTF-8; the file must load again.
        if (System.Text.Encoding.UTF8.GetByteCount(text) > JsonUtils.maxDownloadBytes)
        {
            OnErrorWhileDownloadingOrSaving($"The downloaded {name} is larger than a content file may be");
            return;
        }
        if (ContentFiles.FormatProblem(name, text) is { } problem)
        {
            OnErrorWhileDownloadingOrSaving($"The downloaded {name} {problem}");
            return;
        }
        JsonUtils.Save(text, JsonUtils.downloadJsonFolderPath + name, onFail: OnErrorWhileDownloadingOrSaving);
    }

    private void OnBatchDownloadComplete(bool updated)
    {
        if (_failed) return;
        currentJsonLoadType = JsonLoadType.mainJsonPath;
        OnDownloadCompletion(updated);
    }

    /// <summary>Moves a complete staged set into place, or empties the staging folder.</summary>
    public void OnDownloadCompletion(bool updated)
    {
        var staging = JsonUtils.downloadJsonFolderPath;
        if (updated)
        {
            var missing = ContentFiles.All.Where(n => !File.Exists(staging + n)).ToArray();
            if (missing.Length > 0)
            {
                Log.Error("Error While Download and Saving: the staged set lacks " + string.Join(", ", missing));
                currentJsonLoadType = LoadTypeOf(hasUpdatedBefore);
                updated = false;
            }
            else if (!JsonUtils.MoveAllFiles(staging, JsonUtils.mainJsonFolderPath))
            {
                currentJsonLoadType = LoadTypeOf(hasUpdatedBefore);
                updated = false;
            }
        }
        if (!updated) Log.Info("deleting all files");
        JsonUtils.DeleteAllFilesInDir(staging);
        Finish(updated);
    }

    /// <summary>Ends the check: every routine and download of the manager stops and nothing staged is kept.</summary>
    public void OnErrorWhileDownloadingOrSaving(string message)
    {
        if (_failed) return;
        _failed = true;
        currentJsonLoadType = LoadTypeOf(hasUpdatedBefore);
        Log.Error("Error While Download and Saving" + message);
        StopAllCoroutines();
        JsonUtils.AbortDownloads();
        if (!_checkStarted)
        {
            _failed = false;
            return;
        }
        Log.Info("deleting all files");
        JsonUtils.DeleteAllFilesInDir(JsonUtils.downloadJsonFolderPath);
        Finish(false);
    }

    private void Finish(bool updated)
    {
        if (_checkFinished) return;
        _checkFinished = true;
        onJsonProcessComplete?.Invoke(updated, currentJsonLoadType);
    }

    // ---- names -----------------------------------------------------------------------------------

    /// <summary>The last path segment of <paramref name="link"/> (the query and fragment never count); null for an empty link.</summary>
    public static string? GetNameOfJsonFromURL(string? link)
    {
        if (string.IsNullOrEmpty(link)) return null;
        var path = link;
        if (link.Contains("http", StringComparison.Ordinal) && Uri.TryCreate(link, UriKind.Absolute, out var uri))
            path = uri.AbsolutePath;
        var cut = path.IndexOfAny(['?', '#']);
        if (cut >= 0) path = path[..cut];
        var slash = path.LastIndexOf('/');
        return slash >= 0 ? path[(slash + 1)..] : path;
    }

    // ---- the app-version check -------------------------------------------------------------------

    private void CheckIfAppUpdate(string text)
    {
        var shipped = _localResourceVersionData?.appver ?? 0;
        EncryptedPrefs.SetDouble(Prefs.GameVersionCodeKey, hasUpdatedBefore ? _localMainJsonVersionData?.appver ?? shipped : shipped);
        if (!isInternetOn) return;
        try
        {
            Log.Info("$##$$$$ Web :" + JsonUtils.Describe(text) + " Local :" + LocalJsonFetching());
            var web = VersionJson.Parse(text).appver;
            var old = Prefs.oldAppVersion;
            RemoteVar.LastinstalledVersion = old.ToString(CultureInfo.InvariantCulture);
            Log.Info($"web_App {Inv(web)}, local_App{Inv(shipped)}, Prefs.oldAppVersion{Inv(old)}");
            if (web > shipped && web > Prefs.remoteAppVersion)
            {
                Log.Info("$$$$$$$$$$$$$$$$$$ Update Request");
                Prefs.remoteAppVersion = web;
                Prefs.oldAppVersion = shipped;
                RemoteVar.want_UpdateDialog_Open = true;
                RemoteVar.is_App_Updated = false;
            }
            else if (web <= shipped && old < shipped && AppVersionNumber() != 0)
            {
                Log.Info("$$$$$$$$$$$$$$$$$$ Update Coin");
                Prefs.oldAppVersion = shipped;
                RemoteVar.want_UpdateDialog_Open = true;
                RemoteVar.is_App_Updated = true;
            }
            else
            {
                Log.Info("$$$$$$$$$$$$$$$$$$ Update false");
                RemoteVar.want_UpdateDialog_Open = false;
                Prefs.oldAppVersion = shipped;
            }
        }
        catch (FormatException e)
        {
            RemoteVar.want_UpdateDialog_Open = false;
            Log.Error("CheckIfAppUpdate :" + e.Message);
        }
    }

    private static double AppVersionNumber() =>
        double.TryParse(Application.version, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v)
            ? v
            : throw new FormatException($"the app version '{Application.version}' is not a number");

    private static string Inv(double d) => d.ToString(CultureInfo.InvariantCulture);
}
