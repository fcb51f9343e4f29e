using System.Numerics;
using Huntlands.Engine.Core;

namespace Huntlands.Game.Presentation;

/// <summary>Rocks its object gently about one local axis around its rest pose, like a flag held in the wind.</summary>
public sealed class Sway : Component
{
    /// <summary>Local axis of the rocking.</summary>
    public Vector3 Axis = Vector3.UnitZ;

    /// <summary>Largest angle either side of the rest pose, in degrees.</summary>
    public float Amplitude = 8f;

    /// <summary>Swings per second.</summary>
    public float Frequency = 0.4f;

    private Quaternion _rest = Quaternion.Identity;
    private float _phase;

    protected override void OnStart() => _rest = Transform.LocalRotation;

    protected override void OnFrame()
    {
        _phase += Host.Time.DeltaTime * Frequency * MathF.Tau;
        if (_phase > MathF.Tau)
            _phase -= MathF.Tau;
        float angle = MathF.Sin(_phase) * Amplitude * (MathF.PI / 180f);
        var axis = Axis.LengthSquared() > 1e-8f ? Vector3.Normalize(Axis) : Vector3.UnitZ;
        Transform.LocalRotation = _rest * Quaternion.CreateFromAxisAngle(axis, angle);
    }
}
