/*
 * Runs the menu over a real preference store in a temporary folder and checks what the player is
 * told, and what survives, when the saved file is damaged, missing, reset or sound. Save plays an
 * earlier run: it opens the store, writes, commits and closes it. A test then spoils the files if
 * it needs to, opens the store again and starts the menu on it. That order matters, because the
 * store recovers while opening and the dialog reports what was found there.
 */
using Huntlands.Engine.Diagnostics;
using Huntlands.Engine.Storage;
using Huntlands.Game.Data;
using Huntlands.Game.Frontend;

namespace Huntlands.Game.Tests.Frontend;

public sealed class RecoveryDialogTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so the Guid gives each case a folder of its
    /// own and no file is left over from another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "huntlands-tests", Guid.NewGuid().ToString("N"));

    public RecoveryDialogTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// xUnit calls this after the test method has returned, when its using locals, the store among
    /// them, are already disposed.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Prefs => Path.Combine(_folder, FilePreferenceStore.FileName);

    [Theory]
    [InlineData(true, RecoveryDialog.RestoredTitle, 777)]
    [InlineData(false, RecoveryDialog.ResetTitle, 1500)]
    public void After_a_damaged_file_the_menu_says_so_once_naming_where_the_file_was_kept(bool backup, string title, int coins)
    {
        // Two earlier runs: the second start backs up the first's 777 coins, then earns more.
        Save(s => s.SetInt("TotalCoins", 777));
        Save(s => s.SetInt("TotalCoins", 900));
        // These three bytes replace the file that held 900 coins, while the backup still holds
        // 777. Seeing 777 later therefore proves a restore from the backup, and 1500, the
        // fresh-start value, proves a reset.
        File.WriteAllBytes(Prefs, [1, 2, 3]);
        if (!backup)
            File.Delete(Path.Combine(_folder, FilePreferenceStore.BackupFileName));

        using var store = FilePreferenceStore.Open(_folder, new Log());
        using var game = new MenuGame(store: store).Started();

        // Assert.Single also returns its one match, so exactly one damaged copy may exist. The
        // result is a full path, and the dialog must show it as the whole text of a line.
        string kept = Assert.Single(Directory.GetFiles(_folder, FilePreferenceStore.FileName + ".damaged-*"));
        var dialog = game.Object(nameof(RecoveryDialog)).GetComponent<RecoveryDialog>()!;
        Assert.True(dialog.SceneObject.ActiveInHierarchy);
        Assert.Equal(title, dialog.Title!.Text);
        Assert.Contains(dialog.Lines, l => l.Text == kept);
        Assert.Equal(coins, GlobalValue.TotalCoins);

        game.Click(nameof(RecoveryDialog.Acknowledge));
        Assert.False(dialog.SceneObject.ActiveInHierarchy);

        // Back to the menu later in the same run: nothing more to say.
        game.Host.Scenes.LoadScene(MenuGame.MenuIndex);
        // The load gets half a second to take effect, and the dialog is looked up again because
        // the earlier variable refers to the menu that was replaced.
        game.Runner.RunSeconds(0.5);
        Assert.False(game.Object(nameof(RecoveryDialog)).ActiveInHierarchy);
    }

    [Fact]
    public void A_missing_file_beside_a_sound_backup_is_restored_without_calling_it_damaged()
    {
        Save(s => s.SetInt("TotalCoins", 777));
        Save(s => s.SetInt("TotalCoins", 900));
        // Two saves come first because the backup is made when the second one opens the store. The
        // 900 coins go with the deleted file, so 777 can come from the backup alone.
        File.Delete(Prefs);
        var log = new CapturingLogSink();
        var engineLog = new Log();
        engineLog.AddSink(log);

        using var store = FilePreferenceStore.Open(_folder, engineLog);
        using var game = new MenuGame(store: store).Started();

        Assert.Equal(PreferenceRecoveryKind.RestoredMissingFile, store.Recovery!.Kind);
        Assert.Equal(777, GlobalValue.TotalCoins);
        // With no file present there is nothing to set aside, and neither the dialog nor the log
        // may speak of damage.
        Assert.Empty(Directory.GetFiles(_folder, "*.damaged-*"));
        var dialog = game.Object(nameof(RecoveryDialog)).GetComponent<RecoveryDialog>()!;
        Assert.True(dialog.SceneObject.ActiveInHierarchy);
        Assert.Equal(RecoveryDialog.RestoredTitle, dialog.Title!.Text);
        Assert.Contains(dialog.Lines, l => l.Text.Contains("missing", StringComparison.Ordinal));
        Assert.DoesNotContain(dialog.Lines, l => l.Text.Contains("damaged", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Entries, e => e.Text.Contains("damaged", StringComparison.Ordinal));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("is missing; restored it from the backup", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reset_progress_asks_first_then_starts_afresh_keeping_a_copy_named_as_such(bool confirm)
    {
        Save(s =>
        {
            // These values differ from a fresh start's (4321 coins against 1500, player 1 against
            // 0, level total 4 against 0), so the checks after the reset can't pass on leftovers.
            s.SetInt("Privacy_", 1);
            s.SetInt("FirstRun", 1);
            s.SetInt("FirstRunnwq", 1);
            s.SetInt("UnlockCharacter0", 1);
            s.SetInt("UnlockCharacter1", 1);
            s.SetInt("CurrentPlayer", 1);
            s.SetInt("Unlocklevel_total", 4);
            s.SetInt("TotalCoins", 4321);
        });
        // Taken after the commit and before the menu opens. The cancel case compares the whole
        // file with it, so showing the dialog and backing out must not alter a single byte.
        byte[] before = File.ReadAllBytes(Prefs);
        using var store = FilePreferenceStore.Open(_folder, new Log());
        using var game = new MenuGame(store: store).Started();

        game.Click("Setting");
        game.Click(nameof(Setting.ResetProgress));
        Assert.True(game.IsActive(nameof(ResetProgressDialog)));
        // Asking alone must change nothing: the coins are still there and no copy has been made
        // yet.
        Assert.Equal(4321, GlobalValue.TotalCoins);
        Assert.Empty(Directory.GetFiles(_folder, "*.before-reset-*"));

        game.Click(confirm ? nameof(ResetProgressDialog.ConfirmReset) : nameof(ResetProgressDialog.CancelReset));
        game.Runner.RunSeconds(0.5);

        Assert.False(game.IsActive(nameof(ResetProgressDialog)));
        if (!confirm)
        {
            Assert.Equal(4321, GlobalValue.TotalCoins);
            Assert.Equal(before, File.ReadAllBytes(Prefs));
            return;
        }
        // A fresh start's values, the consent kept, and the old progress in a copy that loads as it was.
        Assert.Equal(1500, GlobalValue.TotalCoins);
        Assert.Equal(0, GlobalValue.CurrentPlayer);
        Assert.Equal(0, GlobalValue.TotalunlockLevel);
        Assert.Equal(0, store.GetInt("UnlockCharacter1"));
        Assert.Equal(1, store.GetInt("Privacy_"));
        // The test does not reload the menu, so the coin label has to follow the reset by itself.
        Assert.Equal("1500", game.Host.Find("Coins")!.GetComponent<Engine.UI.Label>()!.Text);
        // A backup that outlived the reset could bring the old progress back in a later recovery.
        Assert.False(File.Exists(Path.Combine(_folder, FilePreferenceStore.BackupFileName)));
        string copy = Assert.Single(Directory.GetFiles(_folder, FilePreferenceStore.FileName + FilePreferenceStore.BeforeResetInfix + "*"));
        // Open takes a folder and looks for its own file name inside, so the copy is renamed to
        // that name. A separate folder keeps it apart from the live store, which is still open.
        string copyFolder = Path.Combine(_folder, "copy");
        Directory.CreateDirectory(copyFolder);
        File.Copy(copy, Path.Combine(copyFolder, FilePreferenceStore.FileName));
        using (var old = FilePreferenceStore.Open(copyFolder, new Log()))
            Assert.Equal(4321, old.GetInt("TotalCoins"));
        // And the fresh start is what is on disk.
        Assert.False(store.HasPendingChanges);
        // IndexOf gives -1 when the bytes are absent. The key itself must be gone from the file,
        // not merely be stored as zero.
        Assert.Equal(-1, File.ReadAllBytes(Prefs).AsSpan().IndexOf("UnlockCharacter1"u8));
    }

    [Fact]
    public void A_clean_start_shows_no_dialog()
    {
        Save(s => s.SetInt("TotalCoins", 777));
        using var store = FilePreferenceStore.Open(_folder, new Log());
        using var game = new MenuGame(store: store).Started();

        // The object is found even though it is inactive, so the check is that it stays hidden,
        // not that it is absent.
        Assert.False(game.Object(nameof(RecoveryDialog)).ActiveInHierarchy);
    }

    /// <summary>
    /// Commit puts the values on disk before the store is disposed on return. FirstRun is set ahead
    /// of the callback, so a callback that writes the same key wins.
    /// </summary>
    private void Save(Action<IPreferenceStore> write)
    {
        using var store = FilePreferenceStore.Open(_folder, new Log());
        // An installation past its first run, so the menu's first-run defaults leave the coins alone.
        store.SetInt("FirstRun", 1);
        write(store);
        store.Commit();
    }
}
