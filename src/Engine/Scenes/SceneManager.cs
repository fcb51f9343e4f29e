using Huntlands.Engine.Core;

namespace Huntlands.Engine.Scenes;

/// <summary>Builds a scene's objects; runs inside a construction batch, so creation hooks run once it returns.</summary>
public delegate void SceneBuilder(GameHost host, Scene scene);

/// <summary>Scenes by build index: plain loads at the next frame boundary and asynchronous loads with progress.</summary>
public sealed class SceneManager
{
    // Simulated loading advances this much per frame until it holds at 0.9.
    private const float ProgressPerFrame = 0.3f;

    private readonly GameHost _host;
    private readonly SortedDictionary<int, (string Name, SceneBuilder Build)> _registered = [];
    private readonly List<Scene> _loaded = [];
    private int? _pendingPlainLoad;
    private SceneLoadOperation? _pendingAsync;

    internal SceneManager(GameHost host)
    {
        _host = host;
        Survivors = new Scene(-1, "SurviveSceneLoads");
    }

    /// <summary>The scene that objects marked to survive scene loads live in.</summary>
    public Scene Survivors { get; }

    /// <summary>The scene new objects go into; null before the first load.</summary>
    public Scene? ActiveScene { get; private set; }

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    public int SceneCountInBuild => _registered.Count;

    /// <summary>Raised after a scene has been built and activated.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Register(int buildIndex, string name, SceneBuilder build)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(buildIndex);
        _registered[buildIndex] = (name, build);
    }

    public bool IsRegistered(int buildIndex) => _registered.ContainsKey(buildIndex);

    public string NameOf(int buildIndex) => _registered.TryGetValue(buildIndex, out var entry) ? entry.Name : "";

    /// <summary>Switches to the scene at the next frame boundary, unloading every other scene (single mode).</summary>
    public void LoadScene(int buildIndex)
    {
        Require(buildIndex);
        _pendingPlainLoad = buildIndex;
    }

    /// <summary>Starts loading in single mode; the returned operation reports progress and when it is done.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        Require(buildIndex);
        if (_pendingAsync is not null)
            _pendingAsync.IsCancelled = true;
        _pendingAsync = new SceneLoadOperation(buildIndex);
        return _pendingAsync;
    }

    /// <summary>Builds and activates a scene right now; used by hosts to open the first scene.</summary>
    public void LoadSceneNow(int buildIndex)
    {
        Require(buildIndex);
        Switch(buildIndex);
    }

    internal void MarkSurvivor(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        if (root.Scene == Survivors)
            return;
        root.Scene.RemoveRoot(root);
        root.MoveToScene(Survivors);
        Survivors.AddRoot(root);
        _host.Ui.HierarchyMoved(root.Transform);
    }

    /// <summary>Applies pending loads; called by the host at the start of each frame.</summary>
    internal void ProcessFrameBoundary()
    {
        if (_pendingPlainLoad is int plain)
        {
            _pendingPlainLoad = null;
            Switch(plain);
            return;
        }
        var op = _pendingAsync;
        if (op is null)
            return;
        if (op.IsCancelled)
        {
            _pendingAsync = null;
            return;
        }
        if (op.Progress < 0.9f)
        {
            op.Progress = MathF.Min(0.9f, op.Progress + ProgressPerFrame);
            return;
        }
        if (!op.AllowSceneActivation)
            return;
        _pendingAsync = null;
        Switch(op.BuildIndex);
        op.Progress = 1f;
        op.IsDone = true;
    }

    private void Require(int buildIndex)
    {
        if (_registered.ContainsKey(buildIndex))
            return;
        string built = _registered.Count == 0 ? "none" : string.Join(", ", _registered.Keys);
        string message = $"Scene {buildIndex} is not in the build (built: {built}).";
        _host.Log.Error(message);
        throw new SceneNotFoundException(message);
    }

    private void Switch(int buildIndex)
    {
        foreach (var scene in _loaded)
        {
            scene.IsLoaded = false;
            _host.World.DestroyImmediately(scene.Roots);
        }
        _loaded.Clear();
        // A plain load that was queued behind this one would otherwise fire after it.
        if (_pendingAsync is not null && _pendingAsync.BuildIndex != buildIndex)
        {
            _pendingAsync.IsCancelled = true;
            _pendingAsync = null;
        }

        var (name, build) = _registered[buildIndex];
        var next = new Scene(buildIndex, name);
        _loaded.Add(next);
        ActiveScene = next;
        _host.World.BeginConstruction();
        try
        {
            build(_host, next);
        }
        finally
        {
            _host.World.EndConstruction();
        }
        _host.Log.Info($"Scene {buildIndex} '{name}' loaded.");
        SceneLoaded?.Invoke(next);
    }
}
