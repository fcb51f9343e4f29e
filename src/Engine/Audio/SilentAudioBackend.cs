/*
 * Stands in for a sound device by doing its timekeeping alone. Starting a sound logs a record and
 * creates or resets a voice; Update then moves voices along by unscaled time and retires those
 * that reach their clip's end, which is what the queries report. A source's main voice is one
 * reused object in a dictionary, while one-shots are separate entries in a list, so several can
 * overlap on one source. Pausing marks a single main voice, whereas a hold stops Update as a
 * whole.
 */
namespace Huntlands.Engine.Audio;

/// <summary>One sound a backend was asked to start.</summary>
public readonly record struct AudioPlayRecord(string SourceName, string ClipName, float Volume, float Pitch, bool Loop, bool OneShot, int Frame);

/// <summary>Plays nothing, but keeps time like a device would and records every sound started, for tests and headless runs.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly List<AudioPlayRecord> _played = [];
    /// <summary>
    /// Entries outlive Stop and the end of a clip, so Playing, not presence in the dictionary,
    /// tells whether a voice is in use.
    /// </summary>
    private readonly Dictionary<AudioSource, Voice> _main = [];
    private readonly List<OneShot> _oneShots = [];
    private bool _held;

    /// <summary>Every sound started so far, in order.</summary>
    public IReadOnlyList<AudioPlayRecord> Played => _played;

    /// <summary>Voices sounding now, main and one-shot.</summary>
    public int ActiveVoiceCount
    {
        get
        {
            int count = _oneShots.Count;
            foreach (var voice in _main.Values)
            {
                if (voice.Playing && !voice.Paused)
                    count++;
            }
            return count;
        }
    }

    public void ClearRecords() => _played.Clear();

    public void Play(AudioSource source, AudioClip clip)
    {
        if (!_main.TryGetValue(source, out var voice))
        {
            voice = new Voice();
            _main.Add(source, voice);
        }
        voice.Clip = clip;
        voice.Position = 0;
        voice.Playing = true;
        voice.Paused = false;
        voice.StartFrame = source.Host.Time.FrameCount;
        _played.Add(new AudioPlayRecord(source.Name, clip.Name, source.EffectiveVolume, source.Pitch, source.Loop, false, voice.StartFrame));
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        int frame = source.Host.Time.FrameCount;
        // A one-shot keeps the pitch it started with, as footsteps vary the pitch before each step.
        _oneShots.Add(new OneShot(source, clip, source.Pitch, 0, frame));
        // The logged volume includes the scale: a source at 0.5 with a scale of 0.4 records 0.2.
        _played.Add(new AudioPlayRecord(source.Name, clip.Name, source.EffectiveVolume * volumeScale, source.Pitch, false, true, frame));
    }

    public void Stop(AudioSource source)
    {
        if (_main.TryGetValue(source, out var voice))
        {
            voice.Playing = false;
            voice.Paused = false;
            voice.Position = 0;
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (_oneShots[i].Source == source)
                _oneShots.RemoveAt(i);
        }
    }

    public void Pause(AudioSource source)
    {
        // Position is left alone, so GetTime keeps reporting where the voice waits.
        if (_main.TryGetValue(source, out var voice) && voice.Playing)
            voice.Paused = true;
    }

    public void Resume(AudioSource source)
    {
        // Playing is not touched, so resuming a stopped or finished voice does not restart it.
        if (_main.TryGetValue(source, out var voice))
            voice.Paused = false;
    }

    /// <summary>
    /// Leaves each voice's own Paused flag as it is, which is how paused voices stay paused after a
    /// hold. Held voices still count as playing.
    /// </summary>
    public void HoldAll(bool held) => _held = held;

    public void SourceChanged(AudioSource source)
    {
        // Nothing is sounding; loop and pitch are read live on each update.
    }

    public bool IsPlaying(AudioSource source)
    {
        if (_main.TryGetValue(source, out var voice) && voice.Playing && !voice.Paused)
            return true;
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
        if (_held)
            return;
        foreach (var (source, voice) in _main)
        {
            // A voice started during this frame begins counting from the next one.
            if (!voice.Playing || voice.Paused || voice.StartFrame == frame || voice.Clip is null)
                continue;
            double length = voice.Clip.Length;
            // The sign of the pitch is dropped, so 0.5 seconds at pitch -2 moves the position
            // forward by 1; at pitch 0 the voice never advances.
            voice.Position += unscaledDeltaTime * MathF.Abs(source.Pitch);
            if (voice.Position < length)
                continue;
            if (source.Loop && length > 0)
            {
                // Keeps the overshoot so loops don't drift: 2.3 in a 2 second clip becomes 0.3.
                // The length check above keeps a zero-length clip from producing NaN here; it ends
                // instead.
                voice.Position %= length;
            }
            else
            {
                voice.Playing = false;
                voice.Position = 0;
            }
        }
        // Runs backwards so that RemoveAt shifts only entries already handled.
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var shot = _oneShots[i];
            if (shot.StartFrame == frame)
                continue;
            shot.Position += unscaledDeltaTime * MathF.Abs(shot.Pitch);
            if (shot.Position >= shot.Clip.Length)
                _oneShots.RemoveAt(i);
            else
                _oneShots[i] = shot;
        }
    }

    /// <summary>
    /// Drops the voices but keeps the play records, which only ClearRecords empties.
    /// </summary>
    public void Shutdown()
    {
        _main.Clear();
        _oneShots.Clear();
    }

    private sealed class Voice
    {
        public AudioClip? Clip;
        public double Position;
        public bool Playing;
        public bool Paused;
        public int StartFrame;
    }

    private record struct OneShot(AudioSource Source, AudioClip Clip, float Pitch, double Position, int StartFrame);
}
