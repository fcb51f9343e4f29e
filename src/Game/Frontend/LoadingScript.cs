namespace Huntlands.Game.Frontend;

/// <summary>The menu loading screen's loader: on to the mission. The screen is hidden until a mission is started.</summary>
public sealed class LoadingScript : SceneLoader
{
    public LoadingScript()
        : base(2)
    {
    }
}
