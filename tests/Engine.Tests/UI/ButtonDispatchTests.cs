/*
 * Drives simulated pointer input through UiFixture and checks which button, if any, reports a
 * click. Tests place widgets at known pixel rectangles, attach a click counter, then set mouse
 * state and run frames so the UI can react. Some go past the pointer: they ask the UI directly
 * what lies under a point, invoke a listener list by hand, or rebuild the draw list and read its
 * colours and order. Hit order and draw order rest on the same facts, canvas sort order and then
 * hierarchy, so a change to one is likely to show up in the tests of the other.
 */
using System.Numerics;
using Huntlands.Engine.Input;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.UI;

namespace Huntlands.Engine.Tests.UI;

public sealed class ButtonDispatchTests
{
    /// <summary>
    /// With equal sort orders, 0/0 or -1/-1, the canvas created later wins. Otherwise the higher
    /// number wins, whatever the creation order, which is why 5/0 names First.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "Second")]
    [InlineData(5, 0, "First")]
    [InlineData(0, 5, "Second")]
    [InlineData(-1, -1, "Second")]
    public void Only_the_topmost_of_two_overlapping_buttons_is_clicked(int firstSort, int secondSort, string winner)
    {
        var ui = new UiFixture();
        var firstCanvas = ui.AddCanvas("FirstCanvas", firstSort);
        var secondCanvas = ui.AddCanvas("SecondCanvas", secondSort);
        var first = ui.Add<Button>("First", 100, 100, 200, 80, firstCanvas);
        var second = ui.Add<Button>("Second", 150, 120, 200, 80, secondCanvas);
        var firstClicks = UiFixture.CountClicks(first);
        var secondClicks = UiFixture.CountClicks(second);

        // First covers x 100 to 300 and y 100 to 180, Second x 150 to 350 and y 120 to 200, so
        // (200, 150) lies inside both.
        ui.Click(200, 150);

        Assert.Equal(winner == "First" ? 1 : 0, firstClicks());
        Assert.Equal(winner == "Second" ? 1 : 0, secondClicks());
        // Where they do not overlap, the lower one is reachable.
        ui.Click(110, 110);
        // (110, 110) is left of and above Second, so this click goes to First in either case: its
        // count becomes 2 if it also won the overlap, otherwise 1.
        Assert.Equal(winner == "First" ? 2 : 1, firstClicks());
    }

    /// <summary>
    /// Ways to keep a click from reaching the target. NoEventSystem has no case in the switch below
    /// because it takes effect when the fixture is built.
    /// </summary>
    public enum Blocker
    {
        Inactive,
        ParentInactive,
        ComponentDisabled,
        NotInteractable,
        CoveredByPanel,
        NoEventSystem,
    }

    [Theory]
    [InlineData(Blocker.Inactive)]
    [InlineData(Blocker.ParentInactive)]
    [InlineData(Blocker.ComponentDisabled)]
    [InlineData(Blocker.NotInteractable)]
    [InlineData(Blocker.CoveredByPanel)]
    [InlineData(Blocker.NoEventSystem)]
    public void A_hidden_covered_or_disabled_button_does_not_fire(Blocker blocker)
    {
        var ui = new UiFixture(eventSystem: blocker != Blocker.NoEventSystem);
        // The group has no UiRect, so it fills the canvas and the target keeps the same screen
        // position as if it sat on the canvas directly.
        var group = ui.Test.Create("Group", ui.Canvas);
        var button = ui.Add<Button>("Target", 100, 100, 200, 80, group.Transform);
        var clicks = UiFixture.CountClicks(button);
        switch (blocker)
        {
            case Blocker.Inactive:
                button.SceneObject.SetActive(false);
                break;
            case Blocker.ParentInactive:
                group.SetActive(false);
                break;
            case Blocker.ComponentDisabled:
                button.Enabled = false;
                break;
            case Blocker.NotInteractable:
                button.Interactable = false;
                break;
            case Blocker.CoveredByPanel:
                // Added to the canvas after the group, the panel is a later sibling and lies on
                // top. It spans the whole 1280 x 720 screen and is not a button, so the hit stops
                // there.
                ui.Add<Image>("Panel", 0, 0, 1280, 720);
                break;
        }

        ui.Click(150, 120);

        Assert.Equal(0, clicks());
        // Checked besides the count because a press that was wrongly accepted could leave the
        // button held without ever raising a click.
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void A_non_interactable_button_still_blocks_the_button_beneath_it()
    {
        var ui = new UiFixture();
        var below = ui.Add<Button>("Below", 100, 100, 200, 80);
        // Same rectangle and same parent as Below, so being the later sibling is what puts this
        // one on top.
        var above = ui.Add<Button>("Above", 100, 100, 200, 80);
        above.Interactable = false;
        var clicks = UiFixture.CountClicks(below);

        ui.Click(150, 120);

        Assert.Equal(0, clicks());
        // The raycast still returns the disabled button. That is how the block works: the hit is
        // settled first and interactability afterwards, so the click is lost instead of falling
        // through to Below.
        Assert.Same(above, ui.Ui.Raycast(new Vector2(150, 120)));
    }

    /// <summary>
    /// Pointer steps: a position name moves there, 'v' presses, '^' releases, 'x' presses and releases before one
    /// frame (a quick click), 'r' releases and presses again before one frame, 'xx' clicks twice before one frame.
    /// </summary>
    [Theory]
    [InlineData("A v ^", 1, 0)]
    [InlineData("A x", 1, 0)]
    [InlineData("A x x x x x", 5, 0)]
    [InlineData("A x B x", 1, 1)]
    [InlineData("A v r ^", 2, 0)]
    [InlineData("A v B r A ^", 0, 0)]
    [InlineData("A xx", 1, 0)]
    [InlineData("A v B ^", 0, 0)]
    [InlineData("B v A ^", 0, 0)]
    [InlineData("Off v A ^", 0, 0)]
    [InlineData("A v Off A ^", 1, 0)]
    [InlineData("A v ^ B v ^", 1, 1)]
    public void A_click_needs_the_press_and_the_release_on_the_same_button(string steps, int aClicks, int bClicks)
    {
        // For "A v r ^" the first press ends inside r, giving one click, and the press that r
        // starts ends at ^, giving the second. For "A v B r A ^" the first release happens over B
        // and the new press starts there, so neither press and release pair shares a button and
        // both counts stay 0.
        var ui = new UiFixture();
        var a = ui.Add<Button>("A", 100, 100, 100, 50);
        var b = ui.Add<Button>("B", 300, 100, 100, 50);
        var countA = UiFixture.CountClicks(a);
        var countB = UiFixture.CountClicks(b);
        // A spans x 100 to 200 and B x 300 to 400, both y 100 to 150, so these are their centres.
        // Off lies outside both.
        var places = new Dictionary<string, Vector2> { ["A"] = new(150, 125), ["B"] = new(350, 125), ["Off"] = new(700, 500) };

        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "v":
                    ui.Press();
                    break;
                case "^":
                    ui.Release();
                    break;
                case "x":
                    // Both changes arrive before the frame, so the button is already up when the
                    // UI looks. The click is found only if the input keeps the press and release
                    // edges, not just the final state.
                    ui.Input.SetMouseButton(MouseButton.Left, true);
                    ui.Input.SetMouseButton(MouseButton.Left, false);
                    ui.Frame();
                    break;
                case "xx":
                    // Two full presses fall into one frame and are expected to give one click,
                    // unlike "x x", which runs a frame after each.
                    for (int i = 0; i < 2; i++)
                    {
                        ui.Input.SetMouseButton(MouseButton.Left, true);
                        ui.Input.SetMouseButton(MouseButton.Left, false);
                    }
                    ui.Frame();
                    break;
                case "r":
                    // The opposite order to x: the button was down and ends down, so the frame
                    // must finish the old press before it begins the new one.
                    ui.Input.SetMouseButton(MouseButton.Left, false);
                    ui.Input.SetMouseButton(MouseButton.Left, true);
                    ui.Frame();
                    break;
                default:
                    // Any token that is not a pointer action is looked up as a place, so a
                    // misspelt step throws KeyNotFoundException instead of being skipped.
                    ui.MoveTo(places[step].X, places[step].Y);
                    break;
            }
        }

        Assert.Equal(aClicks, countA());
        Assert.Equal(bClicks, countB());
    }

    [Fact]
    public void A_button_hidden_while_pressed_does_not_click_when_shown_again_before_the_release()
    {
        var ui = new UiFixture();
        var button = ui.Add<Button>("Button", 100, 100, 100, 50);
        var clicks = UiFixture.CountClicks(button);

        ui.MoveTo(150, 125);
        ui.Press();
        // A frame runs while the button is inactive, so the UI meets it hidden. By the release it
        // is visible again under an unmoved pointer, so a count of 0 shows that hiding it ended
        // the press.
        button.SceneObject.SetActive(false);
        ui.Frame();
        button.SceneObject.SetActive(true);
        ui.Release();

        Assert.Equal(0, clicks());
    }

    [Fact]
    public void A_label_inside_a_button_passes_its_hit_to_the_button_and_a_plain_image_does_not()
    {
        var ui = new UiFixture();
        var button = ui.Add<Button>("Button", 100, 100, 200, 80);
        // Placed at (0, 0) from the button's corner with the same size, the caption covers it
        // completely and is the topmost graphic at every point of it.
        var caption = ui.Add<Label>("Caption", 0, 0, 200, 80, button.Transform);
        caption.RaycastTarget = true;
        var panel = ui.Add<Image>("Panel", 600, 100, 200, 200);
        var clicks = UiFixture.CountClicks(button);

        // Raycast and RaycastGraphic differ in what they return: the second gives the graphic that
        // was hit, the first the button that hit belongs to. A caption resolves to its parent
        // button, while a panel with no button above it resolves to null.
        Assert.Same(button, ui.Ui.Raycast(new Vector2(150, 120)));
        Assert.Same(caption, ui.Ui.RaycastGraphic(new Vector2(150, 120)));
        Assert.Null(ui.Ui.Raycast(new Vector2(650, 150)));
        Assert.Same(panel, ui.Ui.RaycastGraphic(new Vector2(650, 150)));
        Assert.Null(ui.Ui.Raycast(new Vector2(1000, 600)));

        ui.Click(150, 120);
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void Listeners_can_be_removed_and_one_that_removes_itself_does_not_disturb_the_rest()
    {
        var calls = new List<string>();
        // No frame is run here. The listener list is invoked directly, so the position and size of
        // the button do not matter.
        var button = new UiFixture().Add<Button>("Button", 0, 0, 10, 10);
        // The lambda refers to its own variable in order to remove itself, so the variable must be
        // assigned before the lambda is created.
        Action once = null!;
        once = () =>
        {
            calls.Add("once");
            button.OnClick.RemoveListener(once);
        };
        Action kept = () => calls.Add("kept");
        Action removed = () => calls.Add("removed");
        button.OnClick.AddListener(once);
        button.OnClick.AddListener(kept);
        button.OnClick.AddListener(removed);
        button.OnClick.RemoveListener(removed);

        // The first call runs once and then kept, although once leaves the list while it is being
        // walked; the second runs kept alone. Skipping the entry after a removed one would lose
        // the first "kept".
        button.OnClick.Invoke();
        button.OnClick.Invoke();
        Assert.Equal(["once", "kept", "kept"], calls);

        button.OnClick.RemoveAllListeners();
        button.OnClick.Invoke();
        Assert.Equal(3, calls.Count);
    }

    [Fact]
    public void Draw_list_carries_the_button_tint_for_each_state()
    {
        var ui = new UiFixture();
        var button = ui.Add<Button>("Button", 100, 100, 100, 50);
        // The drawn colour is this one multiplied by the state's tint per channel and divided by
        // 255. With the pressed tint, 200 * 128 / 255 is about 100.4 and gives 100, 100 gives 50
        // and 50 gives 25. The hover tint leaves the colour alone and brings alpha to 128.
        button.Color = new Color32(200, 100, 50);
        button.HoverTint = new Color32(255, 255, 255, 128);
        button.PressedTint = new Color32(128, 128, 128);
        button.DisabledTint = new Color32(0, 0, 0);

        // Builds a new list on each call, so it reflects the current state. The button is the sole
        // graphic, hence index 0.
        Color32 Drawn() => ui.Ui.BuildDrawList()[0].Color;

        ui.MoveTo(700, 500);
        Assert.Equal(new Color32(200, 100, 50), Drawn());
        ui.MoveTo(150, 125);
        Assert.Equal(new Color32(200, 100, 50, 128), Drawn());
        ui.Press();
        Assert.Equal(new Color32(100, 50, 25), Drawn());
        // Dragged off while held: no longer shown pressed.
        ui.MoveTo(700, 500);
        Assert.Equal(new Color32(200, 100, 50), Drawn());
        ui.Release();
        // No frame runs between this and the check, so the disabled tint has to be picked while
        // the list is built, not during the frame update.
        button.Interactable = false;
        Assert.Equal(new Color32(0, 0, 0), Drawn());
    }

    [Fact]
    public void Draw_order_follows_canvas_sort_order_then_hierarchy_with_parents_before_children()
    {
        var ui = new UiFixture();
        var overlay = ui.AddCanvas("Overlay", 10);
        ui.Add<Label>("OverlayText", 0, 0, 10, 10, overlay);
        var back = ui.Add<Image>("Back", 0, 0, 100, 100);
        ui.Add<Label>("BackText", 0, 0, 10, 10, back.Transform);
        ui.Add<Slider>("Volume", 0, 0, 100, 10);
        ui.Add<TextEntry>("Name", 0, 20, 100, 10);
        // A canvas of its own takes this subtree out of its parent's order. With sort order -5 its
        // button is drawn before Back, although it is a descendant of Back and was added last.
        var nested = ui.Test.Create("Nested", back.Transform);
        nested.AddComponent<Canvas>().SortOrder = -5;
        ui.Add<Button>("NestedButton", 0, 0, 10, 10, nested.Transform);

        var items = ui.Ui.BuildDrawList().AsSpan();
        var order = new List<string>();
        foreach (var item in items)
            order.Add($"{item.Kind}:{item.Source.Name}");

        // Canvases come in the order -5, 0, 10. Inside the middle one, Back is followed by its
        // child before the next sibling, Volume.
        Assert.Equal(
            ["Button:NestedButton", "Image:Back", "Label:BackText", "Slider:Volume", "TextEntry:Name", "Label:OverlayText"],
            order);
    }
}
