// The long-lived service pattern: one component per type on its own surviving object, made on demand.
using Quillix.Engine;

namespace Quillix.Game;

public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    private static T? _instance;

    static Singleton() => GameState.Register(static () => _instance = null);

    /// <summary>The registered component; made on a new object named after the type when there is none.</summary>
    public static T instance
    {
        get
        {
            if (EngineObject.Exists(_instance)) return _instance;
            _instance = null;
            var go = new GameObject(typeof(T).FullName ?? typeof(T).Name);
            var made = go.AddComponent<T>();
            // Awake registers it; the fallback covers an object made inactive while it was built.
            return _instance ??= made;
        }
    }

    /// <summary>True while a live instance is registered.</summary>
    public static bool HasInstance => EngineObject.Exists(_instance);

    protected override void Awake()
    {
        if (EngineObject.Exists(_instance) && !ReferenceEquals(_instance, this))
        {
            Destroy(this);
            return;
        }
        _instance = (T)this;
        DontDestroyOnLoad(gameObject);
        OnSingletonAwake();
    }

    /// <summary>The registered instance's own set-up; duplicates never reach it.</summary>
    protected virtual void OnSingletonAwake() { }
}
