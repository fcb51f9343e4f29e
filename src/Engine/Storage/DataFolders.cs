namespace Huntlands.Engine.Storage;

/// <summary>Where the game keeps its files, and making sure that place is usable.</summary>
public static class DataFolders
{
    public const string AppFolderName = "huntlands";

    /// <summary>The per-user data folder ($XDG_DATA_HOME/huntlands or ~/.local/share/huntlands), created if missing.</summary>
    public static string Default()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(home) && !IsUsableBase(xdg))
            throw new DataFolderException("~", "Cannot find the home folder to put the data folder in; set HOME or XDG_DATA_HOME.");
        return Ensure(Resolve(xdg, home));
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

    /// <summary>The folder the XDG base-directory rules pick, without touching the disk.</summary>
    internal static string Resolve(string? xdgDataHome, string home)
    {
        // The XDG rules say a relative value is invalid and must be ignored, not resolved against the working folder.
        string baseFolder = IsUsableBase(xdgDataHome) ? xdgDataHome! : Path.Combine(home, ".local", "share");
        return Path.Combine(baseFolder, AppFolderName);
    }

    private static bool IsUsableBase(string? xdgDataHome) =>
        !string.IsNullOrEmpty(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome);
}
