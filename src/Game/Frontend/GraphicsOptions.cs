using System.Globalization;
using Huntlands.Engine.Application;
using Huntlands.Engine.Core;
using Huntlands.Game.Data;

namespace Huntlands.Game.Frontend;

/// <summary>
/// The player's graphics choices: anti-aliasing on or off and the 3D render scale, kept in the preference store and
/// handed to the engine's quality settings. A first run picks them by the renderer the window found.
/// </summary>
public static class GraphicsOptions
{
    /// <summary>1 for 4x multisampling, 0 for none.</summary>
    public const string AntiAliasingKey = "GraphicsAntiAliasing";

    /// <summary>The 3D view's share of the screen's width and height, in percent: one of <see cref="RenderScales"/>.</summary>
    public const string RenderScaleKey = "GraphicsRenderScale";

    /// <summary>The render scales the Settings row steps through, in percent.</summary>
    public static readonly int[] RenderScales = [100, 75, 50];

    /// <summary>The multisampling count anti-aliasing on asks for.</summary>
    public const int Samples = 4;

    /// <summary>A GPU's first-run choice: full quality.</summary>
    public static readonly (bool AntiAliasing, int RenderScale) GpuDefault = (true, 100);

    /// <summary>A software renderer's first-run choice: the setting that holds 60 fps in a mission at 1280 x 720 (docs/performance.md).</summary>
    public static readonly (bool AntiAliasing, int RenderScale) SoftwareDefault = (false, 100);

    /// <summary>True when the store holds the player's graphics choice (from a first run or from Settings).</summary>
    public static bool Stored => GlobalValue.Store.TryGet(AntiAliasingKey, out _) && GlobalValue.Store.TryGet(RenderScaleKey, out _);

    /// <summary>The stored anti-aliasing choice; on when nothing is stored.</summary>
    public static bool AntiAliasing => !GlobalValue.Store.TryGet(AntiAliasingKey, out var value) || value.IntValue != 0;

    /// <summary>The stored render scale in percent, snapped to one the row offers; 100 when nothing is stored.</summary>
    public static int RenderScale => GlobalValue.Store.TryGet(RenderScaleKey, out var value) ? Snap(value.IntValue) : 100;

    /// <summary>Before the window opens: the stored choices into the quality settings, so the window opens as they say.</summary>
    public static void Load(GameHost host) => Apply(host, AntiAliasing, RenderScale);

    /// <summary>
    /// Once the window has opened and named its renderer: on a first run, stores the default for that renderer and
    /// applies it, saying so in the log. Later runs keep what is stored.
    /// </summary>
    /// <returns>True when the defaults were chosen now.</returns>
    public static bool ChooseFirstRunDefaults(GameHost host)
    {
        if (Stored)
            return false;
        var app = host.App;
        var (antiAliasing, scale) = app.SoftwareRenderer ? SoftwareDefault : GpuDefault;
        Save(antiAliasing, scale);
        Apply(host, antiAliasing, scale);
        if (app.SoftwareRenderer)
            host.Log.Info($"Software renderer {app.GraphicsRenderer}: graphics start at {Describe(antiAliasing, scale)} to hold 60 fps; Settings can change them.");
        else
            host.Log.Info($"Graphics start at {Describe(antiAliasing, scale)}.");
        return true;
    }

    /// <summary>Stores and applies anti-aliasing on or off; the window reopens to take it.</summary>
    public static void SetAntiAliasing(GameHost host, bool on)
    {
        Save(on, RenderScale);
        host.App.Quality.AntiAliasing = on ? Samples : 0;
        host.Log.Info($"Anti-aliasing {(on ? "on" : "off")}.");
    }

    /// <summary>Stores and applies a render scale in percent (snapped to one the row offers).</summary>
    public static void SetRenderScale(GameHost host, int percent)
    {
        int scale = Snap(percent);
        Save(AntiAliasing, scale);
        host.App.Quality.RenderScale = scale / 100f;
        host.Log.Info($"3D render scale {scale} %.");
    }

    /// <summary>The scale after <paramref name="percent"/> in the row's cycle: 100, 75, 50, then 100 again.</summary>
    public static int NextRenderScale(int percent)
    {
        int at = Array.IndexOf(RenderScales, Snap(percent));
        return RenderScales[(at + 1) % RenderScales.Length];
    }

    /// <summary>The nearest scale the row offers.</summary>
    public static int Snap(int percent)
    {
        int best = RenderScales[0];
        foreach (int scale in RenderScales)
        {
            if (Math.Abs(scale - percent) < Math.Abs(best - percent))
                best = scale;
        }
        return best;
    }

    private static void Apply(GameHost host, bool antiAliasing, int scale)
    {
        var quality = host.App.Quality;
        quality.AntiAliasing = antiAliasing ? Samples : 0;
        quality.RenderScale = scale / 100f;
    }

    private static void Save(bool antiAliasing, int scale)
    {
        GlobalValue.Store.SetInt(AntiAliasingKey, antiAliasing ? 1 : 0);
        GlobalValue.Store.SetInt(RenderScaleKey, scale);
    }

    private static string Describe(bool antiAliasing, int scale) =>
        string.Create(CultureInfo.InvariantCulture, $"anti-aliasing {(antiAliasing ? "on" : "off")}, 3D render scale {scale} %");
}
