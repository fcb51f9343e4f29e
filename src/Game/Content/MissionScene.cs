/*
 * Assembles the mission scene in one call to Build, which makes the objects in order and wires
 * them together. The helpers each make one piece and hand back what later steps need, several as a
 * small record such as Hud or Controls, so no state is kept here between calls.
 * GlobalValue.PlayerCurrentLevel picks the mission, and through MissionGrounds both the hunter's
 * start and the targets' spawn points. Order matters: what GamePlay refers to is made first, then
 * GamePlay, then the panels, then the PlayerBinder. Things that change during play, such as the
 * player's animal and the current target, are reached through lambdas that look them up when
 * called.
 */
using System.Numerics;
using Huntlands.Engine.Audio;
using Huntlands.Engine.Core;
using Huntlands.Engine.Physics;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.Scenes;
using Huntlands.Engine.Terrain;
using Huntlands.Engine.UI;
using Huntlands.Game.Data;
using Huntlands.Game.Frontend;
using Huntlands.Game.Mission;
using Huntlands.Game.Presentation;
using Huntlands.Packages.AnimalController;
using Huntlands.Packages.Minimap;
using static Huntlands.Game.Content.UiKit;

namespace Huntlands.Game.Content;

/// <summary>
/// The mission: the hunting ground with its lake, ridge and woods, the player's start and the targets' spawn points,
/// the heads-up display, the touch controls, the dialogue, the pause and result panels, the music and the spawner's
/// (empty) root. The catalogue and the ad service are here too, so the scene can be opened on its own.
/// </summary>
public static class MissionScene
{
    /// <summary>
    /// The complete panel's Next mission button passes this same number to newScene as a literal 2,
    /// so the two must change together.
    /// </summary>
    public const int BuildIndex = 2;
    public const string Name = "Mission";

    /// <summary>Where the camera sits relative to the player's animal, on world axes: behind, above and a little to the right, so the animal is seen three-quarters on.</summary>
    public static readonly Vector3 CameraOffset = new(1.8f, 2.5f, -7.4f);

    /// <summary>The layer of the trees and rocks, which the camera keeps in front of rather than looking through.</summary>
    public const int SceneryLayer = 8;

    public static void Build(GameHost host, Scene scene)
    {
        var assets = GameAssets.For(host);
        // Opened straight from the launcher the mission brings its own catalogue and ad service.
        SplashScene.AddServices(host, assets);

        var treeRenderers = BuildWorld(host, assets);
        var playerPos = host.CreateObject("playerPos");
        // Each mission starts on its own ground's start, facing where its hunt begins, with the camera behind.
        var start = MissionGrounds.StartFor(GlobalValue.PlayerCurrentLevel);
        // Start.Position is a flat map point whose Y is world z; Surface turns it into a point in
        // the world, and the camera below is placed from that result.
        playerPos.Transform.Position = MissionTerrain.Surface(assets.Terrain, start.Position);
        playerPos.Transform.LocalEulerAngles = new Vector3(0f, start.Heading, 0f);
        // Read from the same mission number as the start, so the hunter and the targets share one
        // ground; a number outside the catalogue gives the whole land for both.
        var locations = BuildSpawnPoints(host, assets.Terrain, MissionGrounds.SpawnsFor(GlobalValue.PlayerCurrentLevel));
        var camera = BuildCamera(host, playerPos.Transform.Position, start.Heading);
        var cutaway = camera.SceneObject.AddComponent<SightCutaway>();
        cutaway.Camera = camera;
        // Only the trees are handed over; the rocks that BuildWorld places are not in this list.
        cutaway.Occluders = treeRenderers;

        host.CreateObject("EventSystem").AddComponent<EventSystem>();
        var teem = host.CreateObject("Teem");
        teem.SetActive(false);
        MissionWildlife.Configure(host, teem, assets);

        var music = host.CreateObject("BGSource").AddComponent<AudioSource>();
        music.Clip = assets.Music;
        music.Loop = true;
        music.PlayOnStart = true;
        var threat = music.SceneObject.AddComponent<ThreatMusic>();
        threat.Source = music;
        // The same clip the source starts with, so the theme that plays on start is also the one
        // ThreatMusic holds as calm.
        threat.Calm = assets.Music;
        threat.Tense = assets.ThreatMusic;

        var hud = BuildHud(host, assets);
        var targetCanvas = BuildTargetCanvas(host, assets);
        // The fight the camera frames is with the creature the pointer shows.
        var guide = targetCanvas.Guide;
        // The lambda asks the guide afresh at each call; storing CurrentTarget here would fix the
        // camera on whatever was the target while the scene was being built.
        camera.FindFocus = () => guide.CurrentTarget;
        var controls = BuildTouchControls(host, assets);
        // The handler sits on the touch canvas but also needs the health bar and the minimap,
        // which belong to two other canvases; that is why the buttons are wired here, after all
        // three are built, and not in BuildTouchControls.
        var touch = controls.Canvas.AddComponent<UIhandler>();
        touch.healthSlider = hud.Health;
        touch.txtHealth = hud.HealthText;
        touch.miniMap = targetCanvas.Map;
        controls.Sprint.OnClick.AddListener(() => touch.Sprint(true));
        controls.Jump.OnClick.AddListener(() => touch.Jump(true));
        controls.Attack.OnClick.AddListener(() => touch.attack(true));
        // The stick has a click event only because BuildTouchControls puts a Button on the same
        // object; without that Button this line would throw.
        controls.Joystick.SceneObject.GetComponent<Button>()!.OnClick.AddListener(() => touch.pointerup(true));
        controls.Canvas.AddComponent<OnScreenControls>().Controls =
            [controls.Joystick.SceneObject, controls.Sprint.SceneObject, controls.Jump.SceneObject, controls.Attack.SceneObject];
        // The pointer's caption never lies over a panel of the heads-up display.
        guide.KeepClear =
        [
            .. hud.Panels,
            targetCanvas.Objective.SceneObject.Transform.Parent!.SceneObject.GetComponent<UiRect>()!,
            targetCanvas.Map.GetComponent<UiRect>()!,
            controls.Joystick.SceneObject.GetComponent<UiRect>()!,
            controls.Sprint.SceneObject.GetComponent<UiRect>()!,
            controls.Jump.SceneObject.GetComponent<UiRect>()!,
            controls.Attack.SceneObject.GetComponent<UiRect>()!,
        ];
        var dialogue = BuildDialogue(host, assets);
        var panels = Canvas(host, "PanelCanvas", 20);

        // The controller comes after every object it refers to and before what must start after it.
        var gamePlayObject = host.CreateObject("GamePlay");
        var gamePlay = gamePlayObject.AddComponent<GamePlay>();
        gamePlayObject.AddComponent<PauseKeys>();
        gamePlayObject.AddComponent<BodySpacing>();
        gamePlay.playerPos = playerPos.Transform;
        gamePlay.Location = locations;
        gamePlay.Teem = teem;
        gamePlay.BGSource = music;
        gamePlay.healthSlider = hud.Health;
        gamePlay.txtHealth = hud.HealthText;
        gamePlay.CoinText = hud.Coins;
        gamePlay.TargetAiCanvas = targetCanvas.Canvas;
        gamePlay.DailogText1 = targetCanvas.Objective;
        gamePlay.MObileCanvas = controls.Canvas;
        gamePlay.DailogCanvas = dialogue.Canvas;
        gamePlay.DailogText = dialogue.Text;
        // Wired here and not in BuildHud because the handler is a method of gamePlay, which does
        // not exist when the heads-up display is built.
        hud.Pause.OnClick.AddListener(gamePlay.Pause);
        // The tracker is found as the parent of the guide's first plate, so HuntHud must have made
        // at least one plate and put it directly under the tracker's object.
        gamePlay.PausePanel = BuildPausePanel(host, assets, panels.Transform, gamePlay, guide.TrackerPlates[0].Transform.Parent!.SceneObject);
        gamePlay.MissionCompletepanel = BuildCompletePanel(host, assets, panels.Transform);
        gamePlay.MissionFailedpanel = BuildFailedPanel(host, assets, panels.Transform);
        gamePlay.loadingpanel = BuildLoadingPanel(host, panels.Transform);

        // Takes the camera and the controls as references, because Build itself holds no player's
        // animal to connect them to.
        var binder = host.CreateObject("PlayerBinder").AddComponent<PlayerBinder>();
        binder.MainCamera = camera;
        binder.Joystick = controls.Joystick;
        binder.SprintButton = controls.Sprint;
        binder.JumpButton = controls.Jump;
        binder.AttackButton = controls.Attack;
    }

    /// <summary>Builds the land, the lake, the woods and the rocks; returns the trees' renderers.</summary>
    internal static List<MeshRenderer> BuildWorld(GameHost host, GameAssets assets)
    {
        WorldKit.Sky(host, fogStart: 45f, fogEnd: 105f);
        WorldKit.Sun(host, new Vector3(46f, -38f, 0f));
        WorldKit.Ground(host, MissionTerrain.BaseCorner, assets.Terrain);
        // LakeCenter is a map point, so its Y goes into world z and the height comes from
        // WaterLevel, the same level the minimap is given.
        WorldKit.Lake(host, new Vector3(MissionTerrain.LakeCenter.X, MissionTerrain.WaterLevel, MissionTerrain.LakeCenter.Y),
            assets.WaterMesh, assets.WaterMaterial);

        // Worked out once and used for both trees and rocks, so the two scatters respect the same
        // clearings.
        var keepClear = Scenery.KeepClear();
        var trees = host.CreateObject("Trees");
        var treeRenderers = new List<MeshRenderer>();
        foreach (var tree in Scenery.ScatterTrees(assets.Terrain, keepClear))
        {
            var obj = WorldKit.PlantTree(host, trees.Transform, tree, assets);
            // PlantTree must return an object that carries its own MeshRenderer: the mark after
            // the call only quiets the compiler, and a missing renderer would enter the list as
            // null.
            treeRenderers.Add(obj.GetComponent<MeshRenderer>()!);
        }
        var rocks = host.CreateObject("Rocks");
        foreach (var rock in Scenery.ScatterRocks(assets.Terrain, keepClear))
            WorldKit.PlaceRock(host, rocks.Transform, rock, assets);
        return treeRenderers;
    }

    /// <summary>
    /// Returns one transform per spawn point, in the order of the input; an empty array gives just
    /// the Locations parent and an empty result.
    /// </summary>
    private static Transform[] BuildSpawnPoints(GameHost host, TerrainData terrain, Vector2[] spawns)
    {
        var parent = host.CreateObject("Locations");
        var points = new Transform[spawns.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var point = host.CreateObject("Location", parent.Transform);
            point.Transform.Position = MissionTerrain.Surface(terrain, spawns[i]);
            // Each target faces the middle of the land as it appears, so it is seen side on from most approaches.
            var inward = -spawns[i];
            // Atan2 takes x before z, which gives degrees clockwise from north as in
            // MissionGrounds. A point at (-30, 30), north-west of the origin, has inward (30, -30)
            // and so a heading of 135, south-east, back towards the origin.
            point.Transform.LocalEulerAngles = new Vector3(0f, MathF.Atan2(inward.X, inward.Y) * 180f / MathF.PI, 0f);
            points[i] = point.Transform;
        }
        return points;
    }

    /// <summary>
    /// Places the camera already behind the hunter, so the first frame needs no swing into
    /// position. The heading is in degrees, clockwise from north.
    /// </summary>
    private static followPlayer BuildCamera(GameHost host, Vector3 start, float heading)
    {
        var obj = host.CreateObject("MainCamera");
        obj.Tag = Camera.MainCameraTag;
        // Turns the offset with the hunter. At heading 90, facing east, (1.8, 2.5, -7.4) becomes
        // (-7.4, 2.5, -1.8): 7.4 behind to the west and 1.8 to the hunter's right, the south.
        var turned = Vector3.Transform(CameraOffset, Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * (MathF.PI / 180f)));
        obj.Transform.Position = start + turned;
        // Must follow the line that sets the position, since the aim is taken from where the
        // camera stands.
        obj.Transform.LookAt(start);
        var camera = obj.AddComponent<Camera>();
        camera.ClearMode = CameraClear.Sky;
        camera.FieldOfView = 55f;
        camera.FarClip = 520f;
        var follow = obj.AddComponent<followPlayer>();
        // The unturned offset goes in here and the heading separately through SetYawAtOnce;
        // passing the turned vector as well would count the heading twice.
        follow.offset = CameraOffset;
        follow.SetYawAtOnce(heading);
        follow.smoothSpeed = 0.1f;
        follow.KeepClear = true;
        // A bit mask, not a layer number: 1 << 8 is 256. Passing a plain 8 would select layer 3
        // instead.
        follow.ObstacleLayers = 1 << SceneryLayer;
        obj.AddComponent<CameraTurn>().Camera = follow;
        return follow;
    }

    /// <summary>
    /// Panels holds the rectangles of the health card, the purse and the pause button, which Build
    /// adds to the areas the guide's caption keeps clear of; a new panel on this canvas belongs
    /// there too.
    /// </summary>
    private readonly record struct Hud(Slider Health, Label HealthText, Label Coins, Button Pause, UiRect[] Panels);

    /// <summary>The middle of the left edge: the one stretch of it no banner or box ad is ever anchored over.</summary>
    internal static readonly Vector2 MiddleLeft = new(0f, 0.5f);

    /// <summary>
    /// Health and coins at the middle of the left edge, clear of every corner and edge an ad can be anchored to; the
    /// pause button top right beside the minimap.
    /// </summary>
    private static Hud BuildHud(GameHost host, GameAssets assets)
    {
        var canvas = Canvas(host, "HudCanvas", 0);
        // Offsets grow downwards from the middle of the edge, so this card covers -102 to -38 and
        // the coin card below it -30 to 20, a gap of 8. A change of height here has to move the
        // other card.
        var card = Place(host, "HealthCard", canvas.Transform, MiddleLeft, new(20f, -102f), new(300f, 64f), TopLeft);
        // The rounded picture is asked for at half the card's size, 150 by 32 for 300 by 64, and
        // stretched over it; the other cards and bars follow the same habit.
        Picture(card, assets.Rounded(150, 32, 10f), Shade);
        Picture(Place(host, "HealthIcon", card.Transform, TopLeft, new(12f, 10f), new(44f, 44f)), assets.Heart, Color32.White);
        var bar = Place(host, "HealthBar", card.Transform, TopLeft, new(66f, 18f), new(220f, 28f));
        Picture(bar, assets.Rounded(110, 14, 5f), new Color32(64, 20, 20, 230));
        // The slider's fill band is 40 % of its height, so a slider 2.5 times the bar's height fills the bar exactly;
        // its own track and handle are made invisible, leaving a plain bar.
        var sliderObject = Place(host, "healthSlider", bar.Transform, UiKit.Center, Vector2.Zero, new(220f, 70f));
        // With the bar 28 high, the slider is 70: 40 % of 70 is 28.
        var slider = sliderObject.AddComponent<Slider>();
        slider.Color = new Color32(0, 0, 0, 0);
        slider.FillColor = new Color32(222, 62, 50);
        // The bar only displays health, so it must not take touches that would let a finger drag
        // its value.
        slider.RaycastTarget = false;
        slider.MinValue = 0f;
        slider.MaxValue = 100f;
        slider.WholeNumbers = true;
        // Set after the range, so that 100 lies within it, and without raising the change event;
        // the label below starts at the matching 100/100.
        slider.SetValueWithoutNotify(100f);
        var healthText = Text(Place(host, "txtHealth", bar.Transform, UiKit.Center, Vector2.Zero, new(220f, 28f)), "100/100", 20f, Ink);

        var purse = Place(host, "CoinCard", canvas.Transform, MiddleLeft, new(20f, -30f), new(190f, 50f), TopLeft);
        Picture(purse, assets.Rounded(95, 25, 10f), Shade);
        Picture(Place(host, "CoinIcon", purse.Transform, TopLeft, new(10f, 8f), new(34f, 34f)), assets.Coin, Color32.White);
        var coins = Text(Place(host, "CoinText", purse.Transform, TopLeft, new(54f, 5f), new(128f, 40f)), "0", 26f, Gold, TextAlignment.Left);

        // Tied to the minimap's place: the map is 200 wide and 16 in from the right, so it ends at
        // 216, and the button starts at 232, leaving 16 between them.
        var pauseObject = Place(host, "Pause", canvas.Transform, TopRight, new(-232f, 20f), new(64f, 64f));
        var pause = UiKit.Button(pauseObject, assets.Disc, Shade);
        Picture(Place(host, "PauseIcon", pauseObject.Transform, UiKit.Center, Vector2.Zero, new(40f, 40f)), assets.PauseIcon, Ink);
        return new Hud(slider, healthText, coins, pause,
            [card.GetComponent<UiRect>()!, purse.GetComponent<UiRect>()!, pauseObject.GetComponent<UiRect>()!]);
    }

    private readonly record struct TargetHud(SceneObject Canvas, Label Objective, SceneObject Map, HuntGuide Guide);

    /// <summary>The mission's objective along the top and the minimap, shown once play begins.</summary>
    private static TargetHud BuildTargetCanvas(GameHost host, GameAssets assets)
    {
        // Starts hidden, and everything placed under it, the hunt guide included, is hidden with
        // it; GamePlay receives the canvas as TargetAiCanvas.
        var canvas = Canvas(host, "TargetAiCanvas", 1, active: false);
        var banner = Place(host, "Objective", canvas.Transform, TopCenter, new(0f, 20f), new(560f, 44f));
        Picture(banner, assets.Rounded(280, 22, 10f), Shade);
        // Has to stay a direct child of the banner: Build climbs exactly one parent from this
        // label to find the rectangle the guide keeps clear of.
        var objective = Text(Place(host, "DailogText1", banner.Transform, UiKit.Center, Vector2.Zero, new(540f, 40f)), "", 17f, Ink);

        var map = Place(host, nameof(UIhandler.miniMap), canvas.Transform, TopRight, new(-16f, 16f), new(200f, 200f));
        var minimap = map.AddComponent<Minimap>();
        minimap.Corner = MinimapCorner.TopRight;
        // Matches the 200 by 200 rectangle the map is placed in; change both together.
        minimap.Size = 200f;
        minimap.ViewRadius = 110f;
        // Targets beyond the map's reach sit on its rim, in their direction, so none is ever off the map.
        minimap.PinFarMarkers = true;
        minimap.WaterLevel = MissionTerrain.WaterLevel;
        // Looked up at each call because neither GamePlay nor the player exists when the map is
        // built. No controller, no player yet and a destroyed player all give null, since the
        // pattern fails on null as well as on a destroyed object.
        minimap.FindTarget = static () => GamePlay.Instence?.Spawnplayer is { IsDestroyed: false } player ? player.Transform : null;
        // Without a controller the answer is false, so the map keeps updating; it is skipped only
        // once isfinish is set.
        minimap.SkipUpdate = static () => GamePlay.Instence?.isfinish ?? false;
        var guide = HuntHud.Build(host, canvas.Transform, assets);
        return new TargetHud(canvas, objective, map, guide);
    }

    private readonly record struct Controls(SceneObject Canvas, TouchJoystick Joystick, Button Sprint, Button Jump, Button Attack);

    /// <summary>The stick bottom left and the attack, jump and run buttons bottom right, where thumbs rest.</summary>
    private static Controls BuildTouchControls(GameHost host, GameAssets assets)
    {
        var canvas = Canvas(host, "MObileCanvas", 2, active: false);
        // Placed by its centre, 150 in from the left and 150 up, so the 200-wide disc keeps 50
        // clear of both edges.
        var stickObject = Place(host, "Joystick", canvas.Transform, BottomLeft, new(150f, -150f), new(200f, 200f), UiKit.Center);
        // The Button draws the disc and also supplies the click event that Build connects to
        // pointerup, so it is needed even though the stick is dragged.
        UiKit.Button(stickObject, assets.Disc, new Color32(255, 255, 255, 54));
        Picture(Fill(host, "JoystickRim", stickObject.Transform), assets.Ring, new Color32(255, 255, 255, 120));
        var knob = Place(host, "Knob", stickObject.Transform, UiKit.Center, Vector2.Zero, new(88f, 88f));
        Picture(knob, assets.Disc, new Color32(255, 255, 255, 170));
        var joystick = stickObject.AddComponent<TouchJoystick>();
        joystick.Knob = knob.GetComponent<UiRect>();

        // Positions are centres measured from the bottom right corner. Attack has a radius of 75
        // and the others 50; jump lies about 177 from attack and run about 173, which leaves
        // roughly 50 between the discs. Enlarging one button uses up that gap.
        var attack = ActionButton(host, canvas.Transform, "AttackButton", "ATTACK", new(-140f, -140f), 150f, new Color32(214, 70, 52, 210), 22f, assets);
        var jump = ActionButton(host, canvas.Transform, "JumpButton", "JUMP", new(-310f, -92f), 100f, new Color32(64, 130, 214, 200), 18f, assets);
        var sprint = ActionButton(host, canvas.Transform, "SprintButton", "RUN", new(-262f, -262f), 100f, new Color32(232, 164, 40, 200), 18f, assets);
        return new Controls(canvas, joystick, sprint, jump, attack);
    }

    /// <summary>
    /// Takes no click handler: Build adds the listeners once the UIhandler exists. The size serves
    /// as both width and height, which keeps the disc round.
    /// </summary>
    private static Button ActionButton(GameHost host, Transform parent, string name, string caption, Vector2 position, float size, Color32 color, float fontSize, GameAssets assets)
    {
        var obj = Place(host, name, parent, BottomRight, position, new(size, size), UiKit.Center);
        var button = UiKit.Button(obj, assets.Disc, color);
        Picture(Fill(host, name + "Rim", obj.Transform), assets.Ring, new Color32(255, 255, 255, 150));
        Caption(host, obj.Transform, caption, fontSize);
        return button;
    }

    private readonly record struct Dialogue(SceneObject Canvas, Label Text);

    /// <summary>
    /// Unlike the target and touch canvases, this one is not asked to start hidden. The text is
    /// left empty here, and its label goes to GamePlay as DailogText.
    /// </summary>
    private static Dialogue BuildDialogue(GameHost host, GameAssets assets)
    {
        var canvas = Canvas(host, "DailogCanvas", 10);
        Blocker(Fill(host, "Dim", canvas.Transform), new Color32(0, 0, 0, 120));
        var card = Place(host, "DialogueCard", canvas.Transform, UiKit.Center, Vector2.Zero, new(640f, 160f));
        Picture(card, assets.Rounded(320, 80, 12f), new Color32(24, 32, 28, 240));
        Text(Place(host, "Title", card.Transform, TopCenter, new(0f, 24f), new(600f, 40f)), "YOUR MISSION", 28f, Gold);
        var text = Text(Place(host, "DailogText", card.Transform, TopCenter, new(0f, 84f), new(600f, 40f)), "", 20f, Ink);
        return new Dialogue(canvas, text);
    }

    /// <param name="tracker">The hunt's tracker, which the controls card lies over.</param>
    private static SceneObject BuildPausePanel(GameHost host, GameAssets assets, Transform parent, GamePlay gamePlay, SceneObject tracker)
    {
        var panel = Fill(host, "PausePanel", parent);
        Blocker(panel, new Color32(0, 0, 0, 150));
        var card = PanelCard(host, assets, panel.Transform, "PAUSED", "The hunt waits for you.", new Color32(64, 110, 150), 420f);
        // Serves restart and main menu, while resume goes straight to gamePlay; the failed panel
        // gets a handler of its own.
        var buttons = panel.AddComponent<GamePLayScriptHAndler>();
        MenuButton(host, card, "resume", "Resume", new(0f, 150f), new Color32(72, 156, 84), gamePlay.resume, assets);
        MenuButton(host, card, nameof(GamePLayScriptHAndler.RestartMission), "Restart", new(0f, 216f), new Color32(92, 104, 120), buttons.RestartMission, assets);
        MenuButton(host, card, nameof(GamePLayScriptHAndler.Mainmenu), "Main menu", new(0f, 282f), new Color32(92, 104, 120), buttons.Mainmenu, assets);
        // Built beside the pause panel, not inside it, so hiding the pause panel does not hide the
        // settings too. Open is given the pause panel as its argument.
        var options = OptionsScreen.Build(host, assets, parent);
        MenuButton(host, card, nameof(OptionsPanel.Open), "Settings", new(0f, 348f), new Color32(92, 104, 120), () => options.Open(panel), assets);
        HuntHud.ControlsCard(host, assets, panel.Transform, tracker);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The reward just paid and the balance, the two video offers, and the ways on: the next mission or the menu,
    /// each behind the loading overlay.
    /// </summary>
    private static SceneObject BuildCompletePanel(GameHost host, GameAssets assets, Transform parent)
    {
        var panel = Fill(host, "MissionCompletepanel", parent);
        Blocker(panel, new Color32(0, 0, 0, 150));
        var card = PanelCard(host, assets, panel.Transform, "MISSION COMPLETE", "The hunt is won. Coins have been added to your purse.",
            new Color32(72, 156, 84), 420f);
        // Added before the buttons because their handlers are methods of this component; the
        // labels and the offers row are then stored in it for it to use at run time.
        var screen = panel.AddComponent<GameFinishScript>();
        screen.rewardedtxt = Amount(host, assets, card, "Reward", nameof(GameFinishScript.rewardedtxt), 136f);
        screen.Cointxt = Amount(host, assets, card, "Balance", nameof(GameFinishScript.Cointxt), 180f);

        // Holds both video offers under one object, so they can be shown or hidden together. Two
        // 232-wide buttons centred at -122 and 122 reach from -238 to 238 with 12 between them,
        // just inside the 480 width.
        var offers = Place(host, nameof(GameFinishScript.adspanel), card, TopCenter, new(0f, 236f), new(480f, 54f));
        MenuButton(host, offers.Transform, nameof(GameFinishScript.DoubleReward), "x2 reward (video)", new(-122f, 0f), new Color32(214, 150, 40),
            screen.DoubleReward, assets, 232f, 19f);
        MenuButton(host, offers.Transform, nameof(GameFinishScript.SkipReward), "Skip mission (video)", new(122f, 0f), new Color32(140, 92, 190),
            screen.SkipReward, assets, 232f, 19f);
        screen.adspanel = offers;

        MenuButton(host, card, "newScene(2)", "Next mission", new(-122f, 326f), new Color32(72, 156, 84), () => screen.newScene(2), assets, 232f);
        MenuButton(host, card, "newScene(1)", "Main menu", new(122f, 326f), new Color32(92, 104, 120), () => screen.newScene(1), assets, 232f);
        panel.SetActive(false);
        return panel;
    }

    private static SceneObject BuildFailedPanel(GameHost host, GameAssets assets, Transform parent)
    {
        var panel = Fill(host, "MissionFailedpanel", parent);
        Blocker(panel, new Color32(0, 0, 0, 150));
        var card = PanelCard(host, assets, panel.Transform, "MISSION FAILED", "Your animal has fallen. Rest, then try again.", new Color32(176, 62, 48));
        var buttons = panel.AddComponent<GamePLayScriptHAndler>();
        // The balance label goes to this panel's handler only; the one on the pause panel is given
        // none.
        buttons.coins = Amount(host, assets, card, "Coins", nameof(GamePLayScriptHAndler.coins), 136f);
        MenuButton(host, card, nameof(GamePLayScriptHAndler.RestartMission), "Try again", new(0f, 200f), new Color32(72, 156, 84), buttons.RestartMission, assets);
        MenuButton(host, card, nameof(GamePLayScriptHAndler.Mainmenu), "Main menu", new(0f, 266f), new Color32(92, 104, 120), buttons.Mainmenu, assets);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>A row of the card: a caption on the left, a coin and the amount label on the right.</summary>
    private static Label Amount(GameHost host, GameAssets assets, Transform card, string caption, string labelName, float y)
    {
        // Columns across the 360-wide row: caption 0 to 170, coin 190 to 224, amount 232 to 360.
        // The label starts at 0, and the caller stores the returned reference so its script can
        // write the figure.
        var row = Place(host, caption + "Row", card, TopCenter, new(0f, y), new(360f, 40f));
        Text(Place(host, "Caption", row.Transform, TopLeft, Vector2.Zero, new(170f, 40f)), caption, 24f, new Color32(214, 222, 214), TextAlignment.Left);
        Picture(Place(host, "CoinIcon", row.Transform, TopLeft, new(190f, 3f), new(34f, 34f)), assets.Coin, Color32.White);
        return Text(Place(host, labelName, row.Transform, TopLeft, new(232f, 0f), new(128f, 40f)), "0", 28f, Gold, TextAlignment.Left);
    }

    private static SceneObject BuildLoadingPanel(GameHost host, Transform parent)
    {
        var panel = Fill(host, "loadingpanel", parent);
        // Fully opaque, where the other panels dim the scene with an alpha of 150, so nothing of
        // the mission shows through while loading.
        Blocker(panel, new Color32(12, 18, 16, 255));
        Text(Place(host, "LoadingText", panel.Transform, UiKit.Center, Vector2.Zero, new(600f, 60f)), "Loading...", 36f, Ink);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Returns the card's transform so callers can place rows by their distance from its top. The
    /// header takes 72 and the message ends at 132, so content starts at 136 or lower. The height
    /// must hold the last row: on the failed panel the lowest button ends at 266 + 54 = 320 of 360,
    /// on the pause panel at 402 of 420.
    /// </summary>
    private static Transform PanelCard(GameHost host, GameAssets assets, Transform parent, string title, string message, Color32 accent, float height = 360f)
    {
        var card = Place(host, "Card", parent, UiKit.Center, Vector2.Zero, new(520f, height));
        Picture(card, assets.Rounded(260, 180, 12f), new Color32(24, 32, 28, 240));
        var header = Place(host, "Header", card.Transform, TopCenter, Vector2.Zero, new(520f, 72f));
        Picture(header, assets.Rounded(260, 36, 12f), accent);
        Text(Fill(host, "Title", header.Transform), title, 32f, Ink);
        Text(Place(host, "Message", card.Transform, TopCenter, new(0f, 96f), new(480f, 36f)), message, 18f, new Color32(214, 222, 214));
        return card.Transform;
    }

    /// <summary>
    /// Position is measured from the top centre of the parent. Each button is 54 high, so the step
    /// of 66 used in the stacked lists leaves 12 between neighbours.
    /// </summary>
    private static void MenuButton(GameHost host, Transform card, string name, string caption, Vector2 position, Color32 color, Action onClick,
        GameAssets assets, float width = 300f, float fontSize = 24f)
    {
        var obj = Place(host, name, card, TopCenter, position, new(width, 54f));
        UiKit.Button(obj, assets.Rounded(150, 27, 10f), color, onClick);
        Caption(host, obj.Transform, caption, fontSize);
    }
}
