using System.Text.Json;
using System.Text.Json.Serialization;
using Huntlands.Game.Data;
using Huntlands.Spawner;

namespace Huntlands.Game.Content.SceneData;

// The shapes of the scene data files as they are written. Every field is optional here, so a missing one is reported
// by the file's own checks (with its line) rather than as the reader's first complaint; the checks then turn these into
// the game's own types. Field names are the names the game's records use.

internal sealed class CatalogueJson
{
    [JsonPropertyName("levels")] public LevelJson[]? Levels { get; set; }
    [JsonPropertyName("character")] public CharacterJson[]? Character { get; set; }
}

internal sealed class LevelJson
{
    [JsonPropertyName("levelnum")] public int? Levelnum { get; set; }
    [JsonPropertyName("Totaltime")] public float? Totaltime { get; set; }
    [JsonPropertyName("Rewards")] public int? Rewards { get; set; }
    [JsonPropertyName("Description")] public string? Description { get; set; }
    [JsonPropertyName("isunlock")] public bool? Isunlock { get; set; }
    [JsonPropertyName("animals")] public Animaltype[]? Animals { get; set; }
    [JsonPropertyName("Ground")] public MissionGround? Ground { get; set; }
}

internal sealed class CharacterJson
{
    [JsonPropertyName("Name")] public string? Name { get; set; }
    [JsonPropertyName("price")] public int? Price { get; set; }
}

internal sealed class PaintJson
{
    public float? SandFrom { get; set; }
    public float? SandFull { get; set; }
    public float? RockSteepFrom { get; set; }
    public float? RockSteepFull { get; set; }
    public float? RockHighFrom { get; set; }
    public float? RockHighFull { get; set; }
    public float? DirtSteepFrom { get; set; }
    public float? DirtSteepFull { get; set; }
    public float? PatchFrom { get; set; }
    public float? PatchFull { get; set; }
    public float? PatchWeight { get; set; }
}

internal sealed class MissionGroundsJson
{
    public PaintJson? Paint { get; set; }
    public GroundJson[]? Grounds { get; set; }
}

internal sealed class GroundJson
{
    public MissionGround? Ground { get; set; }
    public float[]? Start { get; set; }
    public float? Heading { get; set; }
    public float[][]? Spawns { get; set; }
}

/// <summary>One spawn record as written: the fields of <see cref="TeemObject"/> a designer sets.</summary>
internal sealed class RecordJson
{
    public string? ObjectName { get; set; }
    public string? SpawnID { get; set; }
    public float? SpawnYOffset { get; set; }
    public int? MinSpawnHeight { get; set; }
    public int? MaxSpawnHeight { get; set; }
    public int? GroupSpawnRadius { get; set; }
    public int? MinGroupAmount { get; set; }
    public int? MaxGroupAmount { get; set; }
    public int? MaxPopulation { get; set; }
    public int? MinSpawnElevation { get; set; }
    public int? MaxSpawnElevation { get; set; }
    public TeemObject.YesNoEnum? GroupSpawning { get; set; }
    public TeemObject.RarityEnum? Rarity { get; set; }
    public TeemObject.HeightTypeEnum? HeightType { get; set; }
}

/// <summary>One biome as written: the fields of a biome table and its configured records, by SpawnID.</summary>
internal sealed class BiomeJson
{
    public string? CategoryName { get; set; }
    public string[]? TerrainTextures { get; set; }
    public int? WildlifeOdds { get; set; }
    public int? CreaturesOdds { get; set; }
    public int? NPCOdds { get; set; }
    public string[]? WildlifeObjects { get; set; }
    public string[]? CreatureObjects { get; set; }
    public string[]? NPCObjects { get; set; }
}

internal sealed class WildlifeJson
{
    public PaintJson? Paint { get; set; }
    public RecordJson[]? Records { get; set; }
    public BiomeJson[]? Biome { get; set; }
    public BiomeJson[]? MeshModeBiome { get; set; }
}

/// <summary>The mission land's shape, part by part (mission-terrain.json).</summary>
internal sealed class MeadowJson
{
    public float? Height { get; set; }
    public float? Roll { get; set; }
    public float? Scale { get; set; }
    public float? OffsetX { get; set; }
    public float? OffsetZ { get; set; }
    public uint? Seed { get; set; }
    public int? Octaves { get; set; }
}

internal sealed class SwellsJson
{
    public float? Height { get; set; }
    public float? Gain { get; set; }
    public float? From { get; set; }
    public float? Scale { get; set; }
    public float? OffsetX { get; set; }
    public float? OffsetZ { get; set; }
    public uint? Seed { get; set; }
    public int? Octaves { get; set; }
}

internal sealed class RidgeJson
{
    public float[]? Center { get; set; }
    public float? Radius { get; set; }
    public float? Top { get; set; }
    public float? Height { get; set; }
    public float? Rise { get; set; }
    public float? Scale { get; set; }
    public uint? Seed { get; set; }
    public int? Octaves { get; set; }
}

internal sealed class RimJson
{
    public float? From { get; set; }
    public float? Full { get; set; }
    public float? Wobble { get; set; }
    public float? WobbleScale { get; set; }
    public uint? WobbleSeed { get; set; }
    public float? Height { get; set; }
    public float? Rise { get; set; }
    public float? Scale { get; set; }
    public float? OffsetX { get; set; }
    public uint? Seed { get; set; }
    public int? Octaves { get; set; }
}

internal sealed class LakeJson
{
    public float[]? Center { get; set; }
    public float? Radius { get; set; }
    public float? ShoreLow { get; set; }
    public float? ShoreRange { get; set; }
    public float? ShoreScale { get; set; }
    public float? ShoreOffset { get; set; }
    public uint? ShoreSeed { get; set; }
    public float? Deep { get; set; }
    public float? Floor { get; set; }
}

internal sealed class StartJson
{
    public float[]? At { get; set; }
    public float? Flat { get; set; }
    public float? Edge { get; set; }
    public float? Height { get; set; }
}

internal sealed class TerrainShapeJson
{
    public MeadowJson? Meadow { get; set; }
    public SwellsJson? Swells { get; set; }
    public RidgeJson? Ridge { get; set; }
    public RimJson? Rim { get; set; }
    public LakeJson? Lake { get; set; }
    public StartJson? Start { get; set; }
}

/// <summary>
/// The reader for every scene data file, generated at build time so it needs no reflection (the release builds are
/// trimmed and compiled ahead of time). Strict on names (a misspelt field is an error, not silently ignored), lenient
/// on comments and trailing commas, which designers leave.
/// </summary>
[JsonSourceGenerationOptions(
    UseStringEnumConverter = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(CatalogueJson))]
[JsonSerializable(typeof(MissionGroundsJson))]
[JsonSerializable(typeof(WildlifeJson))]
[JsonSerializable(typeof(TerrainShapeJson))]
internal sealed partial class ContentJsonContext : JsonSerializerContext;
