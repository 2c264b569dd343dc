// The house-ad server: banner, interstitial and rewarded creatives that promote the game's own features,
// served per ad unit with its fill rate and load delay; a rewarded view is confirmed only after the
// client reports it watched to the end and the server has seen that much time pass.
using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Quillix.Cloud.Admin;
using Quillix.Cloud.Identity;
using Quillix.Cloud.Storage;

namespace Quillix.Cloud.Ads;

/// <summary>
/// Serves the game's own ads in three steps. RequestAsync looks up the unit, waits its load delay,
/// rolls against its fill rate and, on a fill, records the view in ad_views and answers with an id
/// and a picture address. Creative supplies that picture, and CompleteAsync confirms a rewarded
/// view by its id. The ad_views row is all that links a request to its completion. Unit settings
/// come from the store, or from DefaultUnits until the admin has saved a set.
/// </summary>
internal static class HouseAds
{
    public const string UnitsKey = "ad_units";
    /// <summary>
    /// How far the server's elapsed time may fall short of the video's length when CompleteAsync
    /// checks it.
    /// </summary>
    public const long ClockSlackMs = 500;

    /// <summary>
    /// One mutable object for the whole process, so UnitsAsync hands out a clone; a caller changing
    /// this one would change the defaults for later requests.
    /// </summary>
    public static readonly JsonObject DefaultUnits = new()
    {
        ["banner"] = Unit("banner", 1.0, 150),
        ["interstitial"] = Unit("interstitial", 0.9, 400),
        ["rewarded"] = Unit("rewarded", 1.0, 600, 5000),
        // The game's second and third networks each have their own unit.
        ["readadex_interstitial"] = Unit("interstitial", 0.8, 500),
        ["readadex_banner"] = Unit("banner", 0.9, 250),
        ["adex_interstitial"] = Unit("interstitial", 0.6, 300),
    };

    private static JsonObject Unit(string kind, double fill, int delayMs, int durationMs = 0) =>
        new() { ["kind"] = kind, ["fill_rate"] = fill, ["load_delay_ms"] = delayMs, ["duration_ms"] = durationMs };

    /// <summary>The features the creatives promote: name, headline and the picture's accent colour.</summary>
    public static readonly (string feature, string headline, uint accent)[] Features =
    [
        ("daily_puzzle", "A new daily puzzle every day", 0xF5B841),
        ("spin_wheel", "Spin the wheel for free coins", 0x4CC38A),
        ("leaderboard", "Climb the weekly leaderboard", 0xF07167),
        ("hints", "Stuck? Turn a hint card", 0x7FB7F0),
    ];

    /// <summary>
    /// Creative adds a name only after matching its kind and feature, so this holds at most 3 kinds
    /// times 4 features, 12 pictures.
    /// </summary>
    private static readonly ConcurrentDictionary<string, byte[]> Pictures = new(StringComparer.Ordinal);

    public static void Map(WebApplication app, CloudServices cloud)
    {
        app.MapGet("/ads/{unit}/request", ctx => RequestAsync(ctx, cloud));
        app.MapPost("/ads/views/{id}/complete", ctx => CompleteAsync(ctx, cloud));
        app.MapGet("/ads/creatives/{name}", ctx =>
        {
            var name = (string)ctx.Request.RouteValues["name"]!;
            if (Creative(name) is not { } png) return Http.Error(ctx, 404, "Not found");
            ctx.Response.ContentType = "image/png";
            ctx.Response.Headers.CacheControl = "public, max-age=86400";
            return ctx.Response.Body.WriteAsync(png).AsTask();
        });
        app.MapGet("/admin/ads", AdminAuth.Only(cloud, async ctx => await Http.Json(ctx, 200, await UnitsAsync(cloud.Store))));
        app.MapPut("/admin/ads", AdminAuth.Only(cloud, async ctx =>
        {
            var body = await Http.ReadObjectAsync(ctx, 64 * 1024);
            if (body is null || UnitsProblem(body) is { } problem)
            {
                await Http.Error(ctx, 400, body is null ? "the ad units are one JSON object" : UnitsProblem(body)!);
                return;
            }
            // The body becomes the whole set: a unit left out of it is gone, even if DefaultUnits
            // has it, and requests for it get 404.
            await cloud.Store.WriteAsync([new LockKey(UnitsKey)], async s =>
            {
                await s.SetKvAsync(UnitsKey, body.ToJsonString());
                return 0;
            });
            await Http.Json(ctx, 200, body);
        }));
    }

    /// <summary>
    /// Returns the first problem found, or null. RequestAsync reads a stored unit's kind and
    /// fill_rate without null checks and relies on this having passed.
    /// </summary>
    private static string? UnitsProblem(JsonObject units)
    {
        foreach (var (name, u) in units)
        {
            var unit = u as JsonObject;
            if (name.Length is 0 or > 64) return "a unit name has 1 to 64 characters";
            // The unit! in the next check relies on this one to turn away a value that is not an
            // object.
            if (Http.Str(unit, "kind") is not ("banner" or "interstitial" or "rewarded")) return $"{name}: kind is banner, interstitial or rewarded";
            if (unit!["fill_rate"] is not JsonValue f || Database.Tree.SortClass(f) != Database.Tree.ClassNumber || Database.Tree.Num(f) is < 0 or > 1)
                return $"{name}: fill_rate is a number from 0 to 1";
            // The delay is required, since null does not match the range. The duration may be left
            // out, and RequestAsync then takes 5000 for a rewarded unit.
            if (Http.Long(unit, "load_delay_ms") is not (>= 0 and <= 30_000)) return $"{name}: load_delay_ms is 0 to 30000";
            if (Http.Long(unit, "duration_ms") is { } d && d is < 0 or > 120_000) return $"{name}: duration_ms is 0 to 120000";
        }
        return null;
    }

    private static async Task<JsonObject> UnitsAsync(SqlStore store) =>
        await store.ReadAsync(s => s.GetKvAsync(UnitsKey)) is { } text ? (JsonObject)JsonNode.Parse(text)! : (JsonObject)DefaultUnits.DeepClone();

    private static async Task RequestAsync(HttpContext ctx, CloudServices cloud)
    {
        var unitName = (string)ctx.Request.RouteValues["unit"]!;
        var device = ctx.Request.Query["device_id"].ToString();
        if (device.Length is 0 or > 64) { await Http.Error(ctx, 400, "device_id is required"); return; }
        if ((await UnitsAsync(cloud.Store))[unitName] is not JsonObject unit) { await Http.Error(ctx, 404, "no such ad unit"); return; }
        var kind = Http.Str(unit, "kind")!;
        var delay = Http.Long(unit, "load_delay_ms") ?? 0;
        // The wait comes before the roll, so an unfilled request takes as long as a filled one. If
        // the client goes away meanwhile, the wait is cancelled and no view is recorded.
        if (delay > 0) await Task.Delay(TimeSpan.FromMilliseconds(delay), ctx.RequestAborted);
        var fill = Database.Tree.Num(unit["fill_rate"]!);
        // The roll is a whole number from 0 to 999999. At a fill rate of 0.9 the rolls up to
        // 899999 are filled and the rest get 204; a rate of 0 never fills and 1 always does.
        if (RandomNumberGenerator.GetInt32(1_000_000) >= fill * 1_000_000)
        {
            ctx.Response.StatusCode = 204; // no fill
            return;
        }
        var feature = Features[RandomNumberGenerator.GetInt32(Features.Length)];
        // Banner and interstitial views are stored with 0, whatever duration their unit has.
        var duration = kind == "rewarded" ? Http.Long(unit, "duration_ms") ?? 5000 : 0;
        var id = Secrets.NewToken(16);
        // Device, time and duration are fixed in the row now, so a later change of the unit's
        // settings does not alter how this view is judged. The id is new, so no lock key is
        // passed.
        await cloud.Store.WriteAsync([], s => s.ExecAsync(
            "INSERT INTO ad_views (id, unit, kind, device_id, served, duration_ms) VALUES (@i, @u, @k, @d, @s, @m)",
            ("i", id), ("u", unitName), ("k", kind), ("d", device), ("s", cloud.Time.GetUtcNow().ToUnixTimeMilliseconds()), ("m", duration)));
        var (w, h) = Size(kind);
        await Http.Json(ctx, 200, new JsonObject
        {
            ["ad_id"] = id,
            ["unit"] = unitName,
            ["kind"] = kind,
            ["feature"] = feature.feature,
            ["headline"] = feature.headline,
            ["creative"] = new JsonObject
            {
                ["url"] = $"{ctx.Request.Scheme}://{ctx.Request.Host}/ads/creatives/{kind}_{feature.feature}.png",
                ["width"] = w,
                ["height"] = h,
            },
            ["duration_ms"] = duration,
        });
    }

    /// <summary>
    /// The first failed check decides the answer. A view not watched long enough gets 200 with
    /// rewarded false and its row stays as it was, so the client can report again; only a success
    /// sets completed, and later reports then get 409.
    /// </summary>
    private static async Task CompleteAsync(HttpContext ctx, CloudServices cloud)
    {
        var id = (string)ctx.Request.RouteValues["id"]!;
        var body = await Http.ReadObjectAsync(ctx, 4096);
        // A missing value becomes -1, which fails even against a stored duration of 0.
        var watched = Http.Long(body, "watched_ms") ?? -1;
        var device = Http.Str(body, "device_id");
        var now = cloud.Time.GetUtcNow().ToUnixTimeMilliseconds();
        // The lock on this view spans both the test of completed and the update, so two reports at
        // the same moment cannot both be rewarded.
        var (status, rewarded, reason) = await cloud.Store.WriteAsync([new LockKey("ad:" + id)], async s =>
        {
            var rows = await s.QueryAsync("SELECT kind, device_id, served, duration_ms, completed FROM ad_views WHERE id = @i", ("i", id));
            if (rows.Count == 0) return (404, false, "no such ad view");
            var r = rows[0];
            if ((string)r[0]! != "rewarded") return (400, false, "only rewarded views are confirmed");
            if ((string)r[1]! != device) return (403, false, "the view belongs to another device");
            if (r[4] is not null) return (409, false, "the view was confirmed already");
            var duration = Convert.ToInt64(r[3], CultureInfo.InvariantCulture);
            var served = Convert.ToInt64(r[2], CultureInfo.InvariantCulture);
            if (watched < duration) return (200, false, "the video was not watched to the end");
            // watched_ms is only the client's word, so the server's clock must agree. For a 5000
            // ms video a report 4499 ms after serving fails and one at 4500 ms passes.
            if (now - served < duration - ClockSlackMs) return (200, false, "the video cannot have been watched to the end yet");
            await s.ExecAsync("UPDATE ad_views SET completed = @t WHERE id = @i", ("t", now), ("i", id));
            return (200, true, (string?)null);
        });
        await Http.Json(ctx, status, new JsonObject { ["rewarded"] = rewarded, ["reason"] = reason });
    }

    /// <summary>
    /// Used for both the announced size and the drawing, which keeps the two equal.
    /// </summary>
    private static (int w, int h) Size(string kind) => kind == "banner" ? (640, 100) : (540, 960);

    /// <summary>The picture "<kind>_<feature>.png", drawn once and kept.</summary>
    public static byte[]? Creative(string name)
    {
        if (!name.EndsWith(".png", StringComparison.Ordinal)) return null;
        // Splits at the first underscore only, because feature names contain some:
        // banner_daily_puzzle gives banner and daily_puzzle.
        var parts = name[..^4].Split('_', 2);
        if (parts.Length != 2 || parts[0] is not ("banner" or "interstitial" or "rewarded")) return null;
        var feature = Features.FirstOrDefault(f => f.feature == parts[1]);
        // A tuple is a value type, so no match gives a default tuple with a null name, not null
        // itself.
        if (feature.feature is null) return null;
        // Two first requests at once may both draw, but GetOrAdd keeps one result and returns it
        // to both.
        return Pictures.GetOrAdd(name, _ => Draw(parts[0], feature.feature, feature.accent));
    }

    // A calm indigo backdrop, one amber call-to-action bar and a picture of the feature made of plain shapes.
    private static byte[] Draw(string kind, string feature, uint accent)
    {
        var (w, h) = Size(kind);
        var c = new Canvas(w, h);
        c.Gradient(0x2B2A5C, 0x1A1938);
        // Centre and radius of the feature's picture: a 640 by 100 banner gets centre (100, 50)
        // and radius 33, the 540 by 960 portrait gets (270, 360) and 135.
        var cx = kind == "banner" ? h : w / 2;
        var cy = h / 2 - (kind == "banner" ? 0 : h / 8);
        var r = Math.Min(w, h) / (kind == "banner" ? 3 : 4);
        switch (feature)
        {
            case "daily_puzzle": // a calendar page
                c.Fill(cx - r, cy - r, 2 * r, 2 * r, 0xFFFFFF);
                c.Fill(cx - r, cy - r, 2 * r, r / 2, accent);
                // A 3 by 3 grid below the accent strip; at radius 135 the cells are 45 by 33,
                // spaced 83 across and 56 down.
                for (var i = 0; i < 3; i++)
                    for (var j = 0; j < 3; j++)
                        c.Fill(cx - r + r / 4 + i * (r / 2 + r / 8), cy - r / 4 + j * (r / 3 + r / 12), r / 3, r / 4, 0x2B2A5C);
                break;
            case "spin_wheel": // a wheel of eight segments and its hub
                c.Circle(cx, cy, r, accent);
                // k is 0, 2, 4 and 6, so the white dots sit at 0, 90, 180 and 270 degrees, 74
                // pixels from the centre at radius 135.
                for (var k = 0; k < 8; k += 2)
                {
                    var a = k * Math.PI / 4;
                    c.Circle(cx + (int)(Math.Cos(a) * r * 0.55), cy + (int)(Math.Sin(a) * r * 0.55), r / 4, 0xFFFFFF);
                }
                c.Circle(cx, cy, r / 5, 0x2B2A5C);
                break;
            case "leaderboard": // three podium steps
                // The steps differ in top edge and height but all end at cy + r, so they stand on
                // one line.
                c.Fill(cx - r, cy, 2 * r / 3, r, 0xC0C0D0);
                c.Fill(cx - r / 3, cy - r / 2, 2 * r / 3, 3 * r / 2, accent);
                c.Fill(cx + r / 3, cy + r / 3, 2 * r / 3, 2 * r / 3, 0xD08850);
                break;
            // Reached by hints, and by any feature added to Features without a case of its own.
            default: // a hint card, half turned
                c.Fill(cx - 2 * r / 3, cy - r, 4 * r / 3, 2 * r, 0xFFFFFF);
                c.Circle(cx, cy, r / 3, accent);
                break;
        }
        // The banner's bar is 128 by 50 at (480, 25), the portrait's 360 by 80 at (90, 768).
        if (kind == "banner") c.Fill(w - w / 4, h / 4, w / 5, h / 2, 0xF5B841);
        else c.Fill(w / 6, h - h / 5, 2 * w / 3, h / 12, 0xF5B841);
        return c.ToPng();
    }
}
