// A content server on a loopback port for the tests: files by name under /c/, each with its status
// and an optional delay, and the list of names asked for.
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Quillix.Game.Tests.Content;

public sealed class ContentServer : IDisposable
{
    private readonly WebApplication _app;

    public ConcurrentDictionary<string, (int status, string body, int delayMs)> Files { get; } = new(StringComparer.Ordinal);

    public ConcurrentQueue<string> Requests { get; } = new();

    /// <summary>Names under /r/ that answer 302 to the address given.</summary>
    public ConcurrentDictionary<string, string> Redirects { get; } = new(StringComparer.Ordinal);

    /// <summary>The server's origin, without a trailing "/".</summary>
    public string Origin { get; }

    /// <summary>The content folder's address, ending with "/".</summary>
    public string BaseUrl { get; }

    public ContentServer()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        _app = builder.Build();
        _app.MapGet("/c/{name}", async (string name, CancellationToken token) =>
        {
            Requests.Enqueue(name);
            if (!Files.TryGetValue(name, out var f)) return Results.NotFound();
            if (f.delayMs > 0) await Task.Delay(f.delayMs, token);
            return Results.Text(f.body, "application/json", statusCode: f.status);
        });
        _app.MapGet("/r/{name}", (string name) =>
        {
            Requests.Enqueue("r/" + name);
            return Redirects.TryGetValue(name, out var to) ? Results.Redirect(to) : Results.NotFound();
        });
        _app.StartAsync().GetAwaiter().GetResult();
        var address = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Origin = address.TrimEnd('/');
        BaseUrl = Origin + "/c/";
    }

    public void Serve(string name, string body, int status = 200, int delayMs = 0) => Files[name] = (status, body, delayMs);

    public int CountOf(string name) => Requests.Count(r => r == name);

    public void Dispose()
    {
        _app.StopAsync().GetAwaiter().GetResult();
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
