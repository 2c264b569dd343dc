// Reports of a riddle by the player (wrong picture, two answers fit, too hard, other), with an optional
// line of text. A report is kept in the store the moment it is made and sent to the backend when it
// answers; offline, reports wait and go at the next chance. At most a few dozen wait.
using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillix.Engine;
using Quillix.Engine.Net;

namespace Quillix.Game;

public enum RiddleReportKind
{
    wrong_picture,
    two_answers,
    too_hard,
    other,
}

public sealed class RiddleReports : Behaviour
{
    public const string QueueKey = "qx_reports";
    public const string DeviceKey = "qx_device";
    public const int MaxWaiting = 30;
    public const int MaxText = 280;

    private static RiddleReports? _instance;
    private bool _sending;

    static RiddleReports() => GameState.Register(static () => _instance = null);

    public static RiddleReports instance =>
        ServiceObject.Get(ref _instance, "_RiddleReports", "______Unable to create RiddleReports object Exception")
        ?? throw new InvalidOperationException("The riddle reports' sender could not be made");

    protected override void Awake() => ServiceObject.Claim(ref _instance, this);

    /// <summary>Reports not yet taken by the backend.</summary>
    public static IReadOnlyList<JsonObject> Waiting => Read();

    /// <summary>Keeps a report now and tries to send what waits.</summary>
    public static void Report(string pn, RiddleReportKind kind, string? text)
    {
        var clean = new string((text ?? "").Where(c => !char.IsControl(c)).Take(MaxText).ToArray()).Trim();
        var queue = Read();
        queue.Add(new JsonObject
        {
            ["device_id"] = DeviceId(),
            ["pn"] = new string((pn ?? "").Trim().Where(char.IsAsciiLetterOrDigit).Take(16).ToArray()),
            ["content_version"] = ContentVersion(),
            ["kind"] = kind.ToString(),
            ["text"] = clean,
        });
        Write(queue.Skip(Math.Max(0, queue.Count - MaxWaiting)).ToList());
        Prefs.Save();
        instance.SendWaiting();
    }

    /// <summary>Sends what waits, one at a time, when the backend answers.</summary>
    public void SendWaiting()
    {
        if (_sending || BackendLink.Address is null || Read().Count == 0) return;
        StartCoroutine(Send());
    }

    private IEnumerator Send()
    {
        _sending = true;
        while (Read() is { Count: > 0 } queue && BackendLink.Address is { } backend)
        {
            var request = WebRequest.Post(new Uri(backend, "reports").ToString(), queue[0].ToJsonString(), WebBody.Json);
            request.timeout = 10;
            var op = request.Send();
            yield return op;
            // Taken, or refused for good (a malformed or excess report): it leaves the queue. A network
            // failure or a server error keeps it for later.
            var code = op.responseCode;
            if (op.result == WebRequestResult.Success || code is >= 400 and < 500)
            {
                var now = Read();
                if (now.Count > 0) now.RemoveAt(0);
                Write(now);
                Prefs.Save();
            }
            else break;
        }
        _sending = false;
    }

    private static List<JsonObject> Read()
    {
        var list = new List<JsonObject>();
        try
        {
            if (JsonNode.Parse(Prefs.RiddleReportsText is { Length: > 0 } t ? t : "[]") is JsonArray a)
                foreach (var n in a)
                    if (n is JsonObject o) list.Add((JsonObject)o.DeepClone());
        }
        catch (JsonException)
        {
            Log.Warning("[Reports] The waiting reports could not be read and are dropped");
        }
        return list;
    }

    private static void Write(List<JsonObject> queue) => Prefs.RiddleReportsText = new JsonArray(queue.Select(o => (JsonNode)o.DeepClone()).ToArray()).ToJsonString();

    private static string DeviceId()
    {
        var id = EncryptedPrefs.GetString(DeviceKey, "");
        if (id.Length > 0) return id;
        id = Guid.NewGuid().ToString("N");
        EncryptedPrefs.SetString(DeviceKey, id);
        return id;
    }

    // The content set in force: the shipped one's version when the manager has not decided yet.
    private static string ContentVersion()
    {
        var version = Exists(JsonUtil.JsonManager.instance) ? JsonUtil.JsonManager.instance.currentVersion : null;
        version ??= JsonUtil.VersionJson.TryParse(JsonUtil.JsonManager.LocalJsonFetching());
        return (version?.ver ?? 0).ToString("0.###", CultureInfo.InvariantCulture);
    }
}
