using Huntlands.Engine.Storage;

namespace Huntlands.Game.Data;

/// <summary>
/// The game's whole saved state: named integer and float entries of the preference store. Every read and every
/// write goes straight to the store, so what one screen writes every other screen sees at once; the host saves all
/// of a frame's writes together at its end, so an operation's several writes reach the disk whole or not at all.
/// </summary>
public static class GlobalValue
{
    /// <summary>Prefix of the per-character ownership entries; the character's index follows in plain digits.</summary>
    public const string UnlockCharacter = "UnlockCharacter";

    /// <summary>Prefix of the older per-mission unlock entries; the mission's index follows in plain digits.</summary>
    public const string UNlocklevel = "Unlocklevel_";

    private const string FirstRunKey = "FirstRun";
    private const string UpdateFirstRunKey = "FirstRunnwq";
    internal const string PlayerCurrentLevelKey = "PlayerCurrentLevel";
    private const string TotalunlockLevelKey = "Unlocklevel_total";
    internal const string CurrentPlayerKey = "CurrentPlayer";
    private const string CurrenttextureKey = "Currenttexture";
    private const string TotalCoinsKey = "TotalCoins";
    private const string BgVolumeKey = "BgVolume";
    private const string SoundVolumeKey = "BtnVolume";
    private const string PrivacypoilcyKey = "Privacy_";

    // Bound per thread: a host runs its frames on the thread that made it, so hosts side by side keep their own stores.
    [ThreadStatic]
    private static IPreferenceStore? _store;

    /// <summary>
    /// The store the properties read and write. The class is static, so whoever owns the host binds its
    /// store once before the first scene loads; a read before that is a start-up bug, not a zero.
    /// </summary>
    public static IPreferenceStore Store =>
        _store ?? throw new InvalidOperationException("GlobalValue is not bound to a preference store; call GlobalValue.Bind first.");

    public static bool IsBound => _store is not null;

    public static void Bind(IPreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        _store = store;
    }

    internal static void Unbind() => _store = null;

    public static int FirstRun
    {
        get => Store.GetInt(FirstRunKey);
        set => Store.SetInt(FirstRunKey, value);
    }

    public static int UpdateFirstRun
    {
        get => Store.GetInt(UpdateFirstRunKey);
        set => Store.SetInt(UpdateFirstRunKey, value);
    }

    public static int TotalunlockLevel
    {
        get => Store.GetInt(TotalunlockLevelKey);
        set => Store.SetInt(TotalunlockLevelKey, value);
    }

    public static int PlayerCurrentLevel
    {
        get => Store.GetInt(PlayerCurrentLevelKey);
        set => Store.SetInt(PlayerCurrentLevelKey, value);
    }

    public static int Currenttexture
    {
        get => Store.GetInt(CurrenttextureKey);
        set => Store.SetInt(CurrenttextureKey, value);
    }

    public static int CurrentPlayer
    {
        get => Store.GetInt(CurrentPlayerKey);
        set => Store.SetInt(CurrentPlayerKey, value);
    }

    public static int TotalCoins
    {
        get => Store.GetInt(TotalCoinsKey);
        set => Store.SetInt(TotalCoinsKey, value);
    }

    /// <summary>Adds <paramref name="amount"/> to the balance, which stops at the ends of the integer range rather than wrapping round.</summary>
    public static void AddCoins(int amount) =>
        TotalCoins = (int)Math.Clamp((long)TotalCoins + amount, int.MinValue, int.MaxValue);

    public static int Privacypoilcy
    {
        get => Store.GetInt(PrivacypoilcyKey);
        set => Store.SetInt(PrivacypoilcyKey, value);
    }

    public static float BgVolume
    {
        get => Store.GetFloat(BgVolumeKey);
        set => Store.SetFloat(BgVolumeKey, value);
    }

    public static float SoundVolume
    {
        get => Store.GetFloat(SoundVolumeKey);
        set => Store.SetFloat(SoundVolumeKey, value);
    }
}
