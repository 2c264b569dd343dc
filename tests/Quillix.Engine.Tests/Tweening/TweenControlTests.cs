/*
 * Tests the life of a tween after it is made: looping, delay, pause, jumps, rewinding, killing and
 * callbacks. Most tests use Spin, a linear turn to 100, so that the rotation read back shows
 * directly how far the tween has come. Host.Step moves time by 60 steps to the second, while calls
 * such as Goto, Rewind, Complete and Kill take effect at once, without a frame. Tweens.ActiveCount
 * shows whether a tween has been let go or is still held.
 */
using Quillix.Engine.Tweening;

namespace Quillix.Engine.Tests.Tweening;

public sealed class TweenControlTests : EngineTest
{
    /// <summary>
    /// With the default duration one run takes 30 frames, and each frame adds 100 / 30 degrees.
    /// </summary>
    private static Tweener<float> Spin(Transform box, float duration = 0.5f) =>
        box.TweenRotate(100, duration).SetEase(Ease.Linear);

    /// <summary>
    /// 36 frames are one loop of 30 plus a fifth of the next. Restart is then at 20, Yoyo on its
    /// way back at 100 - 20 = 80, and Incremental at 100 + 20 = 120. The endless row has 310
    /// frames: ten full loops and a third of the eleventh. The row with 120 frames runs past the
    /// end and has to stay at 300.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 36, 20f, 1, 0)]
    [InlineData(LoopType.Yoyo, 3, 36, 80f, 1, 0)]
    [InlineData(LoopType.Incremental, 3, 36, 120f, 1, 0)]
    [InlineData(LoopType.Restart, 3, 90, 100f, 3, 1)]
    [InlineData(LoopType.Yoyo, 3, 90, 100f, 3, 1)]
    [InlineData(LoopType.Yoyo, 2, 60, 0f, 2, 1)]
    [InlineData(LoopType.Incremental, 3, 120, 300f, 3, 1)]
    [InlineData(LoopType.Restart, -1, 310, 33.3333f, 10, 0)]
    public void Loops_repeat_and_report_each_step(LoopType type, int loops, int frames, float value, int stepCompletes, int completes)
    {
        var box = Make.Box();
        var steps = 0;
        var done = 0;
        Spin(box).SetLoops(loops, type).OnStepComplete(() => steps++).OnComplete(() => done++);
        Host.Step(frames);
        Make.Near(value, box.rotation, 1e-2f);
        Assert.Equal(stepCompletes, steps);
        Assert.Equal(completes, done);
        // A tween that has completed its loops is killed by default, so it must be gone exactly
        // when OnComplete has run.
        Assert.Equal(completes == 0 ? 1 : 0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_delay_holds_the_start_and_play_is_reported_on_every_resume()
    {
        var box = Make.Box();
        var log = new List<string>();
        var t = Spin(box)
            .SetDelay(0.5f)
            .OnStart(() => log.Add($"start@{Time.frameCount}"))
            .OnPlay(() => log.Add($"play@{Time.frameCount}"))
            .OnComplete(() => log.Add($"complete@{Time.frameCount}"));
        Host.Step(29);
        // The delay ends on frame 30, so neither callback may have run by frame 29.
        Assert.Empty(log);
        Host.Step(1);
        Assert.Equal(["start@30", "play@30"], log);
        Host.Step(15);
        Make.Near(50, box.rotation);
        t.Pause();
        Host.Step(10);
        Make.Near(50, box.rotation);
        t.Play();
        Host.Step(15);
        // Play is called after frame 55 but reported on frame 56, the next one the tween runs. The
        // ten paused frames move the end from 60 to 70.
        Assert.Equal(["start@30", "play@30", "play@56", "complete@70"], log);
    }

    [Fact]
    public void Jumps_and_replays_of_a_kept_tween()
    {
        var box = Make.Box();
        var completes = 0;
        var rewinds = 0;
        var t = box.TweenRotate(100, 1).SetEase(Ease.Linear).SetAutoKill(false)
            .OnComplete(() => completes++).OnRewind(() => rewinds++);
        // Goto writes the value straight away, so it can be checked with no frame in between.
        t.Goto(0.25f);
        Make.Near(25, box.rotation);
        Host.Step(10);
        Make.Near(25, box.rotation); // Goto leaves it paused
        t.TogglePause();
        Host.Step(30);
        Make.Near(75, box.rotation);
        t.Rewind();
        Make.Near(0, box.rotation);
        Assert.Equal(1, rewinds);
        Assert.False(t.IsPlaying);
        // Complete works on a paused tween as well: it jumps to the end and runs OnComplete.
        // SetAutoKill(false) is why the tween is still active afterwards.
        t.Complete();
        Make.Near(100, box.rotation);
        Assert.Equal(1, completes);
        Assert.True(t.IsActive);
        t.Restart();
        Host.Step(15);
        Make.Near(25, box.rotation);
        // Killing with complete: true first jumps to the end and runs OnComplete, hence the second
        // count, and then lets the tween go even though auto-kill is off.
        t.Kill(complete: true);
        Make.Near(100, box.rotation);
        Assert.Equal(2, completes);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Smooth_rewind_plays_back_through_the_loops_already_played()
    {
        var box = Make.Box();
        var rewinds = 0;
        var t = Spin(box).SetLoops(2).OnRewind(() => rewinds++);
        Host.Step(45);                 // loop 2 at 0.25
        Make.Near(50, box.rotation);
        t.SmoothRewind();
        Host.Step(9);                  // 0.6: loop 2 at 0.1
        Make.Near(20, box.rotation);
        Host.Step(15);                 // 0.35: back in loop 1
        Make.Near(70, box.rotation);
        // Only 21 frames are left to the start, so the remaining ones must neither go below 0 nor
        // report the rewind again.
        Host.Step(30);
        Make.Near(0, box.rotation);
        Assert.Equal(1, rewinds);
        Assert.False(t.IsPlaying);
        // Auto-kill is on here, but it acts on completion. Getting back to the start leaves the
        // tween paused and usable.
        Assert.True(t.IsActive);
    }

    [Fact]
    public void Tweens_are_found_killed_and_paused_by_target_or_id()
    {
        var a = Make.Box("a");
        var b = Make.Box("b");
        var kills = 0;
        Spin(a).OnKill(() => kills++);
        a.TweenScale(2, 0.5f).OnKill(() => kills++);
        var bDone = false;
        Spin(b).SetId("spin").OnComplete(() => bDone = true);
        Assert.True(Tweens.IsTweening(a));
        // The result is the number of tweens killed. The one on b isn't touched.
        Assert.Equal(2, Tweens.Kill(a));
        Assert.Equal(2, kills);
        Assert.False(Tweens.IsTweening(a));
        Assert.Equal(1, Tweens.ActiveCount);

        Assert.Equal(1, Tweens.Pause("spin"));
        Host.Step(15);
        // Killed before its first frame and without complete, so a keeps the value it had.
        Make.Near(0, a.rotation);
        Make.Near(0, b.rotation);
        Assert.False(Tweens.IsTweening(b, onlyPlaying: true));
        // Paused by id but resumed by target: both keys lead to the same tween.
        Tweens.Play(b);
        Host.Step(15);
        Make.Near(50, b.rotation);
        Tweens.Kill("spin", complete: true);
        Make.Near(100, b.rotation);
        Assert.True(bDone);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_destroyed_target_stops_its_tweens_quietly_and_others_go_on()
    {
        var problems = new List<LogEntry>();
        // Warnings count as problems too, so a tween that loses its target has to end without a
        // word in the log.
        Log.Logged += e => { if (e.Level != LogLevel.Info) problems.Add(e); };
        var swatch = Make.Widget<Swatch>();
        var other = Make.Box("other");
        var killed = false;
        swatch.TweenFill(1, 1).OnKill(() => killed = true);
        swatch.transform.TweenRotate(90, 1);
        // One child loses its target and the other doesn't, which shows that the sequence drops
        // just the broken child and carries on.
        var seq = Tweens.Sequence()
            .Append(swatch.transform.TweenScale(2, 1))
            .Join(Spin(other, 1));
        Host.Step(10);
        EngineObject.Destroy(swatch.gameObject);
        Host.Step(2);
        Assert.True(killed);
        // Both single tweens on the swatch are gone, and the sequence is the one still counted.
        Assert.Equal(1, Tweens.ActiveCount);
        // Together with the 12 earlier frames this makes one second, the full length of the
        // sequence.
        Host.Step(48);
        Make.Near(100, other.rotation);
        Assert.False(seq.IsActive);
        Assert.Empty(problems);
    }

    [Fact]
    public void Unscaled_tweens_ignore_the_time_scale()
    {
        var scaled = Make.Box("scaled");
        var unscaled = Make.Box("unscaled");
        var called = 0;
        // Half speed: 30 frames are 0.5 seconds of real time but 0.25 of scaled time, hence 50 and
        // 25 below.
        Time.timeScale = 0.5f;
        Spin(scaled, 1);
        Spin(unscaled, 1).SetIgnoreTimeScale();
        // The two calls add different amounts, so the total shows which one ran: 1 is the unscaled
        // call alone, 11 would be both.
        Tweens.DelayedCall(0.5f, () => called++, ignoreTimeScale: true);
        Tweens.DelayedCall(0.5f, () => called += 10);
        Host.Step(30);
        Make.Near(25, scaled.rotation);
        Make.Near(50, unscaled.rotation);
        Assert.Equal(1, called);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_a_tween_made_in_a_callback_runs()
    {
        var errors = new List<string>();
        Log.Logged += e => { if (e.Level == LogLevel.Error) errors.Add(e.Message); };
        var a = Make.Box("a");
        var b = Make.Box("b");
        var c = Make.Box("c");
        Spin(a).OnComplete(() => throw new InvalidOperationException("boom"));
        Spin(b).OnComplete(() => Spin(c));
        Host.Step(30);
        Assert.Single(errors);
        Assert.Contains("boom", errors[0]);
        // The exception thrown for a must not keep b from being finished in the same frame.
        Make.Near(100, b.rotation);
        Make.Near(0, c.rotation); // starts moving on the next frame
        // The one left is c. The tween on a is removed although its callback threw.
        Assert.Equal(1, Tweens.ActiveCount);
        Host.Step(15);
        Make.Near(50, c.rotation);
    }

    [Fact]
    public void Completing_from_a_callback_takes_over_from_the_step()
    {
        var box = Make.Box();
        var t = Spin(box).SetAutoKill(false);
        t.OnComplete(() => t.PlayBackwards());
        // The tween completes on frame 30, and the callback sends it back for 15 frames, to 50. If
        // the completing step stopped the tween after running the callback, it would stay at 100.
        Host.Step(45);
        Make.Near(50, box.rotation);
        Assert.True(t.IsActive);
    }
}
