/*
 * Tests the slider's value rules and its pointer handling against a single slider that the
 * constructor places on a fresh fixture. xUnit creates a new instance for each test case, so the
 * recorded changes start empty every time. Values set in code and values dragged with the pointer
 * are expected to pass through the same clamping, rounding and change check.
 */
using Huntlands.Engine.UI;

namespace Huntlands.Engine.Tests.UI;

public sealed class SliderTests
{
    private readonly UiFixture _ui = new();
    private readonly Slider _slider;
    /// <summary>
    /// Holds the values reported by OnValueChanged in order, so tests can check both what was
    /// raised and what was not.
    /// </summary>
    private readonly List<float> _changes = [];

    public SliderTests()
    {
        // 400 reference pixels wide from x = 100, so x = 100 + 400 * fraction.
        _slider = _ui.Add<Slider>("Volume", 100, 100, 400, 20);
        _slider.OnValueChanged.AddListener(_changes.Add);
    }

    [Theory]
    [InlineData(0f, 1f, false, 0.6f, 0.6f)]
    [InlineData(0f, 1f, false, 1.5f, 1f)]
    [InlineData(0f, 1f, false, -0.1f, 0f)]
    [InlineData(0f, 10f, true, 3.4f, 3f)]
    [InlineData(0f, 10f, true, 3.5f, 4f)]
    [InlineData(0f, 10f, true, 12f, 10f)]
    [InlineData(-5f, 5f, false, float.NegativeInfinity, -5f)]
    public void Setting_the_value_clamps_to_the_range_and_rounds_whole_numbers(float min, float max, bool whole, float set, float expected)
    {
        _slider.MaxValue = max;
        _slider.MinValue = min;
        _slider.WholeNumbers = whole;

        // Set after the range, so this assignment does the clamping: 12 becomes 10, negative
        // infinity becomes the minimum, and 3.5 rounds to 4.
        _slider.Value = set;

        Assert.Equal(expected, _slider.Value, 5);
    }

    [Fact]
    public void Value_changed_fires_only_when_the_stored_value_changes()
    {
        // The repeat of 0.5 is silent. 2 is stored as 1 and reported; 3 also clamps to 1, so
        // nothing changes. 0.25 goes in silently, setting it again is no change, and NaN is
        // ignored, which leaves 0.25.
        _slider.Value = 0.5f;
        _slider.Value = 0.5f;
        _slider.Value = 2f;
        _slider.Value = 3f;
        _slider.SetValueWithoutNotify(0.25f);
        _slider.Value = 0.25f;
        _slider.Value = float.NaN;

        Assert.Equal([0.5f, 1f], _changes);
        Assert.Equal(0.25f, _slider.Value);
    }

    [Fact]
    public void Narrowing_the_range_clamps_the_value_and_reports_it()
    {
        _slider.Value = 0.8f;
        // The stored 0.8 no longer fits, so changing the range alone moves the value and raises an
        // event.
        _slider.MaxValue = 0.5f;

        Assert.Equal(0.5f, _slider.Value);
        Assert.Equal([0.8f, 0.5f], _changes);
    }

    [Fact]
    public void Press_sets_the_value_from_the_pointer_and_dragging_updates_it_clamped_to_the_ends()
    {
        // (200 - 100) / 400 = 0.25; the later move to x = 400 gives 0.75.
        _ui.MoveTo(200, 110);
        _ui.Press();
        Assert.Equal(0.25f, _slider.Value, 5);

        _ui.MoveTo(400, 110);
        Assert.Equal(0.75f, _slider.Value, 5);

        // Dragging past the end, even off the slider, pins it there.
        _ui.MoveTo(900, 400);
        Assert.Equal(1f, _slider.Value);
        _ui.MoveTo(950, 400);
        _ui.Release();
        // x = 300 would mean 0.5, but the button is up, so the value must stay at 1.
        _ui.MoveTo(300, 110);

        Assert.Equal(1f, _slider.Value);
        // The changes are 0.25, 0.75 and 1. The move to 950 clamps to 1 again and adds none.
        Assert.Equal(3, _changes.Count);
    }

    [Fact]
    public void A_drag_and_a_set_of_the_same_value_raise_the_same_events()
    {
        var other = _ui.Add<Slider>("Other", 100, 300, 400, 20);
        var setChanges = new List<float>();
        other.OnValueChanged.AddListener(setChanges.Add);
        _slider.MaxValue = other.MaxValue = 10f;
        _slider.WholeNumbers = other.WholeNumbers = true;

        // 26% of the way along is 2.6, stored as 3; a second press at 3.1 stays 3 and says nothing.
        _ui.MoveTo(204, 110);
        _ui.Press();
        _ui.Release();
        _ui.MoveTo(224, 110);
        _ui.Press();
        _ui.Release();
        // The same unrounded numbers the pointer produced on the first slider, so both event lists
        // must match.
        other.Value = 2.6f;
        other.Value = 3.1f;

        Assert.Equal([3f], _changes);
        Assert.Equal(_changes, setChanges);
        Assert.Equal(_slider.Value, other.Value);
    }

    [Fact]
    public void A_non_interactable_slider_ignores_the_pointer_and_draws_its_fill()
    {
        _slider.Value = 0.4f;
        _slider.Interactable = false;

        // x = 450 stands for 0.875, so a slider that still listened would visibly leave 0.4.
        _ui.MoveTo(450, 110);
        _ui.Press();
        _ui.Release();

        Assert.Equal(0.4f, _slider.Value);
        var item = _ui.Ui.BuildDrawList()[0];
        Assert.Equal(UiDrawKind.Slider, item.Kind);
        Assert.Equal(0.4f, item.FillFraction, 5);
    }
}
