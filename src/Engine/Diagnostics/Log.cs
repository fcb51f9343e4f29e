namespace Huntlands.Engine.Diagnostics;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line written through the engine's log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text)
{
    /// <summary>The short level word used in files and on the console.</summary>
    public string LevelWord => Level switch
    {
        LogLevel.Warning => "WARN",
        LogLevel.Error => "ERROR",
        _ => "INFO",
    };

    public override string ToString() => LevelWord + " " + Text;
}

/// <summary>Receives every line the log writes.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>The engine's debug log: information, warning and error lines fanned out to sinks.</summary>
public sealed class Log
{
    private readonly object _gate = new();
    private ILogSink[] _sinks = [];

    public void AddSink(ILogSink sink)
    {
        lock (_gate)
            _sinks = [.. _sinks, sink];
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_gate)
            _sinks = Array.FindAll(_sinks, s => s != sink);
    }

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Writes one line. Safe from any thread: the ad networks log from their own.</summary>
    public void Write(LogLevel level, string text)
    {
        var entry = new LogEntry(level, text);
        // Sinks are swapped as a whole array, so a snapshot read needs no lock.
        foreach (var sink in Volatile.Read(ref _sinks))
            sink.Write(entry);
    }
}

/// <summary>Writes log lines to standard error as "LEVEL text".</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter _writer;

    public ConsoleLogSink(TextWriter? writer = null) => _writer = writer ?? Console.Error;

    public void Write(in LogEntry entry)
    {
        lock (_writer)
        {
            try
            {
                _writer.WriteLine(entry.ToString());
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // Standard error itself is gone; there is nowhere left to say so.
            }
        }
    }
}

/// <summary>
/// Appends log lines to a file as "LEVEL text", each written through as it comes. When the file stops taking lines
/// (a full disk, a removed folder) the lines are dropped and counted, never thrown at the code that logged them, and
/// disposing says once, on the report writer, how many were lost.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly TextWriter? _report;
    private string? _failure;
    private bool _disposed;

    /// <summary>Creates (or empties) the file; throws the file system's exception when it cannot.</summary>
    /// <param name="report">Where the count of lost lines goes when the sink is disposed (standard error).</param>
    public FileLogSink(string path, TextWriter? report = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        // Unbuffered below the writer, so a line that fails is not tried again, out of order, by a later flush.
        var stream = new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 1);
        _writer = new StreamWriter(stream) { AutoFlush = true };
        _report = report;
    }

    public string Path { get; }

    /// <summary>Lines that could not be written.</summary>
    public int LostLines { get; private set; }

    public void Write(in LogEntry entry)
    {
        lock (_writer)
        {
            if (_disposed)
                return;
            if (_failure is not null)
            {
                LostLines++;
                return;
            }
            try
            {
                _writer.WriteLine(entry.ToString());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                // A file that failed once holds a half line; dropping everything after it keeps what is there readable.
                _failure = Storage.FileProblem.Describe(e, Path, writing: true);
                LostLines++;
            }
        }
    }

    public void Dispose()
    {
        lock (_writer)
        {
            if (_disposed)
                return;
            _disposed = true;
            try
            {
                _writer.Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _failure ??= Storage.FileProblem.Describe(e, Path, writing: true);
            }
            if (LostLines > 0)
                _report?.WriteLine($"Log: {LostLines} lines could not be written to {Path} ({_failure}) and were lost.");
        }
    }
}

/// <summary>Keeps every line in memory so tests and scripts can read what was logged.</summary>
public sealed class CapturingLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = [];

    public void Write(in LogEntry entry)
    {
        lock (_entries)
            _entries.Add(entry);
    }

    /// <summary>A copy of every line so far, in order.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_entries)
                return _entries.ToArray();
        }
    }

    public int Count
    {
        get
        {
            lock (_entries)
                return _entries.Count;
        }
    }

    /// <summary>True when some line's text is exactly <paramref name="text"/>, at any level unless one is given.</summary>
    public bool Contains(string text, LogLevel? level = null)
    {
        lock (_entries)
            return _entries.Exists(e => e.Text == text && (level is null || e.Level == level));
    }

    /// <summary>True when some line's text contains <paramref name="fragment"/>.</summary>
    public bool ContainsFragment(string fragment)
    {
        lock (_entries)
            return _entries.Exists(e => e.Text.Contains(fragment, StringComparison.Ordinal));
    }

    public int CountOf(string text)
    {
        lock (_entries)
            return _entries.FindAll(e => e.Text == text).Count;
    }

    public void Clear()
    {
        lock (_entries)
            _entries.Clear();
    }
}
