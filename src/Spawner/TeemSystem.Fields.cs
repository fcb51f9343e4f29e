using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Input;
using Huntlands.Engine.Rendering;

namespace Huntlands.Spawner;

/// <summary>The spawner's enumerations, biome records and fields; its behaviour is in the other half of the class.</summary>
public sealed partial class TeemSystem
{
    public enum TerrainTypeEnum
    {
        /// <summary>A height-map terrain with splat-map texture layers.</summary>
        KestoTerrain = 0,

        /// <summary>Any collider geometry.</summary>
        MeshTerrain = 1,
    }

    public enum UseLayerDetectionEnum
    {
        Yes = 0,
        No = 1,
    }

    public enum UseSpawnIDsEnum
    {
        Yes = 0,
        No = 1,
    }

    public enum PlayerTransformTypeEnum
    {
        /// <summary>The player is assigned in the configuration.</summary>
        Stardard = 1,

        /// <summary>The player is looked up by name at start-up.</summary>
        Instantiated = 2,
    }

    public enum SpawnTypeEnum
    {
        /// <summary>Spawned objects go straight into the scene.</summary>
        Stardard = 0,

        /// <summary>Each spawned group hangs under a spawn node that shows and hides it by the player's distance.</summary>
        Node = 1,
    }

    /// <summary>
    /// One biome: the terrain textures that identify it and, for wildlife, creatures and non-player characters, the
    /// odds of the kind, how its object is chosen, its four rarity lists and the object chosen last.
    /// </summary>
    public sealed class TeemClass
    {
        /// <summary>The biome's name, used in log lines.</summary>
        public string CategoryName = "New Biome";

        /// <summary>A point belongs to the biome when the dominant layer's texture there is one of these (by identity).</summary>
        public List<Texture?> TerrainTextures = [];

        public List<TeemObject?> WildlifeToSpawn = [];
        public int WildlifeOdds = 75;
        public List<TeemObject> CommonWildlife = [];
        public List<TeemObject> UncommonWildlife = [];
        public List<TeemObject> RareWildlife = [];
        public List<TeemObject> UltraRareWildlife = [];
        public List<string> WildlifeSpawnId = [];

        /// <summary>0: uniformly from the configured list; 1: by rarity roll; anything else chooses nothing new.</summary>
        public int WildlifeGenerationType = 1;

        /// <summary>Chosen by the latest wildlife attempt in this biome; an attempt that chooses nothing new spawns it again.</summary>
        public TeemObject? WildlifeObjectToSpawn;

        public List<TeemObject?> CreaturesToSpawn = [];
        public int CreaturesOdds = 20;
        public List<TeemObject> CommonCreatures = [];
        public List<TeemObject> UncommonCreatures = [];
        public List<TeemObject> RareCreatures = [];
        public List<TeemObject> UltraRareCreatures = [];
        public List<string> CreaturesSpawnId = [];
        public int CreaturesGenerationType = 1;
        public TeemObject? CreaturesObjectToSpawn;

        public List<TeemObject?> NPCToSpawn = [];
        public int NPCOdds = 5;
        public List<TeemObject> CommonNPC = [];
        public List<TeemObject> UncommonNPC = [];
        public List<TeemObject> RareNPC = [];
        public List<TeemObject> UltraRareNPC = [];
        public List<string> NPCSpawnId = [];
        public int NPCGenerationType = 1;
        public TeemObject? NPCObjectToSpawn;

        /// <summary>The list index drawn by the latest object choice in this biome.</summary>
        public int RandomObject;

        internal int GenerationType(SpawnKind kind) => kind switch
        {
            SpawnKind.Wildlife => WildlifeGenerationType,
            SpawnKind.Creature => CreaturesGenerationType,
            _ => NPCGenerationType,
        };

        internal ref TeemObject? Choice(SpawnKind kind)
        {
            switch (kind)
            {
                case SpawnKind.Wildlife:
                    return ref WildlifeObjectToSpawn;
                case SpawnKind.Creature:
                    return ref CreaturesObjectToSpawn;
                default:
                    return ref NPCObjectToSpawn;
            }
        }

        internal List<TeemObject> RarityList(SpawnKind kind, TeemObject.RarityEnum rarity) => (kind, rarity) switch
        {
            (SpawnKind.Wildlife, TeemObject.RarityEnum.Common) => CommonWildlife,
            (SpawnKind.Wildlife, TeemObject.RarityEnum.Uncommon) => UncommonWildlife,
            (SpawnKind.Wildlife, TeemObject.RarityEnum.Rare) => RareWildlife,
            (SpawnKind.Wildlife, _) => UltraRareWildlife,
            (SpawnKind.Creature, TeemObject.RarityEnum.Common) => CommonCreatures,
            (SpawnKind.Creature, TeemObject.RarityEnum.Uncommon) => UncommonCreatures,
            (SpawnKind.Creature, TeemObject.RarityEnum.Rare) => RareCreatures,
            (SpawnKind.Creature, _) => UltraRareCreatures,
            (_, TeemObject.RarityEnum.Common) => CommonNPC,
            (_, TeemObject.RarityEnum.Uncommon) => UncommonNPC,
            (_, TeemObject.RarityEnum.Rare) => RareNPC,
            _ => UltraRareNPC,
        };

        public override string ToString() => CategoryName;
    }

    /// <summary>One biome's configured objects, one list per kind; entries may be missing and are then skipped.</summary>
    public sealed class SpawnableObjects
    {
        public List<TeemObject?> WildlifeObjects = [];
        public List<TeemObject?> CreatureObjects = [];
        public List<TeemObject?> NPCObjects = [];

        internal List<TeemObject?> Objects(SpawnKind kind) => kind switch
        {
            SpawnKind.Wildlife => WildlifeObjects,
            SpawnKind.Creature => CreatureObjects,
            _ => NPCObjects,
        };
    }

    /// <summary>The live spawner; cleared when that spawner is destroyed.</summary>
    public static TeemSystem? Instance { get => t_published; private set => t_published = value; }

    // Published per thread: a host runs its frames on the thread that made it, so hosts side by side never see each other's.
    [ThreadStatic]
    private static TeemSystem? t_published;

    public TerrainTypeEnum TerrainType = TerrainTypeEnum.KestoTerrain;

    /// <summary>Whether a candidate point must be clear of colliders on the <see cref="AILayerMask"/> layers.</summary>
    public UseLayerDetectionEnum UseLayerDetection = UseLayerDetectionEnum.Yes;

    public UseSpawnIDsEnum UseSpawnIDs = UseSpawnIDsEnum.No;

    public PlayerTransformTypeEnum PlayerTransformType = PlayerTransformTypeEnum.Stardard;

    public SpawnTypeEnum SpawnType = SpawnTypeEnum.Stardard;

    /// <summary>Toggles the spawn-by-ID console.</summary>
    public Key TeemSpawnIDKey = Key.Escape;

    /// <summary>Beyond this player distance a spawn node hides its members.</summary>
    public int SpawnNodeDeactivateDistance = 300;

    /// <summary>Seconds between a spawn node's checks.</summary>
    public float SpawnNodeUpdateFrequency = 1f;

    /// <summary>Layers the ground probe's rays hit.</summary>
    public int TerrainInfoLayerMask;

    /// <summary>Layers whose colliders count as occupied ground in the clearance test.</summary>
    public int AILayerMask;

    /// <summary>Radius of the clearance test.</summary>
    public int AILayerMaskDectectionDistance = 100;

    /// <summary>
    /// Whether every member of a group is tested where it lands, as the group's centre is (ground, slope, biome
    /// texture, elevation, minimum radius, clear footing); members that fail are left out.
    /// </summary>
    public bool CheckEveryMember;

    /// <summary>Layers of the scenery (trunks, rocks) that spawn points and members keep clear of; none by default.</summary>
    public int SceneryLayerMask;

    /// <summary>How much room a member needs round its feet, clear of scenery, creatures and other spawns.</summary>
    public float MemberClearance = 1.5f;

    /// <summary>
    /// Whether spawn points, members and spawn nodes keep out of the player's sight: a point the main camera sees,
    /// nearer than <see cref="ViewDistance"/> and not hidden behind the ground, is turned down, and a node shows or
    /// hides its group only while none of it is seen.
    /// </summary>
    public bool HideSpawnsFromView;

    /// <summary>Beyond this distance from the camera nothing is seen any more (where the fog closes).</summary>
    public float ViewDistance = 1000f;

    /// <summary>How far beyond the edges of the view, as a share of its width and height, still counts as seen.</summary>
    public float ViewMargin = 0.15f;

    /// <summary>
    /// The share of spawn checks, 0 to 1, that look for their point ahead of the camera, out where the view ends:
    /// between <see cref="ViewDistance"/> and <see cref="m_MaxRadius"/> from the player, within
    /// <see cref="AheadHalfAngle"/> of the way the camera faces. Whatever is put there comes out of the fog as the
    /// player walks on, where a point beside or behind the player would be left behind unseen. 0 (the default):
    /// every point is drawn round the player.
    /// </summary>
    public float AheadShare;

    /// <summary>Degrees either side of the camera's heading that a check looking ahead may draw its point in.</summary>
    public float AheadHalfAngle = 30f;

    /// <summary>Seconds between spawn checks.</summary>
    public float m_UpdateTickFrequency = 1f;

    public Transform? m_PlayerObject;

    /// <summary>Scene-object name looked up when the player is <see cref="PlayerTransformTypeEnum.Instantiated"/>.</summary>
    public string PlayerTransformName = "Enter Player Name";

    /// <summary>Spawn checks made at start-up.</summary>
    public int StartingAIAmount = 10;

    /// <summary>Global cap, tested once per spawn check before a point is chosen.</summary>
    public int m_MaxObjectsToSpawn = 20;

    /// <summary>Nearest a spawn point may be to the player.</summary>
    public int m_MinRadius = 150;

    /// <summary>Radius of the sphere round the player that candidate points are drawn from.</summary>
    public int m_MaxRadius = 300;

    /// <summary>Spawned objects farther than this from the player are taken away; also the spawn nodes' outer band.</summary>
    public float m_DespawnRadius = 450f;

    /// <summary>Smallest accepted ground slope in degrees, included.</summary>
    public int minSteepness;

    /// <summary>Largest accepted ground slope in degrees, included.</summary>
    public int maxSteepness = 40;

    /// <summary>Configured objects per biome; entry i goes with <see cref="Biome"/> entry i.</summary>
    public List<SpawnableObjects> BiomeList = [];

    public List<TeemClass> Biome = [];

    /// <summary>The ground probe; null while the spawner is disabled.</summary>
    public TerrainInfo? m_TerrainInfo;

    /// <summary>The probe's object, moved to each candidate point.</summary>
    public SceneObject? m_InstancedChecker;

    /// <summary>The spawn-node template.</summary>
    public Template? SpawnNode;

    /// <summary>"(Teem) Object Pool": where node members go when they are taken away.</summary>
    public SceneObject? ObjectPool;

    public SceneObject? CurrentNode;
    public SceneObject? ChildrenHolder;
    public Vector3 m_PositionToSpawn;

    /// <summary>Only y is used: the ground height at the candidate point.</summary>
    public Vector3 m_ReceivedHeight;

    /// <summary>The dominant layer's texture at the current point.</summary>
    public Texture? m_Texture;

    /// <summary>Ground height under the member being placed.</summary>
    public float SpawnedHeight;

    public int GroupAmount;
    public SceneObject? m_InstancedObject;

    /// <summary>Objects counted against <see cref="m_MaxObjectsToSpawn"/>.</summary>
    public int m_CurrentSpawnedObjects;
}

/// <summary>The three kinds of spawned thing; one spawn attempt serves all three.</summary>
internal enum SpawnKind
{
    Wildlife,
    Creature,
    NPC,
}
