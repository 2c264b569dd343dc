// The operator's dashboard under /admin: server-rendered pages from minimal APIs over the same admin
// actions the admin endpoints run. Every page needs the login cookie; every form its anti-forgery field.
using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;
using JsonUtil;
using Microsoft.AspNetCore.Http.Features;
using Quillix.Cloud.Content;
using Quillix.Game;

namespace Quillix.Cloud.Admin.Dashboard;

/// <summary>
/// Serves the operator's pages as plain HTML without scripts. Map registers the routes, and each
/// request passes Gate, which checks reachability and sets the security headers. All but the /admin
/// redirect, the login routes and the style sheet then pass Authed, which needs a session and, for
/// anything but a GET, a matching form token. The page handler receives a Page, calls AdminActions,
/// builds Html, and hands it to Layout and then Send, which writes the response. Most form handlers
/// answer by rendering their page again with a note instead of redirecting. One DashboardAuth and
/// one AdminActions are shared by all requests.
/// </summary>
internal static class DashboardPages
{
    /// <summary>
    /// Prefix of the pages that need a session. The login, logout and style sheet routes sit beside
    /// it, directly under /admin.
    /// </summary>
    public const string Root = "/admin/ui";

    /// <summary>
    /// Each path is the segment after Root and must match a route in Map, so "players" links to
    /// /admin/ui/players; a path without a route would land on the fallback's 404. The array order
    /// is the menu order.
    /// </summary>
    private static readonly (string path, string title)[] Nav =
    [
        ("players", "Players"), ("leaderboard", "Leaderboard"), ("periods", "Past periods"), ("content", "Content"),
        ("settings", "Remote settings"), ("gifts", "Gifts"), ("reports", "Reports"), ("analytics", "Analytics"),
    ];

    /// <summary>
    /// Read from the assembly on the first style sheet request and then served from the same array.
    /// The resource name must match the assembly's manifest exactly: on a mismatch the stream is
    /// null, the copy throws, and Lazy rethrows that same exception on later requests.
    /// </summary>
    private static readonly Lazy<byte[]> Css = new(() =>
    {
        using var stream = typeof(DashboardPages).Assembly.GetManifestResourceStream("Quillix.Cloud.dashboard.css")!;
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    });

    /// <summary>
    /// What a page handler works with. It is built only at the end of Authed, so code that holds
    /// one already has a session and, on a POST, a form token that matched.
    /// </summary>
    private sealed record Page(HttpContext Ctx, DashboardAuth.Session Session, AdminActions Actions);

    /// <summary>
    /// Called with the application's services to register the routes. The two objects made here are
    /// captured by the route lambdas, so they live as long as the app and serve concurrent
    /// requests.
    /// </summary>
    public static void Map(WebApplication app, CloudServices cloud)
    {
        var auth = new DashboardAuth(cloud);
        var actions = new AdminActions(cloud);

        app.MapGet("/admin", ctx => Gate(ctx, auth, () => Redirect(ctx, Root + "/players")));
        // Gated but not behind Authed, because the login page links to this style sheet before any
        // session exists.
        app.MapGet("/admin/style.css", ctx => Gate(ctx, auth, async () =>
        {
            ctx.Response.ContentType = "text/css; charset=utf-8";
            // Replaces the no-store that Headers set a moment earlier, which works because Gate
            // writes the headers before it runs the handler. Browsers may keep an old style sheet
            // for up to five minutes after a change.
            ctx.Response.Headers.CacheControl = "max-age=300";
            await ctx.Response.Body.WriteAsync(Css.Value);
        }));
        app.MapGet("/admin/login", ctx => Gate(ctx, auth, () => LoginPage(ctx, 200, null)));
        app.MapPost("/admin/login", ctx => Gate(ctx, auth, async () =>
        {
            var form = await ctx.Request.ReadFormAsync(ctx.RequestAborted);
            // No session exists yet to hold a token, so the form field is compared with the login
            // cookie instead, and a missing cookie counts as an empty string.
            if (!DashboardAuth.FormIsOurs(ctx, form[DashboardAuth.FormField], ctx.Request.Cookies[DashboardAuth.LoginCookie] ?? ""))
            {
                await LoginPage(ctx, 403, "The form had expired or came from another site. Try again.");
                return;
            }
            // Only Wrong shows the form again. Any other outcome goes on to the redirect, where
            // Authed sends a browser without a session back to the login page.
            if (await auth.LoginAsync(ctx, form["token"]) == DashboardAuth.Outcome.Wrong)
            {
                await LoginPage(ctx, 401, "That is not the admin token.");
                return;
            }
            await Redirect(ctx, Root + "/players");
        }));
        // Logout is a POST behind Authed, so it needs the form token as well as the session;
        // otherwise another site could log the operator out with a link or an image.
        app.MapPost("/admin/logout", ctx => Authed(ctx, auth, actions, async p =>
        {
            await auth.LogoutAsync(ctx);
            await Redirect(ctx, "/admin/login");
        }));

        app.MapGet(Root + "/players", ctx => Authed(ctx, auth, actions, Players));
        app.MapGet(Root + "/players/{uid}", ctx => Authed(ctx, auth, actions, p => PlayerPage(p, null)));
        app.MapPost(Root + "/players/{uid}/password", ctx => Authed(ctx, auth, actions, async p =>
        {
            // The password is rendered straight into the answer to this POST, because a redirect
            // would lose the one value that is shown only once. A null result means there was no
            // password to reset.
            var password = await p.Actions.ResetPasswordAsync((string)ctx.Request.RouteValues["uid"]!);
            await PlayerPage(p, password is null
                ? Note(false, "This player signs in without a provider account: there is no password to reset.")
                : Html.Of($"<div class=\"note good\">The new password, shown only now: <code id=\"new-password\">{password}</code></div>"));
        }));
        app.MapGet(Root + "/leaderboard", ctx => Authed(ctx, auth, actions, p => Leaderboard(p, null)));
        app.MapPost(Root + "/leaderboard/close", ctx => Authed(ctx, auth, actions, async p =>
            await Leaderboard(p, await p.Actions.ClosePeriodAsync() ? Note(true, "The period was closed and its prizes given.") : Note(false, "The period was not closed (another instance closed it first)."))));
        app.MapGet(Root + "/periods", ctx => Authed(ctx, auth, actions, Periods));
        app.MapGet(Root + "/content", ctx => Authed(ctx, auth, actions, p => ContentPage(p, null)));
        // The extra 64 KiB leaves room for the multipart boundaries and the token field around an
        // archive of the largest size. ReadArchiveAsync applies the same MaxUploadBytes again to
        // the unpacked text.
        app.MapPost(Root + "/content", ctx => Authed(ctx, auth, actions, Publish, ContentService.MaxUploadBytes + 64 * 1024));
        app.MapGet(Root + "/settings", ctx => Authed(ctx, auth, actions, p => SettingsPage(p, null)));
        app.MapPost(Root + "/settings", ctx => Authed(ctx, auth, actions, SaveSettings));
        app.MapGet(Root + "/gifts", ctx => Authed(ctx, auth, actions, p => GiftsPage(p, null, null)));
        app.MapPost(Root + "/gifts", ctx => Authed(ctx, auth, actions, SendGift));
        app.MapGet(Root + "/reports", ctx => Authed(ctx, auth, actions, ReportsPage));
        app.MapGet(Root + "/pictures/{name}", ctx => Authed(ctx, auth, actions, async p =>
        {
            var name = (string)ctx.Request.RouteValues["name"]!;
            // The last four characters are cut off and the rest goes to PicturePath, so "abc.png"
            // looks up "abc". The comparison is ordinal, so "abc.PNG" gives a 404, as does a name
            // for which PicturePath returns null.
            if (!name.EndsWith(".png", StringComparison.Ordinal) || AdminActions.PicturePath(name[..^4]) is not { } path)
            {
                ctx.Response.StatusCode = 404;
                return;
            }
            ctx.Response.ContentType = "image/png";
            await ctx.Response.SendFileAsync(path);
        }));
        app.MapGet(Root + "/analytics", ctx => Authed(ctx, auth, actions, AnalyticsPage));
        // Matches only when no other route does. It also goes through Authed, so a visitor without
        // a session is asked to log in rather than told which pages exist.
        app.MapFallback(Root + "/{**rest}", ctx => Authed(ctx, auth, actions, p => Layout(p, 404, "Not found", Html.Of($"<p>There is no such page.</p>"))));
    }

    // ---- the gate ----

    private static async Task Gate(HttpContext ctx, DashboardAuth auth, Func<Task> next)
    {
        // An unreachable dashboard answers a plain 404, before any handler or session check runs.
        if (!auth.Reachable(ctx))
        {
            await Http.Error(ctx, 404, "Not found");
            return;
        }
        // Must come before the handler, since headers can no longer change once the response body
        // has started. A handler may still override one, as the style sheet route does.
        Headers(ctx);
        await next();
    }

    private static void Headers(HttpContext ctx)
    {
        var h = ctx.Response.Headers;
        // The pages show player records and, once, a new password, so neither the browser nor a
        // proxy may store them.
        h.CacheControl = "no-store";
        // With default-src 'none', browsers block scripts, inline styles and style attributes. New
        // pages must therefore take their looks from classes in the style sheet and do their work
        // through links, forms and the refresh tag.
        h.ContentSecurityPolicy = "default-src 'none'; style-src 'self'; img-src 'self'; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";
        h.XContentTypeOptions = "nosniff";
        h.XFrameOptions = "DENY";
        h["Referrer-Policy"] = "no-referrer";
    }

    /// <summary>
    /// Checks the session first, then the form token, and only then runs the page. maxBody is for
    /// routes that accept uploads; the others keep the server's own request limit and get a 1 MiB
    /// form limit.
    /// </summary>
    private static Task Authed(HttpContext ctx, DashboardAuth auth, AdminActions actions, Func<Page, Task> page, long? maxBody = null) => Gate(ctx, auth, async () =>
    {
        if (await auth.SessionOfAsync(ctx) is not { } session)
        {
            // A GET can simply be redirected to the login page. For a form post the login page is
            // the answer itself, with status 401 so that the failure is visible; the posted fields
            // are not kept.
            if (HttpMethods.IsGet(ctx.Request.Method)) await Redirect(ctx, "/admin/login");
            else await LoginPage(ctx, 401, "Log in first.");
            return;
        }
        // A GET skips the token check, so handlers mapped with MapGet must not change anything.
        if (!HttpMethods.IsGet(ctx.Request.Method))
        {
            // The limit can only be set while the body is unread; once reading has begun the
            // feature turns read-only and is left as it is.
            if (maxBody is { } max && ctx.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit) limit.MaxRequestBodySize = max;
            // Has to be in place before the first ReadFormAsync, because the limits belong to the
            // feature that parses the form. The parsed form is then kept on that feature, so a
            // handler's own ReadFormAsync gets the same form without reading the body twice.
            if (ctx.Request.HasFormContentType)
                ctx.Features.Set<IFormFeature>(new FormFeature(ctx.Request, new FormOptions { MultipartBodyLengthLimit = maxBody ?? 1024 * 1024, ValueLengthLimit = 256 * 1024 }));
            // A body that is not a form is never parsed; its token stays null and is passed on to
            // the same check.
            var sent = ctx.Request.HasFormContentType ? (string?)(await ctx.Request.ReadFormAsync(ctx.RequestAborted))[DashboardAuth.FormField] : null;
            // Compares with the session's Csrf value, the one that the Csrf helper writes into
            // each form. A form left open from an earlier session carries another value and is
            // refused before the handler runs.
            if (!DashboardAuth.FormIsOurs(ctx, sent, session.Csrf))
            {
                ctx.Response.StatusCode = 403;
                ctx.Response.ContentType = "text/plain; charset=utf-8";
                await ctx.Response.WriteAsync("This form had expired or came from another site; nothing was changed.");
                return;
            }
        }
        await page(new Page(ctx, session, actions));
    });

    /// <summary>
    /// Status 303 makes the browser follow with a GET even after a POST, so reloading the target
    /// page does not send the login form again. It only sets the status and the header, so the
    /// caller must write nothing after it.
    /// </summary>
    private static Task Redirect(HttpContext ctx, string to)
    {
        ctx.Response.StatusCode = 303;
        ctx.Response.Headers.Location = to;
        return Task.CompletedTask;
    }

    // ---- the frame ----

    private static Html Csrf(Page p) => Html.Of($"<input type=\"hidden\" name=\"{DashboardAuth.FormField}\" value=\"{p.Session.Csrf}\">");

    private static Html Note(bool good, string text) => Html.Of($"<div class=\"note {(good ? "good" : "bad")}\" role=\"status\">{text}</div>");

    /// <summary>
    /// Wraps a page body in the menu, the logout form and the heading. The title is used for both
    /// the browser tab and the h1; head takes extra tags for the document's head, such as the
    /// leaderboard's refresh.
    /// </summary>
    private static Task Layout(Page p, int status, string title, Html body, Html head = default)
    {
        var here = p.Ctx.Request.Path.Value ?? "";
        var nav = Nav.Select(n =>
        {
            var href = Root + "/" + n.path;
            // An exact match or a longer path below it marks the menu entry, so
            // /admin/ui/players/42 still highlights Players. The added slash keeps a path that
            // merely begins with the same letters from matching.
            var cls = here == href || here.StartsWith(href + "/", StringComparison.Ordinal) ? " class=\"here\"" : "";
            return Html.Of($"<a href=\"{href}\"{Html.Raw(cls)}>{n.title}</a>");
        });
        return Send(p.Ctx, status, title, head, Html.Of($"""
            <header><span class="brand">Quillix · Operator</span><nav>{nav}</nav>
            <form method="post" action="/admin/logout">{Csrf(p)}<button class="quiet" type="submit">Log out</button></form></header>
            <main><h1>{title}</h1>{body}</main>
            """));
    }

    private static async Task Send(HttpContext ctx, int status, string title, Html head, Html body)
    {
        // Status and content type have to be set before WriteAsync, which starts the response.
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "text/html; charset=utf-8";
        await ctx.Response.WriteAsync(Html.Of($"""
            <!DOCTYPE html>
            <html lang="en"><head><meta charset="utf-8"><meta name="viewport" content="width=device-width, initial-scale=1">
            <title>{title} · Quillix</title><link rel="stylesheet" href="/admin/style.css">{head}</head>
            <body>{body}</body></html>
            """).Markup);
    }

    /// <summary>
    /// Goes to Send directly rather than through Layout, because the menu and the logout form need
    /// a session. The hidden field's value must agree with what POST /admin/login compares with the
    /// login cookie.
    /// </summary>
    private static Task LoginPage(HttpContext ctx, int status, string? problem) => Send(ctx, status, "Log in", Html.Empty, Html.Of($"""
        <main class="login"><div class="panel"><h1>Quillix · Operator</h1>
        {(problem is null ? Html.Empty : Note(false, problem))}
        <form method="post" action="/admin/login">
        <input type="hidden" name="{DashboardAuth.FormField}" value="{DashboardAuth.LoginCsrf(ctx)}">
        <label for="token">The admin token (in the server's data folder, <code>admin.token</code>)</label>
        <input id="token" name="token" type="password" autocomplete="off" autofocus required>
        <button type="submit">Log in</button></form></div></main>
        """));

    /// <summary>
    /// Expects seconds, so callers that hold milliseconds divide first, as ReportsPage does. Zero
    /// prints 1970-01-01 00:00 UTC.
    /// </summary>
    private static string When(long unixSeconds) =>
        DateTimeOffset.FromUnixTimeSeconds(unixSeconds).UtcDateTime.ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture);

    /// <summary>
    /// Drops the smaller units as the span grows: 93784 seconds gives "1 d 2 h 3 min", 3725 gives
    /// "1 h 2 min" and 125 gives "2 min 5 s". Zero or less means the end has been reached.
    /// </summary>
    private static string Span(long seconds)
    {
        if (seconds <= 0) return "ending now";
        var t = TimeSpan.FromSeconds(seconds);
        return t.TotalDays >= 1 ? $"{(int)t.TotalDays} d {t.Hours} h {t.Minutes} min"
            : t.TotalHours >= 1 ? $"{t.Hours} h {t.Minutes} min" : $"{t.Minutes} min {t.Seconds} s";
    }

    /// <summary>
    /// A null node prints "(none)", so a player without a score or a progress record still gets a
    /// readable block.
    /// </summary>
    private static string Json(JsonNode? node) => node is null ? "(none)" : node.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true, TypeInfoResolver = CloudJson.Default });

    // ---- players ----

    private static async Task Players(Page p)
    {
        // A missing q reads as an empty string, which also leaves out the "whose name holds" part
        // of the summary line.
        var search = p.Ctx.Request.Query["q"].ToString();
        // The count covers all matches while the list is capped at 200, so 350 matches read "350
        // players, the first 200 shown".
        var (count, users) = await p.Actions.UsersAsync(search, 200);
        // The uid is escaped so that characters such as ? or # stay part of the path instead of
        // ending it.
        var rows = users.Select(u => Html.Of($"<tr><td><a href=\"{Root}/players/{Uri.EscapeDataString(u.Uid)}\">{u.Name}</a></td><td><code>{u.Uid}</code></td><td>{u.Provider}</td><td>{When(u.Created)}</td></tr>"));
        await Layout(p, 200, "Players", Html.Of($"""
            <div class="panel"><form class="row" method="get" action="{Root}/players">
            <label for="q">Name</label><input id="q" name="q" value="{search}" maxlength="{AdminActions.MaxSearch}" placeholder="part of a name">
            <button type="submit">Search</button></form></div>
            <div class="panel"><p class="muted">{count} {(count == 1 ? "player" : "players")}{(search.Length > 0 ? " whose name holds “" + search + "”" : "")}{(count > users.Count ? $", the first {users.Count} shown" : "")}.</p>
            <table><thead><tr><th>Name</th><th>Player id</th><th>Signs in with</th><th>Since</th></tr></thead><tbody>{rows}</tbody></table></div>
            """));
    }

    /// <summary>
    /// Renders both the plain page and the answer to a password reset, which arrives as the note.
    /// </summary>
    private static async Task PlayerPage(Page p, Html? note)
    {
        var uid = (string)p.Ctx.Request.RouteValues["uid"]!;
        // An unknown uid ends here with a 404, and a note passed in is not shown.
        if (await p.Actions.PlayerAsync(uid) is not { } player)
        {
            await Layout(p, 404, "No such player", Html.Of($"<p>There is no player <code>{uid}</code>.</p>"));
            return;
        }
        var u = player.User;
        await Layout(p, 200, u.Name, Html.Of($"""
            {note ?? Html.Empty}
            <div class="panel"><div class="grid">
            <span class="muted">Player id</span><code>{u.Uid}</code>
            <span class="muted">Signs in with</span><span>{u.Provider}</span>
            <span class="muted">Provider account</span><span>{player.AccountName ?? "(none)"}</span>
            <span class="muted">Since</span><span>{When(u.Created)}</span>
            </div></div>
            <h2>This week's board entry</h2><pre>{Json(player.Score)}</pre>
            <h2>Progress record</h2><pre>{Json(player.Progress)}</pre>
            <h2>Password</h2><div class="panel"><form method="post" action="{Root}/players/{Uri.EscapeDataString(u.Uid)}/password">{Csrf(p)}
            <p class="muted">Gives the provider account a new random password, shown once here; the player's other provider logins end.</p>
            <button class="danger" type="submit">Reset the password</button></form></div>
            """));
    }

    // ---- the leaderboard ----

    private static async Task Leaderboard(Page p, Html? note)
    {
        var board = await p.Actions.LeaderboardAsync(100);
        // The countdown is worked out on the server from this one reading. Between refreshes it
        // stands still, and an end time already past shows as "ending now".
        var now = p.Actions.Cloud.NowSeconds;
        var rows = board.Top.Select(e => Html.Of($"<tr><td class=\"num\">{e.Rank}</td><td>{e.Username ?? "(no name)"}</td><td><code>{e.Key}</code></td><td class=\"num\">{e.Score?.ToJsonString() ?? ""}</td></tr>"));
        // A missing or non-array Ranks gives an empty table. A rank range with equal ends prints
        // as one number, so Min 1 and Max 1 give "1", while Min 4 and Max 10 give "4–10"; a
        // missing Amount counts as 0.
        var prizes = ((board.Prizes["Ranks"] as JsonArray) ?? []).Select(r => r as JsonObject).Select(r => Html.Of(
            $"<tr><td>{(Http.Long(r, "Min") == Http.Long(r, "Max") ? $"{Http.Long(r, "Min")}" : $"{Http.Long(r, "Min")}–{Http.Long(r, "Max")}")}</td><td class=\"num\">{Http.Long(r, "Amount") ?? 0}</td></tr>"));
        // The refresh keeps the countdown current without a script; it names the page so a form's answer is never sent again.
        await Layout(p, 200, "Leaderboard", Html.Of($"""
            {note ?? Html.Empty}
            <div class="panel"><span class="muted">The period ends in</span>
            <div class="big" id="countdown">{(board.EndTime is { } end ? Span(end - now) : "(not set yet)")}</div>
            <span class="muted">{(board.EndTime is { } e2 ? "at " + When(e2) : "")}</span>
            <form method="post" action="{Root}/leaderboard/close" class="row spaced">{Csrf(p)}<button class="danger" type="submit">Close the period now</button></form></div>
            <h2>Prizes</h2><div class="panel"><table><thead><tr><th>Ranks</th><th class="num">Coins</th></tr></thead><tbody>{prizes}</tbody></table></div>
            <h2>The board</h2><div class="panel"><table><thead><tr><th class="num">Rank</th><th>Name</th><th>Player id</th><th class="num">Score</th></tr></thead><tbody>{rows}</tbody></table>
            {(board.Top.Count == 0 ? Html.Of($"<p class=\"muted\">No scores yet this period.</p>") : Html.Empty)}</div>
            """), Html.Of($"<meta http-equiv=\"refresh\" content=\"60; url={Root}/leaderboard\">"));
    }

    private static async Task Periods(Page p)
    {
        var periods = await p.Actions.PastPeriodsAsync();
        // A prize has three states: claimed, with its time when one is recorded; "not yet" while
        // the period is still open for claims; and "never" once it is not.
        var blocks = periods.Select(period => Html.Of($"""
            <h2>Ended {When(period.End)}</h2><div class="panel"><table><thead><tr><th class="num">Rank</th><th>Name</th><th class="num">Score</th><th class="num">Coins</th><th>Claimed</th></tr></thead><tbody>
            {period.Prizes.Select(z => Html.Of($"<tr><td class=\"num\">{z.Rank}</td><td>{z.Username}</td><td class=\"num\">{z.Score}</td><td class=\"num\">{z.Amount}</td><td>{(z.Claimed ? Html.Of($"<span class=\"tag good\">claimed</span> {(z.ClaimedAt is { } at ? When(at) : "")}") : period.Open ? Html.Of($"<span class=\"tag wait\">not yet</span>") : Html.Of($"<span class=\"tag bad\">never</span>"))}</td></tr>"))}
            </tbody></table></div>
            """));
        await Layout(p, 200, "Past periods", periods.Count == 0 ? Html.Of($"<p class=\"muted\">No period has closed with prizes yet.</p>") : Html.Join(blocks));
    }

    // ---- content ----

    private static Task ContentPage(Page p, Html? note)
    {
        var content = p.Actions.Content;
        var sets = new List<Html>();
        // Sets are numbered from 1 upwards, so counting down from the current one lists the newest
        // first. At most 50 are shown: with set 120 in force, these are 120 to 71. Without a
        // current set the loop does not run.
        for (var n = content.CurrentSet ?? 0; n >= 1 && sets.Count < 50; n--)
        {
            // The version comes from the set's own version file, read from disk on each page view;
            // a set whose file is not found shows "?".
            var ver = content.FilePath(n, ContentFiles.Version) is { } path ? VersionJson.Parse(File.ReadAllText(path)).ver.ToString(CultureInfo.InvariantCulture) : "?";
            sets.Add(Html.Of($"<tr><td class=\"num\">{n}</td><td class=\"num\">{ver}</td><td>{(n == content.CurrentSet ? Html.Of($"<span class=\"tag good\">in force</span>") : Html.Empty)}</td></tr>"));
        }
        return Layout(p, 200, "Content sets", Html.Of($"""
            {note ?? Html.Empty}
            <div class="panel"><h2>Publish a new set</h2>
            <p class="muted">A zip archive of the five files ({string.Join(", ", ContentFiles.All)}). Each is checked with the game's own rules, and <code>ver</code> must be above the published one; the new set is in force only once all of it is in place.</p>
            <form class="row" method="post" action="{Root}/content" enctype="multipart/form-data">{Csrf(p)}
            <input type="file" name="archive" accept=".zip,application/zip" required><button type="submit">Publish</button></form></div>
            <h2>Published sets</h2><div class="panel">{(sets.Count == 0 ? Html.Of($"<p class=\"muted\">None yet: the game plays its shipped content.</p>")
                : Html.Of($"<table><thead><tr><th class=\"num\">Set</th><th class=\"num\">Version</th><th></th></tr></thead><tbody>{sets}</tbody></table>"))}</div>
            """));
    }

    private static async Task Publish(Page p)
    {
        var form = await p.Ctx.Request.ReadFormAsync(p.Ctx.RequestAborted);
        // A missing or empty upload is turned away without opening it. As with ReadArchiveAsync,
        // exactly one of the two values is non-null, which is why problem can be used below
        // without a check.
        var (files, problem) = form.Files["archive"] is { Length: > 0 } file ? await ReadArchiveAsync(file) : (null, "Choose an archive to publish.");
        if (files is null)
        {
            await ContentPage(p, Note(false, problem!));
            return;
        }
        // A null set means nothing was published, and the list of problems is then shown to the
        // operator.
        var (set, problems) = p.Actions.PublishContent(files);
        await ContentPage(p, set is { } n ? Note(true, $"Published as set {n}; the game gets it at its next content check.")
            : Html.Of($"<div class=\"note bad\" role=\"status\">The set was not published:<ul>{problems.Select(x => Html.Of($"<li>{x}</li>"))}</ul></div>"));
    }

    /// <summary>The content files in a zip archive, by their file names (folders inside are ignored); the uncompressed total is bounded.</summary>
    public static async Task<(Dictionary<string, string>? files, string? problem)> ReadArchiveAsync(IFormFile upload)
    {
        // Keys are bare file names compared by exact case. The dictionary is returned only when
        // each entry was read, so a caller never gets part of an archive.
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        long total = 0;
        try
        {
            // The form's own stream refuses some of the seeks a zip reader makes on a short file.
            using var stream = new MemoryStream();
            await using (var source = upload.OpenReadStream()) await source.CopyToAsync(stream);
            stream.Position = 0;
            using var zip = new ZipArchive(stream, ZipArchiveMode.Read);
            foreach (var entry in zip.Entries)
            {
                // Folder entries end with a slash and have an empty Name, so they must be skipped
                // before the name check.
                if (entry.FullName.EndsWith('/')) continue;
                var name = entry.Name;
                // One unknown file refuses the whole archive instead of being left out quietly.
                if (!ContentFiles.IsAcceptedName(name)) return (null, $"{name}: is not a file of a content set");
                // Folders are dropped from the names, so a/x and b/x collide. Without this check
                // the later file would silently replace the earlier one.
                if (files.ContainsKey(name)) return (null, $"{name}: is in the archive twice");
                await using var body = entry.Open();
                using var text = new MemoryStream();
                var chunk = new byte[16 * 1024];
                int n;
                while ((n = await body.ReadAsync(chunk)) > 0)
                {
                    // Adds up the bytes really unpacked, across all entries, rather than relying
                    // on the sizes the archive declares. The check comes before the chunk is
                    // stored, so the buffers never hold more than the limit; a total of exactly
                    // the limit is accepted.
                    total += n;
                    if (total > ContentService.MaxUploadBytes) return (null, $"the archive unpacks to more than {ContentService.MaxUploadBytes / (1024 * 1024)} MiB");
                    text.Write(chunk, 0, n);
                }
                // This encoding throws on invalid UTF-8 instead of inserting replacement
                // characters, and the catch below turns that into a message. GetBuffer avoids a
                // copy but may be longer than the content, hence the explicit length. A byte order
                // mark, if present, stays in the text.
                files[name] = new UTF8Encoding(false, true).GetString(text.GetBuffer(), 0, (int)text.Length);
            }
        }
        catch (Exception e) when (e is InvalidDataException or DecoderFallbackException or IOException)
        {
            return (null, "The upload is not a readable zip archive of UTF-8 text files.");
        }
        return (files, null);
    }

    // ---- remote settings ----

    private static async Task SettingsPage(Page p, Html? note, IFormCollection? typed = null, int status = 200)
    {
        var settings = await p.Actions.SettingsAsync();
        // After a refused save the typed values are shown again, so the operator can correct them.
        // Otherwise the stored value is used: a string without its quotes, any other kind as JSON
        // text, and an absent key as an empty field.
        string Shown(string key) => typed is not null ? typed["s:" + key].ToString()
            : settings[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : settings[key]?.ToJsonString() ?? "";
        var rows = SettingsSchema.Known.Select(s =>
        {
            // The "s:" prefix keeps setting keys apart from other form fields such as the token.
            // SaveSettings reads the fields by the same prefix, so both must change together.
            var id = "s:" + s.Key;
            var value = Shown(s.Key);
            // A switch is a list rather than a checkbox because it has three states: not set is
            // different from false.
            var input = s.Kind == SettingsSchema.Kind.Switch
                ? Html.Of($"<select id=\"{id}\" name=\"{id}\"><option value=\"\">(not set)</option>{Option("true", value)}{Option("false", value)}</select>")
                : s.Kind == SettingsSchema.Kind.Seconds
                    ? Html.Of($"<input id=\"{id}\" name=\"{id}\" value=\"{value}\" inputmode=\"decimal\">")
                    : Html.Of($"<input id=\"{id}\" name=\"{id}\" value=\"{value}\" maxlength=\"{SettingsSchema.MaxText}\" size=\"48\">");
            return Html.Of($"<label for=\"{id}\"><code>{s.Key}</code></label>{input}<span class=\"help\">{s.Help}</span>");
        });
        // Stored keys that the schema does not know are listed for reading only; SaveSettings puts
        // none of them in its request.
        var others = settings.Where(kv => SettingsSchema.Find(kv.Key) is null).Select(kv => Html.Of($"<tr><td><code>{kv.Key}</code></td><td><code>{kv.Value?.ToJsonString() ?? "null"}</code></td></tr>"));
        await Layout(p, status, "Remote settings", Html.Of($"""
            {note ?? Html.Empty}
            <div class="panel"><form method="post" action="{Root}/settings">{Csrf(p)}<div class="grid">{rows}</div>
            <p class="muted">An empty field removes the key; the game then keeps its own value.</p><button type="submit">Save the settings</button></form></div>
            {(others.Any() ? Html.Of($"<h2>Other keys</h2><div class=\"panel\"><p class=\"muted\">Keys this game does not read (set with <code>admin settings set</code>).</p><table><tbody>{others}</tbody></table></div>") : Html.Empty)}
            """));
    }

    /// <summary>
    /// The match is exact, so only the lower-case texts "true" and "false" preselect an option.
    /// </summary>
    private static Html Option(string value, string current) =>
        Html.Of($"<option value=\"{value}\"{Html.Raw(value == current ? " selected" : "")}>{value}</option>");

    private static async Task SaveSettings(Page p)
    {
        var form = await p.Ctx.Request.ReadFormAsync(p.Ctx.RequestAborted);
        var body = new JsonObject();
        foreach (var s in SettingsSchema.Known)
        {
            var text = form["s:" + s.Key].ToString().Trim();
            // Empty text becomes a null under the key, which asks for its removal. Text that does
            // not fit its kind is passed on as a string, leaving the verdict to
            // WriteSettingsAsync: for Seconds, "2.5" becomes a number, while "2,5" and "NaN" stay
            // strings, the latter because JSON has no such number.
            body[s.Key] = text.Length == 0 ? null : s.Kind switch
            {
                SettingsSchema.Kind.Switch => text is "true" or "false" ? JsonValue.Create(text == "true") : JsonValue.Create(text),
                SettingsSchema.Kind.Seconds => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) ? JsonValue.Create(d) : JsonValue.Create(text),
                _ => JsonValue.Create(text),
            };
        }
        var (_, error) = await p.Actions.WriteSettingsAsync(body, merge: true);
        // On success the page reads the stored settings afresh; on failure it gets the form back,
        // so nothing typed is lost.
        if (error is null) await SettingsPage(p, Note(true, "Saved. Games pick the settings up at their next refresh."));
        else await SettingsPage(p, Note(false, "Nothing was saved: " + error + "."), form, status: 400);
    }

    // ---- gifts ----

    private sealed record GiftForm(string Audience, string Topic, string TagKey, string TagValue, string Kind, string Amount, string Message, string Title, string Body);

    /// <summary>
    /// Without a form this supplies the starting values of an empty page. The amount stays text, so
    /// that a mistyped one can be shown again as it was entered.
    /// </summary>
    private static GiftForm ReadGift(IFormCollection? f) => f is null
        ? new GiftForm("all", "", "", "", CommonConst.EXTRACOINS_TAG, "100", "A little something from us", "A gift for you", "Open the game to collect it")
        : new GiftForm(f["audience"].ToString(), f["topic"].ToString().Trim(), f["tag_key"].ToString().Trim(), f["tag_value"].ToString().Trim(),
            f["kind"].ToString(), f["amount"].ToString().Trim(), f["message"].ToString().Trim(), f["title"].ToString().Trim(), f["body"].ToString().Trim());

    /// <summary>The push message a gift form makes, or why it cannot be sent (the gift must pass the game's own gift rules).</summary>
    public static (JsonObject? message, SpecialGift gift, string? problem) GiftMessage(string audience, string topic, string tagKey, string tagValue,
        string kind, string amount, string text, string title, string body)
    {
        var gift = default(SpecialGift);
        // The bar separates the fields of the gift text built below, so one inside the message
        // would shift the fields after it. Line breaks are refused as control characters.
        if (text.Contains('|', StringComparison.Ordinal) || text.Length is 0 or > ShownText.MaxMessage || text.Any(char.IsControl))
            return (null, gift, $"The message is a line of 1 to {ShownText.MaxMessage} characters without '|'.");
        var giftText = $"{kind}|{text}|{amount}|true";
        // The game's own parser judges the kind and the amount, so the text that is sent is one it
        // has accepted.
        if (!CUtils.TryParseSpecialGift(giftText, out gift))
            return (null, gift, $"A gift is free spins or coins, a whole amount from 0 to {Amounts.Max}.");
        if (title.Length > ShownText.MaxTitle || body.Length > ShownText.MaxMessage) return (null, gift, "The notification's title or text is too long.");
        // Everyone is a plain string, while a topic or a tag becomes an object: topic "beta" gives
        // an object whose "topic" is "beta". An unknown audience, or a name that is empty or too
        // long, gives null and is refused next; a tag's value may be empty.
        JsonNode? target = audience switch
        {
            "all" => JsonValue.Create("all"),
            "topic" when topic.Length is > 0 and <= 64 => new JsonObject { ["topic"] = topic },
            "tag" when tagKey.Length is > 0 and <= 128 => new JsonObject { ["tags"] = new JsonArray((JsonNode)new JsonObject { ["key"] = tagKey, ["relation"] = "=", ["value"] = tagValue }) },
            _ => null,
        };
        if (target is null) return (null, gift, "Choose everyone, a topic (with its name) or a tag (with its key).");
        // The only return with a message and no problem, so callers can test the message alone.
        return (new JsonObject { ["audience"] = target, ["title"] = title, ["body"] = body, ["special_gifts"] = giftText }, gift, null);
    }

    private static async Task SendGift(Page p)
    {
        var f = await p.Ctx.Request.ReadFormAsync(p.Ctx.RequestAborted);
        var g = ReadGift(f);
        var (message, gift, problem) = GiftMessage(g.Audience, g.Topic, g.TagKey, g.TagValue, g.Kind, g.Amount, g.Message, g.Title, g.Body);
        if (message is null)
        {
            await GiftsPage(p, g, Note(false, problem!), status: 400);
            return;
        }
        // Anything but an explicit "send" counts as a preview, so a post without the action field
        // reaches nobody.
        var preview = f["action"] != "send";
        // Preview and sending take the same call, so both go through the same checks and the
        // preview's device count comes from the same place.
        var (reached, error) = await p.Actions.PushAsync(message, preview);
        if (error is not null) { await GiftsPage(p, g, Note(false, error), status: 400); return; }
        // The form is filled in again with the same values, so pressing Send after a preview posts
        // the same gift. That post is checked from the start; nothing is remembered from the
        // preview.
        await GiftsPage(p, g, preview
            ? Html.Of($"{Note(true, $"This gift would reach {reached} {(reached == 1 ? "device" : "devices")} now.")}{GiftCard(g, gift)}")
            : Note(true, $"Sent to {reached} {(reached == 1 ? "device" : "devices")}."));
    }

    // What the player sees: the notification, then the game's gift dialog.
    private static Html GiftCard(GiftForm g, SpecialGift gift) => Html.Of($"""
        <div class="panel" id="preview"><h2>What the player sees</h2>
        <p><span class="muted">Notification:</span> <strong>{g.Title}</strong> — {g.Body}</p>
        <div class="gift"><div class="title">{CUtils.SpecialGiftTitle}</div><div>{gift.message}</div>
        <div class="amount">+{gift.amount}</div><div class="muted">{(gift.kind == CommonConst.SPIN_TAG ? "free spins" : "coins")}</div><span class="claim">Claim</span></div></div>
        """);

    private static Task GiftsPage(Page p, GiftForm? g, Html? note, int status = 200)
    {
        g ??= ReadGift(null);
        Html Radio(string value, string label) => Html.Of($"<label><input type=\"radio\" name=\"audience\" value=\"{value}\"{Html.Raw(g.Audience == value ? " checked" : "")}> {label}</label>");
        Html Kind(string value, string label) => Html.Of($"<option value=\"{value}\"{Html.Raw(g.Kind == value ? " selected" : "")}>{label}</option>");
        // Preview has to stay the first submit button: pressing Enter in a text field activates
        // the first one in the form, and that must not send a gift.
        return Layout(p, status, "Gifts", Html.Of($"""
            {note ?? Html.Empty}
            <div class="panel"><form method="post" action="{Root}/gifts">{Csrf(p)}<div class="grid">
            <span class="muted">To</span><span>{Radio("all", "everyone")} &nbsp; {Radio("topic", "a topic")} &nbsp; {Radio("tag", "devices with a tag")}</span>
            <label for="topic">Topic</label><input id="topic" name="topic" value="{g.Topic}" maxlength="64">
            <label for="tag_key">Tag</label><span><input id="tag_key" name="tag_key" value="{g.TagKey}" maxlength="128" placeholder="key"> = <input id="tag_value" name="tag_value" value="{g.TagValue}" maxlength="256" placeholder="value"></span>
            <label for="kind">Gift</label><span><select id="kind" name="kind">{Kind(CommonConst.EXTRACOINS_TAG, "coins")}{Kind(CommonConst.SPIN_TAG, "free spins")}</select>
            <input id="amount" name="amount" value="{g.Amount}" inputmode="numeric" size="8"></span>
            <label for="message">Message in the gift</label><input id="message" name="message" value="{g.Message}" size="48">
            <label for="title">Notification title</label><input id="title" name="title" value="{g.Title}" size="48">
            <label for="body">Notification text</label><input id="body" name="body" value="{g.Body}" size="48">
            </div><p class="row"><button class="quiet" type="submit" name="action" value="preview" id="preview-button">Preview</button>
            <button type="submit" name="action" value="send" id="send-button">Send the gift</button></p></form></div>
            """));
    }

    // ---- reports ----

    private static async Task ReportsPage(Page p)
    {
        var puzzles = await p.Actions.ReportsAsync();
        // The picture is linked only when its file is found, so a missing one shows a text rather
        // than a broken image. Report times are in milliseconds and are divided by 1000 for When,
        // so 90000 becomes 90 seconds; a missing time counts as 0.
        var blocks = puzzles.Select(z => Html.Of($"""
            <div class="panel puzzle"><div>{(z.Picture is { } pic && AdminActions.PicturePath(pic) is not null
                ? Html.Of($"<img src=\"{Root}/pictures/{pic}.png\" alt=\"puzzle {z.Pn}\">") : Html.Of($"<p class=\"muted\">(no picture)</p>"))}</div>
            <div><h2>Puzzle {z.Pn} <span class="tag bad">{z.Count} {(z.Count == 1 ? "report" : "reports")}</span></h2>
            <p>Answer: <strong>{z.Answer ?? "(not in the content set in force)"}</strong></p>
            <table><thead><tr><th>Kind</th><th>What they wrote</th><th>Content</th><th>When</th></tr></thead><tbody>
            {z.Reports.Select(r => r as JsonObject).Select(r => Html.Of($"<tr><td>{Http.Str(r, "kind")?.Replace('_', ' ')}</td><td>{Http.Str(r, "text")}</td><td>{Http.Str(r, "content_version")}</td><td>{When((Http.Long(r, "at") ?? 0) / 1000)}</td></tr>"))}
            </tbody></table></div></div>
            """));
        await Layout(p, 200, "Reported riddles", puzzles.Count == 0 ? Html.Of($"<p class=\"muted\">No riddle has been reported.</p>") : Html.Join(blocks));
    }

    // ---- analytics ----

    private static async Task AnalyticsPage(Page p)
    {
        var summary = await p.Actions.AnalyticsAsync();
        // Both events_per_day and first_level_funnel must be present in the summary, or the page
        // fails. A count that cannot be read as a number becomes 0.
        var days = ((JsonObject)summary["events_per_day"]!).Select(kv => (kv.Key, Http.Long(summary["events_per_day"] as JsonObject, kv.Key) ?? 0)).ToList();
        var funnel = ((JsonArray)summary["first_level_funnel"]!).Select(n => n as JsonObject).Select(o => (Http.Str(o, "step") ?? "", Http.Long(o, "devices") ?? 0)).ToList();
        // TakeLast keeps the last 60 entries in the order the summary lists them, so the newest
        // days are shown only if the summary runs from oldest to newest.
        await Layout(p, 200, "Analytics", Html.Of($"""
            <h2>Events per day (UTC)</h2><div class="panel">{Charts.EventsPerDay(days.TakeLast(60).ToList())}</div>
            <h2>The first level</h2><div class="panel">{Charts.Funnel(funnel)}</div>
            """));
    }
}
