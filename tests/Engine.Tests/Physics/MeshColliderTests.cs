/*
 * Tests MeshCollider from two sides: ray and sphere queries against brute-force or hand-worked
 * answers, and contacts by letting capsules and balls fall, walk and slide on meshes. RandomScene
 * poses three awkward meshes, and Placed keeps their source triangles, so the reference works out
 * world positions without asking the collider for its triangles. Where rounding could decide an
 * answer the random tests skip the sample, and they check at the end that enough samples were
 * left. The body tests advance the host by Dt through a HeadlessRunner.
 */
using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Hosting;
using Huntlands.Engine.Physics;
using Huntlands.Engine.Rendering;
using static Huntlands.Engine.Tests.Physics.ReferenceTriangles;

namespace Huntlands.Engine.Tests.Physics;

public sealed class MeshColliderTests
{
    /// <summary>
    /// Queries per seed. The closing checks scale with it: at 400, more than 300 rays must be clear
    /// enough to check and more than 100 must hit.
    /// </summary>
    private const int QueryCount = 400;
    // Hits this close to a triangle's edge, or this close to grazing, may fall either way; the reference skips them.
    private const float EdgeBand = 1e-3f;
    /// <summary>
    /// A cosine of 0.001 between ray and normal leaves the ray about 0.06 degrees from lying in the
    /// face's plane.
    /// </summary>
    private const float GrazingCosine = 1e-3f;

    /// <summary>A height grid centred on the origin, front faces up.</summary>
    private static (Vector3[] Vertices, int[] Indices) Grid(int cells, float cellSize, Func<float, float, float> height)
    {
        // One more vertex than cells on a side: 4 cells make 5 * 5 = 25 vertices and 32 triangles.
        int columns = cells + 1;
        var vertices = new Vector3[columns * columns];
        for (int z = 0; z < columns; z++)
        {
            for (int x = 0; x < columns; x++)
            {
                // The 2f keeps the division from rounding down, so an odd count is centred too: 3
                // cells of 1 m run from -1.5 to 1.5.
                float px = (x - cells / 2f) * cellSize, pz = (z - cells / 2f) * cellSize;
                vertices[z * columns + x] = new Vector3(px, height(px, pz), pz);
            }
        }
        var indices = new List<int>();
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                int near = z * columns + x, far = near + columns;
                // The order decides which side is the front. With near at the origin, far at +Z
                // and far + 1 at (1, 0, 1), the cross product of the edges points to +Y; the
                // second triangle gives the same. The shared diagonal runs from near to far + 1.
                indices.AddRange([near, far, far + 1, near, far + 1, near + 1]);
            }
        }
        return (vertices, [.. indices]);
    }

    /// <summary>A bumpy grid of one-metre cells.</summary>
    private static (Vector3[] Vertices, int[] Indices) Grid(int cells, Random rng, float bump) => Grid(cells, 1f, (_, _) => bump * rng.NextSingle());

    /// <summary>Triangles of every size and direction, crossing each other, wound either way.</summary>
    private static (Vector3[] Vertices, int[] Indices) Soup(int count, Random rng, float extent)
    {
        // Triangles share no vertices, so the index list is simply 0, 1, 2 and so on.
        var vertices = new Vector3[count * 3];
        for (int i = 0; i < count; i++)
        {
            // Centres fall within half the extent on each axis, so 14 gives -7 to 7. The corners
            // then scatter up to half of size around them, in random order, which is what makes
            // the winding go either way.
            var centre = new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * extent;
            float size = 0.3f + 3f * rng.NextSingle();
            for (int k = 0; k < 3; k++)
                vertices[3 * i + k] = centre + new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * size;
        }
        return (vertices, [.. Enumerable.Range(0, count * 3)]);
    }

    private sealed record Placed(MeshCollider Collider, Vector3[] Vertices, int[] Indices)
    {
        /// <summary>
        /// Uses the transform as it stands at the call, so it has to be called after Move, and
        /// again after any later change of pose. Going point by point also gets shear and mirroring
        /// right.
        /// </summary>
        public List<Triangle> Triangles() => World(Vertices, Indices, Collider.Transform.TransformPoint);
    }

    /// <summary>
    /// Three meshes in one world: a bumpy grid, a one-sided soup under a sheared parent, and a two-sided soup on a
    /// mirrored object; each with its own pose, scale and layer.
    /// </summary>
    private sealed class RandomScene : SeededScene
    {
        public readonly List<Placed> Meshes = [];
        public RandomScene(int seed)
            : base(seed)
        {
            var parent = Test.Create("Parent");
            parent.Transform.Position = RandomPoint(3f);
            parent.Transform.Rotation = RandomRotation();
            // Uneven scale above a child with a rotation of its own gives shear, which no single
            // position, rotation and scale can express. The collider has to use the full transform
            // to get this mesh right.
            parent.Transform.LocalScale = new Vector3(1.3f, 0.8f, 1.1f);

            Add("Grid", null, Grid(24, Rng, 2.5f), new Vector3(1f, 1.5f, 0.8f), twoSided: false);
            Add("Soup", parent.Transform, Soup(150, Rng, 14f), new Vector3(Range(0.7f, 1.4f), Range(0.7f, 1.4f), Range(0.7f, 1.4f)), twoSided: false);
            // The negative X scale turns the winding of every triangle round. As the mesh is
            // two-sided, rays must hit it from both sides all the same.
            Add("Mirrored", null, Soup(150, Rng, 14f), new Vector3(-1.2f, 0.9f, 1f), twoSided: true);
        }

        private void Add(string name, Transform? parent, (Vector3[] Vertices, int[] Indices) mesh, Vector3 scale, bool twoSided)
        {
            var obj = Test.Create(name, parent);
            obj.Transform.Position = RandomPoint(4f);
            obj.Transform.Rotation = RandomRotation();
            obj.Transform.LocalScale = scale;
            // Gives 0 to 3, as the upper bound is left out. The scene and the queries draw from
            // the same Rng, so an added or moved draw changes the samples that follow for that
            // seed.
            obj.Layer = Rng.Next(0, 4);
            var collider = obj.AddComponent<MeshCollider>();
            collider.SetTriangles(mesh.Vertices, mesh.Indices);
            collider.TwoSided = twoSided;
            Meshes.Add(new Placed(collider, mesh.Vertices, mesh.Indices));
        }

        /// <summary>Moves, turns and rescales every mesh after it was registered, so the world must follow the transforms.</summary>
        public void Move()
        {
            foreach (var m in Meshes)
            {
                m.Collider.Transform.Position += RandomPoint(3f);
                m.Collider.Transform.Rotation = RandomRotation() * m.Collider.Transform.Rotation;
                // The factors are positive, so the mirrored mesh stays mirrored.
                m.Collider.Transform.LocalScale *= new Vector3(1.1f, 0.9f, 1f);
            }
        }
    }

    /// <summary>
    /// The third seed moves its meshes after they were registered.
    /// </summary>
    public static TheoryData<int, bool> Seeds => new() { { 21, false }, { 22, false }, { 23, true } };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Ray_casts_agree_with_a_brute_force_loop_over_every_triangle(int seed, bool moved)
    {
        var scene = new RandomScene(seed);
        if (moved)
            scene.Move();
        var physics = scene.Test.Host.Physics;
        // Taken after Move and kept for all queries; the meshes must not move from here on.
        var triangles = scene.Meshes.Select(m => m.Triangles()).ToArray();
        int hits = 0, checkedRays = 0;
        for (int q = 0; q < QueryCount; q++)
        {
            var origin = scene.RandomPoint(14f);
            Vector3 dir;
            // Even rays aim at a point on some triangle, so that enough of them hit; odd ones go
            // anywhere and supply misses.
            if (q % 2 == 0)
            {
                var list = triangles[scene.Rng.Next(triangles.Length)];
                dir = Vector3.Normalize(PointOn(list[scene.Rng.Next(list.Count)], scene.Rng) - origin);
            }
            else
            {
                dir = scene.RandomDirection();
            }
            // Every third ray has a limited reach. As 3 is odd, both aimed rays (q = 0) and free
            // ones (q = 3) get one.
            float maxDistance = q % 3 == 0 ? scene.Range(2f, 25f) : float.PositiveInfinity;
            int mask = scene.RandomMask();

            // Nearest clear hit over every triangle of every eligible mesh; a doubtful triangle nearer than it voids the ray.
            float best = float.PositiveInfinity;
            float doubtful = float.PositiveInfinity;
            var expected = new List<(MeshCollider Collider, Vector3 Normal, float Distance)>();
            for (int m = 0; m < scene.Meshes.Count; m++)
            {
                var collider = scene.Meshes[m].Collider;
                // The reference applies the layer mask itself, one bit per layer, so the engine's
                // filter is tested along with its geometry.
                if ((mask & (1 << collider.SceneObject.Layer)) == 0)
                    continue;
                foreach (var tri in triangles[m])
                {
                    // A hit slightly beyond the reach or slightly outside the edge is let through.
                    // It has to be seen here so that the ray can be voided below, not counted as a
                    // clean miss.
                    if (Intersect(tri, origin, dir, collider.TwoSided) is not { } h || h.Distance > maxDistance + EdgeBand || h.EdgeMargin < -EdgeBand)
                        continue;
                    // An edge margin of 0.0005 is doubtful, one of 0.01 is clear. Doubtful hits
                    // are kept out of best, since the engine may rightly report either answer.
                    if (h.EdgeMargin <= EdgeBand || h.Facing < GrazingCosine)
                    {
                        doubtful = MathF.Min(doubtful, h.Distance);
                        continue;
                    }
                    expected.Add((collider, h.Normal, h.Distance));
                    best = MathF.Min(best, h.Distance);
                }
            }
            // A doubtful triangle behind the clear hit cannot change the answer, so one in front
            // or level with it is what voids the ray. With no clear hit best is infinite, and any
            // doubtful one does. For an unlimited ray that hits nothing, infinity minus infinity
            // is NaN and the comparison is false, so the miss is still checked.
            if (doubtful < best + EdgeBand || MathF.Abs(best - maxDistance) < EdgeBand)
                continue;
            checkedRays++;

            // The direction is stretched by 0.5 to 3 while the reference used unit length. The
            // distance must come back in world units whatever the length of the vector.
            bool hit = physics.Raycast(origin, dir * scene.Range(0.5f, 3f), out var result, maxDistance, mask);

            Assert.True(hit == float.IsFinite(best), $"ray {q}: engine hit={hit} {result.Collider?.SceneObject.Name} {result.Distance} {result.Normal}, reference distance {best}, doubtful {doubtful}, mask {mask}");
            if (!hit)
                continue;
            hits++;
            Assert.Equal(best, result.Distance, 2e-3f);
            Assert.Equal(origin + dir * result.Distance, result.Point, new Vec3Comparer(1e-3f));
            // Two triangles can meet the ray at the same distance (the soups cross); the engine's must be one of them.
            var ties = expected.Where(e => MathF.Abs(e.Distance - best) < 2e-3f).ToList();
            // Collider and normal must come from the same tied triangle. A dot product above
            // 0.9999 allows less than one degree between the normals.
            Assert.Contains(ties, e => e.Collider == result.Collider && Vector3.Dot(e.Normal, result.Normal) > 0.9999f);
            Assert.Equal(1f, result.Normal.Length(), 1e-4f);
        }
        Assert.True(checkedRays > QueryCount * 3 / 4, $"only {checkedRays} rays were clear enough to check");
        Assert.True(hits > QueryCount / 4, $"only {hits} hits; the scene is too sparse to test much");
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Sphere_overlaps_agree_with_the_distance_to_the_nearest_triangle(int seed, bool moved)
    {
        var scene = new RandomScene(seed);
        if (moved)
            scene.Move();
        var physics = scene.Test.Host.Physics;
        var triangles = scene.Meshes.Select(m => m.Triangles()).ToArray();
        var results = new List<Collider>();
        int inside = 0, outside = 0;
        for (int q = 0; q < QueryCount; q++)
        {
            float radius = scene.Range(0.05f, 3f);
            // Centres about a radius from some triangle, so most answers are close calls.
            var list = triangles[scene.Rng.Next(triangles.Length)];
            var center = PointOn(list[scene.Rng.Next(list.Count)], scene.Rng) + scene.RandomDirection() * radius * scene.Range(0.5f, 1.5f);
            int mask = scene.RandomMask();

            // The list is reused for all queries, so a collider left over from the one before
            // would fail the check below.
            physics.OverlapSphere(center, radius, results, mask);
            // Compared before any close call is skipped: the two queries have to agree with each
            // other even where the reference will not judge.
            Assert.Equal(results.Count > 0, physics.CheckSphere(center, radius, mask));
            for (int m = 0; m < scene.Meshes.Count; m++)
            {
                var collider = scene.Meshes[m].Collider;
                bool eligible = (mask & (1 << collider.SceneObject.Layer)) != 0;
                // Negative means overlap: a nearest triangle 1.2 m away and a radius of 1.5 give
                // -0.3. Which way a face looks plays no part, unlike with rays.
                float gap = triangles[m].Min(t => Distance(t, center)) - radius;
                if (MathF.Abs(gap) < 1e-4f)
                    continue;
                bool expected = eligible && gap < 0f;
                // Runs for meshes outside the mask too, which must stay out of the list however
                // near they are.
                Assert.True(results.Contains(collider) == expected, $"query {q}: {collider.SceneObject.Name} gap {gap}, eligible {eligible}, listed {results.Contains(collider)}");
                if (expected)
                    inside++;
                else if (eligible)
                    outside++;
            }
        }
        // Counts pairs of query and mesh, so the three meshes give up to 1200, and each kind needs
        // more than 100.
        Assert.True(inside > QueryCount / 4 && outside > QueryCount / 4, $"{inside} overlaps and {outside} misses; too few of one to test much");
    }

    /// <summary>
    /// By default the plane has 2 m cells with grid lines at -4, -2, 0, 2 and 4. It goes in through
    /// Mesh, where other tests use SetTriangles.
    /// </summary>
    private static MeshCollider FlatPlane(TestHost test, int cells = 4, float size = 8f)
    {
        var obj = test.Create("Floor");
        var collider = obj.AddComponent<MeshCollider>();
        collider.Mesh = Mesh.Plane(size, size, cells, cells);
        return collider;
    }

    /// <summary>
    /// The points follow from the default plane: x = z = 1 lies on a cell's diagonal, x = 2 on a
    /// grid line, (2, 2) on an inner vertex, and 4.01 is a centimetre past the edge.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float?> FlatPlaneRays => new()
    {
        // name, origin, direction, expected distance (null: miss)
        { "straight down", new Vector3(0.3f, 5f, 0.7f), -Vector3.UnitY, 5f },
        { "from below, one-sided", new Vector3(0.3f, -5f, 0.7f), Vector3.UnitY, null },
        { "parallel above the face", new Vector3(-5f, 0.5f, 0.3f), Vector3.UnitX, null },
        { "in the face's plane", new Vector3(-5f, 0f, 0.3f), Vector3.UnitX, null },
        { "slanted", new Vector3(1f, 0f, 1f) + Vector3.Normalize(new Vector3(1f, 1f, 0f)) * 2f, -Vector3.Normalize(new Vector3(1f, 1f, 0f)), 2f },
        { "onto the diagonal two triangles share", new Vector3(1f, 3f, 1f), -Vector3.UnitY, 3f },
        { "onto a grid line between two quads", new Vector3(2f, 3f, 0.37f), -Vector3.UnitY, 3f },
        { "onto a vertex six triangles share", new Vector3(2f, 3f, 2f), -Vector3.UnitY, 3f },
        { "past the edge of the mesh", new Vector3(4.01f, 3f, 0f), -Vector3.UnitY, null },
        { "too short to reach", new Vector3(0f, 3f, 0f) , -Vector3.UnitY * 2.9f, null },
    };

    [Theory]
    [MemberData(nameof(FlatPlaneRays))]
    public void Rays_onto_a_flat_mesh(string name, Vector3 origin, Vector3 direction, float? distance)
    {
        var test = new TestHost();
        FlatPlane(test);

        // The short ray's row is found by its name, so renaming it there alone would give it
        // endless reach. Its length of 2.9 falls short of the 3 m to the floor; elsewhere the
        // vector's length does not limit the ray.
        float reach = name == "too short to reach" ? direction.Length() : float.PositiveInfinity;
        bool hit = test.Host.Physics.Raycast(origin, direction, out var result, reach);

        Assert.True(hit == distance.HasValue, name);
        if (hit)
        {
            Assert.Equal(distance!.Value, result.Distance, 1e-4f);
            Assert.Equal(Vector3.UnitY, result.Normal, new Vec3Comparer(1e-5f));
        }
    }

    [Fact]
    public void Rays_through_shared_edges_never_slip_between_the_triangles_of_a_turned_mesh()
    {
        var test = new TestHost();
        // Cells of 1 m, so grid lines lie at the whole numbers from -8 to 8 in the mesh's own
        // space. The odd pose below makes the edges' world coordinates inexact.
        var floor = FlatPlane(test, cells: 16, size: 16f);
        floor.Transform.Position = new Vector3(100.3f, -7.1f, 33.9f);
        floor.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.2f, -0.1f);
        floor.Transform.LocalScale = new Vector3(1.3f, 1f, 0.7f);
        var t = floor.Transform;
        // The uneven scale lies along X and Z, within the plane, so it does not tilt the normal
        // and turning +Y is enough.
        var up = Vector3.Normalize(t.TransformDirection(Vector3.UnitY));
        int rays = 0;
        // Every grid line, every diagonal and every vertex, approached from above at a slant.
        for (int i = 0; i <= 16; i++)
        {
            for (int k = 0; k < 40; k++)
            {
                // Middle of the k-th of 40 equal slices, from -7.8 to 7.8, which stays off the
                // rim.
                float s = -8f + 16f * (k + 0.5f) / 40f;
                float g = -8f + i;
                // In turn a point on a line of constant x, on a line of constant z, on a diagonal
                // and on a vertex.
                foreach (var local in new[] { new Vector3(g, 0f, s), new Vector3(s, 0f, g), new Vector3(s, 0f, s), new Vector3(g, 0f, -8f + k % 17) })
                {
                    // Targets on the outer rim are left out: there the ray may rightly pass the
                    // mesh, as no neighbour takes over.
                    if (MathF.Abs(local.X) > 7.999f || MathF.Abs(local.Z) > 7.999f)
                        continue;
                    var target = t.TransformPoint(local);
                    var dir = Vector3.Normalize(-up + 0.3f * t.TransformDirection(Vector3.UnitX));
                    // Starting 10 m back along the ray makes 10 the expected distance for any
                    // target.
                    var origin = target - dir * 10f;
                    Assert.True(test.Host.Physics.Raycast(origin, dir, out var hit), $"ray onto {local} slipped through");
                    Assert.Equal(10f, hit.Distance, 2e-3f);
                    Assert.Equal(up, hit.Normal, new Vec3Comparer(1e-4f));
                    rays++;
                }
            }
        }
        // 17 * 40 * 4 = 2720 targets are tried and 315 of them lie on the rim, which leaves 2405.
        Assert.True(rays > 2000);
    }

    [Fact]
    public void A_mesh_collider_without_triangles_takes_the_mesh_its_object_is_drawn_with()
    {
        var test = new TestHost();
        var rock = test.Create("Rock");
        rock.Transform.Position = new Vector3(0f, 2f, 0f);
        // The collider is given no mesh of its own; what it collides with has to come from this
        // renderer.
        rock.AddComponent<MeshRenderer>().Mesh = Mesh.Box(2f);
        var collider = rock.AddComponent<MeshCollider>();

        // Six faces of two triangles each.
        Assert.Equal(12, collider.TriangleCount);
        Assert.True(test.Host.Physics.Raycast(new Vector3(0.2f, 10f, 0.3f), -Vector3.UnitY, out var hit));
        // The box reaches 1 m above its centre at 2, so its top is at 3, and 10 - 3 = 7.
        Assert.Equal(7f, hit.Distance, 1e-4f);
        Assert.Equal(Vector3.UnitY, hit.Normal, new Vec3Comparer(1e-5f));
    }

    [Fact]
    public void A_two_sided_mesh_is_hit_from_behind_with_the_normal_facing_the_ray()
    {
        var test = new TestHost();
        var floor = FlatPlane(test);
        floor.TwoSided = true;

        Assert.True(test.Host.Physics.Raycast(new Vector3(0.3f, -5f, 0.7f), Vector3.UnitY, out var hit));
        Assert.Equal(5f, hit.Distance, 1e-4f);
        Assert.Equal(-Vector3.UnitY, hit.Normal, new Vec3Comparer(1e-5f));
        // The sphere's centre is 0.4 m below the floor, so a radius of 0.5 reaches through it.
        Assert.True(test.Host.Physics.CheckSphere(new Vector3(0f, -0.4f, 0f), 0.5f));
    }

    [Fact]
    public void Layers_decide_and_the_ignore_layer_is_skipped_by_default()
    {
        var test = new TestHost();
        var floor = FlatPlane(test);
        var physics = test.Host.Physics;
        floor.SceneObject.Layer = PhysicsWorld.IgnoreRaycastLayer;

        Assert.False(physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _));
        // The same ray as above; the wider mask is what makes it hit, which shows that the default
        // mask leaves this layer out.
        Assert.True(physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, layerMask: PhysicsWorld.AllLayers));
        Assert.Same(floor, hit.Collider);

        floor.SceneObject.Layer = 6;
        // The sphere reaches 0.1 m through the floor in both checks, so the mask alone decides.
        Assert.True(physics.CheckSphere(new Vector3(0f, 0.4f, 0f), 0.5f, 1 << 6));
        Assert.False(physics.CheckSphere(new Vector3(0f, 0.4f, 0f), 0.5f, ~(1 << 6)));
        Assert.False(physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _, layerMask: 1 << 5));
    }

    [Fact]
    public void A_mesh_collider_stays_solid_and_warns_once_when_made_a_trigger()
    {
        var test = new TestHost();
        var floor = FlatPlane(test);

        floor.IsTrigger = true;
        // Setting the flag again must not warn again, which the count of 1 below checks.
        floor.IsTrigger = true;

        // Here the flag is set before the collider has an object. The warning names 'Early', so it
        // has to wait until the collider is attached.
        var early = (MeshCollider)test.Create("Early").AddComponent(new MeshCollider { IsTrigger = true });

        Assert.False(floor.IsTrigger);
        Assert.False(early.IsTrigger);
        Assert.Equal(1, test.Log.CountOf("MeshCollider on 'Floor' cannot be a trigger; it stays solid."));
        Assert.Equal(1, test.Log.CountOf("MeshCollider on 'Early' cannot be a trigger; it stays solid."));
        Assert.True(test.Host.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _));
    }

    [Fact]
    public void Empty_and_degenerate_meshes_are_never_hit_and_bad_indices_are_refused()
    {
        var test = new TestHost();
        var empty = test.Create("Empty").AddComponent<MeshCollider>();
        var flat = test.Create("Flat").AddComponent<MeshCollider>();
        // Three points on one line enclose no area, so the triangle is dropped and the count stays
        // 0.
        flat.SetTriangles([Vector3.Zero, Vector3.UnitX, new Vector3(2f, 0f, 0f)], [0, 1, 2]);
        var physics = test.Host.Physics;

        Assert.Equal(0, empty.TriangleCount);
        Assert.Equal(0, flat.TriangleCount);
        Assert.False(physics.Raycast(new Vector3(0.5f, 1f, 0f), -Vector3.UnitY, out _));
        // The flat triangle's corners lie within this sphere, so a triangle kept with no area
        // would be found here.
        Assert.False(physics.CheckSphere(Vector3.Zero, 1f));
        var error = Assert.Throws<ArgumentException>(() => flat.SetTriangles([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [0, 1, 3]));
        // The message names the place in the index list and the value found there. Three vertices
        // allow 0 to 2.
        Assert.Contains("Index 2 is 3", error.Message);
        // Two indices do not make up a whole triangle.
        Assert.Throws<ArgumentException>(() => flat.SetTriangles([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [0, 1]));
    }

    [Fact]
    public void Queries_on_a_large_mesh_allocate_nothing()
    {
        var test = new TestHost();
        var rng = new Random(3);
        // 120 * 120 cells give 28,800 triangles over 120 m. The origins below keep within 50 m of
        // the middle, so the slanted rays come down on the mesh.
        var (vertices, indices) = Grid(120, rng, 4f);
        test.Create("Ground").AddComponent<MeshCollider>().SetTriangles(vertices, indices);
        var physics = test.Host.Physics;
        var results = new List<Collider>(4);
        var origins = Enumerable.Range(0, 100).Select(_ => new Vector3(rng.NextSingle() * 100f - 50f, 10f, rng.NextSingle() * 100f - 50f)).ToArray();
        var dir = Vector3.Normalize(new Vector3(0.3f, -1f, 0.2f));
        // A pass outside the measurement gets one-time work out of the way. It also proves that
        // the rays hit, so the zero below is not earned by misses.
        foreach (var o in origins)
        {
            Assert.True(physics.Raycast(o, dir, out _));
            physics.OverlapSphere(o with { Y = 2f }, 1.5f, results);
        }

        Assert.Equal(0, SteadyAllocation.Least(() =>
        {
            foreach (var o in origins)
            {
                physics.Raycast(o, dir, out _);
                physics.OverlapSphere(o with { Y = 2f }, 1.5f, results);
                physics.CheckSphere(o with { Y = 2f }, 1.5f);
            }
        }));
    }

    // ---------------------------------------------------------------- bodies

    private const float Dt = 0.02f;

    /// <summary>
    /// The object's position is the capsule's centre, 0.9 m above its lowest point. Rotation is
    /// frozen to keep it upright, and Clearance relies on that.
    /// </summary>
    private static Rigidbody Walker(TestHost test, Vector3 position)
    {
        var obj = test.Create("Walker");
        obj.Transform.Position = position;
        obj.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f });
        var body = obj.AddComponent<Rigidbody>();
        body.FreezeRotation = true;
        return body;
    }

    /// <summary>
    /// Rise per metre along X, about 0.364.
    /// </summary>
    private static readonly float Slope = MathF.Tan(20f * MathF.PI / 180f);

    private static MeshCollider Ground(TestHost test, string ground)
    {
        // Any name other than the first two gives the slope, so "slope" and "slope of 20 degrees"
        // mean the same, and so would a misspelt one.
        Func<float, float, float> height = ground switch
        {
            "bumps" => (x, z) => 1.5f * MathF.Sin(x * 0.3f) * MathF.Cos(z * 0.25f) + 0.1f * MathF.Sin(x * 2.1f + z),
            "flat" => (_, _) => 0f,
            _ => (x, _) => x * Slope,
        };
        var (vertices, indices) = Grid(40, 1f, height);
        var collider = test.Create("Ground").AddComponent<MeshCollider>();
        collider.SetTriangles(vertices, indices);
        return collider;
    }

    /// <summary>Distance from the centre of the capsule's bottom cap to the ground straight under it, measured along the ground's normal.</summary>
    private static float Clearance(TestHost test, Rigidbody body)
    {
        // Half the height less the radius, 0.9 - 0.4 = 0.5, is how far the cap's centre lies below
        // the body's.
        var bottom = body.Transform.Position - new Vector3(0f, 0.5f, 0f);
        Assert.True(test.Host.Physics.Raycast(bottom, -Vector3.UnitY, out var hit, layerMask: ~0), "nothing under the walker");
        // The normal's Y turns the vertical distance into the one square to the ground. At rest on
        // 20 degrees the ray measures 0.426, and 0.426 * 0.94 gives the radius, 0.4.
        return hit.Distance * hit.Normal.Y;
    }

    [Theory]
    [InlineData("bumps")]
    [InlineData("slope of 20 degrees")]
    public void A_capsule_dropped_on_a_mesh_rests_on_it_without_jitter_reports_the_contact_and_allocates_nothing(string ground)
    {
        var test = new TestHost();
        var runner = new HeadlessRunner(test.Host, Dt);
        var mesh = Ground(test, ground);
        var body = Walker(test, new Vector3(3.3f, 8f, -2.1f));
        body.SceneObject.Layer = PhysicsWorld.IgnoreRaycastLayer;
        var log = body.SceneObject.AddComponent<ContactLog>();

        // Also clears the log once the body has landed, so the contacts checked below come from
        // the 50 frames of rest and not from the impact.
        Settling.AssertComesToRest(runner, body, log, 3);

        Assert.Equal(0.4f, Clearance(test, body), 0.005f);
        Assert.NotEmpty(log.Contacts);
        Assert.All(log.Contacts, c =>
        {
            Assert.Same(mesh, c.Other);
            // The normal points up, from the mesh to the walker; on the slope its Y is about 0.94.
            Assert.True(c.Normal.Y > 0.8f);
        });
        // Steps the physics directly and not through the runner, so the rest of a frame's work is
        // not measured.
        Assert.Equal(0, SteadyAllocation.Least(() =>
        {
            for (int i = 0; i < 50; i++)
                test.Host.Physics.Step(Dt);
        }));
    }

    [Theory]
    [InlineData("flat", 0f)]
    [InlineData("uphill", 1f)]
    [InlineData("downhill", -1f)]
    public void A_walker_driven_across_the_mesh_keeps_its_footing_over_every_edge(string name, float uphill)
    {
        var test = new TestHost();
        var runner = new HeadlessRunner(test.Host, Dt);
        Ground(test, name == "flat" ? "flat" : "slope");
        // Uphill starts at x = -8 and walks towards +X, downhill starts at 8 and walks back, and
        // level starts at 0.
        float startX = -uphill * 8f;
        // On the slope the ground at the start is x times Slope, about -2.9 at -8; the 1.5 sets
        // the walker clear of it so that it drops on.
        var body = Walker(test, new Vector3(startX, (name == "flat" ? 0f : startX * Slope) + 1.5f, -8f));
        body.SceneObject.Layer = PhysicsWorld.IgnoreRaycastLayer;
        runner.RunSeconds(1);
        var start = body.Transform.Position;

        // Across the cells on a slant, so the path crosses grid lines, diagonals and vertices; up, down or level.
        var along = Vector3.Normalize(new Vector3(uphill == 0f ? 1f : uphill, 0f, 1f)) * 3f;
        // Sets the level part anew before each frame, so friction cannot use it up, and leaves Y
        // to gravity and the contacts. Overwriting Y as well would hide a hop or a fall.
        runner.BeforeFrame = _ => body.Velocity = new Vector3(along.X, body.Velocity.Y, along.Z);
        float least = float.MaxValue, most = float.MinValue;
        for (int i = 0; i < 180; i++)
        {
            runner.RunFrame();
            float clearance = Clearance(test, body);
            // Taken in each frame, as a short hop or a dip at one edge would be gone by the end.
            least = MathF.Min(least, clearance);
            most = MathF.Max(most, clearance);
        }

        float travelled = new Vector2(body.Transform.Position.X - start.X, body.Transform.Position.Z - start.Z).Length();
        // Without this a walker stuck on the first edge would pass, since its clearance stays
        // right.
        Assert.True(travelled > 6f, $"{name}: only {travelled} m in 3 s");
        // Downhill the walker runs off each step a little faster than gravity brings it back, so it floats a centimetre or two.
        Assert.True(least > 0.39f && most < 0.45f, $"{name}: clearance between {least} and {most}");
    }

    [Fact]
    public void A_body_driven_into_a_mesh_wall_slides_along_it()
    {
        var test = new TestHost();
        var runner = new HeadlessRunner(test.Host, Dt);
        // Without friction the wall takes away just the speed towards it, so the speed along it
        // can be checked exactly.
        test.Host.Physics.Friction = 0f;
        var wall = FlatPlane(test, cells: 20, size: 40f);
        // Turned a quarter about Z, the plane's front face looks down -X, towards the ball.
        wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        wall.Transform.Position = new Vector3(3f, 0f, 0f);
        var ball = test.Create("Ball");
        ball.AddComponent(new SphereCollider { Radius = 0.5f });
        var body = ball.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Velocity = new Vector3(3f, 0f, 3f);

        runner.RunSeconds(1);

        // Unhindered the ball would be at x = 3 after one second. The wall stands there, so it
        // stops a radius short at 2.5, while Z covers the full 3 m.
        Assert.Equal(2.5f, ball.Transform.Position.X, 0.01f);
        Assert.Equal(3f, ball.Transform.Position.Z, 0.01f);
        Assert.Equal(0f, body.Velocity.X, 1e-3f);
        Assert.Equal(3f, body.Velocity.Z, 1e-3f);
    }

    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, -0.5f)]
    public void A_ball_caught_through_the_back_of_a_face_is_pushed_out_in_front_unless_two_sided(bool twoSided, float expectedY)
    {
        var test = new TestHost();
        var runner = new HeadlessRunner(test.Host, Dt);
        // The face lies at y = 0 and looks up.
        FlatPlane(test).TwoSided = twoSided;
        var ball = test.Create("Ball");
        // The centre is 0.1 m behind the face and the ball sticks 0.4 m out in front. One-sided,
        // the way out is the front, up to 0.5, though that is the longer way. Two-sided, the ball
        // leaves on the side its centre is on, down to -0.5.
        ball.Transform.Position = new Vector3(0.3f, -0.1f, 0.2f);
        ball.AddComponent(new SphereCollider { Radius = 0.5f });
        ball.AddComponent<Rigidbody>().UseGravity = false;

        // A single frame has to undo the whole overlap; with gravity off nothing else moves the
        // ball.
        runner.RunFrame();

        Assert.Equal(expectedY, ball.Transform.Position.Y, 1e-3f);
    }
}
