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
}
