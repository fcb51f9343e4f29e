using System.Numerics;

namespace Huntlands.Engine.Tests.Core;

public sealed class TransformTests
{
    /// <summary>
    /// A child's world pose was read (so it is cached), then something above it changed and the child was given the
    /// local values it already had: its world pose must still follow what changed above it.
    /// </summary>
    [Theory]
    [InlineData("parent moved, child position set as it was", 6f, 2f, 0f)]
    [InlineData("parent turned, child rotation set as it was", 5f, 0f, -1f)]
    [InlineData("child moved under another parent without keeping its pose", 11f, 0f, 0f)]
    [InlineData("parent scaled, child scale set as it was", 7f, 0f, 0f)]
    public void A_child_set_to_its_own_local_pose_still_follows_its_parent(string change, float x, float y, float z)
    {
        var test = new TestHost();
        var parent = test.Create("Parent").Transform;
        parent.LocalPosition = new Vector3(5f, 0f, 0f);
        var child = test.Create("Child", parent).Transform;
        child.LocalPosition = new Vector3(1f, 0f, 0f);
        var other = test.Create("Other").Transform;
        other.LocalPosition = new Vector3(10f, 0f, 0f);
        Assert.Equal(new Vector3(6f, 0f, 0f), child.Position);

        switch (change)
        {
            case "parent moved, child position set as it was":
                parent.LocalPosition = new Vector3(5f, 2f, 0f);
                child.LocalPosition = child.LocalPosition;
                break;
            case "parent turned, child rotation set as it was":
                parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
                child.LocalRotation = child.LocalRotation;
                break;
            case "child moved under another parent without keeping its pose":
                child.SetParent(other, keepWorldPose: false);
                child.LocalPosition = child.LocalPosition;
                break;
            case "parent scaled, child scale set as it was":
                parent.LocalScale = new Vector3(2f, 1f, 1f);
                child.LocalScale = child.LocalScale;
                break;
        }

        var at = child.Position;
        Assert.Equal(x, at.X, 4);
        Assert.Equal(y, at.Y, 4);
        Assert.Equal(z, at.Z, 4);
    }

    /// <summary>
    /// A tree of parts moved, turned, scaled and moved between parents in a seeded random order, world poses read in
    /// between (so some are cached and some stale at every step): every world position read equals the one worked out
    /// afresh from the local poses up the chain.
    /// </summary>
    [Fact]
    public void World_poses_follow_every_change_above_them_whatever_was_read_in_between()
    {
        var test = new TestHost();
        var random = new Random(7);
        var parts = new List<Huntlands.Engine.Core.Transform>();
        for (int i = 0; i < 12; i++)
        {
            var parent = i == 0 ? null : parts[random.Next(parts.Count)];
            var part = test.Create($"Part{i}", parent).Transform;
            part.LocalPosition = new Vector3(random.Next(-3, 4), random.Next(-3, 4), random.Next(-3, 4));
            parts.Add(part);
        }

        static Vector3 Expected(Huntlands.Engine.Core.Transform t)
        {
            var world = Matrix4x4.Identity;
            for (var p = t; p is not null; p = p.Parent)
            {
                world *= Matrix4x4.CreateScale(p.LocalScale) * Matrix4x4.CreateFromQuaternion(p.LocalRotation)
                    * Matrix4x4.CreateTranslation(p.LocalPosition);
            }
            return world.Translation;
        }

        for (int step = 0; step < 3000; step++)
        {
            var part = parts[random.Next(parts.Count)];
            switch (random.Next(6))
            {
                case 0:
                    part.LocalPosition += new Vector3(random.Next(-2, 3), random.Next(-2, 3), random.Next(-2, 3));
                    break;
                case 1:
                    part.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.Next(8) * MathF.PI / 4f);
                    break;
                case 2:
                    part.LocalScale = new Vector3(1f + random.Next(3) * 0.5f);
                    break;
                case 3:
                    var parent = parts[random.Next(parts.Count)];
                    if (!parent.IsChildOf(part))
                        part.SetParent(parent, keepWorldPose: random.Next(2) == 0);
                    break;
                default:
                    // Reads leave this part, and everything above it, cached.
                    var at = part.Position;
                    var expected = Expected(part);
                    Assert.True(Vector3.Distance(expected, at) < 1e-3f * MathF.Max(1f, expected.Length()), $"step {step}: {part.Name} at {at}, expected {expected}");
                    break;
            }
        }
    }

    /// <summary>
    /// The world matrix and rotation are exactly the product of scale, rotation and translation, times the parent's,
    /// to the last bit, whether the parent leaves everything as it is or not (a saved run replays only if they are).
    /// </summary>
    [Theory]
    [InlineData("no parent", false, 1f)]
    [InlineData("a parent at the origin", true, 1f)]
    [InlineData("a parent at the origin, scaled child", true, 1.7f)]
    [InlineData("a moved, turned and scaled parent", true, -0.6f)]
    public void World_matrix_and_rotation_are_exactly_the_product_of_the_local_poses(string setup, bool parented, float childScale)
    {
        var test = new TestHost();
        var parent = test.Create("Parent").Transform;
        if (childScale < 0f)
        {
            parent.LocalPosition = new Vector3(3.25f, -1.5f, 7f);
            parent.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.7f, -0.2f, 0.1f);
            parent.LocalScale = new Vector3(1.5f, 0.8f, 2f);
        }
        var child = test.Create("Child", parented ? parent : null).Transform;
        var rotations = new[] { Quaternion.Identity, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2.1f), Quaternion.CreateFromYawPitchRoll(-1.3f, 0.4f, 0.9f) };
        foreach (var rotation in rotations)
        {
            child.LocalPosition = new Vector3(0.1f, 12.7f, -40.3f);
            child.LocalRotation = rotation;
            child.LocalScale = new Vector3(childScale, MathF.Abs(childScale), 1f);
            var local = Matrix4x4.CreateScale(child.LocalScale) * Matrix4x4.CreateFromQuaternion(child.LocalRotation)
                * Matrix4x4.CreateTranslation(child.LocalPosition);
            var expected = parented ? local * parent.WorldMatrix : local;
            var expectedRotation = parented ? Quaternion.Normalize(parent.Rotation * child.LocalRotation) : child.LocalRotation;
            Assert.True(expected == child.WorldMatrix, $"{setup}: {child.WorldMatrix}, expected {expected}");
            Assert.True(expectedRotation == child.Rotation, $"{setup}: {child.Rotation}, expected {expectedRotation}");
        }
    }

    /// <summary>A rig's parts set in one go land exactly where setting each one's position and rotation puts them, and what hangs below follows.</summary>
    [Fact]
    public void Parts_set_in_one_go_match_parts_set_one_by_one_and_their_children_follow()
    {
        var test = new TestHost();
        var root = test.Create("Root").Transform;
        root.LocalPosition = new Vector3(4f, 0f, -2f);
        var parts = new[] { test.Create("A", root).Transform, test.Create("B", root).Transform };
        var twins = new[] { test.Create("A2", root).Transform, test.Create("B2", root).Transform };
        var paw = test.Create("Paw", parts[1]).Transform;
        paw.LocalPosition = new Vector3(0f, -1f, 0f);
        _ = paw.Position;

        Vector3[] positions = [new(0.5f, 1f, 0f), new(-0.5f, 1f, 0.25f)];
        Quaternion[] rotations = [new(0.2f, 0f, 0f, 0.9f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)];
        Huntlands.Engine.Core.Transform.SetLocalPoses(parts, positions, rotations);
        for (int i = 0; i < 2; i++)
        {
            twins[i].LocalPosition = positions[i];
            twins[i].LocalRotation = rotations[i];
            Assert.Equal(twins[i].LocalRotation, parts[i].LocalRotation);
            Assert.Equal(twins[i].WorldMatrix, parts[i].WorldMatrix);
        }
        Assert.Equal(new Vector3(3.5f, 1f, -2f + 0.25f - 1f), paw.Position, new Vector3Comparer(1e-5f));
        Assert.Throws<ArgumentException>(() => Huntlands.Engine.Core.Transform.SetLocalPoses(parts, positions.AsSpan(0, 1), rotations));
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector3 v) => 0;
    }
}
