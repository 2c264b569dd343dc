// The game's one sparkle: an amber burst of round sparks that fly out, fall and fade. Cards, badges
// and the header's coin pill use it at their own sizes.
using System.Numerics;
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.Effects;
using Quillix.Engine.UI;

namespace Quillix.Game.Scenes;

public static class Sparkles
{
    /// <summary>A sparkle under <paramref name="parent"/>, waiting to be played.</summary>
    public static ParticleSystem Build(Transform parent, int count, float radius, float duration, MinMaxFloat speed, MinMaxFloat lifetime)
    {
        var fx = new GameObject("Sparkle", parent).AddComponent<ParticleSystem>();
        UiKit.Place(fx.transform, 0, 0, 10, 10);
        fx.playOnAwake = false;
        Configure(fx, count, radius, duration, speed, lifetime);
        fx.gravity = new Vector2(0, -600f);
        return fx;
    }

    /// <summary>Makes an existing system this sparkle (it keeps its place and whether it plays on awake).</summary>
    public static void Configure(ParticleSystem fx, int count, float radius, float duration, MinMaxFloat speed, MinMaxFloat lifetime)
    {
        fx.loop = false;
        fx.duration = duration;
        fx.bursts.Add(new ParticleBurst(0f, count));
        fx.shape = ParticleEmitterShape.Circle;
        fx.radius = radius;
        fx.startSpeed = speed;
        fx.startSize = new MinMaxFloat(10f, 22f);
        fx.startLifetime = lifetime;
        fx.startColor = new MinMaxColor(Palette.Amber, Palette.AmberLight);
        fx.particleShape = ImageShape.Ellipse;
        fx.alphaOverLifetime = LifeCurve.FadeOut;
    }
}
