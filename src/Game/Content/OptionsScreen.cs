/*
 * Lays out the options card and connects it to an OptionsPanel component, which holds the
 * behaviour. Build adds that component first, hangs the tabs, three pages and DONE under the card,
 * then returns the component with the panel inactive. Toggle and Stepper each make one row and
 * return the label that shows its value, and Build stores those labels in the component's fields.
 * Clicks go straight to OptionsPanel methods; no setting is changed here.
 */
using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Input;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.UI;
using Huntlands.Game.Frontend;
using static Huntlands.Game.Content.UiKit;

namespace Huntlands.Game.Content;

/// <summary>Builds the options card: three page tabs, the pages' rows, and DONE.</summary>
internal static class OptionsScreen
{
    private const float RowHeight = 58f;
    /// <summary>
    /// The tabs end at 84 + 46 = 130, so the first row starts 20 units below them.
    /// </summary>
    private const float FirstRow = 150f;
    private static readonly Vector2 CardSize = new(700f, 640f);
    private static readonly Color32 Tab = new(60, 74, 68);

    /// <summary>The card under <paramref name="parent"/>, hidden until something opens it.</summary>
    public static OptionsPanel Build(GameHost host, GameAssets assets, Transform parent)
    {
        var panel = Fill(host, "OptionsScreen", parent);
        // Created before any button, because the click handlers below bind to this instance.
        var options = panel.AddComponent<OptionsPanel>();
        MenuKit.Blocker(host, panel.Transform);
        var card = MenuKit.Card(host, assets, panel.Transform, CardSize, "OPTIONS", MenuKit.Slate);

        string[] tabs = ["GENERAL", "CONTROLS", "KEYS"];
        for (int i = 0; i < tabs.Length; i++)
        {
            // A for loop has one variable for all its passes, so a handler that captured i would
            // see 3 after the loop. The copy gives each tab its own index.
            int page = i;
            MenuKit.TextButton(host, assets, card, $"ShowPage({i})", tabs[i], TopCenter, new((i - 1) * 210f, 84f), new(196f, 46f), Tab, 20f,
                () => options.ShowPage(page));
        }

        var general = Page(host, card, "GeneralPage");
        options.FullScreenCaption = Toggle(host, assets, general, 0, "DISPLAY", nameof(OptionsPanel.ToggleFullScreen), options.ToggleFullScreen);
        options.VSyncCaption = Toggle(host, assets, general, 1, "VERTICAL SYNC", nameof(OptionsPanel.ToggleVSync), options.ToggleVSync);
        options.FrameCapCaption = Toggle(host, assets, general, 2, "FRAME RATE CAP", nameof(OptionsPanel.NextFrameCap), options.NextFrameCap);
        options.MasterVolumeCaption = Stepper(host, assets, general, 3, "MASTER VOLUME", nameof(OptionsPanel.StepMasterVolume), options.StepMasterVolume);
        // Sits just below four rows: 150 + 4 * 58 + 10 = 392. A fifth row would start at 382 and
        // run into this text.
        MenuKit.Lines(host, general, FirstRow + 4 * RowHeight + 10f, 600f, 16f, MenuKit.Soft,
            "F11 switches full screen at any time.", "Music and sound volumes are on the menu's settings card.");

        var controls = Page(host, card, "ControlsPage");
        options.SensitivityCaption = Stepper(host, assets, controls, 0, "MOUSE SENSITIVITY", nameof(OptionsPanel.StepSensitivity), options.StepSensitivity);
        options.InvertCaption = Toggle(host, assets, controls, 1, "INVERT MOUSE Y", nameof(OptionsPanel.ToggleInvertY), options.ToggleInvertY);
        options.TurnSpeedCaption = Stepper(host, assets, controls, 2, "CAMERA TURN SPEED", nameof(OptionsPanel.StepTurnSpeed), options.StepTurnSpeed);
        options.TouchControlsCaption = Toggle(host, assets, controls, 3, "ON-SCREEN CONTROLS", nameof(OptionsPanel.NextTouchControls), options.NextTouchControls);
        MenuKit.Lines(host, controls, FirstRow + 4 * RowHeight + 10f, 620f, 16f, MenuKit.Soft,
            "Gamepad: left stick moves, right stick turns the camera, A jumps,",
            "X or the right trigger attacks, LB runs, START pauses.",
            "In menus the d-pad picks a button, A presses it, B goes back.");

        var keys = Page(host, card, "KeysPage");
        var actions = InputBindings.Actions;
        // Button i belongs to action i of InputBindings.Actions, so both arrays must keep the same
        // order.
        options.KeyButtons = new Button[actions.Length];
        // Rounds up, so an odd count puts the extra action in the left column: 9 actions give 5
        // and 4.
        int perColumn = (actions.Length + 1) / 2;
        for (int i = 0; i < actions.Length; i++)
        {
            var action = actions[i];
            float x = i < perColumn ? 30f : 360f;
            // The remainder restarts the right column at the top. With 5 per column, action 5
            // lands at x 360, y 138, level with action 0.
            float y = 138f + (i % perColumn) * 46f;
            Text(Place(host, action + "Caption", keys, TopLeft, new(x, y), new(180f, 40f)), OptionsPanel.Describe(action), 17f, Ink, TextAlignment.Left);
            // The caption starts as the default key, not the current binding. The handler can
            // capture action directly because it is declared inside the loop body.
            options.KeyButtons[i] = MenuKit.TextButton(host, assets, keys, $"Rebind({action})", InputBindings.KeyName(InputBindings.DefaultKey(action)),
                TopLeft, new(x + 184f, y), new(130f, 40f), MenuKit.Slate, 16f, () => options.Rebind(action));
        }
        // Placed under the longer column. With 8 rows it spans 508 to 536, clear of the reset
        // button at 566; a ninth row would make them overlap.
        options.KeyStatus = Text(Place(host, nameof(OptionsPanel.KeyStatus), keys, TopCenter, new(0f, 138f + perColumn * 46f + 2f), new(640f, 28f)),
            "", 16f, MenuKit.Soft);
        MenuKit.TextButton(host, assets, keys, nameof(OptionsPanel.ResetKeys), "RESET TO DEFAULTS", TopLeft, new(30f, 566f), new(240f, 50f), Tab, 18f, options.ResetKeys);

        // Same order as the tabs array, since each tab passes its own index to ShowPage.
        options.Pages = [general.SceneObject, controls.SceneObject, keys.SceneObject];
        // Hangs on the card rather than on a page, so it belongs to all three. It shares the
        // bottom line with the reset button, which is at the opposite edge.
        MenuKit.TextButton(host, assets, card, nameof(OptionsPanel.back), "DONE", TopRight, new(-30f, 566f), new(200f, 52f), MenuKit.Green, 24f, options.back);
        // Only the panel as a whole is deactivated; Build does not choose which page shows.
        panel.SetActive(false);
        return options;
    }

    private static Transform Page(GameHost host, Transform card, string name) => Fill(host, name, card).Transform;

    private static float RowTop(int row) => FirstRow + row * RowHeight;

    /// <summary>A caption and one wide button that shows the value and steps it.</summary>
    private static Label Toggle(GameHost host, GameAssets assets, Transform page, int row, string caption, string operation, Action onClick)
    {
        float top = RowTop(row);
        Text(Place(host, caption, page, TopLeft, new(40f, top), new(300f, 50f)), caption, 20f, Ink, TextAlignment.Left);
        var button = MenuKit.TextButton(host, assets, page, operation, "", TopLeft, new(380f, top), new(280f, 48f), MenuKit.Slate, 19f, onClick);
        // The button is made with an empty text, and its label is handed back for the value to be
        // written into. The lookup relies on TextButton placing a Label at or under the button.
        return button.SceneObject.GetComponentInChildren<Label>()!;
    }

    /// <summary>A caption, minus and plus buttons, and the value between them.</summary>
    private static Label Stepper(GameHost host, GameAssets assets, Transform page, int row, string caption, string operation, Action<int> step)
    {
        float top = RowTop(row);
        Text(Place(host, caption, page, TopLeft, new(40f, top), new(300f, 50f)), caption, 20f, Ink, TextAlignment.Left);
        // The two buttons and the value fill 380 to 660, the same span as a Toggle button, so both
        // kinds of row line up. The handlers pass only a direction, -1 or 1; the step size is up
        // to the receiver.
        MenuKit.TextButton(host, assets, page, $"{operation}(-1)", "-", TopLeft, new(380f, top), new(56f, 48f), MenuKit.Slate, 30f, () => step(-1));
        var value = Text(Place(host, caption + "Value", page, TopLeft, new(440f, top), new(160f, 48f)), "", 20f, Ink);
        MenuKit.TextButton(host, assets, page, $"{operation}(1)", "+", TopLeft, new(604f, top), new(56f, 48f), MenuKit.Slate, 30f, () => step(1));
        return value;
    }
}
