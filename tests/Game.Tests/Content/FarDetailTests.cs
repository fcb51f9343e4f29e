using System.Numerics;
using Huntlands.Engine.Rendering;
using Huntlands.Game.Content;
using Huntlands.Game.Content.Models;
using Huntlands.Game.Data;

namespace Huntlands.Game.Tests.Content;

/// <summary>The cheaper meshes animals, trees and rocks are drawn with far away.</summary>
public sealed class FarDetailTests
{
    private static readonly GameAssets Assets = SharedAssets.Value;

    public static TheoryData<string> Models()
    {
        var data = new TheoryData<string>();
        foreach (var kind in Enum.GetValues<Animaltype>())
            data.Add(kind.ToString());
        for (int i = 0; i < Roster.CharacterCount; i++)
            data.Add("character " + i);
        return data;
    }

    private static ModelAssets Model(string name) => name.StartsWith("character ", StringComparison.Ordinal)
        ? Assets.Character(int.Parse(name["character ".Length..], System.Globalization.CultureInfo.InvariantCulture))
        : Assets.Creature(Enum.Parse<Animaltype>(name));

    /// <summary>The mesh that takes over from <paramref name="near"/> at <paramref name="distance"/> and beyond.</summary>
    private static Mesh LevelFrom(Mesh near, float distance)
    {
        var mesh = near;
        while (mesh.Far is { } far && mesh.FarDistance <= distance)
            mesh = far;
        return mesh;
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void Each_level_takes_over_farther_than_the_one_before_with_fewer_triangles_and_an_outline_within_a_pixel_or_two(string name)
    {
        var model = Model(name);
        foreach (var near in new[] { model.BodyMesh, model.HeadMesh, model.LegMesh })
        {
            for (var mesh = near; mesh.Far is { } next; mesh = next)
            {
                if (next.Far is not null)
                    Assert.True(next.FarDistance > mesh.FarDistance, $"{next.Name} hands over at {next.FarDistance} m, before it takes over at {mesh.FarDistance} m");
                // (The farthest body carries the legs and the head as well: the test below weighs the whole animal.)
                if (mesh.FarDistance > ModelAssets.FarDistance)
                    continue;
                Assert.True(next.TriangleCount < mesh.TriangleCount, $"{next.Name}: {next.TriangleCount} triangles against {mesh.TriangleCount}");
                if (mesh.FarDistance == ModelAssets.FarDistance)
                    continue;
                // Short of the far meshes a level leaves out only what is too small to see where it takes over: its
                // outline (a leg's reach to the ground above all) moves by a pixel or two at most.
                float pixels = Mesh.DetailPixels(MathF.Max(Vector3.Distance(next.Bounds.Min, near.Bounds.Min), Vector3.Distance(next.Bounds.Max, near.Bounds.Max)), mesh.FarDistance);
                Assert.True(pixels <= 2f, $"{next.Name} from {mesh.FarDistance} m moves its outline {pixels:F2} pixels");
                AssertWithin(next.Bounds, near.Bounds, next.Name);
                if (ReferenceEquals(near, model.LegMesh))
                    Assert.Equal(near.Bounds.Min.Y, next.Bounds.Min.Y, 4);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void Every_model_is_drawn_cheaper_past_60_m_and_cheaper_again_past_100_m_within_its_own_outline(string name)
    {
        var model = Model(name);
        foreach (var part in new[] { model.BodyMesh, model.HeadMesh, model.LegMesh })
        {
            var far = LevelFrom(part, ModelAssets.FarDistance);
            Assert.NotSame(part, far);
            Assert.True(far.TriangleCount <= part.TriangleCount, $"{far.Name}: {far.TriangleCount} triangles against {part.TriangleCount}");
            AssertWithin(far.Bounds, part.Bounds, far.Name);
        }
        int near = model.TriangleCount;
        int distant = LevelFrom(model.BodyMesh, ModelAssets.FarDistance).TriangleCount + LevelFrom(model.HeadMesh, ModelAssets.FarDistance).TriangleCount
            + LevelFrom(model.LegMesh, ModelAssets.FarDistance).TriangleCount * 4;
        Assert.True(distant * 2 <= near, $"{model.Layout.Name} far keeps {distant} of {near} triangles");
        // A far leg still reaches from the hip to the ground, or the animal would float.
        var legFar = LevelFrom(model.LegMesh, ModelAssets.FarDistance);
        Assert.Equal(model.LegMesh.Bounds.Min.Y, legFar.Bounds.Min.Y, 4);
        Assert.Equal(model.LegMesh.Bounds.Max.Y, legFar.Bounds.Max.Y, 4);

        // Farther still, the body carries the legs and the head, which are no longer drawn: it reaches the ground
        // itself, and as high as the head did.
        var bodyFar = LevelFrom(model.BodyMesh, ModelAssets.FarDistance);
        var farthest = bodyFar.Far;
        Assert.NotNull(farthest);
        float farther = bodyFar.FarDistance;
        foreach (var part in new[] { model.LegMesh, model.HeadMesh })
        {
            Assert.Null(part.ForDistance(farther));
            Assert.NotNull(part.ForDistance(farther - 1f));
        }
        AssertWithin(farthest.Bounds, model.Extent, farthest.Name);
        Assert.Equal(model.Extent.Min.Y, farthest.Bounds.Min.Y, 3);
        var headFar = LevelFrom(model.HeadMesh, ModelAssets.FarDistance).Bounds;
        Assert.True(farthest.Bounds.Max.Y >= headFar.Max.Y + model.Layout.HeadPivot.Y - 1e-3f, $"{farthest.Name} tops out below the head");
        Assert.True(farthest.TriangleCount < distant);
    }

    [Theory]
    [InlineData(PropKind.Pine)]
    [InlineData(PropKind.Broadleaf)]
    [InlineData(PropKind.Boulder)]
    [InlineData(PropKind.Slab)]
    public void Trees_and_rocks_have_a_far_mesh_past_60_m_with_fewer_triangles_in_about_the_same_space(PropKind kind)
    {
        var mesh = Assets.Mesh(kind);
        var far = mesh.Far;
        Assert.NotNull(far);
        Assert.True(mesh.FarDistance > 60f);
        Assert.True(far.TriangleCount * 2 <= mesh.TriangleCount, $"{far.Name}: {far.TriangleCount} triangles against {mesh.TriangleCount}");
        // Coarser faces sit a little inside or outside the fine ones; the outline stays within a fifth of the size.
        var slack = mesh.Bounds.Size * 0.2f;
        AssertWithin(far.Bounds, new Bounds(mesh.Bounds.Center, mesh.Bounds.Extents + slack), far.Name);
    }

    [Theory]
    [InlineData(3, 1)]
    [InlineData(1, 1)]
    [InlineData(5, 2)]
    public void The_largest_blocks_are_kept_in_their_own_order(int blocks, int keep)
    {
        var all = Enumerable.Range(0, blocks).Select(i => new Block(new Vector3(i, 0f, 0f), new Vector3(1f + (i * 7 % 5), 1f, 1f), default)).ToArray();
        var kept = ModelAssets.Largest(all, keep);

        var expected = all.OrderByDescending(b => b.Size.X).Take(keep).OrderBy(b => b.Center.X);
        Assert.Equal(expected, kept);
    }

    [Theory]
    // A small block wholly inside a big one: all six of its faces go.
    [InlineData(0f, 0.2f, 6)]
    // Poking out of the big block's +X face: its own +X face and its four sides reach outside, only its -X face goes.
    [InlineData(0.45f, 0.2f, 11)]
    // Resting face to face on the big block's +X side: the touching faces stay, as do all the others.
    [InlineData(0.6f, 0.2f, 12)]
    public void Faces_buried_inside_another_block_are_left_out_and_no_other(float offsetX, float size, int faces)
    {
        Block[] blocks =
        [
            new(Vector3.Zero, Vector3.One, Color32.White),
            new(new Vector3(offsetX, 0f, 0f), new Vector3(size), Color32.White, Euler: new Vector3(0f, 0f, 0f)),
        ];
        var box = Mesh.Box(1f);
        var combined = Mesh.Combine("two", [new(box, blocks[0].Placement), new(box, blocks[1].Placement)]);

        var mesh = ModelAssets.WithoutBuriedFaces(combined, blocks);

        Assert.Equal(faces * 2, mesh.TriangleCount);
        Assert.Equal(faces * 4, mesh.VertexCount);
        Assert.Equal(combined.Bounds, mesh.Bounds);
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void Every_baked_face_ends_its_triangles_on_a_corner_carrying_its_own_normal_and_colour(string name)
    {
        var model = Model(name);
        for (var mesh = model.BodyMesh; mesh is not null; mesh = mesh.Far)
            AssertFlatFaces(mesh);
        for (var mesh = model.HeadMesh; mesh is not null; mesh = mesh.Far)
            AssertFlatFaces(mesh);
        for (var mesh = model.LegMesh; mesh is not null; mesh = mesh.Far)
            AssertFlatFaces(mesh);
    }

    [Fact]
    public void A_plain_block_is_its_eight_corners_and_a_coat_block_four_corners_a_face_with_the_coat_laid_as_before()
    {
        Block[] blocks =
        [
            new(Vector3.Zero, new Vector3(1f, 0.6f, 2f), Color32.White, Euler: new Vector3(10f, 20f, 0f), Fur: true),
            new(new Vector3(3f, 0f, 0f), new Vector3(0.4f), new Color32(10, 20, 30, 255)),
            // Mirrored: the flip turns its triangles inside out, and the bake must turn them back.
            new(new Vector3(-3f, 0f, 0f), new Vector3(-0.5f, 0.3f, 0.2f), new Color32(40, 50, 60, 255)),
        ];
        var box = Mesh.Box(1f);
        var combined = Mesh.Combine("three", [new(box, blocks[0].Placement), new(box, blocks[1].Placement, blocks[1].Color), new(box, blocks[2].Placement, blocks[2].Color)]);
        for (int v = 0; v < 24; v++)
            combined.UVs[v] = new Vector2(v, -v);

        var mesh = ModelAssets.WithoutBuriedFaces(combined, blocks, block => !block.Fur);

        Assert.True(mesh.FlatFaces);
        Assert.Equal(24 + 8 + 8, mesh.VertexCount);
        Assert.Equal(36, mesh.TriangleCount);
        AssertFlatFaces(mesh);
        // The coat block keeps every vertex's own texture coordinate at its own place.
        for (int v = 0; v < 24; v++)
            Assert.Contains(Enumerable.Range(0, 24), k => mesh.Vertices[k] == combined.Vertices[v] && mesh.UVs[k] == combined.UVs[v]);
        // Each triangle covers what the box's did: the same area facing the same way, face by face.
        var before = Enumerable.Range(0, combined.TriangleCount).Select(t => Facing(combined, t)).OrderBy(f => f.X).ThenBy(f => f.Y).ThenBy(f => f.Z);
        var after = Enumerable.Range(0, mesh.TriangleCount).Select(t => Facing(mesh, t)).OrderBy(f => f.X).ThenBy(f => f.Y).ThenBy(f => f.Z);
        Assert.Equal(before.Sum(f => f.Length()), after.Sum(f => f.Length()), 3);
        Assert.Equal(before.Aggregate(Vector3.Zero, (s, f) => s + Vector3.Abs(f)).Length(), after.Aggregate(Vector3.Zero, (s, f) => s + Vector3.Abs(f)).Length(), 3);
    }

    /// <summary>A triangle's area times its front-facing unit normal.</summary>
    private static Vector3 Facing(Mesh mesh, int t)
    {
        var v = mesh.Vertices;
        var i = mesh.Indices;
        return Vector3.Cross(v[i[t * 3 + 1]] - v[i[t * 3]], v[i[t * 3 + 2]] - v[i[t * 3]]) * 0.5f;
    }

    /// <summary>Every triangle's last corner carries the normal its winding faces and the colour of its other corners.</summary>
    private static void AssertFlatFaces(Mesh mesh)
    {
        Assert.True(mesh.FlatFaces, $"{mesh.Name} is not flat-faced");
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var facing = Vector3.Normalize(Facing(mesh, t));
            int last = mesh.Indices[t * 3 + 2];
            Assert.True(Vector3.Dot(facing, mesh.Normals[last]) > 0.9999f, $"{mesh.Name} triangle {t} faces {facing}, its last corner says {mesh.Normals[last]}");
            if (mesh.Colors is { } colors)
                Assert.Equal(colors[mesh.Indices[t * 3]], colors[last]);
        }
    }

    private static void AssertWithin(Bounds inner, Bounds outer, string name)
    {
        const float slack = 1e-4f;
        Assert.True(inner.Min.X >= outer.Min.X - slack && inner.Min.Y >= outer.Min.Y - slack && inner.Min.Z >= outer.Min.Z - slack
            && inner.Max.X <= outer.Max.X + slack && inner.Max.Y <= outer.Max.Y + slack && inner.Max.Z <= outer.Max.Z + slack,
            $"{name} {inner.Min}..{inner.Max} leaves {outer.Min}..{outer.Max}");
    }
}
