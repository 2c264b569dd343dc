// Playback under the player's reduced-motion choice: where a celebration, a flight or a shake would move
// something, it fades instead, on the same timings, so the rules never notice the difference.
using System.Numerics;
using Quillix.Engine;
using Quillix.Engine.Tweening;
using Quillix.Engine.UI;

namespace KORVANE.THEMES;

public static class Motion
{
    public static bool Reduced => Accessibility.ReducedMotion;

    /// <summary>The opacity of <paramref name="t"/>'s subtree, made on first use.</summary>
    public static CanvasGroup Group(Transform t) => t.gameObject.GetComponent<CanvasGroup>() ?? t.gameObject.AddComponent<CanvasGroup>();

    /// <summary>Shows <paramref name="t"/> at full size: popped from nothing over <paramref name="seconds"/>, or faded in.</summary>
    public static void PopIn(Transform t, float seconds)
    {
        if (!Reduced)
        {
            t.TweenScale(1f, seconds);
            return;
        }
        t.localScale = Vector3.One;
        FadeIn(t);
    }

    /// <summary>Full opacity again for a subtree a reduced-motion fade may have left part faded (none made).</summary>
    public static void Whole(Transform t)
    {
        if (t.gameObject.GetComponent<CanvasGroup>() is { } group) group.alpha = 1f;
    }

    /// <summary>A short fade from nothing to full opacity.</summary>
    public static void FadeIn(Transform t)
    {
        var group = Group(t);
        Tweens.Kill(group);
        group.alpha = 0f;
        group.TweenFade(1f, Accessibility.FadeSeconds);
    }

    /// <summary>A celebration's burst of particles; under reduced motion none flies.</summary>
    public static void Burst(Quillix.Engine.Effects.ParticleSystem? particles)
    {
        if (!Reduced) particles?.Play();
    }

    /// <summary>In place of a shake: the opacity dips and comes back, once.</summary>
    public static void Dip(Transform t)
    {
        var group = Group(t);
        Tweens.Kill(group);
        group.alpha = 1f;
        group.TweenFade(0.4f, Accessibility.FadeSeconds / 2).SetLoops(2, LoopType.Yoyo).OnComplete(() => group.alpha = 1f);
    }
}
