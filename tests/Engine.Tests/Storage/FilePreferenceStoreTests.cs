/*
 * Runs the file-backed preference store against real files in a temporary folder and checks what
 * is on disk, in memory and in the log. Most tests follow one pattern: open a store, commit
 * values, dispose it, alter the files by hand, then open again and look at the outcome. A good
 * load copies the data file to the backup, so the number of opens before the damage decides what
 * the backup holds. Damaged files are moved aside, while files of a newer version are refused
 * untouched. The folder lock is tested last, both owned by the store and lent to it.
 */
using System.Buffers.Binary;
using Huntlands.Engine.Diagnostics;
using Huntlands.Engine.Storage;

namespace Huntlands.Engine.Tests.Storage;

public sealed class FilePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so the folder, sink and log
    /// start empty every time.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly CapturingLogSink _sink = new();
    private readonly Log _log = new();

    public FilePreferenceStoreTests() => _log.AddSink(_sink);

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// An open store holds the folder's lock, so a test must dispose one store before it calls this
    /// again. That is why the stores sit in using blocks.
    /// </summary>
    private FilePreferenceStore Open() => FilePreferenceStore.Open(_folder.Path, _log);

    private string DataFile => _folder.File(FilePreferenceStore.FileName);

    private string BackupFile => _folder.File(FilePreferenceStore.BackupFileName);

    /// <summary>
    /// These values catch a lossy round trip: both int limits, an empty key, a key outside ASCII,
    /// negative zero, a NaN with its own payload, an infinity and the smallest positive float.
    /// </summary>
    private static readonly (string Key, PreferenceValue Value)[] Sample =
    [
        ("TotalCoins", PreferenceValue.FromInt(1500)),
        ("min", PreferenceValue.FromInt(int.MinValue)),
        ("max", PreferenceValue.FromInt(int.MaxValue)),
        ("MusicVolume", PreferenceValue.FromFloat(0.5f)),
        ("", PreferenceValue.FromFloat(-0.0f)),
        ("nan", PreferenceValue.FromFloat(BitConverter.Int32BitsToSingle(0x7FC0_1234))),
        ("inf", PreferenceValue.FromFloat(float.NegativeInfinity)),
        ("tiny", PreferenceValue.FromFloat(float.Epsilon)),
        ("Fährte 🦌", PreferenceValue.FromInt(-42)),
    ];

    private static void Committed(FilePreferenceStore store, string key, int value)
    {
        store.SetInt(key, value);
        store.Commit();
    }

    /// <summary>
    /// Floats are compared by their bits because value equality is too lenient here: -0.0f equals
    /// 0.0f, and a NaN that lost its payload could still pass as NaN.
    /// </summary>
    private static void AssertSameBits(PreferenceValue expected, PreferenceValue actual)
    {
        Assert.Equal(expected.Kind, actual.Kind);
        Assert.Equal(expected.IntValue, actual.IntValue);
        Assert.Equal(BitConverter.SingleToInt32Bits(expected.FloatValue), BitConverter.SingleToInt32Bits(actual.FloatValue));
    }

    [Fact]
    public void Entries_survive_reopening_and_each_write_is_in_the_file_before_it_returns()
    {
        using (var store = Open())
        {
            foreach (var (key, value) in Sample)
            {
                if (value.Kind == PreferenceKind.Int)
                    store.SetInt(key, value.IntValue);
                else
                    store.SetFloat(key, value.FloatValue);
                store.Commit();

                // The file is decoded while the store is still open, so the entry must have been
                // written by Commit itself and not by Dispose.
                Assert.True(PreferenceFile.TryDecode(File.ReadAllBytes(DataFile), out var onDisk, out _));
                AssertSameBits(value, onDisk[key]);
            }
            // Both writes fall into one commit. The later one decides the kind, so after reopening
            // the int reads 9 and the float reads 0.
            store.SetFloat("kind changes", 2.5f);
            store.SetInt("kind changes", 9);
            store.Commit();
        }

        using (var reopened = Open())
        {
            // Nine sample keys and "kind changes" make ten; the key written as both kinds counts
            // once.
            Assert.Equal(Sample.Length + 1, reopened.Keys.Count);
            foreach (var (key, value) in Sample)
            {
                Assert.True(reopened.TryGet(key, out var read), key);
                AssertSameBits(value, read);
            }
            Assert.Equal(9, reopened.GetInt("kind changes"));
            Assert.Equal(0f, reopened.GetFloat("kind changes"));
            Assert.Equal(0, reopened.GetInt("never written"));
            Assert.Equal(0f, reopened.GetFloat("never written"));
        }
        Assert.Equal(0, _sink.Count);
        // The reopening was a good load and changed nothing, so the backup it made still matches
        // the data file byte for byte.
        Assert.Equal(File.ReadAllBytes(DataFile), File.ReadAllBytes(BackupFile));
    }

    [Fact]
    public void A_commit_that_fails_keeps_the_changes_pending_and_the_old_file_until_one_gets_through()
    {
        using (var store = Open())
        {
            store.SetInt("coins", 100);
            store.Commit();
            // A directory where the temporary file must go makes the write fail, as a full disk would.
            Directory.CreateDirectory(DataFile + ".tmp");
            store.SetInt("coins", 200);
            store.SetInt("new key", 1);
            // The failed commit must lose nothing on either side: the store goes on reading 200
            // while the file still decodes to 100.
            var failure = Assert.Throws<PreferenceSaveException>(store.Commit);
            Assert.Equal(DataFile, failure.FilePath);
            Assert.Equal("prefs.dat.tmp is a folder", failure.Reason);
            Assert.True(store.HasPendingChanges);
            Assert.Equal(200, store.GetInt("coins"));
            Assert.Equal(1, store.GetInt("new key"));
            Assert.True(PreferenceFile.TryDecode(File.ReadAllBytes(DataFile), out var onDisk, out _));
            Assert.Equal(100, onDisk["coins"].IntValue);

            Directory.Delete(DataFile + ".tmp");
            // No value is set again before this call, so both changes can reach the file only if
            // the failed commit kept them pending.
            store.Commit();
            Assert.False(store.HasPendingChanges);
        }
        using var reopened = Open();
        Assert.Equal(200, reopened.GetInt("coins"));
        Assert.Equal(1, reopened.GetInt("new key"));
    }

    public enum Damage
    {
        Empty,
        Truncated,
        Garbage,
        FlippedByte,
        WrongVersion,

        /// <summary>A flipped bit makes the version look newer, but the checksum gives it away.</summary>
        FlippedVersion,
    }

    /// <summary>
    /// Pairs each kind of damage with and without a usable backup, 6 x 2 = 12 rows. A new Damage
    /// member joins by itself, and Apply throws until it has a case for it.
    /// </summary>
    public static TheoryData<Damage, bool> DamageCases()
    {
        var cases = new TheoryData<Damage, bool>();
        foreach (var damage in Enum.GetValues<Damage>())
        {
            cases.Add(damage, true);
            cases.Add(damage, false);
        }
        return cases;
    }

    /// <summary>
    /// Version 0 carries a correct checksum and still counts as damage, unlike the newer version 7
    /// used further down. Byte 5 is the high byte of the little-endian version at offset 4, so
    /// flipping 0x10 there shifts the version by 4096 while the checksum stays as it was.
    /// </summary>
    private static byte[] Apply(Damage damage, byte[] good) => damage switch
    {
        Damage.Empty => [],
        Damage.Truncated => good[..(good.Length / 2)],
        Damage.Garbage => RandomBytes(good.Length),
        Damage.FlippedByte => Flip(good, good.Length / 2),
        Damage.WrongVersion => WithVersion(good, 0),
        Damage.FlippedVersion => Flip(good, 5),
        _ => throw new ArgumentOutOfRangeException(nameof(damage)),
    };

    private static byte[] RandomBytes(int length)
    {
        var bytes = new byte[length];
        // The fixed seed gives the same garbage on every run, so a failure can be repeated.
        new Random(1234).NextBytes(bytes);
        return bytes;
    }

    private static byte[] Flip(byte[] good, int at)
    {
        var bytes = (byte[])good.Clone();
        bytes[at] ^= 0x10;
        return bytes;
    }

    /// <summary>A well-formed file of another format version, checksum included, so only the version is wrong.</summary>
    private static byte[] WithVersion(byte[] good, ushort version)
    {
        var bytes = (byte[])good.Clone();
        // The version has to be written before the checksum is computed, since the checksum in the
        // last four bytes covers everything ahead of it. In the other order the file would count
        // as damaged, not as another version.
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(4), version);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(bytes.Length - 4), Crc32.Compute(bytes.AsSpan(0, bytes.Length - 4)));
        return bytes;
    }

    [Theory]
    [MemberData(nameof(DamageCases))]
    public void A_damaged_file_is_moved_aside_and_the_store_starts_from_the_backup_or_empty(Damage damage, bool goodBackup)
    {
        using (var store = Open())
        {
            store.SetInt("TotalCoins", 1500);
            store.SetFloat("MusicVolume", 0.5f);
            store.Commit();
        }
        // The second open is a good load, so it backs up the values above before they change.
        using (var store = Open())
        {
            // The new values differ from the first ones so that the outcome shows its source: 1500
            // and 0.5 can come only from the backup, 90 and 0.25 only from the damaged file.
            store.SetInt("TotalCoins", 90);
            store.SetFloat("MusicVolume", 0.25f);
            store.Commit();
        }
        byte[] damaged = Apply(damage, File.ReadAllBytes(DataFile));
        File.WriteAllBytes(DataFile, damaged);
        if (!goodBackup)
            File.Delete(BackupFile);
        // Only what the recovery logs may count below, so entries from the two earlier opens are
        // dropped.
        _sink.Clear();

        using (var store = Open())
        {
            string aside = Assert.Single(_folder.Matching(FilePreferenceStore.FileName + ".damaged-*"));
            // The file set aside must hold the damaged bytes unchanged, so that its contents can
            // still be examined.
            Assert.Equal(damaged, File.ReadAllBytes(aside));
            var error = Assert.Single(_sink.Entries, e => e.Level == LogLevel.Error);
            Assert.Contains(aside, error.Text);
            Assert.True(Path.IsPathFullyQualified(aside));

            if (goodBackup)
            {
                Assert.Equal(1500, store.GetInt("TotalCoins"));
                Assert.Equal(0.5f, store.GetFloat("MusicVolume"));
                Assert.Equal(2, store.Keys.Count);
                Assert.Contains(_sink.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains(BackupFile));
            }
            else
            {
                Assert.Empty(store.Keys);
                Assert.Equal(0, store.GetInt("TotalCoins"));
            }
            store.SetInt("after", 1);
            store.Commit();
        }

        // Recovery must leave a sound folder: the next start is quiet and keeps what was written since.
        _sink.Clear();
        using (var store = Open())
        {
            Assert.Equal(0, _sink.Count);
            Assert.Equal(1, store.GetInt("after"));
            Assert.Equal(goodBackup ? 1500 : 0, store.GetInt("TotalCoins"));
        }
        // Still one file: the quiet start moved nothing aside, and the one from the recovery was
        // not removed.
        Assert.Single(_folder.Matching(FilePreferenceStore.FileName + ".damaged-*"));
    }

    [Theory]
    [InlineData(FilePreferenceStore.FileName)]
    [InlineData(FilePreferenceStore.BackupFileName)]
    public void A_file_of_a_newer_version_is_refused_and_left_exactly_as_it_is(string which)
    {
        using (var store = Open())
            Committed(store, "TotalCoins", 1500);
        if (which == FilePreferenceStore.BackupFileName)
            File.Copy(DataFile, BackupFile, overwrite: true);
        string path = _folder.File(which);
        // The checksum is valid for version 7, so the refusal rests on the version alone. The
        // bytes are read here because the backup case deletes the data file next.
        byte[] newer = WithVersion(File.ReadAllBytes(DataFile), 7);
        File.WriteAllBytes(path, newer);
        // The backup is consulted only when the data file gives nothing, so the data file has to
        // go for the newer backup to be met.
        if (which == FilePreferenceStore.BackupFileName)
            File.Delete(DataFile);
        // Taken after the files are arranged and compared after the refusal, this list shows that
        // nothing was moved aside, added or removed.
        var before = _folder.Matching("*").Order().ToArray();

        var refused = Assert.Throws<PreferenceFileTooNewException>(() => Open());

        Assert.Equal(path, refused.FilePath);
        Assert.Contains($"{path} was written by a newer version of the game (format 7", refused.Message);
        Assert.Equal(newer, File.ReadAllBytes(path));
        Assert.Equal(before, _folder.Matching("*").Order().ToArray());
        // The refusal releases the folder, so the newer game (or this one, once the file is moved) can start.
        using var folderLock = DataFolderLock.Acquire(_folder.Path);
    }

    [Fact]
    public void A_damaged_backup_is_moved_aside_too_and_the_store_starts_empty()
    {
        using (var store = Open())
            Committed(store, "TotalCoins", 1500);
        // The first open found no file to back up. This one loads the committed file and so
        // creates the backup that is damaged next.
        using (Open())
        {
        }
        File.WriteAllBytes(DataFile, [1, 2, 3]);
        File.WriteAllBytes(BackupFile, []);
        _sink.Clear();

        using var reopened = Open();
        Assert.Empty(reopened.Keys);
        var errors = _sink.Entries.Where(e => e.Level == LogLevel.Error).ToArray();
        Assert.Equal(2, errors.Length);
        string dataAside = Assert.Single(_folder.Matching(FilePreferenceStore.FileName + ".damaged-*"));
        string backupAside = Assert.Single(_folder.Matching(FilePreferenceStore.BackupFileName + ".damaged-*"));
        Assert.Contains(errors, e => e.Text.Contains(dataAside));
        Assert.Contains(errors, e => e.Text.Contains(backupAside));
    }

    [Fact]
    public void A_second_damage_in_the_same_second_gets_its_own_name()
    {
        // The two rounds follow each other at once, so they will normally share a second, and a
        // name built from the time alone would collide.
        for (int round = 0; round < 2; round++)
        {
            File.WriteAllBytes(DataFile, [(byte)round]);
            using (Open())
            {
            }
        }
        var aside = _folder.Matching(FilePreferenceStore.FileName + ".damaged-*");
        Assert.Equal(2, aside.Length);
        // The contents 0 and 1 prove that the second file did not overwrite the first. They are
        // sorted because the order of the names doesn't matter.
        Assert.Equal([0, 1], aside.Select(File.ReadAllBytes).Select(b => (int)b[0]).Order());
    }

    [Fact]
    public void With_only_a_backup_left_the_store_starts_from_it()
    {
        // What a crash between moving a damaged file aside and rewriting it leaves behind.
        using (var store = Open())
            Committed(store, "TotalCoins", 1500);
        using (Open())
        {
        }
        File.Delete(DataFile);

        using (var store = Open())
            Assert.Equal(1500, store.GetInt("TotalCoins"));
        // Starting from the backup also writes the data file again, before any commit by the
        // caller. A missing file is reported as a warning; errors are kept for damaged ones.
        Assert.True(File.Exists(DataFile));
        Assert.Contains(_sink.Entries, e => e.Level == LogLevel.Warning);
        Assert.DoesNotContain(_sink.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Leftover_temporary_files_from_a_cut_short_write_are_ignored_and_removed()
    {
        using (var store = Open())
            Committed(store, "TotalCoins", 1500);
        // The data file beside it is whole, so the store must load that, delete the leftover and
        // log nothing.
        File.WriteAllBytes(DataFile + ".tmp", [9, 9, 9]);

        using (var store = Open())
            Assert.Equal(1500, store.GetInt("TotalCoins"));
        Assert.False(File.Exists(DataFile + ".tmp"));
        Assert.Equal(0, _sink.Count);
    }

    [Fact]
    public void A_second_store_on_the_same_folder_is_refused_until_the_first_is_disposed()
    {
        var first = Open();
        Committed(first, "TotalCoins", 5);

        var refused = Assert.Throws<DataFolderInUseException>(() => Open());
        Assert.Equal(_folder.Path, refused.Folder);
        Assert.Contains(_folder.Path, refused.Message);
        // Taking the lock directly fails as well, which shows that the store guards its folder
        // with this same lock.
        Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(_folder.Path));
        Assert.Equal(5, first.GetInt("TotalCoins"));

        // Disposed by hand in the middle of the test, because the second store can open only once
        // the lock is free.
        first.Dispose();
        using var second = Open();
        Assert.Equal(5, second.GetInt("TotalCoins"));
        Assert.Throws<ObjectDisposedException>(() => first.SetInt("TotalCoins", 6));
    }

    [Fact]
    public void A_store_opened_on_a_held_lock_leaves_the_lock_to_its_holder()
    {
        using var held = DataFolderLock.Acquire(_folder.Path);
        // A store given a lock borrows it. Disposing this store must not release the folder, so a
        // fresh Acquire still fails while another store can open on the held lock.
        using (var store = FilePreferenceStore.Open(held, _log))
            Committed(store, "TotalCoins", 5);

        Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(_folder.Path));
        using var again = FilePreferenceStore.Open(held, _log);
        Assert.Equal(5, again.GetInt("TotalCoins"));
    }
}
