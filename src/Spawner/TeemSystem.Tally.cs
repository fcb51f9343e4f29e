namespace Huntlands.Spawner;

/// <summary>Why a spawn check's candidate point, or one biome's attempt at it, came to nothing.</summary>
public enum SpawnRejection
{
    /// <summary>Nearer the player than the minimum radius.</summary>
    TooClose,

    /// <summary>A collider of the creature layers lies within the clearance radius.</summary>
    GroundOccupied,

    /// <summary>The probe found no ground under the point.</summary>
    NoGround,

    /// <summary>The ground's slope is outside the accepted range (too steep, or too flat for a positive minimum).</summary>
    Steepness,

    /// <summary>The chosen object may not spawn at the ground's height there (counted per attempt).</summary>
    Elevation,

    /// <summary>The point's terrain texture belongs to no biome.</summary>
    NoBiome,

    /// <summary>The chosen object was already at its population cap, so the attempt placed nothing (counted per attempt).</summary>
    PopulationCap,

    /// <summary>The player's camera would see the point, so something appearing there would pop up in plain sight.</summary>
    InView,
}

/// <summary>Running counts of what the spawn checks did, kept where each check decides; read by the population overlay.</summary>
public sealed partial class TeemSystem
{
    /// <summary>Every reason, in the order the checks meet them.</summary>
    public static IReadOnlyList<SpawnRejection> SpawnRejections { get; } = Enum.GetValues<SpawnRejection>();

    private readonly int[] _rejections = new int[SpawnRejections.Count];

    /// <summary>Spawn checks that drew a candidate point.</summary>
    public int SpawnChecks { get; private set; }

    /// <summary>Spawn checks that drew no point because the global count was at <see cref="m_MaxObjectsToSpawn"/>.</summary>
    public int ChecksAtGlobalCap { get; private set; }

    /// <summary>How many candidate points (or, for the per-attempt reasons, attempts) were turned down for <paramref name="reason"/> so far.</summary>
    public int RejectionCount(SpawnRejection reason) => (uint)reason < (uint)_rejections.Length ? _rejections[(int)reason] : 0;

    internal void Reject(SpawnRejection reason) => _rejections[(int)reason]++;

    private readonly int[] _memberRejections = new int[SpawnRejections.Count];

    /// <summary>How many group members were left out of their group for <paramref name="reason"/> so far.</summary>
    public int MemberRejectionCount(SpawnRejection reason) => (uint)reason < (uint)_memberRejections.Length ? _memberRejections[(int)reason] : 0;

    /// <summary>Counts a member left out for <paramref name="reason"/>; false, for the caller to return.</summary>
    internal bool RejectMember(SpawnRejection reason)
    {
        _memberRejections[(int)reason]++;
        return false;
    }

    /// <summary>Counts the spawn nodes under the spawner: in use with their members shown, in use with them hidden, and waiting in the pool.</summary>
    public void CountSpawnNodes(out int shown, out int hidden, out int pooled)
    {
        shown = hidden = pooled = 0;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var obj = children[i].SceneObject;
            if (obj.IsDestroyed || obj.GetComponent<SpawnNode>() is not { } node)
                continue;
            if (!obj.ActiveSelf)
                pooled++;
            else if (node.ChildrenHolder is { IsDestroyed: false, ActiveSelf: true })
                shown++;
            else
                hidden++;
        }
    }
}
