using System.Numerics;
using Huntlands.Engine.Animation;
using Huntlands.Engine.Core;
using Huntlands.Engine.Input;
using Huntlands.Engine.Physics;
using Huntlands.Engine.UI;
using HeightTerrain = Huntlands.Engine.Terrain.Terrain;

namespace Huntlands.Packages.AnimalController;

/// <summary>
/// Moves and animates the player's animal: W A S D or the arrows (or the on-screen stick) walk it relative to the
/// camera, Left Shift or the sprint button runs, Space or the jump button jumps, the left mouse button, Left Control
/// or the attack button lunges for <see cref="AttackDuration"/>, with the attack trigger volumes switched on for the
/// strike moment of it (<see cref="StrikeDelay"/>, <see cref="StrikeLength"/>); held, it lunges again as soon as the
/// cooldown allows.
/// </summary>
/// <remarks>
/// With a <see cref="Rigidbody"/> on the same object (and a capsule for it to stand on) the animal moves by physics:
/// the controller sets its horizontal speed every physics step and leaves gravity and ground contact to the body.
/// It steps up onto obstacles no taller than <see cref="StepHeight"/> and slides along taller ones, rather than
/// pressing into them. Without a body it walks on the terrain's surface directly.
/// </remarks>
public sealed class AnimalController : Component
{
    private const float GroundedGrace = 0.06f;
    private const float KinematicGravity = 9.81f;

    // Deeper than any landing sinks in: below this the animal has gone through the ground.
    private const float FallThroughDepth = 1.5f;

    private readonly List<Collider> _attackTriggers = [];
    private Rigidbody? _body;
    private Vector2 _stickInput;
    private Vector3 _desiredVelocity;
    private bool _touchSprint;
    private bool _jumpRequested;
    private float _attackLeft;
    private float _attackTime;
    private float _cooldownLeft;
    private double _lastGroundTime = double.NegativeInfinity;
    private float _verticalSpeed;
    private bool _kinematicGrounded;
    private bool _jumpWasPressed;
    private bool _attackWasPressed;
    private bool _attackHeld;

    // What the body touched sideways in the last physics step: the surface normal (pointing at the animal) and the
    // top of what was touched.
    private const int MaxWalls = 8;
    private readonly Vector3[] _wallNormals = new Vector3[MaxWalls];
    private readonly float[] _wallTops = new float[MaxWalls];
    private int _wallCount;

    public float WalkSpeed = 5f;

    public float SprintSpeed = 10f;

    /// <summary>Fastest turn towards the direction of travel, in degrees per second.</summary>
    public float TurnSpeed = 540f;

    /// <summary>Upward speed a jump starts with.</summary>
    public float JumpSpeed = 6f;

    /// <summary>Seconds one attack lasts: the lunge and the attack pose.</summary>
    public float AttackDuration = 0.15f;

    /// <summary>Seconds into an attack at which its strike lands and the attack trigger volumes switch on.</summary>
    public float StrikeDelay;

    /// <summary>
    /// Seconds the attack trigger volumes stay on from the strike, never past the attack's end; infinite (the
    /// default): on until the attack ends. Each physics step they are on hits what is inside them, so this sets how
    /// much one attack deals.
    /// </summary>
    public float StrikeLength = float.PositiveInfinity;

    /// <summary>Seconds from the start of one attack to the earliest next one.</summary>
    public float AttackCooldown = 0.5f;

    /// <summary>Extra forward speed while the attack lasts.</summary>
    public float LungeSpeed = 6f;

    /// <summary>Tallest obstacle, above the animal's feet, that it steps up onto instead of stopping at.</summary>
    public float StepHeight = 0.5f;

    /// <summary>How deep the animal's feet hang below the surface of the terrain's water while it swims.</summary>
    public float SwimDepth = 0.6f;

    /// <summary>
    /// Deepest water, in metres over the ground, the animal wades into; at the shore of anything deeper it stops
    /// (and slides along the shore), as at a wall. Infinite (the default): it walks on in and swims.
    /// </summary>
    public float WadeDepth = float.PositiveInfinity;

    /// <summary>Keeps the animal inside the map: off the terrain's edge and out of its border.</summary>
    public bool KeepOnTerrain = true;

    /// <summary>Whether the keyboard and mouse drive the animal (the on-screen controls always do).</summary>
    public bool KeyboardInput = true;

    /// <summary>Drives the "Move" and "Idle" flags; when unset, the first animator below this object.</summary>
    public Animator? Animator;

    /// <summary>Movement is relative to this camera's heading; when unset, the main camera's.</summary>
    public Transform? CameraTransform;

    public TouchJoystick? Joystick;

    /// <summary>Held to sprint.</summary>
    public Button? SprintButton;

    /// <summary>Pressed to jump.</summary>
    public Button? JumpButton;

    /// <summary>Pressed to attack.</summary>
    public Button? AttackButton;

    /// <summary>The attack trigger volumes; off except during an attack. Left empty, every trigger collider below this object.</summary>
    public List<Collider> AttackTriggers => _attackTriggers;

    public bool IsAttacking => _attackLeft > 0f;

    public bool IsGrounded => _body is null ? _kinematicGrounded : Host.Time.FixedTime - _lastGroundTime <= GroundedGrace;

    public bool IsMoving { get; private set; }

    /// <summary>Whether the animal is swimming in the terrain's water; it cannot run or jump there.</summary>
    public bool IsSwimming { get; private set; }

    public bool IsSprinting { get; private set; }

    /// <summary>Attacks started so far.</summary>
    public int AttackCount { get; private set; }

    /// <summary>Raised as each attack starts.</summary>
    public UiEvent AttackEvent { get; } = new();

    /// <summary>Jumps started so far.</summary>
    public int JumpCount { get; private set; }

    /// <summary>Asks for a jump; it happens at the next physics step if the animal is on the ground.</summary>
    public void Jump() => _jumpRequested = true;

    /// <summary>Starts an attack unless one is running or the last one was too recent.</summary>
    public void Attack()
    {
        if (_attackLeft > 0f || _cooldownLeft > 0f || !IsActiveAndEnabled)
            return;
        _attackLeft = MathF.Max(AttackDuration, 0f);
        _attackTime = 0f;
        _cooldownLeft = MathF.Max(AttackCooldown, AttackDuration);
        AttackCount++;
        SetTriggers(_attackLeft > 0f && InStrike(0f));
        Animator?.SetBool("Attack", true);
        if (_attackLeft > 0f)
            AttackEvent.Invoke();
    }

    /// <summary>The on-screen sprint control: true while it is held.</summary>
    public void Sprint(bool held) => _touchSprint = held;

    /// <summary>Adds stick input for this frame: x to the right, y forward.</summary>
    public void Move(Vector2 input)
    {
        if (float.IsFinite(input.X) && float.IsFinite(input.Y))
            _stickInput += input;
    }

    protected override void OnCreated()
    {
        _body = GetComponent<Rigidbody>();
        if (_body is not null)
            _body.FreezeRotation = true;
        if (_attackTriggers.Count == 0)
        {
            var found = new List<Collider>();
            SceneObject.GetComponentsInChildren(found, includeInactive: true);
            foreach (var c in found)
            {
                if (c.IsTrigger)
                    _attackTriggers.Add(c);
            }
        }
        SetTriggers(false);
    }

    protected override void OnStart()
    {
        Animator ??= SceneObject.GetComponentInChildren<Animator>();
        if (_body is null)
            SnapToGround();
    }

    protected override void OnDisabled()
    {
        _attackLeft = 0f;
        SetTriggers(false);
    }

    // A hair of grace, so a strike set on a step boundary is not lost to rounding in the summed step times.
    private bool InStrike(float time)
    {
        const float Grace = 1e-4f;
        float from = MathF.Max(StrikeDelay, 0f);
        return time + Grace >= from && time + Grace < from + MathF.Max(StrikeLength, 0f);
    }

    protected override void OnFrame()
    {
        var input = Host.Input;
        var stick = _stickInput;
        _stickInput = Vector2.Zero;
        bool sprint = _touchSprint;
        if (KeyboardInput)
        {
            stick += new Vector2(input.GetAxis("Horizontal"), input.GetAxis("Vertical"));
            sprint |= input.GetAction(InputAction.Run);
            if (input.GetButtonDown("Jump"))
                _jumpRequested = true;
            // A press on the world (not on a button) or the attack key or pad button starts attacking; holding either keeps at it.
            if ((input.GetMouseButtonDown(MouseButton.Left) && !Host.Ui.IsPointerOverUi) || input.GetActionDown(InputAction.Attack))
                _attackHeld = true;
            if (!input.GetMouseButton(MouseButton.Left) && !input.GetAction(InputAction.Attack))
                _attackHeld = false;
            if (_attackHeld)
                Attack();
        }
        if (Joystick is not null)
            stick += Joystick.Value;
        if (SprintButton is not null && SprintButton.IsPressed)
            sprint = true;
        bool jumpPressed = JumpButton is not null && JumpButton.IsPressed;
        if (jumpPressed && !_jumpWasPressed)
            _jumpRequested = true;
        _jumpWasPressed = jumpPressed;
        bool attackPressed = AttackButton is not null && AttackButton.IsPressed;
        if (attackPressed && !_attackWasPressed)
            Attack();
        _attackWasPressed = attackPressed;

        float length = stick.Length();
        if (length > 1f)
            stick /= length;
        else if (!(length > 1e-3f))
            stick = Vector2.Zero;

        HeadingAxes(out var forward, out var right);
        var move = right * stick.X + forward * stick.Y;
        IsMoving = move.LengthSquared() > 1e-6f;
        IsSprinting = sprint && IsMoving && !IsSwimming;
        _desiredVelocity = move * (IsSprinting ? SprintSpeed : WalkSpeed);

        float dt = Host.Time.DeltaTime;
        if (IsMoving && dt > 0f)
            TurnTowards(move, dt);

        if (Animator is not null)
        {
            Animator.SetBool("Move", IsMoving);
            Animator.SetBool("Idle", !IsMoving);
            // Off the ground after a jump (a swim is not a leap).
            Animator.SetBool("Airborne", !IsGrounded && JumpCount > 0 && !IsSwimming);
        }
    }

    protected override void OnPhysicsStep()
    {
        float dt = Host.Time.FixedDeltaTime;
        if (_cooldownLeft > 0f)
            _cooldownLeft -= dt;
        if (_attackLeft > 0f)
        {
            _attackLeft -= dt;
            if (_attackLeft <= 0f)
            {
                _attackLeft = 0f;
                SetTriggers(false);
                Animator?.SetBool("Attack", false);
            }
            else
            {
                SetTriggers(InStrike(_attackTime));
            }
            _attackTime += dt;
        }
        var horizontal = _desiredVelocity;
        if (_attackLeft > 0f)
        {
            var forward = Transform.Forward;
            forward.Y = 0f;
            if (forward.LengthSquared() > 1e-6f)
                horizontal += Vector3.Normalize(forward) * LungeSpeed;
        }
        if (_body is not null)
            horizontal = AroundObstacles(horizontal);
        if (KeepOnTerrain)
            horizontal = HoldInside(horizontal, dt);
        horizontal = HoldAshore(horizontal, dt);
        bool jump = _jumpRequested;
        _jumpRequested = false;
        if (_body is not null)
            StepBody(horizontal, jump);
        else
            StepKinematic(horizontal, jump, dt);
        FloatOnWater();
    }

    /// <summary>Holds the animal up at the water's surface where the ground under it lies deeper than it swims.</summary>
    private void FloatOnWater()
    {
        var position = Transform.Position;
        var terrain = FindTerrain(position);
        float water = terrain?.Data?.WaterHeight ?? float.NaN;
        float afloat = terrain is null ? float.NaN : terrain.Position.Y + water - MathF.Max(SwimDepth, 0f);
        IsSwimming = position.Y <= afloat + 0.05f && terrain!.SurfaceY(position) < afloat;
        if (!(position.Y < afloat) || !IsSwimming)
            return;
        Transform.Position = position with { Y = afloat };
        if (_body is not null && _body.Velocity.Y < 0f)
            _body.Velocity = _body.Velocity with { Y = 0f };
        _verticalSpeed = MathF.Max(_verticalSpeed, 0f);
    }

    protected override void OnContactStay(Contact contact)
    {
        if (contact.Normal.Y > 0.55f)
        {
            _lastGroundTime = Host.Time.FixedTime;
            return;
        }
        if (contact.Other is null || contact.Other.IsTrigger || _wallCount == MaxWalls)
            return;
        var normal = new Vector3(contact.Normal.X, 0f, contact.Normal.Z);
        if (normal.LengthSquared() < 1e-6f)
            return;
        _wallNormals[_wallCount] = Vector3.Normalize(normal);
        _wallTops[_wallCount] = contact.Other.Bounds.Max.Y;
        _wallCount++;
    }

    /// <summary>
    /// Against what the body touched last step: climbs onto anything low enough to step on, and otherwise keeps only
    /// the part of the motion along the obstacle's face, so a slanting walk into a rock slides past it.
    /// </summary>
    private Vector3 AroundObstacles(Vector3 horizontal)
    {
        int count = _wallCount;
        _wallCount = 0;
        if (count == 0 || horizontal.LengthSquared() < 1e-6f)
            return horizontal;
        var position = Transform.Position;
        float stepTo = float.NegativeInfinity;
        for (int i = 0; i < count; i++)
        {
            var normal = _wallNormals[i];
            if (Vector3.Dot(horizontal, normal) >= 0f)
                continue;
            float rise = _wallTops[i] - position.Y;
            if (rise <= StepHeight)
            {
                stepTo = MathF.Max(stepTo, _wallTops[i]);
                continue;
            }
            horizontal -= normal * Vector3.Dot(horizontal, normal);
        }
        if (stepTo > position.Y)
        {
            // Up onto the top, with a hair to spare, and on at the same speed; gravity brings it down the far side.
            Transform.Position = position with { Y = stepTo + 0.02f };
            var body = _body!;
            if (body.Velocity.Y < 0f)
                body.Velocity = body.Velocity with { Y = 0f };
        }
        return horizontal;
    }

    /// <summary>
    /// Takes away the part of the motion that would carry the animal over the terrain's edge, and brings it back if
    /// something pushed it over or through the ground anyway (a creature shoving it at the edge, a deep landing).
    /// </summary>
    private Vector3 HoldInside(Vector3 velocity, float dt)
    {
        var position = Transform.Position;
        var terrain = FindTerrain(position);
        if (terrain?.Data is not { } data)
            return velocity;
        // The map ends at the terrain's border (its edge when it has none), with half a metre to spare.
        float margin = data.Border + 0.5f;
        var low = terrain.Position;
        var high = low + data.Size;
        var next = position + velocity * dt;
        if ((next.X < low.X + margin && velocity.X < 0f) || (next.X > high.X - margin && velocity.X > 0f))
            velocity.X = 0f;
        if ((next.Z < low.Z + margin && velocity.Z < 0f) || (next.Z > high.Z - margin && velocity.Z > 0f))
            velocity.Z = 0f;
        var held = position;
        held.X = Math.Clamp(held.X, low.X + margin, high.X - margin);
        held.Z = Math.Clamp(held.Z, low.Z + margin, high.Z - margin);
        float ground = terrain.SurfaceY(held);
        bool sunk = held.Y < ground - FallThroughDepth;
        if (sunk)
            held.Y = ground;
        if (held != position)
        {
            Transform.Position = held;
            if (sunk && _body is not null)
                _body.Velocity = new Vector3(_body.Velocity.X, 0f, _body.Velocity.Z);
        }
        return velocity;
    }

    // How far ahead of its middle the animal feels for deep water, so its front feet stop at the edge.
    private const float ShoreLookAhead = 0.4f;

    // The last place it stood in water no deeper than it wades, and whether there is one.
    private Vector3 _lastWadable;
    private bool _hasWadable;

    /// <summary>
    /// Takes away the part of the motion that would carry the animal into water deeper than <see cref="WadeDepth"/>:
    /// straight on if it can, else along the shore (x or z alone), else not at all. Out of deep water it may always
    /// come, so nothing is ever stranded.
    /// </summary>
    private Vector3 HoldAshore(Vector3 velocity, float dt)
    {
        if (!(WadeDepth < float.PositiveInfinity))
            return velocity;
        var position = Transform.Position;
        var terrain = FindTerrain(position);
        if (terrain is null || float.IsNaN(terrain.Data!.WaterHeight))
            return velocity;
        float here = DepthAt(terrain, position);
        if (here <= WadeDepth)
        {
            _lastWadable = position;
            _hasWadable = true;
        }
        else if (_hasWadable && here > WadeDepth + 0.02f && Flat(position - _lastWadable).LengthSquared() < 4f)
        {
            // Slid down the lake bed while standing (or was nudged): back to the last footing in the shallows.
            position = position with { X = _lastWadable.X, Z = _lastWadable.Z };
            Transform.Position = position;
            here = DepthAt(terrain, position);
        }
        if (velocity.X * velocity.X + velocity.Z * velocity.Z < 1e-8f)
            return velocity;
        if (Wades(terrain, position, velocity, dt, here))
            return velocity;
        var alongX = velocity with { Z = 0f };
        var alongZ = velocity with { X = 0f };
        bool xFirst = MathF.Abs(velocity.X) >= MathF.Abs(velocity.Z);
        var first = xFirst ? alongX : alongZ;
        var second = xFirst ? alongZ : alongX;
        if (Wades(terrain, position, first, dt, here))
            return first;
        if (Wades(terrain, position, second, dt, here))
            return second;
        return velocity with { X = 0f, Z = 0f };
    }

    /// <summary>
    /// Whether moving at <paramref name="velocity"/> keeps the water shallow enough where the animal gets to and a
    /// little ahead of that, or at least no deeper than it is now.
    /// </summary>
    private bool Wades(HeightTerrain terrain, Vector3 position, Vector3 velocity, float dt, float here)
    {
        var flat = new Vector3(velocity.X, 0f, velocity.Z);
        float speed = flat.Length();
        if (speed < 1e-4f)
            return true;
        float limit = MathF.Max(WadeDepth, here);
        var next = position + flat * dt;
        return DepthAt(terrain, next) <= limit && DepthAt(terrain, next + flat / speed * ShoreLookAhead) <= limit;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Depth of the terrain's water over the ground at a point; 0 or less on dry land.</summary>
    private static float DepthAt(HeightTerrain terrain, Vector3 at) =>
        terrain.Position.Y + terrain.Data!.WaterHeight - terrain.SurfaceY(at);

    private void StepBody(Vector3 horizontal, bool jump)
    {
        var body = _body!;
        if (!body.IsActiveAndEnabled)
            return;
        var v = body.Velocity;
        v.X = horizontal.X;
        v.Z = horizontal.Z;
        if (jump && IsGrounded)
        {
            v.Y = JumpSpeed;
            JumpCount++;
            _lastGroundTime = double.NegativeInfinity;
        }
        body.Velocity = v;
    }

    private void StepKinematic(Vector3 horizontal, bool jump, float dt)
    {
        var position = Transform.Position + horizontal * dt;
        if (jump && _kinematicGrounded)
        {
            _verticalSpeed = JumpSpeed;
            _kinematicGrounded = false;
            JumpCount++;
        }
        _verticalSpeed -= KinematicGravity * dt;
        position.Y += _verticalSpeed * dt;
        var terrain = FindTerrain(position);
        if (terrain is not null)
        {
            float ground = terrain.SurfaceY(position);
            if (position.Y <= ground)
            {
                position.Y = ground;
                _verticalSpeed = 0f;
                _kinematicGrounded = true;
            }
            else
            {
                _kinematicGrounded = false;
            }
        }
        else
        {
            // Nothing to stand on but nothing to fall to either: hold the height.
            position.Y -= _verticalSpeed * dt;
            _verticalSpeed = 0f;
            _kinematicGrounded = true;
        }
        Transform.Position = position;
    }

    private void HeadingAxes(out Vector3 forward, out Vector3 right)
    {
        var camera = CameraTransform;
        if (camera is null || camera.SceneObject.IsDestroyed)
            camera = Host.Rendering.MainCamera?.Transform;
        HeadingAxes(camera, out forward, out right);
    }

    /// <summary>
    /// The camera's heading on the ground, as the movement keys read it: forward is where W walks, right where D does.
    /// Without a camera, forward is +z.
    /// </summary>
    public static void HeadingAxes(Transform? camera, out Vector3 forward, out Vector3 right)
    {
        forward = Vector3.UnitZ;
        if (camera is not null)
        {
            var f = camera.Forward;
            f.Y = 0f;
            if (f.LengthSquared() < 1e-6f)
            {
                // Looking straight down: the camera's up gives the heading.
                f = camera.Up;
                f.Y = 0f;
            }
            if (f.LengthSquared() > 1e-6f)
                forward = Vector3.Normalize(f);
        }
        right = new Vector3(forward.Z, 0f, -forward.X);
    }

    private void TurnTowards(Vector3 direction, float dt)
    {
        Transform.TurnTowardsYaw(direction, TurnSpeed, dt);
    }

    private void SetTriggers(bool on)
    {
        for (int i = 0; i < _attackTriggers.Count; i++)
        {
            var c = _attackTriggers[i];
            if (c is not null && !c.IsDestroyed)
                c.Enabled = on;
        }
    }

    private void SnapToGround()
    {
        var position = Transform.Position;
        var terrain = FindTerrain(position);
        if (terrain is null)
            return;
        position.Y = terrain.SurfaceY(position);
        Transform.Position = position;
        _kinematicGrounded = true;
    }

    private HeightTerrain? FindTerrain(Vector3 position)
    {
        var terrains = Host.Terrains;
        var terrain = terrains.FindAt(position) ?? terrains.Active;
        return terrain?.Data is null ? null : terrain;
    }
}
