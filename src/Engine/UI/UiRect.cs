using System.Numerics;
using Huntlands.Engine.Core;

namespace Huntlands.Engine.UI;

/// <summary>
/// Where a UI object sits inside its parent's rectangle, in reference pixels of the canvas's 1280 x 720 layout.
/// Coordinates run like the window's: x to the right, y downwards, (0, 0) the parent's top-left corner.
/// </summary>
public sealed class UiRect : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    /// <summary>Lower corner of the anchor box, as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => _anchorMin = Finite(value, _anchorMin);
    }

    /// <summary>Upper corner of the anchor box; equal to <see cref="AnchorMin"/> for a fixed-size rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => _anchorMax = Finite(value, _anchorMax);
    }

    /// <summary>The point of this rectangle, as a fraction of its size, that <see cref="AnchoredPosition"/> places.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => _pivot = Finite(value, _pivot);
    }

    /// <summary>Offset of the pivot from its point in the anchor box, in reference pixels.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => _anchoredPosition = Finite(value, _anchoredPosition);
    }

    /// <summary>Size added to the anchor box's size, in reference pixels; with equal anchors it is the size.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => _sizeDelta = Finite(value, _sizeDelta);
    }

    /// <summary>Covers the whole parent rectangle.</summary>
    public UiRect Fill()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = Vector2.Zero;
        return this;
    }

    /// <summary>A fixed-size rectangle whose pivot sits <paramref name="position"/> away from an anchor point of the parent.</summary>
    public UiRect Place(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>This rectangle in window pixels, given the parent's rectangle in window pixels and the canvas scale.</summary>
    internal RectF Resolve(RectF parent, float scale)
    {
        var origin = new Vector2(parent.X, parent.Y);
        var parentSize = new Vector2(parent.Width, parent.Height);
        var anchorLow = origin + _anchorMin * parentSize;
        var anchorHigh = origin + _anchorMax * parentSize;
        var size = Vector2.Max(anchorHigh - anchorLow + _sizeDelta * scale, Vector2.Zero);
        var pivotPoint = Vector2.Lerp(anchorLow, anchorHigh, _pivot) + _anchoredPosition * scale;
        var min = pivotPoint - size * _pivot;
        return new RectF(min.X, min.Y, size.X, size.Y);
    }

    private static Vector2 Finite(Vector2 value, Vector2 fallback) =>
        float.IsFinite(value.X) && float.IsFinite(value.Y) ? value : fallback;
}
