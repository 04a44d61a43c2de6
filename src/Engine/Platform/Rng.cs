namespace Ringfall.Engine;

/// <summary>The game's uniformly distributed random numbers; tests seed it to make draws repeatable.</summary>
public static class Rng
{
    // 2^24 steps: every step is an exact float, so both 0 and 1 can come out.
    private const int ValueSteps = 1 << 24;

    private static Random _random = new();

    public static void Seed(int seed) => _random = new Random(seed);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => _random.Next(ValueSteps + 1) / (float)ValueSteps;

    /// <summary>An integer from min up to but not including max; min itself when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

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
