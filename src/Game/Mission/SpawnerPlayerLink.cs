using Huntlands.Engine.Core;
using Huntlands.Spawner;

namespace Huntlands.Game.Mission;

/// <summary>
/// Hands the wildlife spawner on the same object the player's animal the mission has spawned. The mission switches
/// the spawner's root on only after spawning the player, so the animal is there when this runs.
/// </summary>
public sealed class SpawnerPlayerLink : Component
{
    protected override void OnCreated()
    {
        var spawner = GetComponent<TeemSystem>();
        var player = GamePlay.Instence?.Spawnplayer;
        if (spawner is null || player is null || player.IsDestroyed)
            return;
        spawner.PlayerTransformType = TeemSystem.PlayerTransformTypeEnum.Stardard;
        spawner.m_PlayerObject = player.Transform;
    }
}
