namespace Huntlands.Engine.Rendering;

/// <summary>How fog thickens with distance.</summary>
public enum FogMode
{
    /// <summary>None at <see cref="RenderSettings.FogStart"/>, full at <see cref="RenderSettings.FogEnd"/>.</summary>
    Linear,

    /// <summary>Visibility falls as exp(-density × distance).</summary>
    Exponential,
}

/// <summary>Scene-wide lighting and fog that every camera draws with.</summary>
public sealed class RenderSettings
{
    /// <summary>Light that reaches every surface from all around.</summary>
    public Color32 AmbientColor { get; set; } = new(104, 112, 128);

    public bool FogEnabled { get; set; }

    public FogMode FogMode { get; set; } = FogMode.Linear;

    public Color32 FogColor { get; set; } = new(176, 196, 214);

    /// <summary>World units from the camera where linear fog begins.</summary>
    public float FogStart { get; set; } = 60f;

    /// <summary>World units from the camera where linear fog hides everything.</summary>
    public float FogEnd { get; set; } = 400f;

    public float FogDensity { get; set; } = 0.01f;

    /// <summary>What cameras that clear to the sky fill the background with.</summary>
    public Color32 SkyColor { get; set; } = new(142, 184, 222);

    /// <summary>How much of the view a surface at <paramref name="distance"/> loses to fog, 0 (clear) to 1 (hidden).</summary>
    public float FogAmount(float distance)
    {
        if (!FogEnabled)
            return 0f;
        if (FogMode == FogMode.Exponential)
            return 1f - MathF.Exp(-MathF.Max(FogDensity, 0f) * MathF.Max(distance, 0f));
        float span = FogEnd - FogStart;
        if (span <= 1e-6f)
            return distance >= FogEnd ? 1f : 0f;
        return Math.Clamp((distance - FogStart) / span, 0f, 1f);
    }

    /// <summary>
    /// The distance from which fog hides a surface entirely (to within one step of an 8-bit colour), so nothing that
    /// lies wholly beyond it needs drawing; infinity without fog, or with exponential fog of no density.
    /// </summary>
    public float FullFogDistance
    {
        get
        {
            if (!FogEnabled)
                return float.PositiveInfinity;
            if (FogMode == FogMode.Exponential)
                return FogDensity > 0f ? MathF.Log(512f) / FogDensity : float.PositiveInfinity;
            return MathF.Max(FogEnd, 0f);
        }
    }
}
