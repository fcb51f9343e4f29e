namespace Huntlands.Engine.Storage;

/// <summary>Key rules shared by every store, so a key that works in tests also works on disk.</summary>
internal static class PreferenceKey
{
    public static void Check(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        // A lone surrogate has no UTF-8 form; storing it would silently turn it into U+FFFD.
        if (HasLoneSurrogate(key))
            throw new ArgumentException("Preference keys must be valid Unicode text (no unpaired surrogates).", nameof(key));
    }

    private static bool HasLoneSurrogate(string key)
    {
        for (int i = 0; i < key.Length; i++)
        {
            if (char.IsHighSurrogate(key[i]) && i + 1 < key.Length && char.IsLowSurrogate(key[i + 1]))
                i++;
            else if (char.IsSurrogate(key[i]))
                return true;
        }
        return false;
    }
}
