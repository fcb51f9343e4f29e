using System.Globalization;

namespace Huntlands.Launcher;

/// <summary>Per-frame wall times of a measured run, summarised as a median and a 99th percentile.</summary>
public sealed class FrameTimes
{
    private readonly List<double> _milliseconds;

    /// <param name="capacity">Frames expected; room for them is taken at once, so adding one allocates nothing.</param>
    public FrameTimes(int capacity = 0) => _milliseconds = new List<double>(Math.Max(capacity, 0));

    public int Count => _milliseconds.Count;

    /// <summary>Bytes the main thread allocated over the second half of the frames, the steady state; null until that half has run.</summary>
    public long? SteadyAllocatedBytes { get; private set; }

    /// <summary>How many frames <see cref="SteadyAllocatedBytes"/> covers.</summary>
    public int SteadyFrames { get; private set; }

    private long _steadyStart = -1;
    private int _steadyFrom;

    /// <summary>Marks the start of the steady state: what the main thread allocates from here on is counted.</summary>
    public void StartSteadyState()
    {
        _steadyStart = GC.GetAllocatedBytesForCurrentThread();
        _steadyFrom = Count;
    }

    /// <summary>Closes the steady-state count.</summary>
    public void EndSteadyState()
    {
        if (_steadyStart < 0)
            return;
        SteadyAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - _steadyStart;
        SteadyFrames = Count - _steadyFrom;
    }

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

    /// <summary>The steady-state allocation as a line, or null when it was not measured.</summary>
    public string? AllocationSummary() => SteadyAllocatedBytes is long bytes && SteadyFrames > 0
        ? string.Create(CultureInfo.InvariantCulture, $"Allocated on the main thread over the last {SteadyFrames} frames: {bytes} B ({bytes / (double)SteadyFrames:0.#} B a frame)")
        : null;

    private static double Fps(double milliseconds) => milliseconds > 0 ? 1000.0 / milliseconds : double.PositiveInfinity;
}
