using System.Diagnostics;
using Huntlands.Engine.Application;
using Huntlands.Engine.Core;
using Huntlands.Engine.Diagnostics;
using Huntlands.Engine.Scenes;
using Huntlands.Engine.Scripting;
using Huntlands.Engine.Storage;
using Huntlands.Game.Content;
using Huntlands.Game.Dev;
using Huntlands.Game.Frontend;
using Huntlands.Packages.Ads;

namespace Huntlands.Launcher;

/// <summary>Wires one run of the game: log, data folder and store, host, scenes, optional script, and the frame loop.</summary>
public static class GameLauncher
{
    /// <summary>Runs the game as <paramref name="options"/> ask and returns the process exit status (see <see cref="ExitCodes"/>).</summary>
    public static int Run(LaunchOptions options, TextWriter output, TextWriter error)
    {
        Script? script = null;
        if (options.ScriptFile is not null)
        {
            // Read the whole script first: a typo on line 40 should not cost a minute of play to find.
            try
            {
                script = Script.Load(options.ScriptFile);
            }
            catch (ScriptParseException e)
            {
                error.WriteLine(e.Message);
                return ExitCodes.Failed;
            }
        }

        if (options.CaptureDraws is not null && CaptureProblem(options, script is not null) is { } problem)
        {
            error.WriteLine($"Huntlands: --capture-draws {problem}");
            return ExitCodes.Failed;
        }

        // The data folder comes first: the log must not be opened over one of the files kept there.
        string folder;
        try
        {
            folder = options.DataDir is null ? DataFolders.Default() : DataFolders.Ensure(options.DataDir);
        }
        catch (DataFolderException e)
        {
            error.WriteLine(e.Message);
            return ExitCodes.FilesUnusable;
        }

        var log = new Log();
        // The game's log keeps every line; standard error, what a person reads as it comes, shows the level asked for.
        var console = new FoldingLogSink(new ConsoleLogSink(error), options.LogLevel);
        log.AddSink(console);
        FileLogSink? fileLog = null;
        FoldingLogSink? foldedFileLog = null;
        if (options.LogFile is not null)
        {
            string logPath = Path.GetFullPath(options.LogFile);
            if (FilePreferenceStore.ReservedFileName(folder, logPath) is { } reserved)
            {
                error.WriteLine($"--log {logPath} is the {reserved} of the data folder; write the log to another file.");
                return ExitCodes.Failed;
            }
            try
            {
                fileLog = new FileLogSink(logPath, error);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"Cannot write the log file {logPath}: {FileProblem.Describe(e, logPath, writing: true)}.");
                return ExitCodes.FilesUnusable;
            }
            // A file is a record to read later: it keeps the information lines, folded as on standard error.
            foldedFileLog = new FoldingLogSink(fileLog, LogLevel.Info);
            log.AddSink(foldedFileLog);
        }

        try
        {
            return RunWithLog(options, folder, script, log, output, error);
        }
        finally
        {
            log.RemoveSink(console);
            console.Dispose();
            if (foldedFileLog is not null)
            {
                log.RemoveSink(foldedFileLog);
                foldedFileLog.Dispose();
                fileLog!.Dispose();
            }
        }
    }

    private static int RunWithLog(LaunchOptions options, string folder, Script? script, Log log, TextWriter output, TextWriter error)
    {
        FilePreferenceStore store;
        try
        {
            store = FilePreferenceStore.Open(folder, log);
        }
        catch (DataFolderInUseException e)
        {
            error.WriteLine($"Huntlands is already running with the data folder {e.Folder}; close it or choose another folder with --data-dir.");
            return ExitCodes.AlreadyRunning;
        }
        catch (DataFolderException e)
        {
            // Already one sentence naming the path and the reason; a stack trace would only frighten a player.
            error.WriteLine(e.Message);
            return ExitCodes.FilesUnusable;
        }

        using (store)
        {
            // The store holds the folder's lock by now, so shifting the older logs along cannot disturb another copy.
            using var defaultLog = options.LogFile is null ? DefaultLogFile.Open(folder, log, error) : null;
            int seed = options.Seed ?? SeedFromClock();
            log.Info($"Random seed {seed}");
            log.Info($"Data folder {folder}");
            var host = new GameHost(new HostOptions
            {
                Seed = seed,
                Preferences = store,
                Log = log,
                UrlOpener = options.Headless ? new RecordingUrlOpener() : new DesktopUrlOpener(log),
            });
            GameScenes.Register(host);
            if (options.Crowd is int crowd)
                CrowdScene.Register(host, crowd);
            // The window opens with the stored graphics choice, or what the command line asks of this run.
            GraphicsOptions.Load(host);
            DisplayOptions.Load(host);
            ControlOptions.Load(host);
            OverrideGraphics(options, host);
            AdNetworkHub.For(host).Configure(options.AdSettings);

            using var loop = OpenLoop(options, host, folder, script is not null, error);
            if (loop is null)
                return ExitCodes.Failed;
            // Only an open window knows its renderer; a first run's choice may reopen it before the first frame.
            if (!options.Headless && GraphicsOptions.ChooseFirstRunDefaults(host))
                OverrideGraphics(options, host);
            var runner = script is null ? null : new ScriptRunner(host, script, new ScriptRunnerOptions
            {
                OutputFolder = folder,
                SaveScreenshot = loop.SaveScreenshot,
            });

            try
            {
                host.Scenes.LoadSceneNow(options.Scene);
            }
            catch (SceneNotFoundException e)
            {
                error.WriteLine($"Huntlands: --scene {options.Scene}: {e.Message}");
                return ExitCodes.Failed;
            }

            var times = options.BenchFrames > 0 ? new FrameTimes(options.BenchFrames) : null;
            RunLoop(host, loop, runner, FrameLimit(options), times);
            host.Shutdown();
            int status = Finish(options, script, runner, loop, times, log, output, error);
            // Whatever the run's outcome, progress that could not be written is the news the player needs.
            if (host.Saving.TakenOver)
            {
                error.WriteLine(host.Saving.Notice);
                return ExitCodes.AlreadyRunning;
            }
            if (host.Saving.Notice is { } notice)
            {
                error.WriteLine(notice);
                return ExitCodes.NotSaved;
            }
            return status;
        }
    }

    /// <summary>--msaa and --render-scale hold for this run over the stored choice, which they leave as it is.</summary>
    private static void OverrideGraphics(LaunchOptions options, GameHost host)
    {
        if (options.Msaa is int samples)
            host.App.Quality.AntiAliasing = samples;
        if (options.RenderScale is int percent)
            host.App.Quality.RenderScale = percent / 100f;
    }

    private static int Finish(LaunchOptions options, Script? script, ScriptRunner? runner, IFrameLoop loop, FrameTimes? times,
        Log log, TextWriter output, TextWriter error)
    {
        if (times is not null)
        {
            output.WriteLine(times.Summary(options.Headless ? "headless, fixed 1/60 s clock" : "window"));
            if (times.AllocationSummary() is { } allocated)
                output.WriteLine(allocated);
            if (times.MainThreadSummary() is { } busy)
                output.WriteLine(busy);
            if (loop.DrawStats is { } stats)
                output.WriteLine(stats);
        }
        if (runner is null)
            return ExitCodes.Ok;
        runner.HostEnded();
        if (runner.Status == ScriptStatus.Failed && runner.Failure is { } failure)
        {
            error.WriteLine($"{script!.SourceName}:{failure.Line}: {failure.Reason}");
            return ExitCodes.Failed;
        }
        log.Info($"Script {script!.SourceName} passed.");
        return ExitCodes.Ok;
    }

    private static IFrameLoop? OpenLoop(LaunchOptions options, GameHost host, string folder, bool scripted, TextWriter error)
    {
        if (options.Headless)
            return new HeadlessFrameLoop(host);
        try
        {
            var capture = options.CaptureDraws is null ? null : new DrawCapture(options.CaptureDraws, scripted ? 0 : FrameLimit(options));
            return new WindowFrameLoop(host, folder, scripted, measuring: options.BenchFrames > 0, capture);
        }
        catch (InvalidOperationException e)
        {
            error.WriteLine($"Huntlands: {e.Message} Run with --headless to play without a window.");
            return null;
        }
    }

    private static void RunLoop(GameHost host, IFrameLoop loop, ScriptRunner? runner, int limit, FrameTimes? times)
    {
        int frames = 0;
        while (!host.App.QuitRequested && !loop.CloseRequested && (limit == 0 || frames < limit))
        {
            if (runner is not null)
            {
                runner.BeforeFrame();
                if (runner.IsFinished)
                    break;
            }
            // The second half of a measured run is its steady state: loading and first uploads are over.
            if (times is not null && limit > 0 && frames == limit / 2)
                times.StartSteadyState();
            long start = Stopwatch.GetTimestamp();
            loop.RunFrame();
            times?.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            frames++;
        }
        times?.EndSteadyState();
    }

    /// <summary>Why --capture-draws cannot work in this run, or null: it needs the window and a frame known to be the last.</summary>
    private static string? CaptureProblem(LaunchOptions options, bool scripted)
    {
        if (options.Headless)
            return "needs the window; it cannot be used with --headless.";
        if (!scripted && FrameLimit(options) == 0)
            return "needs --frames, --bench-frames or --script: it captures the run's last frame, or each screenshot a script takes.";
        return null;
    }

    /// <summary>A measured run stops when its measurement is complete, or earlier if --frames says so.</summary>
    private static int FrameLimit(LaunchOptions options)
    {
        if (options.BenchFrames <= 0)
            return options.Frames;
        // Zero frames means unlimited, so it must not enter the minimum: 0 with 600 measured gives
        // 600, while 100 with 600 gives 100.
        return options.Frames == 0 ? options.BenchFrames : Math.Min(options.Frames, options.BenchFrames);
    }

    // Only the seed of an unseeded run comes from the clock; it is logged so the run can be repeated.
    private static int SeedFromClock() => unchecked((int)DateTime.UtcNow.Ticks) & int.MaxValue;
}
