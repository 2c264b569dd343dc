/*
 * Checks that Timer.Schedule runs delayed work as Host advances frames, whether or not the object
 * that asked for it still exists, and that ClockText can skip a single update. The tasks record
 * their runs in local variables, so the tests can compare what has run before and after each
 * advance.
 */
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.Game.Tests.Timers;

public sealed class TimerTests : GameTest
{
    private sealed class Asker : Behaviour;

    [Fact]
    public void A_scheduled_task_runs_once_after_its_delay_even_after_its_scene_is_gone()
    {
        SceneManager.Register(1, "Home", static () => new GameObject("Home").AddComponent<Asker>());
        SceneManager.Register(4, "Main", static () => _ = new GameObject("Main"));
        Host.StartScene(1);
        var asker = EngineObject.FindObjectOfType<Asker>()!;
        var ran = 0;
        Timer.Schedule(asker, 0.5f, () => ran++);
        // The asker lives in the first scene, so this load destroys it while its task is still
        // waiting.
        SceneManager.LoadScene(4);
        Host.Step();
        Assert.False(EngineObject.Exists(asker));
        // One frame and 0.4 s stay below the 0.5 s delay, and the next 0.2 s pass it. The last
        // full second shows that the task does not repeat.
        Host.RunFor(0.4);
        Assert.Equal(0, ran);
        Host.RunFor(0.2);
        Assert.Equal(1, ran);
        Host.RunFor(1);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void A_zero_delay_runs_on_the_next_frame_and_tasks_due_together_keep_their_order()
    {
        var order = new List<string>();
        Timer.Schedule(null, 0f, () =>
        {
            order.Add("a");
            // Scheduled while "a" is running, so it waits for the next frame instead of joining
            // the current one, although its delay is zero.
            Timer.Schedule(null, 0f, () => order.Add("c"));
        });
        Timer.Schedule(null, 0f, () => order.Add("b"));
        Assert.Empty(order);
        Host.Step();
        Assert.Equal(["a", "b"], order);
        Host.Step();
        Assert.Equal(["a", "b", "c"], order);
    }

    [Fact]
    public void Clock_text_leaves_its_label_alone_once_while_a_count_up_is_pending()
    {
        var label = new GameObject("Clock").AddComponent<Text>();
        var clock = label.gameObject.AddComponent<ClockText>();
        clock.text2D = label;
        Assert.Same(clock, ClockText.instance);
        clock.UpdateText("01:59:59");
        Const.doScrumble = true;
        // This update is dropped and uses up the flag, so the following one is shown again.
        clock.UpdateText("01:59:58");
        Assert.Equal("01:59:59", label.text);
        Assert.False(Const.doScrumble);
        clock.UpdateText("01:59:57");
        Assert.Equal("01:59:57", label.text);
    }
}
