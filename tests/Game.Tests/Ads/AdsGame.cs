using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Diagnostics;
using Huntlands.Engine.Input;
using Huntlands.Engine.UI;
using Huntlands.Game.Ads;
using Huntlands.Packages.Ads;
using Huntlands.Packages.Ads.MobileAds;

namespace Huntlands.Game.Tests.Ads;

/// <summary>A fresh host whose scene 0 holds the ad service, with quick networks and a log that notes thread and time.</summary>
internal sealed class AdsGame : GameFixture
{
    public AdsGame(Action<AdsManager>? configure = null, Action<AdNetworkHub>? networks = null,
        Action<GameHost>? scene = null, int seed = 1)
        : base(new HostOptions { Seed = seed, RethrowHookExceptions = true })
    {
        Timeline = new ThreadLog(Host);
        Host.Log.AddSink(Timeline);
        Hub = QuickNetworks();
        networks?.Invoke(Hub);
        Host.Scenes.Register(0, "Ads", (h, _) =>
        {
            h.CreateObject("EventSystem").AddComponent<EventSystem>();
            scene?.Invoke(h);
            var ads = AddAdService(h);
            configure?.Invoke(ads);
            Built.Add(ads);
        });
        Host.Scenes.LoadSceneNow(0);
    }

    /// <summary>The log again, each line with the thread that wrote it and the game time and frame it came at.</summary>
    public ThreadLog Timeline { get; }

    public AdNetworkHub Hub { get; }

    /// <summary>Every service the scene builder made, in order, duplicates included.</summary>
    public List<AdsManager> Built { get; } = [];

    public int MainThreadId { get; } = Environment.CurrentManagedThreadId;

    public AdsManager Ads => AdsManager.Instance ?? throw new InvalidOperationException("No ad service.");

    public int CallCount(string operation) => Hub.Calls.Count(c => c.Operation == operation);

    public void RunFrames(int frames) => Runner.RunFrames(frames);

    public void RunSeconds(double seconds) => Runner.RunSeconds(seconds);

    public void RunUntilLogged(string text, double timeoutSeconds = 20) =>
        Runner.RunUntil(() => Log.Contains(text), timeoutSeconds, $"log \"{text}\"");

    /// <summary>Presses and releases the left button over the centre of the named UI object, as a player would.</summary>
    public void Click(string name) => PlayerInput.Click(Host, Runner, name);

    /// <summary>Where a UI object is drawn, in window pixels.</summary>
    public RectF ScreenRectOf(string name)
    {
        var target = Host.Find(name) ?? throw new InvalidOperationException($"No active object '{name}'.");
        return Host.Ui.GetScreenRect(target.GetComponent<UiRect>()!);
    }
}

/// <summary>A log line with the thread that wrote it and the game time and frame it was written at.</summary>
internal readonly record struct ThreadLogEntry(LogLevel Level, string Text, int ThreadId, double Time, int Frame);

internal sealed class ThreadLog(GameHost host) : ILogSink
{
    private readonly List<ThreadLogEntry> _entries = [];

    public IReadOnlyList<ThreadLogEntry> Entries
    {
        get
        {
            lock (_entries)
                return _entries.ToArray();
        }
    }

    public void Write(in LogEntry entry)
    {
        var line = new ThreadLogEntry(entry.Level, entry.Text, Environment.CurrentManagedThreadId,
            host.Time.UnscaledTime, host.Time.FrameCount);
        lock (_entries)
            _entries.Add(line);
    }

    public bool Contains(string text) => Entries.Any(e => e.Text == text);

    public int CountOf(string text) => Entries.Count(e => e.Text == text);
}

/// <summary>A UTC clock that moves only when a test moves it.</summary>
internal sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    private DateTimeOffset _now = start;

    public override DateTimeOffset GetUtcNow() => _now;

    public void Advance(TimeSpan by) => _now += by;
}

internal static class Anchors
{
    /// <summary>The rectangle a banner of this size occupies at an anchor of the default 1280 x 720 window.</summary>
    public static RectF Expected(AdPosition position, float width, float height)
    {
        var anchor = position switch
        {
            AdPosition.Top => new Vector2(0.5f, 0f),
            AdPosition.Bottom => new Vector2(0.5f, 1f),
            AdPosition.TopLeft => new Vector2(0f, 0f),
            AdPosition.TopRight => new Vector2(1f, 0f),
            AdPosition.BottomLeft => new Vector2(0f, 1f),
            AdPosition.BottomRight => new Vector2(1f, 1f),
            _ => new Vector2(0.5f, 0.5f),
        };
        return new RectF((1280 - width) * anchor.X, (720 - height) * anchor.Y, width, height);
    }
}
