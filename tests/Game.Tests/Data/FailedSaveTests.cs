/*
 * Plays a real mission on a preference store in a private temporary folder, breaks that folder
 * just before completion, and checks memory, screen, log and file until saving works again. Break
 * sets one fault and hands back the action that undoes it, which the test calls only after the
 * failing phase has been asserted. Mount runs the system's mount tools and reports false when they
 * are refused, so Break can fall back on another way to cause the same failure. What Mount adds to
 * _mounts is undone in Dispose before the folder is deleted.
 */
using System.Diagnostics;
using Huntlands.Engine.Diagnostics;
using Huntlands.Engine.Storage;
using Huntlands.Game.Data;
using Huntlands.Game.Frontend;
using Huntlands.Game.Mission;
using Huntlands.Game.Tests.Mission;

namespace Huntlands.Game.Tests.Data;

/// <summary>
/// A mission completed while the disk refuses every save: the game pays and goes on from memory, says so on screen,
/// and stores everything at the first save that gets through.
/// </summary>
public sealed class FailedSaveTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "huntlands-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// One entry per mount made, not per folder: a path mounted twice must also be unmounted twice.
    /// </summary>
    private readonly List<string> _mounts = [];

    public FailedSaveTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // Unmounting comes first because a folder that is still a mount point cannot be removed.
        // The lazy option detaches it even if something still holds a file open there.
        foreach (string mount in Enumerable.Reverse(_mounts))
            Mount("-l", "-u", mount);
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    public enum Spoil
    {
        FullDisk,
        ReadOnlyFolder,
        FolderInPlaceOfTemporaryFile,
        FileInPlaceOfDataFolder,
    }

    private string Prefs => Path.Combine(_folder, FilePreferenceStore.FileName);

    [Theory]
    [InlineData(Spoil.FullDisk, "disk full")]
    [InlineData(Spoil.ReadOnlyFolder, "folder is read-only")]
    [InlineData(Spoil.FolderInPlaceOfTemporaryFile, "prefs.dat.tmp is a folder")]
    [InlineData(Spoil.FileInPlaceOfDataFolder, "{folder} is a file, not a folder")]
    public void A_mission_completed_while_saves_fail_pays_shows_the_notice_and_is_stored_once_saving_works(Spoil spoil, string reason)
    {
        // The folder's name is a new GUID per test, which an attribute cannot hold, so the case
        // carries a placeholder.
        reason = reason.Replace("{folder}", Path.GetFileName(_folder));
        // A small disk of its own, so filling it up troubles nobody else.
        bool mounted = spoil == Spoil.FullDisk && Mount("-t", "tmpfs", "-o", "size=256k", "tmpfs", _folder);
        // Opened after the mount, or the store's file would lie hidden beneath the small disk.
        using var store = FilePreferenceStore.Open(_folder, new Log());
        using var mission = new RealMission(seed: 3, mission: 0, prepare: () => GlobalValue.TotalCoins = 1000, store: store);
        var capture = mission.Log;
        mission.Runner.RunFrames(3);
        // The 1000 coins must be on disk before anything breaks, as the file is later expected to
        // hold just that sum.
        Assert.False(store.HasPendingChanges);
        var play = GamePlay.Instence!;
        var player = play.Spawnplayer!;
        // Mission 0 is played, yet the payout checked is that of entry 1, the index
        // PlayerCurrentLevel holds after completion.
        int reward = GameManager.Instence!.levels[1].Rewards;

        Action heal = Break(spoil, mounted);
        play.MissionComplete();
        mission.Runner.RunFrames(2);

        Assert.Equal(1000 + reward, GlobalValue.TotalCoins);
        Assert.Equal(1, GlobalValue.PlayerCurrentLevel);
        Assert.True(play.isfinish);
        Assert.True(player.IsDestroyed);
        Assert.True(play.MissionCompletepanel!.ActiveSelf);
        Assert.Equal("Progress can't be saved: " + reason, mission.Host.Saving.Notice);
        var notice = mission.Host.Find(nameof(SaveNotice))!.GetComponent<SaveNotice>()!;
        Assert.True(notice.Panel!.ActiveInHierarchy);
        Assert.Equal("Progress can't be saved: " + reason, notice.NoticeText!.Text);
        // A failed save leaves the last good file readable with the old sum. In the moved-folder
        // case that file went along with the folder.
        Assert.Equal(1000, StoredCoins(spoil == Spoil.FileInPlaceOfDataFolder ? Path.Combine(_folder + ".moved", FilePreferenceStore.FileName) : Prefs));

        // Retries at growing pauses, and a scene load, change none of that, nor add to the log's one complaint.
        mission.Runner.RunSeconds(4);
        play.newScene(2);
        mission.Runner.RunSeconds(1);
        Assert.True(mission.Host.Saving.FailedAttempts >= 3, $"{mission.Host.Saving.FailedAttempts} attempts");
        // Three or more attempts have failed by now, but a repeated failure must not write a
        // second error.
        var error = Assert.Single(capture.Entries, e => e.Level == LogLevel.Error && e.Text.StartsWith("Progress can't be saved", StringComparison.Ordinal));
        Assert.Equal($"Progress can't be saved to {Prefs}: {reason}. The game keeps the changes and tries again.", error.Text);
        // Looked up afresh, so the check holds for whichever notice object exists after the scene
        // load.
        Assert.True(mission.Host.Find(nameof(SaveNotice))!.GetComponent<SaveNotice>()!.Panel!.ActiveInHierarchy);

        heal();
        // The limit is generous because the pauses between retries have grown by now. Notice
        // turning null is the sign that a save succeeded.
        mission.Runner.RunUntil(() => mission.Host.Saving.Notice is null, 40, "a save to get through");
        mission.Runner.RunFrame();
        Assert.Equal(1000 + reward, StoredCoins());
        Assert.False(mission.Host.Find(nameof(SaveNotice))!.GetComponent<SaveNotice>()!.Panel!.ActiveInHierarchy);
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Info && e.Text.StartsWith($"Progress saved to {Prefs} again, after ", StringComparison.Ordinal));
    }

    private int StoredCoins() => StoredCoins(Prefs);

    /// <summary>
    /// Reads the file's bytes directly, so the result does not depend on the store under test. The
    /// value starts one byte after the key's name: a name found at 20 is 10 bytes long, so the four
    /// bytes from 31 are the number.
    /// </summary>
    private static int StoredCoins(string prefs)
    {
        var bytes = File.ReadAllBytes(prefs);
        int at = bytes.AsSpan().IndexOf("TotalCoins"u8);
        return BitConverter.ToInt32(bytes, at + "TotalCoins".Length + 1);
    }

    /// <summary>Spoils the folder as asked; returns what mends it.</summary>
    private Action Break(Spoil spoil, bool mounted)
    {
        // The guarded full-disk case has to precede the plain one, which serves machines where
        // mounting failed.
        switch (spoil)
        {
            case Spoil.FullDisk when mounted:
                string filler = Path.Combine(_folder, "filler");
                try
                {
                    using var stream = new FileStream(filler, FileMode.Create);
                    var block = new byte[4096];
                    // The loop ends only through the exception: with 4 KB blocks a 256 KB disk
                    // refuses after at most 64. The filler stays behind to keep the space taken.
                    while (true)
                        stream.Write(block);
                }
                catch (IOException)
                {
                }
                return () => File.Delete(filler);
            case Spoil.FullDisk:
                // No mounting here: a temporary file that is the full device fails the same way.
                File.CreateSymbolicLink(Prefs + ".tmp", "/dev/full");
                // Deletes the link itself, not the device it points to.
                return () => File.Delete(Prefs + ".tmp");
            case Spoil.ReadOnlyFolder:
                // Bound onto itself first, because only a mount can be remounted read-only.
                // Mounting is tried before mode bits since root, who may mount, is not held back
                // by them. If only the remount fails, the bind is still listed for Dispose.
                if (Mount("--bind", _folder, _folder) && Mount("-o", "remount,bind,ro", _folder))
                    return () => Mount("-o", "remount,bind,rw", _folder);
                if (OperatingSystem.IsWindows())
                    throw new PlatformNotSupportedException("A read-only folder needs mount or Unix modes.");
                // Without the write bit no file can be created here, while read and execute keep
                // the stored file readable for the test.
                File.SetUnixFileMode(_folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                return () =>
                {
                    if (!OperatingSystem.IsWindows())
                        File.SetUnixFileMode(_folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                };
            case Spoil.FileInPlaceOfDataFolder:
                Directory.Move(_folder, _folder + ".moved");
                File.WriteAllText(_folder, "");
                return () =>
                {
                    // The file has to go first, because Move needs the target name to be free.
                    File.Delete(_folder);
                    Directory.Move(_folder + ".moved", _folder);
                };
            default:
                // A folder holding the temporary file's name keeps the store from creating that
                // file.
                Directory.CreateDirectory(Prefs + ".tmp");
                return () => Directory.Delete(Prefs + ".tmp");
        }
    }

    /// <summary>Runs mount (or umount, for "-u"); false when this machine does not let us.</summary>
    private bool Mount(params string[] args)
    {
        // The flag only selects the program and is filtered out of the arguments passed on.
        bool unmount = args.Contains("-u");
        var start = new ProcessStartInfo(unmount ? "umount" : "mount") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string arg in args.Where(a => a != "-u"))
            start.ArgumentList.Add(arg);
        try
        {
            using var process = Process.Start(start)!;
            process.WaitForExit();
            if (process.ExitCode != 0)
                return false;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when the program is missing or cannot be started.
            return false;
        }
        // A remount changes the options of an existing mount and adds none, so listing it would
        // make Dispose unmount once too often.
        if (!unmount && !args.Contains("remount,bind,ro") && !args.Contains("remount,bind,rw"))
            _mounts.Add(_folder);
        return true;
    }
}
