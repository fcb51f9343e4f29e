using System.Numerics;
using Huntlands.Game.Content.SceneData;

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
/// Where each ground's targets may appear and where its hunt starts: a few dozen metres off, facing the ground. The
/// points are the designers', read from mission-grounds.json.
/// </summary>
public static class MissionGrounds
{
    private static GroundTable Table(MissionGround ground) => SceneContent.Shipped.MissionGrounds.Grounds[(int)ground];

    /// <summary>On dry ground a few metres from the water, all round the lake.</summary>
    public static Vector2[] LakeSpawns => Table(MissionGround.Lake).Spawns;

    /// <summary>On the ridge's flanks, where an ibex would stand.</summary>
    public static Vector2[] RidgeSpawns => Table(MissionGround.Ridge).Spawns;

    /// <summary>Open meadow, away from the woods and the water.</summary>
    public static Vector2[] MeadowSpawns => Table(MissionGround.Meadow).Spawns;

    /// <summary>Close together in the meadow's western corner, none more than about 25 m from another.</summary>
    public static Vector2[] PastureSpawns => Table(MissionGround.Pasture).Spawns;

    /// <summary>Every spawn point of every ground, which the woods keep clear of.</summary>
    public static IEnumerable<Vector2> All => SceneContent.Shipped.MissionGrounds.Grounds.SelectMany(g => g.Spawns);

    /// <summary>Every start the grounds name for themselves; the land's own start keeps its clearing already.</summary>
    public static IEnumerable<Vector2> OtherStarts =>
        SceneContent.Shipped.MissionGrounds.Grounds.Where(g => g.Start is not null).Select(g => g.Start!.Value);

    /// <summary>The ground mission <paramref name="mission"/> names; an index out of range takes the whole land.</summary>
    public static MissionGround GroundOf(int mission) =>
        (uint)mission < (uint)Catalogue.Missions.Length ? Catalogue.Missions[mission].Ground : MissionGround.Land;

    /// <summary>The spawn points for mission <paramref name="mission"/>.</summary>
    public static Vector2[] SpawnsFor(int mission) => Spawns(GroundOf(mission));

    /// <summary>Where mission <paramref name="mission"/>'s hunter starts.</summary>
    public static MissionStart StartFor(int mission) => Start(GroundOf(mission));

    public static Vector2[] Spawns(MissionGround ground) => Table(Known(ground)).Spawns;

    /// <summary>
    /// Where a ground's hunter starts: the spot it names, or the land's own start (the same clearing, which the meadow
    /// and its pasture lie west of); facing the heading it names, or else the middle of its spawn points.
    /// </summary>
    public static MissionStart Start(MissionGround ground)
    {
        var table = Table(Known(ground));
        var spot = table.Start ?? MissionTerrain.PlayerStart;
        return table.Heading is { } heading ? new MissionStart(spot, heading) : Facing(spot, table.Spawns);
    }

    // A ground the game does not know takes the whole land, as an index out of range does.
    private static MissionGround Known(MissionGround ground) => Enum.IsDefined(ground) ? ground : MissionGround.Land;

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
