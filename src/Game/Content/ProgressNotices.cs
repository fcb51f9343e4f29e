using Huntlands.Engine.Core;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.UI;
using Huntlands.Game.Frontend;
using Huntlands.Packages.Ads;
using static Huntlands.Game.Content.UiKit;

namespace Huntlands.Game.Content;

/// <summary>What the player is told about the progress file: the failed-save strip over every scene and the menu's recovery dialog.</summary>
internal static class ProgressNotices
{
    /// <summary>Above everything, the ad networks' banners and full-screen ads included: no screen may hide the news. It catches no clicks.</summary>
    public const int NoticeSortOrder = AdNetworkHub.OverlaySortOrder + 1;

    /// <summary>Over the menu's panels, the privacy policy included.</summary>
    public const int DialogSortOrder = 40;

    /// <summary>The save notice, made once and kept across scene loads.</summary>
    public static void AddSaveNotice(GameHost host, GameAssets assets)
    {
        if (host.Find(nameof(SaveNotice), includeInactive: true) is not null)
            return;
        var canvas = Canvas(host, nameof(SaveNotice), NoticeSortOrder);
        canvas.SurviveSceneLoads();
        var notice = canvas.AddComponent<SaveNotice>();
        // Bottom left, out of the way of the banners (top and bottom centre) and of the mission's attack buttons.
        var panel = Place(host, nameof(SaveNotice.Panel), canvas.Transform, BottomLeft, new(12f, -10f), new(600f, 34f));
        Picture(panel, assets.Rounded(300, 17, 8f), new Color32(120, 36, 28, 220));
        notice.NoticeText = Text(Place(host, nameof(SaveNotice.NoticeText), panel.Transform, TopLeft, new(14f, 0f), new(576f, 34f)),
            "", 17f, Ink, TextAlignment.Left);
        notice.Panel = panel;
        panel.SetActive(false);
    }

    /// <summary>The strip that says the data files had mistakes, made once and kept across scene loads; only made when there is something to say.</summary>
    public static void AddContentNotice(GameHost host, GameAssets assets, string? notice)
    {
        if (notice is null || host.Find(nameof(ContentNotice), includeInactive: true) is not null)
            return;
        var canvas = Canvas(host, nameof(ContentNotice), NoticeSortOrder);
        canvas.SurviveSceneLoads();
        var strip = canvas.AddComponent<ContentNotice>();
        // Above the save notice's place, bottom left, clear of the banners.
        var panel = Place(host, nameof(ContentNotice.Panel), canvas.Transform, BottomLeft, new(12f, -50f), new(760f, 34f));
        Picture(panel, assets.Rounded(380, 17, 8f), new Color32(120, 36, 28, 220));
        strip.NoticeText = Text(Place(host, nameof(ContentNotice.NoticeText), panel.Transform, TopLeft, new(14f, 0f), new(736f, 34f)),
            "", 17f, Ink, TextAlignment.Left);
        strip.Panel = panel;
        strip.Notice = notice;
    }

    /// <summary>Settings' confirmation before progress is reset; hidden until opened.</summary>
    public static ResetProgressDialog AddResetDialog(GameHost host, GameAssets assets)
    {
        var canvas = Canvas(host, "ResetCanvas", DialogSortOrder);
        var screen = Fill(host, nameof(ResetProgressDialog), canvas.Transform);
        var dialog = screen.AddComponent<ResetProgressDialog>();
        MenuKit.Blocker(host, screen.Transform, 190);
        var card = MenuKit.Card(host, assets, screen.Transform, new(760f, 330f), "RESET PROGRESS?", MenuKit.Orange);
        Text(Place(host, "Question", card, TopCenter, new(0f, 104f), new(720f, 34f)), ResetProgressDialog.Question, 22f, MenuKit.Soft);
        dialog.Detail = Text(Place(host, nameof(ResetProgressDialog.Detail), card, TopCenter, new(0f, 146f), new(720f, 30f)), "", 18f, MenuKit.Soft);
        MenuKit.TextButton(host, assets, card, nameof(ResetProgressDialog.CancelReset), "KEEP PROGRESS", TopCenter, new(-150f, 226f), new(260f, 64f),
            MenuKit.Green, 24f, dialog.CancelReset);
        MenuKit.TextButton(host, assets, card, nameof(ResetProgressDialog.ConfirmReset), "RESET", TopCenter, new(150f, 226f), new(260f, 64f),
            new Color32(170, 50, 40), 24f, dialog.ConfirmReset);
        screen.SetActive(false);
        return dialog;
    }

    /// <summary>The one-time dialog after the progress file was restored or reset; it hides itself when there is nothing to say.</summary>
    public static void AddRecoveryDialog(GameHost host, GameAssets assets)
    {
        var canvas = Canvas(host, "RecoveryCanvas", DialogSortOrder);
        var screen = Fill(host, nameof(RecoveryDialog), canvas.Transform);
        var dialog = screen.AddComponent<RecoveryDialog>();
        MenuKit.Blocker(host, screen.Transform, 190);
        var card = MenuKit.Card(host, assets, screen.Transform, new(860f, 420f), RecoveryDialog.RestoredTitle, MenuKit.Orange);
        dialog.Title = card.Find("Header")?.Find("Title")?.SceneObject.GetComponent<Label>();
        dialog.Lines = new Label[5];
        for (int i = 0; i < dialog.Lines.Length; i++)
        {
            float size = i == 4 ? 16f : 21f;
            dialog.Lines[i] = Text(Place(host, "Line", card, TopCenter, new(0f, 100f + i * 34f), new(820f, 32f)), "", size, MenuKit.Soft);
        }
        MenuKit.TextButton(host, assets, card, nameof(RecoveryDialog.Acknowledge), "OK", TopCenter, new(0f, 320f), new(220f, 64f),
            MenuKit.Green, 28f, dialog.Acknowledge);
    }
}
