/*
 * Tests scene loading, the order of stages within a frame, and the services that depend on frames:
 * posted work, templates, delayed destroys, layout and the clock. Scenes are registered as builder
 * functions, and a load asked for during play takes effect in the last stage of the next frame
 * that runs. Most scene checks therefore come in pairs, one before Host.Step and one after it.
 * Marker components write their hooks into a static list, which the constructor clears because it
 * is shared between tests.
 */
using System.Numerics;

namespace Quillix.Engine.Tests.Core;

public sealed class SceneAndFrameTests : EngineTest
{
    private sealed class Marker : Behaviour
    {
        public static readonly List<string> Events = new();
        public string Tag = "";
        protected internal override void Awake() => Events.Add($"{Tag}.Awake");
        protected internal override void Start() => Events.Add($"{Tag}.Start");
        protected internal override void OnDestroy() => Events.Add($"{Tag}.OnDestroy");
    }

    /// <summary>
    /// The builders set Tag after AddComponent, yet Awake records the right tag, so hooks wait
    /// until the builder has returned. Services is marked to survive a load, while Splash is not.
    /// </summary>
    private static void Register()
    {
        SceneManager.Register(0, "Start", () =>
        {
            var keep = new GameObject("Services");
            keep.AddComponent<Marker>().Tag = "services";
            EngineObject.DontDestroyOnLoad(keep);
            new GameObject("Splash").AddComponent<Marker>().Tag = "splash";
        });
        SceneManager.Register(1, "Home", () => new GameObject("PlayButton").AddComponent<Marker>().Tag = "home");
    }

    public SceneAndFrameTests() => Marker.Events.Clear();

    [Fact]
    public void Loading_replaces_the_scene_at_the_end_of_the_frame_and_keeps_survivors()
    {
        Register();
        var loaded = new List<string>();
        // Records how many hooks had run when the event fired. Scene 0 gives 2 for its two Awakes.
        // Home gives 2 again, for splash.OnDestroy and home.Awake, because the list is cleared in
        // between.
        SceneManager.sceneLoaded += s => loaded.Add($"{s.buildIndex}:{s.name}:{Marker.Events.Count}");
        Host.StartScene(0);
        Host.Step();
        Assert.Equal(["services.Awake", "splash.Awake", "services.Start", "splash.Start"], Marker.Events);

        Marker.Events.Clear();
        SceneManager.LoadScene("Home");
        Assert.NotNull(GameObject.Find("Splash")); // nothing changes before the frame ends
        Host.Step();
        // Awake of the new scene runs before the loaded event, Start in the next frame.
        Assert.Equal(["splash.OnDestroy", "home.Awake"], Marker.Events);
        Assert.Equal(["0:Start:2", "1:Home:2"], loaded);
        Assert.Null(GameObject.Find("Splash"));
        Assert.NotNull(GameObject.Find("Services"));
        Assert.Equal("Home", SceneManager.GetActiveScene().name);
        Host.Step();
        Assert.Equal("home.Start", Marker.Events[^1]);
    }

    [Fact]
    public void An_unknown_scene_is_refused_with_a_logged_error()
    {
        Register();
        var errors = new List<string>();
        // Collects messages of every level, so the count of 2 means one for each refused load and
        // nothing else.
        Quillix.Engine.Log.Logged += e => errors.Add(e.Message);
        SceneManager.LoadScene(7);
        SceneManager.LoadScene("Nowhere");
        Host.Step();
        Assert.False(SceneManager.GetActiveScene().IsValid);
        Assert.Equal(2, errors.Count);
    }

    [Fact]
    public void The_frame_runs_its_stages_in_the_written_order()
    {
        var seen = new List<FrameStage>();
        GameEngine.StageEntered += seen.Add;
        Host.Step();
        // Compares with the engine's own table first and then with a written list, so a change to
        // the table alone still fails here.
        Assert.Equal(GameEngine.FrameOrder, seen);
        Assert.Equal(
            [FrameStage.MainThreadWork, FrameStage.Input, FrameStage.Start, FrameStage.Update, FrameStage.Routines,
             FrameStage.Tweens, FrameStage.Draw, FrameStage.EndOfFrame, FrameStage.DestroysAndSceneChanges],
            seen);
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_next_frame()
    {
        // No managed thread has the id -1, so it marks work that has not run yet.
        var ranOn = -1;
        var mainThread = Environment.CurrentManagedThreadId;
        var poster = new Thread(() => MainThread.Post(() => ranOn = Environment.CurrentManagedThreadId));
        poster.Start();
        // Join makes sure the work is already posted, so the -1 that follows shows that posting
        // only queues it.
        poster.Join();
        Assert.Equal(-1, ranOn);
        Host.Step();
        Assert.Equal(mainThread, ranOn);
    }

    [Fact]
    public void A_template_is_wired_before_its_hooks_run_and_lands_under_its_parent()
    {
        var seenInAwake = "";
        var prefab = new Prefab<Marker>("Card", () =>
        {
            var go = new GameObject("Card");
            var m = go.AddComponent<Marker>();
            m.Tag = "card";
            new GameObject("Label", go.transform);
            // The first build records 0 and the second overwrites it with 1. If Awake ran inside
            // AddComponent, the second would read 2.
            seenInAwake = Marker.Events.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return go;
        });
        var parent = new GameObject("List");
        var first = EngineObject.Instantiate(prefab, parent.transform);
        var second = EngineObject.Instantiate(prefab, parent.transform);
        Assert.Equal(["card.Awake", "card.Awake"], Marker.Events);
        Assert.NotSame(first, second);
        Assert.Equal(2, parent.transform.childCount);
        Assert.NotNull(first.transform.Find("Label"));
        Assert.Equal("1", seenInAwake); // the second build saw only the first card's Awake
    }

    [Fact]
    public void Delayed_destroy_waits_for_game_time()
    {
        var go = new GameObject("Toast");
        EngineObject.Destroy(go, 2f);
        // 1.9 s is short of the 2 s delay and 2.1 s is past it. The 0.1 s on either side keeps
        // frame rounding from deciding the result.
        Host.RunFor(1.9f);
        Assert.True(EngineObject.Exists(go));
        Host.RunFor(0.2f);
        Assert.False(EngineObject.Exists(go));
    }

    [Fact]
    public void Transforms_place_children_by_anchor_pivot_and_parent_rectangle()
    {
        var panel = new GameObject("Panel").transform;
        panel.anchorMin = Vector2.Zero;
        panel.anchorMax = Vector2.One;
        panel.sizeDelta = new Vector2(-80, -80); // 40 px margin all round
        var child = new GameObject("Corner", panel).transform;
        // The panel's top right corner is (1040, 1880). With anchor and pivot both there, the
        // child starts at 1040 - 100 = 940 and 1880 - 50 = 1830.
        child.anchorMin = child.anchorMax = new Vector2(1, 1);
        child.pivot = new Vector2(1, 1);
        child.sizeDelta = new Vector2(100, 50);

        Assert.Equal(new Rect(40, 40, 1000, 1840), panel.WorldRect());
        Assert.Equal(new Rect(940, 1830, 100, 50), child.WorldRect());

        // The panel shrinks about its centre (540, 960). Its half size of 500 by 920 becomes 250
        // by 460, and the child's corner moves with it.
        panel.localScale = new Vector3(0.5f, 0.5f, 1);
        var r = child.WorldRect();
        Assert.Equal(540 + 250, r.xMax, 3);
        Assert.Equal(960 + 460, r.yMax, 3);

        // The position is set in screen space under a half-scale parent, so reading it back checks
        // that the scale is undone on the way in.
        child.position = new Vector2(100, 200);
        Assert.Equal(100, child.position.X, 3);
        Assert.Equal(200, child.position.Y, 3);
    }

    [Fact]
    public void The_manual_clock_is_the_wall_clock_and_moves_with_the_host_when_asked()
    {
        var clock = ManualClock.AtLocal(new DateTime(2026, 12, 31, 23, 59, 0));
        Clock.Provider = clock;
        // Ties the clock to the host's frames, so 61 s from 23:59:00 ends one second into the new
        // year.
        Host.AdvancingClock = clock;
        Host.RunFor(61f);
        Assert.Equal(new DateTime(2027, 1, 1, 0, 0, 1), Clock.Now);

        GameRandom.Seed(42);
        // ToArray draws the numbers now. Left lazy, they would be drawn only after the second
        // Seed.
        var a = Enumerable.Range(0, 5).Select(_ => GameRandom.Range(0, 100)).ToArray();
        GameRandom.Seed(42);
        Assert.Equal(a, Enumerable.Range(0, 5).Select(_ => GameRandom.Range(0, 100)).ToArray());
    }
}
