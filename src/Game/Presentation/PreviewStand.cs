using Huntlands.Engine.Animation;
using Huntlands.Engine.Core;
using Huntlands.Engine.Physics;
using Huntlands.Game.Data;
using Huntlands.Packages.AnimalController;

namespace Huntlands.Game.Presentation;

/// <summary>
/// Keeps the menu's character preview on show: the catalogue spawns the character's full playable template, so this
/// switches its controls off (keys and clicks on the menu must not walk it off its stand or make it lunge), holds its
/// body still and lets it stand idle.
/// </summary>
public sealed class PreviewStand : Component
{
    private SceneObject? _tamed;

    protected override void OnFrame()
    {
        var preview = GameManager.Instence?.characterSpawn;
        if (preview is null || preview == _tamed || preview.IsDestroyed)
            return;
        _tamed = preview;
        if (preview.GetComponent<AnimalController>() is { } controller)
            controller.Enabled = false;
        if (preview.GetComponent<Rigidbody>() is { } body)
        {
            body.IsKinematic = true;
            body.Velocity = System.Numerics.Vector3.Zero;
        }
        preview.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        preview.GetComponentInChildren<Animator>()?.SetBool(AnimalPose.IdleFlag, true);
    }
}
