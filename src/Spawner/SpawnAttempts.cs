using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Physics;

namespace Huntlands.Spawner;

/// <summary>A wildlife spawn attempt in one biome at the spawner's accepted point.</summary>
public static class WildlifeSpawning
{
    public static void AttemptWildlifeSpawn(int i) => SpawnAttempt.Run(TeemSystem.Instance, SpawnKind.Wildlife, i);
}

/// <summary>A creature spawn attempt in one biome at the spawner's accepted point.</summary>
public static class CreatureSpawning
{
    public static void AttemptCreatureSpawn(int i) => SpawnAttempt.Run(TeemSystem.Instance, SpawnKind.Creature, i);
}

/// <summary>A non-player-character spawn attempt in one biome at the spawner's accepted point.</summary>
public static class NPCSpawning
{
    public static void AttemptNPCSpawn(int i) => SpawnAttempt.Run(TeemSystem.Instance, SpawnKind.NPC, i);
}

/// <summary>
/// The one spawn attempt behind all three kinds: choose the kind's object for the biome, size the group, check the
/// elevation and the object's cap, optionally hang the group under a spawn node, then place each member.
/// </summary>
internal static class SpawnAttempt
{
    /// <summary>Mesh-terrain members look for their ground with a ray straight down from this height.</summary>
    public const float GroundRayHeight = 1000f;

    public static void Run(TeemSystem? sys, SpawnKind kind, int i)
    {
        if (sys is null || sys.IsDestroyed || sys.m_TerrainInfo is not { } ti)
            return;
        if ((uint)i >= (uint)sys.Biome.Count || (uint)i >= (uint)sys.BiomeList.Count)
            return;
        var b = sys.Biome[i];
        var s = sys.BiomeList[i];
        if (b is null || s is null)
            return;
        var random = sys.Host.Random;

        // Drawn on every attempt, used or not, so the sequence of draws does not depend on the generation type.
        int c = RandomInt(random, 1, 100);
        ref var choice = ref b.Choice(kind);
        switch (b.GenerationType(kind))
        {
            case 0:
                var objects = s.Objects(kind);
                if (objects.Count > 0)
                {
                    b.RandomObject = RandomInt(random, 0, objects.Count - 1);
                    choice = objects[b.RandomObject];
                }
                break;
            case 1:
                var list = b.RarityList(kind, RarityOf(c));
                if (list.Count > 0)
                {
                    b.RandomObject = RandomInt(random, 0, list.Count - 1);
                    choice = list[b.RandomObject];
                }
                break;
        }

        var o = choice;
        if (o?.ObjectToSpawn is not { } template)
            return;
        sys.GroupAmount = o.GroupSpawning == TeemObject.YesNoEnum.Yes ? RandomInt(random, o.MinGroupAmount, o.MaxGroupAmount) : 1;
        float h = ti.height;
        if (!(o.MinSpawnElevation <= h && h <= o.MaxSpawnElevation))
        {
            sys.Reject(SpawnRejection.Elevation);
            return;
        }

        var p = sys.m_PositionToSpawn;
        bool mesh = sys.TerrainType == TeemSystem.TerrainTypeEnum.MeshTerrain;
        var terrain = ti.terrain;
        if (!mesh && (terrain is null || terrain.IsDestroyed || terrain.Data is null))
            return;
        var root = sys.Transform;
        bool nodes = sys.SpawnType == TeemSystem.SpawnTypeEnum.Node && sys.SpawnNode is not null;
        if (nodes && o.CurrentPopulation < o.MaxPopulation)
        {
            var node = TeemPool.Spawn(sys.Host, sys.SpawnNode!, root.Position, Quaternion.Identity);
            node.Name = TeemSystem.SpawnNodeName;
            sys.CurrentNode = node;
            float nodeHeight = mesh ? ti.height + o.SpawnYOffset : terrain!.SampleHeight(p) + o.SpawnYOffset + terrain.Position.Y;
            node.Transform.SetParent(root);
            node.Transform.Position = new Vector3(p.X, nodeHeight, p.Z);
            sys.ChildrenHolder = node.Transform.ChildCount > 0 ? node.Transform.GetChild(0).SceneObject : null;
            sys.ChildrenHolder?.SetActive(false);
            if (sys.ChildrenHolder is null)
            {
                // Nothing could ever empty it and send it back: the node goes back now and the group stands in the scene.
                sys.WarnNodeWithoutHolder();
                TeemPool.Despawn(node);
                sys.CurrentNode = null;
                nodes = false;
            }
            else if (node.GetComponent<SpawnNode>() is { } spawnNode)
            {
                spawnNode.UpdateFrequency = sys.SpawnNodeUpdateFrequency;
                spawnNode.Player = sys.m_PlayerObject?.SceneObject;
                spawnNode.ChildrenHolder = sys.ChildrenHolder;
                spawnNode.despawnDistance = (int)sys.m_DespawnRadius;
                spawnNode.deactivateDistance = sys.SpawnNodeDeactivateDistance;
                spawnNode.UsingObjectPooling = true;
                spawnNode.Owner = sys;
                spawnNode.Initialize();
            }
        }

        var centre = new Vector3(p.X, p.Y + o.SpawnYOffset, p.Z);
        // An attempt whose object is already at its cap places nothing at all.
        if (sys.GroupAmount > 0 && o.CurrentPopulation >= o.MaxPopulation)
            sys.Reject(SpawnRejection.PopulationCap);
        for (int j = 0; j < sys.GroupAmount; j++)
        {
            // Tested per member, so a group stops growing at the cap.
            if (o.CurrentPopulation >= o.MaxPopulation)
                continue;
            var u = random.InsideUnitSphere();
            var v = random.InsideUnitSphere();
            int r = RandomInt(random, o.GroupSpawnRadius / 2, o.GroupSpawnRadius);
            var at = new Vector3(p.X + u.X * r, 0f, p.Z + v.Z * r);
            // A member that would stand where its centre could not is left out; the rest of the group stands.
            if (sys.CheckEveryMember && !MemberFits(sys, ti, b, o, at, mesh))
                continue;
            Quaternion rotation = Quaternion.Identity;
            if (!mesh)
            {
                // The normal's components read as degrees: a tilt of at most a degree about each axis.
                var n = terrain!.Data!.GetInterpolatedNormal(ti.normalizedPos.X, ti.normalizedPos.Y);
                rotation = Euler.FromDegrees(n.X, n.Y, n.Z);
            }
            var instance = TeemPool.Spawn(sys.Host, template, centre, rotation);
            // Non-player characters stay visible while they are placed; wildlife and creatures appear only where they land.
            if (!mesh && kind != SpawnKind.NPC)
                instance.SetActive(false);
            sys.m_InstancedObject = instance;
            instance.Transform.SetParent(root);
            instance.Transform.Position = at;
            instance.Name = o.ObjectName;

            if (mesh)
            {
                if (sys.Host.Physics.Raycast(new Vector3(at.X, GroundRayHeight, at.Z), -Vector3.UnitY, out var hit))
                    sys.SpawnedHeight = hit.Point.Y;
            }
            else
            {
                sys.SpawnedHeight = terrain!.SampleHeight(at) + terrain.Position.Y;
            }
            float y = sys.SpawnedHeight + o.SpawnYOffset;
            if (o.HeightType is TeemObject.HeightTypeEnum.Air or TeemObject.HeightTypeEnum.Water)
                y += RandomInt(random, o.MinSpawnHeight, o.MaxSpawnHeight);
            instance.Transform.Position = new Vector3(at.X, y, at.Z);

            if (nodes && sys.ChildrenHolder is { } holder)
            {
                instance.Transform.SetParent(holder.Transform);
                instance.SetActive(false);
            }
            else
            {
                instance.SetActive(true);
            }
            sys.Track(instance, o);
        }
    }

    /// <summary>
    /// Whether a member may stand at <paramref name="at"/>: the probe is dropped there and the member must meet what
    /// the group's centre met (ground, slope, biome texture, the record's elevation, the minimum radius) and find
    /// its own footing clear of scenery and other spawns. A member that fails is counted under its reason.
    /// </summary>
    private static bool MemberFits(TeemSystem sys, TerrainInfo ti, TeemSystem.TeemClass biome, TeemObject o, Vector3 at, bool mesh)
    {
        var player = sys.m_PlayerObject!.Position;
        ti.Transform.Position = new Vector3(at.X, player.Y + TeemSystem.ProbeLift, at.Z);
        ti.UpdateTerrainInfo();
        if (ti.positionInvalid || (!mesh && ti.terrain is not { IsDestroyed: false, Data: not null }))
            return sys.RejectMember(SpawnRejection.NoGround);
        float a = ti.terrainAngle;
        if (!(sys.minSteepness <= a && a <= sys.maxSteepness))
            return sys.RejectMember(SpawnRejection.Steepness);
        float ground = ti.height;
        if (!mesh)
        {
            var terrain = ti.terrain!;
            var layers = terrain.Data!.Layers;
            var texture = (uint)ti.surfaceIndex < (uint)layers.Count ? layers[ti.surfaceIndex].DiffuseTexture : null;
            if (texture is null || !biome.TerrainTextures.Contains(texture))
                return sys.RejectMember(SpawnRejection.NoBiome);
            ground = terrain.SampleHeight(at) + terrain.Position.Y;
        }
        if (!(o.MinSpawnElevation <= ti.height && ti.height <= o.MaxSpawnElevation))
            return sys.RejectMember(SpawnRejection.Elevation);
        var foot = new Vector3(at.X, ground, at.Z);
        // Measured across the ground, so a bird lifted into the air above it is no nearer than its feet would be.
        if (!(Vector2.Distance(new Vector2(player.X, player.Z), new Vector2(at.X, at.Z)) >= sys.m_MinRadius))
            return sys.RejectMember(SpawnRejection.TooClose);
        if (sys.FootingTaken(foot))
            return sys.RejectMember(SpawnRejection.GroundOccupied);
        if (sys.HideSpawnsFromView && (sys.InView(foot) || (o.HeightType is TeemObject.HeightTypeEnum.Air or TeemObject.HeightTypeEnum.Water
            && sys.InView(foot + new Vector3(0f, o.SpawnYOffset + o.MaxSpawnHeight, 0f)))))
            return sys.RejectMember(SpawnRejection.InView);
        return true;
    }

    /// <summary>The rarity the roll <paramref name="c"/> (1 to 100) falls in: 4 % ultra rare, 10 % rare, 30 % uncommon, 56 % common.</summary>
    public static TeemObject.RarityEnum RarityOf(int c) => c switch
    {
        < 5 => TeemObject.RarityEnum.UltraRare,
        < 15 => TeemObject.RarityEnum.Rare,
        < 45 => TeemObject.RarityEnum.Uncommon,
        _ => TeemObject.RarityEnum.Common,
    };

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, both included; <paramref name="min"/> when the range is empty.</summary>
    public static int RandomInt(GameRandom random, int min, int max)
    {
        if (max <= min)
            return min;
        if (max == int.MaxValue)
            return min == int.MinValue ? random.Range(min, max) : random.Range(min - 1, max) + 1;
        return random.Range(min, max + 1);
    }
}
