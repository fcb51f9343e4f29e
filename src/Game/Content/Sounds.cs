using Huntlands.Engine.Audio;

namespace Huntlands.Game.Content;

/// <summary>The game's sounds, synthesised from samples computed here: nothing is read from disk.</summary>
public static class Sounds
{
    public const int SampleRate = 22050;

    /// <summary>Beats a minute of the mission music.</summary>
    public const float Tempo = 96f;

    // A minor, F, C, G: one bar each, four beats a bar.
    private static readonly float[][] Chords =
    [
        [220.00f, 261.63f, 329.63f],
        [174.61f, 220.00f, 261.63f],
        [196.00f, 261.63f, 329.63f],
        [196.00f, 246.94f, 293.66f],
    ];

    // Which chord note each eighth of the bar plays: up, down, up again.
    private static readonly int[] Arpeggio = [0, 1, 2, 1, 0, 1, 2, 1];

    /// <summary>
    /// Four bars of a soft chord pad under a plucked arpeggio and a quiet drum. Every voice ends on a bar line, so the
    /// clip loops without a click.
    /// </summary>
    public static AudioClip MissionMusic()
    {
        float beat = 60f / Tempo;
        int beatFrames = (int)MathF.Round(beat * SampleRate);
        int barFrames = beatFrames * 4;
        var samples = new float[barFrames * Chords.Length];
        var noise = new ContentRandom(0xA11CEu);
        for (int bar = 0; bar < Chords.Length; bar++)
        {
            var chord = Chords[bar];
            int barStart = bar * barFrames;
            for (int i = 0; i < barFrames; i++)
            {
                float t = i / (float)SampleRate;
                // The pad swells in and out within its bar.
                float swell = MathF.Sin(MathF.PI * i / barFrames);
                float pad = 0f;
                foreach (float f in chord)
                    pad += Triangle(f * 0.5f * t) * 0.5f + MathF.Sin(MathF.Tau * f * t) * 0.5f;
                samples[barStart + i] += pad / chord.Length * 0.16f * swell;
            }
            // Eighth-note arpeggio up and down the chord, an octave up.
            for (int step = 0; step < 8; step++)
            {
                float f = chord[Arpeggio[step]] * 2f;
                int start = barStart + step * beatFrames / 2;
                int length = beatFrames / 2;
                for (int i = 0; i < length; i++)
                {
                    float t = i / (float)SampleRate;
                    float env = MathF.Exp(-t * 7f) * MathF.Min(1f, i / 60f) * MathF.Min(1f, (length - i) / 200f);
                    samples[start + i] += (MathF.Sin(MathF.Tau * f * t) + 0.3f * MathF.Sin(MathF.Tau * f * 2f * t)) * env * 0.12f;
                }
            }
            // A soft kick on beats one and three, a brush on two and four.
            for (int b = 0; b < 4; b++)
            {
                int start = barStart + b * beatFrames;
                int length = beatFrames / 2;
                for (int i = 0; i < length; i++)
                {
                    float t = i / (float)SampleRate;
                    if (b % 2 == 0)
                    {
                        float f = 90f * MathF.Exp(-t * 18f) + 45f;
                        samples[start + i] += MathF.Sin(MathF.Tau * f * t) * MathF.Exp(-t * 14f) * 0.3f;
                    }
                    else
                    {
                        samples[start + i] += (noise.Value() * 2f - 1f) * MathF.Exp(-t * 30f) * 0.05f;
                    }
                }
            }
        }
        return new AudioClip("Mission music", SampleRate, 1, samples);
    }

    /// <summary>A short bright tick for buttons.</summary>
    public static AudioClip ButtonClick()
    {
        int frames = SampleRate * 60 / 1000;
        var samples = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Exp(-t * 90f);
            samples[i] = (MathF.Sin(MathF.Tau * 1400f * t) * 0.6f + MathF.Sin(MathF.Tau * 2100f * t) * 0.3f) * env * 0.7f;
        }
        return new AudioClip("Button click", SampleRate, 1, samples);
    }

    /// <summary>Two quick snaps of filtered noise over a low thump.</summary>
    public static AudioClip Bite()
    {
        int frames = SampleRate * 300 / 1000;
        var samples = new float[frames];
        var noise = new ContentRandom(0xB17Eu);
        float low = 0f;
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)SampleRate;
            float snap = MathF.Exp(-t * 40f) + (t > 0.09f ? MathF.Exp(-(t - 0.09f) * 50f) * 0.7f : 0f);
            float raw = noise.Value() * 2f - 1f;
            // A one-pole low-pass takes the hiss off the noise so the snap sounds like teeth, not static.
            low += (raw - low) * 0.35f;
            float thump = MathF.Sin(MathF.Tau * (120f - 60f * t) * t) * MathF.Exp(-t * 20f);
            // Two milliseconds of fade-in keep the attack from popping.
            float onset = MathF.Min(1f, i / 44f);
            samples[i] = Math.Clamp((low * snap * 0.9f + thump * 0.5f) * onset, -1f, 1f);
        }
        return new AudioClip("Bite", SampleRate, 1, samples);
    }

    /// <summary>A soft step on grass: a muffled thud under a brush of low-passed noise.</summary>
    public static AudioClip Footstep()
    {
        int frames = SampleRate * 140 / 1000;
        var samples = new float[frames];
        var noise = new ContentRandom(0xF007u);
        float low = 0f;
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)SampleRate;
            low += (noise.Value() * 2f - 1f - low) * 0.2f;
            float thud = MathF.Sin(MathF.Tau * (90f - 120f * t) * t) * MathF.Exp(-t * 45f);
            float onset = MathF.Min(1f, i / 66f);
            samples[i] = Math.Clamp((low * MathF.Exp(-t * 30f) * 0.8f + thud * 0.6f) * onset * 0.6f, -1f, 1f);
        }
        return new AudioClip("Footstep", SampleRate, 1, samples);
    }

    /// <summary>A low growl that rises and falls: a wavering saw with breathy noise.</summary>
    public static AudioClip Roar()
    {
        int frames = SampleRate * 1300 / 1000;
        var samples = new float[frames];
        var noise = new ContentRandom(0x6A0Au);
        float phase = 0f;
        float low = 0f;
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)SampleRate;
            float progress = t / 1.3f;
            float env = MathF.Min(1f, t * 8f) * MathF.Pow(1f - progress, 1.5f);
            float pitch = 70f + 50f * MathF.Sin(MathF.PI * progress) + 6f * MathF.Sin(MathF.Tau * 9f * t);
            phase += pitch / SampleRate;
            phase -= MathF.Floor(phase);
            float saw = phase * 2f - 1f;
            low += ((noise.Value() * 2f - 1f) - low) * 0.2f;
            float rasp = 0.6f + 0.4f * MathF.Sin(MathF.Tau * 31f * t);
            samples[i] = Math.Clamp((saw * 0.55f * rasp + low * 0.6f) * env, -1f, 1f);
        }
        return new AudioClip("Roar", SampleRate, 1, samples);
    }

    private static float Triangle(float cycles)
    {
        float p = cycles - MathF.Floor(cycles);
        return 4f * MathF.Abs(p - 0.5f) - 1f;
    }
}
