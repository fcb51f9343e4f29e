/*
 * Turns the deserialised JSON of the catalogue, mission grounds and wildlife files into the
 * immutable tables the game plays from. SceneContent hands each table's Read a FileCheck; Read
 * deserialises the file through it, then walks the result and records each mistake by its path
 * instead of stopping at the first. The checks hand back a usable value even when they fail, so
 * the walk can go on, and only the last line of a Read decides: a table if nothing failed,
 * otherwise null, which makes the caller use the built-in copy. Wildlife borrows the painting rule
 * reader from the mission grounds, and its records must be read before its biomes, which refer to
 * them by SpawnID.
 */
using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Rendering;
using Huntlands.Game.Content.Models;
using Huntlands.Game.Data;
using Huntlands.Spawner;

namespace Huntlands.Game.Content.SceneData;

/// <summary>The catalogue's content: the missions in playing order and the characters' prices, in roster order.</summary>
internal sealed record CatalogueTable(MissionPlan[] Missions, int[] CharacterPrices)
{
    /// <summary>
    /// SceneContent uses this one name for the file in the content folder, for the resource built
    /// into the game and as the label on reported problems, so a rename has to cover the shipped
    /// file and the resource too.
    /// </summary>
    public const string FileName = "catalogue.json";

    /// <summary>
    /// Returns null exactly when the check holds at least one problem, so a caller never receives a
    /// table built from a partly wrong file.
    /// </summary>
    public static CatalogueTable? Read(FileCheck check)
    {
        var file = check.Read(ContentJsonContext.Default.CatalogueJson);
        // Nothing is reported here, because the check has already recorded why the file could not
        // be read.
        if (file is null)
            return null;
        // A missing list comes back empty, so the loop below is skipped and the designer sees one
        // complaint. The empty-list test after it looks at the written value for the same reason:
        // otherwise a missing list would be reported twice.
        var levels = check.Need(file.Levels, "", "levels");
        if (file.Levels is { Length: 0 })
            check.Fail("levels", "there must be at least one mission");
        var missions = new MissionPlan[levels.Length];
        for (int i = 0; i < levels.Length; i++)
        {
            // The path must spell fields as the JSON does, such as "levels[2].Rewards", because
            // the check finds the line by comparing it with the names in the file. A misspelt path
            // would only lead to the line of the enclosing record.
            string at = $"levels[{i}]";
            var level = levels[i];
            if (level is null)
            {
                check.Fail(at, "a mission cannot be null");
                // This leaves a null slot in the missions array, which cannot get out: the failure
                // just recorded makes the method return null.
                continue;
            }
            var animals = check.Need(level.Animals, at, "animals");
            // Completion is counted in kills, so a mission with nothing to hunt could never end.
            if (level.Animals is { Length: 0 })
                check.Fail($"{at}.animals", "a mission needs at least one animal to hunt");
            for (int a = 0; a < animals.Length; a++)
            {
                // The JSON enum converter accepts numbers as well as names, so a number that
                // matches no animal kind gets through the reader and has to be caught here.
                if (!Enum.IsDefined(animals[a]))
                    check.Fail($"{at}.animals[{a}]", $"{(int)animals[a]} is not an animal kind");
            }
            // A missing ground comes back as the enum's default, so the next test asks whether the
            // field was written before judging the value.
            var ground = check.Need(level.Ground, at, "Ground");
            if (level.Ground is not null && !Enum.IsDefined(ground))
                check.Fail($"{at}.Ground", $"{(int)ground} is not a ground");
            // A value that is out of range is reported but still returned, so the plan is built
            // even from bad numbers and dropped at the end. Only isunlock may be left out, and the
            // mission is then locked; the other fields are required.
            missions[i] = new MissionPlan(
                Reward: check.InRange(level.Rewards, at, "Rewards", 0),
                Description: check.Need(level.Description, at, "Description"),
                Targets: animals,
                Ground: ground)
            {
                Number = check.InRange(level.Levelnum, at, "levelnum", 0),
                TotalTime = check.InRange(level.Totaltime, at, "Totaltime", 0f, float.MaxValue),
                Unlocked = level.Isunlock ?? false,
            };
        }

        var characters = check.Need(file.Character, "", "character");
        // Prices are matched to characters by position alone, so the list must have exactly one
        // entry per roster character. A missing list has already been reported and is not counted
        // as a wrong length.
        if (file.Character is not null && characters.Length != Roster.CharacterCount)
            check.Fail("character", $"there are {characters.Length} characters; the game has {Roster.CharacterCount} ({string.Join(", ", Roster.CharacterNames)}), one entry each");
        var prices = new int[characters.Length];
        for (int i = 0; i < characters.Length; i++)
        {
            string at = $"character[{i}]";
            if (characters[i] is not { } character)
            {
                check.Fail(at, "a character cannot be null");
                continue;
            }
            var name = check.Need(character.Name, at, "Name");
            // The names are read only to prove that the entries are in roster order; the table
            // keeps just the prices. The index test stops a list that is too long from reading
            // past the roster's names, since its length has already been reported.
            if (character.Name is not null && i < Roster.CharacterCount && name != Roster.CharacterNames[i])
                check.Fail($"{at}.Name", $"'{name}' is not character {i + 1}: the game's characters in order are {string.Join(", ", Roster.CharacterNames)}");
            prices[i] = check.InRange(character.Price, at, "price", 0);
        }
        return check.Failed ? null : new CatalogueTable(missions, prices);
    }
}

/// <summary>One ground of the mission's land: where its targets may appear and where its hunter starts.</summary>
internal sealed record GroundTable(MissionGround Ground, Vector2[] Spawns, Vector2? Start, float? Heading);

/// <summary>The mission's land as the designers set it: its painting rule and its grounds, in <see cref="MissionGround"/> order.</summary>
internal sealed record MissionGroundsTable(GroundPaint Paint, GroundTable[] Grounds)
{
    public const string FileName = "mission-grounds.json";

    /// <summary>World x and z of the mission's land run from -256 to 256.</summary>
    private const float Reach = MissionTerrain.Size / 2f;

    public static MissionGroundsTable? Read(FileCheck check)
    {
        var file = check.Read(ContentJsonContext.Default.MissionGroundsJson);
        if (file is null)
            return null;
        // The empty record name puts the rule at the top level of the file, so its problems have
        // paths such as "Paint.SandFrom".
        var paint = ReadPaint(check, file.Paint, "");
        var written = check.Need(file.Grounds, "", "Grounds");
        // One slot per ground, indexed by the enum's numeric value, so the file may list grounds
        // in any order. This needs the values of MissionGround to run from 0 without gaps; a gap
        // would put the highest ground past the end of the array.
        var grounds = new GroundTable?[Enum.GetValues<MissionGround>().Length];
        for (int i = 0; i < written.Length; i++)
        {
            string at = $"Grounds[{i}]";
            if (written[i] is not { } entry)
            {
                check.Fail(at, "a ground cannot be null");
                continue;
            }
            var ground = check.Need(entry.Ground, at, "Ground");
            // Without a ground there is no slot to fill, and going on with the default value would
            // claim another ground's slot and could raise a false "listed twice".
            if (entry.Ground is null)
                continue;
            if (!Enum.IsDefined(ground))
            {
                check.Fail($"{at}.Ground", $"{(int)ground} is not a ground");
                continue;
            }
            // The later entry still overwrites the earlier one below, which does not matter
            // because the recorded failure discards the whole table.
            if (grounds[(int)ground] is not null)
                check.Fail($"{at}.Ground", $"{ground} is listed twice");
            var spawns = ReadPoints(check, entry.Spawns, at, "Spawns");
            if (entry.Spawns is { Length: 0 })
                check.Fail($"{at}.Spawns", "a ground needs at least one spawn point");
            // Start and Heading are optional, and null is passed on to mean that the designer set
            // none. Once written they are checked like any other value.
            Vector2? start = entry.Start is null ? null : ReadPoint(check, entry.Start, $"{at}.Start");
            float? heading = entry.Heading is null ? null : check.InRange(entry.Heading, at, "Heading", -360f, 360f);
            grounds[(int)ground] = new GroundTable(ground, spawns, start, heading);
        }
        for (int g = 0; g < grounds.Length; g++)
        {
            // When the whole list is missing, that has been reported once already, so the grounds
            // are not each reported as well.
            if (grounds[g] is null && file.Grounds is not null)
                check.Fail("Grounds", $"{(MissionGround)g} is not listed; every ground needs its spawn points");
        }
        // Without failures every slot is filled, because the loop above reports an empty one; that
        // is what makes dropping the nullability here valid.
        return check.Failed ? null : new MissionGroundsTable(paint, grounds!);
    }

    /// <summary>
    /// Gives each point its own path, such as "Grounds[0].Spawns[3]", so a bad point is reported on
    /// its own line. The result has the same length and order as the written list.
    /// </summary>
    private static Vector2[] ReadPoints(FileCheck check, float[][]? points, string record, string field)
    {
        var list = check.Need(points, record, field);
        var result = new Vector2[list.Length];
        for (int i = 0; i < list.Length; i++)
            result[i] = ReadPoint(check, list[i], $"{record}.{field}[{i}]");
        return result;
    }

    private static Vector2 ReadPoint(FileCheck check, float[]? point, string path)
    {
        // One test covers a null point and a list with too few or too many numbers.
        if (point is not { Length: 2 })
        {
            check.Fail(path, "a point is two numbers, [x, z]");
            return default;
        }
        // The vector's Y holds the world z, not a height.
        var xz = new Vector2(point[0], point[1]);
        // The limits are inclusive, so with a reach of 256 a point at 256 passes and one at 256.5
        // is reported. NaN compares false with any limit, which is why finiteness has its own
        // test.
        if (!float.IsFinite(xz.X) || !float.IsFinite(xz.Y) || MathF.Abs(xz.X) > Reach || MathF.Abs(xz.Y) > Reach)
            check.Fail(path, $"[{xz.X}, {xz.Y}] is off the land: x and z run from {-Reach} to {Reach}");
        return xz;
    }

    /// <summary>A ground's painting rule; every threshold must be given.</summary>
    public static GroundPaint ReadPaint(FileCheck check, PaintJson? paint, string record)
    {
        if (paint is null)
        {
            check.Fail(FileCheck.Join(record, "Paint"), "'Paint' is missing");
            // The default rule only lets the caller carry on looking for other mistakes; the
            // failure recorded above keeps it out of any table.
            return default;
        }
        string at = FileCheck.Join(record, "Paint");
        // Three inclusive ranges cover the thresholds: heights from -1000 to 1000, angles from 0
        // to 90 and noise from 0 to 1. They capture the check and the path, so each call below
        // names only its field.
        float Height(float? v, string name) => check.InRange(v, at, name, -1000f, 1000f);
        float Angle(float? v, string name) => check.InRange(v, at, name, 0f, 90f);
        float Noise(float? v, string name) => check.InRange(v, at, name, 0f, 1f);
        // The names come from the PaintJson properties, which are also the keys in the file, so
        // renaming a property changes the file format and the reported path together.
        return new GroundPaint(
            SandFrom: Height(paint.SandFrom, nameof(paint.SandFrom)), SandFull: Height(paint.SandFull, nameof(paint.SandFull)),
            RockSteepFrom: Angle(paint.RockSteepFrom, nameof(paint.RockSteepFrom)), RockSteepFull: Angle(paint.RockSteepFull, nameof(paint.RockSteepFull)),
            RockHighFrom: Height(paint.RockHighFrom, nameof(paint.RockHighFrom)), RockHighFull: Height(paint.RockHighFull, nameof(paint.RockHighFull)),
            DirtSteepFrom: Angle(paint.DirtSteepFrom, nameof(paint.DirtSteepFrom)), DirtSteepFull: Angle(paint.DirtSteepFull, nameof(paint.DirtSteepFull)),
            PatchFrom: Noise(paint.PatchFrom, nameof(paint.PatchFrom)), PatchFull: Noise(paint.PatchFull, nameof(paint.PatchFull)),
            PatchWeight: Noise(paint.PatchWeight, nameof(paint.PatchWeight)));
    }
}

/// <summary>
/// One spawn record as the designers set it. The record itself carries a live population count, so every spawner run
/// makes fresh ones from this with <see cref="Create"/>.
/// </summary>
internal sealed record SpawnRecordSpec(
    string ObjectName, string SpawnID, float SpawnYOffset, int MinSpawnHeight, int MaxSpawnHeight, int GroupSpawnRadius,
    int MinGroupAmount, int MaxGroupAmount, int MaxPopulation, int MinSpawnElevation, int MaxSpawnElevation,
    TeemObject.YesNoEnum GroupSpawning, TeemObject.RarityEnum Rarity, TeemObject.HeightTypeEnum HeightType)
{
    /// <summary>A fresh record spawning the template named after the kind.</summary>
    public TeemObject Create(IReadOnlyDictionary<string, Template> templates) => new()
    {
        ObjectName = ObjectName,
        SpawnID = SpawnID,
        ObjectToSpawn = templates[ObjectName],
        SpawnYOffset = SpawnYOffset,
        MinSpawnHeight = MinSpawnHeight,
        MaxSpawnHeight = MaxSpawnHeight,
        GroupSpawnRadius = GroupSpawnRadius,
        MinGroupAmount = MinGroupAmount,
        MaxGroupAmount = MaxGroupAmount,
        MaxPopulation = MaxPopulation,
        MinSpawnElevation = MinSpawnElevation,
        MaxSpawnElevation = MaxSpawnElevation,
        GroupSpawning = GroupSpawning,
        Rarity = Rarity,
        HeightType = HeightType,
    };
}

/// <summary>One biome as the designers set it: the painted layers it covers, its kind odds and its records by SpawnID.</summary>
internal sealed record BiomeSpec(string CategoryName, string[] TerrainTextures, int WildlifeOdds, int CreaturesOdds, int NPCOdds,
    string[] WildlifeObjects, string[] CreatureObjects, string[] NPCObjects)
{
    /// <summary>The painted layers a biome may name, by their textures' names.</summary>
    public static readonly string[] LayerNames = ["Grass", "Dirt", "Rock", "Sand"];

    /// <summary>
    /// Sand is also what an unknown name would get, so this relies on ReadBiomes having refused
    /// names outside LayerNames. A layer added to that list needs its own arm here, or it would be
    /// drawn as sand without any error.
    /// </summary>
    public static Texture Layer(GameAssets assets, string name) => name switch
    {
        "Grass" => assets.Grass,
        "Dirt" => assets.Dirt,
        "Rock" => assets.Rock,
        _ => assets.Sand,
    };
}

/// <summary>What lives on a ground: its spawn records and biomes (and, for a ground that can be a mesh, its mesh-mode biomes).</summary>
internal sealed record WildlifeTable(GroundPaint? Paint, SpawnRecordSpec[] Records, BiomeSpec[] Biomes, BiomeSpec[] MeshModeBiomes)
{
    /// <summary>
    /// Both wildlife files share one JSON shape and one Read; the flags passed to Read settle which
    /// of the optional parts each may hold.
    /// </summary>
    public const string MissionFileName = "mission-wildlife.json";
    public const string SpawnerGroundFileName = "spawner-ground.json";

    /// <summary>A fresh record per kind for one spawner run, by SpawnID.</summary>
    public Dictionary<string, TeemObject> CreateRecords(IReadOnlyDictionary<string, Template> templates)
    {
        var records = new Dictionary<string, TeemObject>(Records.Length);
        // Add throws on a repeated key, which Read rules out by refusing duplicate SpawnIDs. The
        // templates must hold an entry for each record's ObjectName, or the lookup in Create
        // throws.
        foreach (var spec in Records)
            records.Add(spec.SpawnID, spec.Create(templates));
        return records;
    }

    /// <summary>
    /// Reads a ground's life. <paramref name="kinds"/> are the models the game makes for that ground; with
    /// <paramref name="withPaint"/> the file also holds the ground's painting rule, and with <paramref name="meshMode"/>
    /// its mesh-mode biomes.
    /// </summary>
    public static WildlifeTable? Read(FileCheck check, IReadOnlyCollection<string> kinds, bool withPaint, bool meshMode)
    {
        var file = check.Read(ContentJsonContext.Default.WildlifeJson);
        if (file is null)
            return null;
        // The shared JSON shape knows Paint and MeshModeBiome for both files, so the reader's
        // unknown-field rule cannot refuse them where they do not belong. The checks below do, so
        // that a designer's setting is not silently ignored.
        GroundPaint? paint = null;
        if (withPaint)
            paint = MissionGroundsTable.ReadPaint(check, file.Paint, "");
        else if (file.Paint is not null)
            check.Fail("Paint", "this ground's painting rule is not set here");
        if (!meshMode && file.MeshModeBiome is not null)
            check.Fail("MeshModeBiome", "this ground has no mesh mode");

        var written = check.Need(file.Records, "", "Records");
        // A list rather than an array, so a null record is skipped without leaving a hole.
        var records = new List<SpawnRecordSpec>(written.Length);
        // Collects the SpawnIDs while the records are read; the biomes below are then checked
        // against the full set. The comparison is case-sensitive.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < written.Length; i++)
        {
            string at = $"Records[{i}]";
            if (written[i] is not { } r)
            {
                check.Fail(at, "a record cannot be null");
                continue;
            }
            var name = check.Need(r.ObjectName, at, "ObjectName");
            if (r.ObjectName is not null && !kinds.Contains(name))
                check.Fail($"{at}.ObjectName", $"there is no model called '{name}'; this ground's are {string.Join(", ", kinds)}");
            // A record without a SpawnID goes by its ObjectName, so two records of the same kind
            // need a SpawnID on at least one of them. A clash is reported on whichever field
            // supplied the ID.
            var id = r.SpawnID ?? name;
            if (!ids.Add(id))
                check.Fail(r.SpawnID is null ? $"{at}.ObjectName" : $"{at}.SpawnID", $"the SpawnID '{id}' is used twice");
            // A field left out keeps the record's own default.
            var spec = new SpawnRecordSpec(
                ObjectName: name,
                SpawnID: id,
                SpawnYOffset: check.InRange(r.SpawnYOffset, at, "SpawnYOffset", -1000f, 1000f, required: false),
                MinSpawnHeight: check.InRange(r.MinSpawnHeight, at, "MinSpawnHeight", 0, 10000, required: false, fallback: 0),
                MaxSpawnHeight: check.InRange(r.MaxSpawnHeight, at, "MaxSpawnHeight", 0, 10000, required: false, fallback: 1),
                GroupSpawnRadius: check.InRange(r.GroupSpawnRadius, at, "GroupSpawnRadius", 0, 10000, required: false, fallback: 50),
                MinGroupAmount: check.InRange(r.MinGroupAmount, at, "MinGroupAmount", 1, 1000, required: false, fallback: 1),
                MaxGroupAmount: check.InRange(r.MaxGroupAmount, at, "MaxGroupAmount", 1, 1000, required: false, fallback: 3),
                MaxPopulation: check.InRange(r.MaxPopulation, at, "MaxPopulation", 0, 10000, required: false, fallback: 5),
                MinSpawnElevation: check.InRange(r.MinSpawnElevation, at, "MinSpawnElevation", -100000, 100000, required: false, fallback: 0),
                MaxSpawnElevation: check.InRange(r.MaxSpawnElevation, at, "MaxSpawnElevation", -100000, 100000, required: false, fallback: 1000),
                GroupSpawning: Defined(check, r.GroupSpawning, at, "GroupSpawning", TeemObject.YesNoEnum.No),
                Rarity: Defined(check, r.Rarity, at, "Rarity", TeemObject.RarityEnum.Common),
                HeightType: Defined(check, r.HeightType, at, "HeightType", TeemObject.HeightTypeEnum.Land));
            // These comparisons see the values after defaults are filled in, so setting only one
            // end can fail: MinGroupAmount 4 with no MaxGroupAmount is compared with the default 3
            // and reported. Equal ends are allowed.
            if (spec.MinGroupAmount > spec.MaxGroupAmount)
                check.Fail($"{at}.MinGroupAmount", $"the group's smallest size ({spec.MinGroupAmount}) is above its largest ({spec.MaxGroupAmount})");
            if (spec.MinSpawnHeight > spec.MaxSpawnHeight)
                check.Fail($"{at}.MinSpawnHeight", $"the lowest extra height ({spec.MinSpawnHeight}) is above the highest ({spec.MaxSpawnHeight})");
            if (spec.MinSpawnElevation > spec.MaxSpawnElevation)
                check.Fail($"{at}.MinSpawnElevation", $"the lowest elevation ({spec.MinSpawnElevation}) is above the highest ({spec.MaxSpawnElevation})");
            records.Add(spec);
        }

        // This has to follow the record loop, because a biome may name any record in the file and
        // the set of IDs is complete only now.
        var biomes = ReadBiomes(check, file.Biome, "Biome", ids, required: true);
        var meshBiomes = meshMode ? ReadBiomes(check, file.MeshModeBiome, "MeshModeBiome", ids, required: true) : [];
        return check.Failed ? null : new WildlifeTable(paint, [.. records], biomes, meshBiomes);
    }

    /// <summary>
    /// Reads one list of biomes; the field name serves both as the key to report and as the start
    /// of each path, such as "MeshModeBiome[1].NPCOdds". A list that is written but empty fails
    /// whether or not it is required.
    /// </summary>
    private static BiomeSpec[] ReadBiomes(FileCheck check, BiomeJson[]? written, string field, HashSet<string> ids, bool required)
    {
        var list = required ? check.Need(written, "", field) : written ?? [];
        if (written is { Length: 0 })
            check.Fail(field, "there must be at least one biome");
        var biomes = new BiomeSpec[list.Length];
        for (int i = 0; i < list.Length; i++)
        {
            string at = $"{field}[{i}]";
            if (list[i] is not { } b)
            {
                check.Fail(at, "a biome cannot be null");
                // An empty biome keeps the slot from being null while the remaining entries are
                // checked; the table is not returned after this failure.
                biomes[i] = new BiomeSpec("", [], 0, 0, 0, [], [], []);
                continue;
            }
            var textures = check.Need(b.TerrainTextures, at, "TerrainTextures");
            for (int t = 0; t < textures.Length; t++)
            {
                // The match is exact, so "grass" is refused where "Grass" is meant.
                if (!BiomeSpec.LayerNames.Contains(textures[t]))
                    check.Fail($"{at}.TerrainTextures[{t}]", $"'{textures[t]}' is not a painted layer; they are {string.Join(", ", BiomeSpec.LayerNames)}");
            }
            biomes[i] = new BiomeSpec(
                CategoryName: check.Need(b.CategoryName, at, "CategoryName"),
                TerrainTextures: textures,
                WildlifeOdds: check.InRange(b.WildlifeOdds, at, "WildlifeOdds", 0, 1000000),
                CreaturesOdds: check.InRange(b.CreaturesOdds, at, "CreaturesOdds", 0, 1000000),
                NPCOdds: check.InRange(b.NPCOdds, at, "NPCOdds", 0, 1000000),
                WildlifeObjects: Ids(check, b.WildlifeObjects, at, "WildlifeObjects", ids),
                CreatureObjects: Ids(check, b.CreatureObjects, at, "CreatureObjects", ids),
                NPCObjects: Ids(check, b.NPCObjects, at, "NPCObjects", ids));
        }
        return biomes;
    }

    /// <summary>
    /// Checks that each listed SpawnID belongs to a record of the same file. The list itself must
    /// be written, but it may be empty, which is how a biome says it has nothing of that kind.
    /// </summary>
    private static string[] Ids(FileCheck check, string[]? written, string record, string field, HashSet<string> ids)
    {
        var list = check.Need(written, record, field);
        for (int i = 0; i < list.Length; i++)
        {
            if (list[i] is null || !ids.Contains(list[i]))
                check.Fail($"{record}.{field}[{i}]", $"no record has the SpawnID '{list[i]}'");
        }
        return list;
    }

    /// <summary>
    /// The fallback stands in only for a field left out. A number that matches no member is
    /// reported and returned as it is, not replaced by the fallback.
    /// </summary>
    private static T Defined<T>(FileCheck check, T? value, string record, string field, T fallback) where T : struct, Enum
    {
        if (value is { } v && !Enum.IsDefined(v))
            check.Fail(FileCheck.Join(record, field), $"{v} is not one of {string.Join(", ", Enum.GetNames<T>())}");
        return value ?? fallback;
    }
}
