using Huntlands.Engine.Core;
using Huntlands.Engine.UI;

namespace Huntlands.Game.Frontend;

/// <summary>The graphics row of the settings panel: anti-aliasing on or off, and the 3D render scale.</summary>
/// <remarks>The captions show what is in effect, which a command-line override may have set rather than the store.</remarks>
public sealed class GraphicsSetting : Component
{
    public Label? AntiAliasingCaption;
    public Label? RenderScaleCaption;

    protected override void OnStart() => ShowCurrent();

    /// <summary>Turns anti-aliasing on when it is off and off when it is on; the window reopens to take it.</summary>
    public void ToggleAntiAliasing()
    {
        GraphicsOptions.SetAntiAliasing(Host, Host.App.Quality.AntiAliasing == 0);
        ShowCurrent();
    }

    /// <summary>Steps the 3D render scale: 100 %, 75 %, 50 %, then 100 % again.</summary>
    public void NextRenderScale()
    {
        GraphicsOptions.SetRenderScale(Host, GraphicsOptions.NextRenderScale(CurrentScale()));
        ShowCurrent();
    }

    private int CurrentScale() => (int)MathF.Round(Host.App.Quality.RenderScale * 100f);

    private void ShowCurrent()
    {
        if (AntiAliasingCaption is not null)
            AntiAliasingCaption.Text = Host.App.Quality.AntiAliasing > 0 ? "ANTI-ALIASING: ON" : "ANTI-ALIASING: OFF";
        if (RenderScaleCaption is not null)
            RenderScaleCaption.Text = $"3D SCALE: {GraphicsOptions.Snap(CurrentScale())}%";
    }
}
