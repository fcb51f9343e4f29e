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

    /// <summary>Processor time the main thread used over the steady state, in milliseconds; null where the system does not say.</summary>
    /// <remarks>
    /// On a shared machine a frame's wall time moves with everything else that runs, while the time the drawing
    /// thread itself was busy moves far less: where that thread is the limit, it is the figure to compare.
    /// </remarks>
    public double? SteadyMainThreadMilliseconds { get; private set; }

    private long _steadyStart = -1;
    private int _steadyFrom;
    private double? _steadyBusyStart;

    /// <summary>Marks the start of the steady state: what the main thread allocates from here on is counted.</summary>
    public void StartSteadyState()
    {
        // Read before the allocation mark: reading the system's statistics allocates.
        _steadyBusyStart = MainThreadMilliseconds();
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
        SteadyMainThreadMilliseconds = MainThreadMilliseconds() - _steadyBusyStart;
    }

    /// <summary>The main thread's user and system time so far, from Linux's per-thread statistics (in clock ticks of 10 ms).</summary>
    private static double? MainThreadMilliseconds()
    {
        try
        {
            string path = $"/proc/self/task/{Environment.ProcessId}/stat";
            if (!File.Exists(path))
                return null;
            string stat = File.ReadAllText(path);
            // The fields after the command name, which is in parentheses and may hold spaces: utime and stime are the 12th and 13th.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) * 10.0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException or OverflowException)
        {
            return null;
        }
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

    /// <summary>The main thread's processor time a steady-state frame, as a line, or null when it was not measured.</summary>
    public string? MainThreadSummary() => SteadyMainThreadMilliseconds is double busy && SteadyFrames > 0
        ? string.Create(CultureInfo.InvariantCulture, $"Main thread busy over the last {SteadyFrames} frames: {busy / SteadyFrames:0.00} ms a frame")
        : null;

    private static double Fps(double milliseconds) => milliseconds > 0 ? 1000.0 / milliseconds : double.PositiveInfinity;
}
