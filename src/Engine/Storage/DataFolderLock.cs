namespace Huntlands.Engine.Storage;

/// <summary>Exclusive claim on a data folder for the life of the process, so two running copies never share one.</summary>
/// <remarks>
/// The claim is an OS lock on an open lock file, not the file's existence: the OS drops it when the
/// process exits or is killed, so a lock file left behind by a crash never blocks the next start.
/// </remarks>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "huntlands.lock";

    private readonly FileStream _stream;

    private DataFolderLock(string folder, FileStream stream)
    {
        Folder = folder;
        _stream = stream;
    }

    /// <summary>Full path of the locked folder.</summary>
    public string Folder { get; }

    /// <summary>Creates the folder if needed and locks it; throws <see cref="DataFolderInUseException"/> if another holder has it.</summary>
    public static DataFolderLock Acquire(string folder)
    {
        string full = DataFolders.Ensure(folder);
        string path = Path.Combine(full, FileName);
        FileStream stream;
        try
        {
            // FileShare.None takes an exclusive flock on Unix and a share-mode lock on Windows; both are per open,
            // so a second Acquire in the same process is refused too.
            // Unbuffered, so nothing is left to write when the stream closes: a full disk cannot fail the exit.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            throw new DataFolderInUseException(full, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException(full, $"Cannot open the lock file {path}: {FileProblem.Describe(e, path, writing: true)}.", e);
        }

        try
        {
            // Only for a person looking at the folder; nothing reads it back.
            stream.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            stream.Write(pid);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return new DataFolderLock(full, stream);
    }

    /// <summary>Releases the folder. The lock file stays: deleting it would let a waiting opener lock an unlinked file.</summary>
    public void Dispose()
    {
        try
        {
            _stream.Dispose();
        }
        catch (IOException)
        {
            // Closing an unbuffered file has nothing left to lose; the OS drops the lock either way.
        }
    }

    private static bool IsHeldElsewhere(IOException e)
    {
        const int SharingViolation = unchecked((int)0x80070020);
        const int LockViolation = unchecked((int)0x80070021);
        // On Unix the HResult carries the raw errno of the refused flock: EWOULDBLOCK is 11 on Linux, 35 on macOS and BSD.
        int ewouldblock = OperatingSystem.IsLinux() ? 11 : 35;
        return e.HResult is SharingViolation or LockViolation || (!OperatingSystem.IsWindows() && e.HResult == ewouldblock);
    }
}
