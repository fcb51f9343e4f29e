namespace Huntlands.Engine.Audio;

/// <summary>One sound a backend was asked to start.</summary>
public readonly record struct AudioPlayRecord(string SourceName, string ClipName, float Volume, float Pitch, bool Loop, bool OneShot, int Frame);

/// <summary>
/// Plays nothing, but keeps time like a device would; used headless and when no sound device is found. It keeps
/// only the voices sounding now, and records the sounds started only while <see cref="StartRecording"/> asked it to.
/// </summary>
public sealed class SilentAudioBackend() : VoiceBackend<SilentAudioBackend.Silence>(SilentDevice.Instance)
{
    private readonly List<AudioPlayRecord> _played = [];

    /// <summary>Whether sounds started are being recorded in <see cref="Played"/>.</summary>
    public bool Recording { get; private set; }

    /// <summary>Every sound started since recording started, in order.</summary>
    public IReadOnlyList<AudioPlayRecord> Played => _played;

    /// <summary>Voices sounding now, main and one-shot.</summary>
    public int ActiveVoiceCount => Voices.ActiveVoiceCount;

    /// <summary>Voices the backend holds, sounding or paused; stopped and finished ones are not kept.</summary>
    public int HeldVoiceCount => Voices.MainVoiceCount + Voices.OneShotCount;

    /// <summary>Records every sound started from now on, forgetting any recorded before.</summary>
    public void StartRecording()
    {
        _played.Clear();
        Recording = true;
    }

    public void StopRecording()
    {
        _played.Clear();
        Recording = false;
    }

    public void ClearRecords() => _played.Clear();

    public override void Play(AudioSource source, AudioClip clip)
    {
        int frame = source.Host.Time.FrameCount;
        Voices.Play(source, clip, frame);
        if (Recording)
            _played.Add(new AudioPlayRecord(source.Name, clip.Name, source.EffectiveVolume, source.Pitch, source.Loop, false, frame));
    }

    public override void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        int frame = source.Host.Time.FrameCount;
        Voices.PlayOneShot(source, clip, volumeScale, frame);
        if (Recording)
            _played.Add(new AudioPlayRecord(source.Name, clip.Name, source.EffectiveVolume * volumeScale, source.Pitch, false, true, frame));
    }

    /// <summary>What a silent voice holds: nothing.</summary>
    public readonly struct Silence;

    /// <summary>A device whose sounds last exactly as long as the frame clock says.</summary>
    private sealed class SilentDevice : IVoiceDevice<Silence>
    {
        public static readonly SilentDevice Instance = new();

        public Silence Start(AudioClip clip, float volume, float pitch) => default;

        public void Release(AudioClip clip, Silence sound) { }

        public void Pause(Silence sound) { }

        public void Resume(Silence sound) { }

        public void Restart(Silence sound) { }

        public void SetVolume(Silence sound, float volume) { }

        public void SetVolumeAndPitch(Silence sound, float volume, float pitch) { }

        public bool IsSounding(Silence sound, bool byClock) => byClock;
    }
}
