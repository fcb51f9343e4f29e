using Huntlands.Engine.Core;

namespace Huntlands.Spawner;

/// <summary>
/// One thing the spawner can place: a template plus where, how many together, how rare and how many at once.
/// A shared asset: every biome list that names the same record sees the same <see cref="CurrentPopulation"/>.
/// </summary>
public sealed class TeemObject
{
    public enum YesNoEnum
    {
        Yes = 0,
        No = 1,
    }

    public enum RarityEnum
    {
        Common = 0,
        Uncommon = 1,
        Rare = 2,
        UltraRare = 3,
    }

    public enum HeightTypeEnum
    {
        Land = 1,
        Air = 2,
        Water = 3,
    }

    /// <summary>Name every spawned instance is given.</summary>
    public string ObjectName = "New Object";

    /// <summary>What is instantiated, through the pool.</summary>
    public Template? ObjectToSpawn;

    /// <summary>Every spawned instance is recorded under this identifier.</summary>
    public string SpawnID = "";

    /// <summary>Added to every height worked out for this object.</summary>
    public float SpawnYOffset;

    /// <summary>Lowest extra height above the ground for flying and swimming objects.</summary>
    public int MinSpawnHeight;

    /// <summary>Highest extra height (included) for flying and swimming objects.</summary>
    public int MaxSpawnHeight = 1;

    /// <summary>Farthest a group member lands from the group's centre; each lands at a whole distance from half of this up to it.</summary>
    public int GroupSpawnRadius = 50;

    public int MinGroupAmount = 1;

    /// <summary>Largest group, included.</summary>
    public int MaxGroupAmount = 3;

    /// <summary>Live spawned instances of this object, over every list that names it.</summary>
    public int CurrentPopulation;

    /// <summary>No node and no member is spawned while <see cref="CurrentPopulation"/> is at or above this.</summary>
    public int MaxPopulation = 5;

    /// <summary>Lowest sampled ground height (included) a group may be spawned at.</summary>
    public int MinSpawnElevation;

    /// <summary>Highest sampled ground height (included).</summary>
    public int MaxSpawnElevation = 1000;

    public YesNoEnum GroupSpawning = YesNoEnum.No;

    public RarityEnum Rarity = RarityEnum.Common;

    public HeightTypeEnum HeightType = HeightTypeEnum.Land;

    public override string ToString() => ObjectName;
}
