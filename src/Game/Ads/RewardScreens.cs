using Huntlands.Engine.Core;

namespace Huntlands.Game.Ads;

/// <summary>The screen that shows the coin balance; a coins video refreshes it.</summary>
public interface ICoinsRewardScreen
{
    bool IsDestroyed { get; }

    void AssignedCoins();
}

/// <summary>The mission a skip or a double-reward video pays into.</summary>
public interface IMissionRewardScreen
{
    bool IsDestroyed { get; }

    /// <summary>The result screen that shows a doubled reward, when the mission has one.</summary>
    IDoubleRewardScreen? ResultScreen { get; }

    void UnlockLevel();

    void newScene(int num);

    void assignedreward();
}

/// <summary>The result screen that shows the reward paid again.</summary>
public interface IDoubleRewardScreen
{
    bool IsDestroyed { get; }

    void assigndcoin();
}

/// <summary>The character screen: a character video unlocks the character it shows when the video pays.</summary>
public interface ICharacterRewardScreen
{
    bool IsDestroyed { get; }

    int BrowsedCharacter { get; }

    void Playbtnhandler(bool status);
}

/// <summary>
/// The screens a rewarded video pays into, for one host. Each screen puts itself here when it publishes itself and
/// takes itself away when it goes, so the ad service reaches them without knowing them.
/// </summary>
public sealed class RewardScreens
{
    private readonly Dictionary<Type, object> _screens = [];

    private RewardScreens()
    {
    }

    public static RewardScreens For(GameHost host) => host.Services.GetOrAdd(static _ => new RewardScreens());

    /// <summary>Makes <paramref name="screen"/> the one that a payout of its kind reaches; the newest wins.</summary>
    public void Publish<T>(T screen) where T : class => _screens[typeof(T)] = screen;

    /// <summary>Takes <paramref name="screen"/> away, when it is still the published one.</summary>
    public void Withdraw<T>(T screen) where T : class
    {
        if (_screens.TryGetValue(typeof(T), out var published) && published == screen)
            _screens.Remove(typeof(T));
    }

    public T? Find<T>() where T : class => _screens.TryGetValue(typeof(T), out var screen) ? (T)screen : null;
}
