using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Rendering;

namespace Huntlands.Game.Content.Models;

/// <summary>
/// One box of a model: where its centre sits, its size, its colour and how it is turned (degrees: pitch, yaw, roll).
/// A <paramref name="Fur"/> block shows the coat texture when the model has one; any other block takes the
/// coat's plain swatch tinted by its colour, so noses, eyes and bellies stay clean whichever coat is worn.
/// </summary>
public readonly record struct Block(Vector3 Center, Vector3 Size, Color32 Color, Vector3 Euler = default, bool Fur = false)
{
    public Matrix4x4 Placement =>
        Matrix4x4.CreateScale(Size) * Matrix4x4.CreateFromQuaternion(Engine.Core.Euler.FromDegrees(Euler)) * Matrix4x4.CreateTranslation(Center);
}

/// <summary>
/// A four-legged model as the designers lay it out: the blocks of the body (with neck and tail), of the head around
/// its pivot, and of one leg hanging from its hip, plus where the head and the four hips sit on the body.
/// </summary>
public sealed class ModelLayout
{
    public required string Name { get; init; }

    /// <summary>Body blocks, relative to the model's root on the ground under the body.</summary>
    public required Block[] Body { get; init; }

    /// <summary>Head blocks, relative to <see cref="HeadPivot"/> (the top of the neck).</summary>
    public required Block[] Head { get; init; }

    /// <summary>One leg's blocks, relative to its hip; the leg hangs down along -Y.</summary>
    public required Block[] Leg { get; init; }

    public required Vector3 HeadPivot { get; init; }

    /// <summary>Hip of the front left leg; the other three mirror it across X and to <see cref="BackLegZ"/>.</summary>
    public required Vector3 FrontLeftHip { get; init; }

    public required float BackLegZ { get; init; }

    /// <summary>Where the creature takes its hits and where damage numbers rise from.</summary>
    public required Vector3 HitPoint { get; init; }

    /// <summary>Main texture for the shared material; null draws the vertex colours alone.</summary>
    public Texture? Coat { get; init; }

    /// <summary>World size one repeat of the coat texture covers, so stripes and spots keep one scale on every block.</summary>
    public float CoatTile { get; init; } = DefaultCoatTile;

    public const float DefaultCoatTile = 0.8f;

    /// <summary>How far the stride carries the body per leg cycle, for the walk pose.</summary>
    public float Stride { get; init; } = 1.2f;

    public Vector3 FrontRightHip => FrontLeftHip with { X = -FrontLeftHip.X };

    public Vector3 BackLeftHip => FrontLeftHip with { Z = BackLegZ };

    public Vector3 BackRightHip => new(-FrontLeftHip.X, FrontLeftHip.Y, BackLegZ);
}

/// <summary>A step down in detail: from <paramref name="Distance"/> on, blocks smaller on screen than this are left out.</summary>
/// <param name="Area">Square pixels the block's largest face covers there.</param>
/// <param name="Length">Pixels its longest side covers there.</param>
public readonly record struct DetailStep(float Distance, float Area, float Length);

/// <summary>The shared meshes and material of one kind of model: every copy of the kind draws with these.</summary>
public sealed class ModelAssets
{
    /// <summary>
    /// Short of <see cref="FarDistance"/> each part steps down twice, by the blocks too small to see from there on
    /// (eyes, nostrils, tail tips, hooves, the finest tines): at each step's distance a block goes when its largest
    /// face covers under <see cref="DetailStep.Area"/> square pixels and its longest side under
    /// <see cref="DetailStep.Length"/> pixels, and only while the rest still reach within a pixel of the part's whole
    /// outline, so a run of small blocks (a horn's rings) keeps its length.
    /// </summary>
    /// <remarks>Like every detail distance these hold for the reference view; the renderer scales them by the camera's.</remarks>
    public static readonly IReadOnlyList<DetailStep> MiddleSteps = [new(25f, 2f, 3f), new(45f, 3f, 4f)];

    /// <summary>From this distance on each part is drawn with its few largest blocks.</summary>
    public const float FarDistance = 64f;

    /// <summary>From this distance on the legs stop swinging and the head stops turning: the body's own mesh carries them, one block a leg pair and one for the head.</summary>
    public const float FartherDistance = 100f;

    private static readonly Mesh UnitBox = Mesh.Box(1f, "Block");

    public ModelAssets(ModelLayout layout, Material? material = null)
    {
        Layout = layout;
        Material = material ?? new Material(layout.Name, layout.Coat);
        bool textured = Material.MainTexture is not null;
        BodyMesh = Bake(layout.Name + " body", layout.Body, layout.CoatTile, textured);
        HeadMesh = Bake(layout.Name + " head", layout.Head, layout.CoatTile, textured);
        LegMesh = Bake(layout.Name + " leg", layout.Leg, layout.CoatTile, textured);
        Extent = MeasureExtent(layout, BodyMesh, HeadMesh, LegMesh);
        // Far away a part keeps its outline and colour, and still moves with the pose: the meshes are swapped, not the rig.
        var leg = Spanning(layout.Leg);
        var head = Largest(layout.Head, 1)[0];
        var farthest = Bake(layout.Name + " body farthest",
            [Largest(layout.Body, 1)[0], LegPair(leg, layout.FrontLeftHip), LegPair(leg, layout.BackLeftHip), head with { Center = head.Center + layout.HeadPivot }],
            layout.CoatTile, textured);
        var far = Bake(layout.Name + " body far", Largest(layout.Body, 3), layout.CoatTile, textured).WithFar(farthest, FartherDistance);
        StepDown(BodyMesh, layout.Name + " body", layout.Body, layout, textured, far);
        var headFar = Bake(layout.Name + " head far", [head], layout.CoatTile, textured);
        headFar.DrawDistance = FartherDistance;
        StepDown(HeadMesh, layout.Name + " head", layout.Head, layout, textured, headFar);
        var legFar = Bake(layout.Name + " leg far", [leg], layout.CoatTile, textured);
        legFar.DrawDistance = FartherDistance;
        StepDown(LegMesh, layout.Name + " leg", layout.Leg, layout, textured, legFar, legFar: true);
    }

    /// <summary>
    /// Chains the part's middle meshes after <paramref name="near"/>, one for each of <see cref="MiddleSteps"/> that
    /// leaves a block out, then <paramref name="far"/> at <see cref="FarDistance"/>. A leg that would lose its foot
    /// takes its far mesh (the leg stretched to the ground) from that step on.
    /// </summary>
    private static void StepDown(Mesh near, string name, Block[] blocks, ModelLayout layout, bool textured, Mesh far, bool legFar = false)
    {
        var last = near;
        int shown = blocks.Length;
        int made = 0;
        foreach (var step in MiddleSteps)
        {
            // Judged against the whole part each time, so the steps together keep its outline too.
            var visible = Visible(blocks, step);
            if (visible.Length >= shown)
                continue;
            if (legFar)
            {
                near.WithFar(far, step.Distance);
                return;
            }
            shown = visible.Length;
            var middle = Bake($"{name} middle {++made}", visible, layout.CoatTile, textured);
            last.WithFar(middle, step.Distance);
            last = middle;
        }
        last.WithFar(far, FarDistance);
    }

    /// <summary>The blocks that still show at <paramref name="step"/>'s distance, in their own order (see <see cref="MiddleSteps"/>).</summary>
    internal static Block[] Visible(Block[] blocks, DetailStep step)
    {
        float perMetre = Mesh.DetailPixels(1f, step.Distance);
        var keep = new bool[blocks.Length];
        var order = new List<(float Area, int Index)>();
        for (int i = 0; i < blocks.Length; i++)
        {
            var s = Vector3.Abs(blocks[i].Size) * perMetre;
            float large = MathF.Max(s.X, MathF.Max(s.Y, s.Z));
            float small = MathF.Min(s.X, MathF.Min(s.Y, s.Z));
            float middle = s.X + s.Y + s.Z - large - small;
            keep[i] = large * middle >= step.Area || large >= step.Length;
            if (!keep[i])
                order.Add((large * middle, i));
        }
        var dropped = new bool[blocks.Length];
        var boxes = new Bounds[blocks.Length];
        for (int i = 0; i < blocks.Length; i++)
            boxes[i] = Outline(blocks.AsSpan(i, 1));
        var whole = Outline(blocks, dropped, -1);
        order.Sort();
        // Smallest first, and only a block at the end of a run (touching one other block at most), while the rest
        // still reach as far: a horn's rings go from the tip, never leaving a gap, and the horn keeps its length.
        foreach (var (_, i) in order)
        {
            int touching = 0;
            for (int j = 0; j < blocks.Length; j++)
            {
                if (j != i && !dropped[j] && Overlap(boxes[i], boxes[j]))
                    touching++;
            }
            var rest = Outline(blocks, dropped, i);
            float moved = MathF.Max(Vector3.Distance(rest.Min, whole.Min), Vector3.Distance(rest.Max, whole.Max)) * perMetre;
            if (touching > 1 || moved > 1f)
                keep[i] = true;
            else
                dropped[i] = true;
        }
        var kept = new List<Block>(blocks.Length);
        for (int i = 0; i < blocks.Length; i++)
        {
            if (keep[i])
                kept.Add(blocks[i]);
        }
        return kept.Count > 0 ? [.. kept] : Largest(blocks, 1);
    }

    // The box round the blocks not dropped, less block `without`.
    private static Bounds Outline(Block[] blocks, bool[] dropped, int without)
    {
        var box = new Bounds(Vector3.Zero, new Vector3(float.NegativeInfinity));
        for (int i = 0; i < blocks.Length; i++)
        {
            if (i != without && !dropped[i])
                box = Grown(box, Outline(blocks.AsSpan(i, 1)));
        }
        return box;
    }

    private static Bounds Outline(ReadOnlySpan<Block> blocks)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var block in blocks)
        {
            var m = block.Placement;
            for (int c = 0; c < 8; c++)
            {
                var corner = Vector3.Transform(new Vector3((c & 1) - 0.5f, ((c >> 1) & 1) - 0.5f, ((c >> 2) & 1) - 0.5f), m);
                min = Vector3.Min(min, corner);
                max = Vector3.Max(max, corner);
            }
        }
        return Bounds.FromMinMax(min, max);
    }

    private static Bounds Grown(Bounds a, Bounds b) =>
        float.IsNegativeInfinity(a.Extents.X) ? b : Bounds.FromMinMax(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max));

    private static bool Overlap(Bounds a, Bounds b)
    {
        const float touch = 1e-3f;
        return a.Min.X <= b.Max.X + touch && b.Min.X <= a.Max.X + touch && a.Min.Y <= b.Max.Y + touch
            && b.Min.Y <= a.Max.Y + touch && a.Min.Z <= b.Max.Z + touch && b.Min.Z <= a.Max.Z + touch;
    }

    public ModelLayout Layout { get; }

    public Material Material { get; }

    public Mesh BodyMesh { get; }

    public Mesh HeadMesh { get; }

    public Mesh LegMesh { get; }

    /// <summary>The box the whole standing model fills, relative to its root.</summary>
    public Bounds Extent { get; }

    public int TriangleCount => BodyMesh.TriangleCount + HeadMesh.TriangleCount + LegMesh.TriangleCount * 4;

    /// <summary>
    /// Combines blocks into one mesh and lays the texture on each face by its world-facing plane, so a coat pattern
    /// keeps one size across big and small blocks. Faces are flat: a block that wears one colour all over is sent as
    /// its eight corners, a block showing the coat texture as four corners a face, since the coat runs differently
    /// on each.
    /// </summary>
    private static Mesh Bake(string name, Block[] blocks, float tile, bool textured)
    {
        var parts = new MeshPart[blocks.Length];
        for (int i = 0; i < blocks.Length; i++)
        {
            var color = textured && blocks[i].Fur ? Color32.White : blocks[i].Color;
            parts[i] = new MeshPart(UnitBox, blocks[i].Placement, color);
        }
        var mesh = Mesh.Combine(name, parts);
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var uvs = mesh.UVs;
        float scale = 1f / MathF.Max(tile, 1e-3f);
        int vertex = 0;
        foreach (var block in blocks)
        {
            for (int k = 0; k < UnitBox.VertexCount; k++, vertex++)
            {
                if (!block.Fur)
                {
                    uvs[vertex] = Textures.CoatSwatchUv;
                    continue;
                }
                var n = Vector3.Abs(normals[vertex]);
                var p = vertices[vertex];
                uvs[vertex] = n.X >= n.Y && n.X >= n.Z ? new Vector2(p.Z, p.Y) * scale
                    : n.Y >= n.Z ? new Vector2(p.X, p.Z) * scale
                    : new Vector2(p.X, p.Y) * scale;
            }
        }
        mesh.MarkChanged();
        // Without a coat texture every block is one colour all over, whatever its texture coordinates say.
        return WithoutBuriedFaces(mesh, blocks, block => !(textured && block.Fur));
    }

    /// <summary>
    /// Leaves out every face that lies wholly inside another block: a closed, opaque box hides it from every side, so
    /// no pixel changes, and the driver has fewer vertices to transform. The result has flat faces; the blocks
    /// <paramref name="sharesCorners"/> picks (those that look the same from every corner: one colour, and one
    /// texture coordinate or no texture) keep each corner once.
    /// </summary>
    /// <param name="mesh">The blocks' unit boxes combined, in the order of <paramref name="blocks"/>.</param>
    /// <remarks>A face that only touches another block's surface stays.</remarks>
    internal static Mesh WithoutBuriedFaces(Mesh mesh, Block[] blocks, Predicate<Block>? sharesCorners = null)
    {
        const int faceVertices = 4, faceIndices = 6, faces = 6;
        const float inset = 1e-4f;
        var inverse = new Matrix4x4[blocks.Length];
        for (int j = 0; j < blocks.Length; j++)
        {
            if (!Matrix4x4.Invert(blocks[j].Placement, out inverse[j]))
                inverse[j] = new Matrix4x4();
        }
        var source = mesh.Vertices;
        var kept = new List<int>(blocks.Length * faces);
        for (int face = 0; face < blocks.Length * faces; face++)
        {
            int block = face / faces;
            bool buried = false;
            for (int j = 0; j < blocks.Length && !buried; j++)
            {
                if (j == block || inverse[j].M44 == 0f)
                    continue;
                buried = true;
                for (int k = 0; k < faceVertices && buried; k++)
                {
                    var local = Vector3.Abs(Vector3.Transform(source[face * faceVertices + k], inverse[j]));
                    buried = local.X < 0.5f - inset && local.Y < 0.5f - inset && local.Z < 0.5f - inset;
                }
            }
            if (!buried)
                kept.Add(face);
        }

        var vertices = new List<Vector3>(kept.Count * faceVertices);
        var normals = new List<Vector3>(kept.Count * faceVertices);
        var uvs = new List<Vector2>(kept.Count * faceVertices);
        var colors = mesh.Colors is null ? null : new List<Color32>(kept.Count * faceVertices);
        var indices = new ushort[kept.Count * faceIndices];
        // Where each of the current block's eight corners went in the new mesh, or -1.
        Span<int> corners = stackalloc int[8];
        int currentBlock = -1;
        Span<int> cycle = stackalloc int[4];
        for (int f = 0; f < kept.Count; f++)
        {
            int face = kept[f];
            int block = face / faces;
            bool shared = sharesCorners?.Invoke(blocks[block]) ?? false;
            if (block != currentBlock || !shared)
            {
                corners.Fill(-1);
                currentBlock = block;
            }
            QuadCycle(mesh.Indices.AsSpan(face * faceIndices, faceIndices), cycle);
            int boxStart = block * UnitBox.VertexCount;
            int provoking = ProvokingCorner(UnitBox.Normals[face % faces * faceVertices]);
            int last = -1;
            for (int k = 0; k < faceVertices; k++)
            {
                int from = cycle[k];
                int corner = Corner(UnitBox.Vertices[from - boxStart]);
                if (corners[corner] < 0)
                {
                    corners[corner] = vertices.Count;
                    vertices.Add(source[from]);
                    normals.Add(mesh.Normals[from]);
                    uvs.Add(mesh.UVs[from]);
                    colors?.Add(mesh.Colors![from]);
                }
                if (corner == provoking)
                {
                    // This corner closes the face's two triangles, so it carries the face's normal.
                    normals[corners[corner]] = mesh.Normals[from];
                    last = k;
                }
                cycle[k] = corners[corner];
            }
            if (last < 0)
                throw new InvalidOperationException($"Face {face} of '{mesh.Name}' is not a face of its block's box.");
            // Both triangles end on the face's own corner, wound as the face was.
            int at = f * faceIndices;
            indices[at] = (ushort)cycle[(last + 1) % 4];
            indices[at + 1] = (ushort)cycle[(last + 2) % 4];
            indices[at + 2] = (ushort)cycle[last];
            indices[at + 3] = (ushort)cycle[(last + 2) % 4];
            indices[at + 4] = (ushort)cycle[(last + 3) % 4];
            indices[at + 5] = (ushort)cycle[last];
        }
        return new Mesh(mesh.Name, [.. vertices], indices, [.. normals], [.. uvs], colors?.ToArray()) { FlatFaces = true };
    }

    /// <summary>The four corners of a face drawn as two triangles sharing a diagonal, in the order its triangles wind.</summary>
    private static void QuadCycle(ReadOnlySpan<ushort> triangles, Span<int> cycle)
    {
        var first = triangles[..3];
        var second = triangles[3..];
        // The first triangle's corner off the diagonal goes between the diagonal's two ends.
        int off = 0;
        while (second.Contains(first[off]))
            off++;
        cycle[0] = first[(off + 2) % 3];
        cycle[1] = first[off];
        cycle[2] = first[(off + 1) % 3];
        int other = 0;
        while (first.Contains(second[other]))
            other++;
        cycle[3] = second[other];
    }

    /// <summary>Which of the unit box's eight corners a point of it is: bit 0 for +X, bit 1 for +Y, bit 2 for +Z.</summary>
    private static int Corner(Vector3 p) => (p.X > 0f ? 1 : 0) | (p.Y > 0f ? 2 : 0) | (p.Z > 0f ? 4 : 0);

    /// <summary>The corner each face of a box ends its triangles on: six faces, six different corners, each on its face.</summary>
    private static int ProvokingCorner(Vector3 normal) =>
        normal.X < -0.5f ? 0 : normal.X > 0.5f ? 7 : normal.Y < -0.5f ? 1 : normal.Y > 0.5f ? 6 : normal.Z < -0.5f ? 2 : 5;

    /// <summary>The <paramref name="count"/> blocks of the most volume, in their own order.</summary>
    internal static Block[] Largest(Block[] blocks, int count)
    {
        if (blocks.Length <= count)
            return blocks;
        var order = new int[blocks.Length];
        for (int i = 0; i < order.Length; i++)
            order[i] = i;
        Array.Sort(order, (a, b) => Volume(blocks[b]).CompareTo(Volume(blocks[a])));
        var kept = order[..count];
        Array.Sort(kept);
        var result = new Block[count];
        for (int i = 0; i < count; i++)
            result[i] = blocks[kept[i]];
        return result;
    }

    /// <summary>The largest block stretched to reach as high and as low as all of them: a leg with its paw in one.</summary>
    internal static Block Spanning(Block[] blocks)
    {
        var main = Largest(blocks, 1)[0];
        float low = float.PositiveInfinity, high = float.NegativeInfinity;
        foreach (var b in blocks)
        {
            low = MathF.Min(low, b.Center.Y - b.Size.Y * 0.5f);
            high = MathF.Max(high, b.Center.Y + b.Size.Y * 0.5f);
        }
        return main with { Center = main.Center with { Y = (low + high) * 0.5f }, Size = main.Size with { Y = high - low } };
    }

    /// <summary>One block standing in for a left leg hung at <paramref name="hip"/> and its mirror on the right.</summary>
    private static Block LegPair(Block leg, Vector3 hip) => leg with
    {
        Center = new Vector3(0f, hip.Y + leg.Center.Y, hip.Z + leg.Center.Z),
        Size = leg.Size with { X = 2f * MathF.Abs(hip.X + leg.Center.X) + leg.Size.X },
    };

    private static float Volume(Block b) => MathF.Abs(b.Size.X * b.Size.Y * b.Size.Z);

    private static Bounds MeasureExtent(ModelLayout layout, Mesh body, Mesh head, Mesh leg)
    {
        var min = body.Bounds.Min;
        var max = body.Bounds.Max;
        Grow(ref min, ref max, head.Bounds, layout.HeadPivot);
        Grow(ref min, ref max, leg.Bounds, layout.FrontLeftHip);
        Grow(ref min, ref max, leg.Bounds, layout.BackRightHip);
        Grow(ref min, ref max, leg.Bounds, layout.FrontRightHip);
        return new Bounds((min + max) * 0.5f, (max - min) * 0.5f);
    }

    private static void Grow(ref Vector3 min, ref Vector3 max, Bounds part, Vector3 offset)
    {
        min = Vector3.Min(min, part.Min + offset);
        max = Vector3.Max(max, part.Max + offset);
    }
}
