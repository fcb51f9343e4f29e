using Huntlands.Engine.Rendering;

namespace Huntlands.Engine.Desktop;

/// <summary>How the desktop window opens and runs.</summary>
public sealed class DesktopWindowOptions
{
    /// <summary>Initial client width in pixels; the window stays resizable.</summary>
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = "Huntlands";

    /// <summary>The window's icon, where the system shows one for a window (macOS takes the app bundle's instead).</summary>
    public Texture? Icon { get; init; }

    /// <summary>Where F12 screenshots go (in a screenshots folder inside it); null uses the working directory.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Vertical sync; null follows the host's quality settings (a sync count above 0 turns it on).</summary>
    public bool? VSync { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>When above 0, every frame advances the host by exactly this many seconds instead of the measured frame time.</summary>
    public double FixedFrameTime { get; init; }

    /// <summary>False leaves the host's input alone, for runs where a script feeds it.</summary>
    public bool ReadInput { get; init; } = true;

    /// <summary>False never opens the audio device, keeping the host's silent backend.</summary>
    public bool EnableAudio { get; init; } = true;

    /// <summary>
    /// Scales the distances at which terrain chunks drop to coarser detail; larger keeps detail further out. At 0.25 the
    /// chunks within about 24 m of the eye keep every sample, those to about 48 m every second and to about 96 m every
    /// fourth: the coarsening shows only on the far slopes, where a software renderer's single vertex thread feels it
    /// far more than the eye does.
    /// </summary>
    public float TerrainDetailDistance { get; init; } = 0.25f;
}
