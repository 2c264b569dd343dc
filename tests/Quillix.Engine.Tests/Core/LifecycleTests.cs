/*
 * Checks when behaviours get their hooks by letting a probe write each call, with its tag, into
 * one shared list that tests compare entry by entry. A test builds objects, moves the engine on
 * with Host.Step, and reads what was added since the list was last cleared. Since the comparison
 * covers the whole list, an extra or repeated hook fails a test just as a missing one does.
 * Further tests cover lookup by type, name and path, and check that an exception in a hook is
 * logged without ending the frame.
 */
namespace Quillix.Engine.Tests.Core;

public sealed class LifecycleTests : EngineTest
{
    /// <summary>
    /// Static so that probes built inside a template can reach it. It therefore outlives a single
    /// test, and the constructor has to empty it.
    /// </summary>
    private static readonly List<string> Journal = new();

    private sealed class Probe : Behaviour
    {
        public string Tag = "";
        private void Note(string hook) => Journal.Add($"{Tag}.{hook}");
        protected internal override void Awake() => Note("Awake");
        protected internal override void OnEnable() => Note("OnEnable");
        protected internal override void OnDisable() => Note("OnDisable");
        protected internal override void Start() => Note("Start");
        protected internal override void Update() => Note("Update");
        protected internal override void OnDestroy() => Note("OnDestroy");
        protected internal override void OnApplicationPause(bool paused) => Note($"Pause({paused})");
        protected internal override void OnApplicationQuit() => Note("Quit");
    }

    /// <summary>
    /// Returns the probe on a fresh object. SetActive runs inside the template too, so with active
    /// false the object is already inactive when hooks would be due, and it gets none, not even
    /// Awake.
    /// </summary>
    private static Probe Make(string tag, Transform? parent = null, bool active = true)
    {
        // Built as a template so Tag is set before Awake, as a scene builder would do it.
        var prefab = new Prefab(tag, () =>
        {
            var go = new GameObject(tag);
            go.AddComponent<Probe>().Tag = tag;
            go.SetActive(active);
            return go;
        });
        return prefab.Instantiate(parent).GetComponent<Probe>()!;
    }

    public LifecycleTests() => Journal.Clear();

    [Fact]
    public void Hooks_run_in_order_and_start_once_before_the_first_update()
    {
        var p = Make("a");
        Assert.Equal(["a.Awake", "a.OnEnable"], Journal);
        Host.Step(2);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.Update"], Journal);
        Journal.Clear();
        // Destroy only queues the object. It still gets one more Update in the coming frame, and
        // OnDisable and OnDestroy follow at the end of that frame.
        EngineObject.Destroy(p.gameObject);
        Assert.Empty(Journal);
        Assert.True(EngineObject.Exists(p.gameObject)); // still there until the frame ends
        Host.Step();
        Assert.Equal(["a.Update", "a.OnDisable", "a.OnDestroy"], Journal);
        Assert.False(EngineObject.Exists(p.gameObject));
        Assert.False(EngineObject.Exists(p));
        Assert.Null(GameObject.Find("a"));
    }

    [Fact]
    public void An_inactive_parent_hides_its_childrens_hooks_until_it_is_activated()
    {
        var parent = new GameObject("parent");
        parent.SetActive(false);
        // The child is active itself, but its inactive parent holds back even Awake, not just
        // OnEnable, Start and Update.
        var child = Make("c", parent.transform);
        Host.Step(3);
        Assert.Empty(Journal);
        Assert.False(child.isActiveAndEnabled);
        Assert.Null(parent.GetComponentInChildren<Probe>());
        Assert.Same(child, parent.GetComponentInChildren<Probe>(includeInactive: true));

        parent.SetActive(true);
        Assert.Equal(["c.Awake", "c.OnEnable"], Journal);
        Host.Step();
        Assert.Equal(["c.Awake", "c.OnEnable", "c.Start", "c.Update"], Journal);

        Journal.Clear();
        parent.SetActive(false);
        // This frame adds nothing to the list, because the child is disabled through its parent.
        Host.Step();
        parent.SetActive(true);
        Host.Step();
        // Start never runs twice.
        Assert.Equal(["c.OnDisable", "c.OnEnable", "c.Update"], Journal);
    }

    [Fact]
    public void A_disabled_behaviour_wakes_but_waits_for_start_until_enabled()
    {
        var go = new GameObject("x");
        // Build holds the hooks back until the lambda returns. Without it, Awake and OnEnable
        // could run inside AddComponent, before the tag and the enabled flag are set.
        var p = Construction.Build(() =>
        {
            var probe = go.AddComponent<Probe>();
            probe.Tag = "x";
            probe.enabled = false;
            return probe;
        });
        Host.Step(2);
        Assert.Equal(["x.Awake"], Journal);
        p.enabled = true;
        Host.Step();
        Assert.Equal(["x.Awake", "x.OnEnable", "x.Start", "x.Update"], Journal);
    }

    [Fact]
    public void Destroying_a_parent_tears_down_children_and_application_events_reach_live_behaviours()
    {
        var a = Make("a");
        Make("b", a.transform);
        // Never activated, so it must be missing from the pause and quit calls below.
        var off = Make("off", active: false);
        Host.Step();
        Journal.Clear();

        GameEngine.SetPaused(true);
        GameEngine.Quit();
        Assert.Equal(["a.Pause(True)", "b.Pause(True)", "a.Quit", "b.Quit"], Journal);

        Journal.Clear();
        // Works at once, without a frame. OnDisable runs from the parent down, then OnDestroy from
        // the child up, so b can still rely on a while it is torn down.
        EngineObject.DestroyImmediate(a.gameObject);
        Assert.Equal(["a.OnDisable", "b.OnDisable", "b.OnDestroy", "a.OnDestroy"], Journal);
        // Only off remains, since b went with its parent.
        Assert.Equal(1, GameEngine.ObjectCount);
        Assert.True(EngineObject.Exists(off));
    }

    [Fact]
    public void Components_are_found_by_type_on_children_and_in_parents()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid", root.transform);
        var leaf = new GameObject("leaf", mid.transform);
        var p = leaf.AddComponent<Probe>();
        Assert.Same(p, root.GetComponentInChildren<Probe>());
        Assert.Same(p, leaf.GetComponentInParent<Probe>());
        Assert.Null(root.GetComponent<Probe>());
        Assert.Same(leaf, GameObject.Find("leaf"));
        Assert.Same(leaf.transform, root.transform.Find("mid/leaf"));
        // Leaf stays active itself. Switching off its parent is enough to hide it from Find and
        // from the default component search.
        mid.SetActive(false);
        Assert.Null(GameObject.Find("leaf"));
        Assert.Empty(root.GetComponentsInChildren<Probe>());
        Assert.Single(root.GetComponentsInChildren<Probe>(includeInactive: true));
    }

    [Fact]
    public void Exceptions_in_hooks_are_logged_and_the_frame_goes_on()
    {
        var errors = new List<string>();
        Log.Logged += e => { if (e.Level == LogLevel.Error) errors.Add(e.Message); };
        // Added before ok, so if its exception ended the frame, ok.Update would not be reached.
        new GameObject("bad").AddComponent<Throwing>();
        Make("ok");
        Host.Step(2);
        Assert.Contains(Journal, j => j == "ok.Update");
        Assert.Contains(errors, e => e.Contains("Throwing.Update"));
    }

    private sealed class Throwing : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
