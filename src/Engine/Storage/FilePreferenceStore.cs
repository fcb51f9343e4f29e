using Huntlands.Engine.Diagnostics;

namespace Huntlands.Engine.Storage;

/// <summary>Preference store kept in one small checksummed file in the data folder, rewritten atomically and durably on every write.</summary>
public sealed class FilePreferenceStore : IPreferenceStore, IDisposable
{
    public const string FileName = "prefs.dat";
    public const string BackupFileName = "prefs.bak";

    // Anything this big is not a file this store wrote; refuse it rather than read it all into memory.
    private const long MaxFileBytes = 16 * 1024 * 1024;

    private readonly object _gate = new();
    private readonly Dictionary<string, PreferenceValue> _entries;
    private readonly DataFolderLock? _ownedLock;
    private bool _disposed;

    private FilePreferenceStore(string folder, Dictionary<string, PreferenceValue> entries, DataFolderLock? ownedLock)
    {
        FilePath = Path.Combine(folder, FileName);
        _entries = entries;
        _ownedLock = ownedLock;
    }

    /// <summary>Full path of the preferences file.</summary>
    public string FilePath { get; }

    /// <summary>Locks <paramref name="folder"/> for this store's lifetime and loads it; throws <see cref="DataFolderInUseException"/> if it is taken.</summary>
    public static FilePreferenceStore Open(string folder, Log log)
    {
        var folderLock = DataFolderLock.Acquire(folder);
        try
        {
            return new FilePreferenceStore(folderLock.Folder, Load(folderLock.Folder, log), folderLock);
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
        return new FilePreferenceStore(folderLock.Folder, Load(folderLock.Folder, log), null);
    }

    public IReadOnlyCollection<string> Keys
    {
        get
        {
            lock (_gate)
                return _entries.Keys.ToArray();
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
            // Sliders report every small move; an unchanged value is already on disk.
            if (PreferenceEntries.IsUnchanged(_entries, key, value))
                return;

            bool existed = _entries.TryGetValue(key, out var previous);
            _entries[key] = value;
            try
            {
                DurableFile.Replace(FilePath, PreferenceFile.Encode(_entries));
            }
            catch
            {
                // Memory must not claim a value the disk never got.
                if (existed)
                    _entries[key] = previous;
                else
                    _entries.Remove(key);
                throw;
            }
        }
    }

    private static Dictionary<string, PreferenceValue> Load(string folder, Log log)
    {
        string path = Path.Combine(folder, FileName);
        string backupPath = Path.Combine(folder, BackupFileName);
        // A leftover temporary file is a write that was cut short before its rename; the old file still stands.
        DurableFile.TryDelete(path + DurableFile.TempSuffix);
        DurableFile.TryDelete(backupPath + DurableFile.TempSuffix);

        if (File.Exists(path))
        {
            if (TryRead(path, out byte[] bytes, out var entries, out string problem))
            {
                RefreshBackup(backupPath, bytes, log);
                return entries;
            }
            MoveAside(path, problem, log);
        }

        // Reached on damage, and also when only the backup exists: a crash right after moving a damaged file aside.
        if (File.Exists(backupPath))
        {
            if (TryRead(backupPath, out byte[] bytes, out var entries, out string problem))
            {
                log.Warning($"Preferences restored from the backup {backupPath}.");
                DurableFile.Replace(path, bytes);
                return entries;
            }
            MoveAside(backupPath, problem, log);
        }
        return new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
    }

    private static bool TryRead(string path, out byte[] bytes, out Dictionary<string, PreferenceValue> entries, out string problem)
    {
        long length = new FileInfo(path).Length;
        if (length > MaxFileBytes)
        {
            bytes = [];
            entries = [];
            problem = $"{length} bytes is too large";
            return false;
        }
        bytes = File.ReadAllBytes(path);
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
            log.Warning($"Could not refresh the preferences backup {backupPath}: {e.Message}");
        }
    }

    /// <summary>Keeps a damaged file for inspection under a name no later load will pick up.</summary>
    private static void MoveAside(string path, string problem, Log log)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        string target = $"{path}.damaged-{stamp}";
        for (int n = 2; File.Exists(target); n++)
            target = $"{path}.damaged-{stamp}-{n}";
        DurableFile.Move(path, target);
        log.Error($"Preferences file {path} is damaged ({problem}); moved it to {target}.");
    }
}
