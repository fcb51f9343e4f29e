using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Physics;
using Huntlands.Engine.Terrain;
using Huntlands.Packages.CreatureAI;
using Huntlands.TestSupport;
using Creature = Huntlands.Packages.CreatureAI.CreatureAI;
using HeightTerrain = Huntlands.Engine.Terrain.Terrain;

namespace Huntlands.Packages.Tests;

/// <summary>A host with one empty scene, a capturing log, a 60 Hz headless clock and helpers to stage creatures on a terrain.</summary>
internal sealed class PackageWorld(int seed = 1) : HostFixture(seed)
{
    /// <summary>A solid terrain whose base corner is at (-size/2, 0, -size/2), so the origin is in its middle.</summary>
    public HeightTerrain Terrain(float size = 128f, Func<float, float, float>? height = null, float maxHeight = 20f)
    {
        var data = new TerrainData(129, new Vector3(size, maxHeight, size));
        if (height is not null)
            data.FillHeights((nx, nz) => height(nx * size - size / 2f, nz * size - size / 2f) / maxHeight);
        var obj = Create("Terrain");
        obj.Transform.Position = new Vector3(-size / 2f, 0f, -size / 2f);
        var terrain = obj.AddComponent<HeightTerrain>();
        terrain.Data = data;
        obj.AddComponent<TerrainCollider>();
        return terrain;
    }

    /// <summary>A creature of <paramref name="kind"/> with a collider tagged "Animals" and a hit point, the way a template builds one.</summary>
    public Creature Spawn(CreatureKind kind, Vector3 position, Action<Creature>? tune = null)
    {
        var template = new Template(kind.ToString(), root =>
        {
            root.Tag = "Animals";
            var ai = root.AddComponent<Creature>();
            ai.Kind = kind;
            var box = root.AddComponent<BoxCollider>();
            box.Center = new Vector3(0f, 0.6f, 0f);
            box.Size = new Vector3(0.6f, 1.2f, 1.4f);
            var hit = Host.CreateObject("HitPoint", root.Transform);
            hit.Transform.LocalPosition = new Vector3(0f, 1.4f, 0f);
            ai.HitPoint = hit.Transform;
            root.AddComponent<Huntlands.Engine.Animation.Animator>();
            tune?.Invoke(ai);
        });
        var obj = Host.Instantiate(template, position, Quaternion.Identity);
        return obj.GetComponent<Creature>()!;
    }

    /// <summary>A player's animal with a damage hook wired to a plain health counter.</summary>
    public PlayerStandIn Player(Vector3 position, int health = 100)
    {
        var obj = Create("Player");
        obj.Transform.Position = position;
        var standIn = new PlayerStandIn { Health = health };
        var hook = obj.AddComponent<PlayerDamageHook>();
        hook.DamagePlayer = standIn.Damage;
        hook.ReadHealth = () => standIn.Health;
        standIn.Hook = hook;
        return standIn;
    }
}

/// <summary>What the game's player health does for a bite, reduced to a counter.</summary>
internal sealed class PlayerStandIn
{
    public int Health;
    public readonly List<int> Bites = [];
    public PlayerDamageHook Hook = null!;

    public Transform Transform => Hook.Transform;

    public void Damage(int amount)
    {
        Bites.Add(amount);
        Health -= amount;
    }
}
