using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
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
            Description = "Also write every log line to FILE as 'LEVEL text'.",
            HelpName = "FILE",
        };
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
        var renderScale = new Option<int?>("--render-scale")
        {
            Description = "3D render scale for this run, in percent: 100, 75 or 50 (default: the Settings choice).",
            HelpName = "PERCENT",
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
        adFill.Validators.Add(r => InRange(r, adFill, 0, 1, "between 0 and 1"));
        adCountdown.Validators.Add(r => InRange(r, adCountdown, 0, double.MaxValue, "0 or more"));
        adCap.Validators.Add(r => InRange(r, adCap, 0, double.MaxValue, "0 or more"));
        adLatency.Validators.Add(r =>
        {
            if (r.Tokens.Count == 1 && !AdNetworkSettings.TryParseLatency(r.Tokens[0].Value, out _, out _, out string problem))
                r.AddError($"{adLatency.Name}: {problem}.");
        });
        msaa.Validators.Add(r => OneOf(r, msaa, "0", "4"));
        renderScale.Validators.Add(r => OneOf(r, renderScale, "100", "75", "50"));
        foreach (var path in new[] { dataDir, log, script })
            path.Validators.Add(r => NotEmpty(r, path));
        scene.Validators.Add(r => NotNegative(r, scene));
        frames.Validators.Add(r => NotNegative(r, frames));
        benchFrames.Validators.Add(r => NotNegative(r, benchFrames));

        var root = new RootCommand("Huntlands: a single-player 3D animal-hunting game.")
        {
            dataDir, seed, headless, log, script, scene, frames, benchFrames, msaa, renderScale, adFill, adLatency, adCountdown, adCap,
        };
        root.SetAction(parsed => run(new LaunchOptions
        {
            DataDir = parsed.GetValue(dataDir),
            Seed = parsed.GetValue(seed),
            Headless = parsed.GetValue(headless),
            LogFile = parsed.GetValue(log),
            ScriptFile = parsed.GetValue(script),
            Scene = parsed.GetValue(scene),
            Frames = parsed.GetValue(frames),
            BenchFrames = parsed.GetValue(benchFrames),
            Msaa = parsed.GetValue(msaa),
            RenderScale = parsed.GetValue(renderScale),
            AdSettings = AdSettings(parsed.GetValue(adFill), parsed.GetValue(adLatency), parsed.GetValue(adCountdown), parsed.GetValue(adCap)),
        }));
        return root;
    }

    /// <summary>The simulated ad networks' settings: the defaults and the game's frequency cap, with what the ad options say.</summary>
    private static AdNetworkSettings AdSettings(double? fill, string? latency, double? countdown, double? cap)
    {
        var settings = new AdNetworkSettings { InterstitialCapSeconds = cap ?? AdNetworkSettings.DefaultInterstitialCapSeconds };
        if (fill is double rate)
            settings.FillRate = rate;
        if (AdNetworkSettings.TryParseLatency(latency, out double min, out double max, out _))
            settings.SetLatency(min, max);
        if (countdown is double seconds)
            settings.SetCountdowns(seconds);
        return settings;
    }

    private static void InRange(OptionResult result, Option<double?> option, double min, double max, string range)
    {
        if (result.Tokens.Count == 1
            && double.TryParse(result.Tokens[0].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out double value)
            && !(value >= min && value <= max))
            result.AddError($"{option.Name} must be {range}.");
    }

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

    private static void NotNegative(OptionResult result, Option<int> option)
    {
        // Only a well-formed number is checked here; anything else already has the parser's own error.
        if (result.Tokens.Count == 1
            && int.TryParse(result.Tokens[0].Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)
            && value < 0)
            result.AddError($"{option.Name} must be 0 or more.");
    }
}
