// Where the game's online clients find the backend: the address given with --backend-url, or the server
// this process starts for itself on 127.0.0.1 (off the frame loop, storing under the data folder's cloud/).
using Quillix.Cloud;
using Quillix.Engine;

namespace Quillix.Desktop;

public static class Backend
{
    private static CloudServer? _embedded;

    /// <summary>The backend's base address (ending in "/") once it answers; null when the embedded server could not start.</summary>
    public static Task<Uri?> Address { get; private set; } = Task.FromResult<Uri?>(null);

    /// <summary>Uses <paramref name="configured"/>, or starts the embedded server in the background; returns at once.</summary>
    public static void Start(string? configured, string dataFolder)
    {
        if (configured is not null)
        {
            Address = Task.FromResult<Uri?>(new Uri(configured.TrimEnd('/') + "/"));
            return;
        }
        Address = Task.Run(async () =>
        {
            try
            {
                _embedded = await CloudServer.StartAsync(new CloudOptions { DataDir = Path.Combine(dataFolder, "cloud") });
                Log.Info($"[Backend] embedded server on {_embedded.BaseAddress}");
                return (Uri?)_embedded.BaseAddress;
            }
            // Whatever keeps the server from starting (a disk, a port, a missing native library), the game plays on offline.
            catch (Exception e)
            {
                Log.Warning($"[Backend] the embedded server did not start: {e.GetType().Name}: {e.Message}; the game plays offline");
                return null;
            }
        });
    }

    /// <summary>Stops the embedded server; never throws (a server that did not start has nothing to stop).</summary>
    public static async Task StopAsync()
    {
        try
        {
            await Address;
            if (_embedded is { } server) await server.DisposeAsync();
        }
        catch (Exception e)
        {
            Log.Warning($"[Backend] stopping the embedded server failed: {e.Message}");
        }
        _embedded = null;
    }
}
