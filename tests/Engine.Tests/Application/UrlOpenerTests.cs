/*
 * Checks which links the desktop opener launches, only logs or refuses, and that the application
 * filters links before its opener sees them. The opener is given a list's Add method as its
 * launcher, so start requests are collected and no process runs. xUnit builds a new instance for
 * each test case, so the log and the launch list start empty.
 */
using System.Diagnostics;
using Huntlands.Engine.Application;
using Huntlands.Engine.Core;
using Huntlands.Engine.Diagnostics;

namespace Huntlands.Engine.Tests.Application;

public sealed class UrlOpenerTests
{
    private readonly CapturingLogSink _log = new();
    private readonly List<ProcessStartInfo> _launched = [];
    private readonly DesktopUrlOpener _opener;

    public UrlOpenerTests()
    {
        var log = new Log();
        log.AddSink(_log);
        _opener = new DesktopUrlOpener(log, _launched.Add);
    }

    [Theory]
    [InlineData("https://huntlands.example/help?a=1&b=2")]
    [InlineData("http://huntlands.example/; rm -rf ~")]
    [InlineData("HTTPS://huntlands.example/")]
    public void Web_links_go_to_the_desktop_opener_as_one_argument_without_a_shell(string url)
    {
        _opener.Open(url);

        var start = Assert.Single(_launched);
        Assert.False(start.UseShellExecute);
        // The whole link, with its ampersand, semicolon or spaces, must be one list entry.
        // Arguments has to stay empty because a process start accepts only one of the two forms.
        Assert.Equal([url], start.ArgumentList);
        Assert.Empty(start.Arguments);
    }

    [Fact]
    public void A_store_link_is_logged_and_nothing_is_started()
    {
        _opener.Open("market://details?id=com.huntlands.game");

        Assert.Empty(_launched);
        Assert.Contains("market://details?id=com.huntlands.game", _log.Entries.Single(e => e.Level == LogLevel.Info).Text);
        Assert.DoesNotContain(_log.Entries, e => e.Level != LogLevel.Info);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("-http://x")]
    [InlineData("https:")]
    [InlineData("")]
    [InlineData("https://a.example/\nINFO forged line")]
    public void Anything_else_is_refused_with_a_warning_and_never_started(string url)
    {
        _opener.Open(url);

        Assert.Empty(_launched);
        var warning = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        // The last case contains a line break, which must not reach the log, or the link could
        // write a line that looks like a separate entry.
        Assert.DoesNotContain('\n', warning.Text);
    }

    [Fact]
    public void The_application_hands_only_allowed_links_to_its_opener()
    {
        var recorder = new RecordingUrlOpener();
        var host = new GameHost(new HostOptions { UrlOpener = recorder });

        Assert.True(host.App.OpenUrl("market://details?id=" + host.App.PackageIdentifier));
        Assert.False(host.App.OpenUrl("ftp://huntlands.example/"));
        Assert.True(host.App.OpenUrl("https://huntlands.example/"));

        // The refused ftp link never reaches the recorder. The expected store link also fixes the
        // default package identifier it was built from.
        Assert.Equal(["market://details?id=com.huntlands.game", "https://huntlands.example/"], recorder.Opened);
    }
}
