namespace Huntlands.Packages.Ads.MobileAds;

/// <summary>Size of a banner in reference pixels.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner, 320 x 50.</summary>
    public static readonly AdSize Banner = new(320, 50);

    /// <summary>The medium rectangle, 300 x 250.</summary>
    public static readonly AdSize MediumRectangle = new(300, 250);
}

/// <summary>Where a banner is anchored in the window.</summary>
public enum AdPosition
{
    Top,
    Bottom,
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
    Center,
}

public enum ScreenOrientation
{
    Portrait,
    Landscape,
}

/// <summary>What an ad request asks for; the game only ever sends an empty one.</summary>
public sealed class AdRequest
{
    private AdRequest()
    {
    }

    /// <summary>Targeting keywords; always empty in an empty request.</summary>
    public IReadOnlyList<string> Keywords { get; } = [];

    /// <summary>A request without keywords or extras.</summary>
    public static AdRequest CreateEmpty() => new();
}

/// <summary>Numeric codes of <see cref="AdError"/>.</summary>
public static class AdErrorCode
{
    public const int Internal = 0;
    public const int InvalidRequest = 1;
    public const int NoFill = 3;
    public const int NotReady = 4;
    public const int AlreadyShowing = 5;
    public const int AlreadyUsed = 6;
}

/// <summary>Why a load or a show failed.</summary>
public sealed class AdError(int code, string message)
{
    public int Code { get; } = code;

    public string Message { get; } = message;

    public override string ToString() => $"{Code}: {Message}";
}

public sealed class AdFailedToLoadEventArgs(AdError error) : EventArgs
{
    public AdError Error { get; } = error;
}

public sealed class AdErrorEventArgs(AdError error) : EventArgs
{
    public AdError Error { get; } = error;
}

/// <summary>What a rewarded ad says the user earned; the network's own unit and amount.</summary>
public sealed class EarnedRewardEventArgs(string type, double amount) : EventArgs
{
    public string Type { get; } = type;

    public double Amount { get; } = amount;
}

/// <summary>Revenue of one impression: a currency code and a value in millionths of that currency.</summary>
public readonly record struct AdValue(string CurrencyCode, long Value);

public sealed class AdPaidEventArgs(AdValue value) : EventArgs
{
    public AdValue Value { get; } = value;
}

/// <summary>Passed to the start-up completion callback.</summary>
public sealed class InitializationStatus
{
    internal InitializationStatus()
    {
    }

    public bool IsReady { get; } = true;
}

/// <summary>The mobile ads network's published test unit ids: they serve test ads and never count as traffic.</summary>
public static class MobileAdsTestIds
{
    public const string Banner = "mads-test-app-0000000000000000/1000000001";
    public const string Interstitial = "mads-test-app-0000000000000000/1000000002";
    public const string Rewarded = "mads-test-app-0000000000000000/1000000003";
    public const string AppOpen = "mads-test-app-0000000000000000/1000000004";

    internal static bool IsTest(string? unitId) =>
        unitId is Banner or Interstitial or Rewarded or AppOpen;
}
