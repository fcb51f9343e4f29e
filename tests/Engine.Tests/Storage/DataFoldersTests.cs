/*
 * Checks which folder `DataFolders` picks for the game's data on each platform, and how that
 * folder is created. `Resolve` takes the platform, the environment value and the home folder as
 * arguments, so those tests need neither the real environment nor the disk. The `Ensure` tests
 * work on real paths inside a temporary folder that is disposed when the test ends.
 */
using Huntlands.Engine.Diagnostics;
using Huntlands.Engine.Storage;

namespace Huntlands.Engine.Tests.Storage;

public sealed class DataFoldersTests
{
    /// <summary>
    /// A relative value falls back to the home folder just as a missing one does. That includes
    /// "~/share", because only a shell expands the tilde.
    /// </summary>
    [Theory]
    [InlineData("/data/xdg", "/data/xdg/huntlands")]
    [InlineData(null, "/home/ann/.local/share/huntlands")]
    [InlineData("", "/home/ann/.local/share/huntlands")]
    [InlineData("relative/share", "/home/ann/.local/share/huntlands")]
    [InlineData("~/share", "/home/ann/.local/share/huntlands")]
    public void Xdg_data_home_is_used_only_when_it_is_an_absolute_path(string? xdgDataHome, string expected) =>
        Assert.Equal(expected, DataFolders.Resolve(DataPlatform.Unix, xdgDataHome, "/home/ann"));

    [Fact]
    public void Windows_and_macOS_keep_the_data_where_their_own_applications_do()
    {
        // Path.Combine joins with this system's separator; the folder names are what matter.
        string Windows(string? localAppData) =>
            DataFolders.Resolve(DataPlatform.Windows, localAppData, "/users/ann").Replace('\\', '/');

        Assert.Equal("/appdata/local/Huntlands", Windows("/appdata/local"));
        Assert.Equal("/users/ann/AppData/Local/Huntlands", Windows(null));
        Assert.Equal("/users/ann/AppData/Local/Huntlands", Windows("relative"));
        // macOS has no such variable: a stray XDG_DATA_HOME from a Linux habit must not move the folder.
        Assert.Equal("/Users/ann/Library/Application Support/Huntlands",
            DataFolders.Resolve(DataPlatform.MacOS, "/somewhere/else", "/Users/ann"));
    }

    [Fact]
    public void Ensure_creates_missing_folders_and_returns_the_full_path()
    {
        using var temp = new TempFolder();
        // None of the three levels exists yet, so a single call has to create the parents too.
        string nested = Path.Combine(temp.Path, "a", "b", "huntlands");
        Assert.Equal(nested, DataFolders.Ensure(nested));
        Assert.True(Directory.Exists(nested));
        // Nothing may be left behind in the new folder, not even a temporary file.
        Assert.Empty(Directory.GetFileSystemEntries(nested));
    }

    [Fact]
    public void A_folder_that_cannot_be_created_gives_an_exception_naming_it()
    {
        using var temp = new TempFolder();
        string file = temp.File("not-a-folder");
        File.WriteAllText(file, "x");
        // The parent is an ordinary file, so creating a folder under it fails whatever the user's
        // permissions are.
        string wanted = Path.Combine(file, "huntlands");

        var error = Assert.Throws<DataFolderException>(() => DataFolders.Ensure(wanted));
        Assert.Equal(wanted, error.Folder);
        Assert.Contains(wanted, error.Message);
        // Opening the preference store on the same path must surface the same exception type, not
        // a bare I/O error.
        Assert.Throws<DataFolderException>(() => FilePreferenceStore.Open(wanted, new Log()));
    }
}
