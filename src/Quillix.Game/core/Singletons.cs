// The second singleton pattern: services gathered under one surviving container object, and the
// marker component that keeps a scene object alive. (The first pattern is Singleton<T>.)
using Quillix.Engine;

namespace Quillix.Game;

public abstract class GenericSingleton<T> : Behaviour where T : GenericSingleton<T>, new()
{
    public const string PersistantContainerName = "PersistantSingletons";
    public const string NonPersistantContainerName = "NonPersistantSingletons";

    protected static T? _instance;
    protected static bool isSpawnedAlready;
    protected static GameObject? _persistantContainer;
    protected static GameObject? _nonPersistantContainer;

    static GenericSingleton() => GameState.Register(static () =>
    {
        _instance = null;
        isSpawnedAlready = false;
        _persistantContainer = null;
        _nonPersistantContainer = null;
    });

    /// <summary>The registered component, else one already in the scene, else a new one on its own object.</summary>
    public static T Instance
    {
        get
        {
            if (EngineObject.Exists(_instance)) return _instance;
            _instance = null;
            var found = EngineObject.FindObjectOfType<T>();
            if (found is not null && EngineObject.Exists(found)) return _instance = found;
            var made = new GameObject(typeof(T).Name).AddComponent<T>();
            return _instance ??= made;
        }
    }

    public static bool HasInstance => EngineObject.Exists(_instance);

    /// <summary>No live instance is registered (the type-wide question, not this object's).</summary>
    public static new bool IsDestroyed => !HasInstance;

    /// <summary>Every service of this pattern lives for the whole run.</summary>
    public virtual bool IsPersistant => true;

    protected sealed override void Awake()
    {
        if (isSpawnedAlready)
        {
            Log.Info("Deleting duplicate: " + typeof(T).Name);
            Destroy(gameObject);
            return;
        }
        transform.SetParent(Container(IsPersistant).transform);
        isSpawnedAlready = true;
        _instance = (T)this;
        OnSingletonAwake();
    }

    /// <summary>The registered instance's own set-up; duplicates never reach it.</summary>
    protected virtual void OnSingletonAwake() { }

    protected override void OnApplicationQuit() => isSpawnedAlready = false;

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(_instance, this)) return;
        _instance = null;
        isSpawnedAlready = false;
    }

    private static GameObject Container(bool persistent)
    {
        var name = persistent ? PersistantContainerName : NonPersistantContainerName;
        ref var cached = ref persistent ? ref _persistantContainer : ref _nonPersistantContainer;
        if (!EngineObject.Exists(cached)) cached = GameObject.Find(name) ?? new GameObject(name);
        if (persistent) DontDestroyOnLoad(cached);
        return cached;
    }
}

/// <summary>Placed on a scene object to keep it through scene changes.</summary>
public sealed class DontDestroyOnLoad : Behaviour
{
    protected override void Awake() => EngineObject.DontDestroyOnLoad(gameObject);
}
