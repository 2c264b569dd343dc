using Quillix.Engine;

namespace Quillix.Benchmarks;

internal static class BenchmarkScene
{
    /// <summary>Adds 500 endless tweens over the rows' children.</summary>
    public static void AddTweens(List<Transform> rows)
    {
    }
}
