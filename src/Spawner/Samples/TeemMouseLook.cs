using System.Numerics;
using Huntlands.Engine.Core;

namespace Huntlands.Spawner.Samples;

/// <summary>
/// Smoothed mouse look for the test player: pitch turns this object (the camera), yaw turns <see cref="characterBody"/>
/// (or the camera too when there is none), each within its clamp.
/// </summary>
public sealed class TeemMouseLook : Component
{
    private const float DegToRad = MathF.PI / 180f;

    /// <summary>Look angles gathered so far in degrees: x yaw, y pitch.</summary>
    public Vector2 _mouseAbsolute;

    /// <summary>The smoothed mouse movement of the last frame.</summary>
    public Vector2 _smoothMouse;

    /// <summary>Total range of yaw (x) and pitch (y) in degrees; 360 or more leaves that axis free.</summary>
    public Vector2 clampInDegrees = new(360f, 180f);

    public Vector2 sensitivity = new(0.5f, 0.5f);

    /// <summary>How many frames' worth the mouse movement is spread over, per axis.</summary>
    public Vector2 smoothing = new(3f, 3f);

    /// <summary>The camera's starting pitch and yaw, the base every look is measured from.</summary>
    public Vector2 targetDirection;

    /// <summary>The body's starting pitch and yaw.</summary>
    public Vector2 targetCharacterDirection;

    /// <summary>The body that turns left and right; optional.</summary>
    public SceneObject? characterBody;

    protected override void OnStart()
    {
        var angles = Transform.LocalEulerAngles;
        targetDirection = new Vector2(angles.X, angles.Y);
        if (characterBody is not null)
        {
            var body = characterBody.Transform.LocalEulerAngles;
            targetCharacterDirection = new Vector2(body.X, body.Y);
        }
    }

    protected override void OnFrame()
    {
        var targetOrientation = Euler.FromDegrees(targetDirection.X, targetDirection.Y, 0f);
        var targetCharacterOrientation = Euler.FromDegrees(targetCharacterDirection.X, targetCharacterDirection.Y, 0f);

        var input = Host.Input;
        // While the spawn-ID console is up, or a text entry has the keyboard, the mouse is the pointer's and the view holds still.
        bool pointing = Host.Ui.FocusedEntry is not null || TeemSystem.Instance is { MenuToggle: true };
        var mouseDelta = pointing
            ? Vector2.Zero
            : new Vector2(input.GetAxis("Mouse X"), input.GetAxis("Mouse Y")) * sensitivity * smoothing;
        _smoothMouse.X = Lerp(_smoothMouse.X, mouseDelta.X, 1f / smoothing.X);
        _smoothMouse.Y = Lerp(_smoothMouse.Y, mouseDelta.Y, 1f / smoothing.Y);
        _mouseAbsolute += _smoothMouse;

        if (clampInDegrees.X < 360f)
            _mouseAbsolute.X = Math.Clamp(_mouseAbsolute.X, -clampInDegrees.X * 0.5f, clampInDegrees.X * 0.5f);
        if (clampInDegrees.Y < 360f)
            _mouseAbsolute.Y = Math.Clamp(_mouseAbsolute.Y, -clampInDegrees.Y * 0.5f, clampInDegrees.Y * 0.5f);

        // Pitch about the camera's own starting right axis, so looking up and down never rolls it.
        var pitchAxis = Vector3.Transform(Vector3.UnitX, targetOrientation);
        Transform.LocalRotation = AngleAxis(-_mouseAbsolute.Y, pitchAxis) * targetOrientation;

        if (characterBody is { IsDestroyed: false } body)
        {
            var yaw = AngleAxis(_mouseAbsolute.X, body.Transform.Up);
            body.Transform.LocalRotation = yaw * targetCharacterOrientation;
        }
        else
        {
            var localUp = Vector3.Transform(Vector3.UnitY, Quaternion.Inverse(Transform.Rotation));
            Transform.LocalRotation *= AngleAxis(_mouseAbsolute.X, localUp);
        }
    }

    private static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        float length = axis.Length();
        return length > 1e-9f ? Quaternion.CreateFromAxisAngle(axis / length, degrees * DegToRad) : Quaternion.Identity;
    }

    /// <summary>Linear interpolation with the fraction clamped to 0..1.</summary>
    private static float Lerp(float from, float to, float t)
    {
        t = float.IsNaN(t) ? 0f : Math.Clamp(t, 0f, 1f);
        return from + (to - from) * t;
    }
}
