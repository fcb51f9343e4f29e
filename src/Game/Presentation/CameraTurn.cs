using Huntlands.Engine.Core;
using Huntlands.Engine.Input;

namespace Huntlands.Game.Presentation;

/// <summary>
/// Lets the player turn the follow camera round the animal: drag with the right mouse button held (or just move the
/// mouse while the pointer is held for mouse look), hold the turn keys (Q and E as shipped), or push the gamepad's
/// right stick. Dragging up and down (or the right stick) tilts it; the mouse wheel, or + and -, brings it nearer or
/// further.
/// </summary>
public sealed class CameraTurn : Component
{
    public followPlayer? Camera;

    /// <summary>Degrees of turn per window pixel of mouse movement.</summary>
    public float DegreesPerPixel = 0.3f;

    /// <summary>Degrees per second while Q or E is held.</summary>
    public float KeyTurnSpeed = 120f;

    /// <summary>Change of zoom per notch of the wheel (a share of the current distance).</summary>
    public float ZoomPerNotch = 0.1f;

    /// <summary>Change of zoom per second while + or - is held.</summary>
    public float KeyZoomSpeed = 0.8f;

    protected override void OnFrame()
    {
        if (Camera is null || Camera.IsDestroyed)
            return;
        var input = Host.Input;
        float turn = 0f;
        float tilt = 0f;
        if (input.GetMouseButton(MouseButton.Right) || input.PointerLocked)
        {
            turn += input.MouseDelta.X * DegreesPerPixel * input.LookSensitivity;
            // Dragging down raises the camera to look down on the animal, as a hand pulling the view would.
            tilt += input.MouseDelta.Y * DegreesPerPixel * input.LookSensitivity * (input.InvertLookY ? -1f : 1f);
        }
        Zoom(input);
        tilt -= input.GamepadRightStick.Y * KeyTurnSpeed * 0.5f * input.TurnSpeedScale * (input.InvertLookY ? -1f : 1f)
            * Host.Time.UnscaledDeltaTime;
        if (tilt != 0f && float.IsFinite(tilt))
            Camera.Pitch = Math.Clamp(Camera.Pitch + tilt, Camera.MinPitch, Camera.MaxPitch);
        float keys = (input.GetAction(InputAction.TurnRight) ? 1f : 0f) - (input.GetAction(InputAction.TurnLeft) ? 1f : 0f);
        keys = Math.Clamp(keys + input.GamepadRightStick.X, -1f, 1f);
        turn += keys * KeyTurnSpeed * input.TurnSpeedScale * Host.Time.UnscaledDeltaTime;
        if (turn == 0f || !float.IsFinite(turn))
            return;
        // Kept in -180 to 180, so a long spin never loses precision.
        Camera.Yaw = followPlayer.SignedDegrees(Camera.Yaw + turn);
    }

    private void Zoom(InputState input)
    {
        float notches = input.ScrollDelta.Y;
        float keys = (input.GetKey(Key.Minus) || input.GetKey(Key.KeypadMinus) ? 1f : 0f)
            - (input.GetKey(Key.Equals) || input.GetKey(Key.KeypadPlus) ? 1f : 0f);
        // Scrolling up (away from the player) brings the camera in; - takes it out, + brings it in.
        float change = -notches * ZoomPerNotch + keys * KeyZoomSpeed * Host.Time.UnscaledDeltaTime;
        if (change == 0f || !float.IsFinite(change))
            return;
        Camera!.Zoom = Math.Clamp(Camera.Zoom * (1f + change), Camera.MinZoom, Camera.MaxZoom);
    }
}
