using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Physics;
using Huntlands.Packages.AnimalController;
using Huntlands.Packages.CreatureAI;

namespace Huntlands.Game.Mission;

/// <summary>
/// Makes the player's strikes land where the player means them: an attack started with a live creature within
/// <see cref="Reach"/> of the animal's body turns the animal to face the nearest one at once and keeps it facing it
/// while the lunge lasts; if the jaw and paws still did not touch it, and it is still within reach when the lunge
/// ends, the strike lands one hit anyway. An attack with nothing in reach is a miss.
/// </summary>
public sealed class StrikeAim : Component
{
    /// <summary>Clear ground between the two bodies, in metres, within which a strike reaches a creature.</summary>
    public float Reach = 1.2f;

    /// <summary>Smallest damage of a hit that lands by reach.</summary>
    public int DamageMin = 5;

    /// <summary>Largest damage of a hit that lands by reach, included.</summary>
    public int DamageMax = 10;

    private AnimalController? _controller;
    private Collider? _body;
    private int _attacks;
    private bool _pending;
    private int _aimHealth;

    /// <summary>What the running (or last) strike was aimed at; null when nothing was in reach.</summary>
    public CreatureAI? Aim { get; private set; }

    /// <summary>Strikes started with nothing in reach.</summary>
    public int Misses { get; private set; }

    /// <summary>Strikes that landed by reach after the jaw and paws missed.</summary>
    public int ReachHits { get; private set; }

    protected override void OnStart()
    {
        _controller = GetComponent<AnimalController>();
        _body = GetComponent<CapsuleCollider>();
        _attacks = _controller?.AttackCount ?? 0;
    }

    protected override void OnLateFrame()
    {
        var controller = _controller;
        if (controller is null || _body is null)
            return;
        if (_pending && (!controller.IsAttacking || controller.AttackCount != _attacks))
            Finish();
        if (controller.AttackCount != _attacks)
        {
            _attacks = controller.AttackCount;
            Aim = Nearest(out _);
            if (Aim is null)
            {
                Misses++;
                return;
            }
            _aimHealth = Aim.CurrentHealth;
            _pending = controller.IsAttacking;
            Face(Aim);
            return;
        }
        if (_pending && Aim is { IsDead: false })
            Face(Aim);
    }

    /// <summary>The nearest live creature within reach of the animal's body, and the clear ground to it.</summary>
    public CreatureAI? Nearest(out float gap)
    {
        gap = float.PositiveInfinity;
        if (_body is null)
            return null;
        var mine = BodyFootprint.Of(_body);
        var creatures = CreatureRoster.Creatures(Host);
        CreatureAI? best = null;
        for (int i = 0; i < creatures.Count; i++)
        {
            var creature = creatures[i];
            if (creature.IsDead || creature.IsDestroyed || !creature.IsActiveAndEnabled)
                continue;
            float g = GapTo(mine, creature);
            if (g <= Reach && g < gap)
            {
                gap = g;
                best = creature;
            }
        }
        return best;
    }

    private void Finish()
    {
        _pending = false;
        var aim = Aim;
        if (aim is null || aim.IsDead || aim.IsDestroyed || aim.CurrentHealth != _aimHealth || _body is null)
            return;
        if (GapTo(BodyFootprint.Of(_body), aim) > Reach)
            return;
        AttackHits.Strike(this, aim, DamageMin, DamageMax);
        ReachHits++;
    }

    private static float GapTo(in BodyFootprint mine, CreatureAI creature)
    {
        if (creature.GetComponent<Collider>() is { } body && !body.IsTrigger)
            return mine.Gap(BodyFootprint.Of(body), out _);
        var to = creature.Transform.Position - mine.Middle;
        return new Vector2(to.X, to.Z).Length() - mine.Radius;
    }

    private void Face(CreatureAI creature)
    {
        var at = creature.GetComponent<Collider>() is { IsTrigger: false } body ? BodyFootprint.Of(body).Middle : creature.Transform.Position;
        var to = at - Transform.Position;
        to.Y = 0f;
        if (to.LengthSquared() < 1e-6f)
            return;
        var yaw = MathF.Atan2(to.X, to.Z);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
    }
}
