using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Physics;
using Huntlands.Engine.Timing;
using Huntlands.Packages.CreatureAI;

namespace Huntlands.Spawner;

/// <summary>
/// The wildlife spawner: keeps wildlife, creatures and non-player characters around the player. Once per tick it
/// probes a random point near the player, and where the ground suits a biome it spawns a rarity-rolled group of the
/// kind the biome's odds pick; objects that drift beyond the despawn radius go back to the pool.
/// </summary>
public sealed partial class TeemSystem : Component, ICreatureSpawner
{
    public const string TerrainInfoTemplateName = "Terrain Info";
    public const string SpawnNodeTemplateName = "Teem Spawn Node";
    public const string ObjectPoolName = "(Teem) Object Pool";
    public const string SpawnNodeName = "Teem Spawn Node";

    /// <summary>The probe is dropped from this far above the player's height.</summary>
    public const float ProbeLift = 50f;

    public const string NoTerrainMessage =
        "No terrain could be found, Teem has been disabled. Please ensure you have an active terrain in your scene. If your terrain is being procedurally built, keep Teem inactive until it has finished building. If you are using a Mesh Terrain, ensure you are using the Mesh Terrain Setting located under the Terrain Info tab.";

    public const string NoBiomesMessage =
        "You currently have 0 biomes. Teem needs at least 1 biome in order to work. To creat one, go to the Biome Options, press the 'Add Biome' button, and create an object for it. Ensure that you have also assigned textures to define your biome.";

    public const string NoPlayerMessage =
        "Your Player Transform object has not been assigned, Teem has been disabled. You need to assign your player object to the Player Transform slot of the Teem Editor under Spawning Options. If your player is instantiated, use the Instantiated Player Transform Type.";

    private const float PlayerLookupDelay = 0.1f;

    // m_SpawnedObjects and SpawnIDList in spawn order, and for each entry what spawned it. Entries are found by
    // identity through the map and by their place in the order through a binary search on the sequence numbers,
    // so removing one never scans the list.
    private readonly List<SceneObject> _spawned = [];
    private readonly List<string> _spawnIds = [];
    private readonly List<SpawnEntry> _entries = [];
    private readonly Dictionary<SceneObject, SpawnEntry> _byObject = new(ReferenceEqualityComparer.Instance);
    private readonly List<SpawnEntry> _sweep = [];
    private readonly List<Collider> _overlaps = [];
    private long _nextSequence;
    private Wait? _tickWait;
    private float _tickWaitSeconds = float.NaN;

    /// <summary>Every object the attempts spawned that is still tracked, in spawn order.</summary>
    public IReadOnlyList<SceneObject> m_SpawnedObjects => _spawned;

    /// <summary>Parallel to <see cref="m_SpawnedObjects"/>: the <see cref="TeemObject.SpawnID"/> each was spawned under.</summary>
    public IReadOnlyList<string> SpawnIDList => _spawnIds;

    private bool MeshMode => TerrainType == TerrainTypeEnum.MeshTerrain;

    private int BiomeCount => Math.Min(Biome.Count, BiomeList.Count);

    protected override void OnCreated()
    {
        Instance = this;
        CreatureSpawnerHook.Register(Host, this);

        var templates = Host.Templates;
        if (templates.TryLoad(TerrainInfoTemplateName, out var probeTemplate))
        {
            m_InstancedChecker = Host.Instantiate(probeTemplate, Vector3.Zero, Quaternion.Identity);
            m_TerrainInfo = m_InstancedChecker.GetComponent<TerrainInfo>();
            if (m_TerrainInfo is null)
                Host.Log.Error($"The '{TerrainInfoTemplateName}' template has no TerrainInfo component, Teem has been disabled.");
        }
        else
        {
            Host.Log.Error($"The '{TerrainInfoTemplateName}' template is not in the resources, Teem has been disabled.");
        }
        if (templates.TryLoad(SpawnNodeTemplateName, out var nodeTemplate))
            SpawnNode = nodeTemplate;
        else if (SpawnType == SpawnTypeEnum.Node)
            Host.Log.Warning($"The '{SpawnNodeTemplateName}' template is not in the resources; Teem places spawned groups straight in the scene instead of under spawn nodes.");

        if (Host.Terrains.Active is null && !MeshMode)
        {
            Host.Log.Error(NoTerrainMessage);
            m_TerrainInfo = null;
        }
        if (Biome.Count == 0)
            Host.Log.Error(NoBiomesMessage);
        if (Biome.Count != BiomeList.Count)
            Host.Log.Warning($"Teem has {Biome.Count} biomes but {BiomeList.Count} biome object lists; only the first {BiomeCount} are used.");
        if (!MeshMode)
        {
            foreach (var biome in Biome)
            {
                if (biome is not null && biome.TerrainTextures.Count == 0)
                    Host.Log.Warning("Your " + biome.CategoryName + " biome has 0 textures. Please assign at least 1 texture to this biome by pressing the 'Add Texture' button and assigning a texture from your terrain to it. This will be used to spawn objects to the portions of your terrain with this texture and any others you apply.");
            }
        }

        ObjectPool = Host.CreateObject(ObjectPoolName);
        ObjectPool.Transform.SetParent(Transform, keepWorldPose: true);

        if (m_TerrainInfo is not null)
        {
            m_TerrainInfo.Owner = this;
            m_TerrainInfo.TerrainType = (TerrainInfo.TerrainTypeEnum)(int)TerrainType;
            if (!MeshMode)
            {
                var active = Host.Terrains.Active!;
                m_TerrainInfo.terrain = active;
                m_TerrainInfo.terrainData = active.Data;
                m_TerrainInfo.terrainPos = active.Position;
                m_InstancedChecker!.Transform.SetParent(Transform);
            }
        }
    }

    protected override void OnStart()
    {
        // A wait that never ends (NaN), or none at all, would stop the spawn checks and the sweep for good.
        if (!(m_UpdateTickFrequency > 0f) || !float.IsFinite(m_UpdateTickFrequency))
        {
            Host.Log.Warning($"Teem's tick frequency of {m_UpdateTickFrequency} seconds cannot be used; checking every {DefaultTickSeconds} second instead.");
            m_UpdateTickFrequency = DefaultTickSeconds;
        }
        StartRoutine(InitializeTeem());
    }

    private const float DefaultTickSeconds = 1f;

    private bool _warnedNodeWithoutHolder;

    /// <summary>Warns, once, that the spawn-node template has no first child to hold a group.</summary>
    internal void WarnNodeWithoutHolder()
    {
        if (_warnedNodeWithoutHolder)
            return;
        _warnedNodeWithoutHolder = true;
        Host.Log.Warning($"The '{SpawnNodeTemplateName}' template has no child to hold a group; Teem places groups straight in the scene instead.");
    }

    protected override void OnApplicationQuit()
    {
        foreach (var objects in BiomeList)
        {
            if (objects is null)
                continue;
            ResetPopulations(objects.WildlifeObjects);
            ResetPopulations(objects.CreatureObjects);
            ResetPopulations(objects.NPCObjects);
        }
    }

    protected override void OnDestroyed()
    {
        // A scene that has unloaded must not leave its spawner published.
        if (Instance == this)
            Instance = null;
        CreatureSpawnerHook.Unregister(Host, this);
    }

    /// <summary>Start-up: rarity lists, the player, the first batch of spawn checks, then the spawn-check loop.</summary>
    public IEnumerator<Wait?> InitializeTeem()
    {
        if (MeshMode)
        {
            for (int k = Biome.Count - 1; k >= 1; k--)
                Biome.RemoveAt(k);
            for (int k = BiomeList.Count - 1; k >= 1; k--)
                BiomeList.RemoveAt(k);
        }
        AssignRarityCategories();
        if (UseSpawnIDs == UseSpawnIDsEnum.Yes)
            BuildConsole();

        if (PlayerTransformType == PlayerTransformTypeEnum.Instantiated)
        {
            yield return Wait.Seconds(PlayerLookupDelay);
            var player = Host.Find(PlayerTransformName ?? "");
            if (player is null)
            {
                Host.Log.Warning($"Teem found no player object named '{PlayerTransformName}'; nothing will be spawned.");
                yield break;
            }
            m_PlayerObject = player.Transform;
        }
        else if (m_PlayerObject is null)
        {
            m_TerrainInfo = null;
            Host.Log.Error(NoPlayerMessage);
        }

        if (m_TerrainInfo is null)
            yield break;
        for (int n = 0; n < StartingAIAmount; n++)
            Create();
        StartRoutine(SpawnCheck());
    }

    /// <summary>The spawn-check loop: one <see cref="Create"/> every <see cref="m_UpdateTickFrequency"/> seconds, for good.</summary>
    public IEnumerator<Wait?> SpawnCheck()
    {
        while (true)
        {
            yield return TickWait();
            Create();
        }
    }

    /// <summary>Sorts every configured object into its biome's rarity list of its kind, resetting its count the first time.</summary>
    public void AssignRarityCategories()
    {
        for (int k = 0; k < BiomeList.Count; k++)
        {
            var objects = BiomeList[k];
            var biome = k < Biome.Count ? Biome[k] : null;
            if (objects is null)
                continue;
            string name = biome?.CategoryName ?? $"#{k}";
            Sort(objects.WildlifeObjects, biome, SpawnKind.Wildlife, name, "Wildlife");
            Sort(objects.CreatureObjects, biome, SpawnKind.Creature, name, "Creature");
            Sort(objects.NPCObjects, biome, SpawnKind.NPC, name, "NPC");
        }
    }

    private void Sort(List<TeemObject?> objects, TeemClass? biome, SpawnKind kind, string biomeName, string listName)
    {
        foreach (var record in objects)
        {
            if (record is null)
            {
                Host.Log.Warning("The Biome '" + biomeName + "' is missing a Teem Object in the " + listName
                    + " Objects list. Please check where you are missing an object and remove it or assign a Teem Object.");
                continue;
            }
            if (biome is null)
                continue;
            var list = biome.RarityList(kind, record.Rarity);
            if (list.Contains(record))
                continue;
            list.Add(record);
            record.CurrentPopulation = 0;
        }
    }

    /// <summary>One spawn check: a point near the player, tested against the ground and the biomes, then the despawn sweep.</summary>
    public void Create()
    {
        var player = m_PlayerObject;
        bool playerThere = player is not null && !player.SceneObject.IsDestroyed;
        if (m_TerrainInfo is { } ti && !ti.IsDestroyed && playerThere)
        {
            if (m_CurrentSpawnedObjects < m_MaxObjectsToSpawn)
                TrySpawnAround(ti, player!.Position);
            else
                ChecksAtGlobalCap++;
        }
        Sweep(playerThere ? player!.Position : (Vector3?)null);
    }

    private void TrySpawnAround(TerrainInfo ti, Vector3 playerPosition)
    {
        var random = Host.Random;
        SpawnChecks++;
        var p = AheadShare > 0f && random.Value() < AheadShare && AheadPoint(playerPosition, random, out var ahead)
            ? ahead
            : playerPosition + random.InsideUnitSphere() * m_MaxRadius;
        m_PositionToSpawn = p;

        var checker = ti.Transform;
        checker.Position = new Vector3(p.X, playerPosition.Y + ProbeLift, p.Z);
        ti.UpdateTerrainInfo();
        float h;
        if (MeshMode)
        {
            h = ti.height;
        }
        else
        {
            if (ti.terrain is not { IsDestroyed: false } ground)
            {
                Reject(SpawnRejection.NoGround);
                return;
            }
            h = ground.SampleHeight(p);
        }
        m_ReceivedHeight.Y = h;
        var probe = checker.Position;
        p = new Vector3(probe.X, h, probe.Z);
        m_PositionToSpawn = p;

        float d = Vector3.Distance(playerPosition, p);
        if (!(d >= m_MinRadius))
        {
            Reject(SpawnRejection.TooClose);
            return;
        }
        if (UseLayerDetection == UseLayerDetectionEnum.Yes && (Host.Physics.CheckSphere(p, AILayerMaskDectectionDistance, AILayerMask)
            || HiddenSpawnWithin(p, AILayerMaskDectectionDistance) || SceneryWithin(p)))
        {
            Reject(SpawnRejection.GroundOccupied);
            return;
        }
        if (ti.positionInvalid)
        {
            Reject(SpawnRejection.NoGround);
            return;
        }
        if (HideSpawnsFromView && InView(p))
        {
            Reject(SpawnRejection.InView);
            return;
        }
        float a = ti.terrainAngle;
        if (!(minSteepness <= a && a <= maxSteepness))
        {
            Reject(SpawnRejection.Steepness);
            return;
        }
        if (!MeshMode)
        {
            var layers = ti.terrain!.Data?.Layers;
            m_Texture = layers is not null && (uint)ti.surfaceIndex < (uint)layers.Count ? layers[ti.surfaceIndex].DiffuseTexture : null;
        }

        int count = BiomeCount;
        bool matched = false, attempted = false;
        for (int k = 0; k < count; k++)
        {
            var biome = Biome[k];
            if (biome is null || !(MeshMode || (m_Texture is not null && ContainsTexture(biome, m_Texture))))
                continue;
            matched = true;
            // Biomes sharing the texture each get their attempt, but once the spawner is full the rest stand back.
            if (attempted && m_CurrentSpawnedObjects >= m_MaxObjectsToSpawn)
                break;
            attempted = true;
            float r = random.Value();
            int total = biome.WildlifeOdds + biome.CreaturesOdds + biome.NPCOdds;
            if (total == 0)
                continue;
            float wildlife = biome.WildlifeOdds / (float)total;
            float creatures = biome.CreaturesOdds / (float)total;
            if (r < wildlife)
                SpawnAttempt.Run(this, SpawnKind.Wildlife, k);
            else if (r < wildlife + creatures)
                SpawnAttempt.Run(this, SpawnKind.Creature, k);
            else
                SpawnAttempt.Run(this, SpawnKind.NPC, k);
        }
        if (!matched)
            Reject(SpawnRejection.NoBiome);
    }

    /// <summary>
    /// A point ahead of the camera beyond where the view ends and within <see cref="m_MaxRadius"/> of the player;
    /// false (and no draws taken) without an active camera or with no room between the two distances.
    /// </summary>
    private bool AheadPoint(Vector3 player, GameRandom random, out Vector3 point)
    {
        point = player;
        float near = ViewDistance, far = m_MaxRadius;
        if (!(far > near) || Host.Rendering.MainCamera is not { } camera || !camera.IsActiveAndEnabled)
            return false;
        var forward = camera.Transform.Forward;
        float heading = MathF.Atan2(forward.X, forward.Z);
        float angle = heading + random.Range(-AheadHalfAngle, AheadHalfAngle) * (MathF.PI / 180f);
        // Spread evenly over the area of the band, not bunched at its near edge.
        float distance = MathF.Sqrt(random.Range(near * near, far * far));
        point = player + new Vector3(MathF.Sin(angle) * distance, 0f, MathF.Cos(angle) * distance);
        return true;
    }

    /// <summary>
    /// Whether the player's camera sees something standing at <paramref name="foot"/>: ahead of it, inside the view
    /// (widened by <see cref="ViewMargin"/>), nearer than <see cref="ViewDistance"/>, with no ground in between.
    /// </summary>
    public bool InView(Vector3 foot)
    {
        if (Host.Rendering.MainCamera is not { } camera || !camera.IsActiveAndEnabled)
            return false;
        var eye = camera.Transform.Position;
        // Judged by the middle of a body, not its feet: a back seen over a crest is seen.
        var body = foot + new Vector3(0f, 0.8f, 0f);
        var to = body - eye;
        float distance = to.Length();
        if (!(distance < ViewDistance))
            return false;
        var v = camera.WorldToViewportPoint(body);
        float m = ViewMargin;
        if (!(v.Z > 0f) || v.X < -m || v.X > 1f + m || v.Y < -m || v.Y > 1f + m)
            return false;
        if (distance < 1e-3f)
            return true;
        return !Host.Physics.Raycast(eye, to / distance, out _, distance - 0.3f, TerrainInfoLayerMask);
    }

    /// <summary>Whether any member under <paramref name="holder"/> would be seen were it shown.</summary>
    internal bool AnyInView(SceneObject holder)
    {
        var children = holder.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (InView(children[i].Position))
                return true;
        }
        return false;
    }

    /// <summary>True when a member hidden under a spawn node stands within <paramref name="radius"/> (its colliders are off, but the ground is still its).</summary>
    private bool HiddenSpawnWithin(Vector3 point, float radius) => TrackedWithin(point, radius, hiddenOnly: true);

    private bool SceneryWithin(Vector3 point) =>
        SceneryLayerMask != 0 && Host.Physics.CheckSphere(point + new Vector3(0f, MemberClearance, 0f), MemberClearance, SceneryLayerMask);

    /// <summary>Whether a member's feet at <paramref name="foot"/> would stand in scenery, a creature or another spawn.</summary>
    internal bool FootingTaken(Vector3 foot)
    {
        float r = MemberClearance;
        int mask = AILayerMask | SceneryLayerMask;
        return (mask != 0 && Host.Physics.CheckSphere(foot + new Vector3(0f, r, 0f), r, mask)) || TrackedWithin(foot, r, hiddenOnly: false);
    }

    private bool TrackedWithin(Vector3 point, float radius, bool hiddenOnly)
    {
        float r2 = radius * radius;
        for (int i = 0; i < _entries.Count; i++)
        {
            var obj = _entries[i].Object;
            if (obj.IsDestroyed || (hiddenOnly && obj.ActiveInHierarchy))
                continue;
            var d = obj.Transform.Position - point;
            if (d.X * d.X + d.Z * d.Z < r2)
                return true;
        }
        return false;
    }

    private static bool ContainsTexture(TeemClass biome, object texture)
    {
        var textures = biome.TerrainTextures;
        for (int i = 0; i < textures.Count; i++)
        {
            if (ReferenceEquals(textures[i], texture))
                return true;
        }
        return false;
    }

    /// <summary>Takes away what no longer exists and, when the player is known, what has drifted beyond the despawn radius.</summary>
    private void Sweep(Vector3? playerPosition)
    {
        if (_entries.Count == 0)
            return;
        // Despawning removes entries, so the sweep walks a copy; the copy's buffer is kept from tick to tick.
        _sweep.Clear();
        _sweep.AddRange(_entries);
        float limit = m_DespawnRadius;
        for (int i = 0; i < _sweep.Count; i++)
        {
            var entry = _sweep[i];
            if (!entry.Tracked)
                continue;
            var obj = entry.Object;
            if (obj.IsDestroyed)
            {
                DespawnEntry(entry);
                continue;
            }
            if (playerPosition is not Vector3 at)
                continue;
            // Whatever it carries, creature AI included: a kind whose members were left far behind would hold its
            // cap for good and never appear near the player again.
            if (Vector3.Distance(obj.Transform.Position, at) > limit)
                DespawnEntry(entry);
        }
        _sweep.Clear();
    }

    /// <summary>Takes a spawned object out of the lists and the counts and returns it to the pool; anything else is left alone.</summary>
    public void DespawnObject(SceneObject? G)
    {
        if (G is not null && _byObject.TryGetValue(G, out var entry))
            DespawnEntry(entry);
    }

    private void DespawnEntry(SpawnEntry entry)
    {
        Untrack(entry);
        Release(entry);
        var g = entry.Object;
        if (!g.IsDestroyed)
            ReturnToPool(g);
    }

    /// <summary>Takes a spawned object out of the lists and returns it to the pool, leaving every count as it is.</summary>
    public void RemoveObjectNoPop(SceneObject? G)
    {
        if (G is null || !_byObject.TryGetValue(G, out var entry))
            return;
        Untrack(entry);
        if (!G.IsDestroyed)
            ReturnToPool(G);
    }

    /// <summary>
    /// Takes a spawned object off the counts but leaves it tracked, so its corpse can lie until the sweep or another
    /// removal takes it. Called by the creature AI when its creature dies. A second call for the same object does nothing.
    /// </summary>
    public void RemoveObjectFromPopulation(SceneObject? G)
    {
        if (G is not null && _byObject.TryGetValue(G, out var entry))
            Release(entry);
    }

    /// <summary>Despawns an object this spawner made; warns about anything else.</summary>
    public void RemoveObject(SceneObject? ObjectToRemove)
    {
        if (ObjectToRemove is not null && _byObject.ContainsKey(ObjectToRemove))
        {
            DespawnObject(ObjectToRemove);
            return;
        }
        Host.Log.Warning("The object " + (ObjectToRemove?.Name ?? "(none)") + " wasn't created with Teem - Ignoring Object");
    }

    /// <summary>Records a member an attempt has just placed: counted once against its record and the global cap.</summary>
    internal void Track(SceneObject instance, TeemObject record)
    {
        // Handed back to the pool behind the spawner's back and out again: the old entry leaves first.
        if (_byObject.TryGetValue(instance, out var stale))
            DespawnStale(stale);
        var entry = new SpawnEntry(instance, record, _nextSequence++);
        _byObject.Add(instance, entry);
        _entries.Add(entry);
        _spawned.Add(instance);
        _spawnIds.Add(record.SpawnID);
        record.CurrentPopulation++;
        m_CurrentSpawnedObjects++;
        ObjectSpawned?.Invoke(instance, record);
    }

    /// <summary>Raised for every member an attempt places, once it is in place and counted.</summary>
    public event Action<SceneObject, TeemObject>? ObjectSpawned;

    private void DespawnStale(SpawnEntry entry)
    {
        Untrack(entry);
        Release(entry);
    }

    private void Untrack(SpawnEntry entry)
    {
        if (!entry.Tracked)
            return;
        int i = IndexOf(entry);
        _entries.RemoveAt(i);
        _spawned.RemoveAt(i);
        _spawnIds.RemoveAt(i);
        _byObject.Remove(entry.Object);
        entry.Tracked = false;
    }

    /// <summary>Takes the entry off the counts, exactly once, and only off the record that spawned it.</summary>
    private void Release(SpawnEntry entry)
    {
        if (entry.Released)
            return;
        entry.Released = true;
        entry.Record.CurrentPopulation--;
        m_CurrentSpawnedObjects--;
    }

    private int IndexOf(SpawnEntry entry)
    {
        int lo = 0, hi = _entries.Count - 1;
        long key = entry.Sequence;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            long at = _entries[mid].Sequence;
            if (at == key)
                return mid;
            if (at < key)
                lo = mid + 1;
            else
                hi = mid - 1;
        }
        throw new InvalidOperationException($"Spawned object '{entry.Object.Name}' is missing from the spawner's list.");
    }

    private void ReturnToPool(SceneObject g)
    {
        if (SpawnType == SpawnTypeEnum.Stardard)
        {
            TeemPool.Despawn(g);
            return;
        }
        if (g.Transform.Parent is null)
            return;
        TeemPool.Despawn(g);
        if (!g.IsDestroyed && ObjectPool is { IsDestroyed: false } pool)
            g.Transform.SetParent(pool.Transform);
    }

    private Wait TickWait()
    {
        float seconds = m_UpdateTickFrequency;
        // One wait object serves every tick while the frequency stays the same.
        if (_tickWait is null || !seconds.Equals(_tickWaitSeconds))
        {
            _tickWait = Wait.Seconds(seconds);
            _tickWaitSeconds = seconds;
        }
        return _tickWait;
    }

    private static void ResetPopulations(List<TeemObject?> records)
    {
        foreach (var record in records)
        {
            if (record is not null)
                record.CurrentPopulation = 0;
        }
    }

    /// <summary>Back to a fresh process: no spawner published. Tests start every host with this.</summary>
    internal static void ResetStatics() => Instance = null;

    private sealed class SpawnEntry(SceneObject obj, TeemObject record, long sequence)
    {
        public readonly SceneObject Object = obj;
        public readonly TeemObject Record = record;
        public readonly long Sequence = sequence;
        public bool Tracked = true;
        public bool Released;
    }
}
