using System.Globalization;

namespace Huntlands.Packages.Ads;

/// <summary>How a simulated ad network behaves: how often it fills, how long it takes and how long its ads hold the screen.</summary>
/// <remarks>Read at every request, so a change applies to the next load or show.</remarks>
public sealed class AdNetworkSettings
{
    public const double DefaultMinLatencySeconds = 0.3;
    public const double DefaultMaxLatencySeconds = 1.5;
    public const double DefaultInterstitialCountdownSeconds = 3;
    public const double DefaultRewardedCountdownSeconds = 5;

    /// <summary>The frequency cap the game sets on its interstitials: one per two minutes.</summary>
    public const double DefaultInterstitialCapSeconds = 120;

    private double _fillRate = 1;
    private double _minLatency = DefaultMinLatencySeconds;
    private double _maxLatency = DefaultMaxLatencySeconds;
    private double _interstitialCountdown = DefaultInterstitialCountdownSeconds;
    private double _rewardedCountdown = DefaultRewardedCountdownSeconds;
    private double _initFailureRate;
    private double _interstitialCap;

    /// <summary>Share of load requests that get an ad, 0 to 1; the rest fail with "no fill".</summary>
    public double FillRate
    {
        get => _fillRate;
        set => _fillRate = Fraction(value, nameof(FillRate));
    }

    /// <summary>Shortest time, in seconds of unscaled game time, a load or an initialisation takes.</summary>
    public double MinLatencySeconds => _minLatency;

    /// <summary>Longest time a load or an initialisation takes.</summary>
    public double MaxLatencySeconds => _maxLatency;

    /// <summary>Seconds before an interstitial or app-open ad can be closed.</summary>
    public double InterstitialCountdownSeconds
    {
        get => _interstitialCountdown;
        set => _interstitialCountdown = Seconds(value, nameof(InterstitialCountdownSeconds));
    }

    /// <summary>Seconds a rewarded video runs before it pays and can be closed.</summary>
    public double RewardedCountdownSeconds
    {
        get => _rewardedCountdown;
        set => _rewardedCountdown = Seconds(value, nameof(RewardedCountdownSeconds));
    }

    /// <summary>Share of video-network initialisations that fail, 0 to 1 (0 unless a test wants the failure path).</summary>
    public double InitFailureRate
    {
        get => _initFailureRate;
        set => _initFailureRate = Fraction(value, nameof(InitFailureRate));
    }

    /// <summary>
    /// The publisher's frequency cap: at most one interstitial per this many seconds, and none in the first half of
    /// it after the networks start (60 s at the game's 120). 0, a network's own default, is no cap.
    /// </summary>
    public double InterstitialCapSeconds
    {
        get => _interstitialCap;
        set => _interstitialCap = Seconds(value, nameof(InterstitialCapSeconds));
    }

    /// <summary>Sets both countdowns at once, as the command line's single countdown option does.</summary>
    public void SetCountdowns(double seconds)
    {
        InterstitialCountdownSeconds = seconds;
        RewardedCountdownSeconds = seconds;
    }

    public void SetLatency(double minSeconds, double maxSeconds)
    {
        Seconds(minSeconds, "minimum latency");
        Seconds(maxSeconds, "maximum latency");
        if (maxSeconds < minSeconds)
            throw new ArgumentException($"The latency range {minSeconds}-{maxSeconds} ends below its start.");
        _minLatency = minSeconds;
        _maxLatency = maxSeconds;
    }

    public void CopyFrom(AdNetworkSettings other)
    {
        ArgumentNullException.ThrowIfNull(other);
        _fillRate = other._fillRate;
        _minLatency = other._minLatency;
        _maxLatency = other._maxLatency;
        _interstitialCountdown = other._interstitialCountdown;
        _rewardedCountdown = other._rewardedCountdown;
        _initFailureRate = other._initFailureRate;
        _interstitialCap = other._interstitialCap;
    }

    /// <summary>Reads a latency range written "MIN-MAX" in seconds, such as "0.3-1.5"; a single number is a fixed latency.</summary>
    public static bool TryParseLatency(string? text, out double min, out double max, out string problem)
    {
        min = max = 0;
        problem = "";
        if (string.IsNullOrWhiteSpace(text))
        {
            problem = "the latency range is empty (write MIN-MAX in seconds, such as 0.3-1.5)";
            return false;
        }
        string[] parts = text.Split('-');
        if (parts.Length > 2 || !TryParseSeconds(parts[0], out min) || !TryParseSeconds(parts[^1], out max))
        {
            problem = $"'{text}' is not a latency range (write MIN-MAX in seconds, such as 0.3-1.5)";
            return false;
        }
        if (max < min)
        {
            problem = $"the latency range '{text}' ends below its start";
            return false;
        }
        return true;
    }

    private static bool TryParseSeconds(string text, out double seconds) =>
        double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out seconds)
        && double.IsFinite(seconds) && seconds >= 0;

    private static double Fraction(double value, string what)
    {
        if (!double.IsFinite(value) || value < 0 || value > 1)
            throw new ArgumentOutOfRangeException(what, value, $"{what} must be between 0 and 1.");
        return value;
    }

    private static double Seconds(double value, string what)
    {
        if (!double.IsFinite(value) || value < 0)
            throw new ArgumentOutOfRangeException(what, value, $"{what} must be 0 seconds or more.");
        return value;
    }
}
