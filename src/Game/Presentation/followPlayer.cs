using System.Numerics;
using Huntlands.Engine.Core;

namespace Huntlands.Game.Presentation;

/// <summary>The mission camera: eases towards a fixed offset from the followed object and keeps looking at it.</summary>
public sealed class followPlayer : Component
{
    public SceneObject? player;

    /// <summary>Camera position relative to <see cref="player"/>, on world axes.</summary>
    public Vector3 offset;

    /// <summary>Fraction of the remaining distance covered each frame; read as 0 to 1.</summary>
    public float smoothSpeed = 0.1f;

    protected override void OnLateFrame() => SmoothFollow();

    /// <summary>One follow step. The easing is per frame on purpose: the camera keeps easing while the game is paused.</summary>
    public void SmoothFollow()
    {
        // A player's animal that has been removed (the mission ended) is as good as none.
        if (player is null || player.IsDestroyed)
            return;
        var target = player.Transform.Position;
        var current = Transform.Position;
        float t = float.IsNaN(smoothSpeed) ? 0f : Math.Clamp(smoothSpeed, 0f, 1f);
        Transform.Position = current + (target + offset - current) * t;
        Transform.LookAt(target);
    }
}
