/*
 * Checks which graphics the UI draws, in what order, and how much work it does to find out. Each
 * test builds a small UI, runs a frame so that the order is worked out once, changes something and
 * compares the names in the next draw list. Canvases go by sort order first and by place in the
 * hierarchy when those are equal. The counters CanvasSorts and CanvasesVisited catch what the
 * names cannot: a right result reached by sorting or visiting too much.
 */
using Huntlands.Engine.UI;

namespace Huntlands.Engine.Tests.UI;

public sealed class CanvasOrderTests
{
    /// <summary>Three canvases of equal sort order, First, Second and Third in hierarchy order, each a label itself, each under a holder.</summary>
    private static (UiFixture Ui, Dictionary<string, Canvas> Canvases) ThreeCanvases()
    {
        var ui = new UiFixture();
        var canvases = new Dictionary<string, Canvas>();
        foreach (var name in (string[])["First", "Second", "Third"])
        {
            // The holder gives each canvas a parent of its own, so a test can move the canvas by
            // moving an object above it.
            var holder = ui.Test.Create(name + "Holder");
            // The label sits on the same object as the canvas, which gives the canvas an item in
            // the draw list under its own name.
            canvases[name] = ui.Add<Label>(name, 0, 0, 10, 10, holder.Transform).SceneObject.AddComponent<Canvas>();
        }
        return (ui, canvases);
    }

    /// <summary>
    /// Names only the items whose own object carries a canvas, so plain widgets drawn under a
    /// canvas do not show in the result.
    /// </summary>
    private static string DrawOrder(UiSystem ui)
    {
        var names = new List<string>();
        foreach (var item in ui.BuildDrawList().AsSpan())
        {
            if (item.Source.SceneObject.GetComponent<Canvas>() is not null)
                names.Add(item.Source.Name);
        }
        return string.Join(" ", names);
    }

    [Theory]
    [InlineData("raise", "Second Third First")]
    [InlineData("lower", "Third First Second")]
    [InlineData("move under last", "Second Third First")]
    [InlineData("move a child-less canvas", "Second Third First")]
    [InlineData("hide and show", "First Second Third")]
    [InlineData("survive scene loads", "Second Third First")]
    [InlineData("new canvas first in hierarchy", "First New Second Third")]
    public void The_order_follows_every_change_made_after_it_was_first_worked_out(string change, string expected)
    {
        var (ui, canvases) = ThreeCanvases();
        // The order has to be worked out before the change, or a stale one could not be told from
        // a fresh one.
        ui.Frame();
        Assert.Equal("First Second Third", DrawOrder(ui.Ui));

        var first = canvases["First"];
        switch (change)
        {
            case "raise":
                // The other two stay at 0, so First at 3 is drawn last. Lowering Third to -2 below
                // puts it first in the same way.
                first.SortOrder = 3;
                break;
            case "lower":
                canvases["Third"].SortOrder = -2;
                break;
            case "move under last":
                // First's holder becomes a child of Third's holder and comes after Third there, so
                // First is drawn last although the canvas itself was not moved.
                first.Transform.Parent!.SetParent(canvases["Third"].Transform.Parent);
                break;
            case "move a child-less canvas":
                // "Later" is created after the three holders, so what lies under it comes after
                // them.
                first.Transform.SetParent(ui.Test.Create("Later").Transform);
                break;
            case "hide and show":
                first.SceneObject.SetActive(false);
                // The frame in between lets the system see First hidden. Shown again, it must
                // return to its old place, not to the end.
                ui.Frame();
                first.SceneObject.SetActive(true);
                break;
            case "survive scene loads":
                first.SceneObject.SurviveSceneLoads();
                break;
            default:
                // New lands under First's holder, behind First but ahead of Second's holder, which
                // gives "First New Second Third".
                ui.Add<Label>("New", 0, 0, 10, 10, first.Transform.Parent).SceneObject.AddComponent<Canvas>();
                break;
        }
        ui.Frame();
        Assert.Equal(expected, DrawOrder(ui.Ui));
    }

    [Fact]
    public void Frames_that_change_nothing_about_the_order_do_not_sort_again()
    {
        var (ui, canvases) = ThreeCanvases();
        ui.Frame();
        // The count after the first frame is the baseline, so the test does not depend on how many
        // sorts the setup took.
        int sorts = ui.Ui.CanvasSorts;

        // Moving widgets, making leaf objects, dropping objects and setting an unchanged sort order leave the order as it was.
        var widget = ui.Add<Image>("Widget", 0, 0, 10, 10, canvases["Second"].Transform).Rect!;
        for (int i = 0; i < 10; i++)
        {
            widget.AnchoredPosition = new(i, i);
            ui.Host.Destroy(ui.Test.Create("Leaf" + i, canvases["Third"].Transform));
            // The sort order is already 0, so this assignment must not count as a change.
            canvases["First"].SortOrder = 0;
            ui.Frame();
            ui.Ui.BuildDrawList();
        }
        Assert.Equal(sorts, ui.Ui.CanvasSorts);
        Assert.Equal("First Second Third", DrawOrder(ui.Ui));

        canvases["First"].SortOrder = 1;
        ui.Frame();
        ui.Frame();
        // One real change costs one sort: the first frame does it and the second finds nothing to
        // do.
        Assert.Equal(sorts + 1, ui.Ui.CanvasSorts);
    }

    /// <summary>
    /// Names each drawn item, unlike DrawOrder, so graphics that merely lie under a canvas are
    /// listed too.
    /// </summary>
    private static string Drawn(UiSystem ui)
    {
        var names = new List<string>();
        foreach (var item in ui.BuildDrawList().AsSpan())
            names.Add(item.Source.Name);
        return string.Join(" ", names);
    }

    /// <summary>
    /// A canvas that once had nothing to show is left out of later layouts; each way a graphic can come to show under it
    /// must bring it back, and each way one can go must take it out.
    /// </summary>
    [Theory]
    [InlineData("enable the bar", "Mover Bar")]
    [InlineData("activate the bar's object", "Mover Bar")]
    [InlineData("add a graphic", "Mover Extra")]
    [InlineData("move a shown graphic in", "Mover")]
    [InlineData("remove the nested canvas", "Mover Nested")]
    public void A_canvas_with_nothing_shown_draws_again_as_soon_as_a_graphic_under_it_shows(string change, string expected)
    {
        var ui = new UiFixture();
        var bars = ui.AddCanvas("Bars", 1);
        var bar = ui.Add<Image>("Bar", 0, 0, 10, 10, bars);
        var nested = ui.Add<Image>("Nested", 0, 0, 10, 10, bars);
        var nestedCanvas = nested.SceneObject.AddComponent<Canvas>();
        // The disabled canvas keeps Nested out of sight though its image is enabled. Together with
        // the disabled bar, this leaves Bars with nothing to show.
        nestedCanvas.Enabled = false;
        var mover = ui.Add<Image>("Mover", 0, 0, 10, 10);
        bar.Enabled = false;
        if (change == "activate the bar's object")
        {
            // In this case the bar itself is enabled and only its object is inactive, so
            // activating the object must be enough to show it.
            bar.Enabled = true;
            bar.SceneObject.SetActive(false);
        }
        ui.Frame();
        Assert.Equal("Mover", Drawn(ui.Ui));
        // Building twice checks that the list stays the same once the canvas is known to be empty.
        Assert.Equal("Mover", Drawn(ui.Ui));

        switch (change)
        {
            case "enable the bar":
                bar.Enabled = true;
                break;
            case "activate the bar's object":
                bar.SceneObject.SetActive(true);
                break;
            case "add a graphic":
                ui.Add<Image>("Extra", 0, 0, 10, 10, bars);
                break;
            case "move a shown graphic in":
                // Mover was shown all along, so the expected "Mover" means that it is drawn once
                // from its new place, neither lost nor doubled.
                mover.Transform.SetParent(bars);
                break;
            case "remove the nested canvas":
                ui.Host.Destroy(nestedCanvas);
                // Only this case runs a frame before the check; the other changes must show in the
                // next draw list without one.
                ui.Frame();
                break;
        }
        Assert.Equal(expected, Drawn(ui.Ui));
        Assert.Equal(expected, Drawn(ui.Ui));

        // Hidden again, the bar goes and whatever else shows stays.
        bar.Enabled = false;
        // "Mover Bar" becomes "Mover", while an expectation without the bar, such as "Mover
        // Extra", stays as it is.
        Assert.Equal(expected.Replace(" Bar", "", StringComparison.Ordinal), Drawn(ui.Ui));
    }

    /// <summary>A crowd's health bars, each on its own canvas: those with nothing shown are not looked at, frame after frame, until one shows.</summary>
    [Fact]
    public void Canvases_with_nothing_shown_are_not_visited_until_a_graphic_under_one_shows()
    {
        var ui = new UiFixture();
        var bars = new List<Image>();
        for (int i = 0; i < 200; i++)
        {
            // Sort order -1 puts the bars before the Hud, which is why they are named first below.
            var canvas = ui.AddCanvas("Bars" + i, -1);
            var bar = ui.Add<Image>("Bar" + i, 0, 0, 10, 10, canvas);
            bar.Enabled = false;
            bars.Add(bar);
        }
        ui.Add<Image>("Hud", 0, 0, 10, 10);
        ui.Frame();
        Assert.Equal("Hud", Drawn(ui.Ui));
        for (int frame = 0; frame < 3; frame++)
        {
            ui.Frame();
            Assert.Equal("Hud", Drawn(ui.Ui));
            // The one visit is for the canvas that shows Hud; the 200 empty ones add nothing.
            Assert.Equal(1, ui.Ui.CanvasesVisited);
        }

        // Two bars come into view, in draw order whatever order they show in; one goes again.
        bars[150].Enabled = true;
        // Bar20 is enabled second but stands earlier in the hierarchy, so it must be drawn first.
        bars[20].Enabled = true;
        Assert.Equal("Bar20 Bar150 Hud", Drawn(ui.Ui));
        Assert.Equal(3, ui.Ui.CanvasesVisited);
        bars[150].Enabled = false;
        Assert.Equal("Bar20 Hud", Drawn(ui.Ui));
        Assert.Equal("Bar20 Hud", Drawn(ui.Ui));
        // The count is read after a second build, which leaves the first one free to visit
        // Bar150's canvas and find it empty.
        Assert.Equal(2, ui.Ui.CanvasesVisited);
    }
}
