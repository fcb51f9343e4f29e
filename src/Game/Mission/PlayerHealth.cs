using Huntlands.Engine.Core;
using Huntlands.Engine.UI;
using Huntlands.Packages.CreatureAI;

namespace Huntlands.Game.Mission;

/// <summary>The player's animal's health: creature attacks land here, and a fatal one fails the mission.</summary>
public sealed class PlayerHealth : Component
{
    /// <summary>Remaining health; never below zero.</summary>
    public int CurrentHealth = 100;

    /// <summary>Raised on every hit.</summary>
    public UiEvent DamageEvent = new();

    /// <summary>Raised when a hit leaves the health at or below zero, and by <see cref="PlayerDeath"/>.</summary>
    public UiEvent DeathEvent = new();

    public int StartingHealth;

    protected override void OnCreated()
    {
        // The creatures' bites arrive through the hook on the same animal; a template that wired it otherwise keeps its own.
        var hook = GetComponent<PlayerDamageHook>();
        if (hook is null)
            return;
        hook.DamagePlayer ??= DamagePlayer;
        hook.ReadHealth ??= ReadHealth;
    }

    protected override void OnStart() => StartingHealth = CurrentHealth;

    /// <summary>Takes one creature attack off the health and shows the result; at zero or below the mission fails.</summary>
    public void DamagePlayer(int DamageAmount)
    {
        // Once down, the animal takes no more hits: the mission has failed already.
        if (CurrentHealth <= 0)
            return;
        CurrentHealth = (int)Math.Max((long)CurrentHealth - DamageAmount, 0L);
        DamageEvent.Invoke();
        var mission = GamePlay.Instence;
        mission?.UpdateHealth(CurrentHealth, 100);
        if (CurrentHealth <= 0)
        {
            DeathEvent.Invoke();
            mission?.MissionFailed();
        }
    }

    public void PlayerDeath() => DeathEvent.Invoke();

    private int ReadHealth() => CurrentHealth;
}
