/*
 * Builds a small sample level around the world origin, where the camera looks at a box above a
 * plinth with trees and a boulder nearby. Build runs once and hands results from step to step:
 * BuildShapes gives back the box, a DemoSpinner takes it as its target, and BuildUi then connects
 * that spinner to the button, label and slider. The terrain and the shapes share no object but
 * must agree on the height of the level middle, which both work out from HillHeight. Layout and
 * colours are constants or fixed formulas, and no random source is used.
 */
using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.Scenes;
using Huntlands.Engine.Terrain;
using Huntlands.Engine.UI;
using Huntlands.Game.Content;
using Huntlands.Game.Presentation;

namespace Huntlands.Game.Dev;

/// <summary>A clearing in rolling hills with a few lit shapes and a small UI: a title, a Spin button and a speed slider.</summary>
public static class DemoScene
{
    /// <summary>
    /// Has to stay different from 8 and 12, the build indices of BenchScene and CrowdScene.
    /// </summary>
    public const int BuildIndex = 7;
    public const string Name = "Demo";
    public const string Title = "Huntlands";

    private const float TerrainSize = 200f;
    private const float HillHeight = 12f;

    public static void Build(GameHost host, Scene scene)
    {
        host.Rendering.Settings.AmbientColor = new Color32(96, 104, 120);
        host.Rendering.Settings.FogEnabled = true;

        var cameraObject = host.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        // 14 m from the centre is still over the level middle, so the camera hangs 5.4 m above
        // ground at 0.6 m.
        cameraObject.Transform.Position = new Vector3(0f, 6f, -14f);
        cameraObject.Transform.LookAt(new Vector3(0f, 2f, 0f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearMode = CameraClear.Sky;

        var sun = host.CreateObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(50f, -30f, 0f);
        sun.AddComponent<DirectionalLight>().Intensity = 1.1f;

        BuildTerrain(host);
        // Has to run before the spinner is set up, because it creates the box the spinner is
        // given.
        BuildShapes(host, out var target);

        var spinner = host.CreateObject("Spinner").AddComponent<DemoSpinner>();
        spinner.Target = target;
        BuildUi(host, spinner);
    }

    private static void BuildTerrain(GameHost host)
    {
        var data = new TerrainData(65, new Vector3(TerrainSize, HillHeight, TerrainSize));
        // Gentle hills that flatten towards the middle, so the shapes stand on level ground.
        data.FillHeights((nx, nz) =>
        {
            float dx = nx - 0.5f;
            float dz = nz - 0.5f;
            // Distance is in fractions of the terrain's width: 0 up to 0.08 (16 m from the
            // centre), then rising to 1 at about 0.413 (83 m). A shape placed beyond 16 m would no
            // longer stand on level ground.
            float rim = Math.Clamp((MathF.Sqrt(dx * dx + dz * dz) - 0.08f) * 3f, 0f, 1f);
            // The two swings of 0.25 around 0.5 keep this within 0 to 1, so the height below stays
            // between 0.05 and 1.
            float waves = 0.5f + 0.25f * MathF.Sin(nx * 19f) * MathF.Cos(nz * 13f) + 0.25f * MathF.Sin((nx + nz) * 7f);
            return 0.05f + 0.95f * rim * waves;
        });
        data.SetLayers(
            new TerrainLayer { Name = "Grass", DiffuseTexture = Speckled("Grass", new Color32(86, 128, 58), new Color32(104, 146, 66)) },
            new TerrainLayer { Name = "Dirt", DiffuseTexture = Speckled("Dirt", new Color32(120, 96, 64), new Color32(138, 112, 76)) });
        int w = data.AlphamapWidth;
        int h = data.AlphamapHeight;
        var weights = new float[w, h, 2];
        for (int x = 0; x < w; x++)
        {
            for (int z = 0; z < h; z++)
            {
                // Read at the middle of each weight cell, and only after the heights are filled,
                // since the slope comes from them. A steepness of 15 gives half grass and half
                // dirt; 30 or more gives dirt alone. The two weights sum to 1.
                float steep = Math.Clamp(data.GetSteepness((x + 0.5f) / w, (z + 0.5f) / h) / 30f, 0f, 1f);
                weights[x, z, 0] = 1f - steep;
                weights[x, z, 1] = steep;
            }
        }
        data.SetAlphamaps(0, 0, weights);

        var terrain = host.CreateObject("Terrain");
        // Shifted by half its size so that the terrain's middle, normalised (0.5, 0.5), lies at
        // the world origin where the shapes are.
        terrain.Transform.Position = new Vector3(-TerrainSize / 2f, 0f, -TerrainSize / 2f);
        terrain.AddComponent<Terrain>().Data = data;
    }

    private static void BuildShapes(GameHost host, out SceneObject target)
    {
        // The level middle's height, 0.05 * 12 = 0.6 m. The 0.05 repeats the base height in
        // BuildTerrain; change one alone and the shapes float or sink.
        float ground = 0.05f * HillHeight;
        var stone = new Material("Stone", color: new Color32(150, 146, 138));
        var bark = new Material("Bark", color: new Color32(96, 70, 46));
        var leaves = new Material("Leaves", color: new Color32(52, 96, 48));
        var ochre = new Material("Ochre", color: new Color32(214, 150, 60));

        var plinth = host.CreateObject("Plinth");
        plinth.Transform.Position = new Vector3(0f, ground + 0.5f, 0f);
        AddRenderer(plinth, Mesh.Cylinder(1.6f, 1f, 24), stone);

        target = host.CreateObject("Target");
        // The box's lower face is at ground + 1.4 and the plinth's top at ground + 1, leaving a
        // gap of 0.4 m.
        target.Transform.Position = new Vector3(0f, ground + 2.2f, 0f);
        AddRenderer(target, Mesh.Box(new Vector3(1.6f, 1.6f, 1.6f)), ochre);

        var trees = new[] { new Vector3(-6f, 0f, 3f), new Vector3(5f, 0f, 5f), new Vector3(-3.5f, 0f, 8f), new Vector3(8f, 0f, -1f) };
        for (int i = 0; i < trees.Length; i++)
        {
            var tree = host.CreateObject("Tree");
            // The listed Y is only a placeholder, replaced here by the ground height. Trunk and
            // crown are children, so their offsets count from the tree's foot.
            tree.Transform.Position = trees[i] with { Y = ground };
            var trunk = host.CreateObject("Trunk", tree.Transform);
            trunk.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            AddRenderer(trunk, Mesh.Cylinder(0.25f, 2f, 8), bark);
            var crown = host.CreateObject("Crown", tree.Transform);
            crown.Transform.LocalPosition = new Vector3(0f, 3.5f, 0f);
            AddRenderer(crown, Mesh.Cone(1.4f, 3.5f, 10), leaves);
        }

        var boulder = host.CreateObject("Boulder");
        // The centre is 0.6 m up but the radius is 0.9 m, so the lowest 0.3 m is buried.
        boulder.Transform.Position = new Vector3(3f, ground + 0.6f, -2f);
        AddRenderer(boulder, Mesh.Icosphere(0.9f, 2), stone);
    }

    private static void BuildUi(GameHost host, DemoSpinner spinner)
    {
        host.CreateObject("EventSystem").AddComponent<EventSystem>();
        var canvas = host.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var light = new Color32(250, 245, 230);

        var title = host.CreateObject("Title", canvas.Transform);
        // Anchors run from (0, 0) at the top left to (1, 1) at the bottom right, with Y growing
        // downwards. That is why the bottom widgets below use negative Y offsets.
        title.AddComponent<UiRect>().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(600f, 64f));
        var titleLabel = title.AddComponent<Label>();
        titleLabel.Text = Title;
        titleLabel.FontSize = 48f;
        titleLabel.Color = light;

        var spin = host.CreateObject("Spin", canvas.Transform);
        spin.AddComponent<UiRect>().Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(200f, 64f));
        var spinButton = spin.AddComponent<Button>();
        spinButton.Color = new Color32(70, 110, 60);
        spinButton.OnClick.AddListener(spinner.Spin);
        var spinText = host.CreateObject("SpinText", spin.Transform).AddComponent<Label>();
        spinText.Text = "Spin";
        spinText.Color = Color32.White;

        var spins = host.CreateObject("SpinLabel", canvas.Transform);
        // Starts 20 units right of the button, which spans 40 to 240, and shares its height and
        // baseline.
        spins.AddComponent<UiRect>().Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(260f, -40f), new Vector2(240f, 64f));
        spinner.SpinLabel = spins.AddComponent<Label>();
        spinner.SpinLabel.Color = light;
        spinner.SpinLabel.Alignment = TextAlignment.Left;

        var speed = host.CreateObject("SpeedSlider", canvas.Transform);
        // At 32 high, 56 above the bottom edge, its middle is at 72, level with the middle of the
        // 64-high button at 40.
        speed.AddComponent<UiRect>().Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-40f, -56f), new Vector2(320f, 32f));
        spinner.SpeedSlider = speed.AddComponent<Slider>();
        spinner.SpeedSlider.MaxValue = 180f;
        // Set after the maximum, so that 30 is assigned against the range up to 180.
        spinner.SpeedSlider.SetValueWithoutNotify(30f);
    }

    private static void AddRenderer(SceneObject obj, Mesh mesh, Material material)
    {
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
    }

    /// <summary>A small tiling texture of two close colours, so the ground does not read as flat paint.</summary>
    private static Texture Speckled(string name, Color32 a, Color32 b)
    {
        const int size = 16;
        var pixels = new Color32[size * size];
        for (int i = 0; i < pixels.Length; i++)
        {
            // A fixed hash, not the game's random source: the ground must look the same whatever the seed.
            uint hash = (uint)i * 2654435761u;
            // The top three bits give 0 to 7, so three values in eight pick the second colour.
            // Pixel 0 hashes to 0 and takes b; pixel 1 gives 4 and takes a.
            pixels[i] = (hash >> 29) < 3 ? b : a;
        }
        return new Texture(name, size, size, pixels);
    }
}
