using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Physics;

namespace Huntlands.Game.Presentation;

/// <summary>
/// The mission camera: eases towards an offset from the followed object and keeps looking at it. The player may turn
/// the offset round the object (<see cref="Yaw"/>); at a yaw of 0 it is the offset exactly as set.
/// </summary>
public sealed class followPlayer : Component
{
    public SceneObject? player;

    /// <summary>Camera position relative to <see cref="player"/>, on world axes, before <see cref="Yaw"/> turns it.</summary>
    public Vector3 offset;

    /// <summary>Fraction of the remaining distance covered each frame; read as 0 to 1.</summary>
    public float smoothSpeed = 0.1f;

    /// <summary>Turn of the offset round the followed object's vertical axis, in degrees clockwise seen from above.</summary>
    public float Yaw;

    /// <summary>
    /// Keeps the camera inside the terrain's square, at least <see cref="GroundClearance"/> above its surface (or its
    /// water), and in
    /// front of anything on <see cref="ObstacleLayers"/> between it and the followed object.
    /// </summary>
    public bool KeepClear;

    public float GroundClearance = 1f;

    /// <summary>Layers whose colliders the camera moves in front of rather than looking through.</summary>
    public int ObstacleLayers;

    /// <summary>
    /// Farthest the camera trails, as a multiple of the offset's length: at a low frame rate the per-frame easing
    /// would otherwise leave a running animal small in the distance.
    /// </summary>
    public float MaxLag = 1.3f;

    /// <summary>
    /// Closest the camera lets an animal running at it come, as a multiple of the offset's length: the easing alone
    /// would let it run right under the camera and fill the view.
    /// </summary>
    public float MinLead = 0.75f;

    /// <summary>Closest the camera comes to the followed object when something stands between them.</summary>
    public float MinimumDistance = 1.5f;

    // Where the line of sight to the followed object starts: about the height of an animal's back.
    private const float SightHeight = 1f;

    // The turn as the camera shows it: it eases towards Yaw like the position does, so a turn swings the camera
    // round the animal instead of cutting across close to it.
    private float _shownYaw;

    // How quickly the shown turn closes on the asked one: most of the way within a fifth of a second.
    private const float TurnFollowRate = 12f;

    protected override void OnLateFrame() => SmoothFollow();

    /// <summary>One follow step. The easing is per frame on purpose: the camera keeps easing while the game is paused.</summary>
    public void SmoothFollow()
    {
        // A player's animal that has been removed (the mission ended) is as good as none.
        if (player is null || player.IsDestroyed)
            return;
        var target = player.Transform.Position;
        var current = Transform.Position;
        float t = float.IsNaN(smoothSpeed) ? 0f : Math.Clamp(smoothSpeed, 0f, 1f);
        if (_shownYaw != Yaw && float.IsFinite(Yaw))
        {
            float step = SignedDegrees(Yaw - _shownYaw);
            // Quicker than the position's per-frame easing, and by time, so a turn keeps up with the mouse at any frame rate.
            float follow = 1f - MathF.Exp(-TurnFollowRate * Host.Time.UnscaledDeltaTime);
            float turn = MathF.Abs(step) < 0.05f ? step : step * follow;
            _shownYaw += turn;
            // The camera swings round the animal by the same turn at once, so the view (and the way W walks)
            // turns with the mouse; the easing then only closes the distance.
            current = target + Turn(current - target, turn);
        }
        var desired = target + Turned(_shownYaw);
        if (KeepClear)
            desired = Clear(target, desired);
        var next = current + (desired - current) * t;
        if (KeepClear)
            next = AboveGround(InsideWorld(Leashed(target, next, desired)));
        Transform.Position = next;
        Transform.LookAt(target);
    }

    /// <summary>An angle in degrees brought into -180 to 180.</summary>
    internal static float SignedDegrees(float degrees) => degrees - 360f * MathF.Floor((degrees + 180f) / 360f);

    /// <summary>The offset turned by <see cref="Yaw"/>; exactly <see cref="offset"/> at a yaw of 0.</summary>
    public Vector3 TurnedOffset() => Turned(Yaw);

    private Vector3 Turned(float yaw) => yaw == 0f || !float.IsFinite(yaw) ? offset : Turn(offset, yaw);

    /// <summary><paramref name="v"/> turned <paramref name="degrees"/> clockwise seen from above: +z (north) towards +x (east).</summary>
    private static Vector3 Turn(Vector3 v, float degrees)
    {
        float radians = degrees * (MathF.PI / 180f);
        float sin = MathF.Sin(radians), cos = MathF.Cos(radians);
        return new Vector3(v.X * cos + v.Z * sin, v.Y, v.Z * cos - v.X * sin);
    }

    /// <summary>The desired spot moved inside the world, above the ground and in front of whatever blocks the view.</summary>
    private Vector3 Clear(Vector3 target, Vector3 desired)
    {
        desired = AboveGround(InsideWorld(desired));
        if (ObstacleLayers == 0)
            return desired;
        var eye = target + new Vector3(0f, SightHeight, 0f);
        var line = desired - eye;
        float length = line.Length();
        if (length < 1e-3f)
            return desired;
        if (Host.Physics.Raycast(eye, line, out var hit, length, ObstacleLayers))
        {
            float distance = MathF.Max(hit.Distance - 0.3f, MathF.Min(MinimumDistance, length));
            desired = AboveGround(eye + line * (distance / length));
        }
        return desired;
    }

    private Vector3 Leashed(Vector3 target, Vector3 position, Vector3 desired)
    {
        float limit = offset.Length() * MaxLag;
        var away = position - target;
        float distance = away.Length();
        if (distance > limit && limit > 0f)
            return target + away * (limit / distance);
        // Too close: back off along the line to where the camera is heading. Never past that spot itself, which is
        // nearer than the lead when something stands in the way.
        var wanted = desired - target;
        float wantedLength = wanted.Length();
        float near = MathF.Min(offset.Length() * MinLead, wantedLength);
        if (distance >= near || wantedLength < 1e-5f)
            return position;
        return target + wanted * (near / wantedLength);
    }

    private Vector3 InsideWorld(Vector3 position)
    {
        var terrain = Host.Terrains.Active;
        if (terrain?.Data is not { } data)
            return position;
        const float margin = 1f;
        var low = terrain.Position;
        var high = low + data.Size;
        position.X = Math.Clamp(position.X, low.X + margin, high.X - margin);
        position.Z = Math.Clamp(position.Z, low.Z + margin, high.Z - margin);
        return position;
    }

    private Vector3 AboveGround(Vector3 position)
    {
        var terrain = Host.Terrains.FindAt(position) ?? Host.Terrains.Active;
        if (terrain?.Data is null)
            return position;
        float ground = terrain.SurfaceY(position);
        // Standing water counts as ground: the camera never looks up from the lake's bed.
        float water = terrain.Position.Y + terrain.Data.WaterHeight;
        if (water > ground)
            ground = water;
        position.Y = MathF.Max(position.Y, ground + GroundClearance);
        return position;
    }
}
