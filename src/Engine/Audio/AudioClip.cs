namespace Huntlands.Engine.Audio;

/// <summary>A sound held in memory as interleaved float samples in [-1, 1].</summary>
public sealed class AudioClip
{
    public AudioClip(string name, int sampleRate, int channels, float[] samples)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length % channels != 0)
            throw new ArgumentException($"Clip '{name}' has {samples.Length} samples, not a whole number of {channels}-channel frames.");
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Samples = samples;
    }

    public string Name { get; }

    /// <summary>Sample frames per second.</summary>
    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Interleaved samples, <see cref="Channels"/> per frame.</summary>
    public float[] Samples { get; }

    public int FrameCount => Samples.Length / Channels;

    /// <summary>Duration in seconds at normal pitch.</summary>
    public float Length => (float)((double)FrameCount / SampleRate);

    /// <summary>A mono sine tone at half amplitude, for tests and placeholder sounds.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, int sampleRate = 44100)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        int frames = (int)MathF.Round(seconds * sampleRate);
        var samples = new float[frames];
        double step = 2.0 * Math.PI * frequency / sampleRate;
        for (int i = 0; i < frames; i++)
            samples[i] = (float)(0.5 * Math.Sin(step * i));
        return new AudioClip(name, sampleRate, 1, samples);
    }

    public override string ToString() => Name;
}
