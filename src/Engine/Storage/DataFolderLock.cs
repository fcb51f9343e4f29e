namespace Huntlands.Engine.Storage;

/// <summary>Exclusive claim on a data folder for the life of the process, so two running copies never share one.</summary>
/// <remarks>
/// The claim is an OS lock on an open lock file, not the file's existence: the OS drops it when the
/// process exits or is killed, so a lock file left behind by a crash never blocks the next start.
/// </remarks>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "huntlands.lock";

    // A file removed between opening it and locking it is tried again; only a folder under constant churn runs out.
    private const int Attempts = 5;

    private readonly object _gate = new();
    private readonly byte[] _nativePath;
    private FileStream _stream;
    private bool _takenOver;

    private DataFolderLock(string folder, FileStream stream)
    {
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        _nativePath = FileIdentity.NativePath(FilePath);
        _stream = stream;
    }

    /// <summary>Full path of the locked folder.</summary>
    public string Folder { get; }

    /// <summary>Full path of the lock file.</summary>
    public string FilePath { get; }

    /// <summary>Creates the folder if needed and locks it; throws <see cref="DataFolderInUseException"/> if another holder has it.</summary>
    public static DataFolderLock Acquire(string folder)
    {
        string full = DataFolders.Ensure(folder);
        return new DataFolderLock(full, Open(full));
    }

    /// <summary>
    /// Checks that the locked file is still the one at the lock's path: someone may have deleted it, or the whole
    /// folder, while the game ran, and a second copy started then would lock a new file. A lost lock is taken again;
    /// when another copy holds the new file the folder is theirs from then on (<see cref="LockHold.TakenOver"/>, for
    /// good). Throws an <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the lock cannot
    /// be made again for another reason, and the check is repeated on the next call.
    /// </summary>
    public LockHold Check()
    {
        lock (_gate)
        {
            if (_takenOver)
                return LockHold.TakenOver;
            // Asked once a second while the game runs, so it allocates nothing.
            if (FileIdentity.Of(_stream.SafeFileHandle).SameFileAs(FileIdentity.Of(_nativePath, FilePath)))
                return LockHold.Held;
            FileStream renewed;
            try
            {
                Directory.CreateDirectory(Folder);
                renewed = Open(Folder);
            }
            catch (DataFolderInUseException)
            {
                _takenOver = true;
                return LockHold.TakenOver;
            }
            catch (DataFolderException e) when (e.InnerException is { } inner)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(inner);
                throw;
            }
            var old = _stream;
            _stream = renewed;
            Close(old);
            return LockHold.Retaken;
        }
    }

    /// <summary>Releases the folder. The lock file stays: deleting it would let a waiting opener lock an unlinked file.</summary>
    public void Dispose()
    {
        lock (_gate)
            Close(_stream);
    }

    private static FileStream Open(string folder)
    {
        string path = Path.Combine(folder, FileName);
        for (int attempt = 1; ; attempt++)
        {
            if (FileIdentity.Of(path).Kind is FileKind.Folder or FileKind.Other)
                throw new DataFolderException(folder, $"Cannot use the lock file {path}: it is not a regular file.");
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
                throw new DataFolderInUseException(folder, e);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new DataFolderException(folder, $"Cannot open the lock file {path}: {FileProblem.Describe(e, path, writing: true)}.", e);
            }

            // The lock counts only if no one removed or replaced the file between the open and the lock.
            if (FileIdentity.Of(stream.SafeFileHandle).SameFileAs(FileIdentity.Of(path)))
            {
                WritePid(stream);
                return stream;
            }
            Close(stream);
            if (attempt == Attempts)
                throw new DataFolderException(folder, $"Cannot lock {path}: the file keeps being removed or replaced.");
        }
    }

    private static void WritePid(FileStream stream)
    {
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
    }

    private static void Close(FileStream stream)
    {
        try
        {
            stream.Dispose();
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

/// <summary>Where a data folder's lock stands, as <see cref="DataFolderLock.Check"/> found it.</summary>
public enum LockHold
{
    /// <summary>The locked file is still the one at the lock's path.</summary>
    Held,

    /// <summary>The lock file had gone and was made and locked again.</summary>
    Retaken,

    /// <summary>Another copy of the game locked the data folder after this one lost its lock file.</summary>
    TakenOver,
}
