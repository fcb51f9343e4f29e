using System.Globalization;
using Huntlands.Engine.Diagnostics;
using Huntlands.Engine.Storage;

namespace Huntlands.Game.Data;

/// <summary>How many missions, characters and selectable coats the catalogue has: the ranges the stored indices must keep.</summary>
public readonly record struct ProgressLimits(int Missions, int Characters, int Coats);

/// <summary>
/// Brings every stored value into the range the game's own writers keep, once, when the store is opened: a file
/// from an older catalogue or edited by hand would otherwise padlock every mission, make a hunter unplayable or show
/// a negative balance. Each value changed is written back and logged once as a warning naming the key, the stored
/// value and the value used. Keys the game does not know are left as they are.
/// </summary>
public static class ProgressRepair
{
    private const string FirstRunKey = "FirstRun";
    private const string UpdateFirstRunKey = "FirstRunnwq";
    private const string TotalunlockLevelKey = "Unlocklevel_total";
    private const string CurrenttextureKey = "Currenttexture";
    private const string TotalCoinsKey = "TotalCoins";
    private const string PrivacyKey = "Privacy_";
    private const string BgVolumeKey = "BgVolume";
    private const string SoundVolumeKey = "BtnVolume";

    /// <summary>The volume a value that is not a number at all becomes: the first-run default.</summary>
    private const float DefaultVolume = 0.5f;

    public static void Repair(IPreferenceStore store, ProgressLimits limits, Log log)
    {
        var repair = new Repairer(store, log);
        int firstRun = repair.Int(FirstRunKey, v => v is 0 or 1 ? v : 0);
        repair.Int(UpdateFirstRunKey, v => v is 0 or 1 ? v : 0);
        repair.Int(PrivacyKey, v => v is 0 or 1 ? v : 0);
        repair.Int(TotalCoinsKey, v => Math.Max(v, 0));

        // Ownership is 0 or 1; any other mark reads as bought, as the purchase already treats it. Character 0 is
        // everyone's from the first run on: nothing ever takes it away.
        for (int i = 0; i < limits.Characters; i++)
        {
            int index = i;
            repair.Int(GlobalValue.UnlockCharacter + Digits(i), v => index == 0 && firstRun == 1 ? 1 : v == 0 ? 0 : 1,
                whenAbsent: index == 0 && firstRun == 1 ? 1 : null);
        }
        for (int i = 0; i < limits.Missions; i++)
            repair.Int(GlobalValue.UNlocklevel + Digits(i), v => v == 0 ? 0 : 1);

        int lastMission = Math.Max(limits.Missions - 1, 0);
        int unlocked = repair.Int(TotalunlockLevelKey, v => Math.Clamp(v, 0, lastMission));
        // The mission played next is one that is unlocked; the first one always is.
        repair.Int(GlobalValue.PlayerCurrentLevelKey, v => v >= 0 && v <= unlocked ? v : 0);
        repair.Int(GlobalValue.CurrentPlayerKey, v => v >= 0 && v < limits.Characters && Owned(store, v) ? v : FirstOwned(store, limits.Characters));
        repair.Int(CurrenttextureKey, v => v >= 0 && v < limits.Coats ? v : 0);

        repair.Int(Frontend.GraphicsOptions.AntiAliasingKey, v => v == 0 ? 0 : 1);
        repair.Int(Frontend.GraphicsOptions.RenderScaleKey, Frontend.GraphicsOptions.Snap);

        repair.Float(BgVolumeKey, v => float.IsNaN(v) ? DefaultVolume : Math.Clamp(v, 0f, 1f));
        repair.Float(SoundVolumeKey, v => float.IsNaN(v) ? DefaultVolume : Math.Clamp(v, 0f, 1f));
    }

    private static bool Owned(IPreferenceStore store, int index) => store.GetInt(GlobalValue.UnlockCharacter + Digits(index)) == 1;

    private static int FirstOwned(IPreferenceStore store, int characters)
    {
        for (int i = 0; i < characters; i++)
        {
            if (Owned(store, i))
                return i;
        }
        return 0;
    }

    private static string Digits(int i) => i.ToString(CultureInfo.InvariantCulture);

    private sealed class Repairer(IPreferenceStore store, Log log)
    {
        /// <summary>Repairs an integer entry (one stored as a float is rounded first); returns the value the game uses.</summary>
        public int Int(string key, Func<int, int> keep, int? whenAbsent = null)
        {
            if (!store.TryGet(key, out var entry))
            {
                if (whenAbsent is not int value)
                    return 0;
                log.Warning($"Stored \"{key}\" is missing; using {value.ToString(CultureInfo.InvariantCulture)}.");
                store.SetInt(key, value);
                return value;
            }
            int read = entry.Kind == PreferenceKind.Int ? entry.IntValue : ToInt(entry.FloatValue);
            int used = keep(read);
            if (entry.Kind != PreferenceKind.Int || used != entry.IntValue)
                Replace(key, entry, used.ToString(CultureInfo.InvariantCulture), () => store.SetInt(key, used));
            return used;
        }

        /// <summary>Repairs a float entry (one stored as an integer is taken as that number).</summary>
        public float Float(string key, Func<float, float> keep)
        {
            if (!store.TryGet(key, out var entry))
                return 0f;
            float read = entry.Kind == PreferenceKind.Float ? entry.FloatValue : entry.IntValue;
            float used = keep(read);
            if (entry.Kind != PreferenceKind.Float || !used.Equals(entry.FloatValue))
                Replace(key, entry, used.ToString("R", CultureInfo.InvariantCulture), () => store.SetFloat(key, used));
            return used;
        }

        private void Replace(string key, PreferenceValue entry, string used, Action write)
        {
            string stored = entry.Kind == PreferenceKind.Int
                ? entry.IntValue.ToString(CultureInfo.InvariantCulture)
                : entry.FloatValue.ToString("R", CultureInfo.InvariantCulture) + " (a float)";
            log.Warning($"Stored \"{key}\" = {stored} is not a value the game writes; using {used}.");
            write();
        }

        private static int ToInt(float value) =>
            float.IsNaN(value) ? 0 : (int)Math.Clamp(Math.Round((double)value), int.MinValue, int.MaxValue);
    }
}
