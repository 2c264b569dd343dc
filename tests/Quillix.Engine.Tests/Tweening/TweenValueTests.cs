/*
 * Tests the values that tweens write: where they start, where they end and what lies between for
 * numbers, vectors, colours and text. A test sets the target's value, creates a tween, steps the
 * host at 60 frames to the second and reads the target back. The start is normally read when the
 * tween starts. From changes that: it writes its start value at once, so those tests check the
 * target before any frame as well.
 */
using System.Numerics;
using Quillix.Engine.Tweening;

namespace Quillix.Engine.Tests.Tweening;

public sealed class TweenValueTests : EngineTest
{
    /// <summary>
    /// With 0 steps the box must still be where it was put, and with 90, half a second past the
    /// end, it must stay on the end value.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(15, 0.25f)]
    [InlineData(30, 0.5f)]
    [InlineData(45, 0.75f)]
    [InlineData(60, 1f)]
    [InlineData(90, 1f)]
    public void A_linear_move_is_at_the_fraction_of_its_duration(int steps, float fraction)
    {
        var box = Make.Box();
        box.anchoredPosition = new Vector2(10, 20);
        box.TweenAnchorPos(new Vector2(110, 220), 1f).SetEase(Ease.Linear);
        Host.Step(steps);
        Make.Near(new Vector2(10 + 100 * fraction, 20 + 200 * fraction), box.anchoredPosition);
    }

    [Fact]
    public void A_finished_tween_is_killed_and_a_kept_one_stays_at_its_end()
    {
        var box = Make.Box();
        var kept = box.TweenRotate(90, 0.5f).SetAutoKill(false);
        Make.Box("other").TweenRotate(90, 0.5f);
        Host.Step(30);
        // Both tweens have finished: the one with default settings is gone, and the kept one still
        // counts although it no longer plays.
        Assert.Equal(1, Tweens.ActiveCount);
        Assert.True(kept.IsComplete);
        Assert.False(kept.IsPlaying);
        Make.Near(90, box.rotation);
        // Restart begins at 0 again, so after 15 of 30 frames the turn is at 0.75 * 90.
        kept.Restart();
        Host.Step(15);
        Make.Near(67.5f, box.rotation); // the default ease, OutQuad, is at 0.75 halfway
    }

    // Each kind, halfway through a linear second.
    [Theory]
    [InlineData("move")]
    [InlineData("scale")]
    [InlineData("rotate")]
    [InlineData("size")]
    [InlineData("color")]
    [InlineData("fade alpha")]
    [InlineData("fade colour")]
    [InlineData("fill")]
    [InlineData("to float")]
    [InlineData("to vector2")]
    [InlineData("to vector3")]
    [InlineData("to colour")]
    public void Every_kind_is_halfway_at_half_time(string kind)
    {
        // The possible targets are made for each case, but the switch evaluates just the arm that
        // matches, so a single tween runs.
        var box = Make.Box();
        var swatch = Make.Widget<Swatch>();
        var group = Make.Widget<Group>();
        var f = 0f;
        var v2 = Vector2.Zero;
        var v3 = Vector3.Zero;
        var c = Color.Black;
        // The start values differ from the type's zero, so a tween that ignored them would miss
        // the halfway point: from (100, 100) to (300, 0) it is (200, 50).
        box.position = new Vector2(100, 100);
        swatch.color = new Color(0, 0, 0, 1);
        (Tweener Tween, Func<float[]> Read, float[] Half) setup = kind switch
        {
            "move" => (box.TweenMove(new Vector2(300, 0), 1), () => [box.position.X, box.position.Y], [200f, 50f]),
            "scale" => (box.TweenScale(3, 1), () => [box.localScale.X, box.localScale.Z], [2f, 2f]),
            "rotate" => (box.TweenRotate(-90, 1), () => [box.rotation], [-45f]),
            "size" => (box.TweenSize(new Vector2(200, 0), 1), () => [box.sizeDelta.X, box.sizeDelta.Y], [150f, 50f]),
            "color" => (swatch.TweenColor(new Color(1, 0.5f, 0, 0), 1), () => [swatch.color.r, swatch.color.g, swatch.color.a], [0.5f, 0.25f, 0.5f]),
            "fade alpha" => (group.TweenFade(0, 1), () => [group.alpha], [0.5f]),
            "fade colour" => (swatch.TweenFade(0, 1), () => [swatch.color.a, swatch.color.r], [0.5f, 0f]),
            "fill" => (swatch.TweenFill(1, 1), () => [swatch.fillAmount], [0.5f]),
            "to float" => (Tweens.To(() => f, x => f = x, 10f, 1), () => [f], [5f]),
            "to vector2" => (Tweens.To(() => v2, x => v2 = x, new Vector2(2, 4), 1), () => [v2.X, v2.Y], [1f, 2f]),
            "to vector3" => (Tweens.To(() => v3, x => v3 = x, new Vector3(2, 4, 6), 1), () => [v3.X, v3.Z], [1f, 3f]),
            "to colour" => (Tweens.To(() => c, x => c = x, Color.White, 1), () => [c.g, c.a], [0.5f, 1f]),
            _ => throw new ArgumentException(kind),
        };
        setup.Tween.SetEase(Ease.Linear);
        Host.Step(30);
        // Read is a delegate, so the values are taken here, after the frames, and not when the
        // tuple was built.
        var got = setup.Read();
        for (var i = 0; i < setup.Half.Length; i++) Make.Near(setup.Half[i], got[i]);
    }

    [Fact]
    public void Fading_prefers_the_targets_own_alpha_over_its_colour()
    {
        var both = new GameObject("both").AddComponent<AlphaAndColour>();
        // The target has both an alpha and a colour. The fade must reach 0 in the first and leave
        // the second opaque, or it would be applied twice when drawn.
        Tweens.Fade(both, 0, 1).SetEase(Ease.Linear);
        Host.Step(60);
        Assert.Equal(0f, both.alpha);
        Assert.Equal(1f, both.color.a);
        // A string has neither capability, so the call itself fails, before a tween exists.
        Assert.Throws<ArgumentException>(() => Tweens.Fade("not a widget", 0, 1));
    }

    private sealed class AlphaAndColour : Component, IHasAlpha, IHasColor
    {
        public float alpha { get; set; } = 1f;
        public Color color { get; set; } = Color.White;
    }

    /// <summary>
    /// The count of replaced characters runs up to the longer of the two lengths. From Goodbye to
    /// Hi that is 7: at 18 steps 0.3 * 7 gives 2, so Hi stands before odbye, and at 45 steps 0.75 *
    /// 7 gives 5, which leaves just ye after Hi.
    /// </summary>
    [Theory]
    [InlineData("", "Hello", 0, "")]
    [InlineData("", "Hello", 24, "He")]
    [InlineData("", "Hello", 60, "Hello")]
    [InlineData("Goodbye", "Hi", 0, "Goodbye")]
    [InlineData("Goodbye", "Hi", 18, "Hiodbye")]
    [InlineData("Goodbye", "Hi", 45, "Hiye")]
    [InlineData("Goodbye", "Hi", 60, "Hi")]
    public void Text_is_written_over_the_old_text_character_by_character(string old, string text, int steps, string shown)
    {
        var label = Make.Widget<Label>();
        label.text = old;
        label.TweenText(text, 1).SetEase(Ease.Linear);
        Host.Step(steps);
        Assert.Equal(shown, label.text);
    }

    [Fact]
    public void Text_can_be_typed_out_from_nothing_and_shows_the_start_at_once()
    {
        var label = Make.Widget<Label>();
        label.text = "Ready";
        // The label already shows the end text, so without From there would be no visible change.
        // With it, 36 steps show 0.6 * 5 = 3 characters.
        label.TweenText("Ready", 1).SetEase(Ease.Linear).From("");
        Assert.Equal("", label.text);
        Host.Step(36);
        Assert.Equal("Rea", label.text);
    }

    [Fact]
    public void A_count_shows_whole_numbers_through_its_format_and_ends_exactly()
    {
        var label = Make.Widget<Label>();
        label.TweenCount(0, 100, 1, n => $"{n} coins").SetEase(Ease.Linear);
        Host.Step(30);
        Assert.Equal("50 coins", label.text);
        var big = Make.Widget<Label>("big");
        // Near two billion, neighbouring float values are 128 apart, so a count done in float
        // would lose the final 7. The last value has to be exact.
        big.TweenCount(2_000_000_000, 2_000_000_007, 0.5f);
        Host.Step(30);
        Assert.Equal("100 coins", label.text);
        Assert.Equal("2000000007", big.text);
    }

    [Fact]
    public void From_mode_starts_at_the_given_value_and_ends_at_the_current_one()
    {
        var a = Make.Box("a");
        var b = Make.Box("b");
        var c = Make.Box("c");
        a.anchoredPosition = new Vector2(50, 0);
        b.anchoredPosition = new Vector2(50, 0);
        c.anchoredPosition = new Vector2(50, 0);
        // For a, the given -50 becomes the start and the current 50 the end. For b, From has its
        // own value, so 0 is the start and 100 stays the end. For c the value is relative, so the
        // start is 50 + 10 = 60 and the end 50.
        a.TweenAnchorPos(new Vector2(-50, 0), 1).SetEase(Ease.Linear).From();
        b.TweenAnchorPos(new Vector2(100, 0), 1).SetEase(Ease.Linear).From(new Vector2(0, 0));
        c.TweenAnchorPos(new Vector2(10, 0), 1).SetEase(Ease.Linear).SetRelative().From();
        Make.Near(new Vector2(-50, 0), a.anchoredPosition); // shown before the first frame
        Make.Near(new Vector2(0, 0), b.anchoredPosition);
        Make.Near(new Vector2(60, 0), c.anchoredPosition);
        Host.Step(30);
        Make.Near(new Vector2(0, 0), a.anchoredPosition);
        Make.Near(new Vector2(50, 0), b.anchoredPosition);
        Make.Near(new Vector2(55, 0), c.anchoredPosition);
    }

    [Fact]
    public void A_relative_end_is_an_offset_from_the_value_at_start()
    {
        var box = Make.Box();
        box.rotation = 30;
        box.TweenRotate(90, 0.5f).SetRelative().SetDelay(0.25f);
        box.rotation = 40; // read when the tween starts, after its delay
        // 45 frames are the delay of 0.25 plus the full half second, so the turn has ended at 40 +
        // 90. A start read at creation would give 120.
        Host.Step(45);
        Make.Near(130, box.rotation);
    }

    [Fact]
    public void Bad_input_is_refused_with_a_clear_error()
    {
        var box = Make.Box();
        // Each bad argument is refused by the call that takes it, with no frame needed. NaN needs
        // its own case, since a plain check for less than zero lets it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => box.TweenRotate(1, -1));
        Assert.Throws<ArgumentOutOfRangeException>(() => box.TweenRotate(1, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => box.TweenRotate(1, 1).SetLoops(0));
        // An extension method can be called on null, so the argument check inside it is what
        // reports the error.
        Assert.Throws<ArgumentNullException>(() => ((Transform)null!).TweenRotate(1, 1));
        var started = box.TweenRotate(1, 1);
        // One frame starts the tween, and from then on its delay can't be changed.
        Host.Step();
        Assert.Throws<InvalidOperationException>(() => started.SetDelay(1));
    }
}
