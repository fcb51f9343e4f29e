using Huntlands.Engine.Core;

namespace Huntlands.Engine.UI;

/// <summary>The root of a screen-space UI: its object and children are drawn over the window, scaled from 1280 x 720.</summary>
/// <remarks>A canvas always covers the whole window. A canvas nested in another is drawn on its own, by its own sort order.</remarks>
public sealed class Canvas : Component
{
    private int _sortOrder;

    /// <summary>Canvases with a higher order draw later, on top; equal orders follow hierarchy order.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value)
                return;
            _sortOrder = value;
            if (Listed)
                Host.Ui.CanvasOrderChanged();
        }
    }

    /// <summary>Whether the UI holds this canvas among the active ones.</summary>
    internal bool Listed { get; set; }

    /// <summary>
    /// The UI's shape version when the layout last found this canvas with no graphic to show; 0 when it found one, or
    /// when a graphic below it was shown or hidden since. The layout skips the canvas while the stamp is current.
    /// </summary>
    internal long ShownStamp { get; set; }

    /// <summary>Place in the draw order when the canvases were last sorted; later ones have larger numbers.</summary>
    internal int DrawIndex { get; set; }

    /// <summary>Whether the layout's walk holds this canvas (it may have something to show).</summary>
    internal bool InWalk { get; set; }

    /// <summary>Place in a walk of the hierarchy while the canvases are being sorted; -1 otherwise.</summary>
    internal int HierarchyOrder { get; set; } = -1;

    protected internal override void OnEnabled() => Host.Ui.AddCanvas(this);

    protected internal override void OnDisabled() => Host.Ui.RemoveCanvas(this);
}
