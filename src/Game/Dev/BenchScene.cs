using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.Scenes;
using Huntlands.Engine.Terrain;
using Huntlands.Engine.UI;
using Huntlands.Game.Content;

namespace Huntlands.Game.Dev;

/// <summary>
/// A fixed scene for measuring the window's frame time: a 512 m hilly terrain of 257 x 257 samples and three ground
/// layers, 60 animals of three kinds (a third of them walking), 300 trees and rocks, a 20-widget HUD, one sun and fog,
/// seen from where a follow camera sits behind the player's animal.
/// </summary>
/// <remarks>
/// The game never loads it; start it with <c>--scene 8</c>. Everything is laid out from fixed formulas and a fixed
/// hash, never the game's random source, so every run draws the same frame whatever the seed. The bare Raylib loop
/// under bench/BareRaylib builds the same terrain, meshes, placements and HUD from the same formulas; a change here
/// must be made there too, and the bench tests fail until it is (they compare heights, placements, counts and triangles).
/// </remarks>
public static class BenchScene
{
    /// <summary>A build index the game's own scenes never use.</summary>
    public const int BuildIndex = 8;

    public const string Name = "Bench";

    public const float TerrainSize = 512f;
    public const float TerrainHeight = 60f;
    public const int TerrainResolution = 257;
    public const int SplatResolution = 128;

    public const int AnimalKinds = 3;
    public const int AnimalsPerKind = 20;
    public const int PropsPerKind = 100;

    /// <summary>Where the player's animal stands; the camera follows from behind and above it, looking north (+Z).</summary>
    public static readonly Vector2 PlayerSpot = new(0f, -150f);

    public static readonly Vector3 BaseCorner = new(-TerrainSize / 2f, 0f, -TerrainSize / 2f);

    public static void Build(GameHost host, Scene scene)
    {
        var settings = host.Rendering.Settings;
        settings.AmbientColor = new Color32(92, 100, 116);
        settings.FogEnabled = true;
        settings.FogMode = FogMode.Linear;
        settings.FogStart = 80f;
        settings.FogEnd = 450f;
        settings.FogColor = new Color32(176, 196, 214);
        settings.SkyColor = new Color32(150, 186, 220);

        var sun = host.CreateObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(50f, -30f, 0f);
        sun.AddComponent<DirectionalLight>().Intensity = 1.1f;

        var terrain = BuildTerrain(host);
        BuildCamera(host, terrain);
        BuildAnimals(host, terrain);
        BuildProps(host, terrain);
        BuildHud(host);
    }

    /// <summary>Normalised height (0 to 1 of <see cref="TerrainHeight"/>) at normalised terrain coordinates.</summary>
    public static float HeightAt(float nx, float nz)
    {
        // Broad swells, a finer ripple, and a ring of higher ground towards the edges.
        float swell = 0.5f + 0.5f * MathF.Sin(nx * 7.1f + 0.3f) * MathF.Cos(nz * 5.3f + 1.1f);
        float ripple = 0.5f + 0.5f * MathF.Sin((nx * 3f + nz * 4f) * 6.2f);
        float edge = MathF.Max(MathF.Abs(nx - 0.5f), MathF.Abs(nz - 0.5f));
        float rim = SmoothStep(0.3f, 0.5f, edge);
        return 0.08f + 0.22f * swell + 0.08f * ripple + 0.5f * rim;
    }

    /// <summary>Ground layer weights (grass, dirt, rock) at normalised terrain coordinates; they sum to 1.</summary>
    public static Vector3 LayerWeightsAt(float nx, float nz)
    {
        float rock = Math.Clamp((HeightAt(nx, nz) - 0.45f) * 5f, 0f, 1f);
        float dirt = Math.Clamp(MathF.Sin(nx * 23f) * MathF.Sin(nz * 19f) * 1.5f - 0.5f, 0f, 1f) * (1f - rock);
        return new Vector3(1f - rock - dirt, dirt, rock);
    }

    /// <summary>A fixed hash of an index and a salt, spread over [0, 1).</summary>
    public static float Hash(int index, int salt)
    {
        uint h = unchecked((uint)index * 0x9E3779B1u ^ (uint)salt * 0x85EBCA77u);
        h ^= h >> 15;
        h = unchecked(h * 0x2C1B3C6Du);
        h ^= h >> 12;
        h = unchecked(h * 0x297A2D39u);
        h ^= h >> 15;
        return (h >> 8) / 16777216f;
    }

    private static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static Terrain BuildTerrain(GameHost host)
    {
        var data = new TerrainData(TerrainResolution, new Vector3(TerrainSize, TerrainHeight, TerrainSize), SplatResolution, SplatResolution);
        data.FillHeights(HeightAt);
        data.SetLayers(
            new TerrainLayer { Name = "Grass", DiffuseTexture = Speckled("Grass", new Color32(86, 128, 58), new Color32(104, 146, 66)), TileSize = new Vector2(12f, 12f) },
            new TerrainLayer { Name = "Dirt", DiffuseTexture = Speckled("Dirt", new Color32(120, 96, 64), new Color32(138, 112, 76)), TileSize = new Vector2(10f, 10f) },
            new TerrainLayer { Name = "Rock", DiffuseTexture = Speckled("Rock", new Color32(128, 124, 118), new Color32(150, 146, 140)), TileSize = new Vector2(16f, 16f) });
        var weights = new float[SplatResolution, SplatResolution, 3];
        for (int x = 0; x < SplatResolution; x++)
        {
            for (int z = 0; z < SplatResolution; z++)
            {
                var w = LayerWeightsAt((x + 0.5f) / SplatResolution, (z + 0.5f) / SplatResolution);
                weights[x, z, 0] = w.X;
                weights[x, z, 1] = w.Y;
                weights[x, z, 2] = w.Z;
            }
        }
        data.SetAlphamaps(0, 0, weights);

        var obj = host.CreateObject("Terrain");
        obj.Transform.Position = BaseCorner;
        var terrain = obj.AddComponent<Terrain>();
        terrain.Data = data;
        return terrain;
    }

    private static float SurfaceAt(Terrain terrain, float x, float z) => terrain.SurfaceY(new Vector3(x, 0f, z));

    private static void BuildCamera(GameHost host, Terrain terrain)
    {
        // Eight metres behind and four and a half above the player's animal, looking a little past it.
        var player = new Vector3(PlayerSpot.X, SurfaceAt(terrain, PlayerSpot.X, PlayerSpot.Y), PlayerSpot.Y);
        var cameraObject = host.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = new Vector3(player.X, SurfaceAt(terrain, player.X, player.Z - 8f) + 4.5f, player.Z - 8f);
        cameraObject.Transform.LookAt(player + new Vector3(0f, 1.5f, 6f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearMode = CameraClear.Sky;
        camera.FieldOfView = 60f;
        camera.NearClip = 0.3f;
        camera.FarClip = 1000f;
    }

    private static void BuildAnimals(GameHost host, Terrain terrain)
    {
        var hide = new Material("Hide");
        var kinds = new[]
        {
            AnimalMesh("Deer", new Vector3(0.5f, 0.55f, 1.3f), 0.8f, new Color32(166, 118, 72), new Color32(120, 84, 52)),
            AnimalMesh("Boar", new Vector3(0.6f, 0.6f, 1.1f), 0.35f, new Color32(82, 66, 56), new Color32(60, 48, 40)),
            AnimalMesh("Wolf", new Vector3(0.4f, 0.45f, 1.1f), 0.55f, new Color32(132, 132, 128), new Color32(96, 96, 92)),
        };
        for (int kind = 0; kind < AnimalKinds; kind++)
        {
            for (int n = 0; n < AnimalsPerKind; n++)
            {
                int i = kind * AnimalsPerKind + n;
                // Spread over the field in front of the camera; the player's own animal is the first one.
                var home = i == 0 ? PlayerSpot : new Vector2(-60f + 120f * Hash(i, 1), -135f + 150f * Hash(i, 2));
                float yaw = 360f * Hash(i, 3);
                var obj = host.CreateObject(kinds[kind].Name);
                obj.Transform.Position = new Vector3(home.X, SurfaceAt(terrain, home.X, home.Y), home.Y);
                obj.Transform.LocalEulerAngles = new Vector3(0f, i == 0 ? 0f : yaw, 0f);
                var renderer = obj.AddComponent<MeshRenderer>();
                renderer.Mesh = kinds[kind];
                renderer.SharedMaterial = hide;
                if (i % 3 == 1)
                {
                    var walker = obj.AddComponent<Walker>();
                    walker.Terrain = terrain;
                    walker.Home = home;
                    walker.Radius = 3f + 5f * Hash(i, 4);
                    walker.AngularSpeed = (0.15f + 0.25f * Hash(i, 5)) * (Hash(i, 6) < 0.5f ? -1f : 1f);
                    walker.Phase = MathF.Tau * Hash(i, 7);
                }
            }
        }
    }

    /// <summary>Six boxes baked into one mesh: body, head and four legs, standing with its feet at the origin.</summary>
    private static Mesh AnimalMesh(string name, Vector3 body, float legLength, Color32 coat, Color32 legs)
    {
        var box = Mesh.Box(1f);
        float bodyY = legLength + body.Y * 0.5f;
        var head = new Vector3(body.X * 0.8f, body.Y * 0.8f, body.Z * 0.35f);
        var leg = new Vector3(body.X * 0.25f, legLength, body.X * 0.25f);
        float legX = body.X * 0.5f - leg.X * 0.5f;
        float legZ = body.Z * 0.5f - leg.Z * 0.5f;
        ReadOnlySpan<MeshPart> parts =
        [
            new(box, Matrix4x4.CreateScale(body) * Matrix4x4.CreateTranslation(0f, bodyY, 0f), coat),
            new(box, Matrix4x4.CreateScale(head) * Matrix4x4.CreateTranslation(0f, bodyY + body.Y * 0.45f, body.Z * 0.5f + head.Z * 0.4f), coat),
            new(box, Matrix4x4.CreateScale(leg) * Matrix4x4.CreateTranslation(-legX, legLength * 0.5f, legZ), legs),
            new(box, Matrix4x4.CreateScale(leg) * Matrix4x4.CreateTranslation(legX, legLength * 0.5f, legZ), legs),
            new(box, Matrix4x4.CreateScale(leg) * Matrix4x4.CreateTranslation(-legX, legLength * 0.5f, -legZ), legs),
            new(box, Matrix4x4.CreateScale(leg) * Matrix4x4.CreateTranslation(legX, legLength * 0.5f, -legZ), legs),
        ];
        return Mesh.Combine(name, parts);
    }

    private static void BuildProps(GameHost host, Terrain terrain)
    {
        var bark = new Color32(96, 70, 46);
        var pine = Mesh.Combine("Pine",
        [
            new(Mesh.Cylinder(0.25f, 2f, 6), Matrix4x4.CreateTranslation(0f, 1f, 0f), bark),
            new(Mesh.Cone(1.6f, 5f, 8), Matrix4x4.CreateTranslation(0f, 4.5f, 0f), new Color32(44, 86, 50)),
        ]);
        var broadleaf = Mesh.Combine("Broadleaf",
        [
            new(Mesh.Cylinder(0.3f, 2.5f, 6), Matrix4x4.CreateTranslation(0f, 1.25f, 0f), bark),
            new(Mesh.Icosphere(1.8f, 1), Matrix4x4.CreateTranslation(0f, 3.8f, 0f), new Color32(70, 112, 52)),
        ]);
        var rock = Mesh.Icosphere(1f, 1, "Rock");
        var wood = new Material("Wood");
        var stone = new Material("Stone", color: new Color32(150, 146, 138));
        var kinds = new[] { (pine, wood), (broadleaf, wood), (rock, stone) };

        for (int kind = 0; kind < kinds.Length; kind++)
        {
            for (int n = 0; n < PropsPerKind; n++)
            {
                int i = kind * PropsPerKind + n;
                var spot = PropSpot(i);
                var obj = host.CreateObject(kinds[kind].Item1.Name);
                float scale = 0.8f + 0.5f * Hash(i, 13);
                // Rocks sink a little into the ground and are squashed; trees stand on it.
                float sink = kind == 2 ? 0.3f * scale : 0f;
                obj.Transform.Position = new Vector3(spot.X, SurfaceAt(terrain, spot.X, spot.Y) - sink, spot.Y);
                obj.Transform.LocalEulerAngles = new Vector3(0f, 360f * Hash(i, 12), 0f);
                obj.Transform.LocalScale = kind == 2 ? new Vector3(1.2f, 0.7f, 1f) * scale : new Vector3(scale);
                var renderer = obj.AddComponent<MeshRenderer>();
                renderer.Mesh = kinds[kind].Item1;
                renderer.SharedMaterial = kinds[kind].Item2;
            }
        }
    }

    /// <summary>Where prop <paramref name="i"/> stands: anywhere on the terrain but the few metres around the camera.</summary>
    public static Vector2 PropSpot(int i)
    {
        var spot = new Vector2(-240f + 480f * Hash(i, 10), -240f + 480f * Hash(i, 11));
        var camera = PlayerSpot - new Vector2(0f, 8f);
        if (Vector2.Distance(spot, camera) < 14f)
            spot += new Vector2(0f, 28f);
        return spot;
    }

    private static void BuildHud(GameHost host)
    {
        host.CreateObject("EventSystem").AddComponent<EventSystem>();
        var canvas = host.CreateObject("Hud").AddComponent<Canvas>().Transform;
        var white = new Color32(245, 242, 232);
        var topLeft = Vector2.Zero;
        var topRight = new Vector2(1f, 0f);
        var bottomLeft = new Vector2(0f, 1f);
        var bottomRight = Vector2.One;
        var top = new Vector2(0.5f, 0f);
        var bottom = new Vector2(0.5f, 1f);

        // Status panel: hunter's name, health and stamina bars.
        AddImage(host, canvas, "Panel", topLeft, new Vector2(16f, 16f), new Vector2(320f, 104f), new Color32(20, 24, 28, 150));
        AddLabel(host, canvas, "HunterName", topLeft, new Vector2(28f, 22f), new Vector2(200f, 24f), "Hunter", 20f, white, TextAlignment.Left);
        AddImage(host, canvas, "HealthBack", topLeft, new Vector2(28f, 52f), new Vector2(220f, 18f), new Color32(60, 20, 20, 200));
        AddImage(host, canvas, "HealthFill", topLeft, new Vector2(28f, 52f), new Vector2(176f, 18f), new Color32(200, 52, 44));
        AddLabel(host, canvas, "HealthText", topLeft, new Vector2(256f, 50f), new Vector2(72f, 22f), "80/100", 16f, white, TextAlignment.Left);
        AddImage(host, canvas, "StaminaBack", topLeft, new Vector2(28f, 82f), new Vector2(220f, 18f), new Color32(20, 40, 60, 200));
        AddImage(host, canvas, "StaminaFill", topLeft, new Vector2(28f, 82f), new Vector2(132f, 18f), new Color32(64, 150, 220));
        AddLabel(host, canvas, "StaminaText", topLeft, new Vector2(256f, 80f), new Vector2(72f, 22f), "60/100", 16f, white, TextAlignment.Left);

        // Mission line and timer at the top.
        AddLabel(host, canvas, "Mission", top, new Vector2(0f, 18f), new Vector2(480f, 32f), "Hunt 3 deer before dusk", 24f, white, TextAlignment.Center);
        AddLabel(host, canvas, "Timer", top, new Vector2(0f, 54f), new Vector2(160f, 28f), "04:59", 22f, new Color32(255, 224, 140), TextAlignment.Center);

        // Minimap: a textured square with the player's marker in the middle, and the coin count under it.
        AddImage(host, canvas, "Minimap", topRight, new Vector2(-16f, 16f), new Vector2(200f, 200f), Color32.White, Sprite.FromTexture(MinimapTexture()));
        AddImage(host, canvas, "Marker", topRight, new Vector2(-108f, 108f), new Vector2(16f, 16f), new Color32(240, 60, 40));
        AddLabel(host, canvas, "Coins", topRight, new Vector2(-16f, 224f), new Vector2(200f, 28f), "Coins 1250", 20f, new Color32(255, 214, 90), TextAlignment.Right);

        // Actions along the bottom, and the zoom slider between them.
        AddButton(host, canvas, "Call", bottomLeft, new Vector2(24f, -24f), new Vector2(150f, 56f), new Color32(70, 110, 60), white);
        AddButton(host, canvas, "Crouch", bottomLeft, new Vector2(190f, -24f), new Vector2(150f, 56f), new Color32(80, 90, 110), white);
        AddButton(host, canvas, "Attack", bottomRight, new Vector2(-24f, -24f), new Vector2(180f, 72f), new Color32(150, 50, 40), white);

        var zoom = host.CreateObject("Zoom", canvas);
        zoom.AddComponent<UiRect>().Place(bottom, bottom, new Vector2(0f, -40f), new Vector2(320f, 28f));
        var slider = zoom.AddComponent<Slider>();
        slider.Color = new Color32(210, 210, 200);
        slider.MaxValue = 1f;
        slider.SetValueWithoutNotify(0.4f);
    }

    private static void AddImage(GameHost host, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color32 color, Sprite? sprite = null)
    {
        var obj = host.CreateObject(name, parent);
        obj.AddComponent<UiRect>().Place(anchor, anchor, position, size);
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        image.RaycastTarget = false;
    }

    private static void AddLabel(GameHost host, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text,
        float fontSize, Color32 color, TextAlignment alignment)
    {
        var obj = host.CreateObject(name, parent);
        obj.AddComponent<UiRect>().Place(anchor, anchor, position, size);
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
    }

    private static void AddButton(GameHost host, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color32 color, Color32 textColor)
    {
        var obj = host.CreateObject(name, parent);
        obj.AddComponent<UiRect>().Place(anchor, anchor, position, size);
        obj.AddComponent<Button>().Color = color;
        var text = host.CreateObject(name + "Text", obj.Transform);
        text.AddComponent<UiRect>().Fill();
        var label = text.AddComponent<Label>();
        label.Text = name;
        label.FontSize = 24f;
        label.Color = textColor;
    }

    /// <summary>A small map picture: meadow green with a darker checker of woods.</summary>
    private static Texture MinimapTexture()
    {
        const int size = 32;
        var pixels = new Color32[size * size];
        for (int i = 0; i < pixels.Length; i++)
            pixels[i] = ((i % size) / 8 + i / size / 8) % 2 == 0 ? new Color32(96, 140, 70) : new Color32(60, 100, 52);
        return new Texture("Minimap", size, size, pixels);
    }

    /// <summary>A small tiling texture of two close colours, so the ground does not read as flat paint.</summary>
    private static Texture Speckled(string name, Color32 a, Color32 b)
    {
        const int size = 16;
        var pixels = new Color32[size * size];
        for (int i = 0; i < pixels.Length; i++)
        {
            uint hash = unchecked((uint)i * 2654435761u);
            pixels[i] = (hash >> 29) < 3 ? b : a;
        }
        return new Texture(name, size, size, pixels);
    }

    /// <summary>Walks its animal round a circle about a home spot, on the ground and facing the way it goes.</summary>
    public sealed class Walker : Component
    {
        public Terrain? Terrain { get; set; }

        public Vector2 Home { get; set; }

        public float Radius { get; set; } = 4f;

        /// <summary>Radians per second; negative walks clockwise seen from above.</summary>
        public float AngularSpeed { get; set; } = 0.2f;

        public float Phase { get; set; }

        protected override void OnFrame()
        {
            float angle = Phase + AngularSpeed * (float)Host.Time.Time;
            float x = Home.X + MathF.Sin(angle) * Radius;
            float z = Home.Y + MathF.Cos(angle) * Radius;
            float y = Terrain is null ? Transform.Position.Y : Terrain.SurfaceY(new Vector3(x, 0f, z));
            // The tangent of the circle, turned the way the walk goes.
            float heading = angle + (AngularSpeed >= 0f ? MathF.PI / 2f : -MathF.PI / 2f);
            Transform.SetPositionAndRotation(new Vector3(x, y, z), Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading));
        }
    }
}
