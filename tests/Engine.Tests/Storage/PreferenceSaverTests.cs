/*
 * Tests when pending preference changes are written and how failures are reported. The saver is
 * called at the end of each frame with the time in seconds, which the tests supply themselves, so
 * minutes of retrying pass without waiting. A folder placed where the temporary file belongs makes
 * commits fail until it is deleted. The last test covers a log sink whose device refuses every
 * write.
 */
using Huntlands.Engine.Diagnostics;
using Huntlands.Engine.Storage;

namespace Huntlands.Engine.Tests.Storage;

public sealed class PreferenceSaverTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly CapturingLogSink _sink = new();
    private readonly Log _log = new();

    public PreferenceSaverTests() => _log.AddSink(_sink);

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Failed_saves_are_retried_on_each_change_and_after_pauses_doubling_to_30_s_with_one_error_then_one_recovery_line()
    {
        using var store = FilePreferenceStore.Open(_folder.Path, _log);
        var saver = new PreferenceSaver(store, _log);
        string blocker = _folder.File(FilePreferenceStore.FileName + ".tmp");
        Directory.CreateDirectory(blocker);
        store.SetInt("TotalCoins", 5);

        // Stepped in tenths of a second for two minutes of unchanged store: when does it try again?
        var attempts = new List<double>();
        for (int tenth = 0; tenth <= 1200; tenth++)
        {
            // A rise in the failure count is the only sign that this frame tried to save, so the
            // count is compared around the call.
            int before = saver.FailedAttempts;
            saver.EndOfFrame(tenth / 10.0);
            if (saver.FailedAttempts != before)
                attempts.Add(tenth / 10.0);
        }
        // The pauses between attempts are 1, 2, 4, 8 and 16 s, then 30 and 30 where doubling would
        // give 32. The next attempt would fall at 121, after the loop's last frame at 120.
        Assert.Equal([0, 1, 3, 7, 15, 31, 61, 91], attempts);
        Assert.Equal("Progress can't be saved: prefs.dat.tmp is a folder", saver.Notice);

        // A change is tried at the end of its frame, whatever the pause.
        store.SetInt("TotalCoins", 6);
        saver.EndOfFrame(120.1);
        // Eight failures from the loop and one from the change at 120.1.
        Assert.Equal(9, saver.FailedAttempts);
        Assert.Single(_sink.Entries, e => e.Level == LogLevel.Error);

        Directory.Delete(blocker);
        // The way is clear now, but nothing changed and the pause is still running, so no attempt
        // is made. At 151.2 even a full 30 s pause counted from 120.1 is over.
        saver.EndOfFrame(120.2);
        Assert.Equal(9, saver.FailedAttempts);
        saver.EndOfFrame(151.2);
        Assert.Null(saver.Notice);
        Assert.Equal(0, saver.FailedAttempts);
        Assert.True(_sink.Contains($"Progress saved to {_folder.File(FilePreferenceStore.FileName)} again, after 9 failed attempts.", LogLevel.Info));
        Assert.False(store.HasPendingChanges);
    }

    [Fact]
    public void Nothing_changed_means_no_write_and_a_quit_saves_now()
    {
        using (var store = FilePreferenceStore.Open(_folder.Path, _log))
        {
            var saver = new PreferenceSaver(store, _log);
            saver.EndOfFrame(0);
            Assert.False(File.Exists(_folder.File(FilePreferenceStore.FileName)));

            store.SetInt("a", 1);
            store.SetInt("b", 2);
            saver.EndOfFrame(1);
            // Writing the value already stored is no change, so the frame at 2 commits nothing.
            // The two writes before it shared one commit.
            store.SetInt("b", 2);
            saver.EndOfFrame(2);
            Assert.Equal(1, saver.Commits);

            store.SetInt("c", 3);
            Assert.True(saver.SaveNow());
            Assert.Equal(2, saver.Commits);
        }
        using var reopened = FilePreferenceStore.Open(_folder.Path, _log);
        Assert.Equal(3, reopened.GetInt("c"));
    }

    [Fact]
    public void A_log_file_that_stops_taking_lines_drops_and_counts_them_and_says_so_once()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var report = new StringWriter();
        // Every write to the full device fails as a full disk does.
        var sink = new FileLogSink("/dev/full", report);
        var log = new Log();
        log.AddSink(sink);

        for (int i = 0; i < 5; i++)
            log.Error($"line {i}");
        sink.Dispose();
        // A line logged after the sink is disposed must neither throw nor be counted: the total
        // stays at 5.
        log.Info("after the end");

        Assert.Equal(5, sink.LostLines);
        Assert.Equal("Log: 5 lines could not be written to /dev/full (disk full) and were lost." + Environment.NewLine, report.ToString());
    }
}
