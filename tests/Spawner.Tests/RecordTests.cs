/*
 * Pins the numeric values of the enumerations and the initial settings of a new TeemObject,
 * TeemClass and TeemSystem. Each test builds a bare instance, or reflects over the type, and
 * compares it with literals, so changing a default or renumbering a member fails here first. The
 * values are read before any frame has run, so they are what the initialisers set.
 */
using Huntlands.Engine.Input;

namespace Huntlands.Spawner.Tests;

public sealed class RecordTests
{
    /// <summary>
    /// Names and numbers are both compared, so correcting a spelling such as Stardard fails just as
    /// renumbering does. Where the values start at 1, as in HeightTypeEnum, the type's zero default
    /// is no named member.
    /// </summary>
    [Theory]
    [InlineData(typeof(TeemSystem.TerrainTypeEnum), "KestoTerrain=0,MeshTerrain=1")]
    [InlineData(typeof(TeemSystem.UseLayerDetectionEnum), "Yes=0,No=1")]
    [InlineData(typeof(TeemSystem.UseSpawnIDsEnum), "Yes=0,No=1")]
    [InlineData(typeof(TeemSystem.PlayerTransformTypeEnum), "Stardard=1,Instantiated=2")]
    [InlineData(typeof(TeemSystem.SpawnTypeEnum), "Stardard=0,Node=1")]
    [InlineData(typeof(TeemObject.YesNoEnum), "Yes=0,No=1")]
    [InlineData(typeof(TeemObject.RarityEnum), "Common=0,Uncommon=1,Rare=2,UltraRare=3")]
    [InlineData(typeof(TeemObject.HeightTypeEnum), "Land=1,Air=2,Water=3")]
    [InlineData(typeof(TerrainInfo.TerrainTypeEnum), "KestoTerrain=0,MeshTerrain=1")]
    public void Enumerations_keep_their_stored_values(Type type, string expected)
    {
        Assert.Equal(typeof(int), Enum.GetUnderlyingType(type));
        // GetValues sorts by value, so the expected text does not depend on the order of
        // declaration. The cast to int unboxes and works only because the underlying type was just
        // checked.
        var actual = string.Join(",", Enum.GetValues(type).Cast<object>().Select(v => $"{v}={(int)v}"));
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void A_new_record_spawns_single_grounded_instances_at_most_five_at_once_between_heights_0_and_1000()
    {
        var o = new TeemObject();
        Assert.Equal(("New Object", "", 0f, 0, 1, 50, 1, 3), (o.ObjectName, o.SpawnID, o.SpawnYOffset, o.MinSpawnHeight, o.MaxSpawnHeight, o.GroupSpawnRadius, o.MinGroupAmount, o.MaxGroupAmount));
        Assert.Equal((0, 5, 0, 1000), (o.CurrentPopulation, o.MaxPopulation, o.MinSpawnElevation, o.MaxSpawnElevation));
        // YesNoEnum counts Yes as 0, so No has to be set explicitly: a field left unset would
        // switch group spawning on.
        Assert.Equal((TeemObject.YesNoEnum.No, TeemObject.RarityEnum.Common, TeemObject.HeightTypeEnum.Land), (o.GroupSpawning, o.Rarity, o.HeightType));
        Assert.Null(o.ObjectToSpawn);
    }

    [Fact]
    public void A_new_biome_weighs_the_kinds_75_20_5_and_chooses_by_rarity()
    {
        var b = new TeemSystem.TeemClass();
        Assert.Equal("New Biome", b.CategoryName);
        Assert.Equal((75, 20, 5), (b.WildlifeOdds, b.CreaturesOdds, b.NPCOdds));
        // 1 selects by rarity; the spawner tests set 0 to get away from that.
        Assert.Equal((1, 1, 1), (b.WildlifeGenerationType, b.CreaturesGenerationType, b.NPCGenerationType));
        // The list exists from the start, so textures can be added without a null check.
        Assert.Empty(b.TerrainTextures);
        Assert.Null(b.WildlifeObjectToSpawn);
    }

    [Fact]
    public void A_new_spawner_has_the_documented_settings()
    {
        var w = new TeemWorld();
        // No frame follows, so nothing in the component's start-up can have altered the fields
        // yet.
        var s = w.Host.CreateObject("Teem").AddComponent<TeemSystem>();
        Assert.Equal(TeemSystem.TerrainTypeEnum.KestoTerrain, s.TerrainType);
        Assert.Equal(TeemSystem.UseLayerDetectionEnum.Yes, s.UseLayerDetection);
        Assert.Equal(TeemSystem.UseSpawnIDsEnum.No, s.UseSpawnIDs);
        Assert.Equal(TeemSystem.PlayerTransformTypeEnum.Stardard, s.PlayerTransformType);
        Assert.Equal(TeemSystem.SpawnTypeEnum.Stardard, s.SpawnType);
        Assert.Equal(Key.Escape, s.TeemSpawnIDKey);
        Assert.Equal((300, 1f, 0, 0, 100, 1f), (s.SpawnNodeDeactivateDistance, s.SpawnNodeUpdateFrequency, s.TerrainInfoLayerMask, s.AILayerMask, s.AILayerMaskDectectionDistance, s.m_UpdateTickFrequency));
        Assert.Equal(("Enter Player Name", 10, 20), (s.PlayerTransformName, s.StartingAIAmount, s.m_MaxObjectsToSpawn));
        // The radii rise from 150 through 300 to 450, so an object placed at the outer spawn
        // radius still has room before the despawn radius.
        Assert.Equal((150, 300, 450f, 0, 40), (s.m_MinRadius, s.m_MaxRadius, s.m_DespawnRadius, s.minSteepness, s.maxSteepness));
    }
}
