/*
 * Starts the game at the splash scene and follows it into the main menu. One test times the wait
 * on the unscaled clock; the other notes the static GameManager and AdsManager after the first
 * frame and checks that the menu still uses those same objects.
 */
using Huntlands.Game.Ads;
using Huntlands.Game.Data;
using Huntlands.Game.Frontend;

namespace Huntlands.Game.Tests.Frontend;

public sealed class SplashTests
{
    [Theory]
    [InlineData(1f, 4.0)]
    [InlineData(0.5f, 8.0)]
    public void The_splash_waits_4_seconds_of_game_time_then_loads_the_main_menu(float timeScale, double realSeconds)
    {
        using var game = new MenuGame(startScene: MenuGame.SplashIndex);
        // Half speed makes 4 seconds of game time last 8 real ones, which tells a scaled wait from
        // an unscaled one.
        game.Host.Time.TimeScale = timeScale;

        game.Runner.RunUntil(() => game.Host.Scenes.ActiveScene!.BuildIndex == MenuGame.MenuIndex, 20, "the main menu");

        Assert.InRange(game.Host.Time.UnscaledTime, realSeconds, realSeconds + 0.2);
        Assert.Equal(["Pro :0"], game.Log.Entries.Where(e => e.Text.StartsWith("Pro :", StringComparison.Ordinal)).Select(e => e.Text));
    }

    [Fact]
    public void The_catalogue_and_the_ad_service_made_by_the_splash_are_the_ones_the_menu_uses()
    {
        using var game = new MenuGame(startScene: MenuGame.SplashIndex);
        game.Runner.RunFrame();
        var catalogue = GameManager.Instence;
        var ads = AdsManager.Instance;
        Assert.NotNull(catalogue);
        Assert.NotNull(ads);
        Assert.NotEmpty(catalogue.levels);
        Assert.NotEmpty(catalogue.character);

        game.Runner.RunUntil(() => UIManager.Instence is not null, 10, "the main menu");
        game.Runner.RunFrames(2);

        Assert.Same(catalogue, GameManager.Instence);
        Assert.Same(ads, AdsManager.Instance);
        // Objects in the Survivors scene outlast the change of scene, which is how both get from
        // splash to menu.
        Assert.Same(game.Host.Scenes.Survivors, catalogue.SceneObject.Scene);
        Assert.Same(game.Host.Scenes.Survivors, ads.SceneObject.Scene);
        var all = new List<GameManager>();
        // Inactive objects are searched too, so a second catalogue that was merely switched off
        // would still be counted.
        game.Host.FindComponents(all, includeInactive: true);
        Assert.Single(all);
        Assert.NotNull(catalogue.characterSpawn);
    }
}
