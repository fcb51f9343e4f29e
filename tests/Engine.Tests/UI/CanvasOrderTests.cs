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
            var holder = ui.Test.Create(name + "Holder");
            canvases[name] = ui.Add<Label>(name, 0, 0, 10, 10, holder.Transform).SceneObject.AddComponent<Canvas>();
        }
        return (ui, canvases);
    }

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
        ui.Frame();
        Assert.Equal("First Second Third", DrawOrder(ui.Ui));

        var first = canvases["First"];
        switch (change)
        {
            case "raise":
                first.SortOrder = 3;
                break;
            case "lower":
                canvases["Third"].SortOrder = -2;
                break;
            case "move under last":
                first.Transform.Parent!.SetParent(canvases["Third"].Transform.Parent);
                break;
            case "move a child-less canvas":
                first.Transform.SetParent(ui.Test.Create("Later").Transform);
                break;
            case "hide and show":
                first.SceneObject.SetActive(false);
                ui.Frame();
                first.SceneObject.SetActive(true);
                break;
            case "survive scene loads":
                first.SceneObject.SurviveSceneLoads();
                break;
            default:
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
        int sorts = ui.Ui.CanvasSorts;

        // Moving widgets, making leaf objects, dropping objects and setting an unchanged sort order leave the order as it was.
        var widget = ui.Add<Image>("Widget", 0, 0, 10, 10, canvases["Second"].Transform).Rect!;
        for (int i = 0; i < 10; i++)
        {
            widget.AnchoredPosition = new(i, i);
            ui.Host.Destroy(ui.Test.Create("Leaf" + i, canvases["Third"].Transform));
            canvases["First"].SortOrder = 0;
            ui.Frame();
            ui.Ui.BuildDrawList();
        }
        Assert.Equal(sorts, ui.Ui.CanvasSorts);
        Assert.Equal("First Second Third", DrawOrder(ui.Ui));

        canvases["First"].SortOrder = 1;
        ui.Frame();
        ui.Frame();
        Assert.Equal(sorts + 1, ui.Ui.CanvasSorts);
    }
}
