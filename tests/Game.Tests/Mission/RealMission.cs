using Huntlands.Engine.Audio;
using Huntlands.Engine.Core;
using Huntlands.Engine.Storage;
using Huntlands.Game.Content;
using Huntlands.Game.Data;

namespace Huntlands.Game.Tests.Mission;

/// <summary>The mission scene as the game registers it for players, opened on one mission with a fresh store.</summary>
internal sealed class RealMission : GameFixture
{
    /// <param name="prepare">Writes the saved state the mission should start from, after the store is bound.</param>
    /// <param name="store">The store to play on; a fresh in-memory one when null.</param>
    public RealMission(int seed, int mission = 0, Action? prepare = null, IPreferenceStore? store = null)
        : base(new HostOptions { Seed = seed, RethrowHookExceptions = true, Preferences = store })
    {
        ((SilentAudioBackend)Host.Audio.Backend).StartRecording();
        GameScenes.Register(Host);
        GlobalValue.PlayerCurrentLevel = mission;
        GlobalValue.TotalunlockLevel = mission;
        prepare?.Invoke();
        Host.Scenes.LoadSceneNow(MissionScene.BuildIndex);
    }
}
