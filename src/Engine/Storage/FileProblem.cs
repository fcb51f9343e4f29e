namespace Huntlands.Engine.Storage;

/// <summary>Turns a file-system exception into the few words a player or a log reader needs: "disk full", "folder is read-only".</summary>
public static class FileProblem
{
    // errno values as the runtime reports them in IOException.HResult on Linux.
    private const int Eio = 5;
    private const int Enospc = 28;
    private const int Erofs = 30;
    private const int Enotdir = 20;
    private const int Eisdir = 21;
    private const int Eloop = 40;
    private const int Edquot = 122;

    /// <summary>Why <paramref name="error"/> happened to <paramref name="path"/>, without the path; <paramref name="writing"/> picks the wording of a refusal.</summary>
    public static string Describe(Exception error, string path, bool writing)
    {
        if (error is UnauthorizedAccessException)
        {
            // The runtime reports a folder where a file should be as a refusal, not as "is a directory".
            if (Directory.Exists(path))
                return Path.GetFileName(Path.TrimEndingDirectorySeparator(path)) is { Length: > 0 } name ? $"{name} is a folder" : "it is a folder";
            if (!writing)
                return "permission denied";
            // A file that is there but may not be written is the file's own mode; a new file refused is the folder's.
            return File.Exists(path) ? "file is read-only" : "folder is read-only";
        }
        // A file where a folder of the path should be fails every call in its own way; say what is really wrong.
        if (FileInPlaceOfFolder(path) is { } file)
            return $"{Path.GetFileName(file)} is a file, not a folder";
        if (error is FileNotFoundException or DirectoryNotFoundException)
            return "folder is missing";
        if (error is PathTooLongException)
            return "path is too long";
        return error.HResult switch
        {
            Enospc or Edquot => "disk full",
            Erofs => "folder is read-only",
            Eisdir => "a folder is in the way",
            Enotdir => "a file is in the way",
            Eloop => "symbolic link loop",
            Eio => "input/output error",
            _ => Trimmed(error.Message),
        };
    }

    /// <summary>The nearest existing ancestor of <paramref name="path"/> when that is a file, which no path can pass through.</summary>
    private static string? FileInPlaceOfFolder(string path)
    {
        for (string? at = Path.GetDirectoryName(Path.GetFullPath(path)); !string.IsNullOrEmpty(at); at = Path.GetDirectoryName(at))
        {
            if (Directory.Exists(at))
                return null;
            if (File.Exists(at))
                return at;
        }
        return null;
    }

    // The runtime's messages read "No space left on device : '/some/path'"; the path is said elsewhere.
    private static string Trimmed(string message)
    {
        int at = message.IndexOf(" : '", StringComparison.Ordinal);
        string text = (at > 0 ? message[..at] : message).TrimEnd('.');
        return text.Length > 1 ? char.ToLowerInvariant(text[0]) + text[1..] : text;
    }
}

/// <summary>A commit of the preference store failed; the changes are still held in memory.</summary>
public sealed class PreferenceSaveException(string filePath, string reason, Exception? innerException)
    : IOException($"Cannot save {filePath}: {reason}.", innerException)
{
    /// <summary>The sentence the game shows once another copy has taken over its data folder.</summary>
    public const string TakenOverReason = "Another copy of Huntlands took over this data folder; progress of this copy is not saved";

    /// <summary>Another copy of the game locked the data folder after this one lost its lock file; no save will ever get through.</summary>
    public static PreferenceSaveException TakenOver(string filePath) => new(filePath, TakenOverReason, null) { IsTakenOver = true };

    public bool IsTakenOver { get; private init; }

    /// <summary>Full path of the file that could not be written.</summary>
    public string FilePath { get; } = filePath;

    /// <summary>A few words saying why, such as "disk full".</summary>
    public string Reason { get; } = reason;
}
