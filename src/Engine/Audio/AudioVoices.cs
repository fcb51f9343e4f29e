namespace Huntlands.Engine.Audio;

/// <summary>What a backend's device does with one playing sound; <typeparamref name="TSound"/> is its handle for it.</summary>
public interface IVoiceDevice<TSound>
{
    /// <summary>Starts <paramref name="clip"/> on a sound of its own at this volume and pitch.</summary>
    TSound Start(AudioClip clip, float volume, float pitch);

    /// <summary>Stops the sound and lets the device reuse it.</summary>
    void Release(AudioClip clip, TSound sound);

    void Pause(TSound sound);

    void Resume(TSound sound);

    /// <summary>Plays the sound again from its start (a looping voice the device finished).</summary>
    void Restart(TSound sound);

    void SetVolume(TSound sound, float volume);

    void SetVolumeAndPitch(TSound sound, float volume, float pitch);

    /// <summary>
    /// Whether the device still plays the sound; <paramref name="byClock"/> is what the frame clock says, for a device
    /// that keeps no clock of its own.
    /// </summary>
    bool IsSounding(TSound sound, bool byClock);
}

/// <summary>
/// The voices of every audio source as a backend keeps them: each source's main voice and its one-shots, the hold,
/// and playback positions kept from the frame clock. A voice that stops or finishes is forgotten and its sound
/// handed back to the device, so the table holds only what is sounding (or paused) now.
/// </summary>
public sealed class AudioVoices<TSound>
{
    private readonly IVoiceDevice<TSound> _device;
    private readonly Dictionary<AudioSource, Voice> _main = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<Voice> _spare = new();
    private readonly List<OneShot> _oneShots = [];
    private readonly List<AudioSource> _finished = [];

    public AudioVoices(IVoiceDevice<TSound> device) => _device = device ?? throw new ArgumentNullException(nameof(device));

    public bool IsHeld { get; private set; }

    /// <summary>Sources with a main voice in the table (sounding or paused).</summary>
    public int MainVoiceCount => _main.Count;

    public int OneShotCount => _oneShots.Count;

    /// <summary>Voices sounding now, main and one-shot.</summary>
    public int ActiveVoiceCount
    {
        get
        {
            int count = _oneShots.Count;
            foreach (var voice in _main.Values)
            {
                if (!voice.Paused)
                    count++;
            }
            return count;
        }
    }

    public void Play(AudioSource source, AudioClip clip, int frame)
    {
        if (_main.Remove(source, out var old))
            Forget(old);
        var voice = _spare.TryPop(out var spare) ? spare : new Voice();
        voice.Clip = clip;
        voice.Sound = _device.Start(clip, source.EffectiveVolume, source.Pitch);
        voice.Position = 0;
        voice.Paused = false;
        voice.StartFrame = frame;
        _main.Add(source, voice);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale, int frame)
    {
        // A one-shot keeps the pitch it started with, as footsteps vary the pitch before each step.
        var sound = _device.Start(clip, source.EffectiveVolume * volumeScale, source.Pitch);
        _oneShots.Add(new OneShot(source, clip, sound, volumeScale, source.Pitch, 0, frame));
    }

    public void Stop(AudioSource source)
    {
        if (_main.Remove(source, out var voice))
            Forget(voice);
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (_oneShots[i].Source == source)
                RetireOneShot(i);
        }
    }

    public void Pause(AudioSource source)
    {
        if (_main.TryGetValue(source, out var voice) && !voice.Paused)
        {
            voice.Paused = true;
            _device.Pause(voice.Sound);
        }
    }

    public void Resume(AudioSource source)
    {
        if (_main.TryGetValue(source, out var voice) && voice.Paused)
        {
            voice.Paused = false;
            _device.Resume(voice.Sound);
        }
    }

    public void HoldAll(bool held)
    {
        if (held == IsHeld)
            return;
        IsHeld = held;
        foreach (var voice in _main.Values)
        {
            // A voice its source paused is already silent and stays paused after the hold.
            if (voice.Paused)
                continue;
            if (held)
                _device.Pause(voice.Sound);
            else
                _device.Resume(voice.Sound);
        }
        foreach (var shot in _oneShots)
        {
            if (held)
                _device.Pause(shot.Sound);
            else
                _device.Resume(shot.Sound);
        }
    }

    public void SourceChanged(AudioSource source)
    {
        if (_main.TryGetValue(source, out var voice))
            _device.SetVolumeAndPitch(voice.Sound, source.EffectiveVolume, source.Pitch);
        // One-shots keep the pitch they started with; only their loudness follows the source.
        foreach (var shot in _oneShots)
        {
            if (shot.Source == source)
                _device.SetVolume(shot.Sound, source.EffectiveVolume * shot.VolumeScale);
        }
    }

    public bool IsPlaying(AudioSource source)
    {
        if (_main.TryGetValue(source, out var voice) && !voice.Paused)
            return true;
        foreach (var shot in _oneShots)
        {
            if (shot.Source == source)
                return true;
        }
        return false;
    }

    public float GetTime(AudioSource source) => _main.TryGetValue(source, out var voice) ? (float)voice.Position : 0f;

    /// <summary>Advances every voice by the frame's unscaled time, wraps looping ones and forgets those that finished.</summary>
    public void Update(float unscaledDeltaTime, int frame)
    {
        // A held sound reports itself as not playing; it must not be taken for finished.
        if (IsHeld)
            return;
        foreach (var (source, voice) in _main)
        {
            // A voice started during this frame begins counting from the next one.
            if (voice.Paused || voice.StartFrame == frame)
                continue;
            double length = voice.Clip.Length;
            voice.Position += unscaledDeltaTime * MathF.Abs(source.Pitch);
            bool byClock = voice.Position < length;
            if (_device.IsSounding(voice.Sound, byClock) && byClock)
                continue;
            if (source.Loop && length > 0)
            {
                // The frame clock stays the authority on position, even when the device ran a little ahead or behind.
                voice.Position %= length;
                if (!_device.IsSounding(voice.Sound, byClock))
                    _device.Restart(voice.Sound);
            }
            else if (!_device.IsSounding(voice.Sound, byClock))
            {
                _finished.Add(source);
            }
        }
        foreach (var source in _finished)
        {
            if (_main.Remove(source, out var voice))
                Forget(voice);
        }
        _finished.Clear();
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var shot = _oneShots[i];
            bool byClock = true;
            if (shot.StartFrame != frame)
            {
                shot.Position += unscaledDeltaTime * MathF.Abs(shot.Pitch);
                _oneShots[i] = shot;
                byClock = shot.Position < shot.Clip.Length;
            }
            if (!_device.IsSounding(shot.Sound, byClock))
                RetireOneShot(i);
        }
    }

    /// <summary>Stops every voice and empties the table.</summary>
    public void Clear()
    {
        foreach (var voice in _main.Values)
            Forget(voice);
        _main.Clear();
        for (int i = _oneShots.Count - 1; i >= 0; i--)
            RetireOneShot(i);
    }

    private void Forget(Voice voice)
    {
        _device.Release(voice.Clip, voice.Sound);
        voice.Clip = null!;
        voice.Sound = default!;
        _spare.Push(voice);
    }

    private void RetireOneShot(int index)
    {
        var shot = _oneShots[index];
        _device.Release(shot.Clip, shot.Sound);
        _oneShots.RemoveAt(index);
    }

    private sealed class Voice
    {
        public AudioClip Clip = null!;
        public TSound Sound = default!;
        public double Position;
        public bool Paused;
        public int StartFrame;
    }

    private record struct OneShot(AudioSource Source, AudioClip Clip, TSound Sound, float VolumeScale, float Pitch, double Position, int StartFrame);
}
