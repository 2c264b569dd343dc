// Content downloads: one GET per file, bounded in size and time, and the batch that runs the queued
// downloads one after another.
using System.Collections;
using Quillix.Engine;
using Quillix.Engine.Net;
using Quillix.Game;

namespace JsonUtil;

public static partial class JsonUtils
{
    /// <summary>Largest content file accepted; the shipped catalogue is a quarter of a megabyte.</summary>
    public const long DefaultMaxDownloadBytes = 8L * 1024 * 1024;

    public const double DefaultDownloadTimeoutSeconds = 20;

    public static long maxDownloadBytes = DefaultMaxDownloadBytes;
    public static double downloadTimeoutSeconds = DefaultDownloadTimeoutSeconds;

    /// <summary>The downloads of the current batch, run in order by <see cref="BatchDownload"/>.</summary>
    public static List<IEnumerator> downloadQueue = new();

    // Requests still out; a stopped routine never resumes to end its own.
    private static readonly HashSet<WebRequestOperation> InFlight = new();

    // Field initialisers join the type's one static constructor.
    private static readonly bool DownloadResetRegistered = RegisterDownloadReset();

    private static bool RegisterDownloadReset()
    {
        GameState.Register(static () =>
        {
            maxDownloadBytes = DefaultMaxDownloadBytes;
            downloadTimeoutSeconds = DefaultDownloadTimeoutSeconds;
            downloadQueue = new List<IEnumerator>();
            InFlight.Clear();
        });
        return true;
    }

    /// <summary>Runs <see cref="JsonDownload"/> as a routine on <paramref name="host"/>.</summary>
    public static Coroutine GetURLJson(Action<string> onText, string? link, Behaviour host, Action<string>? onFail = null, Action? onComplete = null)
    {
        _ = DownloadResetRegistered;
        return host.StartCoroutine(JsonDownload(onText, link, onFail, onComplete));
    }

    /// <summary>
    /// GETs <paramref name="link"/>. Only a 2xx answer within the size and time bounds reaches
    /// <paramref name="onText"/>; every other outcome goes to <paramref name="onFail"/> with its reason.
    /// </summary>
    public static IEnumerator JsonDownload(Action<string> onText, string? link, Action<string>? onFail = null, Action? onComplete = null)
    {
        if (string.IsNullOrEmpty(link))
        {
            onFail?.Invoke("No link provided");
            yield break;
        }
        var request = WebRequest.Get(link);
        request.timeout = downloadTimeoutSeconds;
        request.maxResponseBytes = maxDownloadBytes;
        // The content server may move its files about, but not hand the game to someone else's server.
        request.sameOriginRedirectsOnly = true;
        var op = request.Send();
        InFlight.Add(op);
        yield return op;
        InFlight.Remove(op);
        if (op.result == WebRequestResult.Success)
        {
            onComplete?.Invoke();
            var body = op.text;
            // A body may be megabytes from anyone: the log keeps what identifies it, never the text.
            Log.Info("webQR :" + Describe(op.data));
            onText(body);
        }
        else
        {
            onFail?.Invoke(op.error ?? op.result.ToString());
        }
    }

    /// <summary>How a downloaded body is named in the log: its size and the start of its SHA-256.</summary>
    public static string Describe(ReadOnlySpan<byte> body) =>
        $"{body.Length} bytes, sha256 {Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(body))[..16]}";

    /// <summary>The same for a text, as UTF-8.</summary>
    public static string Describe(string? text) => Describe(System.Text.Encoding.UTF8.GetBytes(text ?? ""));

    /// <summary>Aborts every download still out (their routines have been stopped).</summary>
    public static void AbortDownloads()
    {
        foreach (var op in InFlight.ToArray())
            if (!op.isDone) op.Abort();
        InFlight.Clear();
    }

    /// <summary>Runs the queued downloads on <paramref name="host"/> one at a time, then reports true.</summary>
    public static IEnumerator BatchDownload(Behaviour host, Action<bool> onComplete)
    {
        var queue = downloadQueue.ToArray();
        foreach (var download in queue)
            yield return host.StartCoroutine(download);
        onComplete(true);
    }
}
