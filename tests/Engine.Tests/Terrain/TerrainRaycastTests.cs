/*
 * Checks physics queries against terrain by comparing the engine's answers with ones found another
 * way. On a tilted plane the hit is solved by algebra; on rough ground a slow march along the ray
 * finds it. The smaller tests use flat ground, where the distances can be worked out by hand.
 * Random rays come from fixed seeds, and the hit and miss counts at the end make sure that the
 * comparisons covered enough real cases.
 */
using System.Numerics;
using Huntlands.Engine.Physics;
using Huntlands.Engine.Tests.Physics;
using HeightTerrain = Huntlands.Engine.Terrain.Terrain;

namespace Huntlands.Engine.Tests.Terrain;

public sealed class TerrainRaycastTests
{
    private static readonly Vector3 Base = new(-40f, 3f, 25f);

    /// <summary>
    /// Draws points in a cube and keeps those inside the unit ball, which favours no direction;
    /// very short vectors are dropped because normalizing them is imprecise. minDown is the least
    /// downward part of the unit direction: 0.05 admits only falling rays, -1 admits all. A value
    /// above 1 would loop forever.
    /// </summary>
    private static Vector3 RandomDirection(Random rng, float minDown)
    {
        while (true)
        {
            var v = new Vector3((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1);
            if (v.LengthSquared() is > 0.01f and < 1f && -v.Y / v.Length() >= minDown)
                return Vector3.Normalize(v);
        }
    }

    [Fact]
    public void Rays_meet_a_tilted_plane_where_the_algebra_says()
    {
        var test = new TestHost();
        // Over the 120 by 100 area the plane runs from 20 to 76, within the vertical size of 80.
        const float P = 0.3f, Q = -0.2f, C = 40f;
        TerrainFixture.Create(test, (x, z) => C + P * x + Q * z, new Vector3(120f, 80f, 100f), 97, Base);
        var physics = test.Host.Physics;
        var expectedNormal = Vector3.Normalize(new Vector3(-P, 1f, -Q));
        var rng = new Random(8);
        int hits = 0;
        for (int i = 0; i < 400; i++)
        {
            // Origins start up to 20 units outside the terrain on each side, and always above the
            // plane, so a crossing ahead of the ray is one from above.
            var origin = Base + new Vector3((float)rng.NextDouble() * 160f - 20f, 100f + (float)rng.NextDouble() * 40f, (float)rng.NextDouble() * 140f - 20f);
            // A quarter straight down, a quarter at random, half aimed at a point of the ground.
            var aim = Base + new Vector3((float)rng.NextDouble() * 120f, 0f, (float)rng.NextDouble() * 100f);
            aim.Y = Base.Y + C + P * (aim.X - Base.X) + Q * (aim.Z - Base.Z);
            var dir = (i % 4) switch
            {
                0 => -Vector3.UnitY,
                1 => RandomDirection(rng, 0.05f),
                _ => Vector3.Normalize(aim - origin),
            };
            var local = origin - Base;
            // Solves local.Y + t * dir.Y = C + P * x + Q * z along the ray. From (0, 100, 0)
            // straight down this is (40 - 100) / -1 = 60. A ray climbing away from the plane gets
            // a negative t and counts as a miss.
            float t = (C + P * local.X + Q * local.Z - local.Y) / (dir.Y - P * dir.X - Q * dir.Z);
            var at = local + dir * t;
            bool expected = t >= 0f && at.X is >= 0f and <= 120f && at.Z is >= 0f and <= 100f;
            // Within a hundredth of a unit of the border, rounding alone can decide between hit
            // and miss, so those rays are not compared.
            if (expected && (MathF.Min(at.X, 120f - at.X) < 0.01f || MathF.Min(at.Z, 100f - at.Z) < 0.01f))
                continue;

            Assert.Equal(expected, physics.Raycast(origin, dir, out var hit));
            if (!expected)
                continue;
            hits++;
            Assert.Equal(t, hit.Distance, 2e-3f);
            Assert.Equal(expectedNormal, hit.Normal, new Vec3Comparer(1e-4f));
            Assert.IsType<TerrainCollider>(hit.Collider);
        }
        // Guards against a test that passes because nearly all rays miss.
        Assert.True(hits > 250, $"{hits} hits");
    }

    [Fact]
    public void Rays_over_rough_ground_find_the_first_downward_crossing_a_fine_march_finds()
    {
        var test = new TestHost();
        // Ranges at most from 8 to 32, inside the vertical size of 40.
        static float Field(float x, float z) =>
            20f + 9f * MathF.Sin(x * 0.11f) * MathF.Cos(z * 0.07f) + 3f * MathF.Sin(x * 0.53f + z * 0.41f);
        var terrain = TerrainFixture.Create(test, Field, new Vector3(150f, 40f, 130f), 129, Base);
        var physics = test.Host.Physics;
        var rng = new Random(9);
        int hits = 0, misses = 0;
        for (int i = 0; i < 300; i++)
        {
            // Origins above, inside and beside the ground; shallow rays skim many cells.
            var origin = Base + new Vector3((float)rng.NextDouble() * 190f - 20f, (float)rng.NextDouble() * 60f, (float)rng.NextDouble() * 170f - 20f);
            var aim = Base + new Vector3((float)rng.NextDouble() * 150f, (float)rng.NextDouble() * 35f, (float)rng.NextDouble() * 130f);
            // Even rays are aimed at a point over the terrain unless it is too close to give a
            // steady direction. The rest are random: when i is a multiple of 3 they may go any
            // way, otherwise at least slightly down.
            var dir = i % 2 == 0 && Vector3.Distance(aim, origin) > 1f ? Vector3.Normalize(aim - origin) : RandomDirection(rng, i % 3 == 0 ? -1f : 0.02f);
            float maxDistance = i % 5 == 0 ? 40f : float.PositiveInfinity;

            // The march needs a finite end. From these origins no point of the surface is more
            // than about 233 units away, so 400 loses no hit.
            float? expected = March(terrain, origin, dir, MathF.Min(maxDistance, 400f));
            bool hit = physics.Raycast(origin, dir, out var result, maxDistance);

            // A crossing this close to the distance limit could fall on either side of it through
            // rounding. For unlimited rays the difference is infinite and nothing is skipped.
            if (expected is { } e && maxDistance - e < 0.01f)
                continue;
            Assert.True(hit == expected.HasValue, $"ray {i} from {origin} along {dir}: engine {hit} ({result.Distance}), march {expected}");
            if (!hit)
            {
                misses++;
                continue;
            }
            hits++;
            Assert.Equal(expected!.Value, result.Distance, 2e-3f);
            Assert.Equal(terrain.SurfaceY(result.Point), result.Point.Y, 2e-3f);
            // The surface is hit from its upper side, so the normal must point against the ray.
            Assert.True(Vector3.Dot(result.Normal, dir) < 0f);
        }
        Assert.True(hits > 120 && misses > 20, $"{hits} hits, {misses} misses");
    }

    /// <summary>First point where the ray passes from above the surface to below it, over the terrain's extent.</summary>
    private static float? March(HeightTerrain terrain, Vector3 origin, Vector3 dir, float maxDistance)
    {
        const float Step = 0.01f;
        float? previous = null;
        // Goes one step past the limit so that a crossing between the last full step and the limit
        // is still enclosed.
        for (float t = 0f; t <= maxDistance + Step; t += Step)
        {
            var p = origin + dir * t;
            if (!terrain.Contains(p))
            {
                // Forgets the gap outside the terrain, so a ray that enters through the side below
                // the surface does not count as crossing it.
                previous = null;
                continue;
            }
            float gap = p.Y - terrain.SurfaceY(p);
            if (previous is > 0f && gap <= 0f)
            {
                // Halves the interval with lo kept above the surface and hi on or below it. Thirty
                // halvings of 0.01 go beyond float precision.
                float lo = t - Step, hi = t;
                for (int k = 0; k < 30; k++)
                {
                    float mid = (lo + hi) * 0.5f;
                    var m = origin + dir * mid;
                    if (m.Y - terrain.SurfaceY(m) > 0f)
                        lo = mid;
                    else
                        hi = mid;
                }
                // The extra step can find a crossing beyond the limit, which must count as a miss.
                return hi <= maxDistance ? hi : null;
            }
            previous = gap;
        }
        return null;
    }

    [Fact]
    public void Terrain_queries_respect_layers_nearer_props_and_the_solid_underside()
    {
        var test = new TestHost();
        var terrain = TerrainFixture.Create(test, (x, z) => 10f, new Vector3(100f, 20f, 100f), 33, Base);
        terrain.SceneObject.Layer = 8;
        var rock = test.Create("Rock");
        // The rock's centre is above the ground height of 10, so a ray from above meets it first
        // unless the mask leaves it out.
        rock.Transform.Position = Base + new Vector3(50f, 10.5f, 50f);
        rock.AddComponent<BoxCollider>();
        var physics = test.Host.Physics;
        var above = Base + new Vector3(50f, 100f, 50f);

        Assert.True(physics.Raycast(above, -Vector3.UnitY, out var hit));
        Assert.Equal(rock, hit.Collider.SceneObject);
        Assert.True(physics.Raycast(above, -Vector3.UnitY, out hit, layerMask: 1 << 8));
        Assert.Equal(Base.Y + 10f, hit.Point.Y, 1e-4f);
        // The mask clears bit 8 for the terrain and bit 0 for the rock, leaving nothing to hit.
        Assert.False(physics.Raycast(above, -Vector3.UnitY, out _, layerMask: ~(1 << 8) & ~1));
        // The ground is 90 units below the origin, just out of reach.
        Assert.False(physics.Raycast(above, -Vector3.UnitY, out _, 89.9f, 1 << 8));
        // Below the surface is inside the ground: nothing is hit on the way up.
        Assert.False(physics.Raycast(Base + new Vector3(20f, 5f, 20f), Vector3.UnitY, out _, layerMask: 1 << 8));

        var results = new List<Collider>();
        // With radius 1, a centre 1.1 above the ground stays clear and one 0.9 above touches it.
        Assert.Equal(0, physics.OverlapSphere(Base + new Vector3(20f, 11.1f, 20f), 1f, results, 1 << 8));
        Assert.Equal(1, physics.OverlapSphere(Base + new Vector3(20f, 10.9f, 20f), 1f, results, 1 << 8));
        // This sphere lies wholly below the surface and still overlaps, because the ground is
        // solid. The next one is 2 units outside the border with radius 1, so it cannot reach.
        Assert.True(physics.CheckSphere(Base + new Vector3(20f, 2f, 20f), 0.5f, 1 << 8));
        Assert.False(physics.CheckSphere(Base + new Vector3(-2f, 10f, 20f), 1f, 1 << 8));
    }

    [Fact]
    public void Editing_heights_moves_what_rays_hit()
    {
        var test = new TestHost();
        // 65 samples over 64 units put samples one unit apart, so a sample's index equals its
        // coordinate.
        var terrain = TerrainFixture.Create(test, (_, _) => 5f, new Vector3(64f, 20f, 64f), 65, Vector3.Zero);
        var physics = test.Host.Physics;
        Assert.True(physics.Raycast(new Vector3(32f, 50f, 32f), -Vector3.UnitY, out var hit));
        Assert.Equal(5f, hit.Point.Y, 1e-4f);

        // Raises samples 30 to 32 on both axes to the full 20 units. The vertical ray at (32, 32)
        // comes down on the block's corner sample.
        terrain.Data!.SetHeights(30, 30, new float[,] { { 1f, 1f, 1f }, { 1f, 1f, 1f }, { 1f, 1f, 1f } });

        Assert.True(physics.Raycast(new Vector3(32f, 50f, 32f), -Vector3.UnitY, out hit));
        Assert.Equal(20f, hit.Point.Y, 1e-4f);
        // Low enough to meet the raised block's flank between samples 29 and 30.
        Assert.True(physics.Raycast(new Vector3(10f, 22f, 32f), Vector3.Normalize(new Vector3(1f, -0.2f, 0f)), out hit));
        // The flank rises from 5 to 20 between x 29 and 30, so y = 5 + 15 * (x - 29), and the ray
        // follows y = 22 - 0.2 * (x - 10). They meet at x = 454 / 15.2 = 29.868, y = 18.026.
        Assert.Equal(new Vector3(29.868f, 18.026f, 32f), hit.Point, new Vec3Comparer(0.01f));
    }
}
