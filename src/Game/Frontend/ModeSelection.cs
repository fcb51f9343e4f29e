using Huntlands.Engine.Core;
using static Huntlands.Game.Frontend.Singletons;

namespace Huntlands.Game.Frontend;

/// <summary>The mode screen in front of level selection; it is shown at most once per menu scene.</summary>
public sealed class ModeSelection : Component
{
    public static ModeSelection? Instence { get => t_published; private set => t_published = value; }

    // Published per thread: a host runs its frames on the thread that made it, so hosts side by side never see each other's.
    [ThreadStatic]
    private static ModeSelection? t_published;

    protected override void OnCreated() => Instence = this;

    protected override void OnDestroyed()
    {
        if (Instence == this)
            Instence = null;
    }

    /// <summary>Back to a fresh process: no mode screen published.</summary>
    internal static void ResetStatics() => Instence = null;

    /// <summary>On to level selection; every mode leads there.</summary>
    public void levelSelection(int Index)
    {
        Ui.LevelSelection();
        Dispose();
    }

    public void Dispose()
    {
        Host.Log.Info("iss its Destroy?");
        Host.Destroy(SceneObject);
    }
}
