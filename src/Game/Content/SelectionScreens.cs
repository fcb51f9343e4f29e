using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.UI;
using Huntlands.Game.Selection;
using static Huntlands.Game.Content.UiKit;

namespace Huntlands.Game.Content;

/// <summary>
/// The menu's two selection screens. The character screen keeps the middle of the window clear for the hunter on
/// the stand: browse arrows either side, the coat column on the left, Play or the two ways to buy along the bottom.
/// The mission screen is a board of numbered mission buttons in two rows over the meadow, with Play below.
/// </summary>
internal static class SelectionScreens
{
    /// <summary>Missions per row of the board; the last row holds the rest.</summary>
    public const int MissionsPerRow = 7;

    private const float CoatButtonSize = 64f;
    private const float CoatStep = 74f;
    private const float MissionButtonSize = 118f;
    private const float MissionStep = 148f;

    private static readonly Color32 LockShade = new(10, 14, 12, 190);
    private static readonly Color32 Lock = new(222, 226, 218);

    public static BUSSelection BuildCharacterScreen(GameHost host, GameAssets assets, SceneObject panel, int characterCount)
    {
        var screen = panel.AddComponent<BUSSelection>();
        var t = panel.Transform;

        // The name sits under the screen's title, above the hunter's head.
        screen.CharacterName = MenuKit.Title(host, t, nameof(BUSSelection.CharacterName), "", TopCenter, new(0f, 160f), new(600f, 48f), 40f, Gold);
        // The card under the name: the hunter's numbers, and whether it has coats, on a shade that keeps both
        // readable over the bright sky.
        Picture(Place(host, "StatsCard", t, TopCenter, new(0f, 204f), new(640f, 68f)), assets.Rounded(320, 34, 12f), MenuKit.CardColor with { A = 210 });
        screen.Statstext = Text(Place(host, nameof(BUSSelection.Statstext), t, TopCenter, new(0f, 210f), new(600f, 30f)), "", 24f, Ink);
        screen.Coatstext = Text(Place(host, nameof(BUSSelection.Coatstext), t, TopCenter, new(0f, 240f), new(600f, 26f)), "", 20f, new Color32(236, 248, 236));
        MenuKit.TextButton(host, assets, t, "previus", "<", UiKit.Center, new(-360f, 10f), new(88f, 88f), MenuKit.Slate, 52f, screen.previus, 44f);
        MenuKit.TextButton(host, assets, t, "next", ">", UiKit.Center, new(360f, 10f), new(88f, 88f), MenuKit.Slate, 52f, screen.next, 44f);

        // The coat column; only character 0 shows it.
        float columnHeight = 58f + characterCount * CoatStep;
        var coats = Place(host, "texturepanel", t, TopLeft, new(30f, 150f), new(CoatButtonSize + 36f, columnHeight));
        Picture(coats, assets.Rounded((int)(CoatButtonSize + 36f) / 2, (int)columnHeight / 2, 10f), MenuKit.CardColor with { A = 200 });
        Text(Place(host, "CoatsTitle", coats.Transform, TopCenter, new(0f, 10f), new(CoatButtonSize + 36f, 30f)), "COATS", 20f, Gold);
        var location = Place(host, "BtnLocation", coats.Transform, TopCenter, new(0f, 46f), new(CoatButtonSize, CoatButtonSize));
        screen.texturepanel = coats;
        screen.BtnLocation = location.Transform;
        screen.BtnStep = new Vector2(0f, CoatStep);
        screen.CharacterBtnprefebs = CoatButton(assets);

        // Bottom row: Play for an owned hunter; buying with coins or by video for a locked one.
        var play = Place(host, "PlayBtn", t, BottomCenter, new(0f, -44f), new(340f, 96f));
        MenuKit.TextButton(host, assets, play.Transform, "MOdeSelection", "PLAY", TopLeft, Vector2.Zero, new(340f, 96f), MenuKit.Orange, 46f, screen.MOdeSelection, 20f);
        screen.PlayBtn = play;

        var buy = Place(host, "BuyBtn", t, BottomCenter, new(-190f, -44f), new(340f, 96f));
        var tag = buy.AddComponent<CostimzebtnScript>();
        tag.BuyBtn = MenuKit.TextButton(host, assets, buy.Transform, "AskBuyCharcter", "", TopLeft, Vector2.Zero, new(340f, 96f), MenuKit.Orange, 30f, screen.AskBuyCharcter, 20f);
        var buyFace = tag.BuyBtn.Transform;
        Text(Place(host, "BuyCaption", buyFace, TopLeft, new(26f, 0f), new(110f, 96f)), "BUY", 36f, Ink, TextAlignment.Left);
        Picture(Place(host, "CoinIcon", buyFace, TopLeft, new(132f, 26f), new(44f, 44f)), assets.Coin, Color32.White);
        screen.Pricetext = Text(Place(host, "Pricetext", buyFace, TopLeft, new(184f, 0f), new(140f, 96f)), "0", 34f, Ink, TextAlignment.Left);
        tag.PriceText = screen.Pricetext;
        screen.BuyBtn = buy;

        var byVideo = Place(host, "BuyBtnbyad", t, BottomCenter, new(190f, -44f), new(340f, 96f));
        var videoFace = MenuKit.TextButton(host, assets, byVideo.Transform, "AskBuybywatchad", "", TopLeft, Vector2.Zero, new(340f, 96f), MenuKit.Green, 30f, screen.AskBuybywatchad, 20f).Transform;
        Text(Place(host, "VideoCaption", videoFace, TopCenter, new(0f, 14f), new(320f, 40f)), "UNLOCK FREE", 32f, Ink);
        Text(Place(host, "VideoHint", videoFace, TopCenter, new(0f, 56f), new(320f, 26f)), "watch a short video", 18f, new Color32(236, 248, 236));
        screen.BuyBtnbyad = byVideo;

        var message = Place(host, "Msgpanel", t, UiKit.Center, new(0f, 150f), new(460f, 72f));
        Picture(message, assets.Rounded(230, 36, 12f), new Color32(120, 34, 24, 230));
        screen.msgtext = Text(Fill(host, "msgtext", message.Transform), "", 30f, Ink);
        screen.Msgpanel = message;
        message.SetActive(false);

        // The question before BUY or UNLOCK, over the stand: price and balance, then yes or no.
        var confirm = Place(host, nameof(BUSSelection.Confirmpanel), t, UiKit.Center, new(0f, 40f), new(620f, 230f), UiKit.Center);
        Picture(confirm, assets.Rounded(310, 115, 14f), MenuKit.CardColor with { A = 240 });
        screen.Confirmtext = Text(Place(host, nameof(BUSSelection.Confirmtext), confirm.Transform, TopCenter, new(0f, 22f), new(590f, 40f)), "", 28f, Ink);
        screen.Balancetext = Text(Place(host, nameof(BUSSelection.Balancetext), confirm.Transform, TopCenter, new(0f, 68f), new(590f, 32f)), "", 24f, Gold);
        MenuKit.TextButton(host, assets, confirm.Transform, "Confirm", "YES", TopCenter, new(-130f, 122f), new(220f, 80f), MenuKit.Orange, 36f, screen.Confirm, 16f);
        MenuKit.TextButton(host, assets, confirm.Transform, "CancelConfirm", "NO", TopCenter, new(130f, 122f), new(220f, 80f), MenuKit.Slate, 36f, screen.CancelConfirm, 16f);
        screen.Confirmpanel = confirm;
        confirm.SetActive(false);
        return screen;
    }

    public static LevelSelection BuildLevelScreen(GameHost host, GameAssets assets, SceneObject panel, int missionCount)
    {
        var screen = panel.AddComponent<LevelSelection>();
        var t = panel.Transform;
        int rows = (missionCount + MissionsPerRow - 1) / MissionsPerRow;
        var boardSize = new Vector2(MissionsPerRow * MissionStep + 40f, rows * MissionStep + 40f);
        var board = Place(host, "MissionBoard", t, TopCenter, new(0f, 170f), boardSize);
        Picture(board, assets.Rounded((int)boardSize.X / 2, (int)boardSize.Y / 2, 14f), MenuKit.CardColor with { A = 200 });

        screen.btnLocation = new Transform[missionCount];
        for (int i = 0; i < missionCount; i++)
        {
            int row = i / MissionsPerRow;
            int inRow = Math.Min(MissionsPerRow, missionCount - row * MissionsPerRow);
            float x = (i % MissionsPerRow - (inRow - 1) * 0.5f) * MissionStep;
            float y = 20f + MissionStep * 0.5f + row * MissionStep;
            var slot = Place(host, "btnLocation", board.Transform, TopCenter, new(x, y), new(MissionButtonSize, MissionButtonSize), UiKit.Center);
            screen.btnLocation[i] = slot.Transform;
        }
        screen.LevelBtn = MissionButton(assets);
        // The chosen mission's briefing and reward, under the board.
        float below = 170f + boardSize.Y + 8f;
        screen.Briefingtext = Text(Place(host, nameof(LevelSelection.Briefingtext), t, TopCenter, new(0f, below), new(boardSize.X, 32f)), "", 26f, Ink);
        screen.Rewardtext = Text(Place(host, nameof(LevelSelection.Rewardtext), t, TopCenter, new(0f, below + 34f), new(boardSize.X, 28f)), "", 22f, Gold);
        screen.PlayBtn = MenuKit.TextButton(host, assets, t, "LoadLevel", "PLAY", BottomCenter, new(0f, -44f), new(340f, 96f), MenuKit.Orange, 46f, screen.LoadLevel, 20f);
        return screen;
    }

    /// <summary>A coat button: the icon the screen gives it, its highlight over that, and a lock it never shows.</summary>
    private static Template CoatButton(GameAssets assets) => new("CharacterBtnprefebs", root =>
    {
        var host = root.Host;
        root.AddComponent<UiRect>().Place(TopCenter, TopCenter, Vector2.Zero, new(CoatButtonSize, CoatButtonSize));
        Picture(root, null, Color32.White);
        var button = UiKit.Button(root, null, new Color32(255, 255, 255, 0));
        button.HoverTint = Color32.White;
        var marks = root.AddComponent<characterbtnScript>();
        marks.SelectedImage = Picture(Fill(host, "SelectedImage", root.Transform), null, Color32.White);
        var locked = Fill(host, "LockImage", root.Transform);
        Picture(locked, assets.Rounded(32, 32, 8f), LockShade);
        LockGlyph(host, assets, locked.Transform, 0.5f);
        marks.LockImage = locked;
    });

    /// <summary>A mission button: its number, a gold frame while chosen, and a lock over a mission not yet reached.</summary>
    private static Template MissionButton(GameAssets assets) => new("LevelBtn", root =>
    {
        var host = root.Host;
        root.AddComponent<UiRect>().Place(UiKit.Center, UiKit.Center, Vector2.Zero, new(MissionButtonSize, MissionButtonSize));
        UiKit.Button(root, assets.Rounded((int)MissionButtonSize / 2, (int)MissionButtonSize / 2, 8f), MenuKit.Green);
        var parts = root.AddComponent<LevelBtnScript>();
        Text(Place(host, "MissionCaption", root.Transform, TopCenter, new(0f, 10f), new(MissionButtonSize, 24f)), "MISSION", 16f, new Color32(232, 244, 232));
        parts.levelNum = Text(Place(host, "levelNum", root.Transform, TopCenter, new(0f, 34f), new(MissionButtonSize, 70f)), "", 54f, Ink);

        var frame = Fill(host, "SelectedImage", root.Transform);
        const float edge = 6f;
        Picture(Place(host, "Edge", frame.Transform, TopLeft, Vector2.Zero, new(MissionButtonSize, edge)), null, Gold);
        Picture(Place(host, "Edge", frame.Transform, BottomLeft, Vector2.Zero, new(MissionButtonSize, edge)), null, Gold);
        Picture(Place(host, "Edge", frame.Transform, TopLeft, Vector2.Zero, new(edge, MissionButtonSize)), null, Gold);
        Picture(Place(host, "Edge", frame.Transform, TopRight, Vector2.Zero, new(edge, MissionButtonSize)), null, Gold);
        parts.SelectedImage = frame;

        var locked = Fill(host, "LockImage", root.Transform);
        Picture(locked, assets.Rounded((int)MissionButtonSize / 2, (int)MissionButtonSize / 2, 8f), LockShade);
        // Below the centre, clear of the caption along the top.
        LockGlyph(host, assets, locked.Transform, 1f, 16f);
        parts.LockImage = locked;
    });

    // A padlock drawn from a ring for the shackle and a rounded body, centred in its parent, or lowered by `down`.
    private static void LockGlyph(GameHost host, GameAssets assets, Transform parent, float scale, float down = 0f)
    {
        Picture(Place(host, "Shackle", parent, UiKit.Center, new(0f, down - 12f * scale), new(40f * scale, 44f * scale), UiKit.Center), assets.Ring, Lock);
        Picture(Place(host, "Body", parent, UiKit.Center, new(0f, down + 12f * scale), new(54f * scale, 40f * scale), UiKit.Center), assets.Rounded(27, 20, 6f), Lock);
        Picture(Place(host, "Keyhole", parent, UiKit.Center, new(0f, down + 12f * scale), new(10f * scale, 14f * scale), UiKit.Center), assets.Disc, LockShade);
    }

    private static Vector2 BottomCenter => new(0.5f, 1f);
}
