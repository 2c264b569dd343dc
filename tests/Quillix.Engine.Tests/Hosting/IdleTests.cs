// When a still window may sleep, and how long: the pacer's rule and the engine's own due work.
using System.Collections;
using Quillix.Engine.Hosting;
using Quillix.Engine.Tweening;

namespace Quillix.Engine.Tests.Hosting;

public sealed class IdleTests : EngineTest
{
    private const double Frame = 1.0 / 60;

    [Theory]
    // since the last activity, soonest due work, time the frame took -> wait
    [InlineData(0.0, double.PositiveInfinity, 0.004, Frame - 0.004)] // just acted: the frame rate
    [InlineData(0.49, double.PositiveInfinity, 0.004, Frame - 0.004)] // not yet still long enough
    [InlineData(0.5, double.PositiveInfinity, 0.004, 0.25)] // still: the heartbeat
    [InlineData(3.0, 0.1, 0.004, 0.1)] // still, a timed wait comes first
    [InlineData(3.0, 0.0, 0.004, Frame - 0.004)] // still, but work waits for the next frame
    [InlineData(3.0, 0.01, 0.004, Frame - 0.004)] // due within a frame: the frame rate
    [InlineData(0.0, double.PositiveInfinity, 0.03, 0.0)] // a slow frame: straight on
    public void The_pacer_keeps_the_frame_rate_until_the_screen_is_still(double sinceActivity, double dueIn, double frameTook, double expected)
    {
        var pacer = new IdlePacer(Frame);
        const double start = 100;
        pacer.NoteActivity(start - sinceActivity);
        Assert.Equal(expected, pacer.WaitSeconds(start, start + frameTook, dueIn), 6);
    }

    [Fact]
    public void A_pacer_that_never_saw_activity_idles_at_once()
    {
        Assert.Equal(0.25, new IdlePacer(Frame).WaitSeconds(0, 0.001, double.PositiveInfinity), 6);
    }

    private sealed class Waiter : Behaviour
    {
        public Func<IEnumerator>? Routine;
        protected internal override void Start()
        {
            if (Routine is not null) StartCoroutine(Routine());
        }
    }

    private static IEnumerator Forever(Func<object?> wait)
    {
        while (true) yield return wait();
    }

    public static TheoryData<string, Action, double> DueWork => new()
    {
        { "nothing at all", () => { }, double.PositiveInfinity },
        { "a routine waiting a frame", () => Routine(() => null), 0 },
        { "a routine waiting for the end of the frame", () => Routine(() => WaitForEndOfFrame.Instance), 0 },
        { "a routine waiting 2 s of game time", () => Routine(() => new WaitForSeconds(2)), 2 },
        { "the same at half speed", () => { Routine(() => new WaitForSeconds(2)); Time.timeScale = 0.5f; }, 4 },
        { "the same while paused", () => { Routine(() => new WaitForSeconds(2)); GameEngine.SetPaused(true); }, double.PositiveInfinity },
        { "a real-time wait while paused", () => { Routine(() => new WaitForSecondsRealtime(1.5f)); GameEngine.SetPaused(true); }, 1.5 },
        { "the nearer of two waits", () => { Routine(() => new WaitForSeconds(3)); Routine(() => new WaitForSecondsRealtime(1)); }, 1 },
        { "a routine waiting on a condition", () => Routine(() => new WaitUntil(static () => false)), double.PositiveInfinity },
        { "a playing tween", () => Tweens.To(() => 0f, _ => { }, 1f, 5f), 0 },
        { "a paused tween", () => Tweens.To(() => 0f, _ => { }, 1f, 5f).Pause(), double.PositiveInfinity },
        { "work posted", () => MainThread.Post(() => { }), 0 },
        { "a scene load asked for", () => SceneManager.LoadScene(0), 0 },
        { "an object destroyed in 0.75 s", () => EngineObject.Destroy(new GameObject("later"), 0.75f), 0.75 },
        { "a disabled behaviour that has not started", () => new GameObject("off").AddComponent<Waiter>().enabled = false, double.PositiveInfinity },
    };

    private static void Routine(Func<object?> wait) =>
        new GameObject("routine").AddComponent<Waiter>().Routine = () => Forever(wait);

    [Theory]
    [MemberData(nameof(DueWork))]
    public void The_engine_says_when_its_next_work_is_due(string what, Action arrange, double expected)
    {
        SceneManager.Register(0, "empty", static () => { });
        Host.Step();                 // a first frame, as a running game has had
        GameEngine.ConsumeWake();    // a host consumes the wake of each frame it runs
        arrange();
        // Behaviours start and routines settle on their first wait in the next frame; posted work and
        // a load would be taken by it, so those are asked about before it.
        var waitsForFrame = MainThread.PendingCount > 0 || SceneManager.IsLoadPending;
        if (!waitsForFrame)
        {
            Host.Step();
            GameEngine.ConsumeWake();
        }
        var due = GameEngine.SecondsUntilDue();
        if (double.IsPositiveInfinity(expected)) Assert.True(double.IsPositiveInfinity(due), $"{what}: {due}");
        else Assert.InRange(due, expected - Frame - 1e-6, expected + 1e-6);
    }

    [Fact]
    public async Task A_wake_from_any_thread_reaches_the_host_handler()
    {
        using var woken = new ManualResetEventSlim();
        GameEngine.SetWakeHandler(woken.Set);
        await Task.Run(() => MainThread.Post(() => { }));
        Assert.True(woken.IsSet);
        Assert.True(GameEngine.ConsumeWake());
        Assert.False(GameEngine.ConsumeWake());
    }
}
