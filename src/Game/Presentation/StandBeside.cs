using System.Numerics;
using Huntlands.Engine.Core;

namespace Huntlands.Game.Presentation;

/// <summary>
/// Keeps its object at a fixed place beside a centre as seen from a turning view: the offset and the facing are
/// taken in the view's own heading (x to its right, z ahead), on the ground under the centre.
/// </summary>
public sealed class StandBeside : Component
{
    /// <summary>The view whose heading the place follows (the menu camera).</summary>
    public Transform? View;

    /// <summary>What the object stands beside (the preview's centre); only its ground position counts.</summary>
    public Transform? Centre;

    /// <summary>Where to stand from the centre, in the view's heading, in metres.</summary>
    public Vector3 Offset;

    /// <summary>Heading of the object relative to the view's, in degrees; 180 faces the view.</summary>
    public float Facing = 180f;

    protected override void OnLateFrame()
    {
        if (View is null || Centre is null || View.SceneObject.IsDestroyed || Centre.SceneObject.IsDestroyed)
            return;
        float heading = View.EulerAngles.Y;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * (MathF.PI / 180f));
        var centre = Centre.Position;
        Transform.Position = new Vector3(centre.X, 0f, centre.Z) + Vector3.Transform(Offset, turn);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (heading + Facing) * (MathF.PI / 180f));
    }
}
