// The house-ad server over HTTP: an ad request (the unit's load delay, then an ad or no fill), its
// picture from the same server, and the confirmation of a watched rewarded view. Exchanges run off the
// frame loop; every answer is handed back to the main thread. Nothing here waits without a time-out.
using System.Globalization;
using System.Text.Json;
using AdServers;
using Quillix.Engine;
using Quillix.Engine.Net;

namespace Quillix.Platform.Ads;

public sealed class HouseAdServerClient : IHouseAdServer
{
    /// <summary>Longer than the longest load delay a unit may have (30 s).</summary>
    public double RequestTimeoutSeconds { get; init; } = 35;

    public double ConfirmTimeoutSeconds { get; init; } = 10;

    private readonly Task<Uri?> _address;
    private readonly string _deviceId;
    private volatile bool _answers = true;

    public HouseAdServerClient(Task<Uri?> backendAddress, string deviceId)
    {
        _address = backendAddress;
        _deviceId = deviceId;
    }

    /// <summary>False once the server could not be reached (or there is none); true again at its next answer.</summary>
    public bool Answers => _answers && !(_address.IsCompletedSuccessfully && _address.GetAwaiter().GetResult() is null);

    public void Request(string unit, Action<HouseAd?> done) => Run(() => RequestAsync(unit), done);

    public void ConfirmView(string adId, long watchedMs, Action<bool> done) => Run(() => ConfirmAsync(adId, watchedMs), done);

    private static void Run<T>(Func<Task<T>> work, Action<T> done) => _ = Task.Run(async () =>
    {
        T result;
        try { result = await work().ConfigureAwait(false); }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or KeyNotFoundException or UriFormatException)
        {
            Log.Warning("[Ads] the ad server's answer could not be read: " + e.GetType().Name);
            result = default!;
        }
        MainThread.Post(() => done(result));
    });

    private async Task<HouseAd?> RequestAsync(string unit)
    {
        if (await _address.ConfigureAwait(false) is not { } address) return null;
        var url = new Uri(address, "ads/" + Uri.EscapeDataString(unit) + "/request?device_id=" + Uri.EscapeDataString(_deviceId));
        var request = WebRequest.Get(url.ToString());
        request.timeout = RequestTimeoutSeconds;
        request.maxResponseBytes = 64 * 1024;
        var response = await request.SendAsync().ConfigureAwait(false);
        if (!Heard(response)) return null;
        if (response.result != WebRequestResult.Success)
        {
            Log.Info($"[Ads] unit {unit}: no ad ({response.responseCode})");
            return null;
        }
        if (response.responseCode == 204) return null;
        using var doc = JsonDocument.Parse(response.data);
        var r = doc.RootElement;
        var creative = await CreativeAsync(address, r.GetProperty("creative").GetProperty("url").GetString()).ConfigureAwait(false);
        return new HouseAd(r.GetProperty("ad_id").GetString()!, r.GetProperty("unit").GetString() ?? unit, r.GetProperty("kind").GetString() ?? "",
            r.GetProperty("feature").GetString() ?? "", r.GetProperty("headline").GetString() ?? "", r.GetProperty("duration_ms").GetInt32(), creative);
    }

    // Pictures come only from the backend itself; an address elsewhere is not followed.
    private async Task<byte[]?> CreativeAsync(Uri backend, string? url)
    {
        if (url is null || !Uri.TryCreate(url, UriKind.Absolute, out var picture)) return null;
        if (Uri.Compare(picture, backend, UriComponents.SchemeAndServer, UriFormat.Unescaped, StringComparison.OrdinalIgnoreCase) != 0)
        {
            Log.Warning("[Ads] a creative elsewhere than the ad server was not fetched");
            return null;
        }
        var request = WebRequest.Get(picture.ToString());
        request.timeout = RequestTimeoutSeconds;
        request.maxResponseBytes = 4L * 1024 * 1024;
        request.sameOriginRedirectsOnly = true;
        var response = await request.SendAsync().ConfigureAwait(false);
        return Heard(response) && response.result == WebRequestResult.Success ? response.data : null;
    }

    private async Task<bool> ConfirmAsync(string adId, long watchedMs)
    {
        if (await _address.ConfigureAwait(false) is not { } address) return false;
        var body = "{\"device_id\":" + JsonSerializer.Serialize(_deviceId, PlatformJson.Default.String) + ",\"watched_ms\":" +
            watchedMs.ToString(CultureInfo.InvariantCulture) + "}";
        var request = WebRequest.Post(new Uri(address, "ads/views/" + Uri.EscapeDataString(adId) + "/complete").ToString(), body, WebBody.Json);
        request.timeout = ConfirmTimeoutSeconds;
        request.maxResponseBytes = 16 * 1024;
        var response = await request.SendAsync().ConfigureAwait(false);
        if (!Heard(response) || response.result != WebRequestResult.Success) return false;
        using var doc = JsonDocument.Parse(response.data);
        return doc.RootElement.TryGetProperty("rewarded", out var rewarded) && rewarded.ValueKind == JsonValueKind.True;
    }

    // Any HTTP answer means the server is there; no answer at all means it is not.
    private bool Heard(WebResponse response)
    {
        _answers = response.responseCode != 0;
        if (!_answers) Log.Info("[Ads] the ad server did not answer: " + response.result);
        return _answers;
    }
}

[System.Text.Json.Serialization.JsonSerializable(typeof(string))]
internal sealed partial class PlatformJson : System.Text.Json.Serialization.JsonSerializerContext;
