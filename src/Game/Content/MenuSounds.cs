using Huntlands.Engine.Audio;

namespace Huntlands.Game.Content;

/// <summary>
/// The menu's music and button sounds, synthesised once per run and shared by every menu scene: nothing is read
/// from disk, and rebuilding them on each return to the menu would only cost time.
/// </summary>
public static class MenuSounds
{
    public const int SampleRate = 22050;

    /// <summary>Beats a minute of the menu theme.</summary>
    public const float Tempo = 80f;

    // D major, B minor, G, A: one bar each, a calm open-air loop.
    private static readonly float[][] Chords =
    [
        [146.83f, 185.00f, 220.00f],
        [123.47f, 146.83f, 185.00f],
        [98.00f, 146.83f, 196.00f],
        [110.00f, 138.59f, 164.81f],
    ];

    // A horn-like tune over the chords, in eighths; 0 is a rest.
    private static readonly float[] Melody =
    [
        587.33f, 0f, 659.26f, 739.99f, 880.00f, 0f, 739.99f, 0f,
        587.33f, 0f, 554.37f, 587.33f, 739.99f, 0f, 0f, 0f,
        493.88f, 0f, 587.33f, 659.26f, 783.99f, 0f, 659.26f, 0f,
        554.37f, 0f, 659.26f, 0f, 587.33f, 0f, 0f, 0f,
    ];

    private static readonly Lazy<AudioClip> MusicClip = new(BuildMusic);
    private static readonly Lazy<AudioClip> TockClip = new(() => Pluck("Tock", 660f, 0.09f, 60f, 0.7f));
    private static readonly Lazy<AudioClip> PopClip = new(BuildPop);
    private static readonly Lazy<AudioClip> ChimeClip = new(BuildChime);
    private static readonly Lazy<AudioClip> SwishClip = new(BuildSwish);

    /// <summary>A minute of a soft pad under a slow tune that varies pass by pass; every voice ends on a bar line, so it loops cleanly.</summary>
    public static AudioClip Music() => MusicClip.Value;

    /// <summary>A short wooden tock: a level picked.</summary>
    public static AudioClip Tock() => TockClip.Value;

    /// <summary>A soft rising pop: a dialog or the loading screen opens.</summary>
    public static AudioClip Pop() => PopClip.Value;

    /// <summary>Two bright notes: the main menu or a selection screen appears.</summary>
    public static AudioClip Chime() => ChimeClip.Value;

    /// <summary>A breathy swish: a character is shown.</summary>
    public static AudioClip Swish() => SwishClip.Value;

    // The order the menu theme plays its four-bar passes in: the tune, the tune varied, a quiet pass of the chords
    // alone, a new tune from the chords, and the tune again. Each number says how a pass treats the melody.
    private static readonly int[] Passes = [0, 1, 2, 3, 1, 0];

    /// <summary>Bars in the menu theme: six passes of four, 72 seconds before it comes round.</summary>
    public static int MusicBars => Passes.Length * Chords.Length;

    private static AudioClip BuildMusic()
    {
        float beat = 60f / Tempo;
        int beatFrames = (int)MathF.Round(beat * SampleRate);
        int barFrames = beatFrames * 4;
        int eighth = beatFrames / 2;
        var samples = new float[barFrames * MusicBars];
        var choice = new ContentRandom(0x7E11u);
        var passMelody = new float[Melody.Length];
        var pads = new float[Chords.Length][];
        for (int pass = 0; pass < Passes.Length; pass++)
        {
            int passStart = pass * barFrames * Chords.Length;
            // The quiet pass moves the chords round by two so the ear hears somewhere new.
            int rotate = Passes[pass] == 2 ? 2 : 0;
            for (int bar = 0; bar < Chords.Length; bar++)
            {
                int chordIndex = (bar + rotate) % Chords.Length;
                // A chord's pad is the same every time it comes round: computed once, then copied in.
                var pad = pads[chordIndex] ??= Pad(Chords[chordIndex], barFrames);
                pad.CopyTo(samples, passStart + bar * barFrames);
            }
            PassMelody(Passes[pass], passMelody, ref choice);
            for (int step = 0; step < passMelody.Length; step++)
            {
                float f = passMelody[step];
                if (f <= 0f)
                    continue;
                // A note lasts until the next one starts, or two eighths into a rest.
                int length = eighth * (step + 1 < passMelody.Length && passMelody[step + 1] <= 0f ? 2 : 1);
                int start = passStart + step * eighth;
                length = Math.Min(length, samples.Length - start);
                for (int i = 0; i < length; i++)
                {
                    float t = i / (float)SampleRate;
                    float env = MathF.Min(1f, i / 400f) * MathF.Exp(-t * 2.5f) * MathF.Min(1f, (length - i) / 300f);
                    float vibrato = 1f + 0.004f * MathF.Sin(MathF.Tau * 5f * t);
                    float tone = MathF.Sin(MathF.Tau * f * vibrato * t) + 0.35f * MathF.Sin(MathF.Tau * f * 2f * t) + 0.12f * MathF.Sin(MathF.Tau * f * 3f * t);
                    samples[start + i] += tone * env * 0.09f;
                }
            }
        }
        return new AudioClip("Menu music", SampleRate, 1, samples);
    }

    // One bar of the pad on a chord, swelling in and out within the bar.
    private static float[] Pad(float[] chord, int barFrames)
    {
        var pad = new float[barFrames];
        for (int i = 0; i < barFrames; i++)
        {
            float t = i / (float)SampleRate;
            float swell = MathF.Sin(MathF.PI * i / barFrames);
            float sum = 0f;
            foreach (float f in chord)
                sum += MathF.Sin(MathF.Tau * f * t) + 0.25f * MathF.Sin(MathF.Tau * f * 2f * t);
            // A low root on every bar keeps the theme grounded.
            sum += 0.8f * MathF.Sin(MathF.Tau * chord[0] * 0.5f * t);
            pad[i] = sum / (chord.Length + 1) * 0.2f * swell;
        }
        return pad;
    }

    // Fills one pass's melody: 0 the tune as written, 1 the tune with some notes moved to another chord tone,
    // 2 no tune at all, 3 a new tune drawn from each bar's chord.
    private static void PassMelody(int kind, float[] melody, ref ContentRandom choice)
    {
        int perBar = Melody.Length / Chords.Length;
        for (int step = 0; step < melody.Length; step++)
        {
            var chord = Chords[step / perBar];
            float tone = chord[(int)(choice.Next() % (uint)chord.Length)] * 4f;
            melody[step] = kind switch
            {
                0 => Melody[step],
                1 => Melody[step] > 0f && step % perBar != 0 && choice.Value() < 0.4f ? tone : Melody[step],
                2 => 0f,
                _ => step % 2 == 0 || choice.Value() < 0.3f ? tone : 0f,
            };
        }
    }

    private static AudioClip Pluck(string name, float frequency, float seconds, float decay, float level)
    {
        int frames = (int)(SampleRate * seconds);
        var samples = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Exp(-t * decay) * MathF.Min(1f, i / 20f);
            samples[i] = (MathF.Sin(MathF.Tau * frequency * t) + 0.4f * MathF.Sin(MathF.Tau * frequency * 2.76f * t)) * env * level;
        }
        return new AudioClip(name, SampleRate, 1, samples);
    }

    private static AudioClip BuildPop()
    {
        int frames = SampleRate * 140 / 1000;
        var samples = new float[frames];
        float phase = 0f;
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)SampleRate;
            phase += (380f + 900f * t / 0.14f) / SampleRate;
            float env = MathF.Min(1f, i / 60f) * MathF.Exp(-t * 22f);
            samples[i] = MathF.Sin(MathF.Tau * phase) * env * 0.6f;
        }
        return new AudioClip("Pop", SampleRate, 1, samples);
    }

    private static AudioClip BuildChime()
    {
        int frames = SampleRate * 360 / 1000;
        int second = SampleRate * 90 / 1000;
        var samples = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)SampleRate;
            float a = MathF.Sin(MathF.Tau * 880f * t) * MathF.Exp(-t * 14f);
            float b = 0f;
            if (i >= second)
            {
                float u = (i - second) / (float)SampleRate;
                b = MathF.Sin(MathF.Tau * 1318.5f * u) * MathF.Exp(-u * 10f) * MathF.Min(1f, (i - second) / 30f);
            }
            samples[i] = (a + b) * 0.35f * MathF.Min(1f, i / 30f) * MathF.Min(1f, (frames - i) / 200f);
        }
        return new AudioClip("Chime", SampleRate, 1, samples);
    }

    private static AudioClip BuildSwish()
    {
        int frames = SampleRate * 220 / 1000;
        var samples = new float[frames];
        uint state = 0x5715u;
        float low = 0f;
        float band = 0f;
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)SampleRate;
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            float raw = (state >> 8) * (2f / 16777216f) - 1f;
            // A moving two-pole filter sweeps the noise upwards, which is what makes it read as air.
            float cut = 0.05f + 0.3f * t / 0.22f;
            low += (raw - low) * cut;
            band += (low - band) * cut;
            float env = MathF.Sin(MathF.PI * t / 0.22f);
            samples[i] = (low - band) * env * 1.4f;
        }
        return new AudioClip("Swish", SampleRate, 1, samples);
    }
}
