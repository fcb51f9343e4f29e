/*
 * Starts the real game executable on a data folder or log path that has been spoilt beforehand,
 * and checks that it ends with the expected status and sentence and without a stack trace. The
 * theory picks a `Spoil` case, prepares the files and arguments for it, notes the progress file's
 * bytes where they must survive, and then calls `GameProcess.Run`. Sound progress files are built
 * byte by byte by `PreferenceFileBytes`, with a checksum from `Crc32`. Permissions changed by a
 * case are given back in `Dispose`, before the temporary folder is deleted.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Huntlands.Engine.Storage;
using Huntlands.Engine.Tests.Storage;

namespace Huntlands.Tests.Progress;

/// <summary>
/// The game started as a player starts it, on data folders the file system spoils in every way we know of: each
/// start ends with one sentence naming the path and the reason and the right exit status, never a stack trace.
/// </summary>
public sealed class StartupFailureTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        // The read-only case takes away the right to remove entries from the folder, so it is
        // restored before the deletion. The existence check skips the case that puts a file in the
        // folder's place.
        if (!OperatingSystem.IsWindows() && Directory.Exists(Data))
            File.SetUnixFileMode(Data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        _folder.Dispose();
    }

    private string Data => _folder.File("data");

    private string Prefs => Path.Combine(Data, FilePreferenceStore.FileName);

    /// <summary>
    /// Names that begin with "Log" carry meaning: the test uses that prefix to decide whether the
    /// progress file must be unchanged after the run.
    /// </summary>
    public enum Spoil
    {
        Unreadable,
        FolderInPlaceOfFile,
        SymlinkLoop,
        FailedRestore,
        NewerVersion,
        LogInMissingFolder,
        LogIsAFolder,
        EmptyDataDir,
        EmptyLog,
        ReadOnlyDataFolder,
        ReadOnlyLockFile,
        DataFolderIsAFile,
        LogIsTheRoot,
        ProgressFileIsAPipe,
        LogIsTheProgressFile,
        LogIsTheBackup,
        LogIsTheTemporaryFile,
        LogIsTheLockFile,
        LogLinksToTheProgressFile,
    }

    /// <summary>
    /// Attribute arguments must be constants, so paths appear as {prefs}, {data} and {root} and are
    /// filled in just before the comparison. Status 1 goes with arguments that are refused as such,
    /// status 2 with files or folders that cannot be used.
    /// </summary>
    [Theory]
    [InlineData(Spoil.Unreadable, 2, "Cannot read the progress file {prefs}: permission denied.")]
    [InlineData(Spoil.FolderInPlaceOfFile, 2, "Cannot read the progress file {prefs}: it is a folder, not a file.")]
    [InlineData(Spoil.SymlinkLoop, 2, "Cannot read the progress file {prefs}: symbolic link loop.")]
    [InlineData(Spoil.FailedRestore, 2, "Cannot restore the progress file {prefs} from its backup: prefs.dat.tmp is a folder.")]
    [InlineData(Spoil.NewerVersion, 2, "The progress file {prefs} was written by a newer version of the game (format 3; this one reads format 1).")]
    [InlineData(Spoil.LogInMissingFolder, 2, "Cannot write the log file {root}/gone/run.log: folder is missing.")]
    [InlineData(Spoil.LogIsAFolder, 2, "Cannot write the log file {root}/logs: logs is a folder.")]
    [InlineData(Spoil.EmptyDataDir, 1, "--data-dir needs a path, not an empty value.")]
    [InlineData(Spoil.EmptyLog, 1, "--log needs a path, not an empty value.")]
    [InlineData(Spoil.ReadOnlyDataFolder, 2, "Cannot use the data folder {data}: folder is read-only.")]
    [InlineData(Spoil.ReadOnlyLockFile, 2, "Cannot open the lock file {data}/huntlands.lock: file is read-only.")]
    [InlineData(Spoil.DataFolderIsAFile, 2, "Cannot use the data folder {data}: it is a file, not a folder.")]
    [InlineData(Spoil.LogIsTheRoot, 2, "Cannot write the log file /: it is a folder.")]
    [InlineData(Spoil.ProgressFileIsAPipe, 2, "Cannot read the progress file {prefs}: it is not a regular file (a pipe, a device or a socket).")]
    [InlineData(Spoil.LogIsTheProgressFile, 1, "--log {prefs} is the progress file of the data folder; write the log to another file.")]
    [InlineData(Spoil.LogIsTheBackup, 1, "--log {data}/prefs.bak is the progress backup of the data folder; write the log to another file.")]
    [InlineData(Spoil.LogIsTheTemporaryFile, 1, "--log {prefs}.tmp is the temporary progress file of the data folder; write the log to another file.")]
    [InlineData(Spoil.LogIsTheLockFile, 1, "--log {data}/huntlands.lock is the lock file of the data folder; write the log to another file.")]
    [InlineData(Spoil.LogLinksToTheProgressFile, 1, "--log {root}/run.log is the progress file of the data folder; write the log to another file.")]
    public void A_spoilt_start_exits_with_one_sentence_and_no_stack_trace(Spoil spoil, int status, string sentence)
    {
        Directory.CreateDirectory(Data);
        // The limit of 3 frames ends a run that wrongly starts, so such a case fails on its status
        // instead of running on.
        string[] args = ["--headless", "--frames", "3", "--data-dir", Data];
        switch (spoil)
        {
            case Spoil.Unreadable:
                File.WriteAllBytes(Prefs, PreferenceFileBytes(1));
                if (!OperatingSystem.IsWindows())
                    File.SetUnixFileMode(Prefs, UnixFileMode.None);
                break;
            case Spoil.FolderInPlaceOfFile:
                Directory.CreateDirectory(Prefs);
                break;
            case Spoil.SymlinkLoop:
                // The link points to itself, so following it never reaches a file.
                File.CreateSymbolicLink(Prefs, Prefs);
                break;
            case Spoil.FailedRestore:
                // Three bytes are too short for a progress file, which sends the game to the sound
                // backup. The folder in place of the temporary file then makes the restore fail.
                File.WriteAllBytes(Prefs, [1, 2, 3]);
                File.WriteAllBytes(Path.Combine(Data, FilePreferenceStore.BackupFileName), PreferenceFileBytes(1));
                Directory.CreateDirectory(Prefs + ".tmp");
                break;
            case Spoil.NewerVersion:
                // The checksum is computed with the version included, so the file is sound in all
                // but its version and can be refused only for that.
                File.WriteAllBytes(Prefs, PreferenceFileBytes(3));
                break;
            case Spoil.LogInMissingFolder:
                args = [.. args, "--log", _folder.File("gone/run.log")];
                break;
            case Spoil.LogIsAFolder:
                Directory.CreateDirectory(_folder.File("logs"));
                args = [.. args, "--log", _folder.File("logs")];
                break;
            case Spoil.EmptyDataDir:
                // The list is replaced, not extended, because the common one already holds a
                // --data-dir.
                args = ["--headless", "--frames", "3", "--data-dir", ""];
                break;
            case Spoil.EmptyLog:
                args = [.. args, "--log", ""];
                break;
            case Spoil.ReadOnlyDataFolder when !OperatingSystem.IsWindows():
                // Entries can still be listed and opened, but none can be created, so the folder
                // exists and yet cannot be used.
                File.SetUnixFileMode(Data, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead
                    | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
                break;
            case Spoil.ReadOnlyLockFile when !OperatingSystem.IsWindows():
                // The lock file must exist before the run: the folder stays writable, so a missing
                // one could simply be created.
                File.WriteAllText(Path.Combine(Data, DataFolderLock.FileName), "");
                File.SetUnixFileMode(Path.Combine(Data, DataFolderLock.FileName), UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
                break;
            case Spoil.DataFolderIsAFile:
                // The plain `Delete` removes only an empty folder, which this one still is, and
                // frees the name for the file.
                Directory.Delete(Data);
                File.WriteAllText(Data, "");
                break;
            case Spoil.LogIsTheRoot:
                args = [.. args, "--log", "/"];
                break;
            case Spoil.ProgressFileIsAPipe when !OperatingSystem.IsWindows():
                // Opening a pipe for reading normally blocks until someone writes to it, so a game
                // that did not check the file type first would hang here until the time limit.
                using (var mkfifo = Process.Start("mkfifo", [Prefs]))
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }
                break;
            case Spoil.LogIsTheProgressFile or Spoil.LogIsTheBackup or Spoil.LogIsTheTemporaryFile or Spoil.LogIsTheLockFile or Spoil.LogLinksToTheProgressFile:
                // Both files are sound, so nothing but the log path can be the reason for refusing
                // the start.
                File.WriteAllBytes(Prefs, PreferenceFileBytes(1));
                File.WriteAllBytes(Path.Combine(Data, FilePreferenceStore.BackupFileName), PreferenceFileBytes(1));
                string log = spoil switch
                {
                    Spoil.LogIsTheProgressFile => Prefs,
                    Spoil.LogIsTheBackup => Path.Combine(Data, FilePreferenceStore.BackupFileName),
                    Spoil.LogIsTheTemporaryFile => Prefs + ".tmp",
                    Spoil.LogIsTheLockFile => Path.Combine(Data, DataFolderLock.FileName),
                    _ => _folder.File("run.log"),
                };
                // The log path has a harmless name of its own and reaches the progress file only
                // through the link, so comparing path texts would not notice it.
                if (spoil == Spoil.LogLinksToTheProgressFile)
                    File.CreateSymbolicLink(log, Prefs);
                args = [.. args, "--log", log];
                break;
        }
        // Both copies are taken before the game starts, since they are compared with the file
        // afterwards.
        byte[]? newer = spoil == Spoil.NewerVersion ? File.ReadAllBytes(Prefs) : null;
        // Stays null for log cases without a progress file, such as the missing folder or the
        // root, and the comparison is then skipped.
        byte[]? kept = spoil.ToString().StartsWith("Log", StringComparison.Ordinal) && File.Exists(Prefs) ? File.ReadAllBytes(Prefs) : null;

        var (exit, stderr) = GameProcess.Run(args);

        Assert.True(exit == status, $"exit {exit}, stderr:\n{stderr}");
        Assert.Contains(sentence.Replace("{prefs}", Prefs).Replace("{data}", Data).Replace("{root}", _folder.Path), stderr);
        if (kept is not null)
            Assert.Equal(kept, File.ReadAllBytes(Prefs));
        // This is how a line of a .NET stack trace begins.
        Assert.DoesNotContain("   at ", stderr);
        Assert.DoesNotContain("Exception", stderr);
        if (newer is not null)
        {
            Assert.Equal(newer, File.ReadAllBytes(Prefs));
            // The game may add its lock file but no backup or temporary file. Both sides are
            // sorted because the file system lists entries in no fixed order.
            Assert.Equal(new[] { Prefs, Path.Combine(Data, DataFolderLock.FileName) }.Order(), Directory.GetFileSystemEntries(Data).Order());
        }
    }

    /// <summary>A sound progress file holding 1500 coins, of the given format version.</summary>
    internal static byte[] PreferenceFileBytes(ushort version)
    {
        var key = "TotalCoins"u8;
        // With the 10-byte key the file has 33 bytes: the mark at 0, the version at 4, a 32-bit 1
        // at 6, the key length at 10, the key at 14, a one-byte 1 at 24, the value at 25 and the
        // checksum at 29. Numbers are little-endian.
        var bytes = new byte[4 + 2 + 4 + 4 + key.Length + 1 + 4 + 4];
        "HLPF"u8.CopyTo(bytes);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(4), version);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(6), 1);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(10), (uint)key.Length);
        key.CopyTo(bytes.AsSpan(14));
        bytes[14 + key.Length] = 1;
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(15 + key.Length), 1500);
        // Written last, because it covers every byte before it; a change made after this step
        // would turn the file into a damaged one.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(bytes.Length - 4), Crc32(bytes.AsSpan(0, bytes.Length - 4)));
        return bytes;
    }

    /// <summary>
    /// The common reflected CRC-32, one bit at a time: it starts with all bits set, mixes in each
    /// byte with eight shifts, and inverts the result. Empty input gives 0. It is worked out here
    /// independently of the game's code, so the test files do not rely on the store under test.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFFu;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}

/// <summary>Runs the game's own executable, as a player would, and collects its exit status and standard error.</summary>
internal static class GameProcess
{
    /// <summary>
    /// Runs the built game as a child process with `dotnet` and waits up to a minute; a longer run
    /// is killed and reported as a `TimeoutException`.
    /// </summary>
    public static (int Exit, string Stderr) Run(params string[] args)
    {
        var start = new ProcessStartInfo(Dotnet()) { RedirectStandardError = true, RedirectStandardOutput = true };
        // Root reads every file whatever its mode; without these two capabilities it meets the same refusals a player would.
        if (Environment.IsPrivilegedProcess && File.Exists("/usr/bin/setpriv"))
        {
            // The program to start becomes setpriv, and dotnet moves into its arguments. The order
            // matters: setpriv's options, then dotnet, then the game's assembly, then the game's
            // own arguments.
            start.FileName = "/usr/bin/setpriv";
            foreach (string arg in (string[])["--bounding-set=-dac_override,-dac_read_search", "--inh-caps=-dac_override,-dac_read_search", Dotnet()])
                start.ArgumentList.Add(arg);
        }
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Huntlands.dll"));
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Both streams are read while the game runs; if nobody emptied them, a full pipe would
        // block the child and the wait below would time out. Standard output is drained only for
        // that reason and its text is dropped.
        var stderr = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(1)))
        {
            process.Kill();
            throw new TimeoutException("The game did not exit within a minute.");
        }
        process.WaitForExit();
        // `Result` waits until standard error has been read to its end, so the text is complete.
        return (process.ExitCode, stderr.Result);
    }

    private static string Dotnet() => StoreWriterFixture.FindDotnet();
}
