using Huntlands.Engine.Core;

namespace Huntlands.Engine.Audio;

/// <summary>Plays audio sources through a backend: a real device or the silent one.</summary>
public sealed class AudioSystem
{
    private readonly GameHost _host;
    private readonly List<AudioSource> _sources = [];
    private int _lastUpdatedFrame = -1;

    internal AudioSystem(GameHost host) => _host = host;

    /// <summary>What plays the sound; the silent recorder until a device backend is set.</summary>
    public IAudioBackend Backend { get; private set; } = new SilentAudioBackend();

    private float _masterVolume = 1f;

    /// <summary>Scales everything that plays, 0 to 1; the device backend applies it.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Enabled sources on active objects.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>Switches to another backend; what the old one was playing stops and is not carried over.</summary>
    public void UseBackend(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (backend == Backend)
            return;
        Backend.Shutdown();
        Backend = backend;
        if (IsHeld)
            backend.HoldAll(true);
    }

    /// <summary>True while a hold has the host: every voice waits where it is.</summary>
    public bool IsHeld => _host.IsHeld;

    /// <summary>Holds every voice, or lets them go on, as the host is held or released; a backend set while held starts held.</summary>
    internal void Hold(bool held) => Backend.HoldAll(held);

    internal void Register(AudioSource source)
    {
        if (!_sources.Contains(source))
            _sources.Add(source);
    }

    internal void Unregister(AudioSource source) => _sources.Remove(source);

    /// <summary>
    /// Advances the backend by this frame's unscaled time, once a frame after the late hooks, while any source is
    /// enabled: one step for the whole herd's voices rather than a hook on each of them.
    /// </summary>
    internal void Step()
    {
        int frame = _host.Time.FrameCount;
        if (_sources.Count == 0 || frame == _lastUpdatedFrame)
            return;
        _lastUpdatedFrame = frame;
        Backend.Update(_host.Time.UnscaledDeltaTime, frame);
    }
}
