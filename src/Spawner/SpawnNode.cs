using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Timing;

namespace Huntlands.Spawner;

/// <summary>
/// Holds one spawned group under its first child and checks the player's distance every <see cref="UpdateFrequency"/>
/// seconds: near, the members show; farther, they hide; an empty node goes back to the pool.
/// </summary>
public sealed class SpawnNode : Component
{
    /// <summary>Members counted by the last check.</summary>
    public int CurrentChildren;

    public SceneObject? Player;

    /// <summary>The node's own object.</summary>
    public SceneObject? SpawnNodeParent;

    /// <summary>The node's first child, under which the members hang.</summary>
    public SceneObject? ChildrenHolder;

    /// <summary>The "(Teem) Object Pool" holder.</summary>
    public SceneObject? ObjectPool;

    /// <summary>Node-to-player distance measured by the last check.</summary>
    public float Distance;

    /// <summary>True: an empty node goes back to the pool; false: it destroys itself.</summary>
    public bool UsingObjectPooling;

    /// <summary>Upper end of the band in which members are hidden.</summary>
    public int despawnDistance;

    /// <summary>Members show while the player is nearer than this.</summary>
    public int deactivateDistance;

    /// <summary>Seconds between checks.</summary>
    public float UpdateFrequency = 1f;

    /// <summary>The spawner that made the node; when it keeps spawns out of sight, the group is shown and hidden only unseen.</summary>
    public TeemSystem? Owner;

    private RepeatingTimer? _timer;
    private Action? _check;

    protected override void OnStart()
    {
        SpawnNodeParent = SceneObject;
        ObjectPool = Host.Find(TeemSystem.ObjectPoolName, includeInactive: true);
    }

    /// <summary>Starts the periodic check: first after <see cref="UpdateFrequency"/> seconds, then every as many.</summary>
    public void Initialize()
    {
        // A node taken from the pool again gets one check, not one per time it was handed out.
        _timer?.Cancel();
        _check ??= CheckNode;
        float every = UpdateFrequency > 0f && float.IsFinite(UpdateFrequency) ? UpdateFrequency : 1f;
        _timer = Repeat(_check, every, every);
    }

    public void CheckNode()
    {
        var holder = ChildrenHolder;
        if (holder is null || holder.IsDestroyed)
            return;
        CurrentChildren = holder.Transform.ChildCount;
        Distance = Player is { IsDestroyed: false } player ? Vector3.Distance(Transform.Position, player.Transform.Position) : float.PositiveInfinity;

        if (CurrentChildren <= 0)
        {
            _timer?.Cancel();
            _timer = null;
            if (UsingObjectPooling)
                TeemPool.Despawn(SceneObject);
            else
                Host.Destroy(SceneObject);
        }

        bool show = Distance < deactivateDistance && !holder.ActiveSelf;
        bool hide = Distance >= deactivateDistance && Distance < despawnDistance && holder.ActiveSelf;
        // A group that would pop up or vanish in plain sight waits for a check when the player looks away.
        if ((show || hide) && Owner is { HideSpawnsFromView: true, IsDestroyed: false } owner && owner.AnyInView(holder))
            return;
        if (show)
        {
            SetChildrenActive(holder, true);
            holder.SetActive(true);
        }
        else if (hide)
        {
            SetChildrenActive(holder, false);
            holder.SetActive(false);
        }
    }

    private static void SetChildrenActive(SceneObject holder, bool active)
    {
        var children = holder.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.SetActive(active);
    }
}
