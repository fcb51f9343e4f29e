using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Rendering;

namespace Huntlands.Game.Presentation;

/// <summary>
/// Keeps the followed animal in sight: scenery (tree crowns, which the camera cannot move in front of as it does
/// for trunks) that stands across the line from the camera to the animal is not drawn while it does.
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

    private Bounds[] _boxes = [];
    private bool[] _hidden = [];

    /// <summary>Occluders left out in the last frame.</summary>
    public int HiddenCount { get; private set; }

    protected override void OnStart()
    {
        _boxes = new Bounds[Occluders.Count];
        _hidden = new bool[Occluders.Count];
        for (int i = 0; i < _boxes.Length; i++)
        {
            var box = Occluders[i].WorldBounds;
            _boxes[i] = new Bounds(box.Center, new Vector3(box.Extents.X * Shrink, box.Extents.Y, box.Extents.Z * Shrink));
        }
    }

    protected override void OnLateFrame()
    {
        var player = Camera?.player;
        if (Camera is null || player is null || player.IsDestroyed)
            return;
        var from = Camera.Transform.Position;
        var to = player.Transform.Position + new Vector3(0f, SightHeight, 0f);
        int hidden = 0;
        for (int i = 0; i < _boxes.Length; i++)
        {
            bool hide = Crosses(from, to, _boxes[i]);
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
