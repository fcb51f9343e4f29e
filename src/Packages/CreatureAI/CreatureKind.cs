namespace Huntlands.Packages.CreatureAI;

/// <summary>The kinds of creature the AI knows; numbered like the game's own animal kinds so one casts to the other.</summary>
public enum CreatureKind
{
    Lion = 0,
    Dog = 1,
    Crocodile = 2,
    Bull = 3,
    Wolf = 4,
    Cheetah = 5,
    Ibex = 6,
    Bear = 7,
    Deer = 8,
}

/// <summary>How a creature reacts to the player.</summary>
public enum CreatureTemperament
{
    /// <summary>Wanders and runs from whatever hits it.</summary>
    Grazer,

    /// <summary>Wanders, but charges whoever hits it.</summary>
    Defender,

    /// <summary>Hunts a player it sees, and whoever hits it.</summary>
    Predator,
}

/// <summary>Who dealt a hit.</summary>
public enum AttackerKind
{
    Player,
    Creature,
    Environment,
}

/// <summary>What a creature is doing.</summary>
public enum CreatureState
{
    Wandering,
    Chasing,
    Attacking,
    Fleeing,
    Dead,
}

/// <summary>The starting numbers of a kind; a template may change any of them after choosing the kind.</summary>
internal readonly record struct CreatureProfile(
    CreatureTemperament Temperament,
    int Health,
    float WalkSpeed,
    float RunSpeed,
    float SightRadius,
    float AttackRange,
    int BiteMin,
    int BiteMax,
    float BiteInterval,
    float WanderRadius,
    float GuardRadius = 0f)
{
    public static CreatureProfile For(CreatureKind kind) => kind switch
    {
        CreatureKind.Lion => new(CreatureTemperament.Predator, 120, 2.2f, 8.5f, 22f, 2.4f, 8, 12, 1.2f, 18f),
        CreatureKind.Dog => new(CreatureTemperament.Predator, 60, 2.6f, 8f, 16f, 1.8f, 3, 6, 0.9f, 14f),
        CreatureKind.Crocodile => new(CreatureTemperament.Predator, 150, 1.2f, 5.5f, 10f, 2.6f, 10, 15, 1.6f, 8f),
        CreatureKind.Bull => new(CreatureTemperament.Defender, 140, 1.8f, 7.5f, 14f, 2.4f, 8, 12, 1.3f, 16f, GuardRadius: 9f),
        CreatureKind.Wolf => new(CreatureTemperament.Predator, 70, 2.4f, 8f, 20f, 2f, 5, 8, 1f, 20f),
        CreatureKind.Cheetah => new(CreatureTemperament.Predator, 80, 2.6f, 11f, 24f, 2f, 5, 9, 0.9f, 22f),
        CreatureKind.Ibex => new(CreatureTemperament.Grazer, 50, 1.8f, 7.5f, 14f, 1.8f, 2, 4, 1.2f, 16f),
        CreatureKind.Bear => new(CreatureTemperament.Predator, 160, 1.8f, 6.5f, 16f, 2.6f, 10, 16, 1.5f, 14f),
        _ => new(CreatureTemperament.Grazer, 60, 1.8f, 8.5f, 16f, 1.8f, 2, 4, 1.2f, 20f),
    };
}
