/*
 * Checks the game's cloud client against a real loopback server: accounts, sign-in, token expiry,
 * conditional writes and a server that cannot be reached. Signing in takes three calls in order:
 * create the account, log in for an access token, then exchange that for a session with a user id,
 * an id token and a refresh token. SignedIn does all three for tests that only need the session.
 * Each test with a server starts its own, so account names cannot clash between tests. Refusals
 * come back as an Error on the result, not as exceptions.
 */
using System.Text.Json.Nodes;
using Quillix.Game.Online;
using Quillix.Platform.Cloud;

namespace Quillix.Platform.Tests.Cloud;

public sealed class BackendCloudClientTests
{
    [Fact]
    public async Task Sign_up_sign_in_and_the_refused_attempts_answer_their_own_errors()
    {
        await using var b = await LoopbackBackend.StartAsync();
        var c = b.Client;
        Assert.True((await c.CreateAccountAsync("ann", "correct horse")).Ok);
        // Names are compared without regard to case, so ANN clashes with ann.
        Assert.Equal(CloudError.NameTaken, (await c.CreateAccountAsync("ANN", "another one")).Error);
        Assert.Equal(CloudError.BadInput, (await c.CreateAccountAsync("x", "short")).Error);
        Assert.Equal(CloudError.WrongPassword, (await c.LogInAsync("ann", "wrong horse")).Error);
        // An unknown name answers the same error as a wrong password, so the reply does not tell
        // whether the account exists.
        Assert.Equal(CloudError.WrongPassword, (await c.LogInAsync("nobody", "correct horse")).Error);

        var token = await c.LogInAsync("ann", "correct horse");
        Assert.True(token.Ok, token.Message);
        var me = await c.MeAsync(token.Value!.AccessToken);
        Assert.Equal("ann", me.Value!.Name);
        var picture = await c.PictureAsync(me.Value.Id);
        Assert.True(picture.Ok, picture.Message);
        Assert.Equal(0x89, picture.Value![0]); // PNG

        // The access token from the login is exchanged for a session here; a made-up token is
        // refused with NotAuthorised.
        var session = await c.SignInWithProviderAsync(token.Value.AccessToken);
        Assert.True(session.Ok, session.Message);
        Assert.NotEmpty(session.Value!.RefreshToken);
        Assert.Equal(CloudError.NotAuthorised, (await c.SignInWithProviderAsync("not-a-token")).Error);
    }

    [Fact]
    public async Task An_expired_id_token_is_refused_and_a_refreshed_one_works()
    {
        await using var b = await LoopbackBackend.StartAsync();
        var s = await SignedIn(b, "bea");
        // Progress is stored under the user's own id, and only that user's id token opens it.
        var path = "user_progress/" + s.UserId;
        Assert.True((await b.Client.GetAsync(path, s.IdToken)).Ok);

        // Moves the server's clock past the id token's lifetime without waiting. The refresh token
        // is still accepted after those two hours.
        b.Time.Advance(TimeSpan.FromHours(2));
        Assert.Equal(CloudError.NotAuthorised, (await b.Client.GetAsync(path, s.IdToken)).Error);
        var fresh = await b.Client.RefreshAsync(s.RefreshToken);
        Assert.True(fresh.Ok, fresh.Message);
        // The refreshed session keeps the user id, so the same path goes on working.
        Assert.Equal(s.UserId, fresh.Value!.UserId);
        Assert.True((await b.Client.GetAsync(path, fresh.Value.IdToken)).Ok);
        Assert.Equal(CloudError.NotAuthorised, (await b.Client.RefreshAsync("made-up")).Error);
    }

    [Fact]
    public async Task A_write_on_a_stale_etag_answers_changed_with_the_current_value_and_tag()
    {
        await using var b = await LoopbackBackend.StartAsync();
        var s = await SignedIn(b, "cyd");
        var path = "user_progress/" + s.UserId;
        // A path never written still answers with a tag and a null value, so even the first write
        // can be conditional.
        var empty = await b.Client.GetAsync(path, s.IdToken);
        Assert.Null(empty.Value!.Value);

        var first = await b.Client.PutIfMatchAsync(path, new JsonObject { ["9|wn"] = 3 }, empty.Value.ETag, s.IdToken);
        Assert.True(first.Ok, first.Message);
        // The first write changed the tag, so writing again on the old one is refused and 9|cn is
        // not stored.
        var stale = await b.Client.PutIfMatchAsync(path, new JsonObject { ["9|cn"] = 50 }, empty.Value.ETag, s.IdToken);
        Assert.Equal(CloudError.Changed, stale.Error);
        // The refusal carries the stored value, 3, and its current tag. A caller can merge and
        // retry with them without another read.
        Assert.Equal(3, stale.Value!.Value!["9|wn"]!.GetValue<int>());
        Assert.Equal(first.Value!.ETag, stale.Value.ETag);

        // A valid token of another user is refused on this path just like an expired one.
        var other = await SignedIn(b, "dov");
        Assert.Equal(CloudError.NotAuthorised, (await b.Client.GetAsync(path, other.IdToken)).Error);
    }

    [Fact]
    public async Task Without_a_server_every_call_answers_no_connection()
    {
        var c = LoopbackBackend.Unreachable();
        Assert.Equal(CloudError.NoConnection, (await c.LogInAsync("ann", "correct horse")).Error);
        Assert.Equal(CloudError.NoConnection, (await c.GetAsync("user_progress/x", "t")).Error);
        // The second way to have no server: the address lookup itself gives null, and the client
        // must answer the same error as for a closed port.
        var none = new BackendCloudClient(() => Task.FromResult<Uri?>(null));
        Assert.Equal(CloudError.NoConnection, (await none.CreateAccountAsync("ann", "correct horse")).Error);
    }

    /// <summary>
    /// The name must not be taken yet on this backend, since creating the account is asserted. The
    /// password is the same for all names.
    /// </summary>
    private static async Task<CloudSession> SignedIn(LoopbackBackend b, string name)
    {
        Assert.True((await b.Client.CreateAccountAsync(name, "correct horse")).Ok);
        var token = await b.Client.LogInAsync(name, "correct horse");
        var session = await b.Client.SignInWithProviderAsync(token.Value!.AccessToken);
        Assert.True(session.Ok, session.Message);
        return session.Value!;
    }
}
