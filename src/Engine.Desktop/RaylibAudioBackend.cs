/*
 * Gives a source one main voice, which can pause, loop and tell its time, and lets one-shots
 * overlap on top of it. Play and PlayOneShot rent an alias from the clip's pool, set its volume
 * and pitch and start it; Stop, a replacing Play, or Update for finished one-shots hands it back.
 * Update must run once a frame, since it alone advances positions, restarts loops and notices
 * endings. HoldAll silences the device without touching each voice's own state, and Update does
 * nothing meanwhile. Shutdown stops the sounds before it unloads the pools.
 */
using Huntlands.Engine.Audio;
using Raylib_cs;

namespace Huntlands.Engine.Desktop;

/// <summary>Plays the engine's audio sources on the sound device through Raylib.</summary>
/// <remarks>
/// Each clip is loaded once; every voice plays an alias of it, so one clip can sound on many sources at once.
/// Raylib sounds neither loop nor report their position, so both are kept here from the frame clock.
/// </remarks>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>
    /// Keyed by object identity, so two clips with equal samples still get separate pools. A pool
    /// stays loaded until Shutdown.
    /// </summary>
    private readonly Dictionary<AudioClip, ClipSounds> _clips = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// A voice that ran to its end stays here with Playing false, keeping its alias rented until
    /// the source plays again or is stopped.
    /// </summary>
    private readonly Dictionary<AudioSource, Voice> _main = new(ReferenceEqualityComparer.Instance);
    private readonly List<OneShot> _oneShots = [];
    private bool _held;

    public void Play(AudioSource source, AudioClip clip)
    {
        // The old alias goes back before the new one is rented, so replaying the same clip reuses
        // it instead of growing the pool.
        if (_main.TryGetValue(source, out var voice))
            Release(voice);
        var sounds = SoundsFor(clip);
        voice = new Voice { Clip = clip, Sound = sounds.Rent(), Playing = true, StartFrame = source.Host.Time.FrameCount };
        _main[source] = voice;
        Apply(voice.Sound, source.EffectiveVolume, source.Pitch);
        Raylib.PlaySound(voice.Sound);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        var sound = SoundsFor(clip).Rent();
        Apply(sound, source.EffectiveVolume * volumeScale, source.Pitch);
        Raylib.PlaySound(sound);
        _oneShots.Add(new OneShot(source, clip, sound, volumeScale));
    }

    public void Stop(AudioSource source)
    {
        if (_main.Remove(source, out var voice))
            Release(voice);
        // Backwards, because RetireOneShot removes the entry at i and shifts only those after it,
        // which were already visited.
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (_oneShots[i].Source == source)
                RetireOneShot(i);
        }
    }

    public void Pause(AudioSource source)
    {
        // Only the main voice pauses; the source's one-shots play on.
        if (_main.TryGetValue(source, out var voice) && voice.Playing && !voice.Paused)
        {
            voice.Paused = true;
            Raylib.PauseSound(voice.Sound);
        }
    }

    public void Resume(AudioSource source)
    {
        if (_main.TryGetValue(source, out var voice) && voice.Paused)
        {
            voice.Paused = false;
            Raylib.ResumeSound(voice.Sound);
        }
    }

    public void HoldAll(bool held)
    {
        // A repeated call with the same value changes nothing on the device.
        if (held == _held)
            return;
        _held = held;
        foreach (var voice in _main.Values)
        {
            // A voice its source paused is already silent and stays paused after the hold.
            if (!voice.Playing || voice.Paused)
                continue;
            if (held)
                Raylib.PauseSound(voice.Sound);
            else
                Raylib.ResumeSound(voice.Sound);
        }
        foreach (var shot in _oneShots)
        {
            if (held)
                Raylib.PauseSound(shot.Sound);
            else
                Raylib.ResumeSound(shot.Sound);
        }
    }

    public void SourceChanged(AudioSource source)
    {
        if (_main.TryGetValue(source, out var voice))
            Apply(voice.Sound, source.EffectiveVolume, source.Pitch);
        // One-shots keep the pitch they started with; only their loudness follows the source.
        foreach (var shot in _oneShots)
        {
            // The stored scale is applied afresh to the source's volume: a shot started at scale
            // 0.5 moves to 0.4 when the source goes to 0.8.
            if (shot.Source == source)
                Raylib.SetSoundVolume(shot.Sound, Math.Clamp(source.EffectiveVolume * shot.VolumeScale, 0f, 1f));
        }
    }

    public bool IsPlaying(AudioSource source)
    {
        if (_main.TryGetValue(source, out var voice) && voice.Playing && !voice.Paused)
            return true;
        // A one-shot counts as playing until Update or Stop takes it off the list, and also during
        // a hold.
        foreach (var shot in _oneShots)
        {
            if (shot.Source == source)
                return true;
        }
        return false;
    }

    public float GetTime(AudioSource source) =>
        _main.TryGetValue(source, out var voice) && voice.Playing ? (float)voice.Position : 0f;

    public void Update(float unscaledDeltaTime, int frame)
    {
        // A held sound reports itself as not playing; it must not be taken for finished.
        if (_held)
            return;
        foreach (var (source, voice) in _main)
        {
            // A voice started in this same frame is skipped, as the elapsed time passed in covers
            // a stretch before it began.
            if (!voice.Playing || voice.Paused || voice.StartFrame == frame)
                continue;
            double length = voice.Clip.Length;
            // Position counts seconds of clip, not of real time: at pitch 2, a frame of 0.016 s
            // moves it by 0.032.
            voice.Position += unscaledDeltaTime * MathF.Abs(source.Pitch);
            if (Raylib.IsSoundPlaying(voice.Sound) && voice.Position < length)
                continue;
            // Reached when the device has stopped or the clock has passed the end. The length
            // check keeps an empty clip from a modulo by zero.
            if (source.Loop && length > 0)
            {
                // The frame clock stays the authority on position, even when the device ran a little ahead or behind.
                voice.Position %= length;
                // With a 2 s clip, 2.03 wraps to 0.03; if the device is still finishing its pass,
                // the restart waits for a later Update.
                if (!Raylib.IsSoundPlaying(voice.Sound))
                    Raylib.PlaySound(voice.Sound);
            }
            else if (!Raylib.IsSoundPlaying(voice.Sound))
            {
                // A voice that doesn't loop ends only when the device falls silent, even if the
                // clock got to the end first.
                voice.Playing = false;
                voice.Position = 0;
            }
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (!Raylib.IsSoundPlaying(_oneShots[i].Sound))
                RetireOneShot(i);
        }
    }

    public void Shutdown()
    {
        foreach (var voice in _main.Values)
            Raylib.StopSound(voice.Sound);
        foreach (var shot in _oneShots)
            Raylib.StopSound(shot.Sound);
        _main.Clear();
        _oneShots.Clear();
        // Runs after both collections are emptied, so no voice is left pointing at an unloaded
        // alias.
        foreach (var sounds in _clips.Values)
            sounds.Unload();
        _clips.Clear();
    }

    private static void Apply(Sound sound, float volume, float pitch)
    {
        // Pitch -1.5 plays as 1.5, and 0 becomes 0.01, so the device is never given a zero rate.
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        // Raylib cannot play backwards; a negative pitch plays forwards at its size.
        Raylib.SetSoundPitch(sound, Math.Max(0.01f, MathF.Abs(pitch)));
    }

    private void Release(Voice voice)
    {
        Raylib.StopSound(voice.Sound);
        if (_clips.TryGetValue(voice.Clip, out var sounds))
            sounds.Return(voice.Sound);
    }

    private void RetireOneShot(int index)
    {
        var shot = _oneShots[index];
        Raylib.StopSound(shot.Sound);
        if (_clips.TryGetValue(shot.Clip, out var sounds))
            sounds.Return(shot.Sound);
        _oneShots.RemoveAt(index);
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

    /// <summary>
    /// A class, so Update and Pause can change a voice in place while it sits in the dictionary,
    /// even during enumeration.
    /// </summary>
    private sealed class Voice
    {
        public required AudioClip Clip;
        public Sound Sound;
        public double Position;
        public bool Playing;
        public bool Paused;
        public int StartFrame;
    }

    private readonly record struct OneShot(AudioSource Source, AudioClip Clip, Sound Sound, float VolumeScale);
}
