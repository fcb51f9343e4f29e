/*
 * Builds creatures and playable characters from their templates in a small game host and checks
 * the components, rig, build and leg motion of the results. The constructor prepares a host with
 * an empty scene, and the tests then instantiate from the asset set taken from that host. The
 * theories run once per animal kind or character index and hand the finished object to shared rig
 * checks. The motion test drives frames through a headless runner and reads the pose back after
 * each one. Proportions and triangle counts are read from the models directly, without
 * instantiating anything.
 */
using System.Numerics;
using Huntlands.Engine.Animation;
using Huntlands.Engine.Core;
using Huntlands.Engine.Hosting;
using Huntlands.Engine.Navigation;
using Huntlands.Engine.Physics;
using Huntlands.Engine.Rendering;
using Huntlands.Game.Content;
using Huntlands.Game.Content.Models;
using Huntlands.Game.Data;
using Huntlands.Game.Mission;
using Huntlands.Game.Presentation;
using Huntlands.Packages.AnimalController;
using Huntlands.Packages.CreatureAI;

namespace Huntlands.Game.Tests.Content;

public sealed class TemplateTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so no two cases share a host or the
    /// objects in it.
    /// </summary>
    private readonly GameHost _host = new(new HostOptions { Seed = 1, RethrowHookExceptions = true });
    private readonly GameAssets _assets;

    /// <summary>
    /// The empty scene is loaded at once, before a test instantiates anything, so there is a
    /// current scene that adds no objects of its own.
    /// </summary>
    public TemplateTests()
    {
        _host.Scenes.Register(0, "Empty", (_, _) => { });
        _host.Scenes.LoadSceneNow(0);
        _assets = GameAssets.For(_host);
    }

    /// <summary>
    /// Rows come from the enum itself, so a kind added to Animaltype is tested without touching
    /// this list.
    /// </summary>
    public static TheoryData<Animaltype> Kinds => [.. Enum.GetValues<Animaltype>()];

    /// <summary>
    /// Indices run from 0 to CharacterCount - 1, the same numbers that pick a name from
    /// Roster.CharacterNames.
    /// </summary>
    public static TheoryData<int> CharacterIndices => [.. Enumerable.Range(0, Roster.CharacterCount)];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_target_is_a_creature_of_its_kind_with_a_hit_point_an_animals_collider_and_a_posed_model(Animaltype kind)
    {
        var template = Templates.Creature(_assets, kind);
        var a = _host.Instantiate(template);
        // The second copy exists only for the comparison of shared meshes and materials at the
        // end.
        var b = _host.Instantiate(template);

        Assert.Equal(Roster.KindName(kind), a.Name);
        Assert.Equal("Animals", a.Tag);
        var ai = a.GetComponent<CreatureAI>()!;
        // The kinds are compared as numbers, so the value the AI holds must match the Animaltype
        // member numerically.
        Assert.Equal((int)kind, (int)ai.Kind);
        Assert.Equal("HitPoint", ai.HitPoint?.Name);
        Assert.True(ai.HitPoint!.IsChildOf(a.Transform));
        Assert.True(ai.HitPoint.Position.Y > 0.3f, "damage numbers would rise from the ground");
        var collider = a.GetComponent<BoxCollider>()!;
        Assert.False(collider.IsTrigger);
        Assert.True(collider.Size.X > 0f && collider.Size.Y > 0f && collider.Size.Z > 0f);
        AssertPosedModel(a);
        AssertSharedParts(a, b);
    }

    [Theory]
    [MemberData(nameof(CharacterIndices))]
    public void A_character_moves_on_a_capsule_takes_bites_through_its_health_and_attacks_with_triggers_that_start_off(int index)
    {
        var player = _host.Instantiate(Templates.Character(_assets, index));

        Assert.Equal(Roster.CharacterNames[index], player.Name);
        Assert.NotNull(player.GetComponent<AnimalController>());
        Assert.NotNull(player.GetComponent<Rigidbody>());
        var capsule = player.GetComponent<CapsuleCollider>()!;
        Assert.False(capsule.IsTrigger);
        // The capsule lies along Z, so its lowest point is the centre minus the radius, not minus
        // half the height. A centre at 0.43 with radius 0.4 leaves it 0.03 above the root, within
        // the tolerance.
        Assert.InRange(capsule.Center.Y - capsule.Radius, -0.05f, 0.05f);

        var health = player.GetComponent<PlayerHealth>()!;
        var hook = player.GetComponent<PlayerDamageHook>()!;
        Assert.NotNull(hook.DamagePlayer);
        // ReadHealth is a delegate; equal values show that the hook reports what PlayerHealth
        // holds.
        Assert.Equal(health.CurrentHealth, hook.ReadHealth!());

        var triggers = new List<SphereCollider>();
        // Inactive objects are searched too, so a trigger on a switched-off object still counts.
        // Sorting the names makes the order of the search irrelevant.
        player.GetComponentsInChildren(triggers, includeInactive: true);
        Assert.Equal(["Jaw", "LeftPaw", "RightPaw"], triggers.Select(t => t.Name).Order());
        Assert.All(triggers, t =>
        {
            Assert.True(t.IsTrigger);
            Assert.False(t.Enabled, $"{t.Name} is live before any attack");
        });
        // The jaw reaches past the front of the capsule, or a bite would never touch anything.
        var jaw = triggers.Single(t => t.Name == "Jaw");
        // The jaw's position is brought into the player's local space, where the capsule's centre
        // and height are given. With the centre at 0 and height 2 the front is at 1, so a jaw at
        // 0.9 with radius 0.25 reaches 1.15 and passes.
        Assert.True(player.Transform.InverseTransformPoint(jaw.Transform.Position).Z + jaw.Radius > capsule.Center.Z + capsule.Height / 2f);
        AssertPosedModel(player);
    }

    [Fact]
    public void Every_model_of_the_first_character_draws_with_the_shared_coat_material()
    {
        var renderers = new List<MeshRenderer>();
        _host.Instantiate(Templates.Character(_assets, 0)).GetComponentsInChildren(renderers);
        // Assert.All passes on an empty list, so without this check a character with no renderers
        // would go unnoticed.
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r => Assert.Same(_assets.TigerMaterial, r.SharedMaterial));
    }

    [Fact]
    public void The_kinds_differ_in_build_the_way_players_expect()
    {
        var extents = Enum.GetValues<Animaltype>().ToDictionary(k => k, k => _assets.Creature(k).Extent.Size);
        // Sorted from least to most bulk, so index 0 is the smallest animal and the last two are
        // the heaviest.
        var byBulk = extents.Keys.OrderBy(k => Bulk(_assets.Creature(k).Layout)).ToArray();

        Assert.Equal(Animaltype.DOg, byBulk[0]);
        // Order sorts the pair by enum value, so either may be the heavier, and the expected list
        // must name them in the order of their values.
        Assert.Equal([Animaltype.bull, Animaltype.bear], byBulk[^2..].Order());
        // Length over height picks the flattest animal: 3 long and 0.5 high gives 6, while 2 long
        // and 1 high gives 2.
        Assert.Equal(Animaltype.Crocodile, extents.Keys.MaxBy(k => extents[k].Z / extents[k].Y));
        Assert.Equal(Animaltype.Deer, extents.Keys.MaxBy(k => extents[k].Y));
        Assert.True(extents[Animaltype.cheetah].X < extents[Animaltype.lion].X, "the cheetah should be slimmer than the lion");
        Assert.True(extents[Animaltype.wolf].X < extents[Animaltype.bear].X);
    }

    /// <summary>How much animal there is: the volume of all its blocks, four legs counted.</summary>
    private static float Bulk(ModelLayout layout)
    {
        // Each block counts as width times height times depth, with overlaps counted twice. The
        // layout describes a single leg, hence the factor of four below: a leg of 0.04 adds 0.16.
        static float Sum(Block[] blocks) => blocks.Sum(b => b.Size.X * b.Size.Y * b.Size.Z);
        return Sum(layout.Body) + Sum(layout.Head) + 4f * Sum(layout.Leg);
    }

    [Fact]
    public void Every_animal_stays_low_poly()
    {
        var models = Enum.GetValues<Animaltype>().Select(_assets.Creature)
            .Concat(Enumerable.Range(0, Roster.CharacterCount).Select(_assets.Character));
        // Both bounds are inclusive; the lower one catches a model that lost most of its blocks.
        Assert.All(models, m => Assert.InRange(m.TriangleCount, 100, 1200));
    }

    [Fact]
    public void Legs_swing_in_diagonal_pairs_at_the_pace_of_the_body_and_settle_when_the_animal_stops()
    {
        var deer = _host.Instantiate(Templates.Creature(_assets, Animaltype.Deer));
        // The pose alone, with nothing else moving the deer or setting its flags.
        deer.GetComponent<CreatureAI>()!.Enabled = false;
        deer.GetComponent<NavAgent>()!.Enabled = false;
        var pose = deer.GetComponent<AnimalPose>()!;
        var animator = deer.GetComponent<Animator>()!;
        var runner = new HeadlessRunner(_host);
        runner.RunFrame();

        animator.SetBool("Move", true);
        int slow = CountStrides(runner, deer, pose, speed: 2f);
        int fast = CountStrides(runner, deer, pose, speed: 6f);
        Assert.True(slow >= 2, $"{slow} strides at a walk");
        // Three times the speed should give about three times the strides. Whole strides are
        // coarse, so the range is wide: 3 slow strides allow 6 to 12 fast ones.
        Assert.InRange(fast, slow * 2, slow * 4);
        // The leg must be caught away from the vertical, or the two comparisons below would hold
        // trivially with all legs at zero.
        Assert.True(MathF.Abs(Angle(pose.FrontLeftLeg!)) > 5f);
        Assert.Equal(Angle(pose.FrontLeftLeg!), Angle(pose.BackRightLeg!), 1e-3f);
        Assert.Equal(Angle(pose.FrontRightLeg!), -Angle(pose.FrontLeftLeg!), 1e-3f);

        animator.SetBool("Move", false);
        animator.SetBool("Idle", true);
        // The legs get time to come to rest before the heights are sampled.
        runner.RunSeconds(1.5);
        var heights = new List<float>();
        for (int i = 0; i < 180; i++)
        {
            runner.RunFrame();
            heights.Add(pose.Body!.LocalPosition.Y);
        }
        Assert.True(MathF.Abs(Angle(pose.FrontLeftLeg!)) < 0.5f, "idle legs stand still");
        Assert.True(heights.Max() - heights.Min() > 0.005f, "an idle animal breathes");

        animator.SetBool("Idle", false);
        runner.RunSeconds(1.5);
        // The body's rest is where the rig put it: on the root.
        Assert.Equal(0f, pose.Body!.LocalPosition.Y, 1e-3f);
    }

    /// <summary>Moves the animal forward for three seconds and counts how often the front left leg passes the vertical going back.</summary>
    private static int CountStrides(HeadlessRunner runner, SceneObject animal, AnimalPose pose, float speed)
    {
        int strides = 0;
        // Starting from the present swing keeps the change since the previous call from being
        // counted as a stride.
        float last = pose.FrontLeftSwing;
        for (int i = 0; i < 180; i++)
        {
            // At 60 frames a second a speed of 2 moves the animal a thirtieth of a unit per frame,
            // 6 units over the whole run.
            animal.Transform.Position += new Vector3(0f, 0f, speed / 60f);
            runner.RunFrame();
            float now = pose.FrontLeftSwing;
            // Only the change from negative to zero or more counts, so a full swing there and back
            // is one stride: -3 to 2 counts, 2 to -3 does not.
            if (last < 0f && now >= 0f)
                strides++;
            last = now;
        }
        return strides;
    }

    /// <summary>A leg's swing about its hip in degrees, forward negative (the legs turn about X only).</summary>
    private static float Angle(Transform t) =>
        2f * MathF.Atan2(t.LocalRotation.X, t.LocalRotation.W) * 180f / MathF.PI;

    /// <summary>The rig: parts named after the pose's fields, an animator beside the pose, legs hung at the sides.</summary>
    private static void AssertPosedModel(SceneObject root)
    {
        Assert.NotNull(root.GetComponent<Animator>());
        var pose = root.GetComponent<AnimalPose>()!;
        var parts = new (string Field, Transform? Part)[]
        {
            (nameof(AnimalPose.Body), pose.Body),
            (nameof(AnimalPose.Head), pose.Head),
            (nameof(AnimalPose.FrontLeftLeg), pose.FrontLeftLeg),
            (nameof(AnimalPose.FrontRightLeg), pose.FrontRightLeg),
            (nameof(AnimalPose.BackLeftLeg), pose.BackLeftLeg),
            (nameof(AnimalPose.BackRightLeg), pose.BackRightLeg),
        };
        foreach (var (field, part) in parts)
        {
            // A missing part fails here as a null name, before the lines below dereference it.
            Assert.Equal(field, part?.Name);
            Assert.True(part!.IsChildOf(root.Transform));
            Assert.NotNull(part.SceneObject.GetComponent<MeshRenderer>()?.Mesh);
        }
        // Legs are compared in local coordinates but head and body in world ones, so the last
        // check relies on an unrotated root facing +Z.
        Assert.True(pose.FrontLeftLeg!.LocalPosition.X < 0f && pose.FrontRightLeg!.LocalPosition.X > 0f, "left is -X");
        Assert.True(pose.FrontLeftLeg.LocalPosition.Z > pose.BackLeftLeg!.LocalPosition.Z, "front legs are ahead");
        Assert.True(pose.Head!.Position.Z > pose.Body!.Position.Z, "the head leads");
    }

    /// <summary>Two copies of a template draw with the very same meshes and materials, so the renderer can instance them.</summary>
    private static void AssertSharedParts(SceneObject a, SceneObject b)
    {
        var first = new List<MeshRenderer>();
        var second = new List<MeshRenderer>();
        a.GetComponentsInChildren(first);
        b.GetComponentsInChildren(second);
        Assert.Equal(first.Count, second.Count);
        // Renderers are paired by index, which works because both copies are searched in the same
        // order.
        for (int i = 0; i < first.Count; i++)
        {
            Assert.Same(first[i].Mesh, second[i].Mesh);
            Assert.Same(first[i].SharedMaterial, second[i].SharedMaterial);
        }
        // Body, head and one leg mesh used four times: six parts, three meshes, one material.
        Assert.Equal(3, first.Select(r => r.Mesh).Distinct().Count());
        Assert.Single(first.Select(r => r.SharedMaterial).Distinct());
    }
}
