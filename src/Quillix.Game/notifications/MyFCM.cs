// The topic every player is on, and the message and registration handlers. On the desktop both push
// services are the one inbox of the backend: a message is opened once, by MyOneSignal, whichever way it
// was sent; these handlers only log, and never the registration itself.
using Quillix.Engine;

namespace Quillix.Game.Notifications;

public static class MyFCM
{
    public const string Topic = "lumetra_all";

    private static bool _started;

    static MyFCM() => GameState.Register(static () => _started = false);

    /// <summary>Puts this install on the topic (once a run) and attaches the handlers.</summary>
    public static void Init()
    {
        if (_started) return;
        _started = true;
        PushServices.Inbox.Subscribe(Topic);
        Log.Info("SubscribeAsync completed");
        FirebaseMessagingController.instance.Initialize();
    }
}

public sealed class FirebaseMessagingController : Singleton<FirebaseMessagingController>
{
    private bool _initialized;

    protected override void OnDestroy()
    {
        if (_initialized) PushServices.Inbox.Registered -= OnTokenReceived;
    }

    /// <summary>Attaches the registration handler, once.</summary>
    public void Initialize()
    {
        if (_initialized) return;
        _initialized = true;
        PushServices.Inbox.Registered += OnTokenReceived;
    }

    // The token is the install's credential for its inbox: it is never written anywhere but the encrypted store.
    private static void OnTokenReceived() => Log.Info("Received Registration Token (kept in the encrypted store)");
}
