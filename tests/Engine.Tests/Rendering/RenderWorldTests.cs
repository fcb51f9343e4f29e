/*
 * Checks what a RenderWorld offers for drawing (batches, cameras in order, the main camera and
 * light) along with kept world bounds, culling, material versions and fog. Except for the material
 * and fog tests, each one builds a fresh TestHost, creates objects, changes them through their
 * components and reads the results again, since these have to follow such changes by themselves.
 * AddRenderer sets up the parts, BatchOf finds one batch by mesh and material, and Walk reads all
 * the lists as a frame would.
 */
using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Rendering;

namespace Huntlands.Engine.Tests.Rendering;

public sealed class RenderWorldTests
{
    /// <summary>
    /// Either asset may be null: without a mesh the renderer joins no batch, and without a material
    /// it is grouped under the world's DefaultMaterial.
    /// </summary>
    private static MeshRenderer AddRenderer(TestHost t, string name, Mesh? mesh, Material? material)
    {
        var renderer = t.Create(name).AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return renderer;
    }

    [Fact]
    public void Renderers_are_batched_by_mesh_and_material_and_regrouped_only_when_that_changes()
    {
        var t = new TestHost();
        var world = t.Host.Rendering;
        var box = Mesh.Box(1f);
        var fur = new Material("Fur");
        var bark = new Material("Bark");
        var a = AddRenderer(t, "A", box, fur);
        var b = AddRenderer(t, "B", box, fur);
        var c = AddRenderer(t, "C", box, bark);
        AddRenderer(t, "NoMesh", null, fur);
        var plain = AddRenderer(t, "Plain", box, null);

        Assert.Equal(5, world.Renderers.Count);
        // A and B share one batch, C has its own through bark, and Plain falls under the default
        // material, which makes three. NoMesh counts as a renderer but gives nothing to batch.
        Assert.Equal(3, world.Batches.Count);
        Assert.Equal(2, BatchOf(world, box, fur).Renderers.Count);
        Assert.Same(plain, Assert.Single(BatchOf(world, box, world.DefaultMaterial).Renderers));
        int version = world.BatchesVersion;
        _ = world.Batches;
        Assert.Equal(version, world.BatchesVersion);

        c.SharedMaterial = fur;
        // BatchOf reads Batches before the version is compared, so the check holds whether
        // regrouping happens at the assignment or at the next read.
        Assert.Equal(3, BatchOf(world, box, fur).Renderers.Count);
        Assert.True(world.BatchesVersion > version);

        a.SceneObject.SetActive(false);
        b.Enabled = false;
        t.Host.Destroy(c.SceneObject);
        // A frame runs before the count, so Destroy needn't take effect at once. A, B and C have
        // then left in three different ways, and of the two that stay only Plain makes a batch.
        t.Runner.RunFrame();
        Assert.Equal(2, world.Renderers.Count);
        Assert.Equal(new[] { "NoMesh", "Plain" }, world.Renderers.Select(r => r.Name).Order().ToArray());
        Assert.Single(world.Batches);

        a.SceneObject.SetActive(true);
        Assert.Same(a, Assert.Single(BatchOf(world, box, fur).Renderers));
    }

    [Fact]
    public void Main_camera_is_the_tagged_one_else_the_lowest_depth_and_cameras_draw_in_depth_order()
    {
        var t = new TestHost();
        var world = t.Host.Rendering;
        var far = t.Create("Far").AddComponent<Camera>();
        far.Depth = 5;
        var near = t.Create("Near").AddComponent<Camera>();
        near.Depth = -1;
        var tie = t.Create("Tie").AddComponent<Camera>();
        tie.Depth = 5;

        // Far and Tie both have depth 5, and the one created first comes first.
        Assert.Equal(new[] { "Near", "Far", "Tie" }, world.Cameras.Select(c => c.Name).ToArray());
        Assert.Same(near, world.MainCamera);

        far.Depth = -3;
        Assert.Same(far, world.MainCamera);
        // The tag outranks depth: Tie wins at 5 over Far at -3. Once Tie is disabled the choice
        // falls back to the lowest depth, and with no active, enabled camera left it is null.
        tie.SceneObject.Tag = Camera.MainCameraTag;
        Assert.Same(tie, world.MainCamera);
        tie.Enabled = false;
        Assert.Same(far, world.MainCamera);
        far.SceneObject.SetActive(false);
        near.Enabled = false;
        Assert.Null(world.MainCamera);
    }

    [Fact]
    public void The_brightest_active_light_shades_the_scene()
    {
        var t = new TestHost();
        var dim = t.Create("Moon").AddComponent<DirectionalLight>();
        dim.Intensity = 0.3f;
        var sun = t.Create("Sun").AddComponent<DirectionalLight>();
        sun.Intensity = 1.2f;
        sun.Transform.EulerAngles = new Vector3(90, 0, 0);

        Assert.Same(sun, t.Host.Rendering.MainLight);
        // A pitch of 90 degrees turns forward, +Z, to point straight down.
        MeshTests.AssertNear(-Vector3.UnitY, sun.Direction, 1e-5f);
        sun.SceneObject.SetActive(false);
        Assert.Same(dim, t.Host.Rendering.MainLight);
    }

    [Fact]
    public void Material_changes_bump_its_version_only_when_a_value_changes()
    {
        var skin = Texture.Solid("Stripes", new Color32(200, 120, 0));
        var material = new Material("Tiger");
        int v0 = material.Version;
        material.MainTexture = skin;
        material.MainTexture = skin;
        material.Color = Color32.White;
        material.Color = new Color32(10, 20, 30);
        // Of four assignments two count: the first texture and the new colour. Setting the same
        // texture again, or the white a new material already has, must leave the version alone.
        Assert.Equal(v0 + 2, material.Version);
        var copy = new Material(material, "Copy");
        Assert.Same(skin, copy.MainTexture);
        copy.MainTexture = null;
        Assert.Same(skin, material.MainTexture);
    }

    [Fact]
    public void Kept_world_bounds_follow_every_move_of_the_object_its_parents_and_its_mesh()
    {
        var t = new TestHost();
        var herd = t.Create("Herd");
        var animal = t.Create("Animal", herd.Transform);
        var mesh = Mesh.Box(2f);
        var leg = AddRenderer(t, "Leg", mesh, null);
        leg.Transform.SetParent(animal.Transform, false);
        leg.Transform.LocalPosition = new Vector3(1f, 0f, 0f);

        // Each step moves something the leg's bounds depend on; the kept bounds must match bounds worked out afresh.
        var steps = new (string What, Action Move)[]
        {
            ("first read", () => { }),
            ("the herd moves", () => herd.Transform.Position = new Vector3(10f, 0f, 0f)),
            ("the animal turns", () => animal.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f)),
            ("the leg stretches", () => leg.Transform.LocalScale = new Vector3(1f, 3f, 1f)),
            ("the herd moves again", () => herd.Transform.Position = new Vector3(-4f, 2f, 5f)),
            ("the mesh's vertices move", () =>
            {
                for (int i = 0; i < mesh.Vertices.Length; i++)
                    mesh.Vertices[i] += new Vector3(0f, 5f, 0f);
                mesh.MarkChanged();
            }),
            ("another mesh", () => leg.Mesh = Mesh.Box(6f)),
            ("taken off the animal", () => leg.Transform.SetParent(null, true)),
            ("nothing", () => { }),
        };
        // The moves build on each other, so their order matters: the herd moves while the leg
        // still hangs under it, and the vertices change while the leg still uses that mesh. The
        // empty first and last steps check a first read and a repeated one.
        foreach (var (what, move) in steps)
        {
            move();
            var expected = leg.Mesh!.Bounds.Transformed(leg.Transform.WorldMatrix);
            AssertNear(expected, leg.WorldBounds, what);
        }

        // Switched off, moved, switched on: read afresh, not kept from before.
        leg.Enabled = false;
        leg.Transform.Position = new Vector3(100f, 0f, 0f);
        leg.Enabled = true;
        AssertNear(leg.Mesh!.Bounds.Transformed(leg.Transform.WorldMatrix), leg.WorldBounds, "switched off and on");
    }

    [Fact]
    public void A_part_is_left_out_before_it_is_posed_only_when_every_vertex_is_outside_the_view()
    {
        var t = new TestHost();
        var cameraObject = t.Create("Cam");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClip = 80f;
        var frustum = camera.Frustum;
        // The fixed seed brings up the same 2,000 poses in each run, so a failing pose number can
        // be found again.
        var random = new Random(7);
        var parent = t.Create("Animal");
        var part = AddRenderer(t, "Leg", Mesh.Box(1f), null);
        part.Transform.SetParent(parent.Transform, false);
        int left = 0, kept = 0;
        for (int i = 0; i < 2000; i++)
        {
            // A parent anywhere around the camera, turned and stretched unevenly; the part off its pivot, turned and stretched too.
            parent.Transform.Position = new Vector3(Next(-60f, 60f), Next(-20f, 20f), Next(-20f, 100f));
            parent.Transform.Rotation = Quaternion.Normalize(new Quaternion(Next(-1f, 1f), Next(-1f, 1f), Next(-1f, 1f), Next(-1f, 1f)));
            parent.Transform.LocalScale = new Vector3(Next(0.3f, 3f), Next(0.3f, 3f), Next(0.3f, 3f));
            part.Transform.LocalPosition = new Vector3(Next(-2f, 2f), Next(-2f, 2f), Next(-2f, 2f));
            part.Transform.LocalRotation = Quaternion.Normalize(new Quaternion(Next(-1f, 1f), Next(-1f, 1f), Next(-1f, 1f), Next(-1f, 1f)));
            part.Transform.LocalScale = new Vector3(Next(0.3f, 4f), Next(0.3f, 4f), Next(0.3f, 4f));

            // This has to be asked before WorldMatrix is read, because it answers for a part whose
            // pose hasn't been worked out yet. Only a true answer is checked against the vertices:
            // keeping a part that is out of view merely costs time, but leaving out a visible one
            // would lose it from the picture.
            bool outside = part.SurelyOutside(frustum);
            var world = part.Transform.WorldMatrix;
            if (outside)
            {
                left++;
                Assert.True(WhollyOutsideOnePlane(frustum, part.Mesh!, world), $"pose {i} was left out but a vertex may be seen");
            }
            else
            {
                kept++;
            }
        }
        // Without plenty of both outcomes the loop could pass and prove nothing, for example if
        // SurelyOutside returned false each time.
        Assert.True(left > 200 && kept > 200, $"left out {left}, kept {kept}: the poses should fall both ways");

        // Once posed and unmoved since, the kept bounds answer instead, and the test says nothing.
        parent.Transform.Position = new Vector3(0f, 0f, -50f);
        _ = part.WorldBounds;
        Assert.False(part.SurelyOutside(frustum));

        float Next(float min, float max) => min + (float)random.NextDouble() * (max - min);
    }

    /// <summary>
    /// Asks for one single plane with all the vertices on its negative side. It isn't enough that
    /// each vertex is outside some plane: a wide mesh can have one end beyond the left plane and
    /// the other beyond the right and still cross the view.
    /// </summary>
    private static bool WhollyOutsideOnePlane(in Frustum frustum, Mesh mesh, Matrix4x4 world)
    {
        for (int p = 0; p < 6; p++)
        {
            bool all = true;
            foreach (var v in mesh.Vertices)
                all &= Plane.DotCoordinate(frustum[p], Vector3.Transform(v, world)) < 0f;
            if (all)
                return true;
        }
        return false;
    }

    private static void AssertNear(Bounds expected, Bounds actual, string what)
    {
        Assert.True(Vector3.Distance(expected.Center, actual.Center) < 1e-4f && Vector3.Distance(expected.Extents, actual.Extents) < 1e-4f,
            $"after {what}: expected {expected}, got {actual}");
    }

    [Fact]
    public void Reading_the_draw_lists_in_steady_state_allocates_nothing()
    {
        var t = new TestHost();
        var box = Mesh.Box(1f);
        var fur = new Material("Fur");
        for (int i = 0; i < 50; i++)
            AddRenderer(t, "R" + i, i % 2 == 0 ? box : Mesh.Box(2f), fur);
        t.Create("Cam").AddComponent<Camera>();
        t.Create("Sun").AddComponent<DirectionalLight>();
        var world = t.Host.Rendering;
        // This first walk lets the batches and lists be built, so their one-time allocations fall
        // before the measurement.
        Walk(world);

        long before = GC.GetAllocatedBytesForCurrentThread();
        int seen = 0;
        for (int frame = 0; frame < 10; frame++)
            seen += Walk(world);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Each walk counts 50 visible renderers, one camera and one more for having both a main
        // camera and a main light, so 52. The total proves that the measured loops really ran.
        Assert.Equal(10 * 52, seen);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Linear fog at 230 is (230 - 60) / (400 - 60) = 0.5, and 1000 lies past the end, so it stays
    /// at 1. Exponential fog at 100 is 1 - e^(-0.01 × 100) = 0.6321.
    /// </summary>
    [Theory]
    [InlineData(FogMode.Linear, 60f, 0f)]
    [InlineData(FogMode.Linear, 230f, 0.5f)]
    [InlineData(FogMode.Linear, 1000f, 1f)]
    [InlineData(FogMode.Exponential, 0f, 0f)]
    [InlineData(FogMode.Exponential, 100f, 0.6321f)]
    public void Fog_thickens_with_distance(FogMode mode, float distance, float expected)
    {
        var settings = new RenderSettings { FogEnabled = true, FogMode = mode, FogStart = 60f, FogEnd = 400f, FogDensity = 0.01f };
        Assert.Equal(expected, settings.FogAmount(distance), 3);
        settings.FogEnabled = false;
        Assert.Equal(0f, settings.FogAmount(distance));
    }

    /// <summary>
    /// Loops by index because foreach over a list seen through an interface can allocate an
    /// enumerator, which would spoil the zero count.
    /// </summary>
    private static int Walk(RenderWorld world)
    {
        int count = 0;
        var batches = world.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var renderers = batches[i].Renderers;
            for (int j = 0; j < renderers.Count; j++)
            {
                if (renderers[j].Visible)
                    count++;
            }
        }
        var cameras = world.Cameras;
        for (int i = 0; i < cameras.Count; i++)
            count += cameras[i].Enabled ? 1 : 0;
        if (world.MainCamera is not null && world.MainLight is not null)
            count++;
        return count;
    }

    /// <summary>
    /// A missing batch throws with both names, so callers never get null and the failure says which
    /// pair was not grouped.
    /// </summary>
    private static RenderBatch BatchOf(RenderWorld world, Mesh mesh, Material material)
    {
        foreach (var batch in world.Batches)
        {
            if (batch.Mesh == mesh && batch.Material == material)
                return batch;
        }
        throw new Xunit.Sdk.XunitException($"No batch for {mesh.Name} with {material.Name}.");
    }
}
