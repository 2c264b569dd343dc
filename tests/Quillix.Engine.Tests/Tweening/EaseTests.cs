/*
 * Checks the easing curves as plain functions and then as part of running tweens. The function
 * tests call EaseCurves.Evaluate with an ease, a time fraction and sometimes two extra parameters,
 * and need no frames. The last test goes through SetEase and Host.Step, so it also covers how a
 * tween passes its own function or its parameters on to the curve.
 */
using Quillix.Engine.Tweening;

namespace Quillix.Engine.Tests.Tweening;

public sealed class EaseTests : EngineTest
{
    // Expected values worked out by hand from the textbook formulas.
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]          // 1 - cos(pi/4)
    [InlineData(Ease.InOutSine, 0.25f, 0.14644661f)]      // (1 - cos(pi/4)) / 2
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]             // 2^-5
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]        // 2^(5-10) / 2
    [InlineData(Ease.InCirc, 0.5f, 0.13397460f)]          // 1 - sqrt(0.75)
    [InlineData(Ease.InBack, 0.5f, -0.08769750f)]         // 0.125 * 2.70158 - 0.25 * 1.70158
    [InlineData(Ease.OutBack, 0.5f, 1.08769750f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]         // 7.5625 (0.5 - 1.5/2.75)^2 + 0.75
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]        // 2^-5 sin((0.5 - 0.075) 2pi / 0.3) + 1
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    public void Eases_follow_their_formulas(Ease ease, float t, float expected) =>
        Make.Near(expected, EaseCurves.Evaluate(ease, t), 1e-5f);

    /// <summary>
    /// The loop reads the enum itself, so an ease added later is checked here without an edit. No
    /// parameters are passed, so the defaults of the flash eases have to end at 1 too.
    /// </summary>
    [Fact]
    public void Every_curve_starts_at_zero_and_ends_at_one()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Make.Near(0, EaseCurves.Evaluate(ease, 0), 1e-5f);
            Make.Near(1, EaseCurves.Evaluate(ease, 1), 1e-5f);
        }
    }

    [Fact]
    public void Back_and_elastic_take_their_parameters()
    {
        // An overshoot of 3 turns the curve into 4t^3 - 3t^2, which is 0.5 - 0.75 = -0.25 at the
        // middle.
        Make.Near(0.125f * 4 - 0.25f * 3, EaseCurves.Evaluate(Ease.InBack, 0.5f, 3f), 1e-5f);
        // Amplitude 2, period 0.5: s = 0.5 / 2pi * asin(1/2) = 1/24.
        var expected = 2f * MathF.Pow(2, -5) * MathF.Sin((0.5f - 1f / 24f) * 2 * MathF.PI / 0.5f) + 1f;
        // The sine is taken at 11pi/6 and is -0.5, so the expected value is 0.0625 * -0.5 + 1 =
        // 0.96875.
        Make.Near(expected, EaseCurves.Evaluate(Ease.OutElastic, 0.5f, 2f, 0.5f), 1e-5f);
    }

    /// <summary>
    /// Two flashes take half the time each, so t = 0.25 is halfway through the first. Flash gives
    /// 0.5 there, InFlash 0.5^2 = 0.25 and OutFlash 1 - 0.5^2 = 0.75. With no decay, three flashes
    /// finish at 1 and two at 0.
    /// </summary>
    [Theory]
    [InlineData(Ease.Flash, 2f, 0f, 0.5f, 1f)]      // two swings: at the end value halfway...
    [InlineData(Ease.Flash, 2f, 0f, 1f, 0f)]        // ...and back on the start at the end
    [InlineData(Ease.Flash, 2f, 0f, 0.25f, 0.5f)]
    [InlineData(Ease.Flash, 3f, 0f, 1f, 1f)]
    [InlineData(Ease.Flash, 3f, 1f, 0.6666667f, 0.6666667f)] // at the turn, one third of the way back
    [InlineData(Ease.InFlash, 2f, 0f, 0.25f, 0.25f)]
    [InlineData(Ease.OutFlash, 2f, 0f, 0.25f, 0.75f)]
    [InlineData(Ease.InOutFlash, 2f, 0f, 0.75f, 0.5f)]
    public void Flash_swings_between_the_ends_and_decays_towards_the_last(Ease ease, float flashes, float decay, float t, float expected) =>
        Make.Near(expected, EaseCurves.Evaluate(ease, t, flashes, decay), 1e-5f);

    [Fact]
    public void A_tween_uses_its_custom_curve_and_its_ease_parameters()
    {
        var a = Make.Box("a");
        var b = Make.Box("b");
        a.TweenRotate(100, 1).SetEase(t => t * t * t);
        b.TweenRotate(100, 1).SetEase(Ease.Flash, 2, 0);
        // Half of the second has passed: a is at 100 * 0.5^3 = 12.5, and b has just finished the
        // first of its two swings.
        Host.Step(30);
        Make.Near(12.5f, a.rotation);
        Make.Near(100f, b.rotation);
        Host.Step(30);
        // Two flashes finish on the start value, so this tween comes to rest at 0 and not at the
        // 100 it was given.
        Make.Near(0f, b.rotation);
    }
}
