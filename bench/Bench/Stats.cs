namespace Ringfall.Bench;

/// <summary>Order statistics of a sample of frame times.</summary>
public static class Stats
{
    /// <summary>The value below which the given fraction of the sample lies (nearest rank).</summary>
    public static double Percentile(IReadOnlyList<double> sample, double fraction)
    {
        if (sample.Count == 0) return double.NaN;
        var sorted = sample.OrderBy(x => x).ToArray();
        int rank = (int)Math.Ceiling(fraction * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    public static double Median(IReadOnlyList<double> sample) => Percentile(sample, 0.5);
}
