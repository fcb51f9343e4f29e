/*
 * Builds a one-screen scene holding a camera, an event system, an ad service in test mode and a
 * centred grid of buttons. Build lays out a table of operation names, and each name serves as its
 * button's object name, its caption and the key that Operation turns into a click handler.
 * Handlers are chosen while the scene is built, so a name with no matching operation throws there
 * rather than on a click. The service is looked up on each click, and a click does nothing while
 * no instance is published.
 */
using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.Scenes;
using Huntlands.Engine.UI;
using Huntlands.Game.Ads;
using Huntlands.Game.Content;

namespace Huntlands.Game.Dev;

/// <summary>
/// A bench for the ad service outside the game's flow: the service in test mode and one button per operation,
/// laid out in the band between the banners' anchors so no banner position covers them.
/// </summary>
public static class AdCheckScene
{
    /// <summary>A build index the game's own scenes never use.</summary>
    public const int BuildIndex = 9;

    public const string Name = "AdCheck";

    /// <summary>
    /// Button size and gap are in canvas units and nothing wraps or shrinks: five columns take 5 *
    /// 236 + 4 * 8 = 1212 across, so a sixth name in a row widens it by 244.
    /// </summary>
    private const float ButtonWidth = 236f;
    private const float ButtonHeight = 40f;
    private const float Gap = 8f;

    public static void Build(GameHost host, Scene scene)
    {
        var cameraObject = host.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.AddComponent<Camera>().ClearColor = new Color32(58, 72, 64);

        host.CreateObject("EventSystem").AddComponent<EventSystem>();

        var ads = host.CreateObject("AdsManager").AddComponent<AdsManager>();
        // Production-shaped placeholders: test mode swaps every one of them for the networks' test ids.
        ads.BannerId = "mads-app-1111111111111111/2000000001";
        ads.BannerRect = "mads-app-1111111111111111/2000000002";
        ads.InterstitialId = "mads-app-1111111111111111/2000000003";
        ads.admobRewardedVideo = "mads-app-1111111111111111/2000000004";
        ads.OpenID = "mads-app-1111111111111111/2000000005";
        ads.videoAdsGameId = "7654321";
        ads.istest = true;
        ads.topcenter = true;
        ads.RectPosition = AdsManager.RectanglePosition.BottomCenter;

        var canvas = host.CreateObject("AdCheckCanvas");
        canvas.AddComponent<UiRect>().Fill();
        canvas.AddComponent<Canvas>();

        var title = host.CreateObject("Title", canvas.Transform);
        // Anchored to the canvas centre and hung by its bottom edge, 26 units above the grid's top
        // at -92. The offset is fixed while the grid grows both ways from the centre: a fifth row
        // would move its top to -116, and a sixth, at -140, would run into the title.
        title.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1f), new Vector2(0, -118), new Vector2(600, 32));
        var titleLabel = title.AddComponent<Label>();
        titleLabel.Text = "Ad check";
        titleLabel.FontSize = 26;
        titleLabel.Color = new Color32(235, 235, 225);

        string[][] rows =
        [
            ["showBanner", "hideBanner", "showsmartBanner", "hidesmartBanner", "hideallads"],
            ["ChangebannerPosition(1)", "ChangebannerPosition(2)", "ChangebannerPosition(3)", "ChangebannerPosition(4)", "ChangebannerPosition(5)"],
            ["ChangeRectPosition(1)", "ChangeRectPosition(2)", "ChangeRectPosition(3)", "ChangeRectPosition(4)", "ChangeRectPosition(5)"],
            ["ShowInterstitail", "ShowRewardBasedVideo", "ShowAdmobRewardBasedVideo", "OnShowVideoRewarded", "ShowVideoAds"],
        ];
        // Half the grid's height above the centre, with y growing downwards: four rows give -(4 *
        // 40 + 3 * 8) / 2 = -92, so the rows start at -92, -44, 4 and 52 and the last one ends at
        // 92.
        float top = -(rows.Length * ButtonHeight + (rows.Length - 1) * Gap) / 2f;
        for (int row = 0; row < rows.Length; row++)
        {
            // Counted row by row, so a shorter row stays centred too: five names start at x =
            // -606, four would start at -484.
            int columns = rows[row].Length;
            float left = -(columns * ButtonWidth + (columns - 1) * Gap) / 2f;
            for (int column = 0; column < columns; column++)
            {
                string name = rows[row][column];
                var position = new Vector2(left + column * (ButtonWidth + Gap), top + row * (ButtonHeight + Gap));
                AddButton(host, canvas.Transform, name, position, Operation(name));
            }
        }
    }

    /// <summary>What a button does: the service operation it is named after, reached through Instance at click time.</summary>
    private static Action Operation(string name) => name switch
    {
        "showBanner" => () => AdsManager.Instance?.showBanner(),
        "hideBanner" => () => AdsManager.Instance?.hideBanner(),
        "showsmartBanner" => () => AdsManager.Instance?.showsmartBanner(),
        "hidesmartBanner" => () => AdsManager.Instance?.hidesmartBanner(),
        "hideallads" => () => AdsManager.Instance?.hideallads(),
        "ShowInterstitail" => () => AdsManager.Instance?.ShowInterstitail(),
        "ShowRewardBasedVideo" => () => AdsManager.Instance?.ShowRewardBasedVideo(),
        "ShowAdmobRewardBasedVideo" => () => AdsManager.Instance?.ShowAdmobRewardBasedVideo(),
        "OnShowVideoRewarded" => () => AdsManager.Instance?.OnShowVideoRewarded(),
        "ShowVideoAds" => () => AdsManager.Instance?.ShowVideoAds(),
        _ when name.StartsWith("ChangebannerPosition(", StringComparison.Ordinal) =>
            () => AdsManager.Instance?.ChangebannerPosition(Argument(name)),
        _ when name.StartsWith("ChangeRectPosition(", StringComparison.Ordinal) =>
            () => AdsManager.Instance?.ChangeRectPosition(Argument(name)),
        _ => throw new ArgumentException($"No ad service operation is called '{name}'.", nameof(name)),
    };

    /// <summary>
    /// Takes the text between the opening bracket and the last character, so the name must end with
    /// its closing bracket. In "ChangebannerPosition(3)" the bracket is at 20 and the length is 23,
    /// which leaves one character from 21, "3". It runs inside the click handler, so text that is
    /// not a number throws on the click, not during the build.
    /// </summary>
    private static int Argument(string name) => int.Parse(name.AsSpan(name.IndexOf('(') + 1, name.Length - name.IndexOf('(') - 2));

    private static void AddButton(GameHost host, Transform parent, string name, Vector2 topLeft, Action onClick)
    {
        var obj = host.CreateObject(name, parent);
        // The zero pivot makes the position the button's top-left corner, which the grid
        // arithmetic in Build relies on; the anchor is the canvas centre.
        obj.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, topLeft, new Vector2(ButtonWidth, ButtonHeight));
        var button = obj.AddComponent<Button>();
        button.Color = new Color32(236, 232, 214);
        button.OnClick.AddListener(onClick);
        var text = host.CreateObject("Text", obj.Transform);
        text.AddComponent<UiRect>().Fill();
        var label = text.AddComponent<Label>();
        label.Text = name;
        label.FontSize = 14;
    }
}
