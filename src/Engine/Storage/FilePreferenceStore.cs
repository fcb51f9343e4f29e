using Huntlands.Engine.Diagnostics;

namespace Huntlands.Engine.Storage;

/// <summary>
/// Preference store kept in one small checksummed file in the data folder. Changes are held in memory until
/// <see cref="Commit"/> writes them all in one atomic, durable replacement of the file.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore, IDisposable
{
    public const string FileName = "prefs.dat";
    public const string BackupFileName = "prefs.bak";

    /// <summary>What a copy kept by <see cref="Reset"/> is called, before its time stamp.</summary>
    public const string BeforeResetInfix = ".before-reset-";

    // Anything this big is not a file this store wrote; refuse it rather than read it all into memory.
    private const long MaxFileBytes = 16 * 1024 * 1024;

    private readonly object _gate = new();
    private readonly Dictionary<string, PreferenceValue> _entries;
    private readonly DataFolderLock? _ownedLock;
    private readonly DataFolderLock _lock;
    private readonly Log _log;
    private long _changes;
    private long _committedChanges;
    private bool _disposed;

    private FilePreferenceStore(DataFolderLock folderLock, Loaded loaded, bool owned, Log log)
    {
        FilePath = Path.Combine(folderLock.Folder, FileName);
        _entries = loaded.Entries;
        Recovery = loaded.Recovery;
        _lock = folderLock;
        _ownedLock = owned ? folderLock : null;
        _log = log;
    }

    /// <summary>Full path of the preferences file.</summary>
    public string FilePath { get; }

    public PreferenceRecovery? Recovery { get; }

    /// <summary>Runs inside each commit once the new file is on disk under its temporary name, before the rename; the kill tests stop the process there.</summary>
    internal Action? BeforeRename { get; set; }

    /// <summary>
    /// Locks <paramref name="folder"/> for this store's lifetime and loads it. Throws <see cref="DataFolderInUseException"/>
    /// if it is taken, and a <see cref="DataFolderException"/> whose message names the path and the reason when a file
    /// cannot be used (<see cref="PreferenceFileTooNewException"/> for a file of a later version).
    /// </summary>
    public static FilePreferenceStore Open(string folder, Log log)
    {
        var folderLock = DataFolderLock.Acquire(folder);
        try
        {
            return new FilePreferenceStore(folderLock, Load(folderLock.Folder, log), owned: true, log);
        }
        catch
        {
            folderLock.Dispose();
            throw;
        }
    }

    /// <summary>Loads the store in a folder the caller has already locked; the caller keeps and releases the lock.</summary>
    public static FilePreferenceStore Open(DataFolderLock folderLock, Log log)
    {
        ArgumentNullException.ThrowIfNull(folderLock);
        return new FilePreferenceStore(folderLock, Load(folderLock.Folder, log), owned: false, log);
    }

    /// <summary>
    /// What <paramref name="path"/> is to a store in <paramref name="folder"/> ("progress file", "lock file" ...) when it
    /// names one of the files the store keeps there, however it is reached (links included); null for any other path.
    /// </summary>
    public static string? ReservedFileName(string folder, string path)
    {
        (string Name, string What)[] reserved =
        [
            (FileName, "progress file"),
            (BackupFileName, "progress backup"),
            (FileName + DurableFile.TempSuffix, "temporary progress file"),
            (BackupFileName + DurableFile.TempSuffix, "temporary progress backup"),
            (DataFolderLock.FileName, "lock file"),
        ];
        string fullFolder = Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar);
        var folderIdentity = FileIdentity.Of(fullFolder);
        // The path as given, and where its symbolic links lead (a dangling link too: writing through it makes the file).
        foreach (string full in new[] { Path.GetFullPath(path), FinalTarget(Path.GetFullPath(path)) }.Distinct())
        {
            var identity = FileIdentity.Of(full);
            var parent = FileIdentity.Of(Path.GetDirectoryName(full) ?? full);
            bool inFolder = string.Equals(Path.GetDirectoryName(full), fullFolder, StringComparison.Ordinal)
                || (parent is { Known: true, Kind: FileKind.Folder } && parent.SameFileAs(folderIdentity));
            foreach (var (name, what) in reserved)
            {
                if (inFolder && string.Equals(Path.GetFileName(full), name, StringComparison.Ordinal))
                    return what;
                // A hard link to the file is the file.
                if (identity is { Known: true, Kind: not FileKind.Missing } && identity.SameFileAs(FileIdentity.Of(Path.Combine(fullFolder, name))))
                    return what;
            }
        }
        return null;
    }

    private static string FinalTarget(string path)
    {
        try
        {
            for (int hops = 0; hops < 40 && new FileInfo(path).LinkTarget is { } target; hops++)
                path = Path.GetFullPath(target, Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return path;
    }

    public IReadOnlyCollection<string> Keys
    {
        get
        {
            lock (_gate)
                return _entries.Keys.ToArray();
        }
    }

    public long Changes
    {
        get
        {
            lock (_gate)
                return _changes;
        }
    }

    public bool HasPendingChanges
    {
        get
        {
            lock (_gate)
                return _changes != _committedChanges;
        }
    }

    public int GetInt(string key)
    {
        lock (_gate)
            return PreferenceEntries.GetInt(_entries, key);
    }

    public float GetFloat(string key)
    {
        lock (_gate)
            return PreferenceEntries.GetFloat(_entries, key);
    }

    public bool TryGet(string key, out PreferenceValue value)
    {
        PreferenceKey.Check(key);
        lock (_gate)
            return _entries.TryGetValue(key, out value);
    }

    public void SetInt(string key, int value) => Set(key, PreferenceValue.FromInt(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.FromFloat(value));

    public void Commit()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_changes == _committedChanges)
                return;
            // A write into a folder another copy now holds would overwrite that copy's progress.
            if (CheckHoldLocked() == LockHold.TakenOver)
                throw PreferenceSaveException.TakenOver(FilePath);
            try
            {
                DurableFile.Replace(FilePath, PreferenceFile.Encode(_entries), BeforeRename);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                string failed = e is DurableFile.FolderSyncException ? Path.GetDirectoryName(FilePath)! : FilePath + DurableFile.TempSuffix;
                throw new PreferenceSaveException(FilePath, FileProblem.Describe(e, failed, writing: true), e);
            }
            _committedChanges = _changes;
        }
    }

    public string? Reset(IReadOnlyCollection<string> keep)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (CheckHoldLocked() == LockHold.TakenOver)
                throw PreferenceSaveException.TakenOver(FilePath);
            string copy = Unused($"{FilePath}{BeforeResetInfix}{Stamp()}");
            try
            {
                DurableFile.Replace(copy, PreferenceFile.Encode(_entries));
                // The backup holds the old progress too; left there, a missing file would bring it back.
                string backup = Path.Combine(Path.GetDirectoryName(FilePath)!, BackupFileName);
                if (File.Exists(backup))
                    File.Delete(backup);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new PreferenceSaveException(copy, FileProblem.Describe(e, copy + DurableFile.TempSuffix, writing: true), e);
            }
            foreach (string key in _entries.Keys.Where(k => !keep.Contains(k)).ToArray())
            {
                _entries.Remove(key);
                _changes++;
            }
            _log.Warning($"Progress reset; what it held is kept as {copy}.");
            return copy;
        }
    }

    public LockHold CheckHold()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            try
            {
                return CheckHoldLocked();
            }
            catch (PreferenceSaveException)
            {
                // The lock could not be made again just now; the next commit says why, and the next check tries again.
                return LockHold.Held;
            }
        }
    }

    private LockHold CheckHoldLocked()
    {
        LockHold hold;
        try
        {
            hold = _lock.Check();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PreferenceSaveException(FilePath, FileProblem.Describe(e, _lock.FilePath, writing: true), e);
        }
        if (hold == LockHold.Retaken)
        {
            _log.Warning($"The lock file {_lock.FilePath} had gone; the data folder is locked again.");
            // The whole folder may have gone with it: what this copy holds is written again at the next commit.
            if (!File.Exists(FilePath))
                _changes++;
        }
        return hold;
    }

    /// <summary>Releases the folder. Pending changes are not written: a commit is the only write.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            _disposed = true;
        }
        _ownedLock?.Dispose();
    }

    private void Set(string key, PreferenceValue value)
    {
        PreferenceKey.Check(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            // Sliders report every small move; an unchanged value needs no write.
            if (PreferenceEntries.IsUnchanged(_entries, key, value))
                return;
            _entries[key] = value;
            _changes++;
        }
    }

    private readonly record struct Loaded(Dictionary<string, PreferenceValue> Entries, PreferenceRecovery? Recovery);

    private static Loaded Load(string folder, Log log)
    {
        string path = Path.Combine(folder, FileName);
        string backupPath = Path.Combine(folder, BackupFileName);
        // A leftover temporary file is a write that was cut short before its rename; the old file still stands.
        DurableFile.TryDelete(path + DurableFile.TempSuffix);
        DurableFile.TryDelete(backupPath + DurableFile.TempSuffix);

        string? damaged = null;
        bool missing = !TryReadFile(folder, path, out byte[]? bytes, out long size);
        if (!missing)
        {
            if (TryDecode(folder, path, bytes, size, out var entries, out string problem))
            {
                RefreshBackup(backupPath, bytes!, log);
                return new Loaded(entries, null);
            }
            damaged = MoveAside(folder, path, problem, log);
        }

        // Reached on damage, and also when only the backup exists: a crash right after moving a damaged file aside.
        if (TryReadFile(folder, backupPath, out bytes, out size))
        {
            if (TryDecode(folder, backupPath, bytes, size, out var entries, out string problem))
            {
                // A missing file is no damage: the player (or a cleaner) removed it, or a crash came between moving
                // a damaged file aside and restoring the backup.
                log.Warning(missing
                    ? $"Preferences file {path} is missing; restored it from the backup {backupPath}."
                    : $"Preferences restored from the backup {backupPath}.");
                Restore(folder, path, bytes!);
                var kind = missing ? PreferenceRecoveryKind.RestoredMissingFile : PreferenceRecoveryKind.RestoredFromBackup;
                return new Loaded(entries, new PreferenceRecovery(kind, damaged));
            }
            string backupAside = MoveAside(folder, backupPath, problem, log);
            // The dialog names the progress file's copy; the backup's is only news when it was all there was.
            damaged ??= backupAside;
        }
        var empty = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        return new Loaded(empty, damaged is null ? null : new PreferenceRecovery(PreferenceRecoveryKind.Reset, damaged));
    }

    /// <summary>Reads a whole file; false when there is none. A file too big to be ours is not read (null bytes).</summary>
    private static bool TryReadFile(string folder, string path, out byte[]? bytes, out long size)
    {
        bytes = null;
        size = 0;
        // A pipe would block the start for ever, and a device is no progress file: only a plain file is opened.
        switch (FileIdentity.Of(path).Kind)
        {
            case FileKind.Missing:
                return false;
            case FileKind.Folder:
                throw new DataFolderException(folder, $"Cannot read the progress file {path}: it is a folder, not a file.");
            case FileKind.Other:
                throw new DataFolderException(folder, $"Cannot read the progress file {path}: it is not a regular file (a pipe, a device or a socket).");
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            size = stream.Length;
            if (size > MaxFileBytes)
                return true;
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return true;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException(folder, $"Cannot read the progress file {path}: {FileProblem.Describe(e, path, writing: false)}.", e);
        }
    }

    private static bool TryDecode(string folder, string path, byte[]? bytes, long size, out Dictionary<string, PreferenceValue> entries, out string problem)
    {
        if (bytes is null)
        {
            entries = [];
            problem = $"{size} bytes is too large";
            return false;
        }
        // A later version's file is not damage: moving it aside would throw away progress that version can still read.
        if (PreferenceFile.IsNewerVersion(bytes, out ushort version))
            throw new PreferenceFileTooNewException(folder, path, version);
        return PreferenceFile.TryDecode(bytes, out entries, out problem);
    }

    private static void RefreshBackup(string backupPath, byte[] bytes, Log log)
    {
        try
        {
            DurableFile.Replace(backupPath, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The main file is fine, so the game can run; it just has an older (or no) safety net this time.
            log.Warning($"Could not refresh the preferences backup {backupPath}: {FileProblem.Describe(e, backupPath + DurableFile.TempSuffix, writing: true)}.");
        }
    }

    private static void Restore(string folder, string path, byte[] bytes)
    {
        try
        {
            DurableFile.Replace(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException(folder,
                $"Cannot restore the progress file {path} from its backup: {FileProblem.Describe(e, path + DurableFile.TempSuffix, writing: true)}.", e);
        }
    }

    private static string Stamp() => DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary><paramref name="name"/>, or with "-2", "-3" ... after it when a file of that name is there already.</summary>
    private static string Unused(string name)
    {
        string target = name;
        for (int n = 2; File.Exists(target); n++)
            target = $"{name}-{n}";
        return target;
    }

    /// <summary>Keeps a damaged file for inspection under a name no later load will pick up; returns that name.</summary>
    private static string MoveAside(string folder, string path, string problem, Log log)
    {
        string target = Unused($"{path}.damaged-{Stamp()}");
        try
        {
            DurableFile.Move(path, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException(folder,
                $"Cannot move the damaged progress file {path} ({problem}) aside: {FileProblem.Describe(e, path, writing: true)}.", e);
        }
        log.Error($"Preferences file {path} is damaged ({problem}); moved it to {target}.");
        return target;
    }
}
