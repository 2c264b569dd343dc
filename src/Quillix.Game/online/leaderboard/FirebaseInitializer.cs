// The gate every leaderboard caller waits at: the cloud's dependency check answers once per run, and each
// callback registered before the answer gets it, in order, when it comes.
using Quillix.Engine;
using Quillix.Game;
using Quillix.Game.Online;

namespace Firebase.Leaderboard;

public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableOther,
}

public static class FirebaseInitializer
{
    private static readonly List<Action<DependencyStatus>> initializedMethods = new();
    private static DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;
    private static bool initialized;
    private static bool _asked;

    /// <summary>
    /// The platform's check; it calls back once, on the frame loop. Here the cloud is available once the account
    /// is signed in (at once when it is, else at the next start-up that signs in).
    /// </summary>
    public static Action<Action<DependencyStatus>> CheckDependencies { get; set; } = WhenSignedIn;

    static FirebaseInitializer() => GameState.Register(Reset);

    /// <summary>A new run's gate: nothing known, nothing waiting.</summary>
    internal static void Reset()
    {
        lock (initializedMethods)
        {
            initializedMethods.Clear();
            dependencyStatus = DependencyStatus.UnavailableOther;
            initialized = false;
            _asked = false;
        }
        CheckDependencies = WhenSignedIn;
    }

    public static bool isInitialized
    {
        get { lock (initializedMethods) return initialized; }
    }

    /// <summary>Calls back with the status: at once when it is known, else when the check answers.</summary>
    public static void Initialize(Action<DependencyStatus> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var known = default(DependencyStatus);
        bool now, ask = false;
        lock (initializedMethods)
        {
            now = initialized;
            if (now) known = dependencyStatus;
            else
            {
                initializedMethods.Add(callback);
                ask = !_asked;
                _asked = true;
            }
        }
        if (now) callback(known);
        else if (ask) CheckDependencies(Answered);
    }

    private static void Answered(DependencyStatus status)
    {
        Action<DependencyStatus>[] waiting;
        lock (initializedMethods)
        {
            if (initialized) return;
            dependencyStatus = status;
            initialized = true;
            waiting = initializedMethods.ToArray();
            initializedMethods.Clear();
        }
        foreach (var callback in waiting)
        {
            try { callback(status); }
            catch (Exception e) { Log.Exception(e, "[Firebase] a dependency listener failed"); }
        }
    }

    private static void WhenSignedIn(Action<DependencyStatus> answer)
    {
        if (SignedIn())
        {
            MainThread.Post(() => answer(DependencyStatus.Available));
            return;
        }
        void OnStartUp(bool ok)
        {
            if (!ok || !SignedIn()) return;
            UserController.firebaseInitializationComplete -= OnStartUp;
            answer(DependencyStatus.Available);
        }
        UserController.firebaseInitializationComplete += OnStartUp;
    }

    private static bool SignedIn() => UserController.HasInstance && UserController.instance.authenticator?.isLoggedIn == true;
}
