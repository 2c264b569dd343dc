// The cloud functions under /functions: each acts for the player its ID token names.
using System.Text.Json.Nodes;
using Quillix.Cloud.Database;

namespace Quillix.Cloud.Leaderboard;

/// <summary>
/// Maps the leaderboard and referral routes onto LeaderboardService and the user table. Every POST
/// handler runs inside Signed, which authenticates the token and hands over its player id, or
/// answers 401 without running the handler. A handler then reads its JSON body, rejects bad fields,
/// calls the service and writes the reply. The GET route for the prize table needs no sign-in.
/// </summary>
internal static class FunctionEndpoints
{
    public static void Map(WebApplication app, CloudServices cloud, LeaderboardService board)
    {
        app.MapPost("/functions/GetMyRank", ctx => Signed(ctx, cloud, async uid =>
        {
            var body = await Http.ReadObjectAsync(ctx, 16 * 1024);
            var stored = await board.StoredScoreAsync(uid);
            // A score on the board wins over the one sent, so myscore counts only for a player
            // without a record and may be left out by the others. A request with neither gets 400.
            var score = stored ?? Http.Long(body, "myscore");
            if (score is null)
            {
                await Http.Error(ctx, 400, "myscore must be a whole number");
                return;
            }
            // RankOfAsync adds 1 to the number of higher scores, so equal scores share a rank:
            // with two records above it, a score ranks 3.
            await Http.Json(ctx, 200, new JsonObject { ["rank"] = await board.RankOfAsync(score.Value) });
        }));

        app.MapPost("/functions/GetLBRewards", ctx => Signed(ctx, cloud, async uid =>
        {
            var body = await Http.ReadObjectAsync(ctx, 16 * 1024);
            // userId is optional, and a missing or empty one means the caller. It is only
            // compared, as the lookup below uses the id from the token.
            if (Http.Str(body, "userId") is { Length: > 0 } asked && asked != uid)
            {
                await Http.Error(ctx, 403, "Permission denied");
                return;
            }
            if (await board.PendingPrizeAsync(uid) is not { } prize)
            {
                // The body stays empty here, without even an empty object, so a client must allow
                // for a 200 that holds no JSON.
                ctx.Response.StatusCode = 200; // nothing pending: an empty answer
                return;
            }
            await Http.Json(ctx, 200, new JsonObject { ["lbResult"] = new JsonObject { ["rank"] = prize.rank, ["amount"] = prize.amount } });
        }));

        app.MapGet("/functions/GetRewardDistributionList", async ctx => await Http.Json(ctx, 200, await board.PrizeTableAsync()));

        app.MapPost("/functions/ClaimLBReward", ctx => Signed(ctx, cloud, async uid =>
        {
            var body = await Http.ReadObjectAsync(ctx, 16 * 1024);
            // The range is checked while rank is still a long, which keeps the cast to int below
            // from overflowing. ClaimAsync looks the prize up under rank - 1, so rank 1 is entry
            // "0".
            if (Http.Long(body, "rank") is not { } rank || rank is < 1 or > 100_000)
            {
                await Http.Error(ctx, 400, "rank must be a whole number from 1");
                return;
            }
            // An id is optional, but one that is sent must be well formed. When the answer to a
            // claim is lost, repeating it with the same id yields Claimed and the amount again,
            // while a repeat without an id gets 409.
            var claimId = Http.Str(body, "claim_id");
            if (claimId is not null && !LeaderboardService.IsClaimId(claimId))
            {
                await Http.Error(ctx, 400, "claim_id is 1 to 64 letters, digits, '-' or '_'");
                return;
            }
            var (outcome, amount) = await board.ClaimAsync(uid, (int)rank, claimId);
            // NoPrize takes the default arm and becomes 404. ClaimAsync gives an amount of 0 for
            // every outcome but Claimed, so a refusal does not reveal the prize.
            var status = outcome switch
            {
                LeaderboardService.ClaimOutcome.Claimed => 200,
                LeaderboardService.ClaimOutcome.NotYours => 403,
                LeaderboardService.ClaimOutcome.AlreadyClaimed => 409,
                _ => 404,
            };
            await Http.Json(ctx, status, new JsonObject
            {
                ["claimed"] = outcome == LeaderboardService.ClaimOutcome.Claimed,
                ["rank"] = rank,
                ["amount"] = amount,
                ["reason"] = outcome switch
                {
                    LeaderboardService.ClaimOutcome.NotYours => "that prize belongs to another player",
                    LeaderboardService.ClaimOutcome.AlreadyClaimed => "that prize has been claimed",
                    LeaderboardService.ClaimOutcome.NoPrize => "there is no prize for that rank",
                    _ => null,
                },
            });
        }));

        // Whether an invite code names a player of this server other than the caller: the game records an
        // inviter only when this says so.
        app.MapPost("/functions/CheckReferrer", ctx => Signed(ctx, cloud, async uid =>
        {
            var body = await Http.ReadObjectAsync(ctx, 4 * 1024);
            if (Http.Str(body, "referrer") is not { } referrer)
            {
                await Http.Error(ctx, 400, "referrer must be a player id");
                return;
            }
            // The tests run from left to right, so the database is asked only about a well-formed
            // id that is not the caller's. A malformed id is answered with known = false, not with
            // an error; only a missing referrer gets 400.
            var known = referrer != uid && IsPlayerId(referrer)
                && await cloud.Store.ReadAsync(s => s.ScalarAsync("SELECT uid FROM users WHERE uid = @u", ("u", referrer))) is not null;
            await Http.Json(ctx, 200, new JsonObject { ["known"] = known });
        }));
    }

    /// <summary>The identity service's player ids: 28 characters of the URL-safe Base64 alphabet.</summary>
    public static bool IsPlayerId(string text) =>
        text.Length == 28 && text.All(static c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>Runs <paramref name="body"/> for the player of the request's ID token ("Authorization: Bearer" or "auth=").</summary>
    private static async Task Signed(HttpContext ctx, CloudServices cloud, Func<string, Task> body)
    {
        // The header goes first, and the query is read only when Bearer gives null. A missing
        // "auth" turns into an empty string, which the next test catches.
        var token = Http.Bearer(ctx) ?? ctx.Request.Query["auth"].ToString();
        if (string.IsNullOrEmpty(token))
        {
            await Http.Error(ctx, 401, "Permission denied: sign in first");
            return;
        }
        var (caller, error) = await cloud.AuthenticateAsync(token);
        // A caller without a player id is refused even when authentication reports no error,
        // because every handler needs an id to act for.
        if (error is not null || caller.Uid is null)
        {
            await Http.Error(ctx, 401, error ?? "Permission denied");
            return;
        }
        await body(caller.Uid);
    }
}
