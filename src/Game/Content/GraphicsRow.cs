using Huntlands.Engine.Core;
using Huntlands.Engine.UI;
using Huntlands.Game.Frontend;
using static Huntlands.Game.Content.UiKit;

namespace Huntlands.Game.Content;

/// <summary>The settings card's graphics row: a caption and two buttons, anti-aliasing on or off and the 3D render scale.</summary>
internal static class GraphicsRow
{
    /// <summary>Height the row takes on the card.</summary>
    public const float Height = 80f;

    /// <summary>Builds the row <paramref name="top"/> pixels down the card, its component on the settings panel.</summary>
    public static GraphicsSetting Build(GameHost host, GameAssets assets, SceneObject panel, Transform card, float top)
    {
        var setting = panel.AddComponent<GraphicsSetting>();
        Text(Place(host, "GRAPHICS", card, TopLeft, new(36f, top), new(130f, 56f)), "GRAPHICS", 22f, Ink, TextAlignment.Left);
        var antiAliasing = MenuKit.TextButton(host, assets, card, nameof(GraphicsSetting.ToggleAntiAliasing), "ANTI-ALIASING: ON",
            TopLeft, new(168f, top + 2f), new(206f, 52f), MenuKit.Slate, 17f, setting.ToggleAntiAliasing);
        var scale = MenuKit.TextButton(host, assets, card, nameof(GraphicsSetting.NextRenderScale), "3D SCALE: 100%",
            TopLeft, new(386f, top + 2f), new(170f, 52f), MenuKit.Slate, 17f, setting.NextRenderScale);
        setting.AntiAliasingCaption = antiAliasing.GetComponentInChildren<Label>();
        setting.RenderScaleCaption = scale.GetComponentInChildren<Label>();
        return setting;
    }
}
