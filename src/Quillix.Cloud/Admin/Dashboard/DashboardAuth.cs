// The dashboard's gate: a login with the admin token opens a session held in a secure, HTTP-only,
// same-site cookie (only its hash is stored, shared by every instance); every form carries the session's
// anti-forgery token; a wrong admin token is answered only after a wait that grows while wrong ones follow.
using System.Net;
using Quillix.Cloud.Identity;
using Quillix.Cloud.Storage;

namespace Quillix.Cloud.Admin.Dashboard;

internal sealed class DashboardAuth(CloudServices cloud)
{
    public const string Cookie = "quillix_admin";
    public const string LoginCookie = "quillix_admin_login";
    public const string FormField = "_csrf";
    public const string SessionPrefix = "admin_session:";
    public static readonly TimeSpan SessionLifetime = TimeSpan.FromHours(8);
    public static readonly TimeSpan MaxDelay = TimeSpan.FromSeconds(30);

    // One login check at a time, so guesses sent side by side wait in line rather than together
    // (the counters below are only touched inside it).
    private readonly SemaphoreSlim _checking = new(1, 1);
    private int _wrongInARow;
    private long _lastWrong;

    /// <summary>After this long without a wrong token the wait starts again from its first length.</summary>
    public static readonly TimeSpan QuietReset = TimeSpan.FromMinutes(10);

    public sealed record Session(string Csrf);

    /// <summary>The dashboard answers callers on this machine only, unless the server was told otherwise.</summary>
    public bool Reachable(HttpContext ctx) =>
        cloud.Options.DashboardFromAnywhere || ctx.Connection.RemoteIpAddress is { } ip && (IPAddress.IsLoopback(ip) || ip.IsIPv4MappedToIPv6 && IPAddress.IsLoopback(ip.MapToIPv4()));

    /// <summary>The session the request's cookie names, while it lasts.</summary>
    public async Task<Session?> SessionOfAsync(HttpContext ctx)
    {
        var id = ctx.Request.Cookies[Cookie];
        if (string.IsNullOrEmpty(id) || id.Length > 128) return null;
        var text = await cloud.Store.ReadAsync(s => s.GetKvAsync(SessionPrefix + Secrets.Hash(id)));
        if (!long.TryParse(text, System.Globalization.CultureInfo.InvariantCulture, out var expires) || expires <= cloud.NowSeconds) return null;
        return new Session(CsrfOf(id));
    }

    private static string CsrfOf(string sessionId) => Secrets.Hash("csrf:" + sessionId);

    /// <summary>True when a form's anti-forgery field matches <paramref name="expected"/> and the browser does not say it came from elsewhere.</summary>
    public static bool FormIsOurs(HttpContext ctx, string? sent, string expected)
    {
        var site = ctx.Request.Headers["Sec-Fetch-Site"].ToString();
        if (site.Length > 0 && site is not ("same-origin" or "none")) return false;
        var origin = ctx.Request.Headers.Origin.ToString();
        if (origin.Length > 0 && origin != "null" && !string.Equals(origin, $"{ctx.Request.Scheme}://{ctx.Request.Host}", StringComparison.OrdinalIgnoreCase)) return false;
        return !string.IsNullOrEmpty(sent) && Secrets.SameHash(sent, Secrets.Hash(expected));
    }

    /// <summary>The anti-forgery value of the login form, kept in a short-lived cookie of its own.</summary>
    public static string LoginCsrf(HttpContext ctx)
    {
        var value = ctx.Request.Cookies[LoginCookie];
        if (string.IsNullOrEmpty(value) || value.Length > 128)
        {
            value = Secrets.NewToken();
            ctx.Response.Cookies.Append(LoginCookie, value, Options(TimeSpan.FromHours(1)));
        }
        return value;
    }

    public enum Outcome { Opened, Wrong }

    /// <summary>Opens a session for the right admin token; a wrong one waits before it is refused.</summary>
    public async Task<Outcome> LoginAsync(HttpContext ctx, string? token)
    {
        await _checking.WaitAsync(ctx.RequestAborted);
        try
        {
            if (!cloud.IsAdmin(token))
            {
                var at = cloud.NowSeconds;
                if (at - _lastWrong > (long)QuietReset.TotalSeconds) _wrongInARow = 0;
                _lastWrong = at;
                var wrong = ++_wrongInARow;
                var wait = TimeSpan.FromTicks(Math.Min(MaxDelay.Ticks, cloud.Options.AdminLoginDelay.Ticks << Math.Min(wrong - 1, 5)));
                await Task.Delay(wait, cloud.Time, ctx.RequestAborted);
                return Outcome.Wrong;
            }
            _wrongInARow = 0;
        }
        finally { _checking.Release(); }

        var id = Secrets.NewToken();
        var now = cloud.NowSeconds;
        await cloud.Store.WriteAsync([new LockKey("admin-sessions")], async s =>
        {
            await s.ExecAsync("DELETE FROM kv WHERE name LIKE @p AND value < @v", ("p", SessionPrefix + "%"), ("v", Expired(now)));
            await s.SetKvAsync(SessionPrefix + Secrets.Hash(id), Expired(now + (long)SessionLifetime.TotalSeconds));
            return 0;
        });
        ctx.Response.Cookies.Append(Cookie, id, Options(SessionLifetime));
        ctx.Response.Cookies.Delete(LoginCookie, Options(TimeSpan.Zero));
        return Outcome.Opened;
    }

    // A session row holds its end, zero-padded, so stale rows can be found by comparing texts.
    private static string Expired(long at) => at.ToString("D12", System.Globalization.CultureInfo.InvariantCulture);

    public async Task LogoutAsync(HttpContext ctx)
    {
        if (ctx.Request.Cookies[Cookie] is { Length: > 0 and <= 128 } id)
            await cloud.Store.WriteAsync([new LockKey("admin-sessions")], s => s.ExecAsync("DELETE FROM kv WHERE name = @n", ("n", SessionPrefix + Secrets.Hash(id))));
        ctx.Response.Cookies.Delete(Cookie, Options(TimeSpan.Zero));
    }

    private static CookieOptions Options(TimeSpan lifetime) => new()
    {
        Path = "/admin",
        Secure = true,
        HttpOnly = true,
        SameSite = SameSiteMode.Strict,
        MaxAge = lifetime > TimeSpan.Zero ? lifetime : null,
        IsEssential = true,
    };
}
