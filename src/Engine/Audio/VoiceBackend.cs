namespace Huntlands.Engine.Audio;

/// <summary>
/// An audio backend whose voices live in an <see cref="AudioVoices{TSound}"/> table; a backend supplies the device
/// and adds only what it does beyond the table.
/// </summary>
public abstract class VoiceBackend<TSound> : IAudioBackend
{
    /// <summary>Uses <paramref name="device"/>, or the backend itself when it is the device.</summary>
    protected VoiceBackend(IVoiceDevice<TSound>? device = null) =>
        Voices = new AudioVoices<TSound>(device ?? this as IVoiceDevice<TSound>
            ?? throw new ArgumentNullException(nameof(device)));

    /// <summary>The voices sounding or held now.</summary>
    protected AudioVoices<TSound> Voices { get; }

    public virtual void Play(AudioSource source, AudioClip clip) => Voices.Play(source, clip, source.Host.Time.FrameCount);

    public virtual void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) =>
        Voices.PlayOneShot(source, clip, volumeScale, source.Host.Time.FrameCount);

    public void Stop(AudioSource source) => Voices.Stop(source);

    public void Pause(AudioSource source) => Voices.Pause(source);

    public void Resume(AudioSource source) => Voices.Resume(source);

    public void HoldAll(bool held) => Voices.HoldAll(held);

    public void SourceChanged(AudioSource source) => Voices.SourceChanged(source);

    public bool IsPlaying(AudioSource source) => Voices.IsPlaying(source);

    public float GetTime(AudioSource source) => Voices.GetTime(source);

    public void Update(float unscaledDeltaTime, int frame) => Voices.Update(unscaledDeltaTime, frame);

    public virtual void Shutdown() => Voices.Clear();
}
