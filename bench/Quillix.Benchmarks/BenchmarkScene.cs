/*
 * Gives a benchmark scene its tween load by putting one endless tween on every fourth child of the
 * rows it is handed, until 500 are made.
 */
using System.Numerics;
using Quillix.Engine;
using Quillix.Engine.Tweening;

namespace Quillix.Benchmarks;

internal static class BenchmarkScene
{
    /// <summary>Adds 500 endless tweens over the rows' children: moves, scales and rotations, mixed eases.</summary>
    public static void AddTweens(List<Transform> rows)
    {
        var eases = new[] { Ease.Linear, Ease.OutQuad, Ease.InOutSine, Ease.OutBack, Ease.OutBounce };
        var n = 0;
        foreach (var row in rows)
        {
            // A row of 19 children gives indexes 0, 4, 8, 12 and 16, so 100 such rows make exactly
            // 500.
            for (var i = 0; i < row.childCount && n < 500; i += 4, n++)
            {
                var cell = row.GetChild(i);
                Tween t = (n % 3) switch
                {
                    0 => cell.TweenAnchorPos(new Vector2(100, 50), 1.5f),
                    1 => cell.TweenScale(1.2f, 0.8f),
                    _ => cell.TweenRotate(180f, 2f),
                };
                t.SetLoops(-1, LoopType.Yoyo);
                if (t is Tweener tw) tw.SetEase(eases[n % eases.Length]);
            }
        }
        // A scene with too few children would be timed as if it were full, so it fails here.
        if (Tweens.ActiveCount < 500) throw new InvalidOperationException($"only {Tweens.ActiveCount} tweens");
    }
}
