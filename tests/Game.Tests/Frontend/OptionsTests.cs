using Huntlands.Engine.Application;
using Huntlands.Engine.Storage;
using Huntlands.Game.Frontend;

namespace Huntlands.Game.Tests.Frontend;

[Collection(GameStaticsCollection.Name)]
public sealed class OptionsTests
{
    [Fact]
    public void The_window_reporting_full_screen_or_a_new_place_is_stored_as_it_happens()
    {
        using var game = new MenuGame(prepare: Accepted).Started();
        DisplayOptions.Load(game.Host);
        var display = game.Host.App.Display;

        display.FullScreen = true;
        display.Windowed = new WindowPlacement(30, 40, 1000, 500);

        Assert.Equal((1, 30, 40, 1000, 500), (game.Store.GetInt(DisplayOptions.FullScreenKey), game.Store.GetInt(DisplayOptions.WindowXKey),
            game.Store.GetInt(DisplayOptions.WindowYKey), game.Store.GetInt(DisplayOptions.WindowWidthKey), game.Store.GetInt(DisplayOptions.WindowHeightKey)));
    }

    // The policy is agreed to, so nothing covers the menu.
    private static void Accepted(IPreferenceStore store)
    {
        store.SetInt("FirstRun", 1);
        store.SetInt("Privacy_", 1);
    }
}
