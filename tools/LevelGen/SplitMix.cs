namespace Ringfall.LevelGen;

/// <summary>
/// A small seeded generator of our own, so that a seed deals the same levels on every machine and
/// every runtime version.
/// </summary>
public sealed class SplitMix
{
    ulong state;

    public SplitMix(ulong seed) => state = seed;

    public ulong Next()
    {
        ulong z = state += 0x9E3779B97F4A7C15;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EB;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, bound).</summary>
    public int Below(int bound) => (int)(Next() % (ulong)bound);

    public void Shuffle<T>(IList<T> items)
    {
        for (int i = items.Count - 1; i > 0; i--)
        {
            int j = Below(i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }

    /// <summary>A generator for one level of a seed, independent of the order levels are made in; another salt deals other boards.</summary>
    public static SplitMix For(ulong seed, int level, int salt)
    {
        var mix = new SplitMix(seed ^ ((ulong)level * 0xD1B54A32D192ED03) ^ ((ulong)salt << 40));
        mix.Next();
        return mix;
    }
}
