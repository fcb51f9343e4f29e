using System.Globalization;

namespace Huntlands.Launcher;

/// <summary>Per-frame wall times of a measured run, summarised as a median and a 99th percentile.</summary>
public sealed class FrameTimes
{
    private readonly List<double> _milliseconds = [];

    public int Count => _milliseconds.Count;

    public void Add(double milliseconds) => _milliseconds.Add(milliseconds);

    public double Median => Percentile(50);

    /// <summary>The time below which <paramref name="percent"/> of the frames fall (nearest rank).</summary>
    public double Percentile(double percent)
    {
        if (_milliseconds.Count == 0)
            return 0;
        var sorted = _milliseconds.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(percent / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    /// <summary>One line a person reads: frame count, median and 99th percentile in milliseconds and frames per second.</summary>
    public string Summary(string where)
    {
        double median = Median;
        double p99 = Percentile(99);
        return string.Create(CultureInfo.InvariantCulture,
            $"Frame times over {Count} frames ({where}): median {median:0.000} ms ({Fps(median):0.0} fps), 99th percentile {p99:0.000} ms ({Fps(p99):0.0} fps)");
    }

    private static double Fps(double milliseconds) => milliseconds > 0 ? 1000.0 / milliseconds : double.PositiveInfinity;
}
