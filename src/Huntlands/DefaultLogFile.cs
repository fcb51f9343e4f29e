using Huntlands.Engine.Diagnostics;
using Huntlands.Engine.Storage;

namespace Huntlands.Launcher;

/// <summary>
/// The log a run keeps in its data folder when <c>--log</c> names no file: huntlands.log for this run, and the two runs
/// before it as huntlands.1.log and huntlands.2.log, so a player can send the log of the run that went wrong even after
/// starting the game again to see.
/// </summary>
internal sealed class DefaultLogFile : IDisposable
{
    public const string FileName = "huntlands.log";

    /// <summary>Runs whose logs are kept, this one included.</summary>
    public const int Kept = 3;

    private readonly Log _log;
    private readonly FileLogSink _sink;
    private readonly FoldingLogSink _folded;

    private DefaultLogFile(Log log, FileLogSink sink)
    {
        _log = log;
        _sink = sink;
        // The record a player sends keeps the information lines (the seed among them) whatever --log-level shows;
        // only a line's repeats within a second are folded.
        _folded = new FoldingLogSink(sink, LogLevel.Info);
        log.AddSink(_folded);
    }

    /// <summary>
    /// Shifts the older logs along and starts this run's. Call it only with the data folder's lock held, so a second
    /// copy of the game cannot move the log the first is writing. When the folder takes no log, the run goes on with
    /// standard error alone and the log says why.
    /// </summary>
    public static DefaultLogFile? Open(string folder, Log log, TextWriter error)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            for (int i = Kept - 1; i >= 1; i--)
            {
                string older = PathOf(folder, i - 1);
                if (File.Exists(older))
                    File.Move(older, PathOf(folder, i), overwrite: true);
            }
            return new DefaultLogFile(log, new FileLogSink(path, error));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Cannot write the log file {path}: {FileProblem.Describe(e, path, writing: true)}; the log goes to standard error only.");
            return null;
        }
    }

    /// <summary>huntlands.log for this run (0), huntlands.N.log for the one N runs before.</summary>
    public static string PathOf(string folder, int runsBefore) =>
        Path.Combine(folder, runsBefore == 0 ? FileName : $"huntlands.{runsBefore}.log");

    public void Dispose()
    {
        _log.RemoveSink(_folded);
        _folded.Dispose();
        _sink.Dispose();
    }
}
