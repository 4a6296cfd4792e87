namespace Crestline.Bench;

/// <summary>Small statistics over measured samples.</summary>
public static class Stats
{
    /// <summary>The <paramref name="q"/> quantile (0..1) of <paramref name="sorted"/> by the nearest-rank rule.</summary>
    public static double Quantile(IReadOnlyList<double> sorted, double q)
    {
        if (sorted.Count == 0) throw new ArgumentException("No samples.", nameof(sorted));
        int rank = (int)Math.Ceiling(q * sorted.Count) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Count - 1)];
    }

    /// <summary>The median of <paramref name="values"/> (a sorted copy is made).</summary>
    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return Quantile(sorted, 0.5);
    }

    /// <summary>"a / b / c" in milliseconds.</summary>
    public static string Ms(double p50, double p99, double max) => $"{p50:0.00} / {p99:0.00} / {max:0.00}";
}
