using System.Globalization;
using Huntlands.Engine.Core;
using Huntlands.Engine.Timing;

namespace Huntlands.Game.Frontend;

/// <summary>
/// Moves the game on to another scene: before its first frame it waits 4 seconds of game time, then loads the scene
/// in the background and switches to it as soon as its data is ready.
/// </summary>
public abstract class SceneLoader : Component
{
    /// <summary>Seconds of scaled game time before the load starts.</summary>
    public const float DelaySeconds = 4f;

    // The engine holds a load with activation off at this progress until it is allowed to switch.
    private const float ReadyProgress = 0.9f;

    private readonly int nextSceneToLoad;

    private protected SceneLoader(int next) => nextSceneToLoad = next;

    /// <summary>The build index this loader moves to.</summary>
    public int NextSceneToLoad => nextSceneToLoad;

    protected override void OnStart() => StartRoutine(startscne());

    private IEnumerator<Wait?> startscne()
    {
        yield return Wait.Seconds(DelaySeconds);
        StartRoutine(LoadScene());
    }

    private IEnumerator<Wait?> LoadScene()
    {
        yield return Wait.Frame;
        var load = Host.Scenes.LoadSceneAsync(nextSceneToLoad);
        load.AllowSceneActivation = false;
        Host.Log.Info("Pro :" + load.Progress.ToString(CultureInfo.InvariantCulture));
        while (!load.IsDone)
        {
            if (load.Progress >= ReadyProgress)
                load.AllowSceneActivation = true;
            yield return Wait.Frame;
        }
    }
}
