// Files as bytes on a loopback port for the file-cache tests, each with an optional delay, and a count
// of the requests each name got.
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Quillix.Game.Tests.FileCache;

/// <summary>
/// Serve may be called at any time after construction, and BaseUrl already ends in "/f/", so a name
/// is simply appended to it.
/// </summary>
public sealed class FileServer : IDisposable
{
    private readonly WebApplication _app;
    /// <summary>
    /// Requests are handled on server threads while the test adds files and reads counts, so both
    /// tables are concurrent; names are case-sensitive.
    /// </summary>
    private readonly ConcurrentDictionary<string, (byte[] Body, int DelayMs)> _files = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> _counts = new(StringComparer.Ordinal);

    public string BaseUrl { get; }

    public FileServer()
    {
        var builder = WebApplication.CreateSlimBuilder();
        // Port 0 lets the system pick a free one, so the real address is known only after the
        // start and is read back below.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        _app = builder.Build();
        _app.MapGet("/f/{name}", async (string name, CancellationToken token) =>
        {
            // Counted before the lookup, so a request for an unknown name, answered with 404,
            // counts too.
            _counts.AddOrUpdate(name, 1, static (_, n) => n + 1);
            if (!_files.TryGetValue(name, out var f)) return Results.NotFound();
            // The token is cancelled when the client drops the request, which ends the delay
            // early.
            if (f.DelayMs > 0) await Task.Delay(f.DelayMs, token);
            return Results.Bytes(f.Body, "application/octet-stream");
        });
        _app.StartAsync().GetAwaiter().GetResult();
        BaseUrl = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/') + "/f/";
    }

    public string Serve(string name, byte[] body, int delayMs = 0)
    {
        // Serving a name again replaces its body and delay but keeps its count.
        _files[name] = (body, delayMs);
        return BaseUrl + name;
    }

    public int CountOf(string name) => _counts.GetValueOrDefault(name);

    public void Dispose()
    {
        _app.StopAsync().GetAwaiter().GetResult();
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
