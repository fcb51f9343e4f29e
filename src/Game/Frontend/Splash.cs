namespace Huntlands.Game.Frontend;

/// <summary>The splash's loader: on to the main menu.</summary>
public sealed class Splash : SceneLoader
{
    public Splash()
        : base(1)
    {
    }
}
