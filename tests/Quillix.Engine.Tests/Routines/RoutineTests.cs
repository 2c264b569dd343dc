/*
 * Pins down the frame on which a coroutine resumes after each kind of wait, and what ends or
 * refuses one. The tests start routines on a fresh Runner, advance the host by frames or by
 * seconds, and compare a log, a counter or a flag. Frame numbers count from 0 because the base
 * class resets the engine after each test, so "until@4" means the fourth step.
 */
using System.Collections;

namespace Quillix.Engine.Tests.Routines;

public sealed class RoutineTests : EngineTest
{
    private sealed class Runner : Behaviour
    {
        public readonly List<string> Log = new();
    }

    private static Runner NewRunner() => new GameObject("runner").AddComponent<Runner>();

    [Fact]
    public void A_wait_of_two_and_a_half_seconds_ends_on_frame_150_at_60_fps()
    {
        var r = NewRunner();
        var endedAtFrame = -1;
        r.StartCoroutine(Wait());
        IEnumerator Wait()
        {
            yield return new WaitForSeconds(2.5f);
            endedAtFrame = Time.frameCount;
        }
        // At 60 frames a second 2.5 s is 150 frames, so the routine must still be waiting after
        // 149 and go on with the next one.
        Host.Step(149);
        Assert.Equal(-1, endedAtFrame);
        Host.Step();
        Assert.Equal(150, endedAtFrame);
    }

    [Fact]
    public void Each_kind_of_yield_resumes_when_it_should()
    {
        var r = NewRunner();
        var flag = false;
        var op = new ManualOperation();
        r.StartCoroutine(Body());
        IEnumerator Body()
        {
            r.Log.Add($"start@{Time.frameCount}");
            yield return null;
            r.Log.Add($"null@{Time.frameCount}");
            yield return WaitForEndOfFrame.Instance;
            r.Log.Add($"eof@{Time.frameCount}");
            yield return new WaitUntil(() => flag);
            r.Log.Add($"until@{Time.frameCount}");
            yield return new WaitWhile(() => flag);
            r.Log.Add($"while@{Time.frameCount}");
            yield return op;
            r.Log.Add($"op@{Time.frameCount}");
        }
        Assert.Equal(["start@0"], r.Log); // runs at once up to the first yield
        Host.Step();
        // The end-of-frame wait begun in frame 1 finishes in that same frame, while the plain null
        // took until the next one.
        Assert.Equal(["start@0", "null@1", "eof@1"], r.Log);
        // Frames 2 and 3 pass with the flag unset, so the condition is first met in frame 4.
        // Clearing it resumes the next wait in frame 5; three idle frames lead to 8, and the
        // finished operation is noticed in 9.
        Host.Step(2);
        flag = true;
        Host.Step();
        Assert.Equal("until@4", r.Log[^1]);
        flag = false;
        Host.Step();
        Assert.Equal("while@5", r.Log[^1]);
        Host.Step(3);
        op.Finish();
        Host.Step();
        Assert.Equal("op@9", r.Log[^1]);
    }

    [Fact]
    public void Nested_routines_run_inside_their_parent_and_a_parent_can_wait_for_another_routine()
    {
        var r = NewRunner();
        r.StartCoroutine(Parent());
        IEnumerator Child(string name, int frames)
        {
            for (var i = 0; i < frames; i++) yield return null;
            r.Log.Add($"{name}@{Time.frameCount}");
        }
        IEnumerator Parent()
        {
            // A yielded enumerator runs as part of its parent, which goes on in the very frame the
            // child ends, here 2. A routine started on its own begins in frame 2 and ends in 5,
            // and the waiting parent sees that one frame later.
            yield return Child("nested", 2);
            r.Log.Add($"after-nested@{Time.frameCount}");
            yield return r.StartCoroutine(Child("started", 3));
            r.Log.Add($"after-started@{Time.frameCount}");
        }
        Host.Step(6);
        Assert.Equal(["nested@2", "after-nested@2", "started@5", "after-started@6"], r.Log);
    }

    [Theory]
    [InlineData("stop-one")]
    [InlineData("stop-all")]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void Routines_end_when_stopped_or_when_their_behaviour_stops(string how)
    {
        var r = NewRunner();
        var ticks = 0;
        var co = r.StartCoroutine(Forever());
        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        Host.Step(2);
        // One tick comes from the start itself, which runs up to the first yield, and one from
        // each of the two frames.
        Assert.Equal(3, ticks);
        switch (how)
        {
            case "stop-one": r.StopCoroutine(co); break;
            case "stop-all": r.StopAllCoroutines(); break;
            case "disable": r.enabled = false; break;
            case "deactivate": r.gameObject.SetActive(false); break;
            case "destroy": EngineObject.Destroy(r.gameObject); break;
        }
        // A routine still running would reach 6 ticks after these frames.
        Host.Step(3);
        Assert.Equal(how == "destroy" ? 4 : 3, ticks); // a destroyed object lives out its frame
        Assert.True(co.IsDone);
        Assert.Equal(0, GameEngine.RunningRoutines);
    }

    [Fact]
    public void A_failing_routine_is_logged_and_stopped_and_starting_on_an_inactive_object_is_refused()
    {
        var r = NewRunner();
        var messages = new List<LogEntry>();
        Quillix.Engine.Log.Logged += messages.Add;
        var co = r.StartCoroutine(Fails());
        static IEnumerator Fails()
        {
            yield return null;
            throw new InvalidOperationException("bad");
        }
        // The routine throws in the first of these frames; the error goes to the log instead of
        // out of Step.
        Host.Step(2);
        Assert.True(co.IsDone);
        Assert.Contains(messages, m => m.Level == LogLevel.Error && m.Message.Contains("bad"));

        r.gameObject.SetActive(false);
        var refused = r.StartCoroutine(Fails());
        // A refused start still returns a routine object, already done, and logs a warning.
        Assert.True(refused.IsDone);
        Assert.Contains(messages, m => m.Level == LogLevel.Warning);
    }

    [Fact]
    public void Game_time_waits_follow_time_scale_and_pause()
    {
        var r = NewRunner();
        var done = false;
        r.StartCoroutine(Wait());
        IEnumerator Wait()
        {
            yield return new WaitForSeconds(1f);
            done = true;
        }
        // At half speed 1.5 s yields 0.75 s of game time, short of the 1 s wait. The 5 s under
        // pause add nothing, and the last 0.6 s bring the total to 1.05 s.
        Time.timeScale = 0.5f;
        Host.RunFor(1.5f);
        Assert.False(done);
        GameEngine.SetPaused(true);
        Host.RunFor(5f);
        Assert.False(done);
        GameEngine.SetPaused(false);
        Host.RunFor(0.6f);
        Assert.True(done);
    }

    /// <summary>
    /// Lets the test choose the moment the operation completes, and with it the frame in which the
    /// waiting routine goes on.
    /// </summary>
    private sealed class ManualOperation : AsyncOperation
    {
        public void Finish() => Complete();
    }
}
