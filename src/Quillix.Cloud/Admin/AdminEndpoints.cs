// The admin's endpoints for players and the leaderboard (content, settings, push, analytics and ads
// map their own admin endpoints beside their public ones). The work itself is in AdminActions.
using System.Globalization;
using System.Text.Json.Nodes;

namespace Quillix.Cloud.Admin;

/// <summary>
/// Maps the HTTP routes that turn admin requests into calls on one shared AdminActions object and
/// shape the results as JSON. Every handler is wrapped in AdminAuth.Only, so the token is checked
/// before any of its code runs; a new route needs the same wrapper. Actions signal failure through
/// their return value, null or a problem text, and the handler picks the status from it. Demo
/// seeding calls DemoSeed directly.
/// </summary>
internal static class AdminEndpoints
{
    public static void Map(WebApplication app, CloudServices cloud)
    {
        var actions = new AdminActions(cloud);
        app.MapGet("/admin/users", AdminAuth.Only(cloud, async ctx =>
        {
            var (count, users) = await actions.UsersAsync(ctx.Request.Query["search"], Limit(ctx, 100));
            // The count is passed on as the action gave it, not taken from the length of the list.
            // The cast makes the elements JsonNode, as the JsonArray constructor expects.
            await Http.Json(ctx, 200, new JsonObject
            {
                ["count"] = count,
                ["users"] = new JsonArray(users.Select(u => (JsonNode?)UserJson(u)).ToArray()),
            });
        }));

        app.MapGet("/admin/users/{uid}", AdminAuth.Only(cloud, async ctx =>
        {
            // The return matters: without it the handler would go on and write a second body after
            // the 404.
            if (await actions.PlayerAsync((string)ctx.Request.RouteValues["uid"]!) is not { } p) { await Http.Error(ctx, 404, "no such player"); return; }
            var body = UserJson(p.User);
            body["account"] = p.AccountName;
            // A JsonNode can have only one parent, and adding one that already sits in another
            // tree throws, hence the copies. Missing progress or score comes out as JSON null.
            body["progress"] = p.Progress?.DeepClone();
            body["score"] = p.Score?.DeepClone();
            await Http.Json(ctx, 200, body);
        }));

        app.MapPost("/admin/users/{uid}/password", AdminAuth.Only(cloud, async ctx =>
        {
            if (await actions.ResetPasswordAsync((string)ctx.Request.RouteValues["uid"]!) is not { } password)
            {
                await Http.Error(ctx, 404, "the player has no provider account");
                return;
            }
            // The reply holds a password in plain text, so no cache may keep it. Headers must be
            // set before the body is written.
            ctx.Response.Headers.CacheControl = "no-store";
            await Http.Json(ctx, 200, new JsonObject { ["password"] = password });
        }));

        app.MapDelete("/admin/users/{uid}", AdminAuth.Only(cloud, async ctx =>
        {
            // The result has three states: null for a malformed id gives 400, true gives 200, and
            // false gives 404 with "deleted": false in the body.
            switch (await actions.DeleteUserAsync((string)ctx.Request.RouteValues["uid"]!))
            {
                case null: await Http.Error(ctx, 400, "not a user id"); break;
                case var deleted: await Http.Json(ctx, deleted == true ? 200 : 404, new JsonObject { ["deleted"] = deleted }); break;
            }
        }));

        app.MapGet("/admin/leaderboard", AdminAuth.Only(cloud, async ctx =>
        {
            var board = await actions.LeaderboardAsync(Limit(ctx, 20));
            await Http.Json(ctx, 200, new JsonObject
            {
                ["lb_endtime"] = board.EndTime,
                ["top"] = new JsonArray(board.Top.Select(e => (JsonNode?)new JsonObject
                {
                    ["rank"] = e.Rank, ["key"] = e.Key, ["username"] = e.Username, ["score"] = e.Score?.DeepClone(),
                }).ToArray()),
                ["prizes"] = board.Prizes,
            });
        }));

        app.MapGet("/admin/leaderboard/periods", AdminAuth.Only(cloud, async ctx =>
        {
            var periods = await actions.PastPeriodsAsync();
            await Http.Json(ctx, 200, new JsonObject
            {
                ["periods"] = new JsonArray(periods.Select(p => (JsonNode?)new JsonObject
                {
                    // The prizes are nested inside their period, one object per prize.
                    ["period_end"] = p.End,
                    ["claims_open"] = p.Open,
                    ["prizes"] = new JsonArray(p.Prizes.Select(z => (JsonNode?)new JsonObject
                    {
                        ["rank"] = z.Rank, ["username"] = z.Username, ["user_id"] = z.UserId, ["score"] = z.Score,
                        ["amount"] = z.Amount, ["claimed"] = z.Claimed, ["claimed_at"] = z.ClaimedAt,
                    }).ToArray()),
                }).ToArray()),
            });
        }));

        app.MapPost("/admin/leaderboard/close", AdminAuth.Only(cloud, async ctx =>
            await Http.Json(ctx, 200, new JsonObject { ["closed"] = await actions.ClosePeriodAsync() })));

        app.MapPut("/admin/leaderboard/prizes", AdminAuth.Only(cloud, async ctx =>
        {
            var body = await Http.ReadObjectAsync(ctx, 64 * 1024);
            // A returned text is the reason for refusal and null means accepted; the accepted
            // table is then echoed back.
            if (await actions.SetPrizesAsync(body) is { } problem) { await Http.Error(ctx, 400, problem); return; }
            await Http.Json(ctx, 200, body);
        }));

        app.MapPost("/admin/seed-demo", AdminAuth.Only(cloud, async ctx =>
        {
            var body = await Http.ReadObjectAsync(ctx, 4096);
            // A missing count fails the pattern just as 0 or 100001 does. The upper bound also
            // keeps the cast to int below from overflowing.
            if (Http.Long(body, "count") is not { } n || n is < 1 or > 100_000)
            {
                await Http.Error(ctx, 400, "count is 1 to 100000");
                return;
            }
            await DemoSeed.FillAsync(cloud, (int)n);
            await Http.Json(ctx, 200, new JsonObject { ["seeded"] = n });
        }));
    }

    /// <summary>
    /// Shared by the list and the single-player reply; the latter adds its own members, so each
    /// call must return a new object.
    /// </summary>
    private static JsonObject UserJson(AdminActions.User u) => new()
    {
        ["uid"] = u.Uid, ["name"] = u.Name, ["provider"] = u.Provider, ["created"] = u.Created,
    };

    /// <summary>
    /// A limit outside 1 to 1000 is replaced by the fallback, not clamped: limit=5000 on the
    /// leaderboard gives 20 entries, not 1000. Missing or non-numeric text does the same.
    /// </summary>
    private static int Limit(HttpContext ctx, int fallback) =>
        int.TryParse(ctx.Request.Query["limit"], CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= 1000 ? n : fallback;
}
