// The invite-code check: only a real player other than the caller is a known referrer.
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;

namespace Quillix.Cloud.Tests;

/// <summary>
/// Posts referrer codes to the CheckReferrer function over real HTTP and reads the `known` flag out
/// of the answer. The test makes two players on a fresh server and sends each request through
/// Check, which leaves the Authorization header off when the token is null.
/// </summary>
public sealed class ReferrerCheckTests
{
    private static async Task<HttpResponseMessage> Check(TestServer s, string? idToken, JsonNode body)
    {
        var req = new HttpRequestMessage(HttpMethod.Post, "functions/CheckReferrer") { Content = TestServer.Json(body) };
        if (idToken is not null) req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", idToken);
        return await s.Http.SendAsync(req);
    }

    [Fact]
    public async Task Only_another_existing_player_is_a_known_referrer()
    {
        await using var s = await TestServer.StartAsync();
        var ann = await s.NewPlayerAsync("ann");
        var bob = await s.NewPlayerAsync("bob");
        var unknown = new string('A', 28);

        // A well-formed question is answered 200 whatever the code; just `known` differs. Ann's
        // own uid gives false because she is the caller, and the last two rows show that bob's uid
        // must match exactly, with nothing added before or after.
        foreach (var (referrer, known) in new[] { (bob.Uid, true), (ann.Uid, false), (unknown, false), (bob.Uid + "x", false), ("../" + bob.Uid, false) })
        {
            var r = await Check(s, ann.IdToken, new JsonObject { ["referrer"] = referrer });
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
            Assert.Equal(known, (await TestServer.Body(r))!["known"]!.GetValue<bool>());
        }
        Assert.Equal(HttpStatusCode.BadRequest, (await Check(s, ann.IdToken, new JsonObject { ["referrer"] = 5 })).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Check(s, null, new JsonObject { ["referrer"] = bob.Uid })).StatusCode);
    }
}
