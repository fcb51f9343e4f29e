using System.Numerics;
using Huntlands.Engine.Core;

namespace Huntlands.Game.Presentation;

/// <summary>Flies its object round a level circle about the spot where it was last shown, facing along its path.</summary>
public sealed class Circling : Component
{
    public float Radius = 6f;

    /// <summary>Metres a second along the circle.</summary>
    public float Speed = 4f;

    private Vector3 _centre;
    private float _angle;

    // A pooled bird shown again somewhere else circles round its new spot.
    protected override void OnEnabled()
    {
        _angle = Host.Random.Range(0f, MathF.Tau);
        _centre = Transform.Position - Offset(_angle);
    }

    protected override void OnFrame()
    {
        if (!(Radius > 0f))
            return;
        _angle += Host.Time.DeltaTime * Speed / Radius;
        if (_angle > MathF.Tau)
            _angle -= MathF.Tau;
        Transform.Position = _centre + Offset(_angle);
        // Anticlockwise seen from above: the path runs along (-sin, cos) in x and z.
        Transform.LocalEulerAngles = new Vector3(0f, MathF.Atan2(-MathF.Sin(_angle), MathF.Cos(_angle)) * (180f / MathF.PI), -12f);
    }

    private Vector3 Offset(float angle) => new(MathF.Cos(angle) * Radius, 0f, MathF.Sin(angle) * Radius);
}
