using System.Globalization;
using System.Numerics;
using Huntlands.Engine.Core;

namespace Huntlands.Spawner;

/// <summary>
/// The spawner's object pool, one per template: returned instances are hidden and handed out again instead of being
/// destroyed and rebuilt. The registry lives as long as the host, across scene loads; the pooled objects themselves
/// end with their scene, and the pool skips those that are gone.
/// </summary>
public static class TeemPool
{
    /// <summary>Starting capacity of a pool that <see cref="Spawn"/> creates on first use.</summary>
    public const int DEFAULT_POOL_SIZE = 3;

    // Kept per host rather than per process, so two hosts (tests, tools) never trade objects.
    /// <summary>The pools of one host, by template.</summary>
    private sealed class Registry() : Dictionary<Template, PoolOther>(ReferenceEqualityComparer.Instance);

    /// <summary>The pools of one host, by template.</summary>
    public static IReadOnlyDictionary<Template, PoolOther> Pools(GameHost host) => For(host);

    /// <summary>Registers a pool for the template with room for <paramref name="qty"/>, unless the template is missing or already has one.</summary>
    public static void Init(GameHost host, Template? template, int qty = DEFAULT_POOL_SIZE)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (template is null)
            return;
        var pools = For(host);
        if (!pools.ContainsKey(template))
            pools[template] = new PoolOther(host, template, qty);
    }

    /// <summary>Registers the pool and fills it with <paramref name="qty"/> ready instances.</summary>
    public static void Preload(GameHost host, Template? template, int qty = 1)
    {
        Init(host, template, qty);
        if (template is null)
            return;
        var made = new SceneObject[Math.Max(qty, 0)];
        for (int i = 0; i < made.Length; i++)
            made[i] = Spawn(host, template, Vector3.Zero, Quaternion.Identity);
        foreach (var obj in made)
            Despawn(obj);
    }

    /// <summary>An instance of the template at the pose, active: a returned one if there is any, a new one otherwise.</summary>
    public static SceneObject Spawn(GameHost host, Template template, Vector3 pos, Quaternion rot)
    {
        ArgumentNullException.ThrowIfNull(template);
        Init(host, template);
        return For(host)[template].Spawn(pos, rot);
    }

    /// <summary>Returns an instance to its pool; one that no pool made is destroyed instead, with a log line.</summary>
    public static void Despawn(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        var member = obj.GetComponent<PoolMember>();
        if (member?.myPool is null)
        {
            obj.Host.Log.Info("Object '" + obj.Name + "' wasn't spawned from a pool. Destroying it instead.");
            obj.Host.Destroy(obj);
            return;
        }
        member.myPool.Despawn(obj);
    }

    private static Dictionary<Template, PoolOther> For(GameHost host) =>
        host.Services.GetOrAdd(static _ => new Registry());

    /// <summary>The pool of one template.</summary>
    public sealed class PoolOther
    {
        private readonly GameHost _host;

        /// <summary>Number the next new instance is given; starts at 1.</summary>
        public int nextId = 1;

        /// <summary>Returned instances, the last returned on top.</summary>
        public readonly Stack<SceneObject> inactive;

        public PoolOther(GameHost host, Template template, int initialQty)
        {
            ArgumentNullException.ThrowIfNull(host);
            ArgumentNullException.ThrowIfNull(template);
            _host = host;
            Template = template;
            inactive = new Stack<SceneObject>(Math.Max(initialQty, 0));
        }

        public Template Template { get; }

        public SceneObject Spawn(Vector3 pos, Quaternion rot)
        {
            SceneObject? obj = null;
            // Instances that died with their scene are skipped until a live one turns up or none is left.
            while (obj is null && inactive.Count > 0)
            {
                var candidate = inactive.Pop();
                if (candidate.IsDestroyed || candidate.GetComponent<PoolMember>() is not { } member)
                    continue;
                member.InPool = false;
                obj = candidate;
            }
            if (obj is null)
            {
                obj = _host.Instantiate(Template, pos, rot);
                obj.Name = Template.Name + " (" + nextId.ToString(CultureInfo.InvariantCulture) + ")";
                nextId++;
                obj.AddComponent<PoolMember>().myPool = this;
            }
            obj.Transform.SetPositionAndRotation(pos, rot);
            obj.SetActive(true);
            return obj;
        }

        /// <summary>Hides the instance and keeps it for the next <see cref="Spawn"/>. An instance already here is left alone.</summary>
        public void Despawn(SceneObject obj)
        {
            ArgumentNullException.ThrowIfNull(obj);
            if (obj.IsDestroyed)
                return;
            var member = obj.GetComponent<PoolMember>();
            // Pushed twice, one instance would later be handed out twice at once.
            if (member is { InPool: true })
                return;
            obj.SetActive(false);
            if (member is not null)
                member.InPool = true;
            inactive.Push(obj);
        }
    }

    /// <summary>Marks an instance a pool made, and which pool it goes back to.</summary>
    public sealed class PoolMember : Component
    {
        public PoolOther? myPool;

        /// <summary>True while the instance waits in its pool.</summary>
        public bool InPool { get; internal set; }
    }
}
