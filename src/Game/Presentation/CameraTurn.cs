using Huntlands.Engine.Core;
using Huntlands.Engine.Input;

namespace Huntlands.Game.Presentation;

/// <summary>
/// Lets the player turn the follow camera round the animal: drag with the right mouse button held (or just move the
/// mouse while the pointer is held for mouse look), or hold Q and E.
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
            turn += input.MouseDelta.X * DegreesPerPixel;
        float keys = (input.GetKey(Key.E) ? 1f : 0f) - (input.GetKey(Key.Q) ? 1f : 0f);
        turn += keys * KeyTurnSpeed * Host.Time.UnscaledDeltaTime;
        if (turn == 0f || !float.IsFinite(turn))
            return;
        // Kept in -180 to 180, so a long spin never loses precision.
        Camera.Yaw = followPlayer.SignedDegrees(Camera.Yaw + turn);
    }
}
