// Small value types that describe how particles start and change over their life.
using Quillix.Engine.Tweening;

namespace Quillix.Engine.Effects;

public enum ParticleSimulationSpace
{
    /// <summary>Particles live in the system's own space and move, turn and scale with it.</summary>
    Local,

    /// <summary>Particles are left in the world where they were emitted; moving the system leaves a trail.</summary>
    World,
}

public enum ParticleEmitterShape
{
    /// <summary>Directions within <see cref="ParticleSystem.coneAngle"/> around <see cref="ParticleSystem.coneDirection"/>.</summary>
    Cone,

    /// <summary>Directions all round.</summary>
    Circle,
}

/// <summary>A fixed value, or a random one in [min, max] for each particle.</summary>
public readonly record struct MinMaxFloat(float min, float max)
{
    public static implicit operator MinMaxFloat(float value) => new(value, value);

    public bool isConstant => min == max;

    internal float Pick() => min == max ? min : GameRandom.Range(min, max);
}

/// <summary>A fixed colour, or a random blend of two for each particle.</summary>
public readonly record struct MinMaxColor(Color min, Color max)
{
    public static implicit operator MinMaxColor(Color value) => new(value, value);

    internal Color Pick() => min == max ? min : Color.Lerp(min, max, GameRandom.value);
}

/// <summary>Emits <paramref name="count"/> particles at <paramref name="time"/> seconds into each cycle of
/// the system, repeated <paramref name="cycles"/> times <paramref name="interval"/> seconds apart.</summary>
public readonly record struct ParticleBurst(float time, int count, int cycles = 1, float interval = 0f);

/// <summary>A multiplier over a particle's life (0 at birth, 1 at death) from <paramref name="start"/> to
/// <paramref name="end"/> along <paramref name="ease"/>, optionally holding <paramref name="start"/> until
/// <paramref name="delay"/> of the life has passed.</summary>
public readonly record struct LifeCurve(float start, float end, Ease ease = Ease.Linear, float delay = 0f)
{
    public static LifeCurve Constant(float value) => new(value, value);

    /// <summary>Full alpha at birth down to none at death.</summary>
    public static LifeCurve FadeOut => new(1f, 0f);

    public float Evaluate(float life)
    {
        if (start == end) return start;
        if (life <= delay) return start;
        var t = delay >= 1f ? 1f : Mathf.Clamp01((life - delay) / (1f - delay));
        return Mathf.LerpUnclamped(start, end, EaseCurves.Evaluate(ease, t));
    }
}
