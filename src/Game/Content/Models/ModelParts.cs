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

/// <summary>The shared meshes and material of one kind of model: every copy of the kind draws with these.</summary>
public sealed class ModelAssets
{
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
    /// keeps one size across big and small blocks.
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
        return mesh;
    }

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
