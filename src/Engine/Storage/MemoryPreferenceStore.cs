namespace Huntlands.Engine.Storage;

/// <summary>Preference store that lives only in memory; for tests and tools that must not touch the disk.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, PreferenceValue> _entries = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Keys => _entries.Keys.ToArray();

    public long Changes { get; private set; }

    /// <summary>Always false: there is nothing to write.</summary>
    public bool HasPendingChanges => false;

    public PreferenceRecovery? Recovery => null;

    public void Commit()
    {
    }

    public string? Reset(IReadOnlyCollection<string> keep)
    {
        foreach (string key in _entries.Keys.Where(k => !keep.Contains(k)).ToArray())
        {
            _entries.Remove(key);
            Changes++;
        }
        return null;
    }

    public int GetInt(string key) => PreferenceEntries.GetInt(_entries, key);

    public float GetFloat(string key) => PreferenceEntries.GetFloat(_entries, key);

    public void SetInt(string key, int value) => Set(key, PreferenceValue.FromInt(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.FromFloat(value));

    public bool TryGet(string key, out PreferenceValue value)
    {
        PreferenceKey.Check(key);
        return _entries.TryGetValue(key, out value);
    }

    private void Set(string key, PreferenceValue value)
    {
        PreferenceKey.Check(key);
        if (PreferenceEntries.IsUnchanged(_entries, key, value))
            return;
        _entries[key] = value;
        Changes++;
    }
}

/// <summary>Read rules both stores share: absent entries and entries of the other kind read 0.</summary>
internal static class PreferenceEntries
{
    public static int GetInt(Dictionary<string, PreferenceValue> entries, string key)
    {
        PreferenceKey.Check(key);
        return entries.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.IntValue : 0;
    }

    public static float GetFloat(Dictionary<string, PreferenceValue> entries, string key)
    {
        PreferenceKey.Check(key);
        return entries.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.FloatValue : 0f;
    }

    /// <summary>True when writing <paramref name="value"/> would change nothing; floats compare by bits so -0 and NaN payloads persist.</summary>
    public static bool IsUnchanged(Dictionary<string, PreferenceValue> entries, string key, PreferenceValue value) =>
        entries.TryGetValue(key, out var old) && old.Kind == value.Kind && old.IntValue == value.IntValue
        && BitConverter.SingleToInt32Bits(old.FloatValue) == BitConverter.SingleToInt32Bits(value.FloatValue);
}
