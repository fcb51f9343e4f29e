namespace Huntlands.Engine.Storage;

/// <summary>Where the game keeps its files, and making sure that place is usable.</summary>
public static class DataFolders
{
    /// <summary>The folder's name on Linux, where it has always been lower-case.</summary>
    public const string AppFolderName = "huntlands";

    /// <summary>The folder's name on Windows and macOS, whose own applications' folders are named as they are spelt.</summary>
    public const string AppDisplayName = "Huntlands";

    /// <summary>
    /// The per-user data folder, created if missing: %LOCALAPPDATA%\Huntlands on Windows, ~/Library/Application
    /// Support/Huntlands on macOS, and $XDG_DATA_HOME/huntlands or ~/.local/share/huntlands elsewhere.
    /// </summary>
    public static string Default()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        var platform = OperatingSystem.IsWindows() ? DataPlatform.Windows
            : OperatingSystem.IsMacOS() ? DataPlatform.MacOS
            : DataPlatform.Unix;
        string? baseFolder = platform switch
        {
            DataPlatform.Windows => Environment.GetEnvironmentVariable("LOCALAPPDATA"),
            DataPlatform.Unix => Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            _ => null,
        };
        if (string.IsNullOrEmpty(home) && !IsUsableBase(baseFolder))
        {
            throw new DataFolderException("~", platform == DataPlatform.Windows
                ? "Cannot find the home folder to put the data folder in; set USERPROFILE or LOCALAPPDATA."
                : platform == DataPlatform.MacOS
                    ? "Cannot find the home folder to put the data folder in; set HOME."
                    : "Cannot find the home folder to put the data folder in; set HOME or XDG_DATA_HOME.");
        }
        return Ensure(Resolve(platform, baseFolder, home));
    }

    /// <summary>Creates <paramref name="folder"/> if missing and checks a file can be written there; returns its full path.</summary>
    public static string Ensure(string folder)
    {
        string full = Path.GetFullPath(folder);
        string probe = Path.Combine(full, $".write-probe-{Environment.ProcessId}-{Guid.NewGuid():N}");
        if (File.Exists(full))
            throw new DataFolderException(full, $"Cannot use the data folder {full}: it is a file, not a folder.");
        try
        {
            Directory.CreateDirectory(full);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The probe names the file refused, so a folder that is there but not writable reads as read-only.
            string refused = Directory.Exists(full) ? probe : full;
            throw new DataFolderException(full, $"Cannot use the data folder {full}: {FileProblem.Describe(e, refused, writing: true)}.", e);
        }
        return full;
    }

    /// <summary>The folder each system's conventions pick, without touching the disk.</summary>
    /// <param name="baseFolder">%LOCALAPPDATA% on Windows, $XDG_DATA_HOME elsewhere but macOS (which has neither).</param>
    internal static string Resolve(DataPlatform platform, string? baseFolder, string home)
    {
        // A relative value is not a place (the XDG rules say to ignore one), not something to resolve against the
        // working folder.
        bool usable = IsUsableBase(baseFolder);
        return platform switch
        {
            DataPlatform.Windows => Path.Combine(usable ? baseFolder! : Path.Combine(home, "AppData", "Local"), AppDisplayName),
            DataPlatform.MacOS => Path.Combine(home, "Library", "Application Support", AppDisplayName),
            _ => Path.Combine(usable ? baseFolder! : Path.Combine(home, ".local", "share"), AppFolderName),
        };
    }

    private static bool IsUsableBase(string? xdgDataHome) =>
        !string.IsNullOrEmpty(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome);
}

/// <summary>Whose conventions say where the data folder goes.</summary>
internal enum DataPlatform
{
    Unix,
    Windows,
    MacOS,
}
