using Huntlands.Launcher;

namespace Huntlands.Tests.Launcher;

/// <summary>The log file a run keeps in its data folder when no --log is given.</summary>
[Collection(WholeRuns)]
public sealed class DefaultLogFileTests : IDisposable
{
    /// <summary>
    /// Whole runs of the game take turns: some of the game's state is still process-wide (the bound progress store
    /// among it), so two runs at once would save into each other's folders.
    /// </summary>
    public const string WholeRuns = "Whole game runs";

    private readonly string _data = Path.Combine(Path.GetTempPath(), $"hl-deflog-{Guid.NewGuid():N}");

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private int Run(int seed, string? logFile = null) => GameLauncher.Run(
        new LaunchOptions { Headless = true, DataDir = _data, Seed = seed, Frames = 2, LogFile = logFile },
        new StringWriter(), new StringWriter());

    private string Log(string name) => File.ReadAllText(Path.Combine(_data, name));

    [Fact]
    public void Each_run_logs_into_the_data_folder_and_the_last_three_runs_are_kept()
    {
        for (int seed = 1; seed <= 4; seed++)
            Assert.Equal(ExitCodes.Ok, Run(seed));

        Assert.StartsWith("INFO Random seed 4", Log("huntlands.log"));
        Assert.StartsWith("INFO Random seed 3", Log("huntlands.1.log"));
        Assert.StartsWith("INFO Random seed 2", Log("huntlands.2.log"));
        Assert.Equal(3, Directory.GetFiles(_data, "huntlands*.log").Length);
    }

    [Fact]
    public void A_log_file_named_on_the_command_line_takes_its_place_and_the_kept_logs_stay_as_they_were()
    {
        Assert.Equal(ExitCodes.Ok, Run(1));
        string named = Path.Combine(_data, "named.log");

        Assert.Equal(ExitCodes.Ok, Run(2, named));

        Assert.StartsWith("INFO Random seed 1", Log("huntlands.log"));
        Assert.False(File.Exists(Path.Combine(_data, "huntlands.1.log")));
        Assert.StartsWith("INFO Random seed 2", Log("named.log"));
    }

    [Fact]
    public void A_data_folder_that_takes_no_log_file_still_plays_with_the_log_on_standard_error()
    {
        // A folder where the log file should be: it can be neither moved aside nor written.
        Directory.CreateDirectory(Path.Combine(_data, "huntlands.log", "in-the-way"));
        var error = new StringWriter();

        int status = GameLauncher.Run(new LaunchOptions { Headless = true, DataDir = _data, Seed = 1, Frames = 2, LogLevel = Engine.Diagnostics.LogLevel.Info },
            new StringWriter(), error);

        Assert.Equal(ExitCodes.Ok, status);
        Assert.Contains("WARN Cannot write the log file", error.ToString());
        Assert.Contains("INFO Random seed 1", error.ToString());
    }
}
