// The admin's endpoints for players and the leaderboard (content, settings, push, analytics and ads
// map their own admin endpoints beside their public ones).
using System.Globalization;
using System.Text.Json.Nodes;
using Quillix.Cloud.Database;
using Quillix.Cloud.Leaderboard;
using Quillix.Cloud.Storage;

namespace Quillix.Cloud.Admin;

internal static class AdminEndpoints
{
    public static void Map(WebApplication app, CloudServices cloud)
    {
        app.MapGet("/admin/users", AdminAuth.Only(cloud, async ctx =>
        {
            var limit = Limit(ctx, 100);
            var rows = await cloud.Store.ReadAsync(s => s.QueryAsync(
                $"SELECT uid, display_name, provider, created FROM users ORDER BY created, uid LIMIT {limit}"));
            var count = await cloud.Store.ReadAsync(s => s.ScalarAsync("SELECT COUNT(*) FROM users"));
            await Http.Json(ctx, 200, new JsonObject
            {
                ["count"] = Convert.ToInt64(count, CultureInfo.InvariantCulture),
                ["users"] = new JsonArray(rows.Select(r => (JsonNode?)new JsonObject
                {
                    ["uid"] = (string)r[0]!, ["name"] = (string)r[1]!, ["provider"] = (string)r[2]!,
                    ["created"] = Convert.ToInt64(r[3], CultureInfo.InvariantCulture),
                }).ToArray()),
            });
        }));

        // Deletes the player's sign-in, progress and score; the provider account stays with its owner.
        app.MapDelete("/admin/users/{uid}", AdminAuth.Only(cloud, async ctx =>
        {
            var uid = (string)ctx.Request.RouteValues["uid"]!;
            if (DbPath.KeyProblem(uid) is not null) { await Http.Error(ctx, 400, "not a user id"); return; }
            var deleted = await cloud.Store.WriteAsync([new LockKey("user:" + uid)], async s =>
            {
                await s.ExecAsync("DELETE FROM refresh_tokens WHERE uid = @u", ("u", uid));
                return await s.ExecAsync("DELETE FROM users WHERE uid = @u", ("u", uid));
            });
            await cloud.Database.WriteAsync(Caller.Server, [(DbPath.Parse("user_progress").Child(uid), null), (DbPath.Parse(LeaderboardService.Board).Child(uid), null)]);
            await Http.Json(ctx, deleted == 1 ? 200 : 404, new JsonObject { ["deleted"] = deleted == 1 });
        }));

        app.MapGet("/admin/leaderboard", AdminAuth.Only(cloud, async ctx =>
        {
            var rows = await cloud.Database.QueryAsync(DbPath.Parse(LeaderboardService.Board), "score", new IndexRange(), Limit(ctx, 20), last: true);
            rows.Reverse();
            var end = await cloud.Database.ReadAsync(DbPath.Parse(LeaderboardService.EndTime));
            await Http.Json(ctx, 200, new JsonObject
            {
                ["lb_endtime"] = end?.DeepClone(),
                ["top"] = new JsonArray(rows.Select((r, i) => (JsonNode?)new JsonObject
                {
                    ["rank"] = i + 1, ["key"] = r.key, ["username"] = Http.Str(r.value as JsonObject, "username"),
                    ["score"] = r.value?["score"]?.DeepClone(),
                }).ToArray()),
                ["prizes"] = await cloud.Leaderboard.PrizeTableAsync(),
            });
        }));

        // Ends the current period now: the next look of the period job (or this call) closes it.
        app.MapPost("/admin/leaderboard/close", AdminAuth.Only(cloud, async ctx =>
        {
            await cloud.Database.WriteAsync(Caller.Server, DbPath.Parse(LeaderboardService.EndTime), JsonValue.Create(cloud.NowSeconds));
            var closed = await cloud.Leaderboard.RunDueAsync();
            await Http.Json(ctx, 200, new JsonObject { ["closed"] = closed });
        }));

        app.MapPut("/admin/leaderboard/prizes", AdminAuth.Only(cloud, async ctx =>
        {
            var body = await Http.ReadObjectAsync(ctx, 64 * 1024);
            if (LeaderboardService.PrizeTableProblem(body) is { } problem) { await Http.Error(ctx, 400, problem); return; }
            await cloud.Leaderboard.SetPrizeTableAsync(body!);
            await Http.Json(ctx, 200, body);
        }));

        app.MapPost("/admin/seed-demo", AdminAuth.Only(cloud, async ctx =>
        {
            var body = await Http.ReadObjectAsync(ctx, 4096);
            if (Http.Long(body, "count") is not { } n || n is < 1 or > 100_000)
            {
                await Http.Error(ctx, 400, "count is 1 to 100000");
                return;
            }
            await DemoSeed.FillAsync(cloud, (int)n);
            await Http.Json(ctx, 200, new JsonObject { ["seeded"] = n });
        }));
    }

    private static int Limit(HttpContext ctx, int fallback) =>
        int.TryParse(ctx.Request.Query["limit"], CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= 1000 ? n : fallback;
}
