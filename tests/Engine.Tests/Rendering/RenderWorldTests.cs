using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Rendering;

namespace Huntlands.Engine.Tests.Rendering;

public sealed class RenderWorldTests
{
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
        Assert.Equal(3, world.Batches.Count);
        Assert.Equal(2, BatchOf(world, box, fur).Renderers.Count);
        Assert.Same(plain, Assert.Single(BatchOf(world, box, world.DefaultMaterial).Renderers));
        int version = world.BatchesVersion;
        _ = world.Batches;
        Assert.Equal(version, world.BatchesVersion);

        c.SharedMaterial = fur;
        Assert.Equal(3, BatchOf(world, box, fur).Renderers.Count);
        Assert.True(world.BatchesVersion > version);

        a.SceneObject.SetActive(false);
        b.Enabled = false;
        t.Host.Destroy(c.SceneObject);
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

        Assert.Equal(new[] { "Near", "Far", "Tie" }, world.Cameras.Select(c => c.Name).ToArray());
        Assert.Same(near, world.MainCamera);

        far.Depth = -3;
        Assert.Same(far, world.MainCamera);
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
        Walk(world);

        long before = GC.GetAllocatedBytesForCurrentThread();
        int seen = 0;
        for (int frame = 0; frame < 10; frame++)
            seen += Walk(world);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(10 * 52, seen);
        Assert.Equal(0, allocated);
    }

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
