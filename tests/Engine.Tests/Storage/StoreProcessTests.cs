/*
 * Runs the helper program as a separate process and checks what it leaves on disk or prints. The
 * shared fixture builds that helper, while each test points it at its own temporary folder. Both
 * kill tests wait for a line of the child's output before they kill it, since that line shows the
 * child has reached the state under test. The folder is then opened from the test process, which
 * works only once the child's lock is gone.
 */
using Huntlands.Engine.Diagnostics;
using Huntlands.Engine.Storage;
using Xunit.Abstractions;

namespace Huntlands.Engine.Tests.Storage;

/// <summary>What a killed game leaves behind: a readable store holding every write it finished, and no lock.</summary>
public sealed class StoreProcessTests : IClassFixture<StoreWriterFixture>, IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(20);

    private readonly StoreWriterFixture _writer;
    private readonly ITestOutputHelper _output;
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees another's
    /// store or lock file.
    /// </summary>
    private readonly TempFolder _folder = new();

    public StoreProcessTests(StoreWriterFixture writer, ITestOutputHelper output)
    {
        _writer = writer;
        _output = output;
    }

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_writer_killed_mid_write_leaves_a_sound_store_holding_its_last_durable_value()
    {
        const int Rounds = 20;
        using (var store = FilePreferenceStore.Open(_folder.Path, new Log()))
        {
            // These two keys are written once and checked after each kill, so a rewrite that lost
            // or garbled older entries would show. With "counter" they make up the three keys
            // expected below.
            store.SetFloat("MusicVolume", 0.5f);
            store.SetInt("Fährte 🦌", -7);
            store.Commit();
        }

        // The seed differs from run to run, which varies the moments of the kills. It goes into
        // the failure text so that the same delays can be used again.
        int seed = Environment.TickCount;
        var random = new Random(seed);
        int stored = 0;
        int aheadOfReport = 0;
        for (int round = 1; round <= Rounds; round++)
        {
            IReadOnlyList<string> printed;
            using (var child = _writer.Start("count", _folder.Path))
            {
                // The child must see exactly what the previous round read back.
                Assert.Equal($"start {stored}", child.WaitForLine(l => l.StartsWith("start ", StringComparison.Ordinal), StartTimeout));
                // At least one number must have arrived before the kill, or the search for the
                // last printed number below would throw.
                child.WaitForLine(l => int.TryParse(l, out _), StartTimeout);
                Thread.Sleep(random.Next(0, 40));
                printed = child.Kill();
            }

            int lastDurable = int.Parse(printed.Last(l => int.TryParse(l, out _)));
            var sink = new CapturingLogSink();
            var log = new Log();
            log.AddSink(sink);
            using (var store = FilePreferenceStore.Open(_folder.Path, log))
            {
                stored = store.GetInt("counter");
                string context = $"round {round}, seed {seed}, last printed {lastDurable}, stored {stored}";
                // The child can die after storing a value and before printing it, so the store may
                // be one ahead. With 41 printed last, 41 and 42 pass; 40 would mean a finished
                // write was lost.
                Assert.True(stored == lastDurable || stored == lastDurable + 1, context);
                Assert.True(sink.Count == 0, $"{context}: {string.Join("; ", sink.Entries)}");
                Assert.Empty(_folder.Matching("*.damaged-*"));
                Assert.Equal(0.5f, store.GetFloat("MusicVolume"));
                Assert.Equal(-7, store.GetInt("Fährte 🦌"));
                Assert.Equal(3, store.Keys.Count);
            }
            if (stored == lastDurable + 1)
                aheadOfReport++;
        }
        _output.WriteLine($"seed {seed}: {stored} writes over {Rounds} kills; {aheadOfReport} kills landed after a rename but before the report");
    }

    [Fact]
    public void A_folder_held_by_another_process_is_refused_and_freed_when_that_process_is_killed()
    {
        using (var child = _writer.Start("hold", _folder.Path))
        {
            // Without this wait the test could take the lock before the child does, and nothing
            // would be refused.
            child.WaitForLine(l => l == "held", StartTimeout);
            var refused = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(_folder.Path));
            Assert.Contains(_folder.Path, refused.Message);
            Assert.Throws<DataFolderInUseException>(() => FilePreferenceStore.Open(_folder.Path, new Log()));
            child.Kill();
        }

        // The killed holder's lock file is still there; only the OS lock on it mattered.
        Assert.True(File.Exists(_folder.File(DataFolderLock.FileName)));
        using var store = FilePreferenceStore.Open(_folder.Path, new Log());
        store.SetInt("TotalCoins", 1);
    }

    [Theory]
    [InlineData("xdg", "xdg/huntlands")]
    [InlineData("", "home/.local/share/huntlands")]
    [InlineData("relative", "home/.local/share/huntlands")]
    public void The_default_data_folder_follows_the_environment_and_is_created(string xdgDataHome, string expected)
    {
        string home = _folder.File("home");
        // Only "xdg" becomes an absolute path. The empty value leaves the variable unset in the
        // child and "relative" is passed as it is; both must fall back to the folder under HOME.
        string xdg = xdgDataHome == "xdg" ? _folder.File("xdg") : xdgDataHome;
        var printed = _writer.Run("where", new Dictionary<string, string> { ["HOME"] = home, ["XDG_DATA_HOME"] = xdg });

        string folder = Path.Combine(_folder.Path, expected);
        Assert.Equal([folder], printed);
        Assert.True(Directory.Exists(folder));
    }
}
