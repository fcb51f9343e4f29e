using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.Scenes;
using Huntlands.Game.Ads;
using Huntlands.Game.Content.SceneData;
using Huntlands.Game.Data;
using Huntlands.Game.Frontend;
using static Huntlands.Game.Content.UiKit;

namespace Huntlands.Game.Content;

/// <summary>
/// The first scene: the game's title over a dusky landscape and a loading animation, while the splash's loader waits
/// and moves on to the main menu. The catalogue and the ad service are made here, so they exist before anything asks
/// for them and live on through every later scene.
/// </summary>
public static class SplashScene
{
    public const int BuildIndex = 0;
    public const string Name = "Splash";
    public const string Title = "HUNTLANDS";
    public const string Tagline = "Track. Hunt. Rule the wild.";

    public static void Build(GameHost host, Scene scene)
    {
        var assets = GameAssets.For(host);
        AddServices(host, assets);

        var camera = host.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>().ClearColor = MenuKit.Forest;

        var canvas = Canvas(host, "SplashCanvas", 0);
        MenuKit.Landscape(host, assets, canvas.Transform);
        MenuKit.Title(host, canvas.Transform, "Title", Title, UiKit.Center, new(0f, -90f), new(1100f, 130f), 112f, Ink);
        Text(Place(host, "Tagline", canvas.Transform, UiKit.Center, new(0f, 8f), new(900f, 44f)), Tagline, 30f, Gold);
        MenuKit.Dots(host, assets, canvas.Transform, UiKit.Center, new(0f, 150f), Ink);
        Text(Place(host, "LoadingText", canvas.Transform, UiKit.Center, new(0f, 196f), new(400f, 32f)), "LOADING", 22f, MenuKit.Soft);
        Text(Place(host, "Tip", canvas.Transform, BottomLeft, new(0f, -28f), new(1280f, 30f), new(0f, 1f)),
            "Tip: drag across the menu's meadow to look around your hunter.", 18f, new Color32(214, 222, 214, 200));

        host.CreateObject("Splash").AddComponent<Splash>();
    }

    /// <summary>
    /// The catalogue, the ad service and the save notice, in every scene the game may start in. The first of each survives scene
    /// loads; the copies a later scene brings remove themselves.
    /// </summary>
    internal static void AddServices(GameHost host, GameAssets assets)
    {
        if (GameManager.Instence is null)
        {
            var creatures = Templates.Creatures(assets);
            var characters = Templates.Characters(assets);
            Templates.Register(host, creatures, characters);
            var catalogue = host.CreateObject("GameManager").AddComponent<GameManager>();
            Catalogue.Fill(catalogue, assets, creatures, characters);
        }
        if (AdsManager.Instance is null)
            AdsSetup.Configure(host.CreateObject("AdsManager").AddComponent<AdsManager>());
        ProgressNotices.AddSaveNotice(host, assets);
        ProgressNotices.AddContentNotice(host, assets, SceneContent.Shipped.PlayerNotice);
    }
}
