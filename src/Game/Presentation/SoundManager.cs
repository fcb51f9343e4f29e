using Huntlands.Engine.Audio;
using Huntlands.Engine.Core;
using Huntlands.Game.Data;

namespace Huntlands.Game.Presentation;

/// <summary>
/// The menu's button sounds and its background music: two sources of the scene, and two tables that map a sound id
/// to a clip. Volumes come from the saved settings; the settings screen also moves them live.
/// </summary>
public sealed class SoundManager : Component
{
    /// <summary>Sound ids; an id is the position of its entry in a table.</summary>
    public enum Audio
    {
        Sound1 = 0,
        Sound2 = 1,
        Sound3 = 2,
        Sound4 = 3,
        Sound5 = 4,
        repare = 5,
        Refuling = 6,
        Cointrigger = 7,
        wining = 8,
        loses = 9,
        Accident = 10,
        maledeath = 11,
        femaledeath = 12,
    }

    /// <summary>One table entry.</summary>
    public sealed class Sounds
    {
        /// <summary>Which id the entry was meant for; only a note for whoever fills the table.</summary>
        public Audio SoundsType;

        public AudioClip? audio;
    }

    public AudioSource? audiosource;
    public Sounds[] ButtonSounds = [];
    public Sounds[] BackGroundSounds = [];
    public AudioSource? Music;
    public SceneObject? bgsouurce;

    public static SoundManager? Instence { get => t_published; private set => t_published = value; }

    // Published per thread: a host runs its frames on the thread that made it, so hosts side by side never see each other's.
    [ThreadStatic]
    private static SoundManager? t_published;

    protected override void OnCreated()
    {
        // The first live manager keeps the post; a second one in the same scene stays unpublished.
        if (Instence is null || Instence.IsDestroyed)
            Instence = this;
    }

    protected override void OnStart() => SetMusic();

    protected override void OnDestroyed()
    {
        if (Instence == this)
            Instence = null;
    }

    /// <summary>Back to a fresh process: no manager published.</summary>
    internal static void ResetStatics() => Instence = null;

    /// <summary>Plays a button sound, cutting off the one before it.</summary>
    public void Audioclick(Audio voice)
    {
        var source = Need(audiosource, nameof(audiosource));
        var clip = Entry(ButtonSounds, voice, nameof(ButtonSounds));
        if (clip is null)
            return;
        source.Clip = clip;
        source.Play();
        source.Volume = GlobalValue.SoundVolume;
    }

    /// <summary>Switches the music to another clip of the music table and starts it from the beginning.</summary>
    public void Background(Audio voice)
    {
        var source = Need(Music, nameof(Music));
        var clip = Entry(BackGroundSounds, voice, nameof(BackGroundSounds));
        if (clip is null)
            return;
        source.Clip = clip;
        source.Play();
        source.Volume = GlobalValue.BgVolume;
    }

    /// <summary>Applies the saved volumes to both sources.</summary>
    public void SetMusic()
    {
        Need(Music, nameof(Music)).Volume = GlobalValue.BgVolume;
        Need(audiosource, nameof(audiosource)).Volume = GlobalValue.SoundVolume;
    }

    // An id past the end of its table is a content slip, not a reason to stop the screen that asked for it.
    private AudioClip? Entry(Sounds[] table, Audio voice, string tableName)
    {
        if ((uint)voice < (uint)table.Length && table[(int)voice] is { } entry)
            return entry.audio;
        Host.Log.Warning($"Sound id {voice} ({(int)voice}) has no entry in {tableName} ({table.Length} entries); nothing played.");
        return null;
    }

    private static T Need<T>(T? value, string field) where T : class =>
        value ?? throw new InvalidOperationException($"SoundManager.{field} is not set.");
}
