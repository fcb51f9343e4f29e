using Huntlands.Engine.Core;

namespace Huntlands.Engine.UI;

/// <summary>The root of a screen-space UI: its object and children are drawn over the window, scaled from 1280 x 720.</summary>
/// <remarks>A canvas always covers the whole window. A canvas nested in another is drawn on its own, by its own sort order.</remarks>
public sealed class Canvas : Component
{
    /// <summary>Canvases with a higher order draw later, on top; equal orders follow hierarchy order.</summary>
    public int SortOrder { get; set; }

    protected internal override void OnEnabled() => Host.Ui.AddCanvas(this);

    protected internal override void OnDisabled() => Host.Ui.RemoveCanvas(this);
}
