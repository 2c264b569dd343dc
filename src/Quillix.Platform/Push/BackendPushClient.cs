// The push inbox of the backend, as this install sees it: one registration (its id and secret kept in the
// encrypted store, the secret never logged), the player's tags and topics sent as they change, and the
// install's own pending messages fetched and acknowledged. Every exchange goes through the engine's web
// requests; callbacks run on the main thread.
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillix.Engine;
using Quillix.Engine.Net;
using Quillix.Game;
using Quillix.Game.Notifications;

namespace Quillix.Platform.Push;

public sealed class BackendPushClient : IPushTags, IPushInbox
{
    public const string DeviceIdKey = "push_device_id";
    public const string DeviceSecretKey = "push_device_secret";
    private const long MaxResponseBytes = 4L * 1024 * 1024;
    private const double TimeoutSeconds = 20;

    private readonly Task<Uri?> _address;
    private readonly Dictionary<string, string> _pendingTags = new(StringComparer.Ordinal);
    // Every tag of this run: a new registration (after the backend forgot this install) carries them all.
    private readonly Dictionary<string, string> _allTags = new(StringComparer.Ordinal);
    private readonly SortedSet<string> _topics = new(StringComparer.Ordinal);
    private readonly List<Action<bool>> _afterRegistration = [];
    private bool _topicsChanged;
    private bool _registering;
    private bool _sendingTags;
    private bool _flushPosted;

    /// <param name="address">The backend's base address (ending in "/") once known; null means offline.</param>
    public BackendPushClient(Task<Uri?> address) => _address = address ?? throw new ArgumentNullException(nameof(address));

    public event Action? Registered;

    /// <summary>Nothing is on its way: no registration, tag change or topic waiting to go out.</summary>
    public bool IsSettled => !_registering && !_sendingTags && !_flushPosted && _pendingTags.Count == 0 && !_topicsChanged;

    public static bool IsRegistered => EncryptedPrefs.GetString(DeviceIdKey, "").Length > 0 && EncryptedPrefs.GetString(DeviceSecretKey, "").Length > 0;

    public const int MaxTagName = 128;
    public const int MaxTagValue = 256;

    public void SyncTags(string key, string text)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        text ??= "";
        // The inbox refuses a whole change for one oversized tag; such a tag is left out instead.
        if (key.Length > MaxTagName || text.Length > MaxTagValue)
        {
            Log.Warning("[Push] tag '" + ShownText.Cut(key, 40) + "' not sent: names have at most " + MaxTagName + " characters, values " + MaxTagValue);
            return;
        }
        _pendingTags[key] = _allTags[key] = text;
        PostFlush();
    }

    public void Subscribe(string topic)
    {
        ArgumentException.ThrowIfNullOrEmpty(topic);
        if (_topics.Add(topic)) _topicsChanged = true;
        PostFlush();
    }

    public void Fetch(Action<IReadOnlyList<PushMessage>?> onMessages)
    {
        ArgumentNullException.ThrowIfNull(onMessages);
        WithDevice(ready =>
        {
            if (!ready) { onMessages(null); return; }
            var request = Authorized(WebRequest.Get(Url("push/devices/" + Uri.EscapeDataString(DeviceId) + "/messages")));
            Send(request, op =>
            {
                if (!Answered(op, "fetch")) { onMessages(null); return; }
                onMessages(ParseMessages(op.text));
            });
        });
    }

    public void Acknowledge(IReadOnlyList<long> ids, Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(ids);
        ArgumentNullException.ThrowIfNull(done);
        if (ids.Count > IPushInbox.PageSize) throw new ArgumentException($"at most {IPushInbox.PageSize} ids at a time", nameof(ids));
        if (ids.Count == 0) { done(true); return; }
        WithDevice(ready =>
        {
            if (!ready) { done(false); return; }
            var body = new JsonObject { ["ids"] = new JsonArray([.. ids.Select(i => (JsonNode?)JsonValue.Create(i))]) };
            var request = Authorized(WebRequest.Post(Url("push/devices/" + Uri.EscapeDataString(DeviceId) + "/messages/ack"), body.ToJsonString(), WebBody.Json));
            Send(request, op => done(Answered(op, "acknowledge")));
        });
    }

    /// <summary>The messages of an inbox answer; an entry that is not a message (no id, a data value not a text) is left out.</summary>
    public static IReadOnlyList<PushMessage>? ParseMessages(string json)
    {
        JsonNode? root;
        try { root = JsonNode.Parse(json); }
        catch (JsonException) { return null; }
        if (root is not JsonObject answer || answer["messages"] is not JsonArray list) return null;
        var messages = new List<PushMessage>();
        foreach (var node in list)
        {
            if (node is not JsonObject m || m["id"] is not JsonValue idValue || !idValue.TryGetValue<long>(out var id)) continue;
            var data = new Dictionary<string, string>(StringComparer.Ordinal);
            if (m["data"] is JsonObject d)
            {
                foreach (var (k, v) in d)
                    if (v is JsonValue jv && jv.GetValueKind() == JsonValueKind.String) data[k] = jv.GetValue<string>();
            }
            messages.Add(new PushMessage(id, Text(m["title"]), Text(m["body"]), data));
        }
        return messages;
    }

    private static string Text(JsonNode? node) =>
        node is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : "";

    private static string DeviceId => EncryptedPrefs.GetString(DeviceIdKey, "");

    private Uri? Base => _address.IsCompletedSuccessfully ? _address.GetAwaiter().GetResult() : null;

    private string Url(string path) => new Uri(Base!, path).AbsoluteUri;

    private static WebRequest Authorized(WebRequest request)
    {
        request.SetRequestHeader("Authorization", "Bearer " + EncryptedPrefs.GetString(DeviceSecretKey, ""));
        return request;
    }

    // Tag and topic changes of one frame go out together, after the registration.
    private void PostFlush()
    {
        if (_flushPosted) return;
        _flushPosted = true;
        MainThread.Post(() =>
        {
            _flushPosted = false;
            Flush();
        });
    }

    private void Flush()
    {
        if (_sendingTags || (_pendingTags.Count == 0 && !_topicsChanged)) return;
        WithDevice(ready =>
        {
            if (!ready || _sendingTags || (_pendingTags.Count == 0 && !_topicsChanged)) return;
            var tags = new Dictionary<string, string>(_pendingTags, StringComparer.Ordinal);
            var body = new JsonObject { ["tags"] = TagsJson(tags) };
            var topicsSent = _topicsChanged;
            if (topicsSent) body["topics"] = TopicsJson();
            _topicsChanged = false;
            _sendingTags = true;
            Send(Authorized(WebRequest.Patch(Url("push/devices/" + Uri.EscapeDataString(DeviceId)), body.ToJsonString(), WebBody.Json)), op =>
            {
                _sendingTags = false;
                // A refused change (not a lost one) would be refused again: it is dropped.
                if (Answered(op, "tags") || op.responseCode == 400)
                {
                    foreach (var (k, v) in tags)
                        if (_pendingTags.TryGetValue(k, out var now) && now == v) _pendingTags.Remove(k);
                }
                else if (topicsSent)
                {
                    _topicsChanged = true;
                }
                // A change that did not arrive stays pending and goes out with the next one.
                if (op.result == WebRequestResult.Success && (_pendingTags.Count > 0 || _topicsChanged)) PostFlush();
            });
        });
    }

    // Runs next(true) once this install has a registration, next(false) when the backend cannot be reached.
    private void WithDevice(Action<bool> next)
    {
        if (!_address.IsCompleted)
        {
            _address.ContinueWith(_ => MainThread.Post(() => WithDevice(next)), TaskScheduler.Default);
            return;
        }
        if (Base is null) { next(false); return; }
        if (IsRegistered) { next(true); return; }
        _afterRegistration.Add(next);
        if (_registering) return;
        _registering = true;
        var tags = new Dictionary<string, string>(_allTags, StringComparer.Ordinal);
        var body = new JsonObject { ["tags"] = TagsJson(tags), ["topics"] = TopicsJson() };
        var topicsSent = _topicsChanged;
        _topicsChanged = false;
        Send(WebRequest.Post(Url("push/devices"), body.ToJsonString(), WebBody.Json), op =>
        {
            _registering = false;
            var ok = Answered(op, "register") && StoreRegistration(op.text);
            if (ok)
            {
                foreach (var (k, v) in tags)
                    if (_pendingTags.TryGetValue(k, out var now) && now == v) _pendingTags.Remove(k);
                Log.Info("[Push] registered with the backend's inbox");
                if (Registered is { } registered) registered();
            }
            else if (topicsSent)
            {
                _topicsChanged = true;
            }
            var waiting = _afterRegistration.ToList();
            _afterRegistration.Clear();
            foreach (var w in waiting) w(ok);
            if (ok && (_pendingTags.Count > 0 || _topicsChanged)) PostFlush();
        });
    }

    private static bool StoreRegistration(string json)
    {
        try
        {
            if (JsonNode.Parse(json) is JsonObject root && root["device_id"] is JsonValue id && id.TryGetValue<string>(out var deviceId) && deviceId.Length > 0
                && root["device_secret"] is JsonValue secret && secret.TryGetValue<string>(out var deviceSecret) && deviceSecret.Length > 0)
            {
                EncryptedPrefs.SetString(DeviceIdKey, deviceId);
                EncryptedPrefs.SetString(DeviceSecretKey, deviceSecret);
                Prefs.Save();
                return true;
            }
        }
        catch (JsonException) { }
        Log.Warning("[Push] the inbox's registration answer was not understood");
        return false;
    }

    private JsonArray TopicsJson() => new([.. _topics.Select(t => (JsonNode?)JsonValue.Create(t))]);

    private static JsonObject TagsJson(Dictionary<string, string> tags)
    {
        var o = new JsonObject();
        foreach (var (k, v) in tags) o[k] = v;
        return o;
    }

    private static void Send(WebRequest request, Action<WebRequestOperation> done)
    {
        request.timeout = TimeoutSeconds;
        request.maxResponseBytes = MaxResponseBytes;
        request.sameOriginRedirectsOnly = true;
        var op = request.Send();
        op.completed += _ => done(op);
    }

    // Whether the exchange succeeded; a refused credential is dropped so the next use registers anew.
    private static bool Answered(WebRequestOperation op, string what)
    {
        if (op.result == WebRequestResult.Success) return true;
        if (op.responseCode == 401 && what != "register")
        {
            Log.Warning("[Push] the inbox no longer knows this install; it registers again");
            EncryptedPrefs.DeleteKey(DeviceIdKey);
            EncryptedPrefs.DeleteKey(DeviceSecretKey);
            Prefs.Save();
        }
        else
        {
            Log.Info("[Push] " + what + " did not reach the inbox: " + op.result + (op.responseCode > 0 ? " " + op.responseCode.ToString(CultureInfo.InvariantCulture) : ""));
        }
        return false;
    }
}
