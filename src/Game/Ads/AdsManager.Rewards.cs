using System.Globalization;
using Huntlands.Game.Data;

namespace Huntlands.Game.Ads;

/// <summary>The rewarded videos' payouts: what each reward kind stores, and the screen it tells through the interface that screen implements.</summary>
public sealed partial class AdsManager
{
    /// <summary>Asks for a rewarded video that pays coins.</summary>
    public void GetGold()
    {
        reward = rewardtype.coins;
        ShowRewardBasedVideo();
    }

    /// <summary>Asks for a rewarded video that skips a mission.</summary>
    public void SkipMission()
    {
        reward = rewardtype.skip;
        ShowRewardBasedVideo();
    }

    /// <summary>Asks for a rewarded video that pays the mission's reward once more.</summary>
    public void DoubleRewards()
    {
        reward = rewardtype.doublereward;
        ShowRewardBasedVideo();
    }

    /// <summary>Asks for a rewarded video that unlocks the character browsed when it pays out.</summary>
    public void CharacterRewards()
    {
        reward = rewardtype.Character;
        ShowRewardBasedVideo();
    }

    /// <summary>
    /// Pays out the pending reward kind; called when a network reports a rewarded video as watched. What is stored
    /// is stored first; a screen that is no longer there to show it is skipped with a warning, so a payout that
    /// arrives after the player has moved on never fails.
    /// </summary>
    public void Reward()
    {
        var kind = reward;
        Host.Log.Info("Reward " + kind);
        string? skipped;
        try
        {
            skipped = kind switch
            {
                rewardtype.coins => PayCoins(),
                rewardtype.skip => PaySkip(),
                rewardtype.doublereward => PayDoubleReward(),
                rewardtype.Character => PayCharacter(),
                _ => "it is not a reward kind",
            };
        }
        catch (Exception e)
        {
            // A half-built screen (a field left unset): the video has been watched
            // and the game goes on.
            skipped = e.Message;
        }
        if (skipped is not null)
            Host.Log.Warning("Reward " + kind + " not fully paid: " + skipped);
    }

    // Each payout answers why it stopped short, or null when it did everything.
    private string? PayCoins()
    {
        GlobalValue.AddCoins(CoinsReward);
        if (RewardScreens.For(Host).Find<ICoinsRewardScreen>() is not { IsDestroyed: false } top)
            return "the coins are stored, but there is no top bar to show them";
        top.AssignedCoins();
        return null;
    }

    private string? PaySkip()
    {
        if (RewardScreens.For(Host).Find<IMissionRewardScreen>() is not { IsDestroyed: false } mission)
            return "there is no mission to skip";
        mission.UnlockLevel();
        mission.newScene(MissionSceneIndex);
        return null;
    }

    private string? PayDoubleReward()
    {
        if (RewardScreens.For(Host).Find<IMissionRewardScreen>() is not { IsDestroyed: false } mission)
            return "there is no mission whose reward could be doubled";
        mission.assignedreward();
        if (mission.ResultScreen is not { IsDestroyed: false } result)
            return "the coins are paid, but there is no result screen to show them";
        result.assigndcoin();
        return null;
    }

    // The character unlocked is the one browsed when the video pays, not when it was asked for.
    private string? PayCharacter()
    {
        if (RewardScreens.For(Host).Find<ICharacterRewardScreen>() is not { IsDestroyed: false } characters)
            return "there is no character screen, so no browsed character to unlock";
        int index = characters.BrowsedCharacter;
        GlobalValue.Store.SetInt(GlobalValue.UnlockCharacter + index.ToString(CultureInfo.InvariantCulture), 1);
        GlobalValue.CurrentPlayer = index;
        characters.Playbtnhandler(true);
        return null;
    }
}
