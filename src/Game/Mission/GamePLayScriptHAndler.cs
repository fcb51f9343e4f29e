using System.Globalization;
using Huntlands.Engine.Core;
using Huntlands.Engine.UI;
using Huntlands.Game.Data;

namespace Huntlands.Game.Mission;

/// <summary>
/// The plain navigation buttons of the mission's panels. Every way out puts the time scale back first, so leaving
/// from the pause does not carry the pause into the next scene.
/// </summary>
public sealed class GamePLayScriptHAndler : Component
{
    private const int MainMenuScene = 1;
    private const int MissionScene = 2;

    public Label? rewards;
    public Label? coins;

    protected override void OnStart()
    {
        if (coins is not null)
            coins.Text = GlobalValue.TotalCoins.ToString(CultureInfo.InvariantCulture);
    }

    public void Mainmenu()
    {
        Host.Time.TimeScale = 1f;
        Host.Scenes.LoadScene(MainMenuScene);
        var catalogue = GameManager.Instence ?? throw new InvalidOperationException("No GameManager catalogue has been created.");
        catalogue.isGameplay = false;
    }

    /// <summary>The mission scene plays whichever mission is current: after a completion, the next one.</summary>
    public void NextMission()
    {
        Host.Time.TimeScale = 1f;
        Host.Scenes.LoadScene(MissionScene);
    }

    /// <summary>After a failure the current mission is still the one that was lost, so this plays it again.</summary>
    public void RestartMission()
    {
        Host.Time.TimeScale = 1f;
        Host.Scenes.LoadScene(MissionScene);
    }

    public void ResumeBtn()
    {
        Host.Time.TimeScale = 1f;
        Host.Destroy(SceneObject);
    }

    /// <summary>Closes the settings view this sits on; the time scale is left as it is.</summary>
    public void SettingScreen() => Host.Destroy(SceneObject);
}
