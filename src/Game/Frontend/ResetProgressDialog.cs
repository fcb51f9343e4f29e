using Huntlands.Engine.Core;
using Huntlands.Engine.Storage;
using Huntlands.Engine.UI;
using Huntlands.Game.Data;

namespace Huntlands.Game.Frontend;

/// <summary>
/// Settings' "Reset progress": asks first, then starts the game afresh as on a new installation, keeping a copy
/// of the old progress in the data folder. The privacy consent and the graphics choice are not progress and stay.
/// </summary>
public sealed class ResetProgressDialog : Component
{
    public const string Question = "Coins, hunters and missions go back to a fresh start.";

    /// <summary>Entries that outlive a reset.</summary>
    public static readonly IReadOnlyCollection<string> Kept = ["Privacy_", GraphicsOptions.AntiAliasingKey, GraphicsOptions.RenderScaleKey];

    /// <summary>The line under the question: where the copy goes, or why the reset did not happen.</summary>
    public Label? Detail;

    /// <summary>Where the last reset kept the old progress; null before one, and for a store without files.</summary>
    public string? LastCopy { get; private set; }

    public void Open()
    {
        if (Detail is not null)
            Detail.Text = "A copy of your progress is kept in the data folder.";
        SceneObject.SetActive(true);
    }

    public void CancelReset() => SceneObject.SetActive(false);

    public void ConfirmReset()
    {
        try
        {
            LastCopy = Host.Preferences.Reset(Kept);
        }
        catch (PreferenceSaveException e)
        {
            Host.Log.Error($"Progress not reset: {e.Message}");
            if (Detail is not null)
                Detail.Text = $"Nothing was reset: the copy could not be kept ({e.Reason}).";
            return;
        }
        // The menu starts again on the empty store and writes the first-run values, as on a first start.
        GameManager.Instence?.ApplyStoredCoat();
        SceneObject.SetActive(false);
        Host.Scenes.LoadScene(1);
    }
}
