using System.Numerics;
using BenchmarkDotNet.Attributes;
using Huntlands.Engine.Animation;
using Huntlands.Engine.Core;
using Huntlands.Engine.Physics;
using Huntlands.Engine.Terrain;
using Huntlands.Packages.CreatureAI;
using HeightTerrain = Huntlands.Engine.Terrain.Terrain;

namespace Huntlands.Benchmarks;

/// <summary>
/// One frame of 100 ambient animals (hares, foxes, ducks, birds and people, a fifth each) on a rolling 512 m
/// ground with a lake, round a hunter that walks a circle through them, so some rest, some wander and some flee.
/// </summary>
[MemoryDiagnoser]
public class AmbientLifeBenchmark
{
    public const int Animals = 100;

    private GameHost _host = null!;
    private Transform _hunter = null!;
    private float _angle;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new HostOptions { Seed = 1 });
        _host.Scenes.Register(0, "Bench", (h, _) =>
        {
            const float size = 512f;
            var data = new TerrainData(257, new Vector3(size, 60f, size));
            // A bowl in the south-west holds the lake; the rest rolls gently.
            data.FillHeights((nx, nz) => MathF.Min(1f, 0.25f + 0.05f * MathF.Sin(nx * 20f) + 3f * ((nx - 0.3f) * (nx - 0.3f) + (nz - 0.3f) * (nz - 0.3f))) * 0.5f);
            data.WaterHeight = 14f;
            var ground = h.CreateObject("Terrain");
            ground.Transform.Position = new Vector3(-size / 2f, 0f, -size / 2f);
            var terrain = ground.AddComponent<HeightTerrain>();
            terrain.Data = data;
            ground.AddComponent<TerrainCollider>();
            var hunter = h.CreateObject("Hunter");
            _hunter = hunter.Transform;
            AmbientLife.SetHunter(h, _hunter);
            var profiles = new[] { AmbientProfile.Hare(), AmbientProfile.Fox(), AmbientProfile.Duck(), AmbientProfile.Bird(), AmbientProfile.Person() };
            var random = new Random(3);
            for (int i = 0; i < Animals; i++)
            {
                var profile = profiles[i % profiles.Length];
                var obj = h.CreateObject(profile.Reaction.ToString());
                float r = random.NextSingle() * 60f, a = random.NextSingle() * MathF.Tau;
                var at = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
                if (profile.Medium == AmbientMedium.Water)
                    at = new Vector3(-100f + random.NextSingle() * 20f, 14f, -100f + random.NextSingle() * 20f);
                else
                    at.Y = terrain.SurfaceY(at) + (profile.Medium == AmbientMedium.Air ? 12f : 0f);
                obj.Transform.Position = at;
                obj.AddComponent<Animator>();
                var animal = obj.AddComponent<AmbientAnimal>();
                animal.Profile = profile;
                animal.GroundLayers = 1 << 0;
            }
        });
        _host.Scenes.LoadSceneNow(0);
        // Ten seconds in, so every animal has rested, wandered and met the hunter once.
        for (int i = 0; i < 600; i++)
            Frame();
    }

    [Benchmark(OperationsPerInvoke = Animals)]
    public void Frame()
    {
        _angle += 0.01f;
        _hunter.Position = new Vector3(MathF.Cos(_angle) * 40f, 20f, MathF.Sin(_angle) * 40f);
        _host.Frame(1.0 / 60.0);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Shutdown();
}
