/*
 * Turns the terrain settings file into one flat object of numbers, checked as they are read. Read
 * is the only way in: it takes the parsed JSON from a FileCheck, goes through the six sections in
 * turn and copies each value through a small local helper that checks it. Problems are gathered in
 * that shared FileCheck instead of stopping at the first, so one run can report several mistakes.
 * The caller gets either a complete shape or null, with the reasons left in the check.
 */
using System.Numerics;

namespace Huntlands.Game.Content.SceneData;

/// <summary>The mission land's shape as the designers set it (see <see cref="MissionTerrain.HeightAt"/> for how each part is used).</summary>
internal sealed class TerrainShape
{
    /// <summary>
    /// Read does not use this name; it reads whatever the FileCheck passed to it stands for.
    /// </summary>
    public const string FileName = "mission-terrain.json";

    public float MeadowHeight, MeadowRoll, MeadowScale, MeadowOffsetX, MeadowOffsetZ;
    public uint MeadowSeed;
    public int MeadowOctaves;

    public float SwellHeight, SwellGain, SwellFrom, SwellScale, SwellOffsetX, SwellOffsetZ;
    public uint SwellSeed;
    public int SwellOctaves;

    /// <summary>
    /// World x and z, so the vector's Y holds z, not a height.
    /// </summary>
    public Vector2 RidgeCenter;
    public float RidgeRadius, RidgeTop, RidgeHeight, RidgeRise, RidgeScale;
    public uint RidgeSeed;
    public int RidgeOctaves;

    /// <summary>
    /// Read checks these one at a time and does not compare RimFrom with RimFull.
    /// </summary>
    public float RimFrom, RimFull, RimWobble, RimWobbleScale;
    public uint RimWobbleSeed;
    public float RimHeight, RimRise, RimScale, RimOffsetX;
    public uint RimSeed;
    public int RimOctaves;

    public Vector2 LakeCenter;
    public float LakeRadius, ShoreLow, ShoreRange, ShoreScale, ShoreOffset;
    public uint ShoreSeed;
    public float LakeDeep, LakeFloor;

    public Vector2 StartAt;
    public float StartFlat, StartEdge, StartHeight;

    /// <summary>
    /// Bound on size in either direction for plain numbers, and the upper limit for those that may
    /// not be negative.
    /// </summary>
    private const float Far = 10000f;
    private const int MaxOctaves = 8;

    public static TerrainShape? Read(FileCheck check)
    {
        var file = check.Read(ContentJsonContext.Default.TerrainShapeJson);
        if (file is null)
            return null;
        // Starts with every field at zero. A section that is missing leaves its fields so, but the
        // check at the end keeps such a shape from getting out.
        var shape = new TerrainShape();
        float Number(float? v, string at, string name) => check.InRange(v, at, name, -Far, Far);
        float Positive(float? v, string at, string name)
        {
            // The range lets 0 through as its lower end, so exact zero needs its own test: a
            // Meadow Scale of 0 fails as "Meadow.Scale". A missing value is null, does not match
            // 0f, and so gets no second message here.
            float value = check.InRange(v, at, name, 0f, Far);
            if (v is 0f)
                check.Fail($"{at}.{name}", "it must be more than 0");
            return value;
        }
        uint Seed(uint? v, string at, string name)
        {
            // Any uint is a valid seed, 0 included, so only absence is an error. The 0 returned
            // then merely lets reading go on to the next field.
            if (v is null)
                check.Fail($"{at}.{name}", $"'{name}' is missing");
            return v ?? 0u;
        }
        int Octaves(int? v, string at) => check.InRange(v, at, "Octaves", 1, MaxOctaves);
        Vector2 Point(float[]? v, string at, string name)
        {
            // The null test must come first, since the next one reads the array's length. [120,
            // -45] becomes X 120, Y -45; [120] fails and gives the zero vector. Coordinates must
            // be finite but are not held to Far.
            if (v is null)
                check.Fail($"{at}.{name}", $"'{name}' is missing");
            else if (v.Length != 2 || !float.IsFinite(v[0]) || !float.IsFinite(v[1]))
                check.Fail($"{at}.{name}", "a point is two numbers, [x, z]");
            return v is { Length: 2 } ? new Vector2(v[0], v[1]) : default;
        }

        // A null section does not match the pattern, so its block is skipped: one message for the
        // section instead of one for each field, and the later sections are still checked.
        if (Section(check, file.Meadow, "Meadow") is { } meadow)
        {
            shape.MeadowHeight = Number(meadow.Height, "Meadow", "Height");
            shape.MeadowRoll = Number(meadow.Roll, "Meadow", "Roll");
            shape.MeadowScale = Positive(meadow.Scale, "Meadow", "Scale");
            shape.MeadowOffsetX = Number(meadow.OffsetX, "Meadow", "OffsetX");
            shape.MeadowOffsetZ = Number(meadow.OffsetZ, "Meadow", "OffsetZ");
            shape.MeadowSeed = Seed(meadow.Seed, "Meadow", "Seed");
            shape.MeadowOctaves = Octaves(meadow.Octaves, "Meadow");
        }
        if (Section(check, file.Swells, "Swells") is { } swells)
        {
            shape.SwellHeight = Number(swells.Height, "Swells", "Height");
            shape.SwellGain = Number(swells.Gain, "Swells", "Gain");
            shape.SwellFrom = Number(swells.From, "Swells", "From");
            shape.SwellScale = Positive(swells.Scale, "Swells", "Scale");
            shape.SwellOffsetX = Number(swells.OffsetX, "Swells", "OffsetX");
            shape.SwellOffsetZ = Number(swells.OffsetZ, "Swells", "OffsetZ");
            shape.SwellSeed = Seed(swells.Seed, "Swells", "Seed");
            shape.SwellOctaves = Octaves(swells.Octaves, "Swells");
        }
        if (Section(check, file.Ridge, "Ridge") is { } ridge)
        {
            shape.RidgeCenter = Point(ridge.Center, "Ridge", "Center");
            shape.RidgeRadius = Positive(ridge.Radius, "Ridge", "Radius");
            // A fraction from 0 to 1, unlike the ridge's other numbers.
            shape.RidgeTop = check.InRange(ridge.Top, "Ridge", "Top", 0f, 1f);
            shape.RidgeHeight = Number(ridge.Height, "Ridge", "Height");
            shape.RidgeRise = Number(ridge.Rise, "Ridge", "Rise");
            shape.RidgeScale = Positive(ridge.Scale, "Ridge", "Scale");
            shape.RidgeSeed = Seed(ridge.Seed, "Ridge", "Seed");
            shape.RidgeOctaves = Octaves(ridge.Octaves, "Ridge");
        }
        if (Section(check, file.Rim, "Rim") is { } rim)
        {
            shape.RimFrom = Number(rim.From, "Rim", "From");
            shape.RimFull = Number(rim.Full, "Rim", "Full");
            shape.RimWobble = Number(rim.Wobble, "Rim", "Wobble");
            shape.RimWobbleScale = Positive(rim.WobbleScale, "Rim", "WobbleScale");
            shape.RimWobbleSeed = Seed(rim.WobbleSeed, "Rim", "WobbleSeed");
            shape.RimHeight = Number(rim.Height, "Rim", "Height");
            shape.RimRise = Number(rim.Rise, "Rim", "Rise");
            shape.RimScale = Positive(rim.Scale, "Rim", "Scale");
            shape.RimOffsetX = Number(rim.OffsetX, "Rim", "OffsetX");
            shape.RimSeed = Seed(rim.Seed, "Rim", "Seed");
            shape.RimOctaves = Octaves(rim.Octaves, "Rim");
        }
        if (Section(check, file.Lake, "Lake") is { } lake)
        {
            shape.LakeCenter = Point(lake.Center, "Lake", "Center");
            shape.LakeRadius = Positive(lake.Radius, "Lake", "Radius");
            shape.ShoreLow = Number(lake.ShoreLow, "Lake", "ShoreLow");
            shape.ShoreRange = Number(lake.ShoreRange, "Lake", "ShoreRange");
            shape.ShoreScale = Number(lake.ShoreScale, "Lake", "ShoreScale");
            shape.ShoreOffset = Number(lake.ShoreOffset, "Lake", "ShoreOffset");
            shape.ShoreSeed = Seed(lake.ShoreSeed, "Lake", "ShoreSeed");
            // Also a fraction from 0 to 1, while LakeFloor beside it takes any number within Far,
            // negative ones too.
            shape.LakeDeep = check.InRange(lake.Deep, "Lake", "Deep", 0f, 1f);
            shape.LakeFloor = Number(lake.Floor, "Lake", "Floor");
        }
        if (Section(check, file.Start, "Start") is { } start)
        {
            shape.StartAt = Point(start.At, "Start", "At");
            // Zero is allowed here, but not for StartEdge on the next line.
            shape.StartFlat = check.InRange(start.Flat, "Start", "Flat", 0f, Far);
            shape.StartEdge = Positive(start.Edge, "Start", "Edge");
            shape.StartHeight = Number(start.Height, "Start", "Height");
        }
        // Must stay after the last section, as a failure anywhere above has to turn the whole
        // result into null.
        return check.Failed ? null : shape;
    }

    /// <summary>
    /// Hands the section back unchanged so that the caller can test and name it in one expression.
    /// </summary>
    private static T? Section<T>(FileCheck check, T? section, string name) where T : class
    {
        if (section is null)
            check.Fail(name, $"'{name}' is missing");
        return section;
    }
}
