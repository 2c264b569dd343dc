// The object tree's bookkeeping: roots, hook delivery, start and update lists, deferred destruction.
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Quillix.Engine;

/// <summary>
/// Tracks the root objects and drives behaviours through Awake, OnEnable, Start, Update, OnDisable
/// and OnDestroy. Activation changes and added components end in RefreshBehaviour, which wakes a
/// behaviour and queues it for RunStarts and, if its type overrides Update, for RunUpdates. While a
/// construction scope is open, objects are only noted, and closing the outermost scope delivers
/// their hooks. Destruction drains in ProcessDestroys, which also prunes the update list. The state
/// is static and unlocked, so calls must not overlap across threads.
/// </summary>
internal static class World
{
    internal static readonly List<GameObject> Roots = new();
    internal static readonly List<EngineObject> PendingDestroy = new();
    private static readonly List<(EngineObject Obj, double At)> TimedDestroy = new();
    private static readonly List<Behaviour> PendingStart = new();
    private static readonly List<Behaviour> Updatables = new();
    private static readonly List<Behaviour> StartBatch = new();
    private static readonly Dictionary<Type, bool> HasUpdate = new();
    private static readonly List<GameObject> Constructed = new();
    private static readonly Predicate<Behaviour> IsGone = b => b.IsDestroyed || !b.InUpdateList;

    /// <summary>While above zero, hooks wait: templates and scene builders finish wiring first.</summary>
    private static int _constructionDepth;

    internal static int CurrentScene = -1;
    internal static int LiveObjectCount;

    internal static void AddRoot(GameObject go) => Roots.Add(go);
    internal static void RemoveRoot(GameObject go) => Roots.Remove(go);

    /// <summary>
    /// The root is taken out first, so index counts positions among the others. With A, B, C,
    /// moving A to 1 gives B, A, C; moving it to 9 clamps to 2 and puts it last.
    /// </summary>
    internal static void MoveRoot(GameObject go, int index)
    {
        Roots.Remove(go);
        Roots.Insert(Math.Clamp(index, 0, Roots.Count), go);
    }

    internal static void NoteCreated(GameObject go)
    {
        LiveObjectCount++;
        go.SceneIndex = CurrentScene;
        if (_constructionDepth > 0) ConstructedUnder(go);
    }

    // ---- construction scopes --------------------------------------------------------------

    internal readonly struct ConstructionScope : IDisposable
    {
        public void Dispose() => EndConstruction();
    }

    /// <summary>
    /// Scopes nest by count. The returned struct carries no state, so each call needs exactly one
    /// Dispose; a second one would close somebody else's scope.
    /// </summary>
    internal static ConstructionScope BeginConstruction()
    {
        _constructionDepth++;
        return default;
    }

    private static void EndConstruction()
    {
        if (--_constructionDepth > 0) return;
        // Deliver the hooks that waited, in creation order; a subtree whose parent waited too is
        // covered by the parent's refresh.
        var built = Constructed.ToArray();
        // Both collections are copied and emptied before any hook runs, because an Awake may open
        // a new scope and fill them again.
        var set = new HashSet<GameObject>(ConstructedSet);
        Constructed.Clear();
        ConstructedSet.Clear();
        foreach (var go in built)
        {
            var p = go.transform.parent;
            if (p is null || !set.Contains(p.gameObject)) RefreshActivation(go);
        }
    }

    private static readonly HashSet<GameObject> ConstructedSet = new();

    /// <summary>
    /// The set keeps an object from being listed twice while the list keeps the order. Objects that
    /// existed before the scope also land here when they gain a behaviour or change activation
    /// inside it.
    /// </summary>
    internal static void ConstructedUnder(GameObject go)
    {
        if (_constructionDepth > 0 && ConstructedSet.Add(go)) Constructed.Add(go);
    }

    // ---- hook delivery ---------------------------------------------------------------------

    internal static void ComponentAdded(Component c)
    {
        if (c is not Behaviour b) return;
        if (_constructionDepth > 0)
        {
            ConstructedUnder(b.gameObject);
            return;
        }
        RefreshBehaviour(b);
    }

    /// <summary>Brings the hook state of a subtree in line with its active flags.</summary>
    internal static void RefreshActivation(GameObject go)
    {
        if (go.IsDestroyed) return;
        // Active flags are updated at once even inside a construction scope; only the hooks wait.
        RecomputeTree(go);
        if (_constructionDepth > 0)
        {
            ConstructedUnder(go);
            return;
        }
        DeliverHooks(go);
    }

    /// <summary>
    /// Works from the top down, so each object is recomputed after its parent.
    /// </summary>
    private static void RecomputeTree(GameObject go)
    {
        go.RecomputeActive();
        var children = go.transform.Children;
        for (var i = 0; i < children.Count; i++) RecomputeTree(children[i].gameObject);
    }

    private static void DeliverHooks(GameObject go)
    {
        if (go.IsDestroyed) return;
        var comps = go.Components;
        // Indexed loops that reread Count tolerate hooks adding components or children, where a
        // foreach would throw.
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b) RefreshBehaviour(b);
        var children = go.transform.Children;
        for (var i = 0; i < children.Count; i++) DeliverHooks(children[i].gameObject);
    }

    /// <summary>
    /// Compares what the behaviour should be with what it was last told, and calls only the hooks
    /// that close the gap. Calling it again with nothing changed does nothing, so overlapping
    /// subtree refreshes are harmless.
    /// </summary>
    internal static void RefreshBehaviour(Behaviour b)
    {
        if (b.IsDestroyed || _constructionDepth > 0) return;
        var go = b.gameObject;
        if (!b.Awoken && go.activeInHierarchy)
        {
            // Set before Awake runs, so a refresh triggered from inside Awake can't wake the
            // behaviour a second time.
            b.Awoken = true;
            PendingStart.Add(b);
            if (!b.InUpdateList && TypeHasUpdate(b.GetType()))
            {
                b.InUpdateList = true;
                Updatables.Add(b);
            }
            Call(b, static x => x.Awake(), "Awake");
            if (b.IsDestroyed) return;
        }
        // Computed after Awake, which may have changed the flags. A behaviour that is disabled on
        // an active object still gets Awake, but here false equals Live, so no OnEnable follows.
        var shouldLive = b.Awoken && b.enabled && go.activeInHierarchy && !b.IsDestroyed;
        if (shouldLive == b.Live) return;
        b.Live = shouldLive;
        if (shouldLive)
        {
            Call(b, static x => x.OnEnable(), "OnEnable");
        }
        else
        {
            RoutineRunner.StopAll(b);
            Call(b, static x => x.OnDisable(), "OnDisable");
        }
    }

    // Update is protected internal, so every override is non-public too (see Behaviour's annotation).
    internal static bool TypeHasUpdate([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.NonPublicMethods)] Type t)
    {
        if (HasUpdate.TryGetValue(t, out var has)) return has;
        // The lookup finds the most derived parameterless Update; if Behaviour itself declares it,
        // nothing overrides it and the type stays out of the update list. The answer is cached per
        // type, so reflection runs once for each.
        var m = t.GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes);
        has = m is not null && m.DeclaringType != typeof(Behaviour);
        HasUpdate[t] = has;
        return has;
    }

    /// <summary>
    /// An exception is logged and swallowed here, so one failing hook doesn't keep the others from
    /// running.
    /// </summary>
    internal static void Call(Behaviour b, Action<Behaviour> hook, string hookName)
    {
        try { hook(b); }
        catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.{hookName} on '{b.gameObject.name}'"); }
    }

    // ---- frame stages ----------------------------------------------------------------------

    /// <summary>Runs Start for behaviours that woke up and are live; the rest wait until they are.</summary>
    internal static void RunStarts()
    {
        // Starts may add components; those start in a later pass of the same stage, before any Update.
        for (var pass = 0; pass < 16 && PendingStart.Count > 0; pass++)
        {
            // Start may change PendingStart, so each pass works from a separate batch.
            StartBatch.Clear();
            foreach (var b in PendingStart)
                if (!b.IsDestroyed && !b.Started && b.isActiveAndEnabled) StartBatch.Add(b);
            // What remains is inactive or disabled and stays queued for a later call.
            if (StartBatch.Count == 0) break;
            foreach (var b in StartBatch)
            {
                // Checked again because an earlier Start in this batch may have destroyed or
                // disabled this one.
                if (b.IsDestroyed || b.Started || !b.isActiveAndEnabled) continue;
                b.Started = true;
                Call(b, static x => x.Start(), "Start");
            }
            PendingStart.RemoveAll(HasStartedOrGone);
        }
        StartBatch.Clear();
    }

    private static readonly Predicate<Behaviour> HasStartedOrGone = b => b.IsDestroyed || b.Started;

    internal static void RunUpdates()
    {
        // The count is fixed up front, so behaviours added by an Update wait for the next run.
        // Destroying one only flags it and leaves the list alone, which keeps the indices steady.
        var n = Updatables.Count;
        for (var i = 0; i < n; i++)
        {
            var b = Updatables[i];
            if (!b.Started || !b.Live || b.IsDestroyed) continue;
            try { b.Update(); }
            catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.Update on '{b.gameObject.name}'"); }
        }
    }

    internal static void Broadcast(Action<Behaviour> hook, string hookName)
    {
        // Receivers are collected before any hook runs, so hooks may change the tree; each is
        // checked again just before its call.
        var all = new List<Behaviour>();
        foreach (var r in Roots.ToArray())
            if (EngineObject.Exists(r)) r.CollectComponentsInChildren(all, includeInactive: false);
        foreach (var b in all)
            if (b.isActiveAndEnabled) Call(b, hook, hookName);
    }

    // ---- destruction -----------------------------------------------------------------------

    internal static void ScheduleDestroy(EngineObject obj, double at) => TimedDestroy.Add((obj, at));

    /// <summary>Real seconds until the world itself has work: 0 for starts and destroys that wait, else the next timed destroy.</summary>
    internal static double SecondsUntilDue()
    {
        if (PendingDestroy.Count > 0) return 0;
        foreach (var b in PendingStart)
            if (!b.IsDestroyed && !b.Started && b.isActiveAndEnabled) return 0;
        var due = double.PositiveInfinity;
        if (Application.isPaused || Time.timeScale <= 0) return due;
        // Converts game time to real time: due at 12 with the clock at 10 and a time scale of 0.5
        // gives 4 seconds. With nothing scheduled the result stays infinite, and an overdue entry
        // is clamped to 0.
        foreach (var (_, at) in TimedDestroy) due = Math.Min(due, (at - Time.timeAsDouble) / Time.timeScale);
        return Math.Max(0, due);
    }

    internal static void ProcessDestroys()
    {
        if (TimedDestroy.Count > 0)
        {
            var now = Time.timeAsDouble;
            // Walks backwards so that RemoveAt doesn't shift entries still to be visited.
            for (var i = TimedDestroy.Count - 1; i >= 0; i--)
            {
                if (TimedDestroy[i].At > now + 1e-9) continue;
                EngineObject.Destroy(TimedDestroy[i].Obj);
                TimedDestroy.RemoveAt(i);
            }
        }
        // Destroying may ask for more destruction (OnDestroy destroying a sibling): drain fully.
        var guard = 0;
        // Requests made by OnDestroy go into the emptied list and form the next round. The limit
        // of 64 rounds stops hooks that keep destroying new objects from hanging the frame;
        // leftovers wait for the next call.
        while (PendingDestroy.Count > 0 && guard++ < 64)
        {
            var batch = PendingDestroy.ToArray();
            PendingDestroy.Clear();
            foreach (var o in batch)
                if (!o.IsDestroyed) DestroyNow(o);
        }
        if (Updatables.Count > 0 && NeedsCompaction) CompactUpdatables();
    }

    /// <summary>
    /// Set by DestroyNow so the update list is swept once after a whole batch, not once per
    /// destroyed object.
    /// </summary>
    private static bool NeedsCompaction;

    private static void CompactUpdatables()
    {
        Updatables.RemoveAll(IsGone);
        NeedsCompaction = false;
    }

    internal static void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go:
                DisableTree(go);
                DestroyTree(go);
                // Detached last, so OnDisable and OnDestroy still see the object under its parent.
                go.transform.DetachFromParent();
                break;
            case Transform t:
                DestroyNow(t.gameObject);
                break;
            case Component c:
                // The owner is read before teardown, and the component leaves its list only after
                // its OnDestroy has run.
                var owner = c.gameObject;
                TearDown(c);
                owner.Components.Remove(c);
                break;
            default:
                obj.IsDestroyed = true; // assets: the backends drop their handles when they next look
                break;
        }
        NeedsCompaction = true;
    }

    // OnDisable for the whole subtree first, then OnDestroy, so a parent's OnDestroy sees children quiet.
    private static void DisableTree(GameObject go)
    {
        foreach (var c in go.Components)
        {
            if (c is not Behaviour { Live: true } b) continue;
            // Cleared before the hook, so TearDown later finds it not live and doesn't send
            // OnDisable twice.
            b.Live = false;
            RoutineRunner.StopAll(b);
            Call(b, static x => x.OnDisable(), "OnDisable");
        }
        foreach (var child in go.transform.Children.ToArray()) DisableTree(child.gameObject);
    }

    /// <summary>
    /// Children go before their parent, and each object lowers the count that NoteCreated raised.
    /// </summary>
    private static void DestroyTree(GameObject go)
    {
        foreach (var child in go.transform.Children.ToArray()) DestroyTree(child.gameObject);
        foreach (var c in go.Components.ToArray()) TearDown(c);
        go.IsDestroyed = true;
        go.ActiveInHierarchy = false;
        LiveObjectCount--;
    }

    private static void TearDown(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            if (b.Live)
            {
                b.Live = false;
                RoutineRunner.StopAll(b);
                Call(b, static x => x.OnDisable(), "OnDisable");
            }
            // Catches routines begun during OnDisable or on a behaviour that wasn't live.
            RoutineRunner.StopAll(b);
            // Set before OnDestroy, so destroying the component again from its own hook returns
            // early. A behaviour that never woke gets no OnDestroy.
            c.IsDestroyed = true;
            if (b.Awoken) Call(b, static x => x.OnDestroy(), "OnDestroy");
        }
        c.IsDestroyed = true;
    }

    // ---- scenes ----------------------------------------------------------------------------

    /// <summary>Destroys every root that does not survive scene loads.</summary>
    internal static void UnloadSceneObjects()
    {
        foreach (var root in Roots.ToArray())
            if (!root.SurvivesSceneLoad && !root.IsDestroyed) DestroyNow(root);
    }

    internal static void Reset()
    {
        foreach (var root in Roots.ToArray())
            if (!root.IsDestroyed) DestroyNow(root);
        // Cleared after the roots are destroyed, since their hooks may have queued more work or
        // created objects.
        Roots.Clear();
        PendingDestroy.Clear();
        TimedDestroy.Clear();
        PendingStart.Clear();
        Updatables.Clear();
        Constructed.Clear();
        ConstructedSet.Clear();
        _constructionDepth = 0;
        CurrentScene = -1;
        LiveObjectCount = 0;
        NeedsCompaction = false;
    }
}
