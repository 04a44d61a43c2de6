namespace Ringfall.Engine;

/// <summary>The running loop's uniformly distributed random numbers; tests seed it to make draws repeatable.</summary>
public static class Rng
{
    // 2^24 steps: every step is an exact float, so both 0 and 1 can come out.
    private const int ValueSteps = 1 << 24;

    /// <summary>The draws of one loop (a service of the loop).</summary>
    private sealed class Source
    {
        public Random Random = new();
    }

    private static Random Draws => ServiceContainer.Current.GetOrAdd(static () => new Source()).Random;

    public static void Seed(int seed) => ServiceContainer.Current.GetOrAdd(static () => new Source()).Random = new Random(seed);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => Draws.Next(ValueSteps + 1) / (float)ValueSteps;

    /// <summary>An integer from min up to but not including max; min itself when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : Draws.Next(minInclusive, maxExclusive);

    /// <summary>A float between min and max, both ends included.</summary>
    public static float Range(float min, float max)
    {
        var t = Value;
        var value = min + (max - min) * t;
        // Rounding can step a hair outside the range; keep the promise.
        var low = Math.Min(min, max);
        var high = Math.Max(min, max);
        return Math.Clamp(value, low, high);
    }
}
