using System.Diagnostics;
using Huntlands.Engine.Diagnostics;

namespace Huntlands.Engine.Application;

/// <summary>Opens a URL outside the game (a browser or a store).</summary>
public interface IUrlOpener
{
    void Open(string url);
}

/// <summary>Keeps every URL it is asked to open; for tests and headless runs.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> _opened = [];

    public IReadOnlyList<string> Opened => _opened;

    public void Open(string url) => _opened.Add(url);
}

/// <summary>Hands a URL to the desktop's opener as one argument, never through a shell.</summary>
/// <remarks>
/// Only http, https and market URLs are opened. A desktop has no store app to take a market link, so that one is
/// logged and nothing is started; anything else is refused with a warning, whoever asked.
/// </remarks>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private readonly Log _log;
    private readonly Action<ProcessStartInfo> _launch;

    public DesktopUrlOpener(Log log)
        : this(log, Launch)
    {
    }

    /// <param name="launch">Starts the opener process; tests pass one that only records what it was given.</param>
    internal DesktopUrlOpener(Log log, Action<ProcessStartInfo> launch)
    {
        _log = log;
        _launch = launch;
    }

    public void Open(string url)
    {
        if (!AppServices.IsAllowed(url))
        {
            _log.Warning($"Refused to open URL with an unknown scheme: {AppServices.Printable(url)}");
            return;
        }
        if (url.StartsWith("market:", StringComparison.OrdinalIgnoreCase))
        {
            _log.Info($"No store app on this desktop; not opening {url}");
            return;
        }
        var start = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(url);
        try
        {
            _launch(start);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _log.Warning($"Could not open {url}: {ex.Message}");
        }
    }

    private static void Launch(ProcessStartInfo start)
    {
        using var process = Process.Start(start);
    }
}

/// <summary>Quality and frame-rate settings the game may change at run time.</summary>
public sealed class QualitySettings
{
    public int QualityLevel { get; set; } = 2;

    /// <summary>Frames per second the loop aims for; -1 leaves it to vertical sync.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>0 turns vertical sync off, 1 waits for every refresh.</summary>
    public int VSyncCount { get; set; } = 1;

    /// <summary>Multisampling samples: 0, 2, 4 or 8.</summary>
    public int AntiAliasing { get; set; } = 4;

    /// <summary>The smallest share of the screen's pixels the 3D view may be drawn at.</summary>
    public const float MinRenderScale = 0.25f;

    private float _renderScale = 1f;

    /// <summary>Share of the screen's width and height the 3D view is drawn at before it is stretched to fill it; the UI is always drawn at full size.</summary>
    public float RenderScale
    {
        get => _renderScale;
        set => _renderScale = float.IsFinite(value) ? Math.Clamp(value, MinRenderScale, 1f) : 1f;
    }
}

/// <summary>The application as a whole: quitting, URLs, identity, device facts and quality settings.</summary>
public sealed class AppServices
{
    private static readonly string[] AllowedSchemes = ["http", "https", "market"];
    private readonly Log _log;

    internal AppServices(Log log, IUrlOpener opener, string packageIdentifier, int deviceMemoryMb)
    {
        _log = log;
        UrlOpener = opener;
        PackageIdentifier = packageIdentifier;
        DeviceMemoryMb = deviceMemoryMb;
    }

    /// <summary>The replaceable opener URLs go through.</summary>
    public IUrlOpener UrlOpener { get; set; }

    /// <summary>The game's package identifier, as a store listing names it.</summary>
    public string PackageIdentifier { get; }

    /// <summary>Memory of the device in megabytes.</summary>
    public int DeviceMemoryMb { get; set; }

    public QualitySettings Quality { get; } = new();

    /// <summary>Windowed or full screen, and the windowed window's place and size.</summary>
    public DisplaySettings Display { get; } = new();

    /// <summary>The graphics renderer's name as the driver reports it, once a window has opened; null before or headless.</summary>
    public string? GraphicsRenderer { get; set; }

    /// <summary>True when <see cref="GraphicsRenderer"/> draws on the processor (a software rasteriser) rather than a GPU.</summary>
    public bool SoftwareRenderer { get; set; }

    public bool QuitRequested { get; private set; }

    /// <summary>Asks the loop to end after the current frame.</summary>
    public void Quit()
    {
        if (!QuitRequested)
            _log.Info("Quit requested.");
        QuitRequested = true;
    }

    /// <summary>Opens a URL of a known scheme; anything else is refused with a warning.</summary>
    public bool OpenUrl(string url)
    {
        if (!IsAllowed(url))
        {
            _log.Warning($"Refused to open URL with an unknown scheme: {Printable(url)}");
            return false;
        }
        _log.Info($"Opening URL {url}");
        UrlOpener.Open(url);
        return true;
    }

    public static bool IsAllowed(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Any(char.IsControl))
            return false;
        int colon = url.IndexOf(':');
        if (colon <= 0)
            return false;
        string scheme = url[..colon];
        if (!Array.Exists(AllowedSchemes, s => s.Equals(scheme, StringComparison.OrdinalIgnoreCase)))
            return false;
        // A scheme with nothing after it, or an opener that might read it as an option, is not a URL we open.
        return url.Length > colon + 1 && !url.StartsWith('-');
    }

    /// <summary>The URL as a log line may show it: control characters (a line break could fake a log line) escaped.</summary>
    internal static string Printable(string? url)
    {
        if (url is null)
            return "(none)";
        if (!url.Any(char.IsControl))
            return url;
        var text = new System.Text.StringBuilder(url.Length + 8);
        foreach (char c in url)
        {
            if (char.IsControl(c))
                text.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else
                text.Append(c);
        }
        return text.ToString();
    }

    /// <summary>Total memory of this machine in megabytes, or a fallback when it cannot be read.</summary>
    public static int ReadDeviceMemoryMb(int fallback = 4096)
    {
        try
        {
            long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
            return bytes > 0 ? (int)Math.Min(int.MaxValue, bytes / (1024 * 1024)) : fallback;
        }
        catch (InvalidOperationException)
        {
            return fallback;
        }
    }
}
