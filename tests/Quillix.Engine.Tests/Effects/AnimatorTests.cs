/*
 * Tests a state machine whose states may start a tween on entry and whose transitions wait for
 * triggers, bools, integers or the end of the tween. Tests declare states and transitions, set
 * parameters, and then run frames, since it is the frame that enters the first state and takes
 * transitions. Entered and completed events are written to a list to check their order. Several
 * tests keep a reference to the running tween, to prove that leaving, or destroying the animator,
 * kills it.
 */
using Quillix.Engine.Effects;
using Quillix.Engine.Tweening;

namespace Quillix.Engine.Tests.Effects;

public sealed class AnimatorTests : EngineTest
{
    /// <summary>
    /// An instance field is enough here, as xUnit creates a new test object for each test.
    /// </summary>
    private readonly List<string> _events = new();

    /// <summary>A heart: Full (still) → Breaking (shrinks to 0 over 0.5 s) → Broken (still) → Reviving (grows back).</summary>
    private Animator Heart()
    {
        var go = new GameObject("heart");
        var a = go.AddComponent<Animator>();
        a.AddState("Full");
        a.AddState("Breaking", g => g.transform.TweenScale(0f, 0.5f).SetEase(Ease.Linear));
        a.AddState("Broken");
        a.AddState("Reviving", g => g.transform.TweenScale(1f, 0.5f).SetEase(Ease.Linear));
        a.AddTransition("Full", "Breaking").OnTrigger("break");
        a.AddTransition("Breaking", "Broken").WithExitTime();
        a.AddTransition("Broken", "Reviving").OnTrigger("revive");
        // Has no condition and no exit time set, yet Full is entered only after Reviving reports
        // done, so such a transition waits for the tween.
        a.AddTransition("Reviving", "Full");
        // Added after the states but still told of "enter Full", because the first state is
        // entered when a frame runs and not in AddState.
        a.onStateEntered.AddListener(s => _events.Add("enter " + s));
        a.onStateCompleted.AddListener(s => _events.Add("done " + s));
        return a;
    }

    [Fact]
    public void Trigger_enters_at_once_and_exit_time_waits_for_the_tween_with_values_through_the_states()
    {
        var a = Heart();
        Host.Step();
        Assert.True(a.IsInState("Full"));

        // Only arms the trigger. The next frame takes the transition and uses the trigger up.
        a.SetTrigger("break");
        Host.Step();
        Assert.Equal("Breaking", a.GetCurrentState());
        Assert.False(a.GetTrigger("break"));

        // Half of the 0.5 s linear shrink, so the scale is near 0.5. The range leaves room for a
        // frame or two.
        Host.RunFor(0.25);
        Assert.True(a.IsInState("Breaking"));
        Assert.InRange(a.transform.localScale.X, 0.4f, 0.6f);

        // About 0.55 s in all, which is past the tween's end and lets the exit-time transition go.
        Host.RunFor(0.3);
        Assert.True(a.IsInState("Broken"));
        Assert.Equal(0f, a.transform.localScale.X, 4);

        a.SetTrigger("revive");
        Host.RunFor(0.6);
        Assert.True(a.IsInState("Full"));
        Assert.Equal(1f, a.transform.localScale.X, 4);
        // A state without a tween is done as soon as it is entered, so Full and Broken show both
        // events together.
        Assert.Equal(new[]
        {
            "enter Full", "done Full", "enter Breaking", "done Breaking", "enter Broken", "done Broken",
            "enter Reviving", "done Reviving", "enter Full", "done Full",
        }, _events);
    }

    [Fact]
    public void A_trigger_is_consumed_by_one_transition_and_waits_while_an_exit_time_holds_it_back()
    {
        var go = new GameObject("box");
        var a = go.AddComponent<Animator>();
        a.AddState("A");
        a.AddState("B", g => g.transform.TweenScale(2f, 0.5f));
        a.AddState("C");
        a.AddTransition("A", "B").OnTrigger("go");
        // Listens to the same trigger as the transition before it. One SetTrigger must not carry
        // the animator through both.
        a.AddTransition("B", "C").OnTrigger("go").WithExitTime();
        Host.Step();

        a.SetTrigger("go");
        Host.RunFor(0.2);
        Assert.True(a.IsInState("B"));
        Assert.False(a.GetTrigger("go"));

        // Set again mid-tween: it stays pending until the tween is done, then is used once.
        a.SetTrigger("go");
        // About 0.4 s into B, still short of its 0.5 s tween. The next 0.2 s passes the end.
        Host.RunFor(0.2);
        Assert.True(a.IsInState("B"));
        Assert.True(a.GetTrigger("go"));
        Host.RunFor(0.2);
        Assert.True(a.IsInState("C"));
        Assert.False(a.GetTrigger("go"));

        a.SetTrigger("go");
        a.ResetTrigger("go");
        Assert.False(a.GetTrigger("go"));
    }

    [Fact]
    public void Any_state_bool_transitions_enter_once_while_held_and_leave_when_cleared()
    {
        var go = new GameObject("toast");
        var a = go.AddComponent<Animator>();
        a.AddState("Hidden");
        // At 10 s the tween is sure to be running still when the state is left.
        a.AddState("Shown", g => g.transform.TweenScale(1.5f, 10f));
        a.AddAnyStateTransition("Shown").WhenBool("visible");
        a.AddTransition("Shown", "Hidden").WhenBool("visible", false);
        a.onStateEntered.AddListener(s => _events.Add(s));
        Host.Step();

        a.SetBool("visible", true);
        Assert.True(a.GetBool("visible"));
        // The bool stays true for ten frames, but the any-state transition must not enter Shown
        // again from Shown, which would restart its tween.
        Host.Step(10);
        Assert.True(a.IsInState("Shown"));
        Assert.Equal(new[] { "Hidden", "Shown" }, _events);

        // Kept before the change, so the old tween can still be checked once the animator has left
        // the state.
        var tween = a.currentTween;
        a.SetBool("visible", false);
        Host.Step();
        Assert.True(a.IsInState("Hidden"));
        Assert.False(tween!.IsActive);
        var scale = a.transform.localScale.X;
        Host.Step(5);
        Assert.Equal(scale, a.transform.localScale.X);
    }

    [Theory]
    [InlineData(AnimatorCompare.Equals, 3, 3, true)]
    [InlineData(AnimatorCompare.Equals, 2, 3, false)]
    [InlineData(AnimatorCompare.NotEqual, 2, 3, true)]
    [InlineData(AnimatorCompare.Greater, 4, 3, true)]
    [InlineData(AnimatorCompare.Greater, 3, 3, false)]
    [InlineData(AnimatorCompare.Less, 2, 3, true)]
    [InlineData(AnimatorCompare.Less, 3, 3, false)]
    public void Integer_conditions_compare_with_their_threshold(AnimatorCompare compare, int value, int threshold, bool moves)
    {
        var a = new GameObject("lives").AddComponent<Animator>();
        a.AddState("Idle");
        a.AddState("Next");
        a.AddTransition("Idle", "Next").WhenInt("lives", compare, threshold);
        a.SetInteger("lives", value);
        // Greater and Less are strict: 3 against a threshold of 3 stays in Idle.
        Host.Step(2);
        Assert.Equal(value, a.GetInteger("lives"));
        Assert.Equal(moves ? "Next" : "Idle", a.GetCurrentState());
    }

    [Fact]
    public void Leaving_kills_the_old_tween_where_it_stands_so_the_next_state_starts_from_there()
    {
        var a = new GameObject("gift").AddComponent<Animator>();
        a.AddState("Grow", g => g.transform.TweenScale(3f, 1f).SetEase(Ease.Linear));
        a.AddState("Shrink", g => g.transform.TweenScale(0f, 1f).SetEase(Ease.Linear));
        a.AddAnyStateTransition("Shrink").OnTrigger("shrink");
        // Linear growth from 1 to 3 over 1 s stands at about 2 after half the time.
        Host.RunFor(0.5);
        var grow = a.currentTween!;
        var mid = a.transform.localScale.X;
        Assert.InRange(mid, 1.8f, 2.2f);

        a.SetTrigger("shrink");
        Host.Step();
        Assert.False(grow.IsActive);
        Assert.False(grow.IsComplete);
        Host.RunFor(0.5);
        // Shrink starts from where Grow stopped, so half its time leaves half of mid, about 1 when
        // mid is 2.
        Assert.InRange(a.transform.localScale.X, mid * 0.5f - 0.1f, mid * 0.5f + 0.1f);
        // The one active tween is Shrink's. Had Grow lived on, there would be two writing to the
        // same scale.
        Assert.Equal(1, Tweens.ActiveCount);
    }

    [Fact]
    public void Disabling_pauses_the_state_and_its_transitions_and_destroying_kills_the_tween()
    {
        var a = Heart();
        Host.Step();
        a.SetTrigger("break");
        Host.RunFor(0.2);
        var scale = a.transform.localScale.X;

        a.enabled = false;
        // Longer than the whole 0.5 s tween, so a tween that was not paused would have finished by
        // now.
        Host.RunFor(1);
        Assert.Equal(scale, a.transform.localScale.X);
        Assert.True(a.IsInState("Breaking"));

        a.enabled = true;
        // About 0.3 s of the tween is left after the pause, so 0.5 s is enough to finish it and
        // move on.
        Host.RunFor(0.5);
        Assert.True(a.IsInState("Broken"));

        a.SetTrigger("revive");
        Host.RunFor(0.1);
        var tween = a.currentTween!;
        // Destroys only the component. The object and its transform live on, so the tween ends
        // because of its animator and not for want of a target.
        EngineObject.Destroy(a);
        Host.Step();
        Assert.False(tween.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Play_jumps_to_a_state_and_bad_names_are_refused_clearly()
    {
        var a = Heart();
        Host.Step();
        // Takes effect at once, without a trigger or a frame.
        a.Play("Broken");
        Assert.True(a.IsInState("Broken"));

        Assert.Throws<ArgumentException>(() => a.AddState("Full"));
        Assert.Throws<ArgumentException>(() => a.AddTransition("Full", "Nowhere"));
        // "break" is already in use as a trigger, and a parameter name cannot serve as two kinds.
        Assert.Throws<ArgumentException>(() => a.AddTransition("Full", "Broken").WhenBool("break"));

        var warnings = new List<string>();
        Log.Logged += e => { if (e.Level == LogLevel.Warning) warnings.Add(e.Message); };
        // While building, bad names throw. At run time these three calls each log one warning and
        // change nothing: the state stays Broken and the trigger is not armed.
        a.Play("Nowhere");
        a.SetBool("break", true);
        a.SetTrigger("missing");
        Assert.True(a.IsInState("Broken"));
        Assert.False(a.GetTrigger("break"));
        Assert.Equal(3, warnings.Count);
    }
}
