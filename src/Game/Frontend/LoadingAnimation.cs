using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.UI;

namespace Huntlands.Game.Frontend;

/// <summary>
/// A row of dots that light up and hop one after another while something loads. It shows that the game is busy,
/// not how far the load has got, so it runs on real time and keeps going whatever the time scale.
/// </summary>
public sealed class LoadingAnimation : Component
{
    public Image[] Dots = [];

    public Color32 Dim = new(255, 255, 255, 70);
    public Color32 Bright = new(255, 255, 255, 255);

    /// <summary>Seconds for the wave to pass along the whole row.</summary>
    public float Period = 1.1f;

    /// <summary>How high a lit dot hops, in reference pixels.</summary>
    public float Hop = 10f;

    private Vector2[] _rest = [];
    private float _time;

    protected override void OnStart()
    {
        _rest = new Vector2[Dots.Length];
        for (int i = 0; i < Dots.Length; i++)
            _rest[i] = Dots[i].Rect?.AnchoredPosition ?? Vector2.Zero;
    }

    protected override void OnFrame()
    {
        float period = MathF.Max(Period, 0.05f);
        _time = (_time + Host.Time.UnscaledDeltaTime) % period;
        int n = Dots.Length;
        for (int i = 0; i < n; i++)
        {
            var dot = Dots[i];
            if (dot is null || dot.IsDestroyed)
                continue;
            // Each dot peaks in turn; the wave is a raised cosine a third of the period wide.
            float phase = _time / period - (float)i / n;
            phase -= MathF.Floor(phase);
            float lit = phase < 0.33f ? 0.5f - 0.5f * MathF.Cos(phase / 0.33f * MathF.Tau) : 0f;
            dot.Color = Mix(Dim, Bright, lit);
            if (dot.Rect is { } rect && i < _rest.Length)
                rect.AnchoredPosition = _rest[i] - new Vector2(0f, Hop * lit);
        }
    }

    private static Color32 Mix(Color32 a, Color32 b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t),
        (byte)(a.G + (b.G - a.G) * t),
        (byte)(a.B + (b.B - a.B) * t),
        (byte)(a.A + (b.A - a.A) * t));
}
