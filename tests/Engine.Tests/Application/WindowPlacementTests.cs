using Huntlands.Engine.Application;

namespace Huntlands.Engine.Tests.Application;

public sealed class WindowPlacementTests
{
    [Theory]
    [InlineData(100, 50, 1200, 400, 100, 50, 1200, 400)]
    [InlineData(100, 50, 160, 90, 100, 50, 640, 360)]
    [InlineData(100, 50, 1, 1, 100, 50, 640, 360)]
    [InlineData(100, 50, -5, int.MaxValue, 100, 50, 640, 65536)]
    [InlineData(int.MinValue, 50, 800, 600, null, null, 800, 600)]
    public void A_placement_is_never_smaller_than_the_minimum_nor_placed_impossibly(int? x, int? y, int w, int h, int? ex, int? ey, int ew, int eh) =>
        Assert.Equal(new WindowPlacement(ex, ey, ew, eh), new WindowPlacement(x, y, w, h).Sane());

    [Theory]
    // Fits as it is.
    [InlineData(100, 100, 800, 600, 100, 100, 800, 600)]
    // Larger than the monitor: shrunk to it.
    [InlineData(0, 0, 3000, 2000, 0, 0, 1920, 1080)]
    // Left on a monitor since unplugged, far to the right: brought back onto this one.
    [InlineData(5000, 300, 800, 600, 1872, 300, 800, 600)]
    // Above the top: its title bar brought down onto the monitor.
    [InlineData(100, -400, 800, 600, 100, 0, 800, 600)]
    public void A_placement_is_fitted_onto_its_monitor(int x, int y, int w, int h, int ex, int ey, int ew, int eh) =>
        Assert.Equal(new WindowPlacement(ex, ey, ew, eh), new WindowPlacement(x, y, w, h).FitTo(0, 0, 1920, 1080));

    [Fact]
    public void The_display_says_when_it_changes_and_only_then()
    {
        var display = new DisplaySettings();
        int changes = 0;
        display.Changed += () => changes++;
        display.FullScreen = true;
        display.FullScreen = true;
        display.Windowed = new WindowPlacement(10, 20, 800, 600);
        display.Windowed = new WindowPlacement(10, 20, 800, 600);
        // Both raised to the minimum: the second is no change.
        display.Windowed = new WindowPlacement(10, 20, 100, 100);
        display.Windowed = new WindowPlacement(10, 20, 300, 300);
        Assert.Equal(3, changes);
        Assert.Equal(new WindowPlacement(10, 20, 640, 360), display.Windowed);
    }
}
