using System.Globalization;
using Huntlands.Engine.Core;
using Huntlands.Engine.Timing;
using Huntlands.Engine.UI;
using Huntlands.Game.Ads;
using Huntlands.Game.Data;

namespace Huntlands.Game.Mission;

/// <summary>
/// The mission-complete screen: the balance and the reward just paid, the video offers to double the reward or skip
/// a mission, and scene changes behind the loading overlay.
/// </summary>
public sealed class GameFinishScript : Component, IDoubleRewardScreen
{
    /// <summary>How long the loading overlay shows before the load starts.</summary>
    public const float LoadingDelaySeconds = 4f;

    public Label? Cointxt;
    public Label? rewardedtxt;

    /// <summary>The part of the panel that offers the video extras.</summary>
    public SceneObject? adspanel;

    protected override void OnStart()
    {
        // The panel is shown by the completion itself, after the unlock and the payout: the current mission is the
        // one that just paid, and the balance already holds it.
        if (Cointxt is not null)
            Cointxt.Text = GlobalValue.TotalCoins.ToString(CultureInfo.InvariantCulture);
        if (rewardedtxt is not null)
            rewardedtxt.Text = CurrentReward().ToString(CultureInfo.InvariantCulture);
    }

    public void DoubleReward() => AdsManager.Instance?.DoubleRewards();

    public void SkipReward() => AdsManager.Instance?.SkipMission();

    /// <summary>After the double-reward payout: shows the doubled amount and the balance that holds it, and takes the offers away.</summary>
    public void assigndcoin()
    {
        int reward = CurrentReward();
        if (rewardedtxt is not null)
            rewardedtxt.Text = (reward + reward).ToString(CultureInfo.InvariantCulture);
        // The payout has already stored the second reward; a balance left at the first would read as if it had not.
        if (Cointxt is not null)
            Cointxt.Text = GlobalValue.TotalCoins.ToString(CultureInfo.InvariantCulture);
        adspanel?.SetActive(false);
    }

    /// <summary>Changes to scene <paramref name="num"/> after the loading overlay has shown for a while.</summary>
    public void newScene(int num)
    {
        Host.Time.TimeScale = 1f;
        var mission = GamePlay.Instence ?? throw new InvalidOperationException("There is no mission to show the loading overlay of.");
        var overlay = mission.loadingpanel ?? throw new InvalidOperationException("GamePlay.loadingpanel is not set.");
        overlay.SetActive(true);
        StartRoutine(startscne(num));
    }

    private IEnumerator<Wait?> startscne(int num)
    {
        yield return Wait.Seconds(LoadingDelaySeconds);
        StartRoutine(LoadScene(num));
    }

    private IEnumerator<Wait?> LoadScene(int num)
    {
        yield return null;
        var op = Host.Scenes.LoadSceneAsync(num);
        op.AllowSceneActivation = false;
        Host.Log.Info("Pro :" + op.Progress.ToString(CultureInfo.InvariantCulture));
        while (!op.IsDone)
        {
            if (op.Progress >= 0.9f)
                op.AllowSceneActivation = true;
            yield return null;
        }
    }

    private static int CurrentReward() =>
        (GameManager.Instence ?? throw new InvalidOperationException("No GameManager catalogue has been created.")).CurrentLevel().Rewards;
}
