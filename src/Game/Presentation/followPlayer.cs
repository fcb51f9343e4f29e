using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Physics;
using Huntlands.Packages.AnimalController;

namespace Huntlands.Game.Presentation;

/// <summary>
/// The mission camera: eases towards an offset from the followed object and keeps looking at it. The player may turn
/// the offset round the object (<see cref="Yaw"/>), tilt it up or down (<see cref="Pitch"/>) and bring it nearer or
/// further (<see cref="Zoom"/>); at a yaw and pitch of 0 and a zoom of 1 it is the offset exactly as set. When
/// <see cref="FindFocus"/> names a creature within <see cref="FramingDistance"/>, the camera rises, pulls back and
/// moves out to the side, looking between the two, so the followed animal's body does not hide it.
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

    /// <summary>Tilt of the offset, in degrees: positive looks down from higher up. Kept within <see cref="MinPitch"/> to <see cref="MaxPitch"/>.</summary>
    public float Pitch;

    public float MinPitch = -12f;

    public float MaxPitch = 40f;

    /// <summary>The offset's length as a multiple of its set length, kept within <see cref="MinZoom"/> to <see cref="MaxZoom"/>.</summary>
    public float Zoom = 1f;

    public float MinZoom = 0.55f;

    public float MaxZoom = 1.8f;

    /// <summary>The creature the fight is with, if any; read each frame.</summary>
    public Func<Transform?>? FindFocus;

    /// <summary>Within this many metres of the followed animal a focus is framed with it.</summary>
    public float FramingDistance = 6.5f;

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

    // The height aimed at in the last frame, and what says whether the followed animal is on the ground.
    private float _aimHeight = float.NaN;
    private AnimalController? _walker;
    private SceneObject? _walkerOf;

    // Quickest rise of the aim, in metres a second, as the animal climbs onto something above the terrain: quicker
    // than any climb on foot.
    private const float MaxAimRise = 8f;

    // The turn as the camera shows it: it eases towards Yaw like the position does, so a turn swings the camera
    // round the animal instead of cutting across close to it.
    private float _shownYaw;

    // How quickly the shown turn closes on the asked one: most of the way within a fifth of a second.
    private const float TurnFollowRate = 12f;

    // How far the close-combat framing has blended in, 0 to 1, and the point it looks at.
    private float _framing;
    private Vector3 _focusPoint;

    // The framing blends in over about a third of a second and out a little slower.
    private const float FramingInRate = 6f;
    private const float FramingOutRate = 3f;

    // What the framing adds at its full weight: a rise in tilt, a pull back, and a step out to the side.
    private const float FramingPitch = 22f;
    private const float FramingPullBack = 1.35f;
    private const float FramingSide = 2.2f;

    /// <summary>How far the close-combat framing has blended in, 0 (none) to 1.</summary>
    public float Framing => _framing;

    protected override void OnLateFrame() => SmoothFollow();

    /// <summary>One follow step. The easing is per frame on purpose: the camera keeps easing while the game is paused.</summary>
    public void SmoothFollow()
    {
        // A player's animal that has been removed (the mission ended) is as good as none.
        if (player is null || player.IsDestroyed)
            return;
        var target = Followed(player.Transform.Position);
        var current = Transform.Position;
        UpdateFraming(target);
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
        var desired = target + Framed(Turned(_shownYaw));
        if (KeepClear)
            desired = Clear(target, desired);
        var next = current + (desired - current) * t;
        if (KeepClear)
            next = AboveGround(InsideWorld(Leashed(target, next, desired)));
        Transform.Position = next;
        Transform.LookAt(_framing > 0f ? Vector3.Lerp(target, _focusPoint, _framing * 0.5f) : target);
    }

    /// <summary>
    /// The point followed: the animal itself, but while it is in the air at the height it stands on, so a jump shows
    /// as the animal rising in a still view rather than the whole view rising with it. On the ground that is its feet,
    /// on the terrain or a rock top alike; in the air, the height it left (or the terrain, where that is higher), and
    /// off a rock's edge the aim comes down with the animal, never ahead of it. Climbing onto a rock the aim rises
    /// over a moment rather than at once.
    /// </summary>
    private Vector3 Followed(Vector3 position)
    {
        if (!KeepClear)
            return position;
        var terrain = Host.Terrains.FindAt(position) ?? Host.Terrains.Active;
        if (terrain?.Data is null)
            return position;
        float below = terrain.SurfaceY(position);
        // The lowest it aims: the terrain under the animal, or the animal itself where it is sunk below that.
        float floor = MathF.Min(position.Y, below);
        if (!ReferenceEquals(_walkerOf, player))
        {
            _walkerOf = player;
            _walker = player!.GetComponent<AnimalController>();
        }
        float aim;
        if (_walker is null || !float.IsFinite(_aimHeight))
            aim = floor;
        else if (_walker.IsGrounded)
            aim = MathF.Min(position.Y, _aimHeight + MaxAimRise * Host.Time.UnscaledDeltaTime);
        else
            aim = MathF.Min(position.Y, MathF.Max(below, _aimHeight));
        position.Y = _aimHeight = MathF.Max(aim, floor);
        return position;
    }

    private void UpdateFraming(Vector3 target)
    {
        var focus = FindFocus?.Invoke();
        bool near = false;
        if (focus is not null && !focus.SceneObject.IsDestroyed)
        {
            var to = focus.Position - target;
            to.Y = 0f;
            if (to.LengthSquared() <= FramingDistance * FramingDistance)
            {
                near = true;
                _focusPoint = new Vector3(focus.Position.X, target.Y, focus.Position.Z);
            }
        }
        float rate = near ? FramingInRate : FramingOutRate;
        float step = 1f - MathF.Exp(-rate * Host.Time.UnscaledDeltaTime);
        _framing += ((near ? 1f : 0f) - _framing) * step;
        if (!near && _framing < 1e-3f)
            _framing = 0f;
    }

    /// <summary>The turned offset with the player's tilt and zoom, and the close-combat framing blended in.</summary>
    private Vector3 Framed(Vector3 turned)
    {
        float pitch = Math.Clamp(float.IsFinite(Pitch) ? Pitch : 0f, MinPitch, MaxPitch) + FramingPitch * _framing;
        float zoom = Math.Clamp(float.IsFinite(Zoom) ? Zoom : 1f, MinZoom, MaxZoom) * (1f + (FramingPullBack - 1f) * _framing);
        if (pitch == 0f && zoom == 1f && _framing == 0f)
            return turned;
        var flat = new Vector3(turned.X, 0f, turned.Z);
        float across = flat.Length();
        float length = turned.Length();
        if (across < 1e-4f || length < 1e-4f)
            return turned * zoom;
        // Tilt in the vertical plane through the offset: raise its elevation, keep its length.
        float elevation = MathF.Atan2(turned.Y, across) + pitch * (MathF.PI / 180f);
        elevation = Math.Clamp(elevation, -0.35f, 1.45f);
        var back = flat / across;
        var result = (back * MathF.Cos(elevation) + Vector3.UnitY * MathF.Sin(elevation)) * (length * zoom);
        if (_framing > 0f)
        {
            // Out to the side away from the focus, which opens the angle between the two as the camera sees them,
            // so the line of sight to the focus passes beside the followed animal's body.
            var side = Vector3.Cross(Vector3.UnitY, back);
            var player = this.player!.Transform.Position;
            float lean = Vector3.Dot(_focusPoint - player, side) >= 0f ? -1f : 1f;
            result += side * (lean * FramingSide * _framing);
        }
        return result;
    }

    /// <summary>Turns the camera to <paramref name="yaw"/> at once, without the swing a player's turn eases through.</summary>
    public void SetYawAtOnce(float yaw)
    {
        Yaw = SignedDegrees(yaw);
        _shownYaw = Yaw;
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
        float limit = MathF.Max(offset.Length() * MaxLag, (desired - target).Length() * 1.1f);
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
