// The standalone server as its own process: it listens where it is told, keeps its data where it is
// told, seeds demo players, and its admin commands reach it.
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;

namespace Quillix.Cloud.Tests;

public sealed class StandaloneTests
{
    /// <summary>
    /// Starts the server assembly that lies beside the test assembly, through the `dotnet` host.
    /// The arguments go in through `ArgumentList`, so a path or value with spaces still arrives as
    /// one argument. The caller owns the returned process.
    /// </summary>
    private static Process Run(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Quillix.Cloud.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    [Fact]
    public async Task The_standalone_server_serves_seeds_and_answers_its_admin_commands()
    {
        var dir = Path.Combine(Path.GetTempPath(), "quillix-cloud-" + Guid.NewGuid().ToString("N"));
        int port;
        // Port 0 makes the system pick a free port. The listener is closed at the end of this
        // block, before the server starts, because the server has to bind the same number.
        using (var l = new TcpListener(IPAddress.Loopback, 0))
        {
            l.Start();
            port = ((IPEndPoint)l.LocalEndpoint).Port;
        }
        var url = $"http://127.0.0.1:{port}";
        using var server = Run("--urls", url, "--data", dir, "--seed-demo", "30");
        try
        {
            using var http = new HttpClient { BaseAddress = new Uri(url + "/") };
            var up = false;
            // A refused connection costs a 50 ms pause, so 200 tries make up the 10 s named in the
            // assertion below.
            for (var i = 0; i < 200 && !up; i++)
            {
                try { up = (await http.GetAsync("")).StatusCode == HttpStatusCode.OK; }
                catch (HttpRequestException) { await Task.Delay(50); }
            }
            Assert.True(up, "the server did not answer within 10 s");
            Assert.True(File.Exists(Path.Combine(dir, "cloud.db")));

            // The limit of 40 is above the 30 seeded players, so a count of 30 comes from the
            // seeding and not from the limit.
            using var admin = Run("admin", "leaderboard", "40", "--url", url, "--data", dir);
            var output = await admin.StandardOutput.ReadToEndAsync();
            await admin.WaitForExitAsync();
            Assert.Equal(0, admin.ExitCode);
            Assert.Equal(30, ((JsonArray)JsonNode.Parse(output)!["top"]!).Count);

            using var bad = Run("--no-such-option");
            await bad.WaitForExitAsync();
            Assert.Equal(64, bad.ExitCode);
        }
        finally
        {
            // The server must have exited before its folder is deleted, since a running process
            // can hold its database file open.
            server.Kill(entireProcessTree: true);
            await server.WaitForExitAsync();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
