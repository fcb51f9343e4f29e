/*
 * Turns the process arguments into a LaunchOptions and hands it to the run callback, whose result
 * becomes the exit status. Create declares the options, attaches parsers and validators, and sets
 * the root action; Parse builds that command, applies it to the arguments and returns a result
 * whose action has yet to be invoked. Custom parsers convert text to numbers, while validators
 * check the raw tokens against ranges and allowed values, so a bad argument is reported before the
 * game starts. Checks that depend on several options together, such as those for capturing draws,
 * are left to GameLauncher.
 */
using Huntlands.Engine.Diagnostics;
using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using Huntlands.Game.Content;
using Huntlands.Game.Dev;
using Huntlands.Packages.Ads;

namespace Huntlands.Launcher;

/// <summary>The game's command-line options, parsed into <see cref="LaunchOptions"/>.</summary>
public static class LaunchCommandLine
{
    /// <summary>The root command; its action hands the parsed options to <paramref name="run"/> and returns its exit status.</summary>
    public static RootCommand Create(Func<LaunchOptions, int> run)
    {
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = "Folder of the saved progress and screenshots (default: the per-user data folder).",
            HelpName = "DIR",
        };
        // Nullable, so that --seed 0 stays distinct from no --seed at all; on null the launcher
        // takes a seed from the clock and logs it.
        var seed = new Option<int?>("--seed")
        {
            Description = "Seed of the game's random numbers (default: taken from the clock and logged).",
            HelpName = "N",
        };
        var headless = new Option<bool>("--headless")
        {
            Description = "Run without a window, stepping a fixed 1/60 s clock as fast as possible.",
        };
        var log = new Option<string?>("--log")
        {
            Description = "Write every log line to FILE as 'LEVEL text' (default: huntlands.log in the data folder).",
            HelpName = "FILE",
        };
        var logLevel = new Option<string>("--log-level")
        {
            Description = "Least level of log line shown on standard error: info, warning or error (default: warning); log files keep every level. Each distinct line shows at most once a second, with a count of its repeats.",
            HelpName = "LEVEL",
            DefaultValueFactory = _ => "warning",
        };
        // The switch that builds LaunchOptions maps any unlisted text to Warning, so a misspelt
        // level has to be stopped here or it would pass unnoticed.
        logLevel.AcceptOnlyFromAmong("info", "warning", "error");
        var script = new Option<string?>("--script")
        {
            Description = "Play an input script and exit when it ends (0 if every step held, 1 otherwise).",
            HelpName = "FILE",
        };
        var scene = new Option<int>("--scene")
        {
            Description = "Build index of the scene to start in.",
            HelpName = "N",
            DefaultValueFactory = _ => 0,
        };
        // When --bench-frames is given too, GameLauncher.FrameLimit takes the smaller of the two:
        // --frames 100 --bench-frames 300 ends after 100 frames.
        var frames = new Option<int>("--frames")
        {
            Description = "Quit after N frames (0: no limit).",
            HelpName = "N",
            DefaultValueFactory = _ => 0,
        };
        var benchFrames = new Option<int>("--bench-frames")
        {
            Description = "Measure N frames, print the median and 99th-percentile frame time and frame rate, then quit.",
            HelpName = "N",
            DefaultValueFactory = _ => 0,
        };
        var msaa = new Option<int?>("--msaa")
        {
            Description = "Multisampling of the window for this run: 0 (off) or 4 (default: the Settings choice).",
            HelpName = "N",
        };
        // Kept as a whole percentage here; the launcher divides by 100, so 75 becomes a scale of
        // 0.75.
        var renderScale = new Option<int?>("--render-scale")
        {
            Description = "3D render scale for this run, in percent: 100, 75 or 50 (default: the Settings choice).",
            HelpName = "PERCENT",
        };
        var crowd = new Option<int?>("--crowd")
        {
            Description = $"Animals in the crowd scene (--scene {CrowdScene.BuildIndex}) for this run (default: {CrowdScene.DefaultCount}).",
            HelpName = "N",
        };
        // Whether the other options allow a capture is decided in GameLauncher.CaptureProblem,
        // because the answer depends on --headless, --script and the frame limit together.
        var captureDraws = new Option<string?>("--capture-draws")
        {
            Description = "Development: write the 3D draws of the run's last frame (with --frames or --bench-frames; with --script, of each screenshot) to FILE, and that frame's 3D view without the UI to FILE.png, for bench/BareRaylib --replay FILE.",
            HelpName = "FILE",
        };
        var adFill = new Option<double?>("--ad-fill")
        {
            Description = "Share of ad requests the simulated ad networks fill, 0 to 1 (default: 1).",
            HelpName = "F",
        };
        var adLatency = new Option<string?>("--ad-latency")
        {
            Description = "Seconds a simulated ad load takes, drawn between MIN and MAX (default: 0.3-1.5).",
            HelpName = "MIN-MAX",
        };
        var adCountdown = new Option<double?>("--ad-countdown")
        {
            Description = "Seconds before a full-screen ad can be closed (default: 3, and 5 for rewarded videos).",
            HelpName = "S",
        };
        var adCap = new Option<double?>("--ad-cap")
        {
            Description = "Frequency cap of interstitials: at most one per S seconds, none in the first S/2 (default: 120; 0: no cap).",
            HelpName = "S",
        };
        // Each pass of the loop has its own variable, so each lambda keeps the option it was made
        // for and its error names that option.
        foreach (var number in new[] { adFill, adCountdown, adCap })
            number.CustomParser = r => ParseDecimal(r, number);
        foreach (var number in new[] { seed, msaa, renderScale })
            number.CustomParser = r => ParseWhole(r, number);
        // These options hold a plain int, so a failed parse needs some value; the 0 accompanies an
        // error already added to the result and does not stand for an accepted argument.
        foreach (var number in new[] { scene, frames, benchFrames })
            number.CustomParser = r => ParseWhole(r, number) ?? 0;
        adFill.Validators.Add(r => InRange(r, adFill, 0, 1, "between 0 and 1"));
        adCountdown.Validators.Add(r => InRange(r, adCountdown, 0, double.MaxValue, "0 or more"));
        adCap.Validators.Add(r => InRange(r, adCap, 0, double.MaxValue, "0 or more"));
        // The option stays text because one argument carries two numbers. This check only reports
        // the problem; AdSettings parses the same text again to get the bounds.
        adLatency.Validators.Add(r =>
        {
            if (r.Tokens.Count == 1 && !AdNetworkSettings.TryParseLatency(r.Tokens[0].Value, out _, out _, out string problem))
                r.AddError($"{adLatency.Name}: {problem}.");
        });
        msaa.Validators.Add(r => OneOf(r, msaa, "0", "4"));
        renderScale.Validators.Add(r => OneOf(r, renderScale, "100", "75", "50"));
        foreach (var path in new[] { dataDir, log, script, captureDraws })
            path.Validators.Add(r => NotEmpty(r, path));
        // Zero is allowed and has a meaning, such as no limit for --frames. A negative --frames
        // would end the run before its first frame, since RunLoop continues while 0 < -5.
        scene.Validators.Add(r => NotNegative(r, scene));
        frames.Validators.Add(r => NotNegative(r, frames));
        benchFrames.Validators.Add(r => NotNegative(r, benchFrames));
        crowd.Validators.Add(r => NotNegative(r, crowd));

        // A new option has to be added to this list as well as declared above and copied into
        // LaunchOptions below; the parser recognises only what the command contains.
        var root = new RootCommand("Huntlands: a single-player 3D animal-hunting game.")
        {
            dataDir, seed, headless, log, logLevel, script, scene, frames, benchFrames, msaa, renderScale, crowd, captureDraws, adFill, adLatency,
            adCountdown, adCap,
        };
        // RootCommand adds the version option itself, so it is looked up among the command's
        // options to swap its action for one that prints AppVersion's text.
        foreach (var option in root.Options)
        {
            if (option is VersionOption version)
                version.Action = new PrintVersion();
        }
        // This lambda runs when the parse result is invoked, not while the command is built. A
        // line with parse errors gets the library's error action instead, so run receives values
        // that passed the checks above.
        root.SetAction(parsed => run(new LaunchOptions
        {
            DataDir = parsed.GetValue(dataDir),
            Seed = parsed.GetValue(seed),
            Headless = parsed.GetValue(headless),
            LogFile = parsed.GetValue(log),
            LogLevel = parsed.GetValue(logLevel) switch
            {
                "info" => LogLevel.Info,
                "error" => LogLevel.Error,
                _ => LogLevel.Warning,
            },
            ScriptFile = parsed.GetValue(script),
            Scene = parsed.GetValue(scene),
            Frames = parsed.GetValue(frames),
            BenchFrames = parsed.GetValue(benchFrames),
            Msaa = parsed.GetValue(msaa),
            RenderScale = parsed.GetValue(renderScale),
            Crowd = parsed.GetValue(crowd),
            CaptureDraws = parsed.GetValue(captureDraws),
            AdSettings = AdSettings(parsed.GetValue(adFill), parsed.GetValue(adLatency), parsed.GetValue(adCountdown), parsed.GetValue(adCap)),
        }));
        return root;
    }

    /// <summary>Prints the game's name and version, as "Huntlands 1.2.0".</summary>
    private sealed class PrintVersion : SynchronousCommandLineAction
    {
        /// <summary>
        /// Writes to the output set in the invocation configuration, so a caller that redirects it
        /// receives the version too; 0 is the exit status.
        /// </summary>
        public override int Invoke(ParseResult parseResult)
        {
            parseResult.InvocationConfiguration.Output.WriteLine(AppVersion.NameAndVersion);
            return 0;
        }
    }

    /// <summary>The simulated ad networks' settings: the defaults and the game's frequency cap, with what the ad options say.</summary>
    private static AdNetworkSettings AdSettings(double? fill, string? latency, double? countdown, double? cap)
    {
        // Only a missing --ad-cap falls back to the default; an explicit 0 is not null and is
        // kept, which turns the cap off.
        var settings = new AdNetworkSettings { InterstitialCapSeconds = cap ?? AdNetworkSettings.DefaultInterstitialCapSeconds };
        if (fill is double rate)
            settings.FillRate = rate;
        // The bounds are applied only when the text parses; otherwise the latency that the new
        // settings object starts with stays in place.
        if (AdNetworkSettings.TryParseLatency(latency, out double min, out double max, out _))
            settings.SetLatency(min, max);
        if (countdown is double seconds)
            settings.SetCountdowns(seconds);
        return settings;
    }

    /// <summary>
    /// Parses the line the way <paramref name="run"/> expects it and turns a parse error into one sentence on standard error
    /// and status 1, without the help text after it.
    /// </summary>
    public static ParseResult Parse(string[] args, Func<LaunchOptions, int> run)
    {
        // Builds a fresh command for each call and only parses; the game starts when the caller
        // invokes the returned result.
        var parsed = Create(run).Parse(args);
        if (parsed.Action is System.CommandLine.Invocation.ParseErrorAction errorAction)
            errorAction.ShowHelp = false;
        return parsed;
    }

    // Numbers are read the same whatever the machine's language: "0,5" in a German locale would otherwise be 0.5 here,
    // 5 or 05 elsewhere, and the same command line would mean different games.
    private static double? ParseDecimal(ArgumentResult result, Option option)
    {
        // Anything but a single token becomes empty text, which fails to parse and is reported
        // below. Thousands separators are not allowed, so "0,5" is refused rather than read as 5,
        // and the IsFinite test refuses NaN and overflow such as 1e999.
        string text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        if (double.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
                CultureInfo.InvariantCulture, out double value) && double.IsFinite(value))
            return value;
        // The comma affects only the wording, adding a hint for people used to decimal commas.
        result.AddError(text.Contains(',', StringComparison.Ordinal)
            ? $"{option.Name}: '{text}' is not a number; write decimals with a point, as in 0.5."
            : $"{option.Name}: '{text}' is not a number.");
        return null;
    }

    /// <summary>
    /// Accepts digits with an optional leading sign: "-5" passes, while "1.0", "1e3" and
    /// 3000000000, which overflows an int, share one error. Sign limits are left to NotNegative,
    /// and --seed has none.
    /// </summary>
    private static int? ParseWhole(ArgumentResult result, Option option)
    {
        string text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
            return value;
        result.AddError($"{option.Name}: '{text}' is not a whole number.");
        return null;
    }

    /// <summary>
    /// Both ends are inclusive: --ad-fill 1 passes and 1.5 is refused. Text that is not a number is
    /// skipped here, because ParseDecimal reports it.
    /// </summary>
    private static void InRange(OptionResult result, Option<double?> option, double min, double max, string range)
    {
        if (result.Tokens.Count == 1
            && double.TryParse(result.Tokens[0].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out double value)
            && !(value >= min && value <= max))
            result.AddError($"{option.Name} must be {range}.");
    }

    /// <summary>
    /// Compares the text, not the number, so --msaa 04 is refused although ParseWhole reads it as
    /// 4. Pass at least two allowed values, since the message joins the last with "or": 100, 75 or
    /// 50.
    /// </summary>
    private static void OneOf(OptionResult result, Option<int?> option, params string[] allowed)
    {
        if (result.Tokens.Count == 1 && Array.IndexOf(allowed, result.Tokens[0].Value) < 0)
            result.AddError($"{option.Name} must be {string.Join(", ", allowed[..^1])} or {allowed[^1]}.");
    }

    // An empty value would quietly mean the working folder, or a file named after nothing.
    private static void NotEmpty(OptionResult result, Option<string?> option)
    {
        if (result.Tokens.Count == 1 && string.IsNullOrWhiteSpace(result.Tokens[0].Value))
            result.AddError($"{option.Name} needs a path, not an empty value.");
    }

    /// <summary>
    /// Takes the untyped Option because only its name is needed, which lets it serve both the int
    /// options and the nullable --crowd.
    /// </summary>
    private static void NotNegative(OptionResult result, Option option)
    {
        // Only a well-formed number is checked here; anything else already has the parser's own error.
        if (result.Tokens.Count == 1
            && int.TryParse(result.Tokens[0].Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)
            && value < 0)
            result.AddError($"{option.Name} must be 0 or more.");
    }
}
