using System.Runtime.InteropServices;

namespace Huntlands.Engine.Storage;

/// <summary>Whole-file writes that survive a crash or power cut at any moment: readers see the old file or the new one.</summary>
internal static class DurableFile
{
    public const string TempSuffix = ".tmp";

    /// <summary>Replaces <paramref name="path"/> with <paramref name="contents"/> and returns once both are on disk.</summary>
    /// <param name="beforeRename">Runs once the new contents are on disk under the temporary name.</param>
    public static void Replace(string path, ReadOnlySpan<byte> contents, Action? beforeRename = null)
    {
        string temp = path + TempSuffix;
        try
        {
            // Unbuffered: the one write goes straight to the file, so a full disk fails here and not again on dispose.
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                stream.Write(contents);
                // The data must be on disk before the rename, or a power cut could leave the new name on an empty file.
                stream.Flush(flushToDisk: true);
            }
            beforeRename?.Invoke();
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        // The rename lives in the directory; until that is synced a power cut can bring the old file back.
        SyncDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    /// <summary>Renames a file within its folder and syncs the folder so the rename is durable.</summary>
    public static void Move(string from, string to)
    {
        File.Move(from, to, overwrite: false);
        SyncDirectory(Path.GetDirectoryName(Path.GetFullPath(to))!);
    }

    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Flushes a directory's entries to disk; only Linux needs (and allows) this from user code.</summary>
    public static void SyncDirectory(string folder)
    {
        if (!OperatingSystem.IsLinux())
            return;

        int fd = Posix.open(folder, Posix.O_RDONLY);
        if (fd < 0)
            throw new FolderSyncException(folder, Marshal.GetLastPInvokeError());
        try
        {
            // EINVAL means the file system has nothing to sync for directories; the rename is as safe as it gets there.
            if (Posix.fsync(fd) != 0 && Marshal.GetLastPInvokeError() is int errno && errno != Posix.EINVAL)
                throw new FolderSyncException(folder, errno);
        }
        finally
        {
            Posix.close(fd);
        }
    }

    /// <summary>The folder holding a replaced file could not be synced; HResult carries the errno, as the runtime's own errors do.</summary>
    public sealed class FolderSyncException : IOException
    {
        public FolderSyncException(string folder, int errno)
            : base($"Cannot sync folder {folder} (errno {errno}).", errno)
        {
        }
    }

    private static class Posix
    {
        public const int O_RDONLY = 0;
        public const int EINVAL = 22;

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
