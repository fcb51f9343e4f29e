/*
 * Checks how anchors, offsets and sizes given in reference pixels become screen rectangles. Tests
 * build small UiRect trees under the fixture's canvas, ask the UI for resolved rectangles and
 * compare them with numbers worked out by hand. The reference size is 1280 x 720, and the scale is
 * the smaller of the two screen-to-reference ratios.
 */
using System.Numerics;
using Huntlands.Engine.UI;

namespace Huntlands.Engine.Tests.UI;

public sealed class CanvasLayoutTests
{
    /// <summary>A 100 x 50 box pinned 10 reference pixels in from the bottom-right corner.</summary>
    [Theory]
    [InlineData(1280, 720, 1170f, 660f, 100f, 50f)]
    [InlineData(2560, 1440, 2340f, 1320f, 200f, 100f)]
    [InlineData(1920, 720, 1810f, 660f, 100f, 50f)]
    [InlineData(640, 720, 585f, 690f, 50f, 25f)]
    [InlineData(0, 0, 0f, 0f, 0f, 0f)]
    [InlineData(0, 720, 0f, 720f, 0f, 0f)]
    [InlineData(1, 1, 0.9140625f, 0.953125f, 0.078125f, 0.0390625f)]
    public void Corner_anchored_box_scales_by_the_smaller_axis_ratio(int width, int height, float x, float y, float w, float h)
    {
        // For 640 x 720 the ratios are 0.5 and 1, so the scale is 0.5. The box is 50 x 25 with a
        // gap of 5, giving x = 640 - 5 - 50 = 585 and y = 720 - 5 - 25 = 690.
        var ui = new UiFixture(width, height);
        var box = ui.Test.Create("Box", ui.Canvas).AddComponent<UiRect>()
            .Place(Vector2.One, Vector2.One, new Vector2(-10, -10), new Vector2(100, 50));
        var label = ui.Test.Create("Caption", box.Transform);
        // Filling the box gives the label the same rectangle, so its draw item can be compared
        // with the same expected values.
        label.AddComponent<UiRect>().Fill();
        label.AddComponent<Label>().FontSize = 20;

        var expected = new RectF(x, y, w, h);
        AssertRect(expected, ui.Ui.GetScreenRect(box));

        var items = ui.Ui.BuildDrawList().AsSpan();
        Assert.Equal(1, items.Length);
        AssertRect(expected, items[0].Rect);
        Assert.Equal(20f * ui.Ui.Scale, items[0].FontSize, 5);
        // Matters for the rows with a zero-sized screen, where a careless division would give NaN
        // or infinity.
        Assert.True(float.IsFinite(items[0].FontSize));
    }

    [Fact]
    public void Stretched_child_insets_from_a_centred_parent_and_objects_without_a_layout_fill_their_parent()
    {
        var ui = new UiFixture(2560, 1440);
        var panel = ui.Test.Create("Panel", ui.Canvas).AddComponent<UiRect>()
            .Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 100), new Vector2(400, 200));
        var inner = ui.Test.Create("Inner", panel.Transform).AddComponent<UiRect>();
        inner.AnchorMin = Vector2.Zero;
        inner.AnchorMax = Vector2.One;
        // With stretched anchors this is added to the parent's size: 400 - 20 by 200 - 40 is 380 x
        // 160, or 760 x 320 at scale 2. The loss is split evenly between the sides, so the corner
        // moves by 20 and 40 pixels.
        inner.SizeDelta = new Vector2(-20, -40);
        var plain = ui.Test.Create("Plain", inner.Transform);

        // Scale 2: the panel is 800 x 400 centred 200 pixels below the middle.
        AssertRect(new RectF(880, 720, 800, 400), ui.Ui.GetScreenRect(panel));
        AssertRect(new RectF(900, 760, 760, 320), ui.Ui.GetScreenRect(inner));
        AssertRect(new RectF(900, 760, 760, 320), ui.Ui.ResolveRect(plain));
    }

    [Fact]
    public void Anchors_past_each_other_give_an_empty_rectangle_not_a_negative_one()
    {
        var ui = new UiFixture();
        var rect = ui.Test.Create("Squashed", ui.Canvas).AddComponent<UiRect>().Fill();
        // Unclamped, the size would be 1280 - 2000 = -720 by 720 - 2000 = -1280.
        rect.SizeDelta = new Vector2(-2000, -2000);

        var screen = ui.Ui.GetScreenRect(rect);

        Assert.Equal(0f, screen.Width);
        Assert.Equal(0f, screen.Height);
    }

    private static void AssertRect(RectF expected, RectF actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Width, actual.Width, 4);
        Assert.Equal(expected.Height, actual.Height, 4);
    }
}
