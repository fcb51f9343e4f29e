/*
 * Feeds argument lists to the launcher's command line and checks the `LaunchOptions` that come
 * out, or the error text and status when the arguments are refused. All tests go through `Parse`,
 * which puts a recording handler where the game would start, so no game runs. The handler's own
 * status, 42, tells an accepted command line from a refused one.
 */
using Huntlands.Engine.Diagnostics;
using System.CommandLine;
using Huntlands.Launcher;

namespace Huntlands.Tests.Launcher;

public class LaunchCommandLineTests
{
    /// <summary>
    /// Options stay null unless the handler is called, so null means that the arguments were
    /// refused before the game would start.
    /// </summary>
    private static (int Status, LaunchOptions? Options, string Error) Parse(params string[] args)
    {
        LaunchOptions? seen = null;
        var error = new StringWriter();
        int status = LaunchCommandLine.Parse(args, o =>
            {
                seen = o;
                // An arbitrary status that the handler alone returns; seeing it outside proves
                // that the handler ran and that its result is passed on as the exit status.
                return 42;
            })
            .Invoke(new InvocationConfiguration { Output = new StringWriter(), Error = error });
        return (status, seen, error.ToString());
    }

    [Fact]
    public void No_options_start_scene_0_in_the_window_with_no_limits()
    {
        var (status, options, _) = Parse();

        Assert.Equal(42, status);
        // The parsed ad settings are put into the expected value, which takes them out of the
        // comparison; every other member must equal its default.
        Assert.Equal(new LaunchOptions { AdSettings = options!.AdSettings }, options);
        Assert.Equal(0, options!.Scene);
        Assert.Null(options.Seed);
        Assert.False(options.Headless);
    }

    [Fact]
    public void Every_option_reaches_the_launcher()
    {
        // The seed is negative on purpose: "-7" has to be read as a value and not as another
        // option.
        var (_, options, _) = Parse("--data-dir", "d", "--seed", "-7", "--headless", "--log", "l.log", "--script", "s.script",
            "--scene", "2", "--frames", "90", "--bench-frames", "30", "--msaa", "0", "--render-scale", "75", "--crowd", "1000",
            "--capture-draws", "c.draws");

        Assert.Equal(new LaunchOptions
        {
            DataDir = "d", Seed = -7, Headless = true, LogFile = "l.log", ScriptFile = "s.script",
            Scene = 2, Frames = 90, BenchFrames = 30, Msaa = 0, RenderScale = 75, Crowd = 1000, CaptureDraws = "c.draws",
            AdSettings = options!.AdSettings,
        }, options);
    }

    [Theory]
    [InlineData(new string[0], 120.0)]
    [InlineData(new[] { "--ad-cap", "0" }, 0.0)]
    [InlineData(new[] { "--ad-cap", "45.5" }, 45.5)]
    public void The_interstitial_cap_is_two_minutes_unless_the_option_says_otherwise(string[] args, double seconds)
    {
        var settings = Parse(args).Options!.AdSettings;
        Assert.Equal(seconds, settings.InterstitialCapSeconds);
        // The cap must also survive `CopyFrom`, so a setting added to the class but forgotten in
        // the copy would be caught for this value.
        var copy = new Huntlands.Packages.Ads.AdNetworkSettings();
        copy.CopyFrom(settings);
        Assert.Equal(seconds, copy.InterstitialCapSeconds);
    }

    [Theory]
    [InlineData(new string[0], LogLevel.Warning)]
    [InlineData(new[] { "--log-level", "info" }, LogLevel.Info)]
    [InlineData(new[] { "--log-level", "error" }, LogLevel.Error)]
    public void The_log_level_is_warning_unless_chosen(string[] args, LogLevel expected) =>
        Assert.Equal(expected, Parse(args).Options!.LogLevel);

    /// <summary>
    /// Null without the option keeps "not chosen" apart from an explicit 0.
    /// </summary>
    [Theory]
    [InlineData("0", 0)]
    [InlineData("4", 4)]
    public void Msaa_takes_0_or_4_and_is_unset_without_the_option(string value, int expected)
    {
        Assert.Equal(expected, Parse("--msaa", value).Options!.Msaa);
        Assert.Null(Parse().Options!.Msaa);
    }

    /// <summary>
    /// The cases cover values below the range, values outside a fixed set (2 for msaa, 60 for the
    /// render scale), text or fractions where a whole number is needed, an unknown option, a
    /// missing value and an unknown level name.
    /// </summary>
    [Theory]
    [InlineData("--frames", "-1")]
    [InlineData("--scene", "-2")]
    [InlineData("--bench-frames", "-5")]
    [InlineData("--msaa", "2")]
    [InlineData("--msaa", "-4")]
    [InlineData("--render-scale", "60")]
    [InlineData("--crowd", "-3")]
    [InlineData("--render-scale", "0.75")]
    [InlineData("--seed", "lots")]
    [InlineData("--frames", "ten")]
    [InlineData("--speed", "2")]
    [InlineData("--ad-cap", "-1")]
    [InlineData("--script")]
    [InlineData("--log-level", "debug")]
    public void Bad_options_are_refused_before_the_game_starts(params string[] args)
    {
        var (status, options, error) = Parse(args);

        Assert.NotEqual(0, status);
        // A status of 42 would mean that the handler had run despite the bad option.
        Assert.NotEqual(42, status);
        Assert.Null(options);
        Assert.NotEmpty(error);
    }

    [Theory]
    [InlineData("--ad-fill", "0.5", 0.5)]
    [InlineData("--ad-fill", "1e-1", 0.1)]
    [InlineData("--ad-countdown", "1.5", 1.5)]
    public void Decimals_are_read_with_a_point(string option, string value, double expected)
    {
        var options = Parse(option, value).Options!;

        // The option name selects which setting to read; the comparison is rounded to 9 decimals.
        Assert.Equal(expected, option == "--ad-fill" ? options.AdSettings.FillRate : options.AdSettings.InterstitialCountdownSeconds, 9);
    }

    /// <summary>
    /// A comma is refused rather than interpreted: "1,500" could mean 1.5 or 1500, depending on the
    /// reader's culture.
    /// </summary>
    [Theory]
    [InlineData("--ad-fill", "0,5", "write decimals with a point")]
    [InlineData("--ad-countdown", "1,5", "write decimals with a point")]
    [InlineData("--ad-countdown", "1,500", "write decimals with a point")]
    [InlineData("--seed", "1,000", "is not a whole number")]
    [InlineData("--frames", "1_000", "is not a whole number")]
    public void A_number_in_another_form_is_one_sentence_and_status_1(string option, string value, string reason)
    {
        var (status, options, error) = Parse(option, value);

        Assert.Equal(1, status);
        Assert.Null(options);
        // Blank lines are dropped before counting, so exactly one line of text may remain, without
        // a usage listing after it.
        string sentence = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.StartsWith($"{option}: '{value}'", sentence);
        Assert.Contains(reason, sentence);
    }
}
