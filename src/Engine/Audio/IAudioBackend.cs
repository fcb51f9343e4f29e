namespace Huntlands.Engine.Audio;

/// <summary>
/// What plays sound for the audio system: a real device, or the silent recorder.
/// Each source has at most one main voice (its clip) plus any number of one-shot voices.
/// </summary>
/// <remarks>Backends read a source's <see cref="AudioSource.EffectiveVolume"/>, <see cref="AudioSource.Pitch"/> and <see cref="AudioSource.Loop"/> when told to.</remarks>
public interface IAudioBackend
{
    /// <summary>Starts the source's main voice with <paramref name="clip"/> from the beginning, cutting off any main voice it had.</summary>
    void Play(AudioSource source, AudioClip clip);

    /// <summary>Plays <paramref name="clip"/> once on a voice of its own, at the source's volume times <paramref name="volumeScale"/>.</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale);

    /// <summary>Stops every voice of the source, one-shots included.</summary>
    void Stop(AudioSource source);

    /// <summary>Holds the main voice where it is.</summary>
    void Pause(AudioSource source);

    /// <summary>Continues a held main voice.</summary>
    void Resume(AudioSource source);

    /// <summary>
    /// Holds every voice, one-shots included, where it is (<paramref name="held"/> true), or lets them go on. Voices a
    /// source paused itself stay paused when the hold ends; while held, nothing advances.
    /// </summary>
    void HoldAll(bool held);

    /// <summary>The source's volume, mute, pitch or loop setting changed; apply it to its voices.</summary>
    void SourceChanged(AudioSource source);

    /// <summary>True while any voice of the source is sounding (a paused main voice is not).</summary>
    bool IsPlaying(AudioSource source);

    /// <summary>Position of the main voice in seconds of its clip, 0 when it has none.</summary>
    float GetTime(AudioSource source);

    /// <summary>Runs once a frame: advances playback by <paramref name="unscaledDeltaTime"/> and retires voices that finished.</summary>
    void Update(float unscaledDeltaTime, int frame);

    /// <summary>Stops everything and lets go of the device; called when another backend takes over.</summary>
    void Shutdown();
}
