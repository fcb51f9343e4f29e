/*
 * Runs the player's animal through simulated input and checks its attacks, walking, sprinting,
 * jumping, swimming and the limits of its movement. Animal builds it from a template with an
 * optional body, an animator and a jaw trigger that carries a BiteProbe, and Rock adds box
 * obstacles. A test sets keys, mouse buttons or touch controls on the host's input, steps the
 * world and reads positions, counters and animator flags. A key or button stays down until it is
 * set to false, so a test that goes on to measure something else has to release it first.
 */
using System.Numerics;
using Huntlands.Engine.Animation;
using Huntlands.Engine.Core;
using Huntlands.Engine.Input;
using Huntlands.Engine.Physics;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.UI;
using Huntlands.Packages.AnimalController;
using Huntlands.Packages.CreatureAI;

using Controller = Huntlands.Packages.AnimalController.AnimalController;
using Creature = Huntlands.Packages.CreatureAI.CreatureAI;

namespace Huntlands.Packages.Tests;

public class AnimalControllerTests
{
    /// <summary>The player's animal the way a character template builds it: body, capsule, animator and a jaw trigger.</summary>
    private static Controller Animal(PackageWorld world, Vector3 position, bool physics = true)
    {
        // The capsule is 1.6 m tall and centred at 0.8 m, so the object's origin is at its feet
        // and a height near 0 means standing on flat ground. The jaw sphere, 1 m ahead with a
        // radius of 0.6 m, reaches from 0.4 m to 1.6 m in front. Without physics only the body and
        // the capsule are left out; the jaw stays.
        var template = new Template("Animal", root =>
        {
            if (physics)
            {
                root.AddComponent<Rigidbody>();
                var capsule = root.AddComponent<CapsuleCollider>();
                capsule.Center = new Vector3(0f, 0.8f, 0f);
                capsule.Height = 1.6f;
                capsule.Radius = 0.45f;
            }
            root.AddComponent<Animator>();
            var jaw = world.Host.CreateObject("Jaw", root.Transform);
            jaw.Transform.LocalPosition = new Vector3(0f, 0.8f, 1f);
            var trigger = jaw.AddComponent<SphereCollider>();
            trigger.IsTrigger = true;
            trigger.Radius = 0.6f;
            jaw.AddComponent<BiteProbe>();
            var controller = root.AddComponent<Controller>();
            controller.AttackTriggers.Add(trigger);
        });
        var obj = world.Host.Instantiate(template, position, Quaternion.Identity);
        return obj.GetComponent<Controller>()!;
    }

    /// <summary>Stands in for the game's attack trigger: every physics step a creature stays inside, it takes a hit.</summary>
    private sealed class BiteProbe : Component
    {
        /// <summary>
        /// Physics steps in which a tagged creature was inside the jaw. Each one also asks for 1
        /// damage, so the count and the health lost can be checked against each other.
        /// </summary>
        public int Stays;

        protected override void OnTriggerStay(Collider other)
        {
            if (!other.SceneObject.CompareTag("Animals"))
                return;
            Stays++;
            other.SceneObject.GetComponent<Creature>()?.Damage(1, AttackerKind.Player, Transform.Root, 400f, false);
        }
    }

    private static Collider Jaw(Controller animal) => animal.AttackTriggers[0];

    /// <summary>
    /// The expected counts fit a physics step of 0.02 s: a 0.15 s strike spans 7.5 steps and lands
    /// 7 hits, and 0.25 s spans 12.5 and lands 12. An infinite strike length lasts as long as the
    /// attack. In the last case the strike asks for 1 s but starts 0.12 s into a 0.15 s attack, so
    /// only 0.03 s, one step, is left.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 0f, float.PositiveInfinity, 7)]
    [InlineData(0.25f, 0f, float.PositiveInfinity, 12)]
    [InlineData(0.15f, 0.1f, 0.02f, 1)]
    [InlineData(0.15f, 0.04f, 0.04f, 2)]
    [InlineData(0.15f, 0.12f, 1f, 1)]
    public void An_attack_switches_the_jaw_on_for_its_strike_so_one_bite_lands_a_hit_for_each_step_of_it(float duration, float delay, float length, int expectedHits)
    {
        var world = new PackageWorld();
        world.Terrain();
        var animal = Animal(world, Vector3.Zero);
        animal.AttackDuration = duration;
        animal.StrikeDelay = delay;
        animal.StrikeLength = length;
        animal.AttackCooldown = 1f;
        animal.LungeSpeed = 0f;
        var deer = world.Spawn(CreatureKind.Deer, new Vector3(0f, 0f, 1.6f), ai => ai.WanderRadius = 0f);
        world.Runner.RunFrames(5);
        Assert.False(Jaw(animal).Enabled);
        var probe = Jaw(animal).SceneObject.GetComponent<BiteProbe>()!;
        int healthBefore = deer.CurrentHealth;

        // This sixth frame puts the attack 0.1 s into the run, a whole number of 0.02 s steps.
        // Frames and steps do not line up in between, so attacking after a different number of
        // frames can change how many steps the strike catches.
        world.Runner.RunFrames(1);
        animal.Attack();
        // No frame has run since Attack, so with no delay the call itself must switch the jaw on;
        // with a delay the jaw must still be off.
        Assert.Equal(delay == 0f, Jaw(animal).Enabled);
        Assert.True(animal.IsAttacking);
        // 0.6 s outlasts the longest attack, 0.25 s, but not the 1 s cooldown, so exactly one
        // attack is measured.
        world.Runner.RunSeconds(0.6);

        Assert.False(Jaw(animal).Enabled);
        Assert.Equal(expectedHits, probe.Stays);
        Assert.Equal(healthBefore - expectedHits, deer.CurrentHealth);
    }

    [Fact]
    public void A_second_attack_waits_for_the_cooldown_and_the_left_mouse_button_attacks()
    {
        var world = new PackageWorld();
        world.Terrain();
        var animal = Animal(world, Vector3.Zero);
        world.Runner.RunFrames(3);
        world.Host.Input.SetMouseButton(MouseButton.Left, true);
        world.Runner.RunFrames(1);
        // Released after one frame, because a held button attacks again once the cooldown has
        // passed.
        world.Host.Input.SetMouseButton(MouseButton.Left, false);
        world.Runner.RunFrames(1);
        Assert.Equal(1, animal.AttackCount);
        animal.Attack();
        Assert.Equal(1, animal.AttackCount);
        world.Runner.RunSeconds(animal.AttackCooldown + 0.05);
        animal.Attack();
        Assert.Equal(2, animal.AttackCount);
    }

    /// <summary>
    /// Key, camera yaw in degrees and the expected direction. In the last case a camera turned 90
    /// degrees about Y looks along +x, so W must walk the animal along +x instead of +z.
    /// </summary>
    [Theory]
    [InlineData(Key.W, 0f, 0f, 1f)]
    [InlineData(Key.Up, 0f, 0f, 1f)]
    [InlineData(Key.D, 0f, 1f, 0f)]
    [InlineData(Key.Left, 0f, -1f, 0f)]
    [InlineData(Key.S, 0f, 0f, -1f)]
    [InlineData(Key.W, 90f, 1f, 0f)]
    public void Keys_walk_the_animal_relative_to_the_camera_over_flat_ground(Key key, float cameraYaw, float dx, float dz)
    {
        var world = new PackageWorld();
        world.Terrain();
        var camera = world.Create("Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, cameraYaw * MathF.PI / 180f);
        var animal = Animal(world, Vector3.Zero);
        world.Runner.RunSeconds(0.5);
        var start = animal.Transform.Position;
        Assert.True(animal.IsGrounded);

        world.Host.Input.SetKey(key, true);
        world.Runner.RunSeconds(1);
        var moved = animal.Transform.Position - start;
        var expected = new Vector3(dx, 0f, dz);
        // The expected direction has length 1, so the dot product is the distance walked along it,
        // 4 to 5.2 m in a second, and the length of the cross product is the sideways drift.
        Assert.InRange(Vector3.Dot(moved, expected), 4f, 5.2f);
        Assert.InRange(Vector3.Cross(moved, expected).Length(), 0f, 0.2f);
        Assert.InRange(animal.Transform.Position.Y, -0.05f, 0.05f);
        Assert.True(Vector3.Dot(animal.Transform.Forward, expected) > 0.99f);
        var animator = animal.SceneObject.GetComponent<Animator>()!;
        Assert.True(animator.GetBool("Move"));
        Assert.False(animator.GetBool("Idle"));

        world.Host.Input.SetKey(key, false);
        // The first half second is for slowing down; only drift in the second one counts against
        // the 2 cm limit.
        world.Runner.RunSeconds(0.5);
        var rest = animal.Transform.Position;
        world.Runner.RunSeconds(0.5);
        Assert.InRange(Vector3.Distance(rest, animal.Transform.Position), 0f, 0.02f);
        Assert.False(animator.GetBool("Move"));
        Assert.True(animator.GetBool("Idle"));
    }

    [Fact]
    public void A_rock_lower_than_the_step_height_is_stepped_over_and_the_animal_comes_down_beyond_it()
    {
        var world = new PackageWorld();
        world.Terrain();
        // The rock covers z = 2.5 to 3.5 and is 0.4 m high, below the 0.8 m step. Two seconds at
        // walking pace get past z = 8 only if the climb costs little speed.
        Rock(world, new Vector3(0f, 0f, 3f), new Vector3(2f, 0.4f, 1f));
        var animal = Animal(world, Vector3.Zero);
        animal.StepHeight = 0.8f;
        world.Runner.RunSeconds(0.5);

        world.Host.Input.SetKey(Key.W, true);
        world.Runner.RunSeconds(2);
        world.Host.Input.SetKey(Key.W, false);
        world.Runner.RunSeconds(1);

        var p = animal.Transform.Position;
        Assert.True(p.Z > 8f, $"the animal got to {p}");
        Assert.InRange(p.Y, -0.05f, 0.05f);

        // A rock taller than the step stops a walk straight at it.
        var wall = new PackageWorld();
        wall.Terrain();
        Rock(wall, new Vector3(0f, 0f, 3f), new Vector3(2f, 0.4f, 1f));
        var low = Animal(wall, Vector3.Zero);
        low.StepHeight = 0.3f;
        wall.Runner.RunSeconds(0.5);
        wall.Host.Input.SetKey(Key.W, true);
        wall.Runner.RunSeconds(2);
        // The rock's near face is at z = 2.5 and the capsule's radius is 0.45 m, so a stopped
        // animal stands near z = 2.05.
        Assert.InRange(low.Transform.Position.Z, 1.5f, 2.6f);
    }

    [Fact]
    public void A_slanting_walk_into_a_tall_rock_slides_along_its_face_and_on_past_it()
    {
        var world = new PackageWorld();
        world.Terrain();
        // 3 m wide, tall and deep; its south face is at z = 1.
        Rock(world, new Vector3(0f, 0f, 2.5f), new Vector3(3f, 3f, 3f));
        // From x = -1 the animal meets the south face, which runs from x = -1.5 to 1.5, and must
        // slide east round its corner; a 0.8 m step is no help against 3 m of rock. Resting
        // against the face puts its centre at z = 1 - 0.45 = 0.55.
        var animal = Animal(world, new Vector3(-1f, 0f, 0f));
        animal.StepHeight = 0.8f;
        world.Runner.RunSeconds(0.5);

        world.Host.Input.SetKey(Key.W, true);
        world.Host.Input.SetKey(Key.D, true);
        world.Runner.RunSeconds(0.6);
        var along = animal.Transform.Position;
        // Against the face, moving along it at the walk's sideways speed, not held back by pressing into it.
        Assert.InRange(along.Z, 0.3f, 0.7f);
        Assert.True(along.X > 0.5f, $"at {along}");
        world.Runner.RunSeconds(1.4);

        var p = animal.Transform.Position;
        Assert.True(p.Z > 4.2f && p.X > 2f, $"the animal got to {p}");
        Assert.InRange(p.Y, -0.05f, 0.05f);
    }

    [Fact]
    public void Holding_left_control_or_the_mouse_button_keeps_attacking_as_the_cooldown_allows()
    {
        var world = new PackageWorld();
        world.Terrain();
        var animal = Animal(world, Vector3.Zero);
        world.Runner.RunFrames(3);

        world.Host.Input.SetKey(Key.LeftControl, true);
        // Attacks fall at 0, 1, 2 and 3 cooldowns, four in all; the extra 0.1 s lets the fourth
        // happen before the key is released.
        world.Runner.RunSeconds(animal.AttackCooldown * 3 + 0.1);
        world.Host.Input.SetKey(Key.LeftControl, false);
        Assert.Equal(4, animal.AttackCount);
        world.Runner.RunSeconds(2);
        Assert.Equal(4, animal.AttackCount);

        world.Host.Input.SetMouseButton(MouseButton.Left, true);
        world.Runner.RunSeconds(animal.AttackCooldown + 0.1);
        world.Host.Input.SetMouseButton(MouseButton.Left, false);
        Assert.Equal(6, animal.AttackCount);
    }

    [Fact]
    public void In_water_deeper_than_it_swims_the_animal_floats_at_the_surface_and_cannot_run()
    {
        var world = new PackageWorld();
        // Level ground at 3 m that drops to 0 north of z = 10, under water up to 2.5 m.
        var terrain = world.Terrain(height: (_, z) => z > 10f ? 0f : 3f);
        terrain.Data!.WaterHeight = 2.5f;
        var animal = Animal(world, new Vector3(0f, 3f, 0f));
        // Past z = 10 the water is 2.5 m deep, far over the 0.7 m swimming depth, so the animal
        // floats with its origin 0.7 m below the surface, at 2.5 - 0.7 = 1.8.
        animal.SwimDepth = 0.7f;
        world.Runner.RunSeconds(0.5);
        Assert.False(animal.IsSwimming);

        world.Host.Input.SetKey(Key.W, true);
        world.Host.Input.SetKey(Key.LeftShift, true);
        world.Runner.RunSeconds(3);
        Assert.True(animal.IsSwimming);
        Assert.False(animal.IsSprinting);
        var p = animal.Transform.Position;
        Assert.InRange(p.Y, 2.5f - 0.7f - 0.05f, 2.5f - 0.7f + 0.05f);
        var before = p.Z;
        world.Runner.RunSeconds(1);
        Assert.InRange(animal.Transform.Position.Z - before, 4f, 5.2f);
    }

    [Fact]
    public void With_a_wading_depth_it_wades_the_shallows_stops_at_deep_water_and_slides_along_the_shore()
    {
        var world = new PackageWorld();
        // A shore running east-west: dry at z < 4, sloping down to 2.5 m under water by z = 9.
        var terrain = world.Terrain(height: (_, z) => 3f - 0.6f * Math.Clamp(z - 4f, 0f, 5f));
        terrain.Data!.WaterHeight = 3f;
        var animal = Animal(world, new Vector3(0f, 3f, 0f));
        // The bed falls 0.6 m for each metre past z = 4, so the 0.5 m wading limit lies at about z
        // = 4.83. Stopping at a depth of 0.2 m or more shows that the animal did enter the water.
        animal.WadeDepth = 0.5f;
        world.Runner.RunSeconds(0.5);

        world.Host.Input.SetKey(Key.W, true);
        world.Runner.RunSeconds(4);
        var p = animal.Transform.Position;
        float depth = 3f - terrain.SurfaceY(p);
        Assert.InRange(depth, 0.2f, 0.5f);
        Assert.False(animal.IsSwimming);

        // Slanting at the water, it goes along the shore and no deeper.
        world.Host.Input.SetKey(Key.D, true);
        world.Runner.RunSeconds(2);
        var q = animal.Transform.Position;
        Assert.True(q.X - p.X > 4f, $"it stuck at the shore: {p} to {q}");
        Assert.InRange(3f - terrain.SurfaceY(q), 0.2f, 0.5f);

        // Back out it may always come.
        world.Host.Input.SetKey(Key.W, false);
        world.Host.Input.SetKey(Key.D, false);
        world.Host.Input.SetKey(Key.S, true);
        world.Runner.RunSeconds(2);
        Assert.True(animal.Transform.Position.Z < 3f);
    }

    [Fact]
    public void The_terrain_s_border_is_the_edge_of_the_map()
    {
        var world = new PackageWorld();
        var terrain = world.Terrain(size: 40f);
        // The border is counted inward from the terrain's edge: half of 40 m is 20, and less 6
        // that leaves a limit of x = 14. Without it, three seconds of walking from x = 5 would
        // cover at least 12 m and end past 17.
        terrain.Data!.Border = 6f;
        var animal = Animal(world, new Vector3(5f, 0f, 0f));
        world.Runner.RunSeconds(0.3);
        world.Host.Input.SetKey(Key.D, true);
        world.Runner.RunSeconds(3);
        Assert.InRange(animal.Transform.Position.X, 13f, 14f);
        Assert.True(terrain.WithinBorder(animal.Transform.Position));
    }

    /// <summary>
    /// The foot is the middle of the rock's base; the box centre is raised by half the height so
    /// that the rock stands on that point instead of being sunk halfway into the ground.
    /// </summary>
    private static void Rock(PackageWorld world, Vector3 foot, Vector3 size)
    {
        var rock = world.Create("Rock");
        rock.Transform.Position = foot;
        var box = rock.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, size.Y / 2f, 0f);
        box.Size = size;
    }

    [Fact]
    public void Left_shift_sprints()
    {
        var world = new PackageWorld();
        world.Terrain();
        var animal = Animal(world, Vector3.Zero);
        world.Runner.RunSeconds(0.5);
        var start = animal.Transform.Position;
        world.Host.Input.SetKey(Key.W, true);
        world.Host.Input.SetKey(Key.LeftShift, true);
        world.Runner.RunSeconds(1);
        Assert.True(animal.IsSprinting);
        Assert.InRange(animal.Transform.Position.Z - start.Z, 8.5f, 10.2f);
    }

    [Fact]
    public void Space_jumps_once_from_the_ground_and_the_animal_lands_again()
    {
        var world = new PackageWorld();
        world.Terrain();
        var animal = Animal(world, Vector3.Zero);
        world.Runner.RunSeconds(0.5);
        world.Host.Input.SetKey(Key.Space, true);
        world.Runner.RunFrames(1);
        world.Host.Input.SetKey(Key.Space, false);
        float peak = 0f;
        // Half a second of frames is sampled for the top of the jump. The animal must still be in
        // the air afterwards, or the Jump call below would be a second real jump.
        for (int i = 0; i < 30; i++)
        {
            world.Runner.RunFrame();
            peak = MathF.Max(peak, animal.Transform.Position.Y);
        }
        Assert.False(animal.IsGrounded);
        // A jump asked for in the air does nothing.
        animal.Jump();
        world.Runner.RunSeconds(1.5);
        Assert.Equal(1, animal.JumpCount);
        Assert.InRange(peak, 1.2f, 2f);
        Assert.True(animal.IsGrounded);
        Assert.InRange(animal.Transform.Position.Y, -0.05f, 0.05f);
    }

    [Fact]
    public void The_animal_stays_on_the_terrain()
    {
        var world = new PackageWorld();
        world.Terrain(size: 40f);
        var animal = Animal(world, new Vector3(15f, 0f, 0f));
        world.Runner.RunSeconds(0.3);
        world.Host.Input.SetKey(Key.D, true);
        world.Runner.RunSeconds(3);
        var p = animal.Transform.Position;
        Assert.InRange(p.X, 19f, 20f);
        Assert.InRange(p.Y, -0.05f, 0.05f);

        // Shoved over the edge, or through the ground, it is put back on the terrain.
        world.Host.Input.SetKey(Key.D, false);
        // x = 23 is 3 m past the terrain's edge, and the later Y = -4 is 4 m under the ground;
        // both times half a second must be enough to bring the animal back.
        animal.Transform.Position = new Vector3(23f, 0.2f, 0f);
        world.Runner.RunSeconds(0.5);
        Assert.InRange(animal.Transform.Position.X, 19f, 19.6f);
        Assert.InRange(animal.Transform.Position.Y, -0.05f, 0.05f);
        animal.Transform.Position = new Vector3(0f, -4f, 0f);
        world.Runner.RunSeconds(0.5);
        Assert.InRange(animal.Transform.Position.Y, -0.05f, 0.05f);
    }

    [Fact]
    public void Without_a_body_the_animal_follows_the_terrain_surface()
    {
        var world = new PackageWorld();
        var terrain = world.Terrain(height: (x, z) => 5f + 0.25f * x);
        // It starts 5 m above the surface and is checked two frames later: without a body the
        // animal is set onto the surface rather than falling to it.
        var animal = Animal(world, new Vector3(0f, 10f, 0f), physics: false);
        world.Runner.RunFrames(2);
        Assert.InRange(animal.Transform.Position.Y, terrain.SurfaceY(Vector3.Zero) - 0.01f, terrain.SurfaceY(Vector3.Zero) + 0.01f);
        world.Host.Input.SetKey(Key.D, true);
        world.Runner.RunSeconds(1);
        var p = animal.Transform.Position;
        Assert.InRange(p.X, 4f, 5.2f);
        Assert.InRange(p.Y, terrain.SurfaceY(p) - 0.01f, terrain.SurfaceY(p) + 0.01f);
    }

    [Fact]
    public void The_on_screen_stick_moves_and_the_on_screen_attack_button_attacks()
    {
        var world = new PackageWorld();
        world.Terrain();
        var animal = Animal(world, Vector3.Zero);
        var canvas = world.Create("Touch Controls");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<EventSystem>();
        var stickObject = world.Create("Joystick", canvas.Transform);
        // The stick is 160 wide and centred at (200, 500), so its rim is 80 from the centre. The
        // thumb at y = 420 is 80 above that, since screen y grows downward: the value is (0, 1)
        // and the knob's offset (0, -80).
        stickObject.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(200f, 500f), new Vector2(160f, 160f));
        stickObject.AddComponent<Button>();
        var knob = world.Create("Knob", stickObject.Transform);
        var knobRect = knob.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60f, 60f));
        knob.AddComponent<Image>().RaycastTarget = false;
        var stick = stickObject.AddComponent<TouchJoystick>();
        stick.Knob = knobRect;
        var attackObject = world.Create("Attack", canvas.Transform);
        attackObject.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(1100f, 500f), new Vector2(120f, 120f));
        animal.AttackButton = attackObject.AddComponent<Button>();
        animal.Joystick = stick;
        world.Runner.RunSeconds(0.5);
        var start = animal.Transform.Position;

        // Thumb pushed to the top rim of the stick: straight ahead.
        var input = world.Host.Input;
        input.SetMousePosition(new Vector2(200f, 420f));
        // This is the same left button that attacks when it is pressed in the open; begun on the
        // stick, the press must only steer.
        input.SetMouseButton(MouseButton.Left, true);
        world.Runner.RunSeconds(1);
        Assert.Equal(new Vector2(0f, 1f), stick.Value);
        Assert.Equal(new Vector2(0f, -80f), knobRect.AnchoredPosition);
        Assert.InRange(animal.Transform.Position.Z - start.Z, 4f, 5.2f);
        // Pressing the stick is not an attack.
        Assert.Equal(0, animal.AttackCount);
        input.SetMouseButton(MouseButton.Left, false);
        world.Runner.RunFrames(2);
        Assert.Equal(Vector2.Zero, stick.Value);

        input.SetMousePosition(new Vector2(1100f, 500f));
        input.SetMouseButton(MouseButton.Left, true);
        world.Runner.RunFrames(1);
        Assert.Equal(1, animal.AttackCount);
        Assert.True(animal.IsAttacking);
    }
}
