// The board's pictures from the real sign-in provider on loopback: an account's picture shows, an id
// the provider does not know keeps the default.
using System.Diagnostics;
using Firebase.Leaderboard;
using Quillix.Engine;
using Quillix.Game.Online;
using Quillix.Platform.Tests.Cloud;

namespace Quillix.Game.Tests.Leaderboard;

public sealed class BoardPictureTests : BoardTest, IAsyncLifetime
{
    private LoopbackBackend _backend = null!;
    private string _ann = "";

    public async Task InitializeAsync()
    {
        _backend = await LoopbackBackend.StartAsync();
        CloudServices.Provider = _backend.Client;
        Assert.True((await _backend.Client.CreateAccountAsync("ann", "correct horse")).Ok);
        _ann = (await _backend.Client.LogInAsync("ann", "correct horse")).Value!.UserId;
    }

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    private void Frame()
    {
        Host.Step();
        if (MainThread.PendingCount == 0) SpinWait.SpinUntil(static () => MainThread.PendingCount > 0, 5);
    }

    [Fact]
    public void A_players_picture_comes_from_the_provider_and_an_unknown_id_keeps_the_default()
    {
        var ann = _ann;
        Assert.True(PictureIds.IsFetchable(ann), "the provider's ids are of the form the board asks about");

        var d = Open<CustomLeaderboardDialog>(DialogType.CustomLeaderboard);
        Service.Lists[0].Ok(new OrderedDictionary<string, UserScore>
        {
            ["a"] = new("a", "Ann", ann, 30, "1"),
            ["b"] = new("b", "Nobody", "AAAAAAAAAAAAAAAA", 20, "1"),
        });
        Host.Step();
        var rows = d._globalLB!.GetChildren().Select(t => t.GetComponent<LB_Item>()!).ToList();
        // Real time for the server: frames step while its answers are on their way.
        var watch = Stopwatch.StartNew();
        while (rows[0].ProfilePic!.sprite == d.defaultPic && watch.Elapsed.TotalSeconds < 20) Frame();
        // The unknown id was asked too; its answer has had as long to come back.
        for (var i = 0; i < 20; i++) Frame();
        Assert.NotSame(d.defaultPic, rows[0].ProfilePic!.sprite);
        Assert.Same(d.defaultPic, rows[1].ProfilePic!.sprite);
    }
}
