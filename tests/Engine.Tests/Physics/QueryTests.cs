/*
 * Checks the physics world's ray, overlap and check queries, mostly by comparing them with plain
 * geometry. The two seeded tests build a random scene, optionally shuffle it, then fire many
 * queries and compare each answer with ReferenceShapes, which works only from transforms and
 * collider settings. The scene's own layer and trigger filter decides which colliders the
 * reference may see, so filtering is checked along with geometry. Answers too close to a limit to
 * call are skipped, and a minimum hit count keeps a nearly empty scene from passing. The remaining
 * tests use small fixed scenes with distances worked out by hand, or measure allocation.
 */
using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Physics;

namespace Huntlands.Engine.Tests.Physics;

public sealed class QueryTests
{
    private const int ColliderCount = 300;
    private const int QueryCount = 300;

    /// <summary>A seeded scene of spheres, boxes and capsules with random poses, scales, layers and trigger flags.</summary>
    private sealed class RandomScene : SeededScene
    {
        /// <summary>
        /// Kept in creation order, so index i also tells the kind: i % 3 is 0 for a sphere, 1 for a
        /// box and 2 for a capsule. Shuffle steps through these indices.
        /// </summary>
        public readonly List<Collider> Colliders = [];
        public RandomScene(int seed)
            : base(seed)
        {
            // A rotated, uniformly scaled parent puts some shapes under a hierarchy.
            var parent = Test.Create("Parent");
            parent.Transform.Position = new Vector3(3f, -2f, 5f);
            parent.Transform.Rotation = RandomRotation();
            // The scale must stay uniform: a non-uniform one above a rotated child would shear it,
            // and the reference's per-axis scale cannot describe a sheared box.
            parent.Transform.LocalScale = new Vector3(1.5f);
            for (int i = 0; i < ColliderCount; i++)
            {
                // Seven shares no factor with the three kinds, so each kind lands under the
                // parent: 0 is a sphere, 7 a box, 14 a capsule.
                var obj = Test.Create("Shape" + i, i % 7 == 0 ? parent.Transform : null);
                obj.Transform.Position = RandomPoint(30f);
                obj.Transform.Rotation = RandomRotation();
                obj.Layer = Rng.Next(0, 5);
                Collider c;
                switch (i % 3)
                {
                    case 0:
                        obj.Transform.LocalScale = new Vector3(Range(0.5f, 2f), Range(0.5f, 2f), Range(0.5f, 2f));
                        c = obj.AddComponent<SphereCollider>();
                        ((SphereCollider)c).Radius = Range(0.2f, 2f);
                        ((SphereCollider)c).Center = RandomPoint(0.5f);
                        break;
                    case 1:
                        obj.Transform.LocalScale = new Vector3(Range(0.5f, 2f), Range(0.5f, 2f), Range(0.5f, 2f));
                        // Both conditions meet only at i = 1, 61, 121, 181 and 241, which gives
                        // five large boxes.
                        c = obj.AddComponent<BoxCollider>();
                        // Every twentieth box is large enough to skip the grid cells.
                        ((BoxCollider)c).Size = i % 20 == 1 ? new Vector3(30f, 2f, 30f) : new Vector3(Range(0.2f, 4f), Range(0.2f, 4f), Range(0.2f, 4f));
                        ((BoxCollider)c).Center = RandomPoint(0.5f);
                        break;
                    default:
                        obj.Transform.LocalScale = new Vector3(Range(0.5f, 2f), Range(0.5f, 2f), Range(0.5f, 2f));
                        c = obj.AddComponent<CapsuleCollider>();
                        var capsule = (CapsuleCollider)c;
                        capsule.Radius = Range(0.2f, 1.5f);
                        // Height may be less than the diameter. With unit scale, height 0.2 and
                        // radius 1.5 give a core half-length of max(0.1 - 1.5, 0) = 0, so the
                        // reference treats the capsule as a sphere.
                        capsule.Height = Range(0.2f, 6f);
                        capsule.Direction = (CapsuleAxis)Rng.Next(0, 3);
                        capsule.Center = RandomPoint(0.5f);
                        break;
                }
                c.IsTrigger = Rng.Next(0, 6) == 0;
                Colliders.Add(c);
            }
        }

        /// <summary>
        /// Reads active state, layer and trigger flag at the time of the call, so it follows
        /// Shuffle. A collider on layer 3 passes when the mask has bit 8 set.
        /// </summary>
        public List<Collider> Eligible(int mask, bool includeTriggers) => Colliders.FindAll(c =>
            c.IsActiveAndEnabled && (mask & (1 << c.SceneObject.Layer)) != 0 && (includeTriggers || !c.IsTrigger));

        /// <summary>Moves, resizes and switches off a share of the colliders, so the broad phase must follow.</summary>
        public void Shuffle()
        {
            // Steps of three from zero land on the spheres, so all of them move while boxes and
            // capsules stay put.
            for (int i = 0; i < Colliders.Count; i += 3)
                Colliders[i].Transform.Position = RandomPoint(40f);
            for (int i = 1; i < Colliders.Count; i += 11)
                Colliders[i].SceneObject.SetActive(false);
            for (int i = 2; i < Colliders.Count; i += 13)
                Colliders[i].Enabled = false;
            // Multiples of nine are spheres too, so the doubled radii belong to shapes that have
            // just moved.
            for (int i = 0; i < Colliders.Count; i += 9)
            {
                if (Colliders[i] is SphereCollider s)
                    s.Radius *= 2f;
            }
        }
    }

    public static TheoryData<int, bool> Seeds => new() { { 11, false }, { 12, false }, { 13, true } };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Ray_casts_find_the_nearest_surface_a_sphere_tracer_finds(int seed, bool shuffled)
    {
        var scene = new RandomScene(seed);
        if (shuffled)
            scene.Shuffle();
        var physics = scene.Test.Host.Physics;
        int hits = 0;
        for (int q = 0; q < QueryCount; q++)
        {
            var origin = scene.RandomPoint(45f);
            // Half the rays aim at a shape, so sides, caps and corners all get hit.
            var dir = q % 2 == 0
                ? Vector3.Normalize(scene.Colliders[scene.Rng.Next(scene.Colliders.Count)].Transform.Position + scene.RandomPoint(2f) - origin)
                : scene.RandomDirection();
            // Aimed rays are unlimited and the others are cut short, so both forms of the limit
            // are tested. The reference itself stops at 1000.
            float maxDistance = q % 2 == 0 ? float.PositiveInfinity : scene.Range(5f, 150f);
            int mask = scene.RandomMask();
            bool triggers = q % 5 == 0;

            // The engine gets a direction of length 0.5 to 3 while the reference gets the unit
            // one, so the checks below hold only if distance is in world units, not multiples of
            // the direction.
            bool hit = physics.Raycast(origin, dir * scene.Range(0.5f, 3f), out var result, maxDistance, mask, triggers);
            var expected = ReferenceShapes.SphereTrace(scene.Eligible(mask, triggers), origin, dir, maxDistance);

            // A surface this near the limit could fall on either side of it through rounding. With
            // infinite range the difference is infinite, so nothing is skipped.
            if (expected is { } e && MathF.Abs(e.Distance - maxDistance) < 0.01f)
                continue;
            Assert.True(hit == expected.HasValue, $"query {q}: engine hit={hit}, reference hit={expected.HasValue} ({expected?.Collider})");
            if (!hit)
                continue;
            hits++;
            // The tracer stops once the gap is under 2e-5, which on a grazing ray can be well
            // short of the surface: if the gap closes by 0.002 per unit, it stops up to 0.01
            // early.
            Assert.Equal(expected!.Value.Distance, result.Distance, 0.01f);
            Assert.Equal(origin + dir * result.Distance, result.Point, new Vec3Comparer(1e-3f));
            // Two shapes can share the nearest distance; then the engine's choice must at least lie on its own surface.
            if (result.Collider != expected.Value.Collider)
                Assert.True(MathF.Abs(ReferenceShapes.SignedDistance(result.Collider, result.Point)) < 1e-3f, $"query {q}: hit point is off {result.Collider}");
            Assert.Equal(1f, result.Normal.Length(), 1e-3f);
            Assert.True(Vector3.Dot(result.Normal, dir) <= 1e-4f, $"query {q}: normal faces along the ray");
        }
        // With 300 queries, at least 101 must hit; skipped borderline queries do not count.
        Assert.True(hits > QueryCount / 3, $"only {hits} hits; the scene is too sparse to test much");
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Overlap_sphere_finds_exactly_the_shapes_within_reach(int seed, bool shuffled)
    {
        var scene = new RandomScene(seed);
        if (shuffled)
            scene.Shuffle();
        var physics = scene.Test.Host.Physics;
        // Reused for all queries without clearing, so the count check below fails if the engine
        // leaves old entries in it.
        var results = new List<Collider>();
        int found = 0;
        for (int q = 0; q < QueryCount; q++)
        {
            var center = scene.RandomPoint(45f);
            float radius = q % 10 == 0 ? scene.Range(8f, 20f) : scene.Range(0.1f, 5f);
            int mask = scene.RandomMask();
            bool triggers = q % 4 == 0;

            int count = physics.OverlapSphere(center, radius, results, mask, triggers);

            Assert.Equal(results.Count, count);
            // A shape reached by more than one route through the broad phase must still be listed
            // once.
            Assert.Equal(count, results.Distinct().Count());
            Assert.Equal(count > 0, physics.CheckSphere(center, radius, mask, triggers));
            found += count;
            foreach (var c in scene.Eligible(mask, triggers))
            {
                // Negative when the sphere reaches the shape: a surface 1.5 away with radius 2
                // gives -0.5 and must be listed, while 2.5 away gives 0.5 and must not. A center
                // inside the shape gives a negative distance, so it also counts.
                float gap = ReferenceShapes.SignedDistance(c, center) - radius;
                if (MathF.Abs(gap) < 1e-4f)
                    continue;
                Assert.True(results.Contains(c) == gap < 0f, $"query {q}: {c} gap {gap} but listed={results.Contains(c)}");
            }
            // The loop above looks only at eligible colliders, so this one catches results that
            // are disabled, masked out or unwanted triggers.
            foreach (var c in results)
                Assert.Contains(c, scene.Eligible(mask, triggers));
        }
        Assert.True(found > QueryCount / 4, $"only {found} overlaps found in all; the scene is too sparse to test much");
    }

    [Fact]
    public void A_ray_starting_inside_a_shape_passes_out_of_it_and_hits_the_next()
    {
        var t = new TestHost();
        var big = t.Create("Big").AddComponent<SphereCollider>();
        big.Radius = 5f;
        var box = t.Create("Box");
        box.Transform.Position = new Vector3(10f, 0f, 0f);
        box.AddComponent<BoxCollider>().Size = new Vector3(2f);

        Assert.True(t.Host.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out var hit));
        Assert.Equal(box, hit.Collider.SceneObject);
        // The box is 2 wide and centered at x = 10, so its near face is at 10 - 1 = 9. The big
        // sphere's far side at 5 must not be reported.
        Assert.Equal(9f, hit.Distance, 1e-4f);
        Assert.Equal(-Vector3.UnitX, hit.Normal);
    }

    [Fact]
    public void Layers_decide_by_the_object_and_the_ignore_layer_is_skipped_by_default()
    {
        var t = new TestHost();
        var near = t.Create("Near");
        near.Transform.Position = new Vector3(0f, 0f, 5f);
        near.Layer = PhysicsWorld.IgnoreRaycastLayer;
        near.AddComponent<SphereCollider>();
        var far = t.Create("Far");
        far.Transform.Position = new Vector3(0f, 0f, 10f);
        far.Layer = 7;
        far.AddComponent<SphereCollider>();
        var physics = t.Host.Physics;

        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(far, hit.Collider.SceneObject);
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, layerMask: PhysicsWorld.AllLayers));
        Assert.Equal(near, hit.Collider.SceneObject);
        // The far sphere's surface is at 10 - 0.5 = 9.5, so a limit of 9.4 falls short and 9.5
        // just reaches it: the limit is inclusive.
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, layerMask: 1 << 7, maxDistance: 9.4f));
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, layerMask: 1 << 7, maxDistance: 9.5f));

        // Changed after earlier queries have run, so a layer remembered from then would still
        // match bit 7 and fail the test.
        far.Layer = 3;
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, layerMask: 1 << 7));
    }

    [Fact]
    public void Queries_after_warm_up_allocate_nothing()
    {
        var scene = new RandomScene(5);
        var physics = scene.Test.Host.Physics;
        // Room for every collider, so the list itself never has to grow during the measured pass.
        var results = new List<Collider>(ColliderCount);
        // ToArray draws the random inputs once, outside the measured code, so both passes run the
        // same queries.
        var origins = Enumerable.Range(0, 200).Select(_ => scene.RandomPoint(50f)).ToArray();
        var dirs = Enumerable.Range(0, 200).Select(_ => scene.RandomDirection()).ToArray();
        // Lets any buffers that grow on demand reach the size these queries need before measuring
        // starts.
        for (int i = 0; i < origins.Length; i++)
        {
            physics.Raycast(origins[i], dirs[i], out _);
            physics.OverlapSphere(origins[i], 6f, results);
        }

        Assert.Equal(0, SteadyAllocation.Least(() =>
        {
            for (int i = 0; i < origins.Length; i++)
            {
                physics.Raycast(origins[i], dirs[i], out _);
                physics.OverlapSphere(origins[i], 6f, results);
                physics.CheckSphere(origins[i], 3f);
            }
        }));
    }
}
