namespace Huntlands.Engine.Rendering;

/// <summary>Renderers that share one mesh and one material, so a backend can draw them in one instanced call.</summary>
public sealed class RenderBatch
{
    internal RenderBatch(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
    }

    public Mesh Mesh { get; internal set; }

    public Material Material { get; internal set; }

    /// <summary>The batch's renderers, visible or not; skip those whose <see cref="MeshRenderer.Visible"/> is false.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => Items;

    internal List<MeshRenderer> Items { get; } = [];
}

/// <summary>What a renderer draws: the cameras, lights and mesh renderers that are active, and the scene's render settings.</summary>
/// <remarks>Lists are kept between frames and only regrouped when something joins, leaves or changes mesh or material.</remarks>
public sealed class RenderWorld
{
    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<Camera> _cameras = [];
    private readonly List<DirectionalLight> _lights = [];
    private readonly List<RenderBatch> _batches = [];
    private readonly List<RenderBatch> _spareBatches = [];
    private readonly Dictionary<(Mesh, Material), RenderBatch> _batchLookup = [];
    private bool _batchesDirty;
    private bool _camerasDirty;

    public RenderSettings Settings { get; } = new();

    /// <summary>Drawn with when a renderer has no material: plain white.</summary>
    public Material DefaultMaterial { get; } = new("Default");

    /// <summary>Window size in pixels, kept at least 1 by 1 so aspect ratios never divide by zero.</summary>
    public int ScreenWidth { get; private set; } = 1280;

    public int ScreenHeight { get; private set; } = 720;

    /// <summary>Active, enabled mesh renderers, in no particular order.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    /// <summary>Active, enabled cameras in drawing order: rising depth, ties in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras
    {
        get
        {
            SortCamerasIfNeeded();
            return _cameras;
        }
    }

    public IReadOnlyList<DirectionalLight> Lights => _lights;

    /// <summary>The camera the player looks through: the lowest-depth active camera tagged "MainCamera", else the lowest-depth one.</summary>
    public Camera? MainCamera
    {
        get
        {
            SortCamerasIfNeeded();
            for (int i = 0; i < _cameras.Count; i++)
            {
                if (_cameras[i].SceneObject.Tag == Camera.MainCameraTag)
                    return _cameras[i];
            }
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    /// <summary>The light that shades the scene: the most intense active one (the first of equals).</summary>
    public DirectionalLight? MainLight
    {
        get
        {
            DirectionalLight? best = null;
            for (int i = 0; i < _lights.Count; i++)
            {
                if (best is null || _lights[i].Intensity > best.Intensity)
                    best = _lights[i];
            }
            return best;
        }
    }

    /// <summary>Renderers grouped by (mesh, material); renderers without a mesh are left out.</summary>
    public IReadOnlyList<RenderBatch> Batches
    {
        get
        {
            if (_batchesDirty)
                Regroup();
            return _batches;
        }
    }

    /// <summary>Goes up each time the batches are regrouped, so a backend can keep per-batch data until then.</summary>
    public int BatchesVersion { get; private set; }

    /// <summary>The backend reports the window's size here; zero or negative sizes (a minimised window) count as 1.</summary>
    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    internal void Add(MeshRenderer renderer)
    {
        if (renderer.Registered is not null)
            return;
        renderer.Registered = this;
        renderer.RegistryIndex = _renderers.Count;
        _renderers.Add(renderer);
        _batchesDirty = true;
    }

    internal void Remove(MeshRenderer renderer)
    {
        if (renderer.Registered != this)
            return;
        // Swap the last renderer into the hole: order does not matter, and removal stays cheap with thousands.
        int index = renderer.RegistryIndex;
        int last = _renderers.Count - 1;
        if (index != last)
        {
            var moved = _renderers[last];
            _renderers[index] = moved;
            moved.RegistryIndex = index;
        }
        _renderers.RemoveAt(last);
        renderer.Registered = null;
        renderer.RegistryIndex = -1;
        _batchesDirty = true;
    }

    internal void Add(Camera camera)
    {
        if (camera.Registered is not null)
            return;
        camera.Registered = this;
        _cameras.Add(camera);
        _camerasDirty = true;
    }

    internal void Remove(Camera camera)
    {
        if (camera.Registered != this)
            return;
        _cameras.Remove(camera);
        camera.Registered = null;
    }

    internal void Add(DirectionalLight light)
    {
        if (!_lights.Contains(light))
            _lights.Add(light);
    }

    internal void Remove(DirectionalLight light) => _lights.Remove(light);

    internal void RegroupBatches() => _batchesDirty = true;

    internal void ResortCameras() => _camerasDirty = true;

    private void SortCamerasIfNeeded()
    {
        if (!_camerasDirty)
            return;
        _camerasDirty = false;
        // Insertion sort: stable, so equal depths keep the order they were enabled in, and free of allocation.
        for (int i = 1; i < _cameras.Count; i++)
        {
            var camera = _cameras[i];
            int j = i - 1;
            while (j >= 0 && _cameras[j].Depth > camera.Depth)
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }
            _cameras[j + 1] = camera;
        }
    }

    private void Regroup()
    {
        _batchesDirty = false;
        BatchesVersion++;
        foreach (var batch in _batches)
        {
            batch.Items.Clear();
            _spareBatches.Add(batch);
        }
        _batches.Clear();
        _batchLookup.Clear();
        foreach (var renderer in _renderers)
        {
            if (renderer.Mesh is not { } mesh)
                continue;
            var material = renderer.SharedMaterial ?? DefaultMaterial;
            if (!_batchLookup.TryGetValue((mesh, material), out var batch))
            {
                batch = TakeBatch(mesh, material);
                _batchLookup.Add((mesh, material), batch);
                _batches.Add(batch);
            }
            batch.Items.Add(renderer);
        }
        _spareBatches.Clear();
    }

    private RenderBatch TakeBatch(Mesh mesh, Material material)
    {
        if (_spareBatches.Count == 0)
            return new RenderBatch(mesh, material);
        var batch = _spareBatches[^1];
        _spareBatches.RemoveAt(_spareBatches.Count - 1);
        batch.Mesh = mesh;
        batch.Material = material;
        return batch;
    }
}
