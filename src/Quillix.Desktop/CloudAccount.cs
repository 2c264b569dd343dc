// Wires the cloud account to the backend: the HTTP client for the provider, identity, database and the
// leaderboard's functions, and the account's start-up when the home screen first arrives.
using Quillix.Game;
using Quillix.Game.Online;
using Quillix.Platform.Cloud;

namespace Quillix.Desktop;

internal static class CloudAccount
{
    private static bool _started;

    public static void Wire()
    {
        var client = new BackendCloudClient(() => Backend.Address);
        CloudServices.Provider = client;
        CloudServices.Identity = client;
        CloudServices.Database = client;
        // The functions answer under the backend's own address unless the build or a remote setting names another.
        CloudServices.Functions = client;
        // The side menu's and the settings' account rows reach the account.
        ShellConfig.StartFacebookLogin = static () => Quillix.Game.Online.UserController.instance.FacebookLogin();
        ShellConfig.CheckRemoteProgress = static () => Quillix.Game.Online.UserController.instance.CheckRemoteProgress();
        HeaderManager.onSceneArrival += OnArrival;
    }

    /// <summary>$QUILLIX_BACKEND_URL when it is an http(s) address; anything else is ignored with a warning.</summary>
    public static string? BackendFromEnvironment()
    {
        var text = Environment.GetEnvironmentVariable("QUILLIX_BACKEND_URL");
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https") return uri.ToString();
        Quillix.Engine.Log.Warning("[Backend] QUILLIX_BACKEND_URL is not an http(s) address; using the embedded server");
        return null;
    }

    private static void OnArrival(string scene)
    {
        if (scene != HeaderManager.HomeScene || _started) return;
        _started = true;
        UserController.instance.Initialize();
    }
}
