namespace Huntlands.Game.Ads;

/// <summary>
/// What the ad service knows of one full-screen format's loading, and when to ask again after a failed load:
/// 2 s after the first failure, then 4, 8, 16 and 32 s, then every 60 s, in unscaled time; a load that succeeds
/// starts the series over.
/// </summary>
internal sealed class AdLoadRetry(string format)
{
    public const double FirstDelaySeconds = 2;
    public const double MaxDelaySeconds = 60;

    private int _failures;

    /// <summary>How the format is named in the log.</summary>
    public string Format { get; } = format;

    /// <summary>A load has been asked for and has not answered yet.</summary>
    public bool Loading { get; private set; }

    /// <summary>The last load succeeded and no show has used it since, as far as the callbacks have told.</summary>
    public bool Ready { get; private set; }

    /// <summary>Unscaled time at which to load again; negative when no retry is waiting.</summary>
    public double RetryAt { get; private set; } = -1;

    public void Started()
    {
        Loading = true;
        Ready = false;
        RetryAt = -1;
    }

    public void Loaded()
    {
        Loading = false;
        Ready = true;
        _failures = 0;
        RetryAt = -1;
    }

    /// <summary>Notes a failed load at <paramref name="now"/> and returns the delay before the next one.</summary>
    public double Failed(double now)
    {
        Loading = false;
        Ready = false;
        double delay = Math.Min(MaxDelaySeconds, FirstDelaySeconds * Math.Pow(2, Math.Min(_failures, 16)));
        _failures++;
        RetryAt = now + delay;
        return delay;
    }

    /// <summary>A show took the loaded ad.</summary>
    public void Used() => Ready = false;

    public bool IsDue(double now) => RetryAt >= 0 && now >= RetryAt;
}
