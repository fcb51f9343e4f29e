/*
 * Checks that the d-pad moves the focus between buttons by their place on screen and that A clicks
 * the focused one. Each test starts from the same grid, whose buttons count their clicks, and
 * sends pushes through Pad, which takes two frames for each. Focus starts empty, and moving the
 * mouse or hiding the button empties it again.
 */
using System.Numerics;
using Huntlands.Engine.Input;
using Huntlands.Engine.UI;

namespace Huntlands.Engine.Tests.UI;

public sealed class GamepadNavigationTests
{
    // Rows of buttons:  [        Wide        ]
    //                   Left              Right      and Hidden, under a dialog's dim, at the far right.
    //                            Bottom
    private static UiFixture Grid(out Dictionary<string, Func<int>> clicks)
    {
        var ui = new UiFixture();
        ui.Input.SetGamepad(true, Vector2.Zero, Vector2.Zero);
        clicks = [];
        foreach (var (name, x, y, width) in new[]
        {
            ("Wide", 300f, 100f, 520f), ("Left", 300f, 280f, 120f), ("Right", 700f, 300f, 120f), ("Bottom", 500f, 500f, 120f), ("Hidden", 1100f, 300f, 120f),
        })
            clicks[name] = UiFixture.CountClicks(ui.Add<Button>(name, x, y, width, 60));
        var dialog = ui.AddCanvas("Dialog", 5);
        // Dim covers x from 1000 to 1280 on a canvas above the buttons, so it lies over Hidden at
        // 1100 and no click could reach that button.
        ui.Add<Image>("Dim", 1000, 0, 280, 720, dialog);
        ui.Frame();
        return ui;
    }

    [Theory]
    [InlineData("", "Wide")]
    [InlineData("D", "Left")]
    [InlineData("DR", "Right")]
    [InlineData("DRR", "Right")]
    [InlineData("DRD", "Bottom")]
    [InlineData("DRUU", "Wide")]
    [InlineData("LU", "Wide")]
    public void The_d_pad_walks_the_buttons_a_click_could_reach_and_a_presses_the_focused_one(string moves, string pressed)
    {
        // Traced for "DRUU": the first push picks Wide, then come Left, Right and Wide, and the
        // last push finds nothing above and stays. In "DRR" the second push right stays on Right,
        // as Hidden is covered.
        var ui = Grid(out var clicks);
        // The first push only picks the first button, top left.
        Pad(ui, GamepadButton.DPadDown);
        foreach (char move in moves)
        {
            Pad(ui, move switch
            {
                'U' => GamepadButton.DPadUp,
                'D' => GamepadButton.DPadDown,
                'L' => GamepadButton.DPadLeft,
                _ => GamepadButton.DPadRight,
            });
        }
        Assert.Equal(pressed, ui.Ui.FocusedButton?.Name);

        Pad(ui, GamepadButton.A);

        // Checking each counter also shows that moving the focus clicks nothing.
        foreach (var (name, count) in clicks)
            Assert.Equal(name == pressed ? 1 : 0, count());
    }

    [Fact]
    public void The_mouse_takes_the_focus_away_and_a_without_focus_presses_nothing()
    {
        var ui = Grid(out var clicks);
        Pad(ui, GamepadButton.DPadRight);
        Assert.NotNull(ui.Ui.FocusedButton);

        // The first position the pointer reports is where it was; the move is the second.
        ui.MoveTo(10, 10);
        ui.MoveTo(20, 20);
        Assert.Null(ui.Ui.FocusedButton);
        Pad(ui, GamepadButton.A);
        Assert.All(clicks.Values, count => Assert.Equal(0, count()));
    }

    [Fact]
    public void A_focused_button_that_is_hidden_loses_the_focus()
    {
        var ui = Grid(out _);
        Pad(ui, GamepadButton.DPadDown);
        var top = ui.Ui.FocusedButton!;
        top.SceneObject.SetActive(false);
        ui.Frame();
        Assert.Null(ui.Ui.FocusedButton);
    }

    private static void Pad(UiFixture ui, GamepadButton button)
    {
        // Press and release each get a frame, so two pushes of the same button in a row count as
        // two.
        ui.Input.SetGamepadButton(button, true);
        ui.Frame();
        ui.Input.SetGamepadButton(button, false);
        ui.Frame();
    }
}
