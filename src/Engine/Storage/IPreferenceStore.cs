namespace Huntlands.Engine.Storage;

/// <summary>The kind of value a preference entry holds.</summary>
public enum PreferenceKind
{
    Int,
    Float,
}

/// <summary>One stored preference value: a signed 32-bit integer or a 32-bit float.</summary>
public readonly record struct PreferenceValue(PreferenceKind Kind, int IntValue, float FloatValue)
{
    public static PreferenceValue FromInt(int value) => new(PreferenceKind.Int, value, 0f);

    public static PreferenceValue FromFloat(float value) => new(PreferenceKind.Float, 0, value);
}

/// <summary>
/// Key-value store of integer and float entries. Absent entries read 0. A write is seen by every read at once and
/// becomes durable at the next <see cref="Commit"/>, which the host makes at the end of every frame that changed
/// something, so all changes of one frame reach the disk together or not at all.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key);

    void SetInt(string key, int value);

    float GetFloat(string key);

    void SetFloat(string key, float value);

    /// <summary>The stored entry under <paramref name="key"/>, if there is one.</summary>
    bool TryGet(string key, out PreferenceValue value);

    /// <summary>Every key currently stored, in no particular order.</summary>
    IReadOnlyCollection<string> Keys { get; }

    /// <summary>How many changes have been made since the store was opened; unchanged writes do not count.</summary>
    long Changes { get; }

    /// <summary>True while some change has not been made durable yet.</summary>
    bool HasPendingChanges { get; }

    /// <summary>Makes every pending change durable in one write; throws <see cref="PreferenceSaveException"/> when it cannot, and the changes stay pending.</summary>
    void Commit();

    /// <summary>What opening the store had to repair, if anything; null when it opened cleanly.</summary>
    PreferenceRecovery? Recovery { get; }

    /// <summary>
    /// Starts afresh: removes every entry except those in <paramref name="keep"/>, after keeping a copy of everything
    /// held now; the removal reaches the disk at the next commit. Returns where the copy was kept (null for a store
    /// without files); throws <see cref="PreferenceSaveException"/>, and changes nothing, when the copy cannot be made.
    /// </summary>
    string? Reset(IReadOnlyCollection<string> keep);

    /// <summary>Whether this store still holds its data folder; stores without a folder always do.</summary>
    LockHold CheckHold() => LockHold.Held;
}

/// <summary>How a store whose file was damaged came back.</summary>
public enum PreferenceRecoveryKind
{
    /// <summary>The file was unusable and the backup from the start of the last run took its place.</summary>
    RestoredFromBackup,

    /// <summary>The file and its backup were both unusable, so the store started empty.</summary>
    Reset,

    /// <summary>The file was not there at all, and the backup from the start of the last run took its place.</summary>
    RestoredMissingFile,
}

/// <summary>What opening a store repaired, and where the damaged file was kept; the game tells the player once.</summary>
public sealed class PreferenceRecovery(PreferenceRecoveryKind kind, string? damagedFile)
{
    public PreferenceRecoveryKind Kind { get; } = kind;

    /// <summary>Full path the damaged file was moved to; null when an earlier start had already moved it (and then stopped).</summary>
    public string? DamagedFile { get; } = damagedFile;

    /// <summary>True once the player has been told.</summary>
    public bool Acknowledged { get; private set; }

    public void Acknowledge() => Acknowledged = true;
}
