using Huntlands.Engine.Audio;
using Raylib_cs;

namespace Huntlands.Engine.Desktop;

/// <summary>Plays the engine's audio sources on the sound device through Raylib.</summary>
/// <remarks>
/// Each clip is loaded once; every voice plays an alias of it, so one clip can sound on many sources at once.
/// Raylib sounds neither loop nor report their position, so the engine's voice table keeps both from the frame clock.
/// </remarks>
internal sealed unsafe class RaylibAudioBackend : VoiceBackend<Sound>, IVoiceDevice<Sound>
{
    private readonly Dictionary<AudioClip, ClipSounds> _clips = new(ReferenceEqualityComparer.Instance);

    public override void Shutdown()
    {
        base.Shutdown();
        foreach (var sounds in _clips.Values)
            sounds.Unload();
        _clips.Clear();
    }

    Sound IVoiceDevice<Sound>.Start(AudioClip clip, float volume, float pitch)
    {
        var sound = SoundsFor(clip).Rent();
        Apply(sound, volume, pitch);
        Raylib.PlaySound(sound);
        return sound;
    }

    void IVoiceDevice<Sound>.Release(AudioClip clip, Sound sound)
    {
        Raylib.StopSound(sound);
        if (_clips.TryGetValue(clip, out var sounds))
            sounds.Return(sound);
    }

    void IVoiceDevice<Sound>.Pause(Sound sound) => Raylib.PauseSound(sound);

    void IVoiceDevice<Sound>.Resume(Sound sound) => Raylib.ResumeSound(sound);

    void IVoiceDevice<Sound>.Restart(Sound sound) => Raylib.PlaySound(sound);

    void IVoiceDevice<Sound>.SetVolume(Sound sound, float volume) => Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));

    // The device knows when it has played a sound to its end.
    bool IVoiceDevice<Sound>.IsSounding(Sound sound, bool byClock) => Raylib.IsSoundPlaying(sound);

    void IVoiceDevice<Sound>.SetVolumeAndPitch(Sound sound, float volume, float pitch) => Apply(sound, volume, pitch);

    private static void Apply(Sound sound, float volume, float pitch)
    {
        // Pitch -1.5 plays as 1.5, and 0 becomes 0.01, so the device is never given a zero rate.
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        // Raylib cannot play backwards; a negative pitch plays forwards at its size.
        Raylib.SetSoundPitch(sound, Math.Max(0.01f, MathF.Abs(pitch)));
    }

    private ClipSounds SoundsFor(AudioClip clip)
    {
        if (!_clips.TryGetValue(clip, out var sounds))
        {
            sounds = new ClipSounds(clip);
            _clips.Add(clip, sounds);
        }
        return sounds;
    }

    /// <summary>A clip's sound data on the device and a pool of aliases that play it.</summary>
    private sealed class ClipSounds
    {
        private readonly Stack<Sound> _free = new();
        private readonly List<Sound> _all = [];
        private readonly Sound _source;

        public ClipSounds(AudioClip clip)
        {
            // The samples need pinning only during the load, because Raylib converts them into a
            // buffer of its own.
            fixed (float* samples = clip.Samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.FrameCount,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 32,
                    Channels = (uint)clip.Channels,
                    Data = samples,
                };
                _source = Raylib.LoadSoundFromWave(wave);
            }
        }

        public Sound Rent()
        {
            // A new alias is made only when none is free, so the pool grows to the most that were
            // rented at once.
            if (_free.TryPop(out var sound))
                return sound;
            sound = Raylib.LoadSoundAlias(_source);
            _all.Add(sound);
            return sound;
        }

        /// <summary>
        /// Callers stop the sound first and return it once; pushing it twice would let two voices
        /// share one alias.
        /// </summary>
        public void Return(Sound sound) => _free.Push(sound);

        public void Unload()
        {
            // Aliases go before the source, whose sample data they share.
            foreach (var alias in _all)
                Raylib.UnloadSoundAlias(alias);
            Raylib.UnloadSound(_source);
        }
    }
}
