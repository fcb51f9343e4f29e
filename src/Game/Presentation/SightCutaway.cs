using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Rendering;

namespace Huntlands.Game.Presentation;

/// <summary>
/// Keeps the followed animal in sight: scenery (tree crowns, which the camera cannot move in front of as it does
/// for trunks) that stands across the line from the camera to the animal is not drawn while it does, nor is any
/// that the camera itself is in or all but touching, so the view never starts inside a crown. Once the animal is
/// gone (the mission over) the line ends where it was last seen.
/// </summary>
/// <remarks>The scenery is static, so its boxes are taken once; a frame only tests the line against them.</remarks>
public sealed class SightCutaway : Component
{
    /// <summary>The camera whose line of sight is kept clear.</summary>
    public followPlayer? Camera;

    /// <summary>What may be left out to keep the animal in sight.</summary>
    public List<MeshRenderer> Occluders = [];

    /// <summary>Share of each box's width that counts: a line grazing the edge of a crown leaves it drawn.</summary>
    public float Shrink = 0.7f;

    // How high on the animal the line of sight ends.
    private const float SightHeight = 0.8f;

    /// <summary>How near the camera may come to a box (its whole width) before the box is left out.</summary>
    public float NearMargin = 0.6f;

    private Bounds[] _boxes = [];
    private Bounds[] _around = [];
    private bool[] _hidden = [];
    private Vector3 _lastSeen;
    private bool _seen;

    /// <summary>Occluders left out in the last frame.</summary>
    public int HiddenCount { get; private set; }

    protected override void OnStart()
    {
        _boxes = new Bounds[Occluders.Count];
        _around = new Bounds[Occluders.Count];
        _hidden = new bool[Occluders.Count];
        for (int i = 0; i < _boxes.Length; i++)
        {
            var box = Occluders[i].WorldBounds;
            _boxes[i] = new Bounds(box.Center, new Vector3(box.Extents.X * Shrink, box.Extents.Y, box.Extents.Z * Shrink));
            _around[i] = new Bounds(box.Center, box.Extents + new Vector3(MathF.Max(NearMargin, 0f)));
        }
    }

    protected override void OnLateFrame()
    {
        if (Camera is null || Camera.IsDestroyed)
            return;
        var player = Camera.player;
        if (player is not null && !player.IsDestroyed)
        {
            _lastSeen = player.Transform.Position + new Vector3(0f, SightHeight, 0f);
            _seen = true;
        }
        var from = Camera.Transform.Position;
        var to = _lastSeen;
        int hidden = 0;
        for (int i = 0; i < _boxes.Length; i++)
        {
            bool hide = _around[i].Contains(from) || (_seen && Crosses(from, to, _boxes[i]));
            hidden += hide ? 1 : 0;
            if (hide == _hidden[i])
                continue;
            _hidden[i] = hide;
            var renderer = Occluders[i];
            if (renderer is not null && !renderer.IsDestroyed)
                renderer.Visible = !hide;
        }
        HiddenCount = hidden;
    }

    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> passes through the box (slab test).</summary>
    public static bool Crosses(Vector3 a, Vector3 b, in Bounds box)
    {
        var d = b - a;
        float enter = 0f, leave = 1f;
        var min = box.Min;
        var max = box.Max;
        for (int axis = 0; axis < 3; axis++)
        {
            float start = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
            float delta = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float low = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float high = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(delta) < 1e-6f)
            {
                if (start < low || start > high)
                    return false;
                continue;
            }
            float t1 = (low - start) / delta, t2 = (high - start) / delta;
            if (t1 > t2)
                (t1, t2) = (t2, t1);
            enter = MathF.Max(enter, t1);
            leave = MathF.Min(leave, t2);
            if (enter > leave)
                return false;
        }
        return true;
    }
}
