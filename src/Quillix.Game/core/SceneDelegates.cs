// Announces the arrival of the boot, home and puzzle scenes to whoever listens.
using Quillix.Engine;

namespace Quillix.Game;

public sealed partial class SceneDelegates : Behaviour
{
    public static SceneDelegates? Instance;

    static SceneDelegates() => GameState.Register(static () => Instance = null);

    /// <summary>The scene last loaded.</summary>
    public Scene currentScene = new(-1, "");

    public event Action? startScene;
    public event Action? homeScene;
    public event Action? gameScene;

    protected override void Awake()
    {
        // A duplicate returns before subscribing, so a load is not announced twice; an instance
        // already pending destruction does not block its replacement.
        if (Exists(Instance) && Instance != this && !Instance.IsDestroyPending)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
        SceneManager.sceneLoaded += OnLoaded;
    }

    protected override void OnDestroy()
    {
        SceneManager.sceneLoaded -= OnLoaded;
        // The reference check lets an old instance, destroyed after its replacement has
        // registered, leave the new one in place.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>The live instance, made on first use.</summary>
    public static SceneDelegates Live =>
        Exists(Instance) && !Instance.IsDestroyPending
            ? Instance
            : new GameObject("SceneDelegates").AddComponent<SceneDelegates>();

    private void OnLoaded(Scene scene)
    {
        // Set before the events so that listeners already see the new scene; a scene with another
        // name updates it too but raises nothing.
        currentScene = scene;
        switch (scene.name)
        {
            case "Start": OnSceneLoaded(startScene); break;
            case "Home": OnSceneLoaded(homeScene); break;
            case "Main": OnSceneLoaded(gameScene); break;
        }
    }

    /// <summary>Raises <paramref name="sceneEvent"/> when it has listeners.</summary>
    public void OnSceneLoaded(Action? sceneEvent)
    {
        if (sceneEvent is null) return;
        // The listeners run as one call, so an exception skips those after it. Catching it here
        // keeps it out of the engine's sceneLoaded round, where ScreenFader listens too.
        try { sceneEvent(); }
        catch (Exception e) { Log.Exception(e, "[Scene] A scene listener failed"); }
    }
}
