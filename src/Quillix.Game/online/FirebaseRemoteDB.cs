// The player's cloud progress record: a transaction that overlays the changed fields (an ETag-conditional
// write, recomputed from the newer value on 412), the whole-record fetch and the cheap puzzle-count check.
using System.Globalization;
using System.Text.Json.Nodes;
using Quillix.Engine;

namespace Quillix.Game.Online;

/// <summary>
/// Initialize must come first, since it sets the paths and the authenticator that the other calls
/// use. Results come back through the event pairs rather than return values, and each request takes
/// its ID token from the authenticator before touching the database.
/// </summary>
public sealed class FirebaseRemoteDB
{
    public const string ProgressRoot = "user_progress/";
    public const string WordNumberField = "9|wn";
    /// <summary>Writes that lost to a concurrent one are recomputed this many times before the save fails.</summary>
    public const int MaxTransactionAttempts = 25;

    private FirebaseAuthenticator? _auth;
    private string _user_id = "";
    /// <summary>
    /// The fields of the latest Save; a running transaction holds its own reference, so replacing
    /// this dictionary does not change what that transaction writes.
    /// </summary>
    private Dictionary<string, object> _data_to_save = new(StringComparer.Ordinal);

    public string _progress { get; private set; } = "";
    public string _wn_ref { get; private set; } = "";

    public event Action? saveSuccess;
    public event Action<string>? saveError;
    public event Action<JsonObject>? fetchSuccess;
    public event Action<string>? fetchError;
    public event Action<bool>? syncCheckSuccess;
    public event Action<string>? syncCheckError;

    /// <summary>Attempts the last transaction took (1 when no other writer came between).</summary>
    public int lastSaveAttempts { get; private set; }

    /// <summary>
    /// Call again when the player changes, because both paths are built here. For the id "abc" they
    /// become "user_progress/abc" and "user_progress/abc/9|wn"; a null id is kept as empty, which
    /// Save refuses.
    /// </summary>
    public void Initialize(string playerId, FirebaseAuthenticator auth)
    {
        _user_id = playerId ?? "";
        _auth = auth;
        _progress = ProgressRoot + _user_id;
        _wn_ref = _progress + "/" + WordNumberField;
    }

    /// <summary>Overlays a copy of <paramref name="map"/> on the cloud record: keys on both sides take the local value, cloud-only keys stay.</summary>
    public void Save(IReadOnlyDictionary<string, object> map)
    {
        // Copied because the write happens after later callbacks, and the caller may change its
        // map in the meantime.
        _data_to_save = new Dictionary<string, object>(map, StringComparer.Ordinal);
        var copy = _data_to_save;
        // With an empty id the path would be the root above the player records, so nothing is
        // sent.
        if (_auth is null || _user_id.Length == 0)
        {
            RaiseSaveError("no record");
            return;
        }
        WithToken(token => Transaction(copy, token, null, attempt: 1), RaiseSaveError);
    }

    /// <summary>The update function: what the record becomes given its current value.</summary>
    public static JsonNode? Overlay(JsonNode? current, IReadOnlyDictionary<string, object> changes)
    {
        // For example, a record {a:1, b:2} with changes {b:3, c:4} becomes {a:1, b:3, c:4}. The
        // clone leaves the read value untouched and gives a new instance, which Transaction relies
        // on when it compares references. A missing record starts from an empty one, and any value
        // that is not a map is handed back as the same instance.
        switch (current)
        {
            case JsonObject record:
                var merged = (JsonObject)record.DeepClone();
                foreach (var (key, value) in changes) merged[key] = ToJson(value);
                return merged;
            case null:
                var fresh = new JsonObject();
                foreach (var (key, value) in changes) fresh[key] = ToJson(value);
                return fresh;
            default:
                return current;
        }
    }

    /// <summary>
    /// Reads when no value is known, then overlays and writes on condition that the ETag still
    /// matches. Each callback calls this method again with what it learned; the token and the
    /// changes stay the same throughout.
    /// </summary>
    private void Transaction(Dictionary<string, object> changes, string token, TaggedValue? known, int attempt)
    {
        if (known is null)
        {
            CloudServices.OnMain(CloudServices.Database.GetAsync(_progress, token), r =>
            {
                // The first read does not count as an attempt, so the number is passed on
                // unchanged.
                if (!r.Ok || r.Value is null) RaiseSaveError(Failure(r));
                else Transaction(changes, token, r.Value, attempt);
            });
            return;
        }
        var next = Overlay(known.Value, changes);
        // The same instance back means Overlay had nothing to merge into, so no write is sent.
        if (next is null || ReferenceEquals(next, known.Value))
        {
            lastSaveAttempts = attempt;
            SafeRaise.Raise(saveSuccess, nameof(saveSuccess));
            return;
        }
        CloudServices.OnMain(CloudServices.Database.PutIfMatchAsync(_progress, next, known.ETag, token), r =>
        {
            // A lost write answers with the newer value and its ETag, so the next round overlays
            // that without another read. Attempts count writes from 1: the 24th loss still leads
            // to a 25th write, and losing that one raises saveError.
            if (r.Ok)
            {
                lastSaveAttempts = attempt;
                SafeRaise.Raise(saveSuccess, nameof(saveSuccess));
            }
            else if (r.Error == CloudError.Changed && r.Value is not null && attempt < MaxTransactionAttempts)
                Transaction(changes, token, r.Value, attempt + 1);
            else RaiseSaveError(Failure(r));
        });
    }

    public void Fetch()
    {
        WithToken(token => CloudServices.OnMain(CloudServices.Database.GetAsync(_progress, token), r =>
        {
            // The outer value is the tagged answer and the inner one the JSON itself; a null inner
            // value means the record does not exist, which is reported as an error rather than as
            // an empty map.
            if (!r.Ok || r.Value is null) Raise(fetchError, Failure(r), nameof(fetchError));
            else if (r.Value.Value is JsonObject record) SafeRaise.Raise(fetchSuccess, record, nameof(fetchSuccess));
            else Raise(fetchError, r.Value.Value is null ? "no record" : "the record is not a map", nameof(fetchError));
        }), e => Raise(fetchError, e, nameof(fetchError)));
    }

    public void FetchSyncStatus() => CheckWords();

    /// <summary>
    /// Reads just the count field instead of the whole record. A missing count is reported through
    /// syncCheckError, as TryReadInt refuses null.
    /// </summary>
    public void CheckWords()
    {
        WithToken(token => CloudServices.OnMain(CloudServices.Database.GetAsync(_wn_ref, token), r =>
        {
            if (!r.Ok || r.Value is null)
            {
                Raise(syncCheckError, Failure(r), nameof(syncCheckError));
                return;
            }
            if (!TryReadInt(r.Value.Value, out var remote))
            {
                Raise(syncCheckError, "the cloud puzzle count is not a whole number", nameof(syncCheckError));
                return;
            }
            // True means the cloud is ahead: 40 puzzles here against 42 there gives true, equal
            // counts give false.
            SafeRaise.Raise(syncCheckSuccess, Prefs.WordNumber < remote, nameof(syncCheckSuccess));
        }), e => Raise(syncCheckError, e, nameof(syncCheckError)));
    }

    /// <summary>A JSON number or numeric text that is a 32-bit whole number.</summary>
    public static bool TryReadInt(JsonNode? node, out int value)
    {
        value = 0;
        if (node is not JsonValue v) return false;
        if (v.TryGetValue<int>(out value)) return true;
        // Catches whole numbers written with a fraction, such as 12.0, and refuses 12.5. The range
        // is tested before the cast, because a double outside it has no meaningful int value.
        if (v.TryGetValue<double>(out var d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
        {
            value = (int)d;
            return true;
        }
        // Text may carry a leading sign but no spaces, separators or decimal point: "-12" reads as
        // -12, while " 12" and "12.0" are refused.
        return v.TryGetValue<string>(out var s) && int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>
    /// Other types are stored as culture-independent text, so a double 1.5 becomes the string
    /// "1.5"; null becomes an empty string and does not remove the field.
    /// </summary>
    internal static JsonNode? ToJson(object value) => value switch
    {
        bool b => JsonValue.Create(b),
        int i => JsonValue.Create(i),
        long l => JsonValue.Create(l),
        string s => JsonValue.Create(s),
        _ => JsonValue.Create(Convert.ToString(value, CultureInfo.InvariantCulture) ?? ""),
    };

    /// <summary>Runs <paramref name="work"/> with an ID token that is not near its end.</summary>
    private void WithToken(Action<string> work, Action<string> fail)
    {
        if (_auth is null) fail("not signed in");
        else _auth.WithIdToken(work, fail);
    }

    /// <summary>
    /// Going through the authenticator also drops an ID token the server refused, so the next call
    /// refreshes it; the failed request is not repeated here.
    /// </summary>
    private string Failure<T>(CloudResult<T> r) => _auth?.Failure(r) ?? FirebaseAuthenticator.Describe(r.Error, r.Message);

    private void RaiseSaveError(string message) => Raise(saveError, message, nameof(saveError));

    private static void Raise(Action<string>? handlers, string message, string what) => SafeRaise.Raise(handlers, message, what);
}
