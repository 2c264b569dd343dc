/*
 * Tests how a sequence places its children in time and plays them as one tween. Each test builds
 * the sequence first, then moves time with Host.Step, where 60 steps make one second, and reads
 * the driven values, the callback counts and the state of the sequence. The eases are linear
 * wherever a value is read partway, so that it follows directly from the child's own start and
 * duration. The last test covers what a sequence refuses to take in.
 */
using System.Numerics;
using Quillix.Engine.Tweening;

namespace Quillix.Engine.Tests.Tweening;

public sealed class SequenceTests : EngineTest
{
    [Fact]
    public void Children_run_at_their_append_join_and_insert_times()
    {
        var a = Make.Box("a");
        var b = Make.Box("b");
        var fill = Make.Widget<Swatch>();
        var calls = new List<string>();
        var seq = Tweens.Sequence()
            .Append(a.TweenAnchorPos(new Vector2(100, 0), 1).SetEase(Ease.Linear))     // 0 .. 1
            .Join(b.TweenRotate(90, 0.5f).SetEase(Ease.Linear))                        // 0 .. 0.5
            .AppendInterval(0.5f)                                                      // ends at 1.5
            .AppendCallback(() => calls.Add($"end@{Time.frameCount}"))
            .Insert(0.25f, fill.TweenFill(1, 1).SetEase(Ease.Linear))                  // 0.25 .. 1.25
            .InsertCallback(0.5f, () => calls.Add($"half@{Time.frameCount}"));
        // The append position counts here: 1 for the move plus 0.5 for the interval. The joined
        // and inserted children end at 0.5 and 1.25, inside that span, so they don't lengthen it.
        Assert.Equal(1.5f, seq.Duration);

        Host.Step(30);
        Make.Near(50, a.anchoredPosition.X);
        Make.Near(90, b.rotation);
        // The fill started at 0.25, so at 0.5 it has run for a quarter of its second.
        Make.Near(0.25f, fill.fillAmount);
        Host.Step(45);
        Make.Near(100, a.anchoredPosition.X);
        Make.Near(1, fill.fillAmount);
        // This is frame 75, or 1.25 seconds: the fill has just ended, but the appended callback
        // waits for the interval to run out at 1.5.
        Assert.Equal(["half@30"], calls);
        Host.Step(15);
        Assert.Equal(["half@30", "end@90"], calls);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Nested_and_prepended_children_chain_from_where_the_last_one_ended()
    {
        var box = Make.Box();
        // The second move must read its start when its turn comes. Read while being built, it
        // would start from (0, 0) and be at (50, 50) halfway, not at (100, 50).
        var inner = Tweens.Sequence()
            .Append(box.TweenAnchorPos(new Vector2(100, 0), 0.5f).SetEase(Ease.Linear))
            .Append(box.TweenAnchorPos(new Vector2(100, 100), 0.5f).SetEase(Ease.Linear));
        var outer = Tweens.Sequence()
            .Append(inner.SetDelay(0.25f))
            .Prepend(box.TweenRotate(90, 0.5f).SetEase(Ease.Linear));
        // The inner delay of 0.25 counts as part of its length: 0.5 prepended + 0.25 + 1.
        Assert.Equal(1.75f, outer.Duration);
        // Children are driven by their parent and aren't counted, so two sequences and three
        // tweens show up as one.
        Assert.Equal(1, Tweens.ActiveCount);

        Host.Step(30);
        Make.Near(90, box.rotation);
        // The prepended turn pushed the inner sequence back to 0.5, and its delay holds it until
        // 0.75.
        Make.Near(Vector2.Zero, box.anchoredPosition);
        Host.Step(30);   // 1.0: inner at 0.25
        Make.Near(new Vector2(50, 0), box.anchoredPosition);
        Host.Step(30);   // 1.5: the second move, read at (100, 0), is halfway
        Make.Near(new Vector2(100, 50), box.anchoredPosition);
    }

    [Fact]
    public void A_sequence_plays_backwards_through_its_callbacks_to_the_start()
    {
        var box = Make.Box();
        var passes = 0;
        var rewinds = 0;
        // Without SetAutoKill(false) the sequence would be killed on completion, and there would
        // be nothing left to play backwards.
        var seq = Tweens.Sequence()
            .Append(box.TweenAnchorPos(new Vector2(100, 0), 1).SetEase(Ease.Linear))
            .InsertCallback(0.5f, () => passes++)
            .SetAutoKill(false)
            .OnRewind(() => rewinds++);
        Host.Step(60);
        Assert.True(seq.IsComplete);
        Assert.Equal(1, passes);

        seq.PlayBackwards();
        Host.Step(15);
        Make.Near(75, box.anchoredPosition.X);
        Host.Step(30);
        Make.Near(25, box.anchoredPosition.X);
        // Playback has gone from 1 back to 0.25 and crossed 0.5 on the way, so the callback ran a
        // second time.
        Assert.Equal(2, passes);
        Host.Step(15);
        Make.Near(0, box.anchoredPosition.X);
        Assert.Equal(1, rewinds);
        // Reaching the start stops the sequence but keeps it alive, so PlayForward can use it
        // again.
        Assert.False(seq.IsPlaying);
        Assert.True(seq.IsActive);

        seq.PlayForward();
        Host.Step(60);
        Assert.Equal(3, passes);
        Make.Near(100, box.anchoredPosition.X);
    }

    [Fact]
    public void Restart_loops_of_a_sequence_start_each_child_again()
    {
        var box = Make.Box();
        var callbacks = 0;
        var steps = 0;
        Tweens.Sequence()
            .AppendCallback(() => callbacks++)
            .Append(box.TweenRotate(100, 0.5f).SetEase(Ease.Linear))
            .SetLoops(3)
            .OnStepComplete(() => steps++);
        // 36 frames are 0.6 seconds, or 0.1 into the second loop of 0.5: the turn is at 20, the
        // callback at the head of the loop has run twice, and one loop is complete.
        Host.Step(36);
        Make.Near(20, box.rotation);
        Assert.Equal((2, 1), (callbacks, steps));
        Host.Step(54);
        Make.Near(100, box.rotation);
        // Frame 90 is the exact end of the third loop. The callback at time 0 doesn't run a fourth
        // time there.
        Assert.Equal((3, 3), (callbacks, steps));
    }

    [Fact]
    public void Only_fresh_tweens_go_into_an_open_sequence()
    {
        var box = Make.Box();
        var started = Tweens.Sequence();
        var running = box.TweenRotate(1, 1);
        var endless = box.TweenScale(2, 1).SetLoops(-1);
        var nested = box.TweenSize(Vector2.One, 1);
        Tweens.Sequence().Append(nested);
        // This frame starts the tweens made above, while seq is created after it and is still
        // open.
        Host.Step();
        var seq = Tweens.Sequence();
        Assert.Throws<ArgumentException>(() => seq.Append(running));
        Assert.Throws<ArgumentException>(() => seq.Append(endless));
        Assert.Throws<ArgumentException>(() => seq.Append(nested));
        Assert.Throws<ArgumentException>(() => seq.Append(seq));
        // The exception type tells the cases apart: a child that can't be taken is an
        // ArgumentException, while changing a sequence that has started, or a tween that already
        // belongs to one, is an InvalidOperationException.
        Assert.Throws<InvalidOperationException>(() => started.AppendInterval(1));
        Assert.Throws<InvalidOperationException>(() => nested.SetLoops(2));
    }
}
