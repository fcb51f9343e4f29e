using Huntlands.Engine.Diagnostics;
using Huntlands.Engine.Storage;
using Huntlands.Game.Data;
using Huntlands.Game.Frontend;

namespace Huntlands.Game.Tests.Frontend;

public sealed class RecoveryDialogTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "huntlands-tests", Guid.NewGuid().ToString("N"));

    public RecoveryDialogTests() => Directory.CreateDirectory(_folder);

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
        File.WriteAllBytes(Prefs, [1, 2, 3]);
        if (!backup)
            File.Delete(Path.Combine(_folder, FilePreferenceStore.BackupFileName));

        using var store = FilePreferenceStore.Open(_folder, new Log());
        using var game = new MenuGame(store: store).Started();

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
        game.Runner.RunSeconds(0.5);
        Assert.False(game.Object(nameof(RecoveryDialog)).ActiveInHierarchy);
    }

    [Fact]
    public void A_clean_start_shows_no_dialog()
    {
        Save(s => s.SetInt("TotalCoins", 777));
        using var store = FilePreferenceStore.Open(_folder, new Log());
        using var game = new MenuGame(store: store).Started();

        Assert.False(game.Object(nameof(RecoveryDialog)).ActiveInHierarchy);
    }

    private void Save(Action<IPreferenceStore> write)
    {
        using var store = FilePreferenceStore.Open(_folder, new Log());
        // An installation past its first run, so the menu's first-run defaults leave the coins alone.
        store.SetInt("FirstRun", 1);
        write(store);
        store.Commit();
    }
}
