// The download-and-cache service: files named by address are fetched once into per-kind folders under
// stable names (a digest of the address), handed back as pictures, paths or texts, with progress and
// failure. Requests for the same addresses merge; each is tied to an owner and stops when no owner is
// left. Each kind's folder is bounded; the least recently used files make room.
using System.Collections;
using System.ComponentModel;
using JsonUtil;
using Quillix.Engine;
using Quillix.Engine.Net;

namespace Quillix.Game;

/// <summary>
/// Callers enter through GetFile, or through GetImage, GetData and GetVideo, which share Typed and
/// turn the addresses into loaded results. When something is missing, GetFile puts an
/// FMDownloadObject into CurrentDownloads and starts Download, which sends the transfers together,
/// polls them, hands finished ones to Save and ends in Complete. Fail is the other ending, reached
/// from Save, CancelDownload or RemoveReference; both endings deregister the request before calling
/// its result or failure listeners. DownloadReferences and Owners share their keys, and Update uses
/// them to notice owners that are gone. No index of cached files is kept: a path is recomputed from
/// the address, so saving and reading must derive it alike.
/// </summary>
public enum EFileType
{
    /// <summary>
    /// The description is working data: GetFileType reads it by reflection and splits it at "|", so
    /// an extension is recognised only if it is listed here. The member's name is also the folder
    /// name, so renaming a member leaves its cached files behind.
    /// </summary>
    [Description(".avi|.mp4")] Video = 0,
    [Description(".mp3")] Audio = 1,
    [Description(".png|.jpg")] Image = 2,
    [Description(".json")] Data = 3,
    Invalid = 4,
}

public enum EFailureReason
{
    /// <summary>
    /// GetFile also gives this reason when it refuses an address of no known kind, not only when
    /// the network is missing or a transfer fails.
    /// </summary>
    INTERNETCONNECTION = 0,
    /// <summary>
    /// Reported when a response exceeds its limit or the kind's folder cannot make room; other disk
    /// errors while saving are TECHNICAL.
    /// </summary>
    STORAGEFULL = 1,
    TECHNICAL = 2,
    /// <summary>Cancelled by the caller.</summary>
    SELF = 3,
}

/// <summary>One merged request: its addresses, the downloads still needed, and everyone waiting on it.</summary>
public sealed class FMDownloadObject
{
    public string Id = "";
    /// <summary>
    /// The whole request in caller order, including files that were cached already, because
    /// Complete builds its result paths from this list. Requests holds only the missing ones.
    /// </summary>
    public List<string> Urls = new();
    /// <summary>
    /// Url carries the added "p=" query, so StripQuery must run before a cache path is derived from
    /// it. Operation is null until Download sends the request.
    /// </summary>
    public List<(string Url, WebRequestOperation? Operation)> Requests = new();
    public Action<int>? ProgressCallback;
    public Action<IReadOnlyList<string>>? OnCompleteCallback;
    public Action<EFailureReason>? OnFailureCallback;
    /// <summary>
    /// Takes the request out of CurrentDownloads; both Complete and Fail call it, so it means
    /// ended, not succeeded.
    /// </summary>
    public Action<FMDownloadObject>? OnDownloadComplete;
    public bool NeedDataOnComplete;
    public bool IsDownloadStarted;
    /// <summary>
    /// Counts files saved, not just received; the request completes when it equals Requests.Count.
    /// </summary>
    public int downloadCounter;
    public readonly List<EngineObject> Owners = new();
    public Coroutine? routine;
    /// <summary>
    /// Set once, by Complete or Fail. It ends Download's loop and turns a second Fail into a no-op.
    /// </summary>
    public bool finished;
}

public sealed class FileManager : Singleton<FileManager>
{
    public const string FailedFormat = "Download Failed for Url ->  {0}  , Error  -> {1}";

    /// <summary>Each kind's folder is kept under this many bytes (the service's own bound).</summary>
    public const long DefaultCacheLimitBytes = 50L * 1024 * 1024;

    /// <summary>
    /// Read at each size check, so a changed entry takes effect at once. A kind without an entry
    /// falls back to DefaultCacheLimitBytes.
    /// </summary>
    public static readonly Dictionary<EFileType, long> CacheLimitBytes = DefaultLimits();

    /// <summary>
    /// Keyed by RequestId, a digest of the addresses in order: the same addresses in another order
    /// make a separate request.
    /// </summary>
    public static readonly Dictionary<string, FMDownloadObject> CurrentDownloads = new(StringComparer.Ordinal);

    /// <summary>Owner's instance id as text → the request ids it waits on.</summary>
    public static readonly Dictionary<string, List<string>> DownloadReferences = new(StringComparer.Ordinal);

    public static ESaveTypes DataSaveType = ESaveTypes.Unreadable;

    /// <summary>
    /// Holds the object behind each key of DownloadReferences, since the text id alone cannot tell
    /// Update whether the owner still exists. Entries must be added and removed in both maps
    /// together.
    /// </summary>
    private static readonly Dictionary<string, EngineObject> Owners = new(StringComparer.Ordinal);

    /// <summary>
    /// Registers the reset of the static state. The limits are written back into the same
    /// dictionary because the field is readonly.
    /// </summary>
    static FileManager() => GameState.Register(static () =>
    {
        foreach (var (kind, bytes) in DefaultLimits()) CacheLimitBytes[kind] = bytes;
        CurrentDownloads.Clear();
        DownloadReferences.Clear();
        Owners.Clear();
        DataSaveType = ESaveTypes.Unreadable;
    });

    private static Dictionary<EFileType, long> DefaultLimits() => new()
    {
        [EFileType.Video] = DefaultCacheLimitBytes,
        [EFileType.Audio] = DefaultCacheLimitBytes,
        [EFileType.Image] = DefaultCacheLimitBytes,
        [EFileType.Data] = DefaultCacheLimitBytes,
    };

    public static string RootFolder => Utilities.SavePath;

    // ---- addresses ------------------------------------------------------------------------------

    /// <summary>The address's last path segment, query and fragment removed (as the content download names its files).</summary>
    public static string GetLastSegment(string url) => JsonManager.GetNameOfJsonFromURL(Absolute(url)) ?? "";

    /// <summary>The last segment up to its first ".".</summary>
    public static string GetFileName(string url)
    {
        // Cuts at the first dot, so "cat.v2.png" gives "cat"; GetFileFormat returns the rest,
        // "v2.png".
        var segment = GetLastSegment(url);
        var dot = segment.IndexOf('.');
        return dot < 0 ? segment : segment[..dot];
    }

    /// <summary>The last segment after its first ".", lower-case.</summary>
    public static string GetFileFormat(string url)
    {
        // Everything after the first dot counts, so "cat.PNG" gives "png" but "cat.v2.png" gives
        // "v2.png", which matches no kind in GetFileType.
        var segment = GetLastSegment(url);
        var dot = segment.IndexOf('.');
        return dot < 0 ? "" : segment[(dot + 1)..].ToLowerInvariant();
    }

    /// <summary>The first kind whose extensions hold the address's; only web addresses have a kind.</summary>
    public static EFileType GetFileType(string url)
    {
        if (!IsWebAddress(url)) return EFileType.Invalid;
        var ext = GetFileFormat(url);
        if (ext.Length == 0) return EFileType.Invalid;
        foreach (var kind in Enum.GetValues<EFileType>())
        {
            var list = typeof(EFileType).GetField(kind.ToString())!
                .GetCustomAttributes(typeof(DescriptionAttribute), false).OfType<DescriptionAttribute>().FirstOrDefault()?.Description;
            // Invalid has no description and is passed over here, so it can only be the fallback
            // answer.
            if (list is null) continue;
            foreach (var e in list.Split('|'))
                if (e.TrimStart('.') == ext) return kind;
        }
        return EFileType.Invalid;
    }

    public static string FolderOf(EFileType kind) => Path.Combine(RootFolder, kind.ToString());

    /// <summary>root / kind / id + "." + extension; the id is a digest of the address, so no address can steer the path.</summary>
    public static string GetFilePath(string url)
    {
        // An empty path is the signal for "no known kind"; the callers that touch the disk test
        // for it before using the path.
        var kind = GetFileType(url);
        if (kind == EFileType.Invalid) return "";
        // The digest is taken from the normalised address, so spellings that differ only in the
        // case of the host share one file. The query is part of the digest, so "pic.png?v=1" and
        // "pic.png?v=2" are cached separately.
        return Path.Combine(FolderOf(kind), Utilities.GenerateUniqueId(Absolute(url)) + "." + GetFileFormat(url));
    }

    public static bool IsBundled(string url) => url.StartsWith("_BundledAssets", StringComparison.Ordinal);

    public static bool IsFileDownloaded(string url)
    {
        if (string.IsNullOrEmpty(url)) return false;
        // A packaged entry counts as present if it loads either as a picture or as a text.
        if (IsBundled(url)) return Resources.Load<Sprite>(BundledPath(url)) is not null || Resources.Load<TextAsset>(BundledPath(url)) is not null;
        var path = GetFilePath(url);
        return path.Length > 0 && File.Exists(path);
    }

    /// <summary>
    /// An empty list answers true.
    /// </summary>
    public static bool IsFileDownloaded(IEnumerable<string> urls) => urls.All(IsFileDownloaded);

    /// <summary>
    /// Builds the id through Remaining exactly as GetFile does, so packaged or empty entries in the
    /// list do not affect the match.
    /// </summary>
    public static bool IsDownloadInitiated(IEnumerable<string> urls) => CurrentDownloads.ContainsKey(RequestId(Remaining(urls)));

    // ---- requests -------------------------------------------------------------------------------

    /// <summary>
    /// Answers true when every file is cached already. Otherwise starts (or joins) the download and
    /// answers false; <paramref name="onComplete"/> later gets the local paths in address order.
    /// </summary>
    public bool GetFile(EngineObject owner, Action<IReadOnlyList<string>>? onComplete, Action<EFailureReason>? onFail,
        Action<int>? onProgress, bool needData, params string[] urls)
    {
        ArgumentNullException.ThrowIfNull(owner);
        // Packaged and empty addresses need no download. If nothing else was asked for, the checks
        // below find nothing missing and the answer is true.
        var remaining = Remaining(urls);
        var id = RequestId(remaining);
        if (remaining.Any(u => GetFileType(u) == EFileType.Invalid))
        {
            Log.Warning("[FileManager] Refused a request with an address of no known kind: " + string.Join(", ", remaining));
            onFail?.Invoke(EFailureReason.INTERNETCONNECTION);
            return false;
        }
        // Only the missing files are fetched, but the request id still covers all the remaining
        // addresses.
        var missing = remaining.Where(u => !IsFileDownloaded(u)).ToList();
        if (missing.Count == 0) return true;
        // The connection check is skipped when all missing files come from this machine, which can
        // be reached while offline.
        if (!missing.All(IsLoopback) && !KvInternet.Status)
        {
            onFail?.Invoke(EFailureReason.INTERNETCONNECTION);
            return false;
        }
        // The owner is recorded only once a download is certain to run or be joined; the early
        // returns above leave no reference behind.
        var ownerId = owner.InstanceId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Owners[ownerId] = owner;
        if (!DownloadReferences.TryGetValue(ownerId, out var refs)) DownloadReferences[ownerId] = refs = new List<string>();
        if (!refs.Contains(id)) refs.Add(id);
        if (CurrentDownloads.TryGetValue(id, out var running))
        {
            // Result listeners add up on the shared request, and Complete later calls them one by
            // one with the same paths.
            running.OnCompleteCallback += onComplete;
            running.ProgressCallback += onProgress;
            running.OnFailureCallback = onFail;
            running.NeedDataOnComplete |= needData;
            if (!running.Owners.Contains(owner)) running.Owners.Add(owner);
            return false;
        }
        var request = new FMDownloadObject
        {
            Id = id,
            Urls = remaining.Select(Absolute).ToList(),
            OnCompleteCallback = onComplete,
            ProgressCallback = onProgress,
            OnFailureCallback = onFail,
            NeedDataOnComplete = needData,
            OnDownloadComplete = r => CurrentDownloads.Remove(r.Id),
        };
        request.Owners.Add(owner);
        var hex = Guid.NewGuid().ToString("N");
        var n = 0;
        foreach (var url in missing)
        {
            // A fresh query character per address, so no cache between us and the server answers instead.
            var abs = Absolute(url);
            // The extra query goes last so that StripQuery can take it off again: "pic.png"
            // becomes "pic.png?p=3", and "pic.png?v=2" becomes "pic.png?v=2&p=3". The modulo lets
            // a request of more than 32 files reuse the digits.
            request.Requests.Add((abs + (abs.Contains('?') ? "&" : "?") + "p=" + hex[n++ % hex.Length], null));
        }
        // Registered before the coroutine starts: if the request ended inside StartCoroutine,
        // registering afterwards would leave a finished request that later callers would join.
        CurrentDownloads[id] = request;
        request.routine = StartCoroutine(Download(request));
        return false;
    }

    /// <summary>The cached pictures (PNG; a picture that cannot be read is left out), or none when <paramref name="needData"/> is false.</summary>
    public bool GetImage(EngineObject owner, Action<List<Sprite>>? onComplete, Action<EFailureReason>? onFail, Action<int>? onProgress,
        bool needData, params string[] urls) =>
        Typed(owner, onComplete, onFail, onProgress, needData, urls, LoadImageFromCache);

    /// <summary>The cached texts.</summary>
    public bool GetData(EngineObject owner, Action<List<string>>? onComplete, Action<EFailureReason>? onFail, Action<int>? onProgress,
        bool needData, params string[] urls) =>
        Typed(owner, onComplete, onFail, onProgress, needData, urls, LoadDataFromCache);

    /// <summary>"file://" and the local path, per file.</summary>
    public bool GetVideo(EngineObject owner, Action<List<string>>? onComplete, Action<EFailureReason>? onFail, Action<int>? onProgress,
        bool needData, params string[] urls) =>
        Typed(owner, onComplete, onFail, onProgress, needData, urls, u => "file://" + GetFilePath(u));

    /// <summary>
    /// The shared body of the typed getters. If all is cached, progress 100 and the results are
    /// delivered before the call returns true; otherwise it returns false and GetFile delivers them
    /// later.
    /// </summary>
    private bool Typed<T>(EngineObject owner, Action<List<T>>? onComplete, Action<EFailureReason>? onFail, Action<int>? onProgress,
        bool needData, string[] urls, Func<string, T?> load) where T : class
    {
        // Runs at delivery time, so it reads files the download has just saved. Results that load
        // as null are dropped, so the list can be shorter than the addresses and positions need
        // not match.
        List<T> Results(IEnumerable<string> addresses) =>
            needData ? addresses.Select(load).Where(r => r is not null).Select(r => r!).ToList() : new List<T>();
        var wanted = Remaining(urls);
        var cached = GetFile(owner, _ => onComplete?.Invoke(Results(wanted)), onFail, onProgress, needData, urls);
        if (!cached) return false;
        onProgress?.Invoke(100);
        onComplete?.Invoke(Results(wanted));
        return true;
    }

    /// <summary>The pictures of the addresses already cached (the rest is left out); answers whether all were.</summary>
    public bool GetAvailableImage(Action<List<Sprite>>? onComplete, params string[] urls)
    {
        var cached = Remaining(urls).Where(IsFileDownloaded).ToList();
        onComplete?.Invoke(cached.Select(LoadImageFromCache).Where(s => s is not null).Select(s => s!).ToList());
        // Compares files on disk, not pictures loaded: a cached file that cannot be decoded is
        // missing from the list yet still counts here. With no addresses the answer is true.
        return cached.Count == Remaining(urls).Count;
    }

    /// <summary>Packaged pictures only; a missing one reports <see cref="EFailureReason.TECHNICAL"/>.</summary>
    public static void GetLocalImage(Action<List<Sprite>>? onComplete, Action<EFailureReason>? onFail, params string[] paths)
    {
        var pictures = paths.Select(p => Resources.Load<Sprite>(BundledPath(p))).ToList();
        // All or nothing: one missing picture means onComplete is not called, even if the others
        // loaded.
        if (pictures.Any(p => p is null)) onFail?.Invoke(EFailureReason.TECHNICAL);
        else onComplete?.Invoke(pictures.Select(p => p!).ToList());
    }

    public const string GalleryFolderName = "Quillix";

    /// <summary>
    /// Writes the bytes as name + ".jpg" into the game's folder of the pictures folder (made when missing);
    /// a name that is not one plain file name is refused. Answers the file's path, or none.
    /// </summary>
    public static string? SaveImageToGallery(string name, byte[] bytes)
    {
        // The backslash is tested separately because the platform's list of invalid characters
        // does not include it outside Windows.
        if (string.IsNullOrWhiteSpace(name) || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains('\\') || name is "." or "..")
        {
            Log.Error("[FileManager] Refused picture name '" + name + "'");
            return null;
        }
        try
        {
            var folder = Directory.CreateDirectory(Path.Combine(PicturesFolder.Find(), GalleryFolderName)).FullName;
            var path = Path.Combine(folder, name + ".jpg");
            // An existing picture of the same name is overwritten.
            File.WriteAllBytes(path, bytes);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Exception(e, "[FileManager] Saving the picture " + name + " failed");
            return null;
        }
    }

    /// <summary>Fails the running request for these addresses with <see cref="EFailureReason.SELF"/>; answers whether one ran.</summary>
    public bool CancelDownload(IEnumerable<string> urls)
    {
        // The addresses must come in the order they were requested in, or the id will not match.
        // The request is shared, so cancelling ends it for its other owners too.
        if (!CurrentDownloads.TryGetValue(RequestId(Remaining(urls)), out var request)) return false;
        Fail(request, EFailureReason.SELF);
        return true;
    }

    /// <summary>Forgets the owner's references; a request nobody else waits on stops.</summary>
    public void RemoveReference(EngineObject owner, string? requestId = null)
    {
        var ownerId = owner.InstanceId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!DownloadReferences.TryGetValue(ownerId, out var refs)) return;
        // Iterates over a copy, because the loop removes from refs and Fail does so as well
        // through ForgetReferences.
        foreach (var id in refs.ToArray())
        {
            if (requestId is not null && id != requestId) continue;
            refs.Remove(id);
            if (!CurrentDownloads.TryGetValue(id, out var request)) continue;
            // Destroyed owners are swept out at the same time, so they cannot keep the download
            // alive.
            request.Owners.RemoveAll(o => ReferenceEquals(o, owner) || !EngineObject.Exists(o));
            if (request.Owners.Count == 0) Fail(request, EFailureReason.SELF);
        }
        if (refs.Count == 0)
        {
            DownloadReferences.Remove(ownerId);
            Owners.Remove(ownerId);
        }
    }

    // An owner that has gone takes its requests with it.
    protected override void Update()
    {
        if (Owners.Count == 0) return;
        // Copied because RemoveReference removes from Owners, and a failure listener it triggers
        // may start a request that adds to it.
        foreach (var (_, owner) in Owners.ToArray())
            if (!EngineObject.Exists(owner) || owner.IsDestroyed) RemoveReference(owner);
    }

    // ---- downloading ----------------------------------------------------------------------------

    private IEnumerator Download(FMDownloadObject request)
    {
        request.IsDownloadStarted = true;
        for (var i = 0; i < request.Requests.Count; i++)
        {
            var (url, _) = request.Requests[i];
            var web = WebRequest.Get(url);
            // Caps the response at the kind's folder limit, so a transfer that could not be kept
            // need not be received in full.
            web.maxResponseBytes = CacheLimitBytes.GetValueOrDefault(GetFileType(StripQuery(url)), DefaultCacheLimitBytes);
            request.Requests[i] = (url, web.Send());
        }
        // Marks transfers already passed to Save; a finished operation stays done on later passes
        // and would otherwise be saved and counted again.
        var handled = new bool[request.Requests.Count];
        while (!request.finished)
        {
            var progress = 0f;
            for (var i = 0; i < request.Requests.Count; i++)
            {
                var op = request.Requests[i].Operation!;
                // Each file contributes 0 to 1: with one file done and another half way, 1.5 / 2 *
                // 100 reports 75. Files cached beforehand are not part of the figure.
                progress += op.isDone ? 1f : op.downloadProgress;
                if (!op.isDone || handled[i]) continue;
                handled[i] = true;
                // Save has already failed the whole request when it answers false. Files saved
                // before that stay cached, so a repeated request fetches only the rest.
                if (!Save(request, request.Requests[i].Url, op)) yield break;
                request.downloadCounter++;
            }
            if (request.downloadCounter == request.Requests.Count)
            {
                Complete(request);
                yield break;
            }
            // The division is sound because GetFile starts a download only when at least one file
            // is missing.
            request.ProgressCallback?.Invoke((int)(progress / request.Requests.Count * 100));
            yield return null;
        }
    }

    /// <summary>
    /// Stores one finished transfer in the cache. On any failure it handles, it ends the whole
    /// request through Fail before answering false.
    /// </summary>
    private bool Save(FMDownloadObject request, string url, WebRequestOperation op)
    {
        if (op.result != WebRequestResult.Success)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, FailedFormat, url, op.error ?? op.result.ToString()));
            // A file larger than its kind's whole bound can never be kept.
            Fail(request, op.result == WebRequestResult.DataProcessingError ? EFailureReason.STORAGEFULL : EFailureReason.INTERNETCONNECTION);
            return false;
        }
        // The path must come from the address without the added query; with it the digest would
        // differ, and neither Complete nor a later lookup would find the file.
        var address = StripQuery(url);
        var kind = GetFileType(address);
        var path = GetFilePath(address);
        try
        {
            var data = op.data;
            Directory.CreateDirectory(FolderOf(kind));
            MakeSpaceForFile(kind, data.LongLength);
            // Checked again because eviction may fail to delete files, or the new file may be too
            // large even for an empty folder. The catch below looks for "disk full" in the message
            // to choose STORAGEFULL, so the wording matters.
            if (IsCacheFull(kind, data.LongLength)) throw new IOException("disk full: the " + kind + " cache cannot hold " + data.LongLength + " bytes");
            var temp = path + ".tmp";
            File.WriteAllBytes(temp, data);
            // Writing under a temporary name and then moving keeps a half-written file from
            // appearing under the final name, where File.Exists alone decides that it is cached.
            File.Move(temp, path, overwrite: true);
            Touch(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Exception(e, "[FileManager] Saving " + address + " failed");
            Fail(request, e.Message.Contains("disk full", StringComparison.OrdinalIgnoreCase) ? EFailureReason.STORAGEFULL : EFailureReason.TECHNICAL);
            return false;
        }
    }

    /// <summary>
    /// Ends a request whose files are all saved. Listeners are detached and the request
    /// deregistered first, so a listener that asks for the same addresses starts afresh instead of
    /// joining a finished request.
    /// </summary>
    private void Complete(FMDownloadObject request)
    {
        request.finished = true;
        request.ProgressCallback?.Invoke(100);
        var paths = request.Urls.Select(GetFilePath).ToList();
        var done = request.OnCompleteCallback;
        request.OnCompleteCallback = null;
        request.OnFailureCallback = null;
        request.OnDownloadComplete?.Invoke(request);
        ForgetReferences(request.Id);
        if (done is null) return;
        // Called one by one, so an exception in one listener is logged and the others still get
        // their paths.
        foreach (var d in done.GetInvocationList())
        {
            try { ((Action<IReadOnlyList<string>>)d)(paths); }
            catch (Exception e) { Log.Exception(e, "[FileManager] A result listener failed"); }
        }
    }

    /// <summary>
    /// Ends the request once, whoever asks: it stops the coroutine, aborts transfers still under
    /// way and deregisters before telling the failure listener. A call after Complete or an earlier
    /// Fail does nothing.
    /// </summary>
    private void Fail(FMDownloadObject request, EFailureReason reason)
    {
        if (request.finished) return;
        request.finished = true;
        request.ProgressCallback?.Invoke(0);
        if (request.routine is not null) StopCoroutine(request.routine);
        // The pattern also passes over operations that are still null because Download had not
        // sent them.
        foreach (var (_, op) in request.Requests)
            if (op is { isDone: false }) op.Abort();
        var fail = request.OnFailureCallback;
        request.OnCompleteCallback = null;
        request.OnFailureCallback = null;
        request.OnDownloadComplete?.Invoke(request);
        ForgetReferences(request.Id);
        try { fail?.Invoke(reason); }
        catch (Exception e) { Log.Exception(e, "[FileManager] A failure listener failed"); }
    }

    /// <summary>
    /// Drops an ended request from all owners waiting on it. Owners with no other request leave
    /// both maps, so Update stops watching them.
    /// </summary>
    private static void ForgetReferences(string id)
    {
        foreach (var (ownerId, refs) in DownloadReferences.ToArray())
        {
            refs.Remove(id);
            if (refs.Count > 0) continue;
            DownloadReferences.Remove(ownerId);
            Owners.Remove(ownerId);
        }
    }

    // ---- the cache ------------------------------------------------------------------------------

    /// <summary>Whether the kind's folder plus <paramref name="bytes"/> reaches the kind's bound.</summary>
    public static bool IsCacheFull(EFileType kind, long bytes)
    {
        var folder = FolderOf(kind);
        var size = Directory.Exists(folder)
            ? new DirectoryInfo(folder).EnumerateFiles("*", SearchOption.AllDirectories).Sum(f => f.Length)
            : 0;
        // Reaching the limit already counts as full: with a limit of 100 bytes and 70 stored, 29
        // more fit but 30 do not.
        return size + bytes >= CacheLimitBytes.GetValueOrDefault(kind, DefaultCacheLimitBytes);
    }

    /// <summary>Deletes the least recently used files of the kind's folder until <paramref name="bytes"/> more fit.</summary>
    public static void MakeSpaceForFile(EFileType kind, long bytes)
    {
        var folder = FolderOf(kind);
        if (!Directory.Exists(folder) || !IsCacheFull(kind, bytes)) return;
        // The access time is the one Touch sets on saving and loading; the write time only breaks
        // ties.
        var files = new DirectoryInfo(folder).GetFiles().OrderBy(f => f.LastAccessTimeUtc).ThenBy(f => f.LastWriteTimeUtc).ToList();
        foreach (var file in files)
        {
            // Measured again before each deletion, so no more is removed than needed. With a limit
            // of 100, files of 40, 30 and 20 from oldest to newest and 30 bytes to add, deleting
            // the 40 leaves 50 + 30 = 80 and the loop stops. A file that cannot be deleted is
            // logged and skipped, so room is not guaranteed on return.
            if (!IsCacheFull(kind, bytes)) return;
            try { file.Delete(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Exception(e, "[FileManager] Evicting " + file.Name + " failed"); }
        }
    }

    /// <summary>
    /// Answers false when the address has no known kind or nothing is cached. Errors from the
    /// deletion itself reach the caller.
    /// </summary>
    public static bool RemoveFile(string url)
    {
        var path = GetFilePath(url);
        if (path.Length == 0 || !File.Exists(path)) return false;
        File.Delete(path);
        return true;
    }

    /// <summary>
    /// Removes the folder itself as well; Save creates it again when needed.
    /// </summary>
    public static void RemoveFolder(EFileType kind)
    {
        var folder = FolderOf(kind);
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>The cached picture (PNG); none when missing or unreadable.</summary>
    public static Sprite? LoadImageFromCache(string url)
    {
        if (IsBundled(url)) return Resources.Load<Sprite>(BundledPath(url));
        var path = GetFilePath(url);
        try
        {
            if (path.Length == 0 || !File.Exists(path)) return null;
            var bytes = File.ReadAllBytes(path);
            // Reading renews the file's place in the eviction order, so pictures in use are
            // deleted last.
            Touch(path);
            return Sprite.FromPng(bytes, GetFileName(url));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning("[FileManager] " + url + " is not a picture the game can show: " + e.Message);
            return null;
        }
    }

    /// <summary>The cached text.</summary>
    public static string? LoadDataFromCache(string url)
    {
        var path = GetFilePath(url);
        try
        {
            // An address of no known kind or a file not cached gives null without a log line.
            if (path.Length == 0 || !File.Exists(path)) return null;
            Touch(path);
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Exception(e, "[FileManager] Reading " + url + " failed");
            return null;
        }
    }

    // Use counts as access, whatever the file system's own access-time policy.
    private static void Touch(string path)
    {
        // A failure is swallowed because only the eviction order suffers. Thrown on, it would make
        // Save report a file as failed that is already in place.
        try { File.SetLastAccessTimeUtc(path, Clock.UtcNow); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _ = e; }
    }

    /// <summary>
    /// Keeps order and duplicates, so the request id and the result paths follow the caller's list
    /// with only the skipped entries gone.
    /// </summary>
    private static List<string> Remaining(IEnumerable<string> urls) =>
        urls.Where(u => !string.IsNullOrEmpty(u) && !IsBundled(u)).ToList();

    /// <summary>
    /// The line break keeps neighbouring addresses apart in the joined text, so different lists do
    /// not run together into the same id.
    /// </summary>
    private static string RequestId(List<string> urls) => Utilities.GenerateUniqueId(string.Join("\n", urls.Select(Absolute)));

    private static string BundledPath(string url)
    {
        // Removes the extension for the resource lookup, but only when the dot is in the last
        // segment: "_BundledAssets/icon.png" loses ".png", while "_BundledAssets/v1.2/icon" stays
        // whole.
        var dot = url.LastIndexOf('.');
        return dot > url.LastIndexOf('/') ? url[..dot] : url;
    }

    private static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;

    private static bool IsLoopback(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.IsLoopback || (System.Net.IPAddress.TryParse(uri.Host, out var ip) && System.Net.IPAddress.IsLoopback(ip)));

    /// <summary>
    /// Gives one normalised spelling for digests and request ids; text that is no absolute address
    /// is returned unchanged.
    /// </summary>
    private static string Absolute(string url) => Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.AbsoluteUri : url;

    // Our own cache-busting query is the last one added.
    private static string StripQuery(string url)
    {
        // Cuts only where "p=" begins a parameter: "pic.png?v=2&p=a" becomes "pic.png?v=2", while
        // "pic.png?map=1" stays whole because an "a" precedes the match. An address with its own
        // "p=" parameter keeps it, since only the last one is removed.
        var cut = url.LastIndexOf("p=", StringComparison.Ordinal);
        return cut > 0 && (url[cut - 1] == '?' || url[cut - 1] == '&') ? url[..(cut - 1)] : url;
    }
}
