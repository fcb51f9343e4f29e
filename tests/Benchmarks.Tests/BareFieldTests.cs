/*
 * Loads the game's bench scene into a real engine host and checks it against the numbers and
 * shapes the bare loop computes for itself. Each test takes its expected values from one side and
 * its actual values from the other: terrain heights and surface, animals and props with their
 * meshes, then the camera. Objects are matched by position in a list, so both sides must make them
 * in the same order, grouped by kind. xUnit makes a new instance of the class for each test, so
 * the constructor loads a fresh scene and Dispose shuts its host down.
 */
using System.Numerics;
using Huntlands.BareRaylib;
using Huntlands.Engine.Core;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.Terrain;
using Huntlands.Game.Content;
using Huntlands.Game.Dev;

namespace Huntlands.Benchmarks.Tests;

/// <summary>The bare Raylib loop must draw what the game's bench scene draws, or comparing their frames means nothing.</summary>
public sealed class BareFieldTests : IDisposable
{
    private readonly GameHost _host = new(new HostOptions { Seed = 1 });

    public BareFieldTests()
    {
        // The scene has to be registered under its build index before it can be loaded by that
        // index. No test runs a frame, so the load has to be complete when the constructor
        // returns.
        _host.Scenes.Register(BenchScene.BuildIndex, BenchScene.Name, BenchScene.Build);
        _host.Scenes.LoadSceneNow(BenchScene.BuildIndex);
    }

    public void Dispose() => _host.Shutdown();

    /// <summary>The scene's objects of these names that draw a mesh, in the order the scene made them.</summary>
    private List<MeshRenderer> Renderers(params string[] names)
    {
        var found = new List<MeshRenderer>();
        // Only root objects are looked at, and the result follows the order of the roots, not the
        // order of the names passed in. The callers' index arithmetic rests on that order.
        foreach (var root in _host.Scenes.ActiveScene!.Roots)
        {
            if (Array.IndexOf(names, root.Name) >= 0 && root.GetComponent<MeshRenderer>() is { } renderer)
                found.Add(renderer);
        }
        return found;
    }

    /// <summary>
    /// A placement matrix is fixed by where it puts the origin and the three axes, so comparing
    /// those four vectors covers position, rotation and scale. The world matrix is read once so
    /// that every check uses the same value.
    /// </summary>
    private static void SamePlacement(Matrix4x4 bare, Transform engine, string what)
    {
        var world = engine.WorldMatrix;
        Assert.True(Vector3.Distance(bare.Translation, world.Translation) < 1e-3f, $"{what}: bare at {bare.Translation}, scene at {world.Translation}");
        foreach (var axis in (Vector3[])[Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ])
        {
            var b = Vector3.TransformNormal(axis, bare);
            var e = Vector3.TransformNormal(axis, world);
            Assert.True(Vector3.Distance(b, e) < 1e-4f, $"{what}: axis {axis} goes to {b} in the bare loop, {e} in the scene");
        }
    }

    /// <summary>
    /// The counts are compared first, so the loop can't run past the end of the bare positions.
    /// Vertices are matched index by index: the same shape with its vertices in another order
    /// fails.
    /// </summary>
    private static void SameMesh(Shape bare, Mesh engine)
    {
        Assert.Equal(engine.TriangleCount, bare.TriangleCount);
        Assert.Equal(engine.VertexCount, bare.Positions.Count);
        for (int v = 0; v < engine.VertexCount; v++)
            Assert.True(Vector3.Distance(engine.Vertices[v], bare.Positions[v]) < 1e-4f, $"{engine.Name} vertex {v}");
        Assert.Equal(engine.Indices, bare.Indices);
    }

    [Fact]
    public void The_ground_has_the_same_heights_and_surface()
    {
        var terrain = _host.Find("Terrain")!.GetComponent<Terrain>()!;
        var data = terrain.Data!;
        Assert.Equal(Field.TerrainResolution, data.HeightmapResolution);
        Assert.Equal(new Vector3(Field.TerrainSize, Field.TerrainHeight, Field.TerrainSize), data.Size);
        Assert.Equal(Field.BaseCorner, terrain.Position);
        for (int z = 0; z < Field.TerrainResolution; z += 4)
        {
            for (int x = 0; x < Field.TerrainResolution; x += 4)
                Assert.True(MathF.Abs(data.GetHeight(x, z) - Field.Sample(x, z)) < 1e-3f, $"height at sample ({x}, {z})");
        }
        // Between samples too, where both pick one of a square's two triangles.
        for (int i = 0; i < 200; i++)
        {
            // A hash of 0 maps to -250 and 0.5 to 0. The different second arguments, 91 and 92,
            // keep x and z from being the same number, and since the hash takes only fixed inputs
            // a failing point comes back on every run.
            float x = -250f + 500f * BenchScene.Hash(i, 91), z = -250f + 500f * BenchScene.Hash(i, 92);
            Assert.True(MathF.Abs(terrain.SurfaceY(new Vector3(x, 0f, z)) - Field.SurfaceY(x, z)) < 1e-3f, $"surface at ({x}, {z})");
        }
    }

    [Fact]
    public void The_animals_and_props_stand_in_the_same_places_with_the_same_meshes()
    {
        var animals = Renderers("Deer", "Boar", "Wolf");
        var props = Renderers("Pine", "Broadleaf", "Rock");
        Assert.Equal(Field.AnimalKinds * Field.AnimalsPerKind, animals.Count);
        Assert.Equal(3 * Field.PropsPerKind, props.Count);

        var animalShapes = BareScene.AnimalShapes();
        // The index runs through all the animals, not within one kind, and the bare side takes
        // that same overall index.
        for (int i = 0; i < animals.Count; i++)
        {
            SamePlacement(BareScene.AnimalPlacement(i), animals[i].Transform, $"animal {i}");
            var walker = animals[i].SceneObject.GetComponent<BenchScene.Walker>();
            Assert.Equal(Field.Walks(i), walker is not null);
            // The tuples are compared exactly, without a tolerance, so both sides have to arrive
            // at identical floats for the walk.
            if (walker is not null)
                Assert.Equal((Field.AnimalHome(i), Field.WalkRadius(i), Field.WalkSpeed(i), Field.WalkPhase(i)), (walker.Home, walker.Radius, walker.AngularSpeed, walker.Phase));
        }
        var propShapes = BareScene.PropShapes();
        for (int i = 0; i < props.Count; i++)
            SamePlacement(BareScene.PropPlacement(i / Field.PropsPerKind, i), props[i].Transform, $"prop {i}");
        // One mesh of each kind is compared: index k times the number per kind is the first object
        // of kind k, which holds only while the scene creates its objects grouped by kind.
        for (int k = 0; k < 3; k++)
        {
            SameMesh(animalShapes[k], animals[k * Field.AnimalsPerKind].Mesh!);
            SameMesh(propShapes[k], props[k * Field.PropsPerKind].Mesh!);
        }
    }

    [Fact]
    public void The_camera_sits_and_looks_the_same_way()
    {
        var camera = _host.Find("Main Camera")!.Transform;
        var (position, target) = Field.Camera();
        Assert.True(Vector3.Distance(position, camera.Position) < 1e-3f);
        // The bare camera is given as a point to look at, so only the direction towards it can be
        // compared with the engine's forward vector; how far away the target lies does not matter.
        Assert.True(Vector3.Distance(Vector3.Normalize(target - position), camera.Forward) < 1e-4f);
    }
}
