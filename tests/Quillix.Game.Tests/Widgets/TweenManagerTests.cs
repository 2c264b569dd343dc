/*
 * Checks the ready-made scale, fill, text and fade effects against values worked out from their
 * easing curves. Where the value at one moment matters, the test takes the returned tween and
 * moves it there with Goto, without running frames. Where stopping, ending or a follow-up matters,
 * Host.RunFor lets the effect play.
 */
using System.Numerics;
using Quillix.Engine;
using Quillix.Engine.Effects;
using Quillix.Engine.Tweening;
using Quillix.Engine.UI;

namespace Quillix.Game.Tests.Widgets;

public sealed class TweenManagerTests : GameTest
{
    /// <summary>
    /// The out-back curve written out independently as the expected value. It is 0 at t = 0 and 1
    /// at t = 1, and passes above 1 between them: at 0.5 it gives about 1.088.
    /// </summary>
    private static float OutBack(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        return 1f + c3 * MathF.Pow(t - 1f, 3) + c1 * MathF.Pow(t - 1f, 2);
    }

    /// <summary>
    /// Halfway through the pulse's way out the sine is 0.7071, so the scale is about 1.141. The
    /// sticker pulse at half of its 0.5 s has covered 1 - 1/32 = 0.96875 of its 0.3, giving about
    /// 1.291. Settling at half time gives 1 - 0.5³ = 0.875.
    /// </summary>
    public static TheoryData<string, float, float> ScaleFractions => new()
    {
        // The pulse goes out in 1 s with an out-sine and comes back the same way.
        { "active", 0.5f, 1f + 0.2f * MathF.Sin(MathF.PI / 4) },
        { "active", 1.0f, 1.2f },
        { "active", 1.5f, 1f + 0.2f * MathF.Sin(MathF.PI / 4) },
        { "active", 2.0f, 1f },
        // The sticker pulse: out-expo over its own speed (0.5 s).
        { "sticker", 0.25f, 1f + 0.3f * (1f - MathF.Pow(2f, -5f)) },
        { "sticker", 0.75f, 1f + 0.3f * (1f - MathF.Pow(2f, -5f)) },
        // Settling from 0 with an out-cubic over 1 s.
        { "settle", 0.5f, 0.875f },
        // The pop-up overshoots with an out-back over 0.5 s.
        { "popup", 0.25f, OutBack(0.5f) },
        { "popup", 0.5f, 1f },
    };

    [Theory]
    [MemberData(nameof(ScaleFractions))]
    public void Scale_effects_follow_their_curve_at_chosen_times(string effect, float time, float expected)
    {
        var go = new GameObject("e");
        // Settling starts from this zero scale, while the two pulses are expected to swing up from
        // 1 in spite of it.
        go.transform.localScale = Vector3.Zero;
        var tween = effect switch
        {
            "active" => TweenManager.ButtonActiveEffect(go.transform, 1.2f),
            "sticker" => TweenManager.ButtonStickerEffect(go.transform, 1.3f, 0.5f),
            "settle" => TweenManager.DOScaleTransform(go.transform, Ease.Linear, 1f, null),
            "popup" => TweenManager.ZoomPopUpEffect(go, null, null),
            _ => throw new ArgumentException(effect),
        };
        tween!.Goto(time);
        Assert.Equal(expected, go.transform.localScale.X, 3);
    }

    [Fact]
    public void A_reset_pulse_stops_and_returns_to_scale_one_with_its_animator_back_on()
    {
        var badge = new GameObject("badge");
        var animator = badge.AddComponent<Animator>();
        TweenManager.ButtonActiveEffect(badge.transform, 1.2f);
        Assert.False(animator.enabled);
        Host.RunFor(0.4);
        // Makes sure that the pulse has really moved the scale; otherwise the return to one would
        // prove nothing.
        Assert.True(badge.transform.localScale.X > 1.01f);

        TweenManager.DisableTween(badge.transform);
        Assert.Equal(Vector3.One, badge.transform.localScale);
        Assert.True(animator.enabled);
        // More frames run after the reset, to show that no leftover tween moves the scale again.
        Host.RunFor(0.5);
        Assert.Equal(Vector3.One, badge.transform.localScale);
        Assert.False(Tweens.IsTweening(badge.transform));
    }

    [Fact]
    public void Settling_ends_exactly_at_one_and_then_runs_the_follow_up()
    {
        var go = new GameObject("e");
        go.transform.localScale = new Vector3(0.3f);
        var done = 0;
        TweenManager.DOScaleTransform(go.transform, Ease.Linear, 0.5f, () => done++);
        Host.RunFor(0.7);
        // Compared without rounding, because the end value has to be exactly one.
        Assert.Equal(Vector3.One, go.transform.localScale);
        Assert.Equal(1, done);
        Assert.Null(TweenManager.DOScaleTransform(null, Ease.Linear, 0.5f, () => done++));
    }

    [Fact]
    public void Progress_fills_stop_at_full_and_the_percentage_types_its_figures_over_zeros()
    {
        var canvas = W.Canvas();
        var bar = W.Image("bar", canvas.transform, 0, 0, 100, 10);
        bar.fillAmount = 0;
        // A share above 1 is held to 1, so the bar ends full.
        TweenManager.FillProgressBar(bar, 1.7f)!.Goto(1f);
        Assert.Equal(1f, bar.fillAmount);

        var label = new GameObject("pct", canvas.transform).AddComponent<Text>();
        var tween = TweenManager.FillProgressBarPercentage(label, 0.37f)!;
        tween.Goto(0f);
        Assert.Equal("<b>00%</b>", label.text);
        tween.Goto(0.5f);
        // The text is typed and not counted up: halfway, one of the two figures has replaced its
        // zero, so 37 shows as 30 and not as about 18.
        Assert.Equal("<b>30%</b>", label.text);
        tween.Goto(1f);
        Assert.Equal("<b>37%</b>", label.text);
        // The label needs rich text, or the bold tags would appear as characters.
        Assert.True(label.supportRichText);

        TweenManager.FillProgressBarPercentage(label, 4f)!.Goto(1f);
        Assert.Equal("<b>100%</b>", label.text);
    }

    [Fact]
    public void Image_alpha_fades_the_first_image_under_the_object()
    {
        var canvas = W.Canvas();
        var holder = W.Rect("holder", canvas.transform, 0, 0, 10, 10);
        var inner = W.Image("inner", holder.transform, 0, 0, 10, 10);
        // The holder has no image of its own, so the fade must reach the one on its child.
        // Goto(0.5f) is the end of the fade.
        TweenManager.ImageAlpha(holder, 0.25f, 0.5f, null)!.Goto(0.5f);
        Assert.Equal(0.25f, inner.color.a, 3);
    }
}
