using Huntlands.Engine.Storage;
using Huntlands.Game.Ads;
using Huntlands.Game.Data;
using Huntlands.Game.Selection;
using Huntlands.Game.Tests.Frontend;

namespace Huntlands.Game.Tests.Selection;

/// <summary>The real menu, already past the privacy policy, with the ways into its two selection screens.</summary>
internal static class SelectionGame
{
    /// <summary>A returning player: policy accepted, first-run defaults written, and whatever <paramref name="more"/> adds.</summary>
    public static MenuGame Menu(Action<IPreferenceStore>? more = null)
    {
        var game = new MenuGame(prepare: store =>
        {
            store.SetInt("Privacy_", 1);
            store.SetInt("FirstRun", 1);
            store.SetInt("FirstRunnwq", 1);
            store.SetInt("UnlockCharacter0", 1);
            store.SetInt("TotalCoins", 1500);
            more?.Invoke(store);
        }).Started();
        // Not the run's first Play, so the main menu's interstitial does not cover the screens.
        AdsManager.isfirst = true;
        return game;
    }

    public static BUSSelection Characters(this MenuGame game) =>
        BUSSelection.Instence ?? throw new InvalidOperationException("No character screen.");

    public static LevelSelection Levels(this MenuGame game) =>
        LevelSelection.Instence ?? throw new InvalidOperationException("No level screen.");

    /// <summary>Main menu Play, and the frame in which the character screen starts.</summary>
    public static BUSSelection OpenCharacters(this MenuGame game)
    {
        game.Click("BusSelection");
        game.Runner.RunFrame();
        return game.Characters();
    }

    /// <summary>On from the character screen, past the mode choice the first time.</summary>
    public static LevelSelection OpenLevels(this MenuGame game)
    {
        if (!game.IsActive("CharacterSelectionScreen"))
            game.OpenCharacters();
        game.Click("MOdeSelection");
        if (game.IsActive("levelSelection(1)"))
            game.Click("levelSelection(1)");
        game.Runner.RunFrame();
        return game.Levels();
    }

    /// <summary>The live (not yet torn down) copies named <paramref name="name"/>, in hierarchy order.</summary>
    public static List<Engine.Core.SceneObject> Live(this MenuGame game, string name)
    {
        var found = new List<Engine.Core.SceneObject>();
        game.Host.FindAll(name, found, includeInactive: true);
        return found.Where(o => !o.IsDestroyed).ToList();
    }

    /// <summary>Presses and releases the left button over the centre of <paramref name="target"/>, as a player would.</summary>
    public static void Click(this MenuGame game, Engine.Core.SceneObject target)
    {
        game.Host.Input.SetMousePosition(game.Host.Ui.GetScreenRect(target.GetComponent<Engine.UI.UiGraphic>()!).Center);
        game.Runner.RunFrame();
        game.Host.Input.SetMouseButton(Engine.Input.MouseButton.Left, true);
        game.Runner.RunFrame();
        game.Host.Input.SetMouseButton(Engine.Input.MouseButton.Left, false);
        game.Runner.RunFrame();
    }

    public static int Owned(int index) => GlobalValue.Store.GetInt(BUSSelection.UnlockKey(index));
}
