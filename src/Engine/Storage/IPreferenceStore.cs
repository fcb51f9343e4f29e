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

/// <summary>Key-value store of integer and float entries. Absent entries read 0; every write is durable when it returns.</summary>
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
}
