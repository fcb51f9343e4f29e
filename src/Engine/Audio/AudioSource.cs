using Huntlands.Engine.Core;

namespace Huntlands.Engine.Audio;

/// <summary>Plays a clip, or one-shot sounds, from its object through the host's audio backend.</summary>
/// <remarks>Disabling the source or hiding its object stops all of its sounds.</remarks>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private bool _mute;
    private bool _warnedNoClip;
    private bool _warnedInactive;

    /// <summary>The clip <see cref="Play"/> starts.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>0 to 1; values outside are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            float clamped = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (clamped == _volume)
                return;
            _volume = clamped;
            NotifyChanged();
        }
    }

    /// <summary>Playback speed: 1 is normal, 2 plays twice as fast and an octave higher. Clamped to [-3, 3].</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            if (!float.IsFinite(value))
                return;
            float clamped = Math.Clamp(value, -3f, 3f);
            if (clamped == _pitch)
                return;
            _pitch = clamped;
            NotifyChanged();
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            if (value == _loop)
                return;
            _loop = value;
            NotifyChanged();
        }
    }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            if (value == _mute)
                return;
            _mute = value;
            NotifyChanged();
        }
    }

    /// <summary>Starts the clip before the source's first frame.</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>The volume a backend should play at: 0 when muted.</summary>
    public float EffectiveVolume => _mute ? 0f : _volume;

    /// <summary>True while the clip or a one-shot is sounding; a clip ends after its length divided by the pitch unless it loops.</summary>
    public bool IsPlaying => SceneObject is not null && Host.Audio.Backend.IsPlaying(this);

    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float Time => SceneObject is null ? 0f : Host.Audio.Backend.GetTime(this);

    /// <summary>Plays the clip from the start, cutting off what the clip was playing. Without a clip it warns once and does nothing.</summary>
    public void Play()
    {
        var clip = Clip;
        if (!CanPlay(clip))
            return;
        IsPaused = false;
        Host.Audio.Backend.Play(this, clip!);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever the source is playing, at its volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay(clip))
            return;
        float scale = float.IsNaN(volumeScale) ? 0f : Math.Clamp(volumeScale, 0f, 1f);
        Host.Audio.Backend.PlayOneShot(this, clip!, scale);
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        IsPaused = false;
        Host.Audio.Backend.Stop(this);
    }

    public void Pause()
    {
        if (IsPaused || !Host.Audio.Backend.IsPlaying(this))
            return;
        IsPaused = true;
        Host.Audio.Backend.Pause(this);
    }

    public void UnPause()
    {
        if (!IsPaused)
            return;
        IsPaused = false;
        Host.Audio.Backend.Resume(this);
    }

    protected internal override void OnEnabled() => Host.Audio.Register(this);

    protected internal override void OnStart()
    {
        if (PlayOnStart)
            Play();
    }

    protected internal override void OnDisabled()
    {
        Stop();
        Host.Audio.Unregister(this);
    }

    private bool CanPlay(AudioClip? clip)
    {
        if (clip is null)
        {
            // Warn once per source: a missing footstep clip would otherwise log every step.
            if (!_warnedNoClip)
            {
                _warnedNoClip = true;
                Host.Log.Warning($"Audio source on '{Name}' has no clip to play.");
            }
            return false;
        }
        if (!IsActiveAndEnabled)
        {
            if (!_warnedInactive)
            {
                _warnedInactive = true;
                Host.Log.Warning($"Audio source on '{Name}' is disabled or inactive and cannot play.");
            }
            return false;
        }
        return true;
    }

    private void NotifyChanged()
    {
        if (SceneObject is not null && IsActiveAndEnabled)
            Host.Audio.Backend.SourceChanged(this);
    }
}
