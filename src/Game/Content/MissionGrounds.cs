using System.Numerics;

namespace Huntlands.Game.Content;

/// <summary>The part of the land a mission's hunt is on.</summary>
public enum MissionGround
{
    /// <summary>Anywhere: the spread of points over the whole land.</summary>
    Land,

    /// <summary>Along the lake's shore.</summary>
    Lake,

    /// <summary>The rocky ridge and its flanks (the hills).</summary>
    Ridge,

    /// <summary>The open meadow south of the lake.</summary>
    Meadow,

    /// <summary>One corner of the meadow, so animals kept together (a bull and the deer it guards) start together.</summary>
    Pasture,
}

/// <summary>A hunter's start: where it stands and the compass heading it faces, in degrees clockwise from north (+z).</summary>
public readonly record struct MissionStart(Vector2 Position, float Heading);

/// <summary>
/// Where each ground's targets may appear and where its hunt starts: a few dozen metres off, facing the ground.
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

    /// <summary>Close together in the meadow's western corner, none more than about 25 m from another.</summary>
    public static readonly Vector2[] PastureSpawns =
    [
        new(-75f, -85f),
        new(-64f, -80f),
        new(-84f, -94f),
        new(-70f, -97f),
        new(-86f, -76f),
    ];

    /// <summary>The whole land's start: open level ground that looks north over the lake and the ridge.</summary>
    private static readonly MissionStart LandStart = new(MissionTerrain.PlayerStart, 0f);

    // Each a few dozen metres from its ground on dry, level, open ground; each faces the middle of its ground.
    private static readonly Vector2 LakeStartSpot = new(60f, 26f);
    private static readonly Vector2 RidgeStartSpot = new(-17f, 24f);

    /// <summary>Every spawn point of every ground, which the woods keep clear of.</summary>
    public static IEnumerable<Vector2> All =>
        MissionTerrain.TargetSpawns.Concat(LakeSpawns).Concat(RidgeSpawns).Concat(MeadowSpawns).Concat(PastureSpawns);

    /// <summary>Every start but the whole land's, whose clearing the woods already keep.</summary>
    public static IEnumerable<Vector2> OtherStarts => [LakeStartSpot, RidgeStartSpot];

    /// <summary>The ground mission <paramref name="mission"/> names; an index out of range takes the whole land.</summary>
    public static MissionGround GroundOf(int mission) =>
        (uint)mission < (uint)Catalogue.Missions.Length ? Catalogue.Missions[mission].Ground : MissionGround.Land;

    /// <summary>The spawn points for mission <paramref name="mission"/>.</summary>
    public static Vector2[] SpawnsFor(int mission) => Spawns(GroundOf(mission));

    /// <summary>Where mission <paramref name="mission"/>'s hunter starts.</summary>
    public static MissionStart StartFor(int mission) => Start(GroundOf(mission));

    public static Vector2[] Spawns(MissionGround ground) => ground switch
    {
        MissionGround.Lake => LakeSpawns,
        MissionGround.Ridge => RidgeSpawns,
        MissionGround.Meadow => MeadowSpawns,
        MissionGround.Pasture => PastureSpawns,
        _ => MissionTerrain.TargetSpawns,
    };

    public static MissionStart Start(MissionGround ground) => ground switch
    {
        MissionGround.Lake => Facing(LakeStartSpot, LakeSpawns),
        MissionGround.Ridge => Facing(RidgeStartSpot, RidgeSpawns),
        // The meadow and its pasture lie west of the land's own start: the same clearing, looking their way.
        MissionGround.Meadow => Facing(MissionTerrain.PlayerStart, MeadowSpawns),
        MissionGround.Pasture => Facing(MissionTerrain.PlayerStart, PastureSpawns),
        _ => LandStart,
    };

    /// <summary>The middle of a set of points.</summary>
    public static Vector2 Middle(Vector2[] points)
    {
        var sum = Vector2.Zero;
        foreach (var p in points)
            sum += p;
        return points.Length == 0 ? sum : sum / points.Length;
    }

    private static MissionStart Facing(Vector2 spot, Vector2[] ground)
    {
        var to = Middle(ground) - spot;
        return new MissionStart(spot, MathF.Atan2(to.X, to.Y) * (180f / MathF.PI));
    }
}
