// Base of everything in the object tree: names, deferred destruction and the one liveness check.
namespace Quillix.Engine;

public abstract class EngineObject
{
    private static long _nextId;

    protected EngineObject(string name)
    {
        this.name = name;
        InstanceId = Interlocked.Increment(ref _nextId);
    }

    public string name { get; set; }

    public long InstanceId { get; }

    /// <summary>True once the end-of-frame destruction has happened.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True once Destroy was asked for; the object lives until the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>The single "is it there" check: null and destroyed objects count as none.</summary>
    public static bool Exists([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] EngineObject? obj) =>
        obj is not null && !obj.IsDestroyed;

    /// <summary>Destroys at the end of the current frame (or after <paramref name="delay"/> seconds of game time).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!Exists(obj)) return;
        if (delay > 0f)
        {
            World.ScheduleDestroy(obj, Time.timeAsDouble + delay);
            return;
        }
        if (obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        World.PendingDestroy.Add(obj);
    }

    /// <summary>Destroys now, running OnDisable and OnDestroy at once.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!Exists(obj)) return;
        World.DestroyNow(obj);
    }

    /// <summary>Keeps the object's root alive across scene changes.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        var go = obj switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (!Exists(go)) return;
        go.transform.root.gameObject.SurvivesSceneLoad = true;
    }

    public static GameObject Instantiate(Prefab prefab, Transform? parent = null) => prefab.Instantiate(parent);

    public static T Instantiate<T>(Prefab<T> prefab, Transform? parent = null) where T : Component => prefab.Instantiate(parent);

    /// <summary>First live, active component of type T anywhere in the tree.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in World.Roots)
        {
            if (!Exists(root)) continue;
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in World.Roots)
            if (Exists(root)) root.CollectComponentsInChildren(list, includeInactive);
        return list;
    }

    public override string ToString() => $"{GetType().Name}({name})";
}
