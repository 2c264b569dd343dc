using System.Diagnostics.CodeAnalysis;

namespace Quillix.Engine;

public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    protected Component() : base("") { }

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached");

    public Transform transform => gameObject.transform;

    internal void Bind(GameObject go)
    {
        _gameObject = go;
        name = go.name;
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
}

/// <summary>
/// A component with behaviour hooks. Hooks run on the main thread; an exception in one is logged and
/// the frame carries on.
/// </summary>
// Every behaviour type keeps its non-public methods for the update list, which asks whether a type
// overrides Update; the annotation is inherited, so trimming keeps them on every derived type too.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>Awake has run.</summary>
    internal bool Awoken;

    /// <summary>OnEnable has been delivered and OnDisable not yet.</summary>
    internal bool Live;

    internal bool Started;
    internal bool InUpdateList;
    internal readonly List<Coroutine> Routines = new(0);

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World.RefreshBehaviour(this);
        }
    }

    public bool isActiveAndEnabled => Live && !IsDestroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Starts a routine; it runs at once up to its first yield.</summary>
    public Coroutine StartCoroutine(System.Collections.IEnumerator routine) => RoutineRunner.Start(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null && routine.Owner == this) routine.Stop();
    }

    /// <summary>Stops the routine that was started from this very enumerator.</summary>
    public void StopCoroutine(System.Collections.IEnumerator? routine)
    {
        if (routine is null) return;
        for (var i = Routines.Count - 1; i >= 0; i--)
            if (ReferenceEquals(Routines[i].Root, routine)) Routines[i].Stop();
    }

    public void StopAllCoroutines()
    {
        for (var i = Routines.Count - 1; i >= 0; i--) Routines[i].Stop();
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time, while this behaviour lives.</summary>
    public Coroutine Invoke(Action action, float seconds) => StartCoroutine(InvokeAfter(action, seconds));

    private static System.Collections.IEnumerator InvokeAfter(Action action, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }
}
