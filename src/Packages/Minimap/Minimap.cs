using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.UI;
using HeightTerrain = Huntlands.Engine.Terrain.Terrain;

namespace Huntlands.Packages.Minimap;

/// <summary>Which corner of the screen the minimap sits in.</summary>
public enum MinimapCorner
{
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
}

/// <summary>
/// A square map in a corner of the screen, north up, centred on <see cref="Target"/>: the terrain seen from above
/// and a dot for every creature that carries a <see cref="MinimapMarker"/>.
/// </summary>
/// <remarks>
/// The terrain picture is made once, from the terrain's splat colours shaded by its slopes. What is shown is a
/// window of it around the target, copied into a small view texture only when the target has moved by a texel.
/// Marker dots are pooled images; the pool only grows when more markers are in view than ever before.
/// </remarks>
public sealed class Minimap : Component
{
    private const int PictureSize = 256;
    private const float Border = 4f;
    private static readonly Color32 OffMapColor = new(30, 38, 46);
    private static readonly Color32 FrameColor = new(20, 24, 28, 220);

    private readonly List<Image> _markerImages = [];
    private readonly List<UiRect> _markerRects = [];
    private Texture? _picture;
    private HeightTerrain? _pictureTerrain;
    private Texture? _view;
    private UiRect? _frameRect;
    private Image? _viewImage;
    private UiRect? _markerLayer;
    private UiRect? _playerRect;
    private UiRect? _headingRect;
    private int _viewCentreX = int.MinValue;
    private int _viewCentreZ = int.MinValue;
    private float _viewRadiusShown = float.NaN;

    /// <summary>What the map centres on.</summary>
    public Transform? Target;

    /// <summary>Asked for the target at start and whenever <see cref="Target"/> is missing or destroyed.</summary>
    public Func<Transform?>? FindTarget;

    /// <summary>While this says true the map is left as it is.</summary>
    public Func<bool>? SkipUpdate;

    /// <summary>The terrain drawn; when unset, the active terrain.</summary>
    public HeightTerrain? Terrain;

    /// <summary>Where the map goes when its object has no layout rectangle of its own.</summary>
    public MinimapCorner Corner = MinimapCorner.TopRight;

    /// <summary>Width and height of the map in reference pixels; taken from the object's own layout rectangle when it has one.</summary>
    public float Size = 200f;

    /// <summary>Gap between the map and the screen's edges, in reference pixels.</summary>
    public float Margin = 16f;

    /// <summary>World units from the centre of the map to its edge.</summary>
    public float ViewRadius = 60f;

    /// <summary>Texels across the shown window.</summary>
    public int TextureSize = 96;

    /// <summary>How markers look when they bring no sprite of their own.</summary>
    public Sprite? MarkerSprite;

    public float MarkerSize = 10f;

    public Color32 PlayerColor = new(255, 255, 255);

    /// <summary>Markers beyond <see cref="ViewRadius"/> are drawn on the map's rim in their direction instead of left out.</summary>
    public bool PinFarMarkers;

    /// <summary>World height of standing water: ground below it is painted <see cref="WaterColor"/>. NaN for none.</summary>
    public float WaterLevel = float.NaN;

    public Color32 WaterColor = new(58, 112, 168);

    /// <summary>Markers drawn by the last update.</summary>
    public int VisibleMarkerCount { get; private set; }

    /// <summary>Updates run so far; skipped frames do not count.</summary>
    public int UpdateCount { get; private set; }

    /// <summary>The terrain picture (null until there is a terrain).</summary>
    public Texture? TerrainPicture => _picture;

    /// <summary>Where a world point falls on the map, in reference pixels from the map's centre (y down), as of the last update.</summary>
    public Vector2 MapOffset(Vector3 world) => (new Vector2(world.X - _centre.X, _centre.Z - world.Z)) * PixelsPerUnit;

    private Vector3 _centre;

    private float PixelsPerUnit => Size * 0.5f / MathF.Max(ViewRadius, 1e-3f);

    protected override void OnCreated()
    {
        if (SceneObject.GetComponentInParent<Canvas>() is null)
            SceneObject.AddComponent<Canvas>().SortOrder = 10;
        BuildWidgets();
    }

    protected override void OnStart()
    {
        ResolveTarget();
        EnsurePicture();
        Refresh();
    }

    protected override void OnLateFrame()
    {
        if (SkipUpdate is not null && SkipUpdate())
            return;
        Refresh();
    }

    protected override void OnDestroyed()
    {
        _picture = null;
        _view = null;
    }

    private void Refresh()
    {
        UpdateCount++;
        LayOutFrame();
        var target = ResolveTarget();
        if (target is not null)
            _centre = target.Position;
        EnsurePicture();
        RefreshView();
        PlaceMarkers();
        PlacePlayer(target);
    }

    private Transform? ResolveTarget()
    {
        if (Target is null || Target.SceneObject.IsDestroyed)
        {
            Target = null;
            var found = FindTarget?.Invoke();
            if (found is not null && !found.SceneObject.IsDestroyed)
                Target = found;
        }
        return Target;
    }

    private void BuildWidgets()
    {
        var frame = Host.CreateObject("Minimap Frame", Transform);
        _frameRect = frame.AddComponent<UiRect>();
        var frameImage = frame.AddComponent<Image>();
        frameImage.Color = FrameColor;
        frameImage.RaycastTarget = false;

        var viewObject = Host.CreateObject("Minimap View", frame.Transform);
        var viewRect = viewObject.AddComponent<UiRect>().Fill();
        viewRect.SizeDelta = new Vector2(-2f * Border, -2f * Border);
        _viewImage = viewObject.AddComponent<Image>();
        _viewImage.RaycastTarget = false;
        _viewImage.Color = OffMapColor;

        var layer = Host.CreateObject("Minimap Markers", viewObject.Transform);
        _markerLayer = layer.AddComponent<UiRect>().Fill();
        _headingRect = Dot(viewObject.Transform, "Minimap Heading", PlayerColor, 5f);
        _playerRect = Dot(viewObject.Transform, "Minimap Player", PlayerColor, 10f);
        LayOutFrame();
    }

    private UiRect Dot(Transform parent, string name, Color32 color, float size)
    {
        var obj = Host.CreateObject(name, parent);
        var rect = obj.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return rect;
    }

    private void LayOutFrame()
    {
        if (_frameRect is null)
            return;
        var own = GetComponent<UiRect>();
        if (own is not null)
        {
            // Placed by the scene: fill that rectangle, and let its width decide the map's size.
            _frameRect.Fill();
            float scale = Host.Ui.Scale;
            if (scale > 0f)
                Size = MathF.Max(Host.Ui.GetScreenRect(own).Width / scale - 2f * Border, 1f);
            return;
        }
        float full = Size + 2f * Border;
        var (anchor, sign) = Corner switch
        {
            MinimapCorner.TopLeft => (new Vector2(0f, 0f), new Vector2(1f, 1f)),
            MinimapCorner.BottomLeft => (new Vector2(0f, 1f), new Vector2(1f, -1f)),
            MinimapCorner.BottomRight => (new Vector2(1f, 1f), new Vector2(-1f, -1f)),
            _ => (new Vector2(1f, 0f), new Vector2(-1f, 1f)),
        };
        _frameRect.Place(anchor, anchor, sign * Margin, new Vector2(full, full));
    }

    private void EnsurePicture()
    {
        var terrain = Terrain is { IsDestroyed: false } t ? t : Host.Terrains.Active;
        if (terrain?.Data is null)
            return;
        if (_picture is not null && _pictureTerrain == terrain)
            return;
        _pictureTerrain = terrain;
        _picture = MinimapPicture.Paint(terrain, PictureSize, WaterLevel, WaterColor);
        _viewCentreX = int.MinValue;
        int size = Math.Clamp(TextureSize, 8, 512);
        if (_view is null || _view.Width != size)
        {
            _view = new Texture("Minimap View", size, size);
            if (_viewImage is not null)
            {
                _viewImage.Sprite = Sprite.FromTexture(_view);
                _viewImage.Color = Color32.White;
            }
        }
    }

    /// <summary>Copies the window around the centre out of the picture, when the centre has moved onto another texel.</summary>
    private void RefreshView()
    {
        if (_picture is null || _view is null || _pictureTerrain?.Data is not { } data)
            return;
        var basePosition = _pictureTerrain.Position;
        var size = data.Size;
        float texelX = size.X / _picture.Width;
        float texelZ = size.Z / _picture.Height;
        int cx = (int)MathF.Floor((_centre.X - basePosition.X) / texelX);
        int cz = (int)MathF.Floor((_centre.Z - basePosition.Z) / texelZ);
        if (cx == _viewCentreX && cz == _viewCentreZ && _viewRadiusShown == ViewRadius)
            return;
        _viewCentreX = cx;
        _viewCentreZ = cz;
        _viewRadiusShown = ViewRadius;
        int n = _view.Width;
        float step = 2f * ViewRadius / n;
        var source = _picture.Pixels;
        var target = _view.Pixels;
        int pw = _picture.Width, ph = _picture.Height;
        for (int row = 0; row < n; row++)
        {
            // Top row of the view is the far (north, +z) edge of the window.
            float wz = _centre.Z + ViewRadius - (row + 0.5f) * step - basePosition.Z;
            int pz = (int)MathF.Floor(wz / texelZ);
            for (int col = 0; col < n; col++)
            {
                float wx = _centre.X - ViewRadius + (col + 0.5f) * step - basePosition.X;
                int px = (int)MathF.Floor(wx / texelX);
                target[row * n + col] = px >= 0 && px < pw && pz >= 0 && pz < ph
                    ? source[(ph - 1 - pz) * pw + px]
                    : OffMapColor;
            }
        }
        _view.MarkChanged();
    }

    private void PlaceMarkers()
    {
        var markers = MarkerWorld.Of(Host).Markers;
        float half = Size * 0.5f;
        float ppu = PixelsPerUnit;
        int used = 0;
        for (int i = 0; i < markers.Count; i++)
        {
            var marker = markers[i];
            if (!marker.ImageEnabled || !marker.IsActiveAndEnabled)
                continue;
            var p = marker.Transform.Position;
            var offset = new Vector2(p.X - _centre.X, _centre.Z - p.Z) * ppu;
            float reach = MathF.Max(MathF.Abs(offset.X), MathF.Abs(offset.Y));
            if (reach > half)
            {
                if (!PinFarMarkers)
                    continue;
                // Onto the rim along the same direction, a marker's half inside so it is seen whole.
                offset *= (half - MarkerSize * 0.5f) / reach;
            }
            if (used == _markerImages.Count)
                AddMarkerImage();
            var image = _markerImages[used];
            image.Sprite = marker.Sprite ?? MarkerSprite;
            image.Color = marker.Color;
            image.Enabled = true;
            _markerRects[used].AnchoredPosition = offset;
            _markerRects[used].SizeDelta = new Vector2(MarkerSize, MarkerSize);
            used++;
        }
        for (int i = used; i < _markerImages.Count; i++)
            _markerImages[i].Enabled = false;
        VisibleMarkerCount = used;
    }

    private void AddMarkerImage()
    {
        var obj = Host.CreateObject("Minimap Marker", _markerLayer!.Transform);
        var rect = obj.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(MarkerSize, MarkerSize));
        var image = obj.AddComponent<Image>();
        image.RaycastTarget = false;
        _markerImages.Add(image);
        _markerRects.Add(rect);
    }

    private void PlacePlayer(Transform? target)
    {
        if (_playerRect is null || _headingRect is null)
            return;
        _playerRect.AnchoredPosition = Vector2.Zero;
        var forward = target?.Forward ?? Vector3.UnitZ;
        var heading = new Vector2(forward.X, -forward.Z);
        if (heading.LengthSquared() > 1e-6f)
            heading = Vector2.Normalize(heading);
        _headingRect.AnchoredPosition = heading * 9f;
    }
}
