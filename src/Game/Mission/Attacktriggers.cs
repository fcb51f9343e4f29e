using Huntlands.Engine.Core;
using Huntlands.Engine.Physics;

namespace Huntlands.Game.Mission;

/// <summary>An attack volume of the player's animal: every physics step it deals a random hit to each "Animals" creature inside it.</summary>
public sealed class Attacktriggers : Component
{
    public const string AcceptedTag = "Animals";

    /// <summary>Smallest damage of one hit.</summary>
    public int DamageAmountMin = 5;

    /// <summary>Largest damage of one hit, included.</summary>
    public int DamageAmountMax = 10;

    private readonly AttackHits _hits = new(AcceptedTag);

    protected override void OnStart() => Host.Log.Error("iss Triger active??? ");

    protected override void OnTriggerStay(Collider other) => _hits.Stay(this, other, DamageAmountMin, DamageAmountMax);
}
