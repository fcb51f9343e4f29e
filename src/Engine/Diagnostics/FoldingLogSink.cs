using System.Diagnostics;
using System.Globalization;

namespace Huntlands.Engine.Diagnostics;

/// <summary>
/// Passes on lines of at least one level, and each distinct line at most once a second: the repeats in between are
/// counted, and the count is written, as a line of its own at the same level, once the second is over (or when the
/// sink is disposed). A debug line logged every frame then costs one line a second, and a real error stands out.
/// The lines themselves reach the inner sink exactly as they were logged.
/// </summary>
public sealed class FoldingLogSink : ILogSink, IDisposable
{
    private readonly ILogSink _inner;
    private readonly Func<double> _seconds;
    private readonly double _window;
    private readonly Dictionary<(LogLevel, string), Seen> _seen = [];
    private readonly List<(LogLevel, string)> _expired = [];
    private double _sweptAt;
    private bool _disposed;

    /// <param name="minimum">Lines below this level are dropped.</param>
    /// <param name="seconds">The clock, in seconds; real time unless a test gives its own.</param>
    /// <param name="window">How long after a line is shown its repeats are folded.</param>
    public FoldingLogSink(ILogSink inner, LogLevel minimum, Func<double>? seconds = null, double window = 1)
    {
        _inner = inner;
        Minimum = minimum;
        _seconds = seconds ?? RealClock();
        _window = window;
        _sweptAt = _seconds();
    }

    public LogLevel Minimum { get; }

    public void Write(in LogEntry entry)
    {
        if (entry.Level < Minimum)
            return;
        lock (_seen)
        {
            if (_disposed)
                return;
            double now = _seconds();
            if (now - _sweptAt >= _window)
                Sweep(now);
            var key = (entry.Level, entry.Text);
            if (_seen.TryGetValue(key, out var seen) && now - seen.ShownAt < _window)
            {
                _seen[key] = seen with { Folded = seen.Folded + 1 };
                return;
            }
            if (seen.Folded > 0)
                WriteFolded(key, seen);
            _seen[key] = new Seen(now, 0);
            _inner.Write(entry);
        }
    }

    /// <summary>Writes the counts still held back; later lines are dropped.</summary>
    public void Dispose()
    {
        lock (_seen)
        {
            if (_disposed)
                return;
            foreach (var (key, seen) in _seen)
            {
                if (seen.Folded > 0)
                    WriteFolded(key, seen);
            }
            _seen.Clear();
            _disposed = true;
        }
    }

    /// <summary>Says what was folded for lines whose second is over, and forgets them, so only recent lines are held.</summary>
    private void Sweep(double now)
    {
        _sweptAt = now;
        foreach (var (key, seen) in _seen)
        {
            if (now - seen.ShownAt < _window)
                continue;
            if (seen.Folded > 0)
                WriteFolded(key, seen);
            _expired.Add(key);
        }
        foreach (var key in _expired)
            _seen.Remove(key);
        _expired.Clear();
    }

    private void WriteFolded((LogLevel Level, string Text) key, Seen seen) =>
        _inner.Write(new LogEntry(key.Level, string.Create(CultureInfo.InvariantCulture,
            $"(the line \"{key.Text}\" came {seen.Folded} more {(seen.Folded == 1 ? "time" : "times")} within {_window:0.##} s of being shown; folded)")));

    private static Func<double> RealClock()
    {
        var clock = Stopwatch.StartNew();
        return () => clock.Elapsed.TotalSeconds;
    }

    private readonly record struct Seen(double ShownAt, int Folded);
}
