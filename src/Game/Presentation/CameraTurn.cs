using Huntlands.Engine.Core;
using Huntlands.Engine.Input;

namespace Huntlands.Game.Presentation;

/// <summary>
/// Lets the player turn the follow camera round the animal: drag with the right mouse button held (or just move the
/// mouse while the pointer is held for mouse look), hold the turn keys (Q and E as shipped), or push the gamepad's
/// right stick.
/// </summary>
public sealed class CameraTurn : Component
{
    public followPlayer? Camera;

    /// <summary>Degrees of turn per window pixel of mouse movement.</summary>
    public float DegreesPerPixel = 0.3f;

    /// <summary>Degrees per second while Q or E is held.</summary>
    public float KeyTurnSpeed = 120f;

    protected override void OnFrame()
    {
        if (Camera is null || Camera.IsDestroyed)
            return;
        var input = Host.Input;
        float turn = 0f;
        if (input.GetMouseButton(MouseButton.Right) || input.PointerLocked)
            turn += input.MouseDelta.X * DegreesPerPixel * input.LookSensitivity;
        float keys = (input.GetAction(InputAction.TurnRight) ? 1f : 0f) - (input.GetAction(InputAction.TurnLeft) ? 1f : 0f);
        keys = Math.Clamp(keys + input.GamepadRightStick.X, -1f, 1f);
        turn += keys * KeyTurnSpeed * input.TurnSpeedScale * Host.Time.UnscaledDeltaTime;
        if (turn == 0f || !float.IsFinite(turn))
            return;
        // Kept in -180 to 180, so a long spin never loses precision.
        Camera.Yaw = followPlayer.SignedDegrees(Camera.Yaw + turn);
    }
}
