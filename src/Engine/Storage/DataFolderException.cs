namespace Huntlands.Engine.Storage;

/// <summary>The data folder cannot be found, created or written.</summary>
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
