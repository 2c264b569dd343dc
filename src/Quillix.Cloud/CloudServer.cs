// One running instance: Kestrel on the configured address with every endpoint mapped.
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Quillix.Cloud.Database;
using Quillix.Cloud.Identity;

namespace Quillix.Cloud;

/// <summary>
/// Owns the lifetime of one instance. StartAsync opens the services, configures Kestrel, maps the
/// endpoints, starts listening and then starts the period job; the constructor is private, so a
/// CloudServer exists only once its address is known. DisposeAsync goes the other way, job first
/// and services last, because the job and the request handlers both use the services.
/// </summary>
public sealed class CloudServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly CancellationTokenSource _stopping = new();
    /// <summary>
    /// Starts out completed so that DisposeAsync can await it when RunPeriodJob is off.
    /// </summary>
    private Task _periodJob = Task.CompletedTask;

    public CloudServices Services { get; }

    /// <summary>The address the server answers on, ending in "/".</summary>
    public Uri BaseAddress { get; }

    private CloudServer(WebApplication app, CloudServices services, Uri baseAddress)
    {
        _app = app;
        Services = services;
        BaseAddress = baseAddress;
    }

    public static async Task<CloudServer> StartAsync(CloudOptions options, CancellationToken cancel = default)
    {
        var services = await CloudServices.OpenAsync(options);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = options.DataDir });
        builder.Logging.ClearProviders();
        if (options.ConsoleLog) builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        // Request lines carry tokens in their query strings: never logged.
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.WebHost.UseUrls(options.Urls);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // With the default MaxBodyBytes of 1048576 this comes to 1049600 bytes.
            k.Limits.MaxRequestBodySize = options.MaxBodyBytes + 1024L;
            k.Limits.RequestHeadersTimeout = options.HeadersTimeout;
            k.Limits.KeepAliveTimeout = TimeSpan.FromMinutes(2);
            k.Limits.MaxRequestHeadersTotalSize = 64 * 1024;
            k.Limits.MaxRequestLineSize = 16 * 1024;
        });
        var app = builder.Build();
        // Wraps the endpoints, so a malformed or oversized request is answered through Http.Error.
        // Once a response has started its status can no longer change, so the filter lets the
        // exception pass.
        app.Use(async (ctx, next) =>
        {
            try { await next(ctx); }
            catch (BadHttpRequestException e) when (!ctx.Response.HasStarted)
            {
                await Http.Error(ctx, e.StatusCode, e.StatusCode == 413 ? "Payload too large" : "Bad request");
            }
        });
        Map(app, services);
        try
        {
            await app.StartAsync(cancel);
        }
        catch
        {
            // When the start fails, for instance because the port is taken, the caller gets no
            // CloudServer to dispose, so the services are released here.
            await services.DisposeAsync();
            throw;
        }
        // Read only after the start, because port 0 becomes a real port then. Trimming and adding
        // the slash leaves exactly one at the end, which relative addresses need to resolve below
        // it.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var server = new CloudServer(app, services, new Uri(address.TrimEnd('/') + "/"));
        // Kept but not awaited: the job runs beside the server until DisposeAsync cancels it and
        // waits for it.
        if (options.RunPeriodJob) server._periodJob = server.RunPeriodJobAsync(app.Logger);
        return server;
    }

    // Every instance looks; the period's own lock makes exactly one of them close it.
    private async Task RunPeriodJobAsync(ILogger log)
    {
        using var timer = new PeriodicTimer(Services.Options.PeriodCheckInterval);
        try
        {
            // The first check runs at once, so a period that ended while no instance was running
            // does not wait for a tick.
            do
            {
                // These failures are logged and the next tick tries again, so a short database
                // outage does not end the job.
                try { await Services.Leaderboard.RunDueAsync(); }
                catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or TimeoutException)
                {
                    log.LogWarning("the leaderboard period job failed: {Message}", e.Message);
                }
            } while (await timer.WaitForNextTickAsync(_stopping.Token));
        }
        catch (OperationCanceledException) { }
    }

    private static void Map(WebApplication app, CloudServices services)
    {
        var accounts = new Accounts(services.Store, services.Options);
        Leaderboard.FunctionEndpoints.Map(app, services, services.Leaderboard);
        Content.ContentService.Map(app, services, new Content.ContentService(services.Options.DataDir));
        Admin.RemoteSettings.Map(app, services);
        Push.PushInbox.Map(app, services);
        Analytics.AnalyticsIntake.Map(app, services);
        Reports.RiddleReports.Map(app, services);
        Ads.HouseAds.Map(app, services);
        Admin.AdminEndpoints.Map(app, services);
        Admin.Dashboard.DashboardPages.Map(app, services);
        app.MapGet("/", ctx => Http.Json(ctx, 200, new System.Text.Json.Nodes.JsonObject { ["service"] = "quillix-cloud", ["ok"] = true }));
        DatabaseEndpoints.Map(app, services);
        IdentityEndpoints.Map(app, services, accounts);
        // A fallback matches only when no other route does, so its place in this list does not
        // matter.
        app.MapFallback(ctx => Http.Error(ctx, 404, "Not found"));
    }

    public Task WaitForShutdownAsync(CancellationToken cancel) => _app.WaitForShutdownAsync(cancel);

    private bool _disposed;

    public async ValueTask DisposeAsync()
    {
        if (_disposed) return;
        _disposed = true;
        // Cancelling ends the job's wait for the next tick. The job must have finished before the
        // token source and the services it uses are disposed, hence the await that follows.
        await _stopping.CancelAsync();
        await _periodJob;
        _stopping.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
        await Services.DisposeAsync();
    }
}
