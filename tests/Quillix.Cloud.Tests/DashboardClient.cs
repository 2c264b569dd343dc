// A browser-like client of the operator's dashboard: keeps the cookies the server sets (Secure ones
// included, as a browser does for a loopback address), follows nothing by itself, and fills forms with the
// anti-forgery field of the page they came from.
using System.Net;
using System.Net.Http.Headers;
using System.Text.RegularExpressions;

namespace Quillix.Cloud.Tests;

public sealed partial class DashboardClient : IDisposable
{
    private readonly HttpClient _http;
    public Dictionary<string, string> Cookies { get; } = new(StringComparer.Ordinal);
    /// <summary>
    /// Every raw line received, kept across requests, so attributes that Cookies drops can still be
    /// examined.
    /// </summary>
    public List<string> SetCookieLines { get; } = [];

    /// <summary>
    /// The handler's own cookie container is off because it would hold back Secure cookies over
    /// plain http; SendAsync does that work instead. Redirects are not followed, so a caller sees
    /// the 3xx answer itself.
    /// </summary>
    public DashboardClient(Uri baseAddress) =>
        _http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false, UseCookies = false }) { BaseAddress = baseAddress, Timeout = TimeSpan.FromSeconds(60) };

    public void Dispose() => _http.Dispose();

    public async Task<(HttpStatusCode status, string body, HttpResponseMessage response)> SendAsync(HttpRequestMessage request)
    {
        // Every stored cookie goes with every request; path, domain and Secure are not looked at.
        if (Cookies.Count > 0) request.Headers.Add("Cookie", string.Join("; ", Cookies.Select(c => $"{c.Key}={c.Value}")));
        var response = await _http.SendAsync(request);
        if (response.Headers.TryGetValues("Set-Cookie", out var lines))
            foreach (var line in lines)
            {
                SetCookieLines.Add(line);
                // Only the name and value before the first semicolon are kept, split at the first
                // equals sign: "a=b=c; Path=/" gives the name a and the value b=c.
                var pair = line.Split(';')[0].Split('=', 2);
                // A server deletes a cookie by sending it empty or with an expiry at the epoch;
                // other expiry dates are ignored.
                if (pair[1].Length == 0 || line.Contains("expires=Thu, 01 Jan 1970", StringComparison.OrdinalIgnoreCase)) Cookies.Remove(pair[0]);
                else Cookies[pair[0]] = pair[1];
            }
        return (response.StatusCode, await response.Content.ReadAsStringAsync(), response);
    }

    public Task<(HttpStatusCode status, string body, HttpResponseMessage response)> GetAsync(string path) =>
        SendAsync(new HttpRequestMessage(HttpMethod.Get, path));

    /// <summary>
    /// Null when the page has no such field, which SubmitAsync and UploadAsync turn into an
    /// exception naming the page.
    /// </summary>
    public static string? Csrf(string page) => CsrfField().Match(page) is { Success: true } m ? m.Groups[1].Value : null;

    public Task<(HttpStatusCode status, string body, HttpResponseMessage response)> PostAsync(string path, IEnumerable<KeyValuePair<string, string>> fields, string? origin = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new FormUrlEncodedContent(fields) };
        if (origin is not null) request.Headers.Add("Origin", origin);
        return SendAsync(request);
    }

    /// <summary>Opens <paramref name="page"/>, then posts its form to <paramref name="action"/> with the page's anti-forgery field and <paramref name="fields"/>.</summary>
    public async Task<(HttpStatusCode status, string body, HttpResponseMessage response)> SubmitAsync(string page, string action, params (string, string)[] fields)
    {
        // The page is fetched first for its token, and cookies set by that answer are already
        // stored when the form is posted.
        var (_, html, _) = await GetAsync(page);
        var all = new List<KeyValuePair<string, string>> { new("_csrf", Csrf(html) ?? throw new InvalidOperationException(page + " has no form")) };
        all.AddRange(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)));
        return await PostAsync(action, all);
    }

    /// <summary>
    /// Works like SubmitAsync, but as multipart: the token goes in a field and the zip in the part
    /// named archive.
    /// </summary>
    public async Task<(HttpStatusCode status, string body, HttpResponseMessage response)> UploadAsync(string page, string action, string fileName, byte[] archive)
    {
        var (_, html, _) = await GetAsync(page);
        var form = new MultipartFormDataContent
        {
            { new StringContent(Csrf(html) ?? throw new InvalidOperationException(page + " has no form")), "_csrf" },
        };
        var file = new ByteArrayContent(archive);
        file.Headers.ContentType = new MediaTypeHeaderValue("application/zip");
        form.Add(file, "archive", fileName);
        return await SendAsync(new HttpRequestMessage(HttpMethod.Post, action) { Content = form });
    }

    public async Task<(HttpStatusCode status, string body, HttpResponseMessage response)> LoginAsync(string token)
    {
        // Even the login form carries a token, so it has to be opened before posting.
        var (_, page, _) = await GetAsync("admin/login");
        return await PostAsync("admin/login", [new("_csrf", Csrf(page)!), new("token", token)]);
    }

    /// <summary>
    /// Expects value right after name and at least one character in it; an attribute placed between
    /// the two would stop the match.
    /// </summary>
    [GeneratedRegex("name=\"_csrf\" value=\"([^\"]+)\"")]
    private static partial Regex CsrfField();
}
