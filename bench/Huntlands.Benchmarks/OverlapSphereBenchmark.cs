/*
 * Times sphere-overlap queries against a fixed random field of colliders. Setup builds the field,
 * steps the host once, picks the query centres and checks that the physics finds what it should,
 * throwing if not. The benchmark then repeats the same queries, sharing one result list with the
 * setup checks.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Huntlands.Engine.Core;
using Huntlands.Engine.Physics;

namespace Huntlands.Benchmarks;

/// <summary>Sphere-overlap tests among 5,000 spheres, boxes and capsules scattered over a 250 m square.</summary>
[MemoryDiagnoser]
public class OverlapSphereBenchmark
{
    public const int ColliderCount = 5_000;
    public const int QueryCount = 1024;

    private const float Area = 250f;
    private const float QueryRadius = 3f;

    /// <summary>
    /// Filled once in Setup, so the timing leaves out the random numbers.
    /// </summary>
    private readonly Vector3[] _centers = new Vector3[QueryCount];
    private readonly List<Collider> _results = new(64);
    private GameHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new HostOptions { Seed = 1 });
        // Remembers where each collider went, for the self-check below.
        var placed = new List<(Vector3 Position, Collider Collider)>();
        _host.Scenes.Register(0, "Field", (h, _) =>
        {
            // The fixed seed gives each run the same field. Position, turn and size draw from one
            // sequence, so an added or removed draw changes everything placed after it.
            var random = new Random(11);
            for (int i = 0; i < ColliderCount; i++)
            {
                var obj = h.CreateObject("Thing");
                var position = new Vector3((random.NextSingle() - 0.5f) * Area, random.NextSingle() * 2f, (random.NextSingle() - 0.5f) * Area);
                obj.Transform.Position = position;
                obj.Transform.LocalEulerAngles = new Vector3(0f, random.NextSingle() * 360f, 0f);
                // Shapes take turns, giving 1,667 spheres, 1,667 boxes and 1,666 capsules.
                Collider collider = (i % 3) switch
                {
                    0 => Sphere(obj, 0.3f + random.NextSingle()),
                    1 => Box(obj, new Vector3(0.5f + random.NextSingle() * 1.5f, 0.5f + random.NextSingle(), 0.5f + random.NextSingle() * 2f)),
                    _ => Capsule(obj, 0.3f + random.NextSingle() * 0.4f, 1.2f + random.NextSingle()),
                };
                placed.Add((position, collider));
            }
        });
        _host.Scenes.LoadSceneNow(0);
        _host.Frame(1.0 / 60.0);

        var queries = new Random(13);
        int found = 0;
        for (int i = 0; i < QueryCount; i++)
        {
            // Height 1 is the middle of the 0 to 2 range in which the colliders were placed.
            _centers[i] = new Vector3((queries.NextSingle() - 0.5f) * Area, 1f, (queries.NextSingle() - 0.5f) * Area);
            found += _host.Physics.OverlapSphere(_centers[i], QueryRadius, _results);
        }
        // A sphere round a collider's own centre must find it; a broken broad phase would miss some.
        for (int i = 0; i < placed.Count; i += 97)
        {
            // A step of 97 checks 52 colliders, and as 97 leaves 1 when divided by 3, the checks
            // cycle through all three shapes.
            _host.Physics.OverlapSphere(placed[i].Position, 0.1f, _results);
            if (!_results.Contains(placed[i].Collider))
                throw new InvalidOperationException($"An overlap test at collider {i}'s centre did not find it.");
        }
        // Queries that hit nothing would time only the empty case, so the run stops here.
        if (found == 0)
            throw new InvalidOperationException("No overlap test found anything.");
    }

    /// <summary>All the queries once; the figure is per query.</summary>
    [Benchmark(OperationsPerInvoke = QueryCount)]
    public int OverlapSphere()
    {
        int total = 0;
        for (int i = 0; i < QueryCount; i++)
            total += _host.Physics.OverlapSphere(_centers[i], QueryRadius, _results);
        // The sum makes each query's result count, so the calls cannot be dropped as unused.
        return total;
    }

    /// <summary>
    /// The helpers return the base type, which lets the switch above treat the three shapes alike.
    /// </summary>
    private static Collider Sphere(SceneObject obj, float radius)
    {
        var c = obj.AddComponent<SphereCollider>();
        c.Radius = radius;
        return c;
    }

    private static Collider Box(SceneObject obj, Vector3 size)
    {
        var c = obj.AddComponent<BoxCollider>();
        c.Size = size;
        return c;
    }

    private static Collider Capsule(SceneObject obj, float radius, float height)
    {
        var c = obj.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        return c;
    }
}
