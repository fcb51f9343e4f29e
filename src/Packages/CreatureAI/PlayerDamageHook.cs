using System.Numerics;
using Huntlands.Engine.Core;

namespace Huntlands.Packages.CreatureAI;

/// <summary>
/// Sits on the player's animal: creatures bite the player through it. The game decides what a bite does by setting
/// <see cref="DamagePlayer"/> and tells the hook how much health is left through <see cref="ReadHealth"/>.
/// </summary>
public sealed class PlayerDamageHook : Component
{
    private bool _warnedUnwired;
    private bool _registered;
    private int _approachSlots;

    /// <summary>Receives the damage of every bite that reaches the player.</summary>
    public Action<int>? DamagePlayer;

    /// <summary>The player's health after a bite; at 0 or below the creatures treat the player as dead.</summary>
    public Func<int>? ReadHealth;

    /// <summary>Shows each bite as red floating combat text above the player.</summary>
    public bool ShowCombatText = true;

    /// <summary>Height above the object's position where the bite numbers appear.</summary>
    public float TextHeight = 1.5f;

    public bool IsDead { get; private set; }

    public int HitsTaken { get; private set; }

    /// <summary>The health read back after the last bite.</summary>
    public int LastHealth { get; private set; } = int.MaxValue;

    /// <summary>A creature's bite. Ignored once the player is dead, and for damage that is not positive.</summary>
    public void TakeHit(int damage)
    {
        if (IsDead || damage <= 0 || IsDestroyed)
            return;
        if (DamagePlayer is null)
        {
            if (!_warnedUnwired)
            {
                _warnedUnwired = true;
                Host.Log.Warning($"PlayerDamageHook on '{SceneObject.Name}' has nothing to pass bites to; they are ignored.");
            }
            return;
        }
        HitsTaken++;
        if (ShowCombatText)
            CombatText.Get(Host).Show(damage, Transform.Position + new Vector3(0f, TextHeight, 0f), false, false, true);
        DamagePlayer(damage);
        if (ReadHealth is not null)
        {
            LastHealth = ReadHealth();
            if (LastHealth <= 0)
                IsDead = true;
        }
    }

    /// <summary>Hands each creature that starts hunting this player its own turn, so they come at it from different sides.</summary>
    internal int TakeApproachSlot() => _approachSlots++;

    protected override void OnEnabled()
    {
        if (_registered)
            return;
        _registered = true;
        CreatureWorld.Of(Host).Players.Add(this);
    }

    protected override void OnDisabled()
    {
        if (!_registered)
            return;
        _registered = false;
        CreatureWorld.Of(Host).Players.Remove(this);
    }
}
