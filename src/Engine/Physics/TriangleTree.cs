using System.Numerics;

namespace Huntlands.Engine.Physics;

/// <summary>
/// A bounding-volume tree over a static triangle soup in its own (local) space, built once with binned
/// surface-area splits. Nodes and triangle corners live in flat arrays in tree order, so a query walks memory
/// mostly forwards and allocates nothing.
/// </summary>
internal sealed class TriangleTree
{
    private const int LeafSize = 4;
    private const int Bins = 12;
    private const int MaxDepth = 60;
    private const int StackSize = MaxDepth + 4;
    // Barycentric slack, so a ray through an edge two triangles share never slips between them.
    private const float EdgeTolerance = 1e-5f;

    private struct Node
    {
        public Vector3 Min;
        // Leaf: first triangle. Inner node: index of the first child; the second follows it.
        public int Start;
        public Vector3 Max;
        // Triangles in a leaf; 0 for an inner node.
        public int Count;
    }

    private readonly Node[] _nodes;
    // Three corners a triangle, in leaf order.
    private readonly Vector3[] _corners;

    public TriangleTree(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices)
    {
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"{indices.Length} indices are not a whole number of triangles.", nameof(indices));
        int given = indices.Length / 3;
        var keep = new List<int>(given);
        for (int i = 0; i < given; i++)
        {
            for (int k = 0; k < 3; k++)
            {
                int v = indices[3 * i + k];
                if ((uint)v >= (uint)vertices.Length)
                    throw new ArgumentException($"Index {3 * i + k} is {v}, outside the {vertices.Length} vertices.", nameof(indices));
            }
            var a = vertices[indices[3 * i]];
            var n = Vector3.Cross(vertices[indices[3 * i + 1]] - a, vertices[indices[3 * i + 2]] - a);
            // Triangles with no area stop no ray and touch nothing a neighbour does not; NaN corners are dropped too.
            if (n.LengthSquared() > 0f && float.IsFinite(n.LengthSquared()))
                keep.Add(i);
        }
        int count = keep.Count;
        TriangleCount = count;
        var boxMin = new Vector3[count];
        var boxMax = new Vector3[count];
        var centroid = new Vector3[count];
        var order = new int[count];
        for (int j = 0; j < count; j++)
        {
            int i = keep[j];
            var a = vertices[indices[3 * i]];
            var b = vertices[indices[3 * i + 1]];
            var c = vertices[indices[3 * i + 2]];
            boxMin[j] = Vector3.Min(a, Vector3.Min(b, c));
            boxMax[j] = Vector3.Max(a, Vector3.Max(b, c));
            centroid[j] = (boxMin[j] + boxMax[j]) * 0.5f;
            order[j] = j;
        }

        var nodes = new List<Node>(Math.Max(1, 2 * count / LeafSize + 1));
        nodes.Add(default);
        if (count > 0)
            Build(nodes, order, boxMin, boxMax, centroid);
        else
            nodes[0] = new Node { Min = Vector3.Zero, Max = Vector3.Zero, Start = 0, Count = 0 };
        _nodes = [.. nodes];

        _corners = new Vector3[3 * count];
        for (int j = 0; j < count; j++)
        {
            int i = keep[order[j]];
            _corners[3 * j] = vertices[indices[3 * i]];
            _corners[3 * j + 1] = vertices[indices[3 * i + 1]];
            _corners[3 * j + 2] = vertices[indices[3 * i + 2]];
        }
    }

    /// <summary>Triangles kept (those with an area).</summary>
    public int TriangleCount { get; }

    public bool IsEmpty => TriangleCount == 0;

    /// <summary>The box round every kept triangle, in local space.</summary>
    public Vector3 Min => _nodes[0].Min;

    public Vector3 Max => _nodes[0].Max;

    public void GetTriangle(int index, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        a = _corners[3 * index];
        b = _corners[3 * index + 1];
        c = _corners[3 * index + 2];
    }

    private readonly struct Range(int node, int start, int count, int depth)
    {
        public readonly int Node = node, Start = start, Count = count, Depth = depth;
    }

    private static void Build(List<Node> nodes, int[] order, Vector3[] boxMin, Vector3[] boxMax, Vector3[] centroid)
    {
        var pending = new Stack<Range>();
        pending.Push(new Range(0, 0, order.Length, 0));
        Span<int> binCount = stackalloc int[Bins];
        Span<Vector3> binMin = stackalloc Vector3[Bins];
        Span<Vector3> binMax = stackalloc Vector3[Bins];
        Span<float> rightArea = stackalloc float[Bins];
        Span<int> rightCount = stackalloc int[Bins];
        while (pending.Count > 0)
        {
            var r = pending.Pop();
            var lo = new Vector3(float.MaxValue);
            var hi = new Vector3(float.MinValue);
            var cLo = new Vector3(float.MaxValue);
            var cHi = new Vector3(float.MinValue);
            for (int i = r.Start; i < r.Start + r.Count; i++)
            {
                int t = order[i];
                lo = Vector3.Min(lo, boxMin[t]);
                hi = Vector3.Max(hi, boxMax[t]);
                cLo = Vector3.Min(cLo, centroid[t]);
                cHi = Vector3.Max(cHi, centroid[t]);
            }
            var node = new Node { Min = lo, Max = hi, Start = r.Start, Count = r.Count };
            var extent = cHi - cLo;
            int axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
            float axisLo = ShapeMath.Component(cLo, axis), axisExtent = ShapeMath.Component(extent, axis);
            if (r.Count <= LeafSize || r.Depth >= MaxDepth || !(axisExtent > 0f))
            {
                nodes[r.Node] = node;
                continue;
            }

            binCount.Clear();
            binMin.Fill(new Vector3(float.MaxValue));
            binMax.Fill(new Vector3(float.MinValue));
            float scale = Bins / axisExtent;
            for (int i = r.Start; i < r.Start + r.Count; i++)
            {
                int t = order[i];
                int bin = BinOf(ShapeMath.Component(centroid[t], axis), axisLo, scale);
                binCount[bin]++;
                binMin[bin] = Vector3.Min(binMin[bin], boxMin[t]);
                binMax[bin] = Vector3.Max(binMax[bin], boxMax[t]);
            }
            var accMin = new Vector3(float.MaxValue);
            var accMax = new Vector3(float.MinValue);
            int acc = 0;
            for (int b = Bins - 1; b > 0; b--)
            {
                acc += binCount[b];
                accMin = Vector3.Min(accMin, binMin[b]);
                accMax = Vector3.Max(accMax, binMax[b]);
                rightCount[b] = acc;
                rightArea[b] = acc > 0 ? HalfArea(accMin, accMax) : 0f;
            }
            accMin = new Vector3(float.MaxValue);
            accMax = new Vector3(float.MinValue);
            acc = 0;
            float bestCost = float.MaxValue;
            int split = -1;
            for (int b = 1; b < Bins; b++)
            {
                acc += binCount[b - 1];
                accMin = Vector3.Min(accMin, binMin[b - 1]);
                accMax = Vector3.Max(accMax, binMax[b - 1]);
                if (acc == 0 || rightCount[b] == 0)
                    continue;
                float cost = acc * HalfArea(accMin, accMax) + rightCount[b] * rightArea[b];
                if (cost < bestCost)
                {
                    bestCost = cost;
                    split = b;
                }
            }
            if (split < 0)
            {
                nodes[r.Node] = node;
                continue;
            }

            // Partition the range: triangles whose centroid falls below the split bin go first.
            int left = r.Start, right = r.Start + r.Count - 1;
            while (left <= right)
            {
                if (BinOf(ShapeMath.Component(centroid[order[left]], axis), axisLo, scale) < split)
                    left++;
                else
                {
                    (order[left], order[right]) = (order[right], order[left]);
                    right--;
                }
            }
            int leftCount = left - r.Start;
            int child = nodes.Count;
            nodes.Add(default);
            nodes.Add(default);
            node.Start = child;
            node.Count = 0;
            nodes[r.Node] = node;
            pending.Push(new Range(child + 1, left, r.Count - leftCount, r.Depth + 1));
            pending.Push(new Range(child, r.Start, leftCount, r.Depth + 1));
        }
    }

    private static int BinOf(float value, float lo, float scale) => Math.Clamp((int)((value - lo) * scale), 0, Bins - 1);

    private static float HalfArea(Vector3 min, Vector3 max)
    {
        var e = max - min;
        return e.X * e.Y + e.Y * e.Z + e.Z * e.X;
    }

    // ---------------------------------------------------------------- rays

    /// <summary>
    /// Nearest triangle the ray <c>o + t d</c> meets for t in [0, <paramref name="maxT"/>]; d need not be unit, so
    /// a world ray mapped into local space keeps its world distances. One-sided trees see only front faces (the side
    /// Cross(b - a, c - a) points to). The normal is the local, unnormalized face normal, turned towards the ray.
    /// </summary>
    public bool Raycast(Vector3 o, Vector3 d, float maxT, bool twoSided, out float hitT, out Vector3 normal)
    {
        hitT = 0f;
        normal = default;
        if (IsEmpty)
            return false;
        var inv = new Vector3(Inverse(d.X), Inverse(d.Y), Inverse(d.Z));
        float best = maxT;
        int bestTriangle = -1;
        Span<int> stack = stackalloc int[StackSize];
        Span<float> entry = stackalloc float[StackSize];
        if (!EnterBox(0, o, inv, best, out float rootT))
            return false;
        stack[0] = 0;
        entry[0] = rootT;
        int top = 1;
        while (top > 0)
        {
            top--;
            if (entry[top] > best)
                continue;
            ref readonly var node = ref _nodes[stack[top]];
            if (node.Count > 0)
            {
                for (int i = node.Start; i < node.Start + node.Count; i++)
                {
                    if (HitTriangle(i, o, d, best, twoSided, out float t))
                    {
                        best = t;
                        bestTriangle = i;
                    }
                }
                continue;
            }
            int near = node.Start, far = node.Start + 1;
            bool nearHit = EnterBox(near, o, inv, best, out float tNear);
            bool farHit = EnterBox(far, o, inv, best, out float tFar);
            if (nearHit && farHit)
            {
                if (tNear > tFar)
                {
                    (near, far) = (far, near);
                    (tNear, tFar) = (tFar, tNear);
                }
                // The farther child goes under the nearer one, so the nearer is opened next and shrinks the reach early.
                Push(stack, entry, ref top, far, tFar);
                Push(stack, entry, ref top, near, tNear);
            }
            else if (nearHit)
            {
                Push(stack, entry, ref top, near, tNear);
            }
            else if (farHit)
            {
                Push(stack, entry, ref top, far, tFar);
            }
        }
        if (bestTriangle < 0)
            return false;
        hitT = best;
        GetTriangle(bestTriangle, out var a, out var b, out var c);
        normal = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(normal, d) > 0f)
            normal = -normal;
        return true;
    }

    private static void Push(Span<int> stack, Span<float> entry, ref int top, int node, float t)
    {
        stack[top] = node;
        entry[top] = t;
        top++;
    }

    private static float Inverse(float v) => 1f / (MathF.Abs(v) > 1e-20f ? v : v < 0f ? -1e-20f : 1e-20f);

    /// <summary>Whether the ray meets the node's box within reach, and where it enters it.</summary>
    private bool EnterBox(int index, Vector3 o, Vector3 inv, float maxT, out float tNear)
    {
        ref readonly var n = ref _nodes[index];
        var a = (n.Min - o) * inv;
        var b = (n.Max - o) * inv;
        var near = Vector3.Min(a, b);
        var far = Vector3.Max(a, b);
        tNear = MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0f));
        float tFar = MathF.Min(MathF.Min(far.X, far.Y), MathF.Min(far.Z, maxT));
        return tNear <= tFar;
    }

    private bool HitTriangle(int index, Vector3 o, Vector3 d, float maxT, bool twoSided, out float t)
    {
        t = 0f;
        var a = _corners[3 * index];
        var e1 = _corners[3 * index + 1] - a;
        var e2 = _corners[3 * index + 2] - a;
        var p = Vector3.Cross(d, e2);
        // det = -Dot(d, face normal): positive when the ray meets the front face.
        float det = Vector3.Dot(e1, p);
        var n = Vector3.Cross(e1, e2);
        // A ray within about 1e-6 rad of the face's plane grazes it and is not a hit.
        if (det * det <= 1e-12f * n.LengthSquared() * d.LengthSquared())
            return false;
        if (det < 0f && !twoSided)
            return false;
        float invDet = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * invDet;
        if (u < -EdgeTolerance || u > 1f + EdgeTolerance)
            return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * invDet;
        if (v < -EdgeTolerance || u + v > 1f + EdgeTolerance)
            return false;
        t = Vector3.Dot(e2, q) * invDet;
        return t >= 0f && t <= maxT;
    }

    // ---------------------------------------------------------------- boxes

    /// <summary>Calls the visitor with every triangle whose box overlaps the local box; stops when it returns false.</summary>
    public void QueryBox<T>(Vector3 min, Vector3 max, ref T visitor) where T : struct, ITriangleVisitor
    {
        if (IsEmpty)
            return;
        Span<int> stack = stackalloc int[StackSize];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref readonly var node = ref _nodes[stack[--top]];
            if (node.Min.X > max.X || node.Max.X < min.X || node.Min.Y > max.Y || node.Max.Y < min.Y || node.Min.Z > max.Z || node.Max.Z < min.Z)
                continue;
            if (node.Count == 0)
            {
                stack[top++] = node.Start + 1;
                stack[top++] = node.Start;
                continue;
            }
            for (int i = node.Start; i < node.Start + node.Count; i++)
            {
                var a = _corners[3 * i];
                var b = _corners[3 * i + 1];
                var c = _corners[3 * i + 2];
                var lo = Vector3.Min(a, Vector3.Min(b, c));
                var hi = Vector3.Max(a, Vector3.Max(b, c));
                if (lo.X > max.X || hi.X < min.X || lo.Y > max.Y || hi.Y < min.Y || lo.Z > max.Z || hi.Z < min.Z)
                    continue;
                if (!visitor.Visit(a, b, c))
                    return;
            }
        }
    }
}

/// <summary>Receives the triangles a box query finds, in the tree's local space; returning false stops the query.</summary>
internal interface ITriangleVisitor
{
    bool Visit(Vector3 a, Vector3 b, Vector3 c);
}
