/*
 * Runs the preference store against real child processes that count commits or hold the folder
 * lock until the test kills them. The helper is built once for the class, while each test case
 * works in its own temporary folder. The two sides keep in step through printed lines: a test
 * waits for the line that proves the child has got far enough, and only then kills it, deletes
 * files or opens the folder itself. Since one holder keeps others out, a child must be dead, or
 * its rival's store disposed, before the folder is opened again. Two tests need no child and drive
 * the store and its saver with made-up frame times.
 */
using Huntlands.Engine.Diagnostics;
using Huntlands.Engine.Storage;
using Xunit.Abstractions;

namespace Huntlands.Engine.Tests.Storage;

/// <summary>What a killed game leaves behind: a readable store holding every write it finished, and no lock.</summary>
public sealed class StoreProcessTests : IClassFixture<StoreWriterFixture>, IDisposable
{
    /// <summary>
    /// WaitForLine and its kind throw once this has passed, so a stuck helper fails the test
    /// instead of hanging the run.
    /// </summary>
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(20);

    private readonly StoreWriterFixture _writer;
    private readonly ITestOutputHelper _output;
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
            // These two are written once and checked after each kill, so a rewrite of the store
            // that loses untouched keys shows up. They cover a fraction, a negative number and a
            // key outside ASCII.
            store.SetFloat("MusicVolume", 0.5f);
            store.SetInt("Fährte 🦌", -7);
            store.Commit();
        }

        // The seed differs per run and is put into failure messages. It repeats the pauses, but
        // not the exact instant at which a kill lands.
        int seed = Environment.TickCount;
        var random = new Random(seed);
        // The first child has to report "start 0" because no counter is stored yet. After that,
        // each round's read-back value is what the next child must start from.
        int stored = 0;
        int aheadOfReport = 0;
        for (int round = 1; round <= Rounds; round++)
        {
            IReadOnlyList<string> printed;
            using (var child = _writer.Start("count", _folder.Path))
            {
                // The child must see exactly what the previous round read back.
                Assert.Equal($"start {stored}", child.WaitForLine(l => l.StartsWith("start ", StringComparison.Ordinal), StartTimeout));
                // Once one number has been printed, the search for the last number below cannot
                // come up empty.
                child.WaitForLine(l => int.TryParse(l, out _), StartTimeout);
                // A pause of 0 to 39 ms spreads the kills over different points of the write
                // cycle.
                Thread.Sleep(random.Next(0, 40));
                // Kill returns only after the child has ended and its output is drained, so no
                // printed number is missed and the folder is free to open.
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
                // The child prints a number after committing it, so a kill between the two leaves
                // the store one ahead. With 41 printed last, 41 and 42 are right; 40 would be a
                // lost write.
                Assert.True(stored == lastDurable || stored == lastDurable + 1, context);
                // Opening after a kill must be uneventful: nothing logged, and no file set aside
                // as damaged.
                Assert.True(sink.Count == 0, $"{context}: {string.Join("; ", sink.Entries)}");
                Assert.Empty(_folder.Matching("*.damaged-*"));
                Assert.Equal(0.5f, store.GetFloat("MusicVolume"));
                Assert.Equal(-7, store.GetInt("Fährte 🦌"));
                // The two keys from the start plus the counter, so no stray key has come in.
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
            // The kill waits for the process to end, so the system has dropped its lock before the
            // folder is opened below.
            child.Kill();
        }

        // The killed holder's lock file is still there; only the OS lock on it mattered.
        Assert.True(File.Exists(_folder.File(DataFolderLock.FileName)));
        using var store = FilePreferenceStore.Open(_folder.Path, new Log());
        store.SetInt("TotalCoins", 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_writer_whose_lock_file_or_folder_is_deleted_locks_it_again_and_keeps_a_second_copy_out(bool wholeFolder)
    {
        string lockPath = _folder.File(DataFolderLock.FileName);
        using var writer = _writer.Start("count", _folder.Path);
        // A printed number proves that the lock file and the store exist before either is taken
        // away.
        writer.WaitForLine(l => int.TryParse(l, out _), StartTimeout);

        if (wholeFolder)
        {
            // Moved away in one step and deleted there: a recursive delete in place would race the writer's next files.
            string gone = _folder.Path + ".gone";
            Directory.Move(_folder.Path, gone);
            Directory.Delete(gone, recursive: true);
        }
        else
            File.Delete(lockPath);
        int printedAtDeletion = int.Parse(writer.WaitForLine(l => int.TryParse(l, out _), StartTimeout));
        // Two commits printed after the deletion began after it, and every commit checks the lock first.
        writer.WaitForLine(l => int.TryParse(l, out int n) && n >= printedAtDeletion + 2, StartTimeout);

        Assert.True(File.Exists(lockPath));
        // The writer is still running here, so a refusal shows that it holds the lock on the new
        // file.
        Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(_folder.Path));
        Assert.True(File.Exists(_folder.File(FilePreferenceStore.FileName)));
        // The writer must die before the store is opened, or its lock would refuse this process
        // too.
        var printed = writer.Kill();
        Assert.DoesNotContain(printed, l => l.StartsWith("stopped", StringComparison.Ordinal));
        using var store = FilePreferenceStore.Open(_folder.Path, new Log());
        Assert.True(store.GetInt("counter") > printedAtDeletion);
    }

    [Fact]
    public void A_copy_whose_data_folder_was_deleted_writes_its_progress_there_again_without_a_change()
    {
        using var store = FilePreferenceStore.Open(_folder.Path, new Log());
        var saver = new PreferenceSaver(store, new Log());
        store.SetInt("TotalCoins", 1500);
        saver.EndOfFrame(0);

        Directory.Delete(_folder.Path, recursive: true);
        // Nothing was set since the last frame, so only the periodic check of the lock can notice
        // the loss and write the value back.
        saver.EndOfFrame(PreferenceSaver.HoldCheckSeconds);

        Assert.Null(saver.Notice);
        // Disposing frees the lock for the reopening. The using declaration disposes the store
        // again at the end, so Dispose has to bear a second call.
        store.Dispose();
        using var reopened = FilePreferenceStore.Open(_folder.Path, new Log());
        Assert.Equal(1500, reopened.GetInt("TotalCoins"));
    }

    [Fact]
    public void Checking_the_lock_between_frames_allocates_nothing()
    {
        using var store = FilePreferenceStore.Open(_folder.Path, new Log());
        var saver = new PreferenceSaver(store, new Log());
        // This first call comes before the measuring, so its one-time costs are not counted.
        saver.EndOfFrame(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Each call is a full check interval after the last, so the check falls due all 100 times.
        // The byte count is per thread, which keeps tests running in parallel out of it.
        for (int second = 1; second <= 100; second++)
            saver.EndOfFrame(second * PreferenceSaver.HoldCheckSeconds);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(LockHold.Held, store.CheckHold());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_copy_whose_lock_file_went_and_whose_folder_another_copy_locked_stops_saving_and_says_so(bool withChange)
    {
        var log = new Log();
        var store = FilePreferenceStore.Open(_folder.Path, log);
        var saver = new PreferenceSaver(store, log);
        store.SetInt("TotalCoins", 1500);
        saver.EndOfFrame(0);
        // A snapshot of the file holding 1500, compared byte for byte once the other copy has
        // taken over.
        byte[] saved = File.ReadAllBytes(store.FilePath);

        // With the file gone, the other process can create and lock a new one, although this store
        // has not let go of its own.
        File.Delete(_folder.File(DataFolderLock.FileName));
        using (var other = _writer.Start("hold", _folder.Path))
        {
            other.WaitForLine(l => l == "held", StartTimeout);
            if (withChange)
                store.SetInt("TotalCoins", 1);
            // Without a change, the once-a-second check finds it.
            saver.EndOfFrame(withChange ? 0.1 : PreferenceSaver.HoldCheckSeconds);

            Assert.True(saver.TakenOver);
            Assert.Equal("Another copy of Huntlands took over this data folder; progress of this copy is not saved", saver.Notice);
            store.SetInt("TotalCoins", 2);
            // SaveNow reports the refusal by returning false, while a direct Commit throws.
            // Neither may touch the file, so the values 1 and 2 never reach it.
            Assert.False(saver.SaveNow());
            Assert.Throws<PreferenceSaveException>(store.Commit);
            Assert.Equal(saved, File.ReadAllBytes(store.FilePath));
            Assert.Equal(LockHold.TakenOver, store.CheckHold());
        }
        store.Dispose();
    }

    [Theory]
    [InlineData("xdg", "xdg/huntlands")]
    [InlineData("", "home/.local/share/huntlands")]
    [InlineData("relative", "home/.local/share/huntlands")]
    public void The_default_data_folder_follows_the_environment_and_is_created(string xdgDataHome, string expected)
    {
        string home = _folder.File("home");
        // Only "xdg" is turned into an absolute path in the test folder. An empty value makes Run
        // unset the variable, and "relative" is passed as it stands; both must fall back to the
        // folder under HOME.
        string xdg = xdgDataHome == "xdg" ? _folder.File("xdg") : xdgDataHome;
        var printed = _writer.Run("where", new Dictionary<string, string> { ["HOME"] = home, ["XDG_DATA_HOME"] = xdg });

        string folder = Path.Combine(_folder.Path, expected);
        Assert.Equal([folder], printed);
        Assert.True(Directory.Exists(folder));
    }
}
