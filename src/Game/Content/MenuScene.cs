/*
 * Builds the whole menu scene in one pass from Build, the entry point. It sets up the meadow,
 * camera, flag bearer and sound first, then creates the UIManager and hangs the panels under one
 * canvas root. Each builder attaches the script that drives its panel, binds the buttons to that
 * script's methods and returns the object or script Build needs. Order matters: the flag bearer
 * needs the camera, some panels need scripts made earlier, and panels added later lie over earlier
 * ones. Build ends by handing the finished panels to the UIManager, which has none of these
 * references until then.
 */
using System.Globalization;
using System.Numerics;
using Huntlands.Engine.Animation;
using Huntlands.Engine.Audio;
using Huntlands.Engine.Core;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.Scenes;
using Huntlands.Engine.UI;
using Huntlands.Game.Content.Models;
using Huntlands.Game.Data;
using Huntlands.Game.Frontend;
using Huntlands.Game.Presentation;
using static Huntlands.Game.Content.UiKit;

namespace Huntlands.Game.Content;

/// <summary>
/// The main menu: a meadow with the chosen hunter on a stone stand and a ranger holding the game's flag, an orbit
/// camera round them, and every menu panel (top bar, main menu, selection screens, settings, privacy policy, exit
/// dialog, coins-for-video offer, mode screen and the mission loading screen). Panels are shown and hidden in place.
/// </summary>
public static class MenuScene
{
    public const int BuildIndex = 1;
    public const string Name = "Menu";

    /// <summary>The other games the menu advertises, each with the store link its button opens.</summary>
    public static readonly (string Title, string Line, string Url, Color32 Color)[] OtherGames =
    [
        ("SAFARI DRIVE", "Race the savannah", "market://details?id=com.huntlands.safaridrive", new Color32(214, 150, 52)),
        ("DEEP REEF", "Dive with sharks", "market://details?id=com.huntlands.deepreef", new Color32(52, 132, 188)),
    ];

    /// <summary>How far the menu camera orbits from the preview's centre.</summary>
    public const float OrbitDistance = 5.4f;

    /// <summary>The menu camera's own slow turn, degrees per frame.</summary>
    public const float OrbitTurn = 0.12f;

    /// <summary>
    /// Offset for the mode, settings, exit and free-coins cards: 24 units below the centre, since y
    /// grows downwards here. The taller privacy card leaves it out and stays centred.
    /// </summary>
    private static readonly Vector2 CardShift = new(0f, 24f);

    /// <summary>
    /// Creates the world before the canvas and the canvas before its panels, then fills in the
    /// UIManager. Everything is built once, so a panel that isn't needed at the start is made
    /// inactive rather than left out, and showing it later means only activating it.
    /// </summary>
    public static void Build(GameHost host, Scene scene)
    {
        var assets = GameAssets.For(host);
        SplashScene.AddServices(host, assets);

        BuildMeadow(host, assets);
        // The feet of the previewed hunter go on top of the stand, so the height comes from
        // StandHeight and follows it if the stand changes. The orbit centre below is measured from
        // the same constant: 0.32 + 0.7 puts it at 1.02, roughly chest height on a standing
        // figure.
        var spawn = host.CreateObject("SpawnPostion");
        spawn.Transform.Position = new Vector3(0f, StandHeight, 0f);
        spawn.Transform.LocalEulerAngles = new Vector3(0f, 58f, 0f);
        var orbitCentre = host.CreateObject("target");
        orbitCentre.Transform.Position = new Vector3(0.4f, StandHeight + 0.7f, 0f);
        var camera = BuildCamera(host, orbitCentre.Transform);
        // Has to follow BuildCamera, as the bearer is placed relative to both the camera's
        // transform and the orbit centre.
        BuildFlagBearer(host, camera.Transform, orbitCentre.Transform);
        host.CreateObject("PreviewStand").AddComponent<PreviewStand>();

        BuildSound(host);

        host.CreateObject("EventSystem").AddComponent<EventSystem>();
        // Created before any panel because the settings panel binds a button to its Profile
        // method. Its panel fields stay unset until the end of Build, so no builder may read them
        // from here.
        var ui = host.CreateObject("UIManager").AddComponent<UIManager>();
        var canvas = Canvas(host, "MenuCanvas", 0);
        var root = canvas.Transform;

        // Siblings under the root draw in the order they are made. The top bar comes after the
        // main menu, selection and settings panels, so it stays above them, while the policy,
        // exit, free-coins and loading screens come later and cover the bar. Moving a line here
        // changes what lies on top.
        var mainmenu = BuildMainMenu(host, assets, root);
        var characters = BuildSelectionPanel(host, root, "CharacterSelectionScreen", "CHOOSE YOUR HUNTER");
        var levels = BuildSelectionPanel(host, root, "LevelSelectionScreen", "CHOOSE A MISSION");
        SelectionScreens.BuildCharacterScreen(host, assets, characters, Roster.CharacterCount);
        SelectionScreens.BuildLevelScreen(host, assets, levels, Catalogue.Missions.Length);
        // Added to the level panel after its mission content, so the choice of mode covers the
        // missions. As a child of that panel it is hidden and shown along with it.
        BuildModeScreen(host, assets, levels.Transform);
        var settings = BuildSettings(host, assets, root, ui);
        var top = BuildTopBar(host, assets, root);
        var policy = BuildPolicy(host, assets, root);
        var exit = BuildExit(host, assets, root);
        // The two need each other: the panel's button calls the top bar's watchad method, and the
        // top bar holds the panel. The bar is therefore made first and given the panel afterwards.
        top.watchadpanel = BuildWatchAd(host, assets, root, top);
        var loading = BuildLoading(host, assets, root);
        ProgressNotices.AddRecoveryDialog(host, assets);

        // Field names must stay paired with the matching panel. Most are of the same SceneObject
        // type, so the compiler won't notice two that are swapped.
        ui.policyScreen = policy;
        ui.MainmenuScreen = mainmenu;
        ui.CharacterSelectionScreen = characters;
        ui.LevelSelectionScreen = levels;
        ui.ExitScreen = exit;
        ui.LoadingScreen = loading;
        ui.MainCamera = camera;
        ui.SettingScreen = settings;
        ui.TopScreen = top.SceneObject;
        ui.SpawnPostion = spawn.Transform;
    }

    /// <summary>
    /// Top of the stone stand above the ground, shared by the stand, its step, the spawn point and
    /// the orbit centre so that they move together.
    /// </summary>
    private const float StandHeight = 0.32f;

    private static void BuildMeadow(GameHost host, GameAssets assets)
    {
        // These values go to the host's renderer, not to an object in this scene. Linear fog is
        // complete at 60 units. The 140-unit ground reaches 70 units from the origin and the
        // camera stays within about 5.8 of it (5.4 of orbit plus the 0.4 offset), so the nearest
        // edge is at least 64 units away and hidden. Shrinking the ground or raising FogEnd would
        // bring the edge into view.
        var settings = host.Rendering.Settings;
        settings.AmbientColor = new Color32(122, 128, 140);
        settings.SkyColor = new Color32(150, 192, 226);
        settings.FogEnabled = true;
        settings.FogMode = FogMode.Linear;
        settings.FogColor = new Color32(170, 200, 222);
        settings.FogStart = 18f;
        settings.FogEnd = 60f;

        var sun = host.CreateObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(42f, -30f, 0f);
        var light = sun.AddComponent<DirectionalLight>();
        light.Color = new Color32(255, 240, 216);
        light.Intensity = 1.05f;

        var ground = host.CreateObject("Meadow");
        // The texture repeats 28 times over 140 units, one tile per 5 units. Change both numbers
        // together to keep the grass at the same scale.
        Render(ground, Mesh.Plane(140f, 140f, 1, 1, "Meadow"), new Material("Meadow", assets.Grass) { TextureScale = new(28f, 28f) });

        // One material serves both the stand and its step, so a change to it shows on both.
        var stone = new Material("Stand", assets.Rock) { TextureScale = new(2f, 2f) };
        var stand = host.CreateObject("Stand");
        // The cylinder is positioned by its middle, so half its height sets it on the ground:
        // centre 0.16, top 0.32. The wider step is half as tall, with its centre at 0.08 and its
        // top at 0.16, and shows as a ledge round the stand.
        stand.Transform.Position = new Vector3(0f, StandHeight * 0.5f, 0f);
        Render(stand, Mesh.Cylinder(1.7f, StandHeight, 28, "Stand"), stone);
        var step = host.CreateObject("StandStep");
        step.Transform.Position = new Vector3(0f, StandHeight * 0.25f, 0f);
        Render(step, Mesh.Cylinder(2.05f, StandHeight * 0.5f, 28, "StandStep"), stone);

        // A ring of woods and stones at a distance, so the orbit always has something behind the hunter.
        var props = host.CreateObject("Props");
        for (int i = 0; i < 22; i++)
        {
            // Even spacing would be about 16 degrees; the sine moves each tree by up to 0.37
            // radians, about 21 degrees, so the ring doesn't look regular. For i = 1 the angle is
            // 0.286 + 0.276 = 0.562 radians, about 32 degrees. The noise gets a different second
            // argument for radius and for scale, so the two don't share one input.
            float angle = i * (MathF.Tau / 22f) + 0.37f * MathF.Sin(i * 2.3f);
            float radius = 13f + 5f * ContentNoise.Hash01(i, 3, 7u);
            // Every third tree is a broadleaf, starting with i = 0, which gives 8 broadleaves and
            // 14 pines in the ring of 22.
            var kind = (i % 3) switch { 0 => PropKind.Broadleaf, _ => PropKind.Pine };
            Prop(host, assets, props.Transform, kind, angle, radius, 0.8f + 0.5f * ContentNoise.Hash01(i, 4, 7u));
        }
        // The nearer ring holds 9 stones, 40 degrees apart, without the sine's wobble. Boulders
        // take the even indices and slabs the odd ones, so there are 5 and 4.
        for (int i = 0; i < 9; i++)
        {
            float angle = i * (MathF.Tau / 9f) + 0.2f;
            float radius = 5.5f + 3f * ContentNoise.Hash01(i, 5, 7u);
            Prop(host, assets, props.Transform, i % 2 == 0 ? PropKind.Boulder : PropKind.Slab, angle, radius, 0.35f + 0.3f * ContentNoise.Hash01(i, 6, 7u));
        }
    }

    /// <summary>
    /// Puts one prop on a circle round the origin at ground level; the angle is in radians. The
    /// object is named after its kind, and the mesh and material are looked up by the same kind.
    /// </summary>
    private static void Prop(GameHost host, GameAssets assets, Transform parent, PropKind kind, float angle, float radius, float scale)
    {
        var obj = host.CreateObject(kind.ToString(), parent);
        obj.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
        // Euler angles are in degrees, and 57.3 is about 180 / pi. An angle of 0.2 radians gives a
        // yaw of about 11.5 degrees. Reusing the position's angle turns each prop differently, so
        // copies of one mesh don't all face the same way.
        obj.Transform.LocalEulerAngles = new Vector3(0f, angle * 57.3f, 0f);
        obj.Transform.LocalScale = new Vector3(scale);
        Render(obj, assets.Mesh(kind), assets.Material(kind));
    }

    /// <summary>
    /// A park ranger beside the stand, holding the game's flag on its pole in both hands. The pole rocks in the
    /// wind; the hands stay on it through the animator's IK goals, and the arms bend to follow them. He is built
    /// after the camera, so he takes his place from where the camera has just moved to.
    /// </summary>
    private static void BuildFlagBearer(GameHost host, Transform camera, Transform stand)
    {
        var khaki = new Material("Ranger trousers", color: new Color32(128, 108, 72));
        var shirt = new Material("Ranger shirt", color: new Color32(78, 110, 64));
        var skin = new Material("Ranger skin", color: new Color32(214, 170, 132));
        var hat = new Material("Ranger hat", color: new Color32(168, 128, 78));
        var boots = new Material("Ranger boots", color: new Color32(62, 46, 34));
        var wood = new Material("Flag pole", color: new Color32(118, 86, 54));
        var cloth = new Material("Flag", color: new Color32(232, 142, 44));
        var emblem = new Material("Flag emblem", color: new Color32(250, 240, 214));

        var bearer = host.CreateObject("FlagBearer");
        // He walks round with the orbit, always at the camera's left of the stand and turned a little towards it,
        // so neither he nor his flag ever stands between the camera and the hunter or the title.
        var beside = bearer.AddComponent<StandBeside>();
        beside.View = camera;
        beside.Centre = stand;
        beside.Offset = new Vector3(-2.3f, 0f, 0.1f);
        beside.Facing = 162f;
        var t = bearer.Transform;
        // The side factor mirrors the x offsets, -1 for the left and 1 for the right, as in the
        // arm loop further down.
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // Sizes are full extents round the centre, so a leg runs from 0.04 to 0.80 and the
            // boot from 0 to 0.12. The leg ends inside the boot and the torso, whose lower edge is
            // at 0.79, and the belt hides the join. Moving one block means checking its neighbours
            // for a gap.
            Block(host, t, "Leg", new(0.11f * side, 0.42f, 0f), new(0.17f, 0.76f, 0.2f), khaki);
            Block(host, t, "Boot", new(0.11f * side, 0.06f, 0.03f), new(0.19f, 0.12f, 0.27f), boots);
        }
        Block(host, t, "Torso", new(0f, 1.1f, 0f), new(0.48f, 0.62f, 0.27f), shirt);
        Block(host, t, "Belt", new(0f, 0.81f, 0f), new(0.5f, 0.07f, 0.29f), boots);
        Block(host, t, "Head", new(0f, 1.58f, 0f), new(0.26f, 0.28f, 0.26f), skin);
        Block(host, t, "HatBrim", new(0f, 1.73f, 0f), new(0.5f, 0.035f, 0.5f), hat);
        Block(host, t, "HatCrown", new(0f, 1.81f, 0f), new(0.29f, 0.14f, 0.29f), hat);

        // The pole stands on the ground in front of the ranger and leans a little away from the body.
        var pole = host.CreateObject("Pole", t);
        pole.Transform.LocalPosition = new Vector3(0.04f, 0f, 0.36f);
        pole.Transform.LocalEulerAngles = new Vector3(8f, 0f, -6f);
        // A shaft 2.8 long with its centre at 1.4 has its foot at the pole's own origin. Sway
        // turns that object, so the pole rocks about its foot on the ground and not about its
        // middle.
        Render(Part(host, pole.Transform, "PoleShaft", new(0f, 1.4f, 0f)), Mesh.Cylinder(0.028f, 2.8f, 8, "Pole"), wood);
        // The cloth starts 0.02 from the pole's axis and runs to 0.98, just under the pole's top.
        // The emblem has the same centre but is 0.01 thicker, so it stands out 0.005 on both
        // faces; at equal thickness the surfaces would coincide and flicker.
        Block(host, pole.Transform, "FlagCloth", new(0.5f, 2.45f, 0f), new(0.96f, 0.6f, 0.025f), cloth);
        Block(host, pole.Transform, "FlagEmblem", new(0.5f, 2.45f, 0f), new(0.3f, 0.3f, 0.035f), emblem);
        var sway = pole.AddComponent<Sway>();
        sway.Axis = Vector3.UnitZ;
        sway.Amplitude = 6f;
        sway.Frequency = 0.35f;
        // The grips are children of the pole, so they lean and rock with it and the hands can
        // follow. Parented to the bearer they would stay still while the pole moved away from
        // them.
        var leftGrip = host.CreateObject("leftIKPos", pole.Transform);
        leftGrip.Transform.LocalPosition = new Vector3(0f, 1.36f, 0f);
        var rightGrip = host.CreateObject("rightIKPos", pole.Transform);
        rightGrip.Transform.LocalPosition = new Vector3(0f, 1.0f, 0f);

        bearer.AddComponent<Animator>();
        var ik = bearer.AddComponent<IK_Handler>();
        ik.isIK = true;
        ik.leftIK = IkGoal.LeftHand;
        ik.rightIK = IkGoal.RightHand;
        ik.leftIKPos = leftGrip.Transform;
        ik.rightIKPos = rightGrip.Transform;
        foreach (var (goal, side, name) in (ReadOnlySpan<(IkGoal, float, string)>)[(IkGoal.LeftHand, -1f, "LeftArm"), (IkGoal.RightHand, 1f, "RightArm")])
        {
            // An arm is a chain of two empty joints, the upper one at the shoulder and the forearm
            // one at the elbow. The blocks hang below their joints, so turning a joint swings the
            // limb about its end. At x = 0.3 the shoulder lies just outside the torso, whose half
            // width is 0.24.
            var upper = Part(host, t, name, new(0.3f * side, 1.36f, 0f));
            Block(host, upper.Transform, "UpperArm", new(0f, -0.16f, 0f), new(0.11f, 0.32f, 0.12f), shirt);
            var fore = Part(host, upper.Transform, name + "Fore", new(0f, -0.32f, 0f));
            Block(host, fore.Transform, "Forearm", new(0f, -0.13f, 0f), new(0.1f, 0.26f, 0.1f), skin);
            Block(host, fore.Transform, "Hand", new(0f, -0.3f, 0f), new(0.1f, 0.1f, 0.11f), skin);
            var reach = bearer.AddComponent<ArmReach>();
            // Each arm has its own ArmReach on the bearer. The goal comes from the same tuple as
            // the side, so it has to agree with the grip given to that goal above, or the arms
            // would reach across for each other's grip.
            reach.Goal = goal;
            reach.UpperArm = upper.Transform;
            reach.Forearm = fore.Transform;
            // Both lengths must match the geometry: 0.32 is the elbow's distance from the
            // shoulder, and 0.3 is the hand block's distance from the elbow. Changing a block or
            // joint without these would put the hand beside its target.
            reach.UpperLength = 0.32f;
            reach.ForeLength = 0.3f;
            // Points outwards on the arm's own side, down and backwards, away from the pole, which
            // stands in front at positive z.
            reach.ElbowHint = new Vector3(side, -0.6f, -0.4f);
        }
    }

    private static SceneObject BuildCamera(GameHost host, Transform target)
    {
        var obj = host.CreateObject("MainCamera");
        obj.Tag = Camera.MainCameraTag;
        // The orbit picks up its angles from where the camera starts: a little above, looking at the hunter's face.
        obj.Transform.LocalEulerAngles = new Vector3(11f, 202f, 0f);
        // No position is set here, since the orbit works it out from the angles, target and
        // distance. The starting pitch of 11 degrees lies within the orbit's limits of 2 to 45; a
        // start outside them would not survive the clamp.
        var camera = obj.AddComponent<Camera>();
        camera.ClearMode = CameraClear.Sky;
        camera.FieldOfView = 50f;
        camera.FarClip = 200f;
        var orbit = obj.AddComponent<DrageCam>();
        orbit.target = target;
        orbit.distance = OrbitDistance;
        orbit.rotatespeed = OrbitTurn;
        orbit.yMinLimit = 2f;
        orbit.yMaxLimit = 45f;
        var drag = obj.AddComponent<DragToOrbit>();
        drag.Camera = orbit;
        return obj;
    }

    /// <summary>
    /// Sets up two separate sources, one for clicks and one for looping music, so a button press
    /// doesn't interrupt the track. The manager receives the music both as a component and as the
    /// object that carries it.
    /// </summary>
    private static SoundManager BuildSound(GameHost host)
    {
        var obj = host.CreateObject("SoundManager");
        var clicks = host.CreateObject("audiosource", obj.Transform).AddComponent<AudioSource>();
        var musicObject = host.CreateObject("Music", obj.Transform);
        var music = musicObject.AddComponent<AudioSource>();
        music.Clip = MenuSounds.Music();
        music.Loop = true;
        music.PlayOnStart = true;
        var manager = obj.AddComponent<SoundManager>();
        manager.audiosource = clicks;
        manager.Music = music;
        manager.bgsouurce = musicObject;
        // Each enum value selects one clip, so the order of the entries is free but every value
        // should appear once.
        manager.ButtonSounds =
        [
            new() { SoundsType = SoundManager.Audio.Sound1, audio = MenuSounds.Tock() },
            new() { SoundsType = SoundManager.Audio.Sound2, audio = MenuSounds.Pop() },
            new() { SoundsType = SoundManager.Audio.Sound3, audio = MenuSounds.Chime() },
            new() { SoundsType = SoundManager.Audio.Sound4, audio = GameAssets.For(host).Click },
            new() { SoundsType = SoundManager.Audio.Sound5, audio = MenuSounds.Swish() },
        ];
        // Reuses the clip already given to the music source, so the track is not generated a
        // second time.
        manager.BackGroundSounds = [new() { SoundsType = SoundManager.Audio.Sound1, audio = music.Clip }];
        return manager;
    }

    private static SceneObject BuildMainMenu(GameHost host, GameAssets assets, Transform root)
    {
        var panel = Fill(host, "MainmenuScreen", root);
        var menu = panel.AddComponent<Mainmenu>();
        MenuKit.Title(host, panel.Transform, "GameTitle", SplashScene.Title, TopCenter, new(0f, 96f), new(900f, 90f), 76f, Ink);
        Text(Place(host, "Tagline", panel.Transform, TopCenter, new(0f, 178f), new(700f, 34f)), SplashScene.Tagline, 24f, Gold);

        // Offsets from a bottom anchor are negative because y grows downwards: -44 lifts the
        // button 44 units off the lower edge. The handlers are methods of the Mainmenu component,
        // which is why it is added before the buttons.
        MenuKit.TextButton(host, assets, panel.Transform, "BusSelection", "PLAY", BottomCenter(), new(0f, -44f), new(340f, 96f), MenuKit.Orange, 46f, menu.BusSelection, 20f);
        MenuKit.TextButton(host, assets, panel.Transform, "Setting", "SETTINGS", BottomLeft, new(40f, -56f), new(230f, 72f), MenuKit.Slate, 26f, menu.Setting);
        MenuKit.TextButton(host, assets, panel.Transform, "OnRateClick", "RATE US", BottomRight, new(-40f, -56f), new(230f, 72f), MenuKit.Green, 26f, menu.OnRateClick);
        Text(Place(host, "DragHint", panel.Transform, BottomCenter(), new(0f, -160f), new(600f, 28f)),
            "Drag the meadow to look around", 18f, new Color32(250, 246, 234, 210));

        // Cross-promotion down the right-hand side, clear of the hunter in the middle.
        var promo = Place(host, "OtherGameAD", panel.Transform, new(1f, 0.5f), new(-28f, -10f), new(200f, 320f));
        var links = promo.AddComponent<OtherGameAD>();
        var board = Picture(promo, assets.Rounded(100, 160, 12f), MenuKit.CardColor with { A = 200 });
        // The board is only a backdrop and doesn't take the pointer; the tiles on it do.
        board.RaycastTarget = false;
        Text(Place(host, "MoreGames", promo.Transform, TopCenter, new(0f, 14f), new(200f, 26f)), "MORE GAMES", 20f, Gold);
        for (int i = 0; i < OtherGames.Length; i++)
        {
            var game = OtherGames[i];
            // Declared inside the loop so that each tile's handler keeps its own link. A handler
            // that used the loop variable would see its final value, 2, which is past the end of
            // the array.
            string url = game.Url;
            // Tiles are 118 tall and 132 apart, leaving a gap of 14. The two cover 52 to 170 and
            // 184 to 302 on a board of 320. A third game would reach 434, so the board has to grow
            // with the list.
            var tile = Place(host, "OtherGameADOnClick(" + url + ")", promo.Transform, TopCenter, new(0f, 52f + i * 132f), new(168f, 118f));
            UiKit.Button(tile, assets.Rounded(84, 59, 10f), game.Color, () => links.OtherGameADOnClick(url));
            Text(Place(host, "Text", tile.Transform, TopCenter, new(0f, 34f), new(168f, 30f)), game.Title, 20f, Ink);
            Text(Place(host, "Line", tile.Transform, TopCenter, new(0f, 68f), new(168f, 24f)), game.Line, 15f, new Color32(255, 255, 255, 220));
        }
        return panel;
    }

    /// <summary>A selection panel with its title; the screen's own content is added to it.</summary>
    private static SceneObject BuildSelectionPanel(GameHost host, Transform root, string name, string title)
    {
        var panel = Fill(host, name, root);
        MenuKit.Title(host, panel.Transform, "PanelTitle", title, TopCenter, new(0f, 104f), new(900f, 60f), 48f, Ink);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>Over the level screen the first time it opens: the choice of mode, which leads on to the missions.</summary>
    private static void BuildModeScreen(GameHost host, GameAssets assets, Transform levels)
    {
        var screen = Fill(host, "ModeSelection", levels);
        var mode = screen.AddComponent<ModeSelection>();
        MenuKit.Blocker(host, screen.Transform, 170);
        var card = MenuKit.Card(host, assets, screen.Transform, new(720f, 380f), "CHOOSE A MODE", MenuKit.Green, CardShift);
        // The two choices are 300 wide at -170 and 170, leaving 40 between them and 40 to each
        // side of the 720 card. At 104 from the top they clear the 72-unit header.
        var missions = Place(host, "levelSelection(1)", card, TopCenter, new(-170f, 104f), new(300f, 230f));
        UiKit.Button(missions, assets.Rounded(150, 115, 12f), MenuKit.Orange, () => mode.levelSelection(1));
        Text(Place(host, "Text", missions.Transform, TopCenter, new(0f, 40f), new(300f, 44f)), "MISSIONS", 34f, Ink);
        MenuKit.Lines(host, missions.Transform, 110f, 280f, 17f, Ink, "Thirteen hunts,", "each harder than", "the one before.");
        // Not playable yet, and drawn so: a flat dark card, greyed text and a "coming soon" tag, never a hover.
        var free = Place(host, "FreeHunt", card, TopCenter, new(170f, 104f), new(300f, 230f));
        // No handler is passed, and Interactable is turned off as well, so the button shows its
        // disabled tint.
        var locked = UiKit.Button(free, assets.Rounded(150, 115, 12f), MenuKit.Slate);
        locked.Interactable = false;
        locked.DisabledTint = new Color32(110, 110, 110, 200);
        var faded = new Color32(176, 182, 178);
        Text(Place(host, "Text", free.Transform, TopCenter, new(0f, 40f), new(300f, 44f)), "FREE HUNT", 34f, faded);
        MenuKit.Lines(host, free.Transform, 100f, 280f, 17f, faded, "Roam the wild", "at your own pace.");
        var soon = Place(host, "ComingSoon", free.Transform, TopCenter, new(0f, 166f), new(200f, 40f));
        Picture(soon, assets.Rounded(100, 20, 10f), new Color32(20, 26, 24, 220));
        Text(Fill(host, "Text", soon.Transform), "COMING SOON", 18f, Gold);
    }

    private static SceneObject BuildSettings(GameHost host, GameAssets assets, Transform root, UIManager ui)
    {
        var panel = Fill(host, "SettingScreen", root);
        var setting = panel.AddComponent<Setting>();
        MenuKit.Blocker(host, panel.Transform);
        // The card grows by the height of the graphics row, and the buttons beneath that row shift
        // by the same amount. The last one ends at 406 plus that height, which leaves 24 units at
        // the bottom whatever the row's size.
        var card = MenuKit.Card(host, assets, panel.Transform, new(600f, 430f + GraphicsRow.Height), "SETTINGS", MenuKit.Slate, CardShift);
        // The index tells Setting which volume the minus and plus buttons change: 1 goes with
        // music and 0 with sound. The row sets the stored value before the listener below is
        // attached, so building the panel never counts as the player changing a volume.
        setting.MusicSlider = VolumeRow(host, assets, card, "MUSIC", "MusicSlider", 1, 110f, setting, GlobalValue.BgVolume);
        setting.MusicSlider.OnValueChanged.AddListener(setting.ChangeBGVolume);
        setting.ClikSoundSlider = VolumeRow(host, assets, card, "SOUND", "ClikSoundSlider", 0, 200f, setting, GlobalValue.SoundVolume);
        setting.ClikSoundSlider.OnValueChanged.AddListener(setting.ChangeVolume);
        GraphicsRow.Build(host, assets, panel, card, 288f);
        MenuKit.TextButton(host, assets, card, "Profile", "PRIVACY POLICY", TopCenter, new(-140f, 282f + GraphicsRow.Height), new(260f, 48f), new Color32(60, 74, 68), 18f, ui.Profile);
        setting.ResetDialog = ProgressNotices.AddResetDialog(host, assets);
        MenuKit.TextButton(host, assets, card, nameof(Setting.ResetProgress), "RESET PROGRESS", TopCenter, new(140f, 282f + GraphicsRow.Height), new(260f, 48f),
            new Color32(120, 56, 44), 18f, setting.ResetProgress);
        MenuKit.TextButton(host, assets, card, "back", "DONE", TopCenter, new(0f, 346f + GraphicsRow.Height), new(220f, 60f), MenuKit.Green, 26f, setting.back);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Builds one row of caption, minus button, slider, plus button and percentage, with every part
    /// placed relative to the top value. It returns the slider so that the caller can attach the
    /// method that applies the volume.
    /// </summary>
    private static Slider VolumeRow(GameHost host, GameAssets assets, Transform card, string caption, string sliderName, int index, float top, Setting setting, float stored)
    {
        Text(Place(host, caption, card, TopLeft, new(36f, top), new(130f, 56f)), caption, 24f, Ink, TextAlignment.Left);
        MenuKit.TextButton(host, assets, card, $"Minus({index})", "-", TopLeft, new(168f, top + 2f), new(52f, 52f), MenuKit.Slate, 34f, () => setting.Minus(index), 26f);
        var sliderObject = Place(host, sliderName, card, TopLeft, new(236f, top + 6f), new(230f, 44f));
        var slider = sliderObject.AddComponent<Slider>();
        slider.Color = new Color32(236, 232, 214);
        slider.FillColor = MenuKit.Orange;
        // Raises no change event, so the percentage label below is given the stored value
        // directly. The listener keeps it current from then on, whether a drag or a button moves
        // the slider.
        slider.SetValueWithoutNotify(stored);
        MenuKit.TextButton(host, assets, card, $"Plus({index})", "+", TopLeft, new(482f, top + 2f), new(52f, 52f), MenuKit.Slate, 34f, () => setting.Plus(index), 26f);
        var percent = Text(Place(host, caption + "Percent", card, TopLeft, new(236f, top + 48f), new(230f, 24f)), Percent(stored), 16f, MenuKit.Soft);
        slider.OnValueChanged.AddListener(v => percent.Text = Percent(v));
        return slider;
    }

    /// <summary>
    /// Turns a volume of 0 to 1 into whole percent: 0.456 becomes 46%. Exact halves round to the
    /// even number, so 0.125 gives 12%.
    /// </summary>
    private static string Percent(float volume) => MathF.Round(volume * 100f).ToString(CultureInfo.InvariantCulture) + "%";

    private static TopPanelScript BuildTopBar(GameHost host, GameAssets assets, Transform root)
    {
        var bar = host.CreateObject("TopScreen", root);
        // The width of 0 is what gets added to the span between the anchors. With the right anchor
        // moved to 1 below, the bar stretches across its parent at any window width and keeps its
        // height of 84.
        bar.AddComponent<UiRect>().Place(TopLeft, TopLeft, Vector2.Zero, new(0f, 84f));
        var rect = bar.GetComponent<UiRect>()!;
        rect.AnchorMax = new Vector2(1f, 0f);
        Picture(bar, null, new Color32(10, 16, 14, 150));
        var top = bar.AddComponent<TopPanelScript>();

        top.BackBtn = MenuKit.TextButton(host, assets, bar.Transform, "Back", TopPanelScript.ExitCaption, TopLeft, new(18f, 14f), new(150f, 56f), MenuKit.Slate, 24f, top.Back);
        // Finds the caption inside the button just made, so the script can change the text. The
        // button's shadow is a separate sibling without a label and can't be picked up by mistake.
        top.BackText = top.BackBtn.SceneObject.GetComponentInChildren<Label>();
        // The current hunter: its portrait and its name, kept up to date by the top bar.
        var avatar = Place(host, "profileImage1", bar.Transform, TopLeft, new(190f, 14f), new(56f, 56f));
        top.profileImage1 = Picture(avatar, null, Color32.White);
        top.NameText = Text(Place(host, "NameText", bar.Transform, TopLeft, new(258f, 14f), new(260f, 56f)), "", 24f, Ink, TextAlignment.Left);

        // Right-anchored, so x counts back from the bar's right edge. The plus button takes the
        // last 20 to 76 units and the purse ends at 92, which leaves 16 between them.
        var purse = Place(host, "Purse", bar.Transform, TopRight, new(-92f, 14f), new(210f, 56f));
        Picture(purse, assets.Rounded(105, 28, 12f), new Color32(0, 0, 0, 140));
        Picture(Place(host, "CoinIcon", purse.Transform, TopLeft, new(10f, 8f), new(40f, 40f)), assets.Coin, Color32.White);
        top.Coins = Text(Place(host, "Coins", purse.Transform, TopLeft, new(58f, 8f), new(140f, 40f)), "0", 28f, Gold, TextAlignment.Left);
        var more = Place(host, "RewardedAd", bar.Transform, TopRight, new(-20f, 14f), new(56f, 56f));
        UiKit.Button(more, assets.Disc, MenuKit.Green, top.RewardedAd);
        Text(Fill(host, "Text", more.Transform), "+", 36f, Ink);
        return top;
    }

    private static SceneObject BuildPolicy(GameHost host, GameAssets assets, Transform root)
    {
        var screen = Fill(host, "policyScreen", root);
        var policy = screen.AddComponent<ProfileScript>();
        MenuKit.Blocker(host, screen.Transform, 190);
        var card = MenuKit.Card(host, assets, screen.Transform, new(780f, 500f), "PRIVACY POLICY", MenuKit.Green);
        MenuKit.Lines(host, card, 100f, 720f, 19f, MenuKit.Soft,
            "Huntlands keeps your progress (coins, missions, hunters) and your",
            "settings in a small file on this computer. It is never sent anywhere.",
            "",
            "The game shows adverts. The advert networks may use an identifier",
            "of this device to choose the adverts you see and to count them.",
            "",
            "There is no account, and we collect no name, e-mail or location.");
        // Follows directly below the seven lines above, counting the empty ones. MenuKit.Lines
        // spaces them by 1.45 times the font size, so this starts at 100 + 7 * 27.55 = 292.85.
        // Adding a line or changing the size means changing the 7 or the 19 here too.
        policy.ConsentText = Text(Place(host, "ConsentText", card, TopCenter, new(0f, 100f + 7 * 19f * 1.45f), new(720f, 19f * 1.45f)), ProfileScript.AskText, 19f, MenuKit.Soft);
        // Accept and Close occupy the same place, so only one should be active at a time.
        // ProfileScript is given both objects for that purpose.
        policy.AcceptBtn = MenuKit.TextButton(host, assets, card, "AcceptPrivacy", "ACCEPT", TopCenter, new(0f, 404f), new(260f, 68f), MenuKit.Green, 30f, policy.AcceptPrivacy).SceneObject;
        // Read again from the settings after it was accepted, the policy only needs closing.
        policy.CloseBtn = MenuKit.TextButton(host, assets, card, "Destroy", "CLOSE", TopCenter, new(0f, 404f), new(260f, 68f), MenuKit.Slate, 30f, policy.Destroy).SceneObject;
        // Asked until accepted: once the consent is stored the menu opens without the policy in the way.
        if (GlobalValue.Privacypoilcy == 1)
            screen.SetActive(false);
        // Unlike the other dialogs, this one is returned still active unless the stored consent is
        // exactly 1.
        return screen;
    }

    private static SceneObject BuildExit(GameHost host, GameAssets assets, Transform root)
    {
        var screen = Fill(host, "ExitScreen", root);
        var exit = screen.AddComponent<Exit>();
        MenuKit.Blocker(host, screen.Transform);
        var card = MenuKit.Card(host, assets, screen.Transform, new(540f, 300f), "LEAVING ALREADY?", MenuKit.Red, CardShift);
        MenuKit.Lines(host, card, 100f, 500f, 21f, MenuKit.Soft, "The wild will still be here.", "Do you want to quit Huntlands?");
        MenuKit.TextButton(host, assets, card, "Quit", "QUIT", TopCenter, new(-125f, 200f), new(210f, 64f), MenuKit.Red, 28f, exit.Quit);
        MenuKit.TextButton(host, assets, card, "Dispose", "STAY", TopCenter, new(125f, 200f), new(210f, 64f), MenuKit.Green, 28f, exit.Dispose);
        screen.SetActive(false);
        return screen;
    }

    private static SceneObject BuildWatchAd(GameHost host, GameAssets assets, Transform root, TopPanelScript top)
    {
        var panel = Fill(host, "watchadpanel", root);
        MenuKit.Blocker(host, panel.Transform);
        var card = MenuKit.Card(host, assets, panel.Transform, new(540f, 340f), "FREE COINS", MenuKit.Orange, CardShift);
        Picture(Place(host, "CoinIcon", card, TopCenter, new(0f, 92f), new(72f, 72f)), assets.Coin, Color32.White);
        // The amount is plain text, not tied to any value, so a change to the reward has to be
        // made here as well.
        MenuKit.Lines(host, card, 176f, 500f, 21f, MenuKit.Soft, "Watch a short video to earn 400 coins.");
        MenuKit.TextButton(host, assets, card, "watchad", "WATCH VIDEO", TopCenter, new(-125f, 240f), new(220f, 64f), MenuKit.Orange, 24f, top.watchad);
        MenuKit.TextButton(host, assets, card, "NoThanks", "NO THANKS", TopCenter, new(125f, 240f), new(220f, 64f), MenuKit.Slate, 24f, () => panel.SetActive(false));
        panel.SetActive(false);
        return panel;
    }

    private static SceneObject BuildLoading(GameHost host, GameAssets assets, Transform root)
    {
        var screen = Fill(host, "LoadingScreen", root);
        screen.AddComponent<LoadingScript>();
        // Opaque and over everything: nothing of the menu can be pressed while the mission loads.
        MenuKit.Landscape(host, assets, screen.Transform).RaycastTarget = true;
        MenuKit.Title(host, screen.Transform, "LoadingTitle", "INTO THE WILD", UiKit.Center, new(0f, -80f), new(1000f, 100f), 80f, Ink);
        Text(Place(host, "LoadingTip", screen.Transform, UiKit.Center, new(0f, 10f), new(1000f, 34f)),
            "Move with W A S D, run with Left Shift, attack with the left mouse button.", 22f, Gold);
        MenuKit.Dots(host, assets, screen.Transform, UiKit.Center, new(0f, 140f), Ink);
        screen.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Anchors run from 0 at the top to 1 at the bottom, so this is the middle of the lower edge.
    /// </summary>
    private static Vector2 BottomCenter() => new(0.5f, 1f);

    /// <summary>
    /// An object with a position but no mesh, used as a joint or as the carrier for one. Its
    /// children and mesh move with it.
    /// </summary>
    private static SceneObject Part(GameHost host, Transform parent, string name, Vector3 localPosition)
    {
        var obj = host.CreateObject(name, parent);
        obj.Transform.LocalPosition = localPosition;
        return obj;
    }

    /// <summary>
    /// The box is centred on its object, so the position given is the middle of the block and not
    /// its base.
    /// </summary>
    private static void Block(GameHost host, Transform parent, string name, Vector3 center, Vector3 size, Material material) =>
        Render(Part(host, parent, name, center), Mesh.Box(size, name), material);

    /// <summary>
    /// Must be called once per object, since each call adds another renderer. The material is
    /// shared and not copied, so later edits to it reach every object that uses it.
    /// </summary>
    private static void Render(SceneObject obj, Mesh mesh, Material material)
    {
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
    }
}
