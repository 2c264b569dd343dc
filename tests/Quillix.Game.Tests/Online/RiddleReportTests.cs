// Reporting a riddle: kept at once, sent to the real backend on loopback when it answers, queued while
// it does not, and never sent twice.
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using Quillix.Cloud;
using Quillix.Game.Tests.PuzzleScreen;

namespace Quillix.Game.Tests.Online;

/// <summary>
/// Follows one report from the win dialog into the waiting queue and on to a backend that is
/// started only afterwards. SendWaiting is called by hand to empty the queue, and the server's own
/// list then shows what arrived.
/// </summary>
public sealed class RiddleReportTests : PuzzleScreenTest
{
    [Fact]
    public async Task A_report_made_offline_waits_and_reaches_the_backend_once_it_answers()
    {
        var at = (0, 0, 1);
        Enter(at);
        Answer(CataloguePuzzle(at).ans);
        Host.RunFor(6);
        Host.Click(WinDialog.instance!.ReportButton!);
        Host.RunFor(0.6);
        var dialog = Assert.IsType<ReportDialog>(Quillix.Game.DialogController.current);
        Press("Choice1");
        Press("Note");
        Host.Type("3 fits as well");
        Press("Send");
        Host.RunFor(0.6);

        // No server has been started yet, so the report must be held locally with the puzzle's
        // text, the chosen kind and the note.
        var waiting = Assert.Single(RiddleReports.Waiting);
        Assert.Equal(CataloguePuzzle(at).pn.Trim(), (string?)waiting["pn"]);
        Assert.Equal("two_answers", (string?)waiting["kind"]);
        Assert.Equal("3 fits as well", (string?)waiting["text"]);

        var data = Directory.CreateTempSubdirectory("quillix-cloud-").FullName;
        await using var server = await CloudServer.StartAsync(new CloudOptions { DataDir = data });
        // The link takes a function, and from here on it yields the address of the server just
        // started.
        BackendLink.Use(() => server.BaseAddress);
        RiddleReports.instance.SendWaiting();
        Host.RunUntil(() => RiddleReports.Waiting.Count == 0, 10, "the report sent");
        // Sends again with an empty queue. A report sent twice would raise the count below to 2.
        RiddleReports.instance.SendWaiting();
        Host.RunFor(0.5);

        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        using var request = new HttpRequestMessage(HttpMethod.Get, "admin/reports");
        // The listing needs the administrator's token, which is read from a file in the server's
        // data folder.
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", File.ReadAllText(Path.Combine(data, CloudServices.AdminTokenFile)).Trim());
        var listing = JsonNode.Parse(await (await http.SendAsync(request)).Content.ReadAsStringAsync())!;
        var puzzle = Assert.Single(listing["puzzles"]!.AsArray());
        Assert.Equal(1, (int)puzzle!["count"]!);
        Assert.Equal("3 fits as well", (string?)puzzle["reports"]![0]!["text"]);
    }
}
