using Huntlands.Engine.Core;

namespace Huntlands.Game.Content;

/// <summary>The game's scenes by build index.</summary>
public static class GameScenes
{
    /// <summary>Registers every scene of the game with the host's scene manager.</summary>
    public static void Register(GameHost host)
    {
        // Until the real scenes land, build index 0 is a small scene that exercises the engine end to end.
        host.Scenes.Register(DemoScene.BuildIndex, DemoScene.Name, DemoScene.Build);
        host.Scenes.Register(AdCheckScene.BuildIndex, AdCheckScene.Name, AdCheckScene.Build);
    }
}
