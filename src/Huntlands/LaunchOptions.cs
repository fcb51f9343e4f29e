using Huntlands.Engine.Diagnostics;
using Huntlands.Packages.Ads;

namespace Huntlands.Launcher;

/// <summary>How one run of the game was asked for on the command line.</summary>
public sealed record LaunchOptions
{
    /// <summary>Folder of the preference store and screenshots; null picks the per-user default.</summary>
    public string? DataDir { get; init; }

    /// <summary>Seed of the game's random source; null takes one from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>No window: frames are stepped on a fixed 1/60 s clock as fast as they run.</summary>
    public bool Headless { get; init; }

    /// <summary>Also write every log line to this file.</summary>
    public string? LogFile { get; init; }

    /// <summary>The least level of log line shown on standard error (log files keep every level); each distinct line at most once a second.</summary>
    public LogLevel LogLevel { get; init; } = LogLevel.Warning;

    /// <summary>Input script to play; the run ends with it.</summary>
    public string? ScriptFile { get; init; }

    /// <summary>Build index of the first scene.</summary>
    public int Scene { get; init; }

    /// <summary>Quit after this many frames; 0 runs until the game quits.</summary>
    public int Frames { get; init; }

    /// <summary>Measure this many frames and print their median and 99th-percentile times; 0 measures nothing.</summary>
    public int BenchFrames { get; init; }

    /// <summary>Multisampling for the window in this run, 0 (off) or 4; null keeps the stored graphics choice.</summary>
    public int? Msaa { get; init; }

    /// <summary>3D render scale for this run, in percent (100, 75 or 50); null keeps the stored graphics choice.</summary>
    public int? RenderScale { get; init; }

    /// <summary>Animals in the crowd scene for this run; null keeps its default size.</summary>
    public int? Crowd { get; init; }

    /// <summary>Where to write the 3D draws of the run's last frame (or of each script screenshot) for the bare loop to replay; null captures nothing.</summary>
    public string? CaptureDraws { get; init; }

    /// <summary>How the simulated ad networks fill, how long they take and how long their full-screen ads hold.</summary>
    public AdNetworkSettings AdSettings { get; init; } = new();
}

/// <summary>The process exit statuses a run can end with.</summary>
public static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>A script failed, or the command line, the script file or the start scene was bad.</summary>
    public const int Failed = 1;

    /// <summary>The data folder, its lock, the progress file, its backup or the log file cannot be used.</summary>
    public const int FilesUnusable = 2;

    /// <summary>The last save, at quit, failed: progress of this run is lost.</summary>
    public const int NotSaved = 2;

    /// <summary>Another running copy of the game holds the data folder, or took it over while this one ran.</summary>
    public const int AlreadyRunning = 3;
}
