using System.Numerics;
using System.Runtime.CompilerServices;

namespace Huntlands.Engine.Terrain;

/// <summary>
/// Min/max pyramid over a height field's quads, so a ray skips whole blocks it passes above or below and only
/// the quads it may cross get exact triangle tests. Coordinates are relative to the terrain's base corner.
/// </summary>
internal sealed class HeightFieldTree
{
    private const float CrackTolerance = 1e-5f;
    private const float BoxMargin = 1e-3f;
    private const int StackSize = 96;

    private readonly TerrainData _data;
    private readonly int _quads;
    private readonly int[] _widths;
    // Per level, min and max height of each block, interleaved so one node's pair shares a cache line.
    private readonly float[][] _bounds;

    public HeightFieldTree(TerrainData data)
    {
        _data = data;
        _quads = data.HeightmapResolution - 1;
        var widths = new List<int> { _quads };
        while (widths[^1] > 1)
            widths.Add((widths[^1] + 1) / 2);
        _widths = [.. widths];
        _bounds = new float[_widths.Length][];
        for (int k = 0; k < _widths.Length; k++)
            _bounds[k] = new float[2 * _widths[k] * _widths[k]];
    }

    public float MinHeight => _bounds[^1][0];

    public float MaxHeight => _bounds[^1][1];

    public void Rebuild()
    {
        int q = _quads;
        float[] level0 = _bounds[0];
        for (int z = 0; z < q; z++)
        {
            for (int x = 0; x < q; x++)
            {
                float a = _data.SampleAt(x, z), b = _data.SampleAt(x + 1, z);
                float c = _data.SampleAt(x, z + 1), d = _data.SampleAt(x + 1, z + 1);
                level0[2 * (z * q + x)] = MathF.Min(MathF.Min(a, b), MathF.Min(c, d));
                level0[2 * (z * q + x) + 1] = MathF.Max(MathF.Max(a, b), MathF.Max(c, d));
            }
        }
        for (int k = 1; k < _widths.Length; k++)
        {
            int w = _widths[k], below = _widths[k - 1];
            float[] levelK = _bounds[k], levelB = _bounds[k - 1];
            for (int z = 0; z < w; z++)
            {
                for (int x = 0; x < w; x++)
                {
                    float lo = float.MaxValue, hi = float.MinValue;
                    for (int dz = 0; dz < 2; dz++)
                    {
                        int cz = 2 * z + dz;
                        if (cz >= below)
                            continue;
                        for (int dx = 0; dx < 2; dx++)
                        {
                            int cx = 2 * x + dx;
                            if (cx >= below)
                                continue;
                            lo = MathF.Min(lo, levelB[2 * (cz * below + cx)]);
                            hi = MathF.Max(hi, levelB[2 * (cz * below + cx) + 1]);
                        }
                    }
                    levelK[2 * (z * w + x)] = lo;
                    levelK[2 * (z * w + x) + 1] = hi;
                }
            }
        }
    }

    /// <summary>
    /// Nearest crossing of the surface from above along <paramref name="dir"/> (unit, world) within <paramref name="maxT"/>.
    /// A ray that starts below the surface only hits where it comes back down into it.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 dir, float maxT, out float hitT, out Vector3 normal)
    {
        hitT = 0f;
        normal = Vector3.UnitY;
        var scale = _data.HeightmapScale;
        var o = new Vector3(origin.X / scale.X, origin.Y, origin.Z / scale.Z);
        var d = new Vector3(dir.X / scale.X, dir.Y, dir.Z / scale.Z);
        float tMin = 0f, tMax = maxT;
        if (!ClipBox(o, d, 0, _quads, MinHeight - BoxMargin, MaxHeight + BoxMargin, 0, _quads, ref tMin, ref tMax))
            return false;

        if (MathF.Abs(d.X) < 1e-9f && MathF.Abs(d.Z) < 1e-9f)
        {
            // Straight down is the common case (ground probes): one height look-up.
            if (d.Y >= 0f)
                return false;
            float h = _data.HeightAtGrid(o.X, o.Z);
            if (o.Y < h)
                return false;
            float t = (o.Y - h) / -d.Y;
            if (t > maxT)
                return false;
            hitT = t;
            normal = _data.FaceNormalAtGrid(o.X, o.Z);
            return true;
        }

        // Each node is clipped once, when its parent opens; the stack keeps its entry distance so a node behind
        // the best hit so far is dropped on pop without clipping it again.
        var ray = new RayFrame(o, d);
        Span<int> nodes = stackalloc int[StackSize * 3];
        Span<float> entries = stackalloc float[StackSize];
        int top = 0;
        float best = tMax;
        bool found = false;
        int root = _widths.Length - 1;
        Push(nodes, entries, ref top, root, 0, 0, tMin);
        Span<int> childX = stackalloc int[4];
        Span<int> childZ = stackalloc int[4];
        Span<float> childT = stackalloc float[4];
        while (top > 0)
        {
            top--;
            if (entries[top] > best)
                continue;
            int k = nodes[top * 3], ix = nodes[top * 3 + 1], iz = nodes[top * 3 + 2];
            if (k == 0)
            {
                if (HitQuad(ix, iz, o, d, scale, ref best, ref normal))
                    found = true;
                continue;
            }
            int below = k - 1, width = _widths[below];
            float[] bounds = _bounds[below];
            int count = 0;
            for (int dz = 0; dz < 2; dz++)
            {
                int cz = 2 * iz + dz;
                if (cz >= width)
                    continue;
                for (int dx = 0; dx < 2; dx++)
                {
                    int cx = 2 * ix + dx;
                    if (cx >= width)
                        continue;
                    int x0 = cx << below, z0 = cz << below;
                    int x1 = Math.Min(x0 + (1 << below), _quads), z1 = Math.Min(z0 + (1 << below), _quads);
                    int b = 2 * (cz * width + cx);
                    float enter = ray.Enter(x0, x1, bounds[b] - BoxMargin, bounds[b + 1] + BoxMargin, z0, z1, tMin, best);
                    if (enter > best)
                        continue;
                    // Insertion by entry distance, farthest first, so the nearest is pushed last and popped first.
                    int at = count++;
                    while (at > 0 && childT[at - 1] < enter)
                    {
                        childT[at] = childT[at - 1];
                        childX[at] = childX[at - 1];
                        childZ[at] = childZ[at - 1];
                        at--;
                    }
                    childT[at] = enter;
                    childX[at] = cx;
                    childZ[at] = cz;
                }
            }
            for (int i = 0; i < count; i++)
                Push(nodes, entries, ref top, below, childX[i], childZ[i], childT[i]);
        }
        if (found)
            hitT = best;
        return found;
    }

    /// <summary>A ray prepared for many box tests: reciprocal direction with zero components made tiny instead.</summary>
    private readonly struct RayFrame
    {
        private readonly float _ox, _oy, _oz, _ix, _iy, _iz;

        public RayFrame(Vector3 o, Vector3 d)
        {
            _ox = o.X;
            _oy = o.Y;
            _oz = o.Z;
            _ix = 1f / NonZero(d.X);
            _iy = 1f / NonZero(d.Y);
            _iz = 1f / NonZero(d.Z);
        }

        /// <summary>Where the ray enters the box within [tMin, tMax], or <see cref="float.PositiveInfinity"/> when it misses.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Enter(float x0, float x1, float y0, float y1, float z0, float z1, float tMin, float tMax)
        {
            float ax = (x0 - _ox) * _ix, bx = (x1 - _ox) * _ix;
            float ay = (y0 - _oy) * _iy, by = (y1 - _oy) * _iy;
            float az = (z0 - _oz) * _iz, bz = (z1 - _oz) * _iz;
            float enter = MathF.Max(MathF.Max(MathF.Min(ax, bx), MathF.Min(ay, by)), MathF.Max(MathF.Min(az, bz), tMin));
            float exit = MathF.Min(MathF.Min(MathF.Max(ax, bx), MathF.Max(ay, by)), MathF.Min(MathF.Max(az, bz), tMax));
            return enter <= exit ? enter : float.PositiveInfinity;
        }

        // A parallel ray gets a huge but finite reciprocal, so a slab it lies in spans everything and one it misses spans nothing.
        private static float NonZero(float v) => MathF.Abs(v) >= 1e-20f ? v : (v < 0f ? -1e-20f : 1e-20f);
    }

    /// <summary>
    /// The surface point nearest to <paramref name="p"/> among the triangles within <paramref name="reach"/> of it
    /// horizontally; false when none is within <paramref name="reach"/>.
    /// </summary>
    public bool ClosestPoint(Vector3 p, float reach, out Vector3 closest, out float distanceSquared)
    {
        closest = default;
        distanceSquared = reach * reach;
        var scale = _data.HeightmapScale;
        int xa = (int)MathF.Floor((p.X - reach) / scale.X), xb = (int)MathF.Floor((p.X + reach) / scale.X);
        int za = (int)MathF.Floor((p.Z - reach) / scale.Z), zb = (int)MathF.Floor((p.Z + reach) / scale.Z);
        if (xb < 0 || zb < 0 || xa >= _quads || za >= _quads)
            return false;
        xa = Math.Max(xa, 0);
        za = Math.Max(za, 0);
        xb = Math.Min(xb, _quads - 1);
        zb = Math.Min(zb, _quads - 1);
        bool found = false;
        float[] level0 = _bounds[0];
        for (int z = za; z <= zb; z++)
        {
            for (int x = xa; x <= xb; x++)
            {
                // A quad wholly more than the best distance above or below cannot hold a nearer point.
                float best = MathF.Sqrt(distanceSquared);
                if (p.Y - best > level0[2 * (z * _quads + x) + 1] || p.Y + best < level0[2 * (z * _quads + x)])
                    continue;
                var a = new Vector3(x * scale.X, _data.SampleAt(x, z), z * scale.Z);
                var b = new Vector3((x + 1) * scale.X, _data.SampleAt(x + 1, z), z * scale.Z);
                var c = new Vector3(x * scale.X, _data.SampleAt(x, z + 1), (z + 1) * scale.Z);
                var dd = new Vector3((x + 1) * scale.X, _data.SampleAt(x + 1, z + 1), (z + 1) * scale.Z);
                found |= Closer(p, ClosestOnTriangle(p, a, b, dd), ref closest, ref distanceSquared);
                found |= Closer(p, ClosestOnTriangle(p, a, dd, c), ref closest, ref distanceSquared);
            }
        }
        return found;
    }

    private static bool Closer(Vector3 p, Vector3 candidate, ref Vector3 closest, ref float distanceSquared)
    {
        float d2 = Vector3.DistanceSquared(p, candidate);
        if (d2 >= distanceSquared)
            return false;
        distanceSquared = d2;
        closest = candidate;
        return true;
    }

    private bool HitQuad(int x, int z, Vector3 o, Vector3 d, Vector3 scale, ref float best, ref Vector3 normal)
    {
        float hA = _data.SampleAt(x, z), hB = _data.SampleAt(x + 1, z);
        float hC = _data.SampleAt(x, z + 1), hD = _data.SampleAt(x + 1, z + 1);
        float ou = o.X - x, ov = o.Z - z;
        bool hit = false;
        // Triangle A-B-D (u >= v): h = hA + (hB - hA) u + (hD - hB) v.
        hit |= HitTriangle(hA, hB - hA, hD - hB, ou, ov, o.Y, d, scale, lowerRight: true, ref best, ref normal);
        // Triangle A-D-C (u < v): h = hA + (hD - hC) u + (hC - hA) v.
        hit |= HitTriangle(hA, hD - hC, hC - hA, ou, ov, o.Y, d, scale, lowerRight: false, ref best, ref normal);
        return hit;
    }

    private static bool HitTriangle(float h0, float a, float b, float ou, float ov, float oy, Vector3 d, Vector3 scale,
        bool lowerRight, ref float best, ref Vector3 normal)
    {
        // Only a ray heading down through the plane (from the open side) counts.
        float denom = d.Y - a * d.X - b * d.Z;
        if (denom >= -1e-12f)
            return false;
        float t = (h0 + a * ou + b * ov - oy) / denom;
        if (t < 0f || t >= best)
            return false;
        float u = ou + d.X * t, v = ov + d.Z * t;
        const float e = CrackTolerance;
        bool inside = lowerRight
            ? v >= -e && u <= 1f + e && v <= u + e
            : u >= -e && v <= 1f + e && u <= v + e;
        if (!inside)
            return false;
        best = t;
        normal = Vector3.Normalize(new Vector3(-a / scale.X, 1f, -b / scale.Z));
        return true;
    }

    private static void Push(Span<int> nodes, Span<float> entries, ref int top, int k, int x, int z, float enter)
    {
        nodes[top * 3] = k;
        nodes[top * 3 + 1] = x;
        nodes[top * 3 + 2] = z;
        entries[top] = enter;
        top++;
    }

    /// <summary>Narrows [tMin, tMax] to the part of the ray inside the box; false when nothing is left.</summary>
    internal static bool ClipBox(Vector3 o, Vector3 d, float x0, float x1, float y0, float y1, float z0, float z1, ref float tMin, ref float tMax) =>
        ClipAxis(o.X, d.X, x0, x1, ref tMin, ref tMax)
        && ClipAxis(o.Y, d.Y, y0, y1, ref tMin, ref tMax)
        && ClipAxis(o.Z, d.Z, z0, z1, ref tMin, ref tMax);

    private static bool ClipAxis(float o, float d, float lo, float hi, ref float tMin, ref float tMax)
    {
        if (MathF.Abs(d) < 1e-12f)
            return o >= lo && o <= hi;
        float inv = 1f / d;
        float ta = (lo - o) * inv, tb = (hi - o) * inv;
        if (ta > tb)
            (ta, tb) = (tb, ta);
        if (ta > tMin)
            tMin = ta;
        if (tb < tMax)
            tMax = tb;
        return tMin <= tMax;
    }

    /// <summary>Nearest point of triangle a-b-c to p, found by walking the vertex, edge and face regions.</summary>
    internal static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f)
            return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3)
            return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
            return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6)
            return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
            return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f)
            return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }
}
