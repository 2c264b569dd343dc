// Easing curves: map linear progress 0..1 to eased progress (which may leave 0..1 for Back and Elastic).
namespace Quillix.Engine.Tweening;

public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,

    /// <summary>
    /// Swings between start and end a number of times (the first parameter, default 3), each swing
    /// linear; an odd count ends on the end value, an even count back on the start. The second
    /// parameter (0..1, default 0) is the decay: the distance from the final value shrinks by
    /// <c>1 - decay * t</c>, so 1 fades the swings out completely by the end.
    /// </summary>
    Flash,

    /// <summary>As <see cref="Flash"/>, each swing easing in (slow out of the turn, fast into the next).</summary>
    InFlash,

    /// <summary>As <see cref="Flash"/>, each swing easing out (fast out of the turn, settling into the next).</summary>
    OutFlash,

    /// <summary>As <see cref="Flash"/>, each swing easing in and out.</summary>
    InOutFlash,
}

public static class EaseCurves
{
    public const float DefaultOvershoot = 1.70158f;
    public const float DefaultAmplitude = 1f;
    public const float DefaultPeriod = 0.3f;
    public const float DefaultInOutPeriod = 0.45f;
    public const float DefaultFlashes = 3f;

    private const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// Eased progress for linear progress <paramref name="t"/> (0..1). <paramref name="p1"/> is Back's
    /// overshoot, Elastic's amplitude or Flash's swing count; <paramref name="p2"/> is Elastic's period
    /// or Flash's decay. NaN picks the curve's default.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float p1 = float.NaN, float p2 = float.NaN)
    {
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) * 0.5f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) * 0.5f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) * 0.5f;
            case Ease.InQuart: return Pow(t, 4);
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8f * Pow(t, 4) : 1f - Pow(-2f * t + 2f, 4) * 0.5f;
            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint: return t < 0.5f ? 16f * Pow(t, 5) : 1f - Pow(-2f * t + 2f, 5) * 0.5f;
            case Ease.InExpo: return t <= 0f ? 0f : MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) * 0.5f : (2f - MathF.Pow(2f, -20f * t + 10f)) * 0.5f;
            case Ease.InCirc: return 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t));
            case Ease.OutCirc: return MathF.Sqrt(MathF.Max(0f, 1f - (t - 1f) * (t - 1f)));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(MathF.Max(0f, 1f - 4f * t * t))) * 0.5f
                    : (MathF.Sqrt(MathF.Max(0f, 1f - Pow(-2f * t + 2f, 2))) + 1f) * 0.5f;
            case Ease.InBack: return InBack(t, Or(p1, DefaultOvershoot));
            case Ease.OutBack: return 1f - InBack(1f - t, Or(p1, DefaultOvershoot));
            case Ease.InOutBack:
            {
                var s = Or(p1, DefaultOvershoot) * 1.525f;
                return t < 0.5f
                    ? 4f * t * t * ((s + 1f) * 2f * t - s) * 0.5f
                    : (Pow(2f * t - 2f, 2) * ((s + 1f) * (2f * t - 2f) + s) + 2f) * 0.5f;
            }
            case Ease.InElastic: return InElastic(t, Or(p1, DefaultAmplitude), Or(p2, DefaultPeriod));
            case Ease.OutElastic: return OutElastic(t, Or(p1, DefaultAmplitude), Or(p2, DefaultPeriod));
            case Ease.InOutElastic:
            {
                var a = Or(p1, DefaultAmplitude);
                var p = Or(p2, DefaultInOutPeriod);
                return t < 0.5f
                    ? InElastic(2f * t, a, p) * 0.5f
                    : 0.5f + OutElastic(2f * t - 1f, a, p) * 0.5f;
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) * 0.5f : (1f + OutBounce(2f * t - 1f)) * 0.5f;
            case Ease.Flash:
            case Ease.InFlash:
            case Ease.OutFlash:
            case Ease.InOutFlash:
                return Flash(ease, t, Or(p1, DefaultFlashes), Or(p2, 0f));
            default: return t;
        }
    }

    private static float Or(float value, float fallback) => float.IsNaN(value) ? fallback : value;

    private static float Pow(float x, int n)
    {
        var r = 1f;
        for (var i = 0; i < n; i++) r *= x;
        return r;
    }

    private static float InBack(float t, float s) => t * t * ((s + 1f) * t - s);

    private static float InElastic(float t, float amplitude, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        var s = ElasticShift(ref amplitude, ref period);
        var u = t - 1f;
        return -(amplitude * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * TwoPi / period));
    }

    private static float OutElastic(float t, float amplitude, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        var s = ElasticShift(ref amplitude, ref period);
        return amplitude * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * TwoPi / period) + 1f;
    }

    // An amplitude below 1 is raised to 1: a smaller one could not start the swing at the end values.
    private static float ElasticShift(ref float amplitude, ref float period)
    {
        if (period <= 0f) period = DefaultPeriod;
        if (amplitude <= 1f)
        {
            amplitude = 1f;
            return period / 4f;
        }
        return period / TwoPi * MathF.Asin(1f / amplitude);
    }

    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    // The raw wave goes 0→1→0… one swing per 1/n of the time; decay pulls it towards where it ends.
    private static float Flash(Ease ease, float t, float flashes, float decay)
    {
        var n = Math.Max(1, (int)MathF.Round(flashes));
        if (t <= 0f) return 0f;
        var final = (n & 1) == 1 ? 1f : 0f;
        if (t >= 1f) return final;
        var s = t * n;
        var k = (int)s;
        var f = s - k;
        var g = ease switch
        {
            Ease.InFlash => f * f,
            Ease.OutFlash => 1f - (1f - f) * (1f - f),
            Ease.InOutFlash => f < 0.5f ? 2f * f * f : 1f - 2f * (1f - f) * (1f - f),
            _ => f,
        };
        var raw = (k & 1) == 0 ? g : 1f - g;
        var amount = 1f - Mathf.Clamp01(decay) * t;
        return final + (raw - final) * amount;
    }
}
