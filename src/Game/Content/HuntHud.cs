using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Navigation;
using Huntlands.Engine.Input;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.UI;
using Huntlands.Game.Content.Models;
using Huntlands.Game.Data;
using Huntlands.Game.Mission;
using static Huntlands.Game.Content.UiKit;

namespace Huntlands.Game.Content;

/// <summary>
/// The mission's hunt guidance on the heads-up canvas: the tracker card at the right edge, the kill message under the
/// objective, and the pointer on its ring round the middle of the screen.
/// </summary>
public static class HuntHud
{
    /// <summary>Directions the pointer's arrow is drawn in.</summary>
    public const int ArrowDirections = 16;

    private const float RowHeight = 30f;

    private static readonly Color32 PointerColor = new(255, 214, 96);

    public static HuntGuide Build(GameHost host, Transform canvas, GameAssets assets)
    {
        var guide = canvas.SceneObject.AddComponent<HuntGuide>();
        // The way round the lake and the rocks, planned as the hunter's own route; it stands still where it is put.
        var wayfinder = host.CreateObject(nameof(HuntGuide.Wayfinder)).AddComponent<NavAgent>();
        wayfinder.IsStopped = true;
        wayfinder.Speed = 0f;
        wayfinder.MaxSlope = 40f;
        guide.Wayfinder = wayfinder;
        var kinds = Enum.GetValues<Animaltype>();
        guide.KindNames = new string[kinds.Length];
        foreach (var kind in kinds)
            guide.KindNames[(int)kind] = Roster.KindName(kind);

        // At the middle of the right edge, below the minimap and clear of every place an ad can be anchored.
        var card = Place(host, "Tracker", canvas, new(1f, 0.5f), new(-20f, 0f), new(190f, 16f + HuntGuide.MaxRows * RowHeight), new(1f, 0.5f));
        guide.TrackerRows = new Label[HuntGuide.MaxRows];
        guide.TrackerPlates = new SceneObject[HuntGuide.MaxRows];
        for (int row = 0; row < guide.TrackerRows.Length; row++)
        {
            var plate = Place(host, nameof(HuntGuide.TrackerPlates), card.Transform, TopLeft, new(0f, row * RowHeight), new(190f, RowHeight - 2f));
            Picture(plate, assets.Rounded(95, 14, 7f), Shade);
            guide.TrackerPlates[row] = plate;
            guide.TrackerRows[row] = Text(Place(host, nameof(HuntGuide.TrackerRows), plate.Transform, TopLeft, new(12f, 0f), new(170f, RowHeight - 2f)),
                "", 18f, Ink, TextAlignment.Left);
        }

        var message = Place(host, nameof(HuntGuide.KillMessagePanel), canvas, TopCenter, new(0f, 76f), new(460f, 40f));
        Picture(message, assets.Rounded(230, 20, 10f), new Color32(40, 96, 44, 220));
        guide.KillMessagePanel = message;
        // The pointer's caption keeps below the message's bottom edge, with a little room.
        guide.MessageClearance = 76f + 40f + 8f;
        guide.KillMessage = Text(Fill(host, nameof(HuntGuide.KillMessage), message.Transform), "", 20f, Ink);

        var pointer = Place(host, nameof(HuntGuide.TargetPointer), canvas, UiKit.Center, Vector2.Zero, new(56f, 56f), UiKit.Center);
        var arrows = new Sprite[ArrowDirections];
        for (int i = 0; i < arrows.Length; i++)
            arrows[i] = Arrow(48, 360f * i / arrows.Length);
        guide.ArrowSprites = arrows;
        guide.PointerArrow = Picture(pointer, arrows[0], PointerColor);
        guide.TargetPointer = pointer.GetComponent<UiRect>();
        // The caption rides above the arrow, or above the target's head once it is in view; placed by its bottom edge.
        var caption = Place(host, nameof(HuntGuide.PointerCaption), canvas, UiKit.Center, Vector2.Zero, new(120f, 46f), new(0.5f, 1f));
        guide.PointerCaption = caption.GetComponent<UiRect>();
        Picture(caption, assets.Rounded(60, 23, 9f), Shade);
        guide.TargetName = Text(Place(host, nameof(HuntGuide.TargetName), caption.Transform, TopCenter, new(0f, 1f), new(120f, 22f)), "", 16f, Ink);
        guide.TargetDistance = Text(Place(host, nameof(HuntGuide.TargetDistance), caption.Transform, TopCenter, new(0f, 21f), new(120f, 24f)), "", 20f, Gold);
        pointer.SetActive(false);
        caption.SetActive(false);
        return guide;
    }

    /// <summary>What each control does, listed on the pause panel, with the keys the player has chosen.</summary>
    public static (string Control, string Action)[] Controls(InputBindings keys)
    {
        // The card's column is narrow: LEFT CONTROL reads as L CTRL.
        string Key(InputAction action) =>
            InputBindings.KeyName(keys[action]).Replace("LEFT ", "L ").Replace("RIGHT ", "R ").Replace("CONTROL", "CTRL");
        return
        [
            ($"{Key(InputAction.MoveForward)} {Key(InputAction.MoveLeft)} {Key(InputAction.MoveBack)} {Key(InputAction.MoveRight)}, arrows",
                $"move; {Key(InputAction.MoveForward)}: forward"),
            (Key(InputAction.Run), "run"),
            (Key(InputAction.Jump), "jump"),
            ($"Left click, {Key(InputAction.Attack)}", "attack; hold repeats"),
            ($"Right drag, {Key(InputAction.TurnLeft)} {Key(InputAction.TurnRight)}", "turn and tilt the camera"),
            ("Wheel, + -", "zoom the camera"),
            ($"Esc, {Key(InputAction.Pause)}", "pause and resume"),
            ("Gamepad", "sticks, A jump, X attack"),
            ("On screen", "stick and buttons"),
        ];
    }

    /// <summary>
    /// The controls on a card at the right of the pause panel, clear of the pause card in the middle and of the
    /// adverts the pause shows at the top left and bottom left.
    /// </summary>
    /// <param name="covers">What of the hunt's display sits where the card goes; it hides while the card shows.</param>
    public static void ControlsCard(GameHost host, GameAssets assets, Transform panel, params SceneObject[] covers)
    {
        panel.SceneObject.AddComponent<HiddenBehind>().Covered = covers;
        const float lineHeight = 30f;
        var rows = Controls(host.Input.Bindings);
        // Beside the pause card and below the minimap, with room between.
        var card = Place(host, "ControlsCard", panel, new(1f, 0.5f), new(-24f, 36f), new(350f, 74f + rows.Length * lineHeight), new(1f, 0.5f));
        Picture(card, assets.Rounded(175, 120, 12f), new Color32(24, 32, 28, 240));
        Text(Place(host, "Title", card.Transform, TopCenter, new(0f, 12f), new(300f, 40f)), "CONTROLS", 26f, Gold);
        var list = card.AddComponent<ControlsList>();
        list.Controls = new Label[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            float y = 60f + i * lineHeight;
            list.Controls[i] = Text(Place(host, "Control", card.Transform, TopLeft, new(16f, y), new(146f, lineHeight)), rows[i].Control, 15f, Gold, TextAlignment.Left);
            Text(Place(host, "Action", card.Transform, TopLeft, new(166f, y), new(176f, lineHeight)), rows[i].Action, 15f, Ink, TextAlignment.Left);
        }
    }

    /// <summary>Hides what the panel's cards would lie over while the panel shows, and brings back what was shown.</summary>
    internal sealed class HiddenBehind : Component
    {
        public SceneObject[] Covered = [];
        private bool[] _wasShown = [];

        protected override void OnEnabled()
        {
            if (_wasShown.Length != Covered.Length)
                _wasShown = new bool[Covered.Length];
            for (int i = 0; i < Covered.Length; i++)
            {
                var covered = Covered[i];
                _wasShown[i] = covered is { IsDestroyed: false, ActiveSelf: true };
                if (_wasShown[i])
                    covered.SetActive(false);
            }
        }

        protected override void OnDisabled()
        {
            for (int i = 0; i < Covered.Length && i < _wasShown.Length; i++)
            {
                if (_wasShown[i] && !Covered[i].IsDestroyed)
                    Covered[i].SetActive(true);
            }
        }
    }

    /// <summary>Shows the player's current keys each time the card comes up (they may have changed them in Settings).</summary>
    internal sealed class ControlsList : Component
    {
        public Label[] Controls = [];

        protected override void OnEnabled()
        {
            var rows = HuntHud.Controls(Host.Input.Bindings);
            for (int i = 0; i < rows.Length && i < Controls.Length; i++)
                Controls[i].Text = rows[i].Control;
        }
    }

    /// <summary>A white arrow head with a short tail, turned <paramref name="degrees"/> clockwise from pointing up, smoothed by 4 x 4 samples a pixel.</summary>
    public static Sprite Arrow(int size, float degrees)
    {
        var pixels = new Color32[size * size];
        float radians = degrees * (MathF.PI / 180f);
        float sin = MathF.Sin(radians), cos = MathF.Cos(radians);
        float half = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int inside = 0;
                for (int sy = 0; sy < 4; sy++)
                {
                    for (int sx = 0; sx < 4; sx++)
                    {
                        // Turn the sample back into the upright arrow's frame: u across, v up, both -1 to 1.
                        float px = (x + (sx + 0.5f) / 4f - half) / half;
                        float py = (half - (y + (sy + 0.5f) / 4f)) / half;
                        float u = px * cos - py * sin;
                        float v = px * sin + py * cos;
                        if (InUprightArrow(u, v))
                            inside++;
                    }
                }
                pixels[y * size + x] = new Color32(255, 255, 255, (byte)(inside * 255 / 16));
            }
        }
        return Sprite.FromTexture(new Texture("Arrow", size, size, pixels));
    }

    // A head from the tip at the top down to its barbs, over a tail half its width.
    private static bool InUprightArrow(float u, float v)
    {
        const float tip = 0.92f, barbs = 0.05f, tail = -0.75f;
        if (v <= tip && v >= barbs)
            return MathF.Abs(u) <= 0.78f * (tip - v) / (tip - barbs);
        return v < barbs && v >= tail && MathF.Abs(u) <= 0.26f;
    }
}
