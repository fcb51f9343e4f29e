using System.Numerics;

namespace Huntlands.Game.Content;

/// <summary>
/// Where each mission's targets may appear, so the mission text and the ground agree: a hunt "near the lake" or on
/// "the shore" draws from points along the lake's shore, one "on the ridge" from the ridge, one in "the meadow" from
/// the open meadow, and any other from the spread of points over the whole land.
/// </summary>
public static class MissionGrounds
{
    /// <summary>On dry ground a few metres from the water, all round the lake.</summary>
    public static readonly Vector2[] LakeSpawns =
    [
        new(17f, -60f),
        new(31f, -66f),
        new(10f, -45f),
        new(9f, -30f),
        new(13f, -16f),
        new(20f, -3f),
        new(29f, 10f),
        new(96f, -30f),
    ];

    /// <summary>On the ridge's flanks, where an ibex would stand.</summary>
    public static readonly Vector2[] RidgeSpawns =
    [
        new(-74f, 36f),
        new(-68f, 0f),
        new(-96f, -7f),
        new(-124f, 0f),
        new(-126f, 30f),
        new(-41f, 48f),
        new(-48f, 76f),
        new(-69f, 96f),
    ];

    /// <summary>Open meadow, away from the woods and the water.</summary>
    public static readonly Vector2[] MeadowSpawns =
    [
        new(-50f, -110f),
        new(-75f, -85f),
        new(-100f, -135f),
        new(-25f, -60f),
        new(25f, -135f),
        new(50f, -135f),
        new(-100f, -60f),
        new(0f, -160f),
    ];

    /// <summary>Every spawn point of every ground, which the woods keep clear of.</summary>
    public static IEnumerable<Vector2> All =>
        MissionTerrain.TargetSpawns.Concat(LakeSpawns).Concat(RidgeSpawns).Concat(MeadowSpawns);

    /// <summary>The spawn points for mission <paramref name="mission"/>; an index out of range takes the spread over the whole land.</summary>
    public static Vector2[] SpawnsFor(int mission)
    {
        if ((uint)mission >= (uint)Catalogue.Missions.Length)
            return MissionTerrain.TargetSpawns;
        return ForText(Catalogue.Missions[mission].Description);
    }

    /// <summary>The spawn points a mission text names: the lake (or its shore), the ridge, the meadow, or else the whole land.</summary>
    public static Vector2[] ForText(string description)
    {
        if (Mentions(description, "lake") || Mentions(description, "shore"))
            return LakeSpawns;
        if (Mentions(description, "ridge"))
            return RidgeSpawns;
        if (Mentions(description, "meadow"))
            return MeadowSpawns;
        return MissionTerrain.TargetSpawns;
    }

    private static bool Mentions(string text, string word) => text.Contains(word, StringComparison.OrdinalIgnoreCase);
}
