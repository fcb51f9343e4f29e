using Huntlands.Engine.Core;
using Huntlands.Engine.UI;
using Huntlands.Game.Mission;
using Huntlands.Packages.AnimalController;

namespace Huntlands.Game.Presentation;

/// <summary>
/// Hooks the mission's player's animal, which exists only once the mission has started, to the scene's camera and
/// on-screen controls. It must start after the mission controller, so the scene creates it later.
/// </summary>
public sealed class PlayerBinder : Component
{
    public followPlayer? MainCamera;
    public TouchJoystick? Joystick;
    public Button? SprintButton;
    public Button? JumpButton;
    public Button? AttackButton;

    protected override void OnStart()
    {
        var player = GamePlay.Instence?.Spawnplayer;
        if (player is null || player.IsDestroyed)
        {
            Host.Log.Warning("PlayerBinder: the mission has no player's animal to bind.");
            return;
        }
        if (MainCamera is not null)
        {
            MainCamera.player = player;
            // Start at the follow offset rather than easing in from wherever the camera was placed.
            MainCamera.Transform.Position = player.Transform.Position + MainCamera.TurnedOffset();
            MainCamera.Transform.LookAt(player.Transform.Position);
        }
        var controller = player.GetComponent<AnimalController>();
        if (controller is null)
            return;
        controller.Joystick = Joystick;
        controller.SprintButton = SprintButton;
        controller.JumpButton = JumpButton;
        controller.AttackButton = AttackButton;
        controller.CameraTransform = MainCamera?.Transform;
    }
}
