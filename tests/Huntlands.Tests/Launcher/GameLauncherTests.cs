/*
 * Runs the game launcher inside the test process, without a window, and checks the exit status,
 * the captured output and error text, and what is left on disk. Each test makes its own
 * `LaunchOptions`, often with a script written by `WriteScript`, and hands them to `Run`, which
 * fixes the headless setting and the data folder and returns the status with both streams. Several
 * tests spoil the folder, the lock or the disk first, so that step must come before `Run`. The
 * frame time tests start no game: they feed made-up durations to a `FrameTimes` and read its
 * figures back.
 */
using Huntlands.Engine.Core;
using Huntlands.Engine.Diagnostics;
using Huntlands.Engine.Storage;
using Huntlands.Game.Content;
using Huntlands.Game.Dev;
using Huntlands.Launcher;

namespace Huntlands.Tests.Launcher;

/// <summary>Whole headless runs of the game through the launcher, each in its own data folder.</summary>
[Collection(DefaultLogFileTests.WholeRuns)]
public sealed class GameLauncherTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the Guid gives every test a root
    /// of its own, which `Dispose` deletes with all that the run left there.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"hl-launch-{Guid.NewGuid():N}");

    public GameLauncherTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Only the path is built here, not the folder. Tests of refused starts assert that it does not
    /// exist, so creating it in the constructor would break them.
    /// </summary>
    private string DataDir => Path.Combine(_root, "data");

    /// <summary>
    /// The script lies in the root, outside the data folder, and its full path is returned because
    /// error messages are matched against it.
    /// </summary>
    private string WriteScript(string text)
    {
        string path = Path.Combine(_root, $"s{Guid.NewGuid():N}.script");
        File.WriteAllText(path, text);
        return path;
    }

    private (int Status, string Output, string Error) Run(LaunchOptions options)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // `with` copies the options, so the caller's value stays as it was. Headless is forced
        // whatever the test set, while the data folder is replaced only when it is null, which
        // lets a test bring a spoilt one.
        int status = GameLauncher.Run(options with { Headless = true, DataDir = options.DataDir ?? DataDir }, output, error);
        return (status, output.ToString(), error.ToString());
    }

    [Fact]
    public void A_script_drives_the_demo_scene_and_its_progress_is_stored_in_the_data_folder()
    {
        // The label must go from 0 to 2 after two clicks, and the preference and the log are
        // checked inside the same run, before the store is read again from disk below.
        string script = WriteScript("""
            waitfor scene 7
            expect text Title "Huntlands"
            expect text SpinLabel "Spins: 0"
            click Spin
            click Spin
            expect text SpinLabel "Spins: 2"
            expect pref DemoSpins 2
            expect log "Spin 2"
            screenshot shot.png
            quit
            """);

        var (status, _, error) = Run(new LaunchOptions { ScriptFile = script, Seed = 5, Scene = DemoScene.BuildIndex });

        // The error text is passed as the assertion message, so a failing script step shows its
        // reason instead of a bare false.
        Assert.True(status == ExitCodes.Ok, error);
        // The script asks for a screenshot, but a headless run has no picture to take: the step
        // must neither fail the run nor leave a file.
        Assert.False(File.Exists(Path.Combine(DataDir, "shot.png")));
        // Opened after the run has returned, this second store can only know what the game wrote
        // to the folder.
        using var store = FilePreferenceStore.Open(DataDir, new Log());
        Assert.Equal(2, store.GetInt("DemoSpins"));
    }

    [Fact]
    public void The_smoke_script_passes_headless()
    {
        var (status, _, error) = Run(new LaunchOptions { ScriptFile = Path.Combine(AppContext.BaseDirectory, "smoke.script") });

        Assert.True(status == ExitCodes.Ok, error);
        Assert.Contains("not taken: there is no window", error);
    }

    [Fact]
    public void A_failing_step_exits_1_naming_the_file_the_line_and_the_reason()
    {
        string script = WriteScript("waitfor scene 7\n\nexpect text Title \"Deer\"\nquit\n");

        var (status, _, error) = Run(new LaunchOptions { ScriptFile = script, Scene = DemoScene.BuildIndex });

        Assert.Equal(ExitCodes.Failed, status);
        Assert.Contains($"{script}:3: expect text Title \"Deer\": 'Title' shows \"Huntlands\", expected \"Deer\"", error);
    }

    [Fact]
    public void A_bad_script_fails_before_the_game_starts()
    {
        string script = WriteScript("wait 1\nshoot deer\n");

        var (status, _, error) = Run(new LaunchOptions { ScriptFile = script });

        Assert.Equal(ExitCodes.Failed, status);
        Assert.Contains($"{script}:2: unknown command 'shoot'", error);
        Assert.False(Directory.Exists(DataDir));
    }

    [Fact]
    public void The_log_file_gets_every_line_with_its_level_starting_with_the_seed()
    {
        string logFile = Path.Combine(_root, "run.log");

        var (status, _, _) = Run(new LaunchOptions { LogFile = logFile, Seed = 42, Frames = 3, Scene = DemoScene.BuildIndex });

        Assert.Equal(ExitCodes.Ok, status);
        var lines = File.ReadAllLines(logFile);
        Assert.Equal("INFO Random seed 42", lines[0]);
        Assert.Contains("INFO Scene 7 'Demo' loaded.", lines);
    }

    [Fact]
    public void Without_a_seed_one_is_picked_and_logged()
    {
        // The level has to be lowered to Info here, because information lines are otherwise kept
        // off standard error and the seed line would not show.
        var (status, _, error) = Run(new LaunchOptions { Frames = 1, LogLevel = LogLevel.Info });

        Assert.Equal(ExitCodes.Ok, status);
        Assert.Matches(@"INFO Random seed \d+", error);
    }

    [Fact]
    public void By_default_standard_error_leaves_out_information_lines_and_the_log_file_keeps_them()
    {
        string logFile = Path.Combine(_root, "run.log");

        var (status, _, error) = Run(new LaunchOptions { LogFile = logFile, Seed = 42, Frames = 3, Scene = DemoScene.BuildIndex });

        Assert.Equal(ExitCodes.Ok, status);
        Assert.DoesNotContain("INFO ", error);
        Assert.Equal("INFO Random seed 42", File.ReadAllLines(logFile)[0]);
    }

    [Fact]
    public void A_frame_limit_ends_the_run_and_an_unfinished_script_fails()
    {
        string script = WriteScript("wait 0.5\nwait 10\n");

        var (status, _, error) = Run(new LaunchOptions { ScriptFile = script, Frames = 60 });

        Assert.Equal(ExitCodes.Failed, status);
        Assert.Contains(":2: wait 10: the run ended before this line finished", error);
    }

    [Fact]
    public void Bench_frames_measure_that_many_frames_and_print_median_and_99th_percentile()
    {
        var (status, output, _) = Run(new LaunchOptions { BenchFrames = 30 });

        Assert.Equal(ExitCodes.Ok, status);
        Assert.Matches(@"Frame times over 30 frames \(headless[^)]*\): median \d+\.\d{3} ms \([\d.]+ fps\), 99th percentile \d+\.\d{3} ms", output);
        // The allocation figure covers 15 frames, the last half of the 30 measured ones.
        Assert.Matches(@"Allocated on the main thread over the last 15 frames: \d+ B \([\d.]+ B a frame\)", output);
    }

    [Fact]
    public void An_unknown_start_scene_is_an_error()
    {
        var built = new GameHost();
        GameScenes.Register(built);
        // The index is looked up in the real registrations, so the test keeps working when scenes
        // are added. It is the first free one from 1 to 1000, and `First` throws if none is free.
        int missing = Enumerable.Range(1, 1000).First(i => !built.Scenes.IsRegistered(i));

        var (status, _, error) = Run(new LaunchOptions { Scene = missing, Frames = 1 });

        Assert.Equal(ExitCodes.Failed, status);
        Assert.Contains($"Scene {missing} is not in the build", error);
    }

    [Fact]
    public void A_draw_capture_needs_the_window_and_says_so_before_the_game_starts()
    {
        var (status, _, error) = Run(new LaunchOptions { CaptureDraws = Path.Combine(_root, "c.draws"), Frames = 10 });

        Assert.Equal(ExitCodes.Failed, status);
        Assert.Contains("--capture-draws needs the window", error);
        Assert.False(Directory.Exists(DataDir));
    }

    [Fact]
    public void An_unwritable_data_folder_exits_2_naming_it()
    {
        // A file stands where a parent folder is needed, so the data folder cannot be created even
        // by a user whom permissions do not stop.
        string blocker = Path.Combine(_root, "not-a-folder");
        File.WriteAllText(blocker, "a file where the folder should go");
        string folder = Path.Combine(blocker, "data");

        var (status, _, error) = Run(new LaunchOptions { DataDir = folder, Frames = 1 });

        Assert.Equal(ExitCodes.FilesUnusable, status);
        Assert.Contains($"Cannot use the data folder {folder}", error);
    }

    [Fact]
    public void A_run_whose_last_save_fails_prints_the_notice_and_exits_2()
    {
        // A folder where the store's temporary file goes: every save fails, as on a full disk.
        Directory.CreateDirectory(Path.Combine(DataDir, FilePreferenceStore.FileName + ".tmp"));
        // The preference must read 1 although no save succeeds: the value lives on in memory, the
        // script passes, and the status therefore reports the lost save and not a failed step.
        string script = WriteScript("waitfor scene 7\nclick Spin\nexpect pref DemoSpins 1\nquit\n");

        var (status, _, error) = Run(new LaunchOptions { ScriptFile = script, Scene = DemoScene.BuildIndex });

        Assert.Equal(ExitCodes.NotSaved, status);
        Assert.EndsWith("Progress can't be saved: prefs.dat.tmp is a folder" + Environment.NewLine, error);
        // Exactly one error line may report the failure, while the assertion above wants the plain
        // notice as the very last line.
        Assert.Single(error.Split('\n'), l => l.StartsWith("ERROR Progress can't be saved", StringComparison.Ordinal));
    }

    [Fact]
    public void On_a_full_disk_the_game_runs_drops_its_log_lines_and_exits_2_saying_why()
    {
        string disk = Path.Combine(_root, "disk");
        Directory.CreateDirectory(disk);
        // Mounting normally needs root, so a refusal is an expected result that selects the second
        // variant of the test, not a failure.
        bool mounted = Command("mount", "-t", "tmpfs", "-o", "size=128k", "tmpfs", disk);
        try
        {
            // Without a disk of our own to fill, only the log can meet a full device.
            string data = mounted ? Path.Combine(disk, "data") : DataDir;
            // On Linux every write to /dev/full fails with "no space left", which gives the log a
            // full disk without filling one.
            string logFile = mounted ? Path.Combine(disk, "run.log") : "/dev/full";
            if (mounted)
            {
                // The data folder has to be made before the filler takes the remaining space.
                Directory.CreateDirectory(data);
                Fill(Path.Combine(disk, "filler"));
            }

            var (status, _, error) = Run(new LaunchOptions { DataDir = data, LogFile = logFile, Scene = MenuScene.BuildIndex, Frames = 30 });

            Assert.DoesNotContain("Exception", error);
            Assert.Matches(@"Log: \d+ lines could not be written to " + System.Text.RegularExpressions.Regex.Escape(logFile) + @" \(disk full\) and were lost\.", error);
            // With the small disk both the log and the progress meet the full device, so the run
            // ends as not saved. With /dev/full the data folder is on a normal disk, and a log
            // that loses lines must not change the status from Ok.
            if (mounted)
            {
                Assert.Equal(ExitCodes.NotSaved, status);
                Assert.Contains(Environment.NewLine + "Progress can't be saved: disk full" + Environment.NewLine, error);
            }
            else
            {
                Assert.Equal(ExitCodes.Ok, status);
            }
        }
        finally
        {
            // The disk must be detached before `Dispose` deletes the root recursively, since a
            // mount point cannot be removed. The -l option detaches it even while something still
            // uses it.
            if (mounted)
                Command("umount", "-l", disk);
        }
    }

    /// <summary>
    /// Writes 4096-byte blocks until the device refuses one; that exception is the way out of the
    /// loop. The file stays, so the space stays taken. Call it only for a small disk mounted for
    /// the test, or it fills the machine's own.
    /// </summary>
    private static void Fill(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Create);
            var block = new byte[4096];
            while (true)
                stream.Write(block);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Runs a system command; false when it fails or this machine does not let us.</summary>
    private static bool Command(string name, params string[] args)
    {
        var start = new System.Diagnostics.ProcessStartInfo(name) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        try
        {
            using var process = System.Diagnostics.Process.Start(start)!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // `Process.Start` throws this when the program cannot be started, for example because
            // the system has no such command.
            return false;
        }
    }

    [Fact]
    public void A_second_instance_on_the_same_data_folder_exits_3()
    {
        // The lock is held until the test ends, so the run below meets it as a second game would,
        // though both are in one process.
        using var first = DataFolderLock.Acquire(DataDir);

        var (status, _, error) = Run(new LaunchOptions { Frames = 1 });

        Assert.Equal(ExitCodes.AlreadyRunning, status);
        Assert.Contains($"already running with the data folder {DataDir}", error);
    }
}

public class FrameTimesTests
{
    /// <summary>
    /// Nearest rank picks a measured value and never averages two. Sorted, the second case is 1, 2,
    /// 3, 4: the median has rank 0.5 × 4 = 2, so it is 2 and not 2.5, and the 99th percentile has
    /// rank 3.96, rounded up to 4, so it is 4.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 5 }, 5, 5)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 2, 4)]
    public void Median_and_99th_percentile_use_the_nearest_rank(double[] frames, double median, double p99)
    {
        var times = new FrameTimes();
        foreach (double ms in frames)
            times.Add(ms);

        Assert.Equal(median, times.Median);
        Assert.Equal(p99, times.Percentile(99));
    }

    [Fact]
    public void The_steady_state_counts_what_the_thread_allocates_between_its_marks_and_adding_frames_allocates_nothing()
    {
        // One frame before the mark and 99 after it fill the capacity of 100 exactly, so storing
        // them needs no growth that would count as an allocation.
        var times = new FrameTimes(capacity: 100);
        Assert.Null(times.AllocationSummary());
        times.Add(1);
        times.StartSteadyState();
        for (int i = 0; i < 99; i++)
            times.Add(1);
        times.EndSteadyState();
        Assert.Equal((0L, 99), (times.SteadyAllocatedBytes, times.SteadyFrames));

        // A second pair of marks starts a new measurement. The array's 4000 bytes plus its header
        // must show up, with room up to 5000 for small extras.
        times.StartSteadyState();
        var kept = new byte[4000];
        times.EndSteadyState();
        // Keeps the array in use past the closing mark, so the JIT cannot drop the allocation
        // being measured.
        GC.KeepAlive(kept);
        Assert.InRange(times.SteadyAllocatedBytes!.Value, 4000, 5000);
    }

    [Fact]
    public void On_Linux_the_steady_state_also_says_how_long_the_main_thread_was_busy()
    {
        var times = new FrameTimes(capacity: 10);
        times.StartSteadyState();
        // A tenth of a second of work; on a busy machine the thread gets what share of it the others leave.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The sum is used in the frame time added below, so the busy loop cannot be optimised
        // away.
        double sum = 0;
        while (clock.ElapsedMilliseconds < 100)
            sum += Math.Sqrt(clock.ElapsedTicks);
        times.Add(sum > 0 ? 100 : 0);
        times.EndSteadyState();
        // Read after the closing mark, so the wall time covers the end of the measured stretch.
        long wall = clock.ElapsedMilliseconds;

        if (!OperatingSystem.IsLinux())
        {
            Assert.Null(times.MainThreadSummary());
            return;
        }
        // Milliseconds of this thread alone: never more than the wall time, give or take a 10 ms clock tick.
        Assert.InRange(times.SteadyMainThreadMilliseconds!.Value, 0, wall + 20);
        Assert.StartsWith("Main thread busy over the last 1 frames: ", times.MainThreadSummary());
    }

    [Fact]
    public void One_spike_in_a_hundred_frames_does_not_set_the_99th_percentile()
    {
        // Sorted, the hundred frames are 98 ones, then 9, then 50. Rank 99 is the 9, and the spike
        // at rank 100 is left out. The spike is added before the 9, so the result also depends on
        // sorting.
        var times = new FrameTimes();
        for (int i = 0; i < 98; i++)
            times.Add(1);
        times.Add(50);
        times.Add(9);

        Assert.Equal(1, times.Median);
        Assert.Equal(9, times.Percentile(99));
    }
}
