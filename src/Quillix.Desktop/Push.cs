// The push wiring on the desktop: tags and the inbox go to the backend's push inbox; the push components
// come with the first scene.
using Quillix.Engine;
using Quillix.Game;
using Quillix.Game.Notifications;
using Quillix.Platform.Push;

namespace Quillix.Desktop;

internal static class Push
{
    /// <summary>Call after the backend's address is set.</summary>
    public static void Wire()
    {
        var client = new BackendPushClient(Backend.Address);
        GameServices.PushTags = client;
        PushServices.Inbox = client;
        SceneManager.sceneLoaded += CreateComponents;
    }

    private static void CreateComponents(Scene scene)
    {
        SceneManager.sceneLoaded -= CreateComponents;
        MyFCM.Init();
        MyOneSignal.Ensure();
    }
}
