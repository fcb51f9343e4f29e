using Huntlands.Engine.Audio;

namespace Huntlands.Game.Content;

/// <summary>The game's sounds, synthesised from samples computed here: nothing is read from disk.</summary>
public static class Sounds
{
    public const int SampleRate = 22050;

    /// <summary>Beats a minute of the mission music.</summary>
    public const float Tempo = 96f;

    // The chords the mission music moves through: A minor, F, C, G, E minor, D minor.
    private static readonly float[][] Chords =
    [
        [220.00f, 261.63f, 329.63f],
        [174.61f, 220.00f, 261.63f],
        [196.00f, 261.63f, 329.63f],
        [196.00f, 246.94f, 293.66f],
        [164.81f, 196.00f, 246.94f],
        [146.83f, 174.61f, 220.00f],
    ];

    // Four-bar phrases as chord indices; the tune is built from these in a fixed order, then varied.
    private static readonly int[][] Phrases =
    [
        [0, 1, 2, 3],
        [0, 1, 2, 3],
        [1, 3, 0, 4],
        [5, 1, 3, 3],
        [0, 4, 1, 3],
        [5, 3, 0, 0],
        [1, 2, 5, 3],
    ];

    // Which chord note each eighth of the bar plays; the pattern of a bar is chosen per bar.
    private static readonly int[][] Arpeggios =
    [
        [0, 1, 2, 1, 0, 1, 2, 1],
        [0, 2, 1, 2, 0, 2, 1, 2],
        [2, 1, 0, 1, 2, 1, 0, 1],
        [0, 1, 2, 0, 1, 2, 0, 2],
    ];

    /// <summary>Bars in the mission music: seven phrases of four, just over a minute before it comes round.</summary>
    public static int MissionBars => Phrases.Length * 4;

    /// <summary>
    /// A minute of a soft chord pad under a plucked arpeggio and a quiet drum, in phrases of four bars whose chords,
    /// arpeggio patterns and fills change from phrase to phrase. Every voice ends on a bar line, so it loops cleanly.
    /// </summary>
    public static AudioClip MissionMusic() => new("Mission music", SampleRate, 1, Clamped((float[])CalmMix.Value.Clone()));

    /// <summary>
    /// The same minute with a driving low pulse, a tick on every sixteenth and a harder kick: what plays while a
    /// predator is closing in. Bar for bar the same length as the calm music.
    /// </summary>
    public static AudioClip MissionThreatMusic()
    {
        var samples = (float[])CalmMix.Value.Clone();
        int beatFrames = MissionBeatFrames;
        var noise = new ContentRandom(0x7E45Eu);
        for (int bar = 0; bar < MissionBars; bar++)
        {
            int barStart = bar * beatFrames * 4;
            // The calm kick is already in; this brings it up to a harder hit.
            Kick(samples, barStart, beatFrames / 2, 0.12f);
            Kick(samples, barStart + 2 * beatFrames, beatFrames / 2, 0.12f);
            Threat(samples, barStart, beatFrames, Chords[Phrases[bar / 4][bar % 4]][0], ref noise);
        }
        return new AudioClip("Mission threat music", SampleRate, 1, Clamped(samples));
    }

    private static int MissionBeatFrames => (int)MathF.Round(60f / Tempo * SampleRate);

    // The calm mix before clamping, shared by both versions so the tense one costs only its own layer.
    private static readonly Lazy<float[]> CalmMix = new(BuildCalmMix);

    private static float[] BuildCalmMix()
    {
        int beatFrames = MissionBeatFrames;
        int barFrames = beatFrames * 4;
        var samples = new float[barFrames * MissionBars];
        var noise = new ContentRandom(0xA11CEu);
        var choice = new ContentRandom(0x5EA5u);
        // A chord's pad is the same in every bar it plays, so each is computed once and copied in.
        var pads = new float[Chords.Length][];
        for (int bar = 0; bar < MissionBars; bar++)
        {
            int phrase = bar / 4;
            int chordIndex = Phrases[phrase][bar % 4];
            var chord = Chords[chordIndex];
            var arpeggio = Arpeggios[(int)(choice.Next() % (uint)Arpeggios.Length)];
            // Some phrases sit an octave higher, and the first phrase starts without the arpeggio.
            float octave = phrase % 3 == 2 ? 4f : 2f;
            bool arpeggioOn = bar >= 2;
            bool fill = bar % 4 == 3;
            int barStart = bar * barFrames;
            var pad = pads[chordIndex] ??= Pad(chord, barFrames);
            pad.CopyTo(samples, barStart);
            if (arpeggioOn)
            {
                for (int step = 0; step < 8; step++)
                {
                    // A rest now and then keeps the arpeggio from ticking like a clock.
                    if (step > 0 && choice.Value() < 0.12f)
                        continue;
                    float f = chord[arpeggio[step]] * octave;
                    Pluck(samples, barStart + step * beatFrames / 2, beatFrames / 2, f, 0.12f);
                }
            }
            // A soft kick on beats one and three, a brush on two and four; the last bar of a phrase doubles the brush.
            for (int b = 0; b < 4; b++)
            {
                int start = barStart + b * beatFrames;
                int length = beatFrames / 2;
                if (b % 2 == 0)
                    Kick(samples, start, length, 0.3f);
                else
                    Brush(samples, start, length, ref noise, 0.05f);
                if (fill && b >= 2)
                    Brush(samples, start + length, length, ref noise, 0.04f);
            }
        }
        return samples;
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
                sum += Triangle(f * 0.5f * t) * 0.5f + MathF.Sin(MathF.Tau * f * t) * 0.5f;
            pad[i] = sum / chord.Length * 0.16f * swell;
        }
        return pad;
    }

    private static float[] Clamped(float[] samples)
    {
        for (int i = 0; i < samples.Length; i++)
            samples[i] = Math.Clamp(samples[i], -1f, 1f);
        return samples;
    }

    // The tense layer: a low root pulsing on every eighth and a dry tick on every sixteenth.
    private static void Threat(float[] samples, int barStart, int beatFrames, float root, ref ContentRandom noise)
    {
        int eighth = beatFrames / 2;
        float low = root * 0.25f;
        for (int step = 0; step < 8; step++)
        {
            int start = barStart + step * eighth;
            for (int i = 0; i < eighth; i++)
            {
                float t = i / (float)SampleRate;
                float env = MathF.Min(1f, i / 80f) * MathF.Exp(-t * 9f) * MathF.Min(1f, (eighth - i) / 100f);
                float saw = 2f * (low * t - MathF.Floor(low * t + 0.5f));
                samples[start + i] += (MathF.Sin(MathF.Tau * low * t) * 0.7f + saw * 0.3f) * env * 0.22f;
            }
        }
        int sixteenth = beatFrames / 4;
        for (int step = 0; step < 16; step++)
            Brush(samples, barStart + step * sixteenth, sixteenth / 2, ref noise, step % 4 == 2 ? 0.05f : 0.025f);
    }

    private static void Pluck(float[] samples, int start, int length, float f, float level)
    {
        for (int i = 0; i < length; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Exp(-t * 7f) * MathF.Min(1f, i / 60f) * MathF.Min(1f, (length - i) / 200f);
            samples[start + i] += (MathF.Sin(MathF.Tau * f * t) + 0.3f * MathF.Sin(MathF.Tau * f * 2f * t)) * env * level;
        }
    }

    private static void Kick(float[] samples, int start, int length, float level)
    {
        for (int i = 0; i < length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 90f * MathF.Exp(-t * 18f) + 45f;
            samples[start + i] += MathF.Sin(MathF.Tau * f * t) * MathF.Exp(-t * 14f) * level;
        }
    }

    private static void Brush(float[] samples, int start, int length, ref ContentRandom noise, float level)
    {
        for (int i = 0; i < length; i++)
        {
            float t = i / (float)SampleRate;
            samples[start + i] += (noise.Value() * 2f - 1f) * MathF.Exp(-t * 30f) * level;
        }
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
