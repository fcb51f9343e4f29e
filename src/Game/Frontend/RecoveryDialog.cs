using Huntlands.Engine.Core;
using Huntlands.Engine.Storage;
using Huntlands.Engine.UI;

namespace Huntlands.Game.Frontend;

/// <summary>
/// Tells the player, once, that the progress file was damaged or missing and what the game did about it: restored
/// the backup or started afresh, and where the damaged file was kept.
/// </summary>
public sealed class RecoveryDialog : Component
{
    public const string RestoredTitle = "PROGRESS RESTORED";
    public const string ResetTitle = "PROGRESS RESET";

    public Label? Title;

    /// <summary>The message, one label a line.</summary>
    public Label[] Lines = [];

    protected override void OnStart()
    {
        if (Host.Preferences.Recovery is not { Acknowledged: false } recovery)
        {
            SceneObject.SetActive(false);
            return;
        }
        bool restored = recovery.Kind != PreferenceRecoveryKind.Reset;
        if (Title is not null)
            Title.Text = restored ? RestoredTitle : ResetTitle;
        string[] message = recovery.Kind switch
        {
            PreferenceRecoveryKind.RestoredMissingFile =>
                ["Your progress file was missing, so the game restored it from the copy", "saved when it last started.",
                    "", "To start afresh, use Reset progress in Settings."],
            PreferenceRecoveryKind.RestoredFromBackup =>
                ["Your progress file was damaged, so the game went back to the copy", "saved when it last started. What you earned after that is lost."],
            _ => ["Your progress file and its backup were both damaged,", "so the game has started again from the beginning."],
        };
        if (recovery.DamagedFile is { } kept)
            message = [.. message, "", "The damaged file was kept as", kept];
        for (int i = 0; i < Lines.Length; i++)
            Lines[i].Text = i < message.Length ? message[i] : "";
        SceneObject.SetActive(true);
    }

    /// <summary>The player has read it: it does not come back in this run.</summary>
    public void Acknowledge()
    {
        Host.Preferences.Recovery?.Acknowledge();
        SceneObject.SetActive(false);
    }
}
