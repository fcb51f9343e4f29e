using Huntlands.Engine.Diagnostics;
using Huntlands.Engine.Storage;
using Huntlands.Engine.Tests.Storage;
using Xunit.Abstractions;

namespace Huntlands.Tests.Progress;

/// <summary>
/// The end-to-end run, headless, killed at each of its saves in turn: whatever the moment, the next start must find
/// the store exactly as it was at the end of some frame, never a mission advanced without its reward or a hunter
/// owned without its price paid.
/// </summary>
public sealed class KillAtEverySaveTests(StoreWriterFixture writer, ITestOutputHelper output) : IClassFixture<StoreWriterFixture>
{
    private static readonly TimeSpan RunTimeout = TimeSpan.FromMinutes(2);
    private const string Seed = "5";

    [Fact]
    public void A_kill_at_any_save_of_the_end_to_end_run_leaves_the_store_of_a_whole_frame()
    {
        string script = Path.Combine(writer.RepoRoot, "tests", "scripts", "e2e.script");
        var (frameStates, commits) = Record(script);
        Assert.True(commits >= 5, $"the end-to-end run made only {commits} saves");
        Assert.True(frameStates.Count == commits, $"{frameStates.Count} frames changed the store, but it was saved {commits} times");
        // Before the first save the store is empty; after each save it holds one frame's end, in order.
        string[] valid = ["state ", .. frameStates];

        Parallel.For(1, commits + 1, new ParallelOptions { MaxDegreeOfParallelism = 4 }, kill =>
        {
            using var folder = new TempFolder();
            using (var child = writer.Start("play", folder.Path, script, Seed, kill.ToString(System.Globalization.CultureInfo.InvariantCulture)))
            {
                var (_, lines) = child.WaitForEnd(RunTimeout);
                Assert.True(lines.Contains($"killed at {kill}"), $"kill {kill}: the child was not stopped at that save; stderr: {child.Errors}");
            }

            var sink = new CapturingLogSink();
            var log = new Log();
            log.AddSink(sink);
            using var store = FilePreferenceStore.Open(folder.Path, log);
            string stored = StateOf(store);
            Assert.True(valid.Contains(stored), $"kill {kill}: the store holds no frame's end:\n{stored}");
            Assert.Equal(valid[kill - 1], stored);
            Assert.Null(store.Recovery);
            Assert.DoesNotContain(sink.Entries, e => e.Level != LogLevel.Info);
        });
        output.WriteLine($"{commits} saves, each killed once");
    }

    private (List<string> States, int Commits) Record(string script)
    {
        using var folder = new TempFolder();
        using var child = writer.Start("play", folder.Path, script, Seed, "0");
        var (status, lines) = child.WaitForEnd(RunTimeout);
        Assert.True(status == 0, $"the end-to-end script failed headless; stderr: {child.Errors}");
        var states = lines.Where(l => l.StartsWith("state ", StringComparison.Ordinal)).ToList();
        int commits = int.Parse(lines.Single(l => l.StartsWith("commits ", StringComparison.Ordinal))["commits ".Length..],
            System.Globalization.CultureInfo.InvariantCulture);
        return (states, commits);
    }

    /// <summary>The store as the child prints it: sorted entries, ints in decimal, floats as their bits.</summary>
    private static string StateOf(IPreferenceStore store) =>
        "state " + string.Join(" ", store.Keys.Order(StringComparer.Ordinal).Select(k =>
        {
            store.TryGet(k, out var v);
            return k + "=" + (v.Kind == PreferenceKind.Int
                ? v.IntValue.ToString(System.Globalization.CultureInfo.InvariantCulture)
                : BitConverter.SingleToInt32Bits(v.FloatValue).ToString("x8", System.Globalization.CultureInfo.InvariantCulture) + "f");
        }));
}
