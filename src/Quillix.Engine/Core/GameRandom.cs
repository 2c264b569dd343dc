// The one random source of the game; seed it for repeatable tests.
namespace Quillix.Engine;

public static class GameRandom
{
    private static Random _random = new();

    public static void Seed(int seed) => _random = new Random(seed);

    /// <summary>Whole number in [min, maxExclusive); answers min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    /// <summary>Float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>Float in [0, 1].</summary>
    public static float value => (float)_random.NextDouble();

    public static void Shuffle<T>(IList<T> list)
    {
        for (var i = list.Count - 1; i > 0; i--)
        {
            var j = _random.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    internal static void Reset() => _random = new Random();
}
