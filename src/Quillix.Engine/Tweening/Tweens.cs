// Entry point of the tween library: the per-frame step and the reset.
namespace Quillix.Engine.Tweening;

public static partial class Tweens
{
    internal static void Step(float deltaTime, float unscaledDeltaTime) { }

    internal static void Reset() { }
}
