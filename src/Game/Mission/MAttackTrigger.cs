using Huntlands.Engine.Core;
using Huntlands.Engine.Physics;

namespace Huntlands.Game.Mission;

/// <summary>The attack volume for "Respawn"-tagged creatures: the same hits, and it also reports colliders coming and going.</summary>
public sealed class MAttackTrigger : Component
{
    public const string AcceptedTag = "Respawn";

    /// <summary>Smallest damage of one hit.</summary>
    public int DamageAmountMin = 5;

    /// <summary>Largest damage of one hit, included.</summary>
    public int DamageAmountMax = 10;

    private readonly AttackHits _hits = new(AcceptedTag);

    protected override void OnStart() => Host.Log.Info("iss Triger active??? ");

    protected override void OnTriggerEnter(Collider other) => Host.Log.Info("iss enter??? ");

    protected override void OnTriggerStay(Collider other) => _hits.Stay(this, other, DamageAmountMin, DamageAmountMax);

    protected override void OnTriggerExit(Collider other) => Host.Log.Info("iss exittt??? ");
}
