namespace Huntlands.Engine.Storage;

/// <summary>The data folder, its lock or its progress files cannot be used; the message is one sentence naming the path and the reason.</summary>
public class DataFolderException : IOException
{
    public DataFolderException(string folder, string message, Exception? innerException = null)
        : base(message, innerException)
    {
        Folder = folder;
    }

    /// <summary>Full path of the folder concerned.</summary>
    public string Folder { get; }
}

/// <summary>Another running process already holds the data folder's lock.</summary>
public sealed class DataFolderInUseException : DataFolderException
{
    public DataFolderInUseException(string folder, Exception? innerException = null)
        : base(folder, $"The data folder {folder} is already in use by another running instance.", innerException)
    {
    }
}

/// <summary>The progress file was written by a newer version of the game; it is left exactly as it is.</summary>
public sealed class PreferenceFileTooNewException : DataFolderException
{
    public PreferenceFileTooNewException(string folder, string path, int version)
        : base(folder, $"The progress file {path} was written by a newer version of the game (format {version}; this one reads "
            + $"format {PreferenceFile.CurrentVersion}). Update the game to go on with that progress; the file was left untouched.")
    {
        FilePath = path;
    }

    public string FilePath { get; }
}
