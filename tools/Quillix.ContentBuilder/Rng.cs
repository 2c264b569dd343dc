namespace Quillix.ContentBuilder;

/// <summary>
/// SplitMix64: a tiny seeded generator whose sequence is fixed by this code alone, so the same
/// seed gives the same content on every machine and runtime version.
/// </summary>
public sealed class Rng(ulong seed)
{
    private ulong _state = seed;

    public static Rng For(int seed, string stream, int index)
    {
        ulong h = 1469598103934665603UL;
        foreach (char c in stream)
        {
            h = (h ^ c) * 1099511628211UL;
        }
        return new Rng(((ulong)(uint)seed * 0x9E3779B97F4A7C15UL) ^ h ^ ((ulong)(uint)index << 32));
    }

    public ulong NextULong()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public int Int(int min, int max)
    {
        if (max < min) throw new ArgumentOutOfRangeException(nameof(max));
        return min + (int)(NextULong() % (ulong)(max - min + 1));
    }

    public double Double() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    public bool Chance(double p) => Double() < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[Int(0, items.Count - 1)];

    public void Shuffle<T>(IList<T> items)
    {
        for (int i = items.Count - 1; i > 0; i--)
        {
            int j = Int(0, i);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }
}
