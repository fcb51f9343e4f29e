/*
 * Follows the two graphics options, anti-aliasing and render scale, between the preference store,
 * the host's quality settings and the captions in the settings panel. Stored values are an on/off
 * integer and a percentage; the quality settings hold a sample count and a fraction, so 1 and 75
 * become 4 samples and 0.75. The tests cover the first-run choice by renderer, loading of stored
 * values and clicks on the settings row.
 */
using Huntlands.Engine.Diagnostics;
using Huntlands.Engine.Storage;
using Huntlands.Engine.UI;
using Huntlands.Game.Frontend;

namespace Huntlands.Game.Tests.Frontend;

public sealed class GraphicsSettingTests
{
    [Theory]
    [InlineData(true, "llvmpipe (LLVM 15.0.6, 256 bits)")]
    [InlineData(false, "Radeon RX 6600")]
    public void A_first_run_stores_the_renderers_default_once_and_later_runs_keep_the_players_choice(bool software, string renderer)
    {
        using var game = new MenuGame().Started();
        var app = game.Host.App;
        // Set before the defaults are chosen, because the choice and its log line depend on them.
        app.GraphicsRenderer = renderer;
        app.SoftwareRenderer = software;
        var expected = software ? GraphicsOptions.SoftwareDefault : GraphicsOptions.GpuDefault;

        // True means that defaults were stored. The second call below finds stored values, returns
        // false and must leave the player's 50 alone.
        Assert.True(GraphicsOptions.ChooseFirstRunDefaults(game.Host));

        Assert.Equal(expected.AntiAliasing ? 1 : 0, game.Store.GetInt(GraphicsOptions.AntiAliasingKey));
        Assert.Equal(expected.RenderScale, game.Store.GetInt(GraphicsOptions.RenderScaleKey));
        Assert.Equal((expected.AntiAliasing ? 4 : 0, expected.RenderScale / 100f), (app.Quality.AntiAliasing, app.Quality.RenderScale));
        // Only a software renderer is announced in the log; on a GPU the line must be missing.
        Assert.Equal(software, game.Log.Entries.Any(e => e.Level == LogLevel.Info && e.Text.StartsWith($"Software renderer {renderer}: graphics start at")));

        GraphicsOptions.SetRenderScale(game.Host, 50);
        Assert.False(GraphicsOptions.ChooseFirstRunDefaults(game.Host));
        Assert.Equal(50, game.Store.GetInt(GraphicsOptions.RenderScaleKey));
    }

    [Theory]
    [InlineData(null, null, 4, 1f)]
    [InlineData(0, 50, 0, 0.5f)]
    [InlineData(1, 75, 4, 0.75f)]
    [InlineData(1, 80, 4, 0.75f)]
    [InlineData(0, 1000, 0, 1f)]
    public void Load_hands_the_stored_choice_to_the_quality_settings(int? antiAliasing, int? scale, int samples, float renderScale)
    {
        using var game = new MenuGame(prepare: store => Store(store, antiAliasing, scale));

        // Absent entries give 4 samples at full scale. A stored 80 is no step the game offers and
        // loads as 75, and 1000 loads as 100.
        GraphicsOptions.Load(game.Host);

        Assert.Equal((samples, renderScale), (game.Host.App.Quality.AntiAliasing, game.Host.App.Quality.RenderScale));
    }

    [Fact]
    public void The_settings_row_toggles_anti_aliasing_and_steps_the_render_scale_and_stores_both()
    {
        using var game = new MenuGame(prepare: store => Store(store, 1, 100)).Started();
        GraphicsOptions.Load(game.Host);
        game.Click("Setting");
        game.Runner.RunFrame();
        var quality = game.Host.App.Quality;
        Assert.Equal(("ANTI-ALIASING: ON", "3D SCALE: 100%"), Captions(game));

        game.Click(nameof(GraphicsSetting.ToggleAntiAliasing));
        // A click has to reach both places: the quality setting for the running game and the store
        // for the next run.
        Assert.Equal((0, 0), (quality.AntiAliasing, game.Store.GetInt(GraphicsOptions.AntiAliasingKey)));
        Assert.Equal("ANTI-ALIASING: OFF", Captions(game).AntiAliasing);

        var seen = new List<(float, int, string)>();
        // Three clicks close the circle: from 100 to 75, to 50 and back to 100. Setting, stored
        // value and caption are recorded together, so none may lag behind the others.
        for (int i = 0; i < 3; i++)
        {
            game.Click(nameof(GraphicsSetting.NextRenderScale));
            seen.Add((quality.RenderScale, game.Store.GetInt(GraphicsOptions.RenderScaleKey), Captions(game).Scale));
        }
        Assert.Equal([(0.75f, 75, "3D SCALE: 75%"), (0.5f, 50, "3D SCALE: 50%"), (1f, 100, "3D SCALE: 100%")], seen);

        game.Click(nameof(GraphicsSetting.ToggleAntiAliasing));
        Assert.Equal((4, 1), (quality.AntiAliasing, game.Store.GetInt(GraphicsOptions.AntiAliasingKey)));
    }

    private static (string AntiAliasing, string Scale) Captions(MenuGame game) =>
        (Caption(game, nameof(GraphicsSetting.ToggleAntiAliasing)), Caption(game, nameof(GraphicsSetting.NextRenderScale)));

    /// <summary>
    /// The caption is a label on the button's object or below it, so it is found through the
    /// button's name.
    /// </summary>
    private static string Caption(MenuGame game, string button) => game.Object(button).GetComponentInChildren<Label>()!.Text;

    private static void Store(IPreferenceStore store, int? antiAliasing, int? scale)
    {
        // Marks the first run and the privacy question as done, so neither stands between the test
        // and the menu.
        store.SetInt("FirstRun", 1);
        store.SetInt("Privacy_", 1);
        // Null leaves the key absent, which is a different case from a stored 0.
        if (antiAliasing is int on)
            store.SetInt(GraphicsOptions.AntiAliasingKey, on);
        if (scale is int percent)
            store.SetInt(GraphicsOptions.RenderScaleKey, percent);
    }
}
