// Scenes registered by number and name; a load replaces the scene at the end of the frame.
namespace Quillix.Engine;

public readonly record struct Scene(int buildIndex, string name)
{
    public bool IsValid => buildIndex >= 0;
}

public static class SceneManager
{
    private sealed record Entry(int Index, string Name, Action Build);

    private static readonly Dictionary<int, Entry> Scenes = new();
    private static int? _pending;
    private static Scene _active = new(-1, "");

    /// <summary>Raised after a new scene's objects are built and awake, before their Start.</summary>
    public static event Action<Scene>? sceneLoaded;

    public static int sceneCount => Scenes.Count;

    public static void Register(int index, string name, Action build)
    {
        ArgumentNullException.ThrowIfNull(build);
        Scenes[index] = new Entry(index, name, build);
    }

    public static Scene GetActiveScene() => _active;

    public static bool IsLoadPending => _pending.HasValue;

    public static void LoadScene(int index)
    {
        if (!Scenes.ContainsKey(index))
        {
            Log.Error($"Scene {index} is not registered");
            return;
        }
        _pending = index;
        GameEngine.WakeUp();
    }

    public static void LoadScene(string name)
    {
        foreach (var e in Scenes.Values)
        {
            if (e.Name != name) continue;
            LoadScene(e.Index);
            return;
        }
        Log.Error($"Scene '{name}' is not registered");
    }

    /// <summary>Loads at the end of the frame; the operation completes once the scene is in.</summary>
    public static AsyncOperation LoadSceneAsync(int index)
    {
        var op = new SceneLoadOperation();
        LoadScene(index);
        PendingOps.Add(op);
        return op;
    }

    private sealed class SceneLoadOperation : AsyncOperation
    {
        public void Finish() => Complete();
    }

    private static readonly List<SceneLoadOperation> PendingOps = new();

    internal static void ProcessPendingLoad()
    {
        if (_pending is not { } index) return;
        _pending = null;
        LoadNow(index);
    }

    /// <summary>Replaces the current scene at once (hosts use this for the first scene).</summary>
    internal static void LoadNow(int index)
    {
        var entry = Scenes[index];
        World.UnloadSceneObjects();
        World.CurrentScene = index;
        _active = new Scene(index, entry.Name);
        using (World.BeginConstruction())
        {
            try { entry.Build(); }
            catch (Exception e) { Log.Exception(e, $"Building scene '{entry.Name}' failed"); }
        }
        try { sceneLoaded?.Invoke(_active); }
        catch (Exception e) { Log.Exception(e, "sceneLoaded listener failed"); }
        var ops = PendingOps.ToArray();
        PendingOps.Clear();
        foreach (var op in ops) op.Finish();
    }

    internal static void Reset()
    {
        Scenes.Clear();
        _pending = null;
        _active = new Scene(-1, "");
        sceneLoaded = null;
        PendingOps.Clear();
    }
}
