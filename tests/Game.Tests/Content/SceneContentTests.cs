/*
 * Checks how the scene data files are loaded: the shipped set, a missing folder, files with one
 * mistake each, and a valid edit. Each test gets its own temporary copy of the shipped files,
 * which it may damage freely before calling SceneContent.Load on that folder. The result is then
 * compared with the built-in copies, which stand in for a file that is missing or broken. The last
 * test leaves loading aside and follows the on-screen notice through a scene change until it
 * hides.
 */
using Huntlands.Engine.Diagnostics;
using Huntlands.Game.Content;
using Huntlands.Game.Content.SceneData;
using Huntlands.Game.Data;
using Huntlands.Game.Dev;
using Huntlands.Game.Frontend;
using Huntlands.Game.Tests.Frontend;

namespace Huntlands.Game.Tests.Content;

public sealed class SceneContentTests : IDisposable
{
    /// <summary>
    /// The files as they lie beside the test binaries; tests only read them here and edit the
    /// copies in _folder.
    /// </summary>
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, SceneContent.Folder);
    private readonly string _folder = Directory.CreateTempSubdirectory("scene-data-").FullName;

    public SceneContentTests()
    {
        foreach (var name in SceneContent.FileNames)
            File.Copy(Path.Combine(Shipped, name), Path.Combine(_folder, name));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Every_shipped_file_reads_as_written_and_matches_its_built_in_copy()
    {
        // Both lists are sorted, because directory order is not guaranteed. A stray file in the
        // folder fails this just as a missing one does.
        Assert.Equal(SceneContent.FileNames.Order(), Directory.GetFiles(Shipped).Select(Path.GetFileName).Order());
        var content = SceneContent.Load(Shipped);
        Assert.Empty(content.Problems);
        Assert.Empty(content.Missing);
        Assert.Empty(content.Replaced);
        Assert.Null(content.PlayerNotice);
        // The comparison is byte for byte, so even a changed line ending or space in a shipped
        // file requires its built-in copy to change with it.
        foreach (var name in SceneContent.FileNames)
            Assert.Equal(File.ReadAllBytes(Path.Combine(Shipped, name)), SceneContent.BuiltIn(name));

        Assert.Equal(13, content.Catalogue.Missions.Length);
        Assert.Equal([0, 1500, 3000, 4500, 6000, 8000], content.Catalogue.CharacterPrices);
        // Unlike the two checks below, this one is not sorted: the grounds must stand in the file
        // in the order the enum declares them.
        Assert.Equal(Enum.GetValues<MissionGround>(), content.MissionGrounds.Grounds.Select(g => g.Ground));
        Assert.Equal(MissionWildlife.Kinds.Order(), content.MissionWildlife.Records.Select(r => r.ObjectName).Order());
        Assert.Equal(SpawnerGroundLife.Kinds.Order(), content.SpawnerGround.Records.Select(r => r.ObjectName).Order());
    }

    [Fact]
    public void Without_the_files_the_built_in_copies_serve_with_a_warning_and_no_notice()
    {
        var content = SceneContent.Load(Path.Combine(_folder, "not-there"));
        Assert.Equal(SceneContent.FileNames, content.Missing);
        Assert.Empty(content.Problems);
        Assert.Null(content.PlayerNotice);
        // The plans are compared as text through Written, so that differing targets show up by
        // content.
        Assert.Equal(Catalogue.Missions.Select(Written), content.Catalogue.Missions.Select(Written));
    }

    // Each case edits one shipped file; the line is where the marker text sits after the edit.
    public static TheoryData<string, string, string, string, string> BrokenFiles => new()
    {
        // A comma left out: the reader stops where the next field starts.
        { CatalogueTable.FileName, "\"Rewards\": 150,", "\"Rewards\": 150", "\"Ground\": \"Ridge\"", "field 'levels[1]': '\"' is invalid after a value. Expected either ',', '}', or ']'." },
        { CatalogueTable.FileName, "\"Rewards\": 150,", "\"Rewards\": \"150\",", "\"Rewards\": \"150\"", "field 'levels[1].Rewards': the value is not a whole number" },
        { CatalogueTable.FileName, "\"animals\": [\"DOg\", \"Deer\"]", "\"animals\": [\"DOg\", \"Dear\"]", "\"Dear\"", "field 'levels[2].animals[1]': the value is not an animal kind (lion, DOg, Crocodile, bull, wolf, cheetah, ibex, bear, Deer)" },
        { CatalogueTable.FileName, "\"Rewards\": 200, ", "", "{ \"levelnum\": 3,", "field 'levels[2].Rewards': 'Rewards' is missing" },
        { CatalogueTable.FileName, "\"Rewards\": 300,", "\"Rewards\": -300,", "\"Rewards\": -300", "field 'levels[3].Rewards': -300 is out of range: it must be 0 or more" },
        { CatalogueTable.FileName, "\"price\": 1500", "\"Price\": 1500", "\"Price\": 1500", "field 'character[1].Price': 'Price' is not a field of this record (names are case-sensitive)" },
        { CatalogueTable.FileName, "\"animals\": [\"bear\"] }", "\"animals\": [] }", "\"animals\": [] }", "field 'levels[7].animals': a mission needs at least one animal to hunt" },
        { MissionGroundsTable.FileName, "\"Start\": [60, 26]", "\"Start\": 60", "\"Start\": 60", "field 'Grounds[1].Start': the value is not a list of numbers" },
        { MissionGroundsTable.FileName, "[60, 26]", "[60]", "[60]", "field 'Grounds[1].Start': a point is two numbers, [x, z]" },
        { MissionGroundsTable.FileName, "[96, -30]", "[96, -300]", "[96, -300]", "field 'Grounds[1].Spawns[7]': [96, -300] is off the land: x and z run from -256 to 256" },
        { TerrainShape.FileName, "\"Scale\": 90,", "\"Scale\": 0,", "\"Scale\": 0", "field 'Meadow.Scale': it must be more than 0" },
        { TerrainShape.FileName, "\"Seed\": 103, ", "", "\"Ridge\":", "field 'Ridge.Seed': 'Seed' is missing" },
        { WildlifeTable.MissionFileName, "\"MaxPopulation\": 30,", "\"MaxPopulation\": 30.5,", "30.5", "field 'Records[0].MaxPopulation': the value is not a whole number" },
        { WildlifeTable.MissionFileName, "\"Rarity\": \"Uncommon\"", "\"Rarity\": \"Unusual\"", "\"Unusual\"", "field 'Records[1].Rarity': the value is not a rarity (Common, Uncommon, Rare, UltraRare)" },
        { WildlifeTable.MissionFileName, "\"CreatureObjects\": [\"Roe Deer\"], \"NPCObjects\": [\"Ranger\"] },\n    { \"CategoryName\": \"Woodland\"",
            "\"CreatureObjects\": [\"Red Deer\"], \"NPCObjects\": [\"Ranger\"] },\n    { \"CategoryName\": \"Woodland\"", "\"Red Deer\"", "field 'Biome[0].CreatureObjects[0]': no record has the SpawnID 'Red Deer'" },
        { WildlifeTable.SpawnerGroundFileName, "\"ObjectName\": \"Hermit\"", "\"ObjectName\": \"Wizard\", \"SpawnID\": \"Hermit\"", "\"Wizard\"", "field 'Records[12].ObjectName': there is no model called 'Wizard'; this ground's are Hare, Pheasant, Fox, Buzzard, Duck, Roe Deer, Wild Boar, Red Stag, Brown Bear, Ranger, Hiker, Warden, Hermit" },
    };

    /// <summary>
    /// Each row makes one edit, loads the folder and expects one problem, worded exactly, in the
    /// edited file alone. The find text must match the shipped file down to its spacing, so
    /// reformatting a data file can mean updating rows here.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_reported_by_file_line_and_field_and_its_built_in_copy_serves(
        string file, string find, string replace, string marker, string expected)
    {
        var path = Path.Combine(_folder, file);
        var text = File.ReadAllText(path);
        // Without this, a find text that no longer matches would leave the file intact, and the
        // test would fail later with a puzzling empty problem list.
        Assert.Contains(find, text);
        var edited = text.Replace(find, replace, StringComparison.Ordinal);
        File.WriteAllText(path, edited);
        int line = edited[..edited.IndexOf(marker, StringComparison.Ordinal)].Count(c => c == '\n') + 1;

        var content = SceneContent.Load(_folder);

        // Joining all the problems makes this fail on a second, follow-on problem as well as on a
        // wrong message.
        Assert.Equal($"{file} line {line}, {expected}", string.Join("\n", content.Problems));
        Assert.Equal([file], content.Replaced);
        Assert.Equal(SceneContent.Notice, content.PlayerNotice);
        // The game goes on with the whole of the built-in copy, and the other files as written.
        var builtIn = SceneContent.Load(null);
        // Comparing every table with the built-in one works for the unbroken files too, because
        // the shipped files equal their built-in copies. One correct value from the broken file
        // must not be mixed in with the rest.
        Assert.Equal(builtIn.Catalogue.Missions.Select(Written), content.Catalogue.Missions.Select(Written));
        Assert.Equal(builtIn.MissionWildlife.Records, content.MissionWildlife.Records);
        Assert.Equal(builtIn.MissionGrounds.Paint, content.MissionGrounds.Paint);
        Assert.Equal(builtIn.MissionTerrain.MeadowScale, content.MissionTerrain.MeadowScale);

        var log = new Log();
        var lines = new CapturingLogSink();
        log.AddSink(lines);
        content.Report(log);
        // The order matters: first the mistake with its place, then the line saying which file was
        // replaced.
        Assert.Equal(
        [
            $"Scene data: content/{file} line {line}, {expected}",
            $"Scene data: content/{file} has mistakes; the game uses its built-in copy of it.",
        ], lines.Entries.Select(e => e.Text));
        Assert.All(lines.Entries, e => Assert.Equal(LogLevel.Error, e.Level));
    }

    /// <summary>
    /// Flattens a plan to one string, with the targets joined by commas, so that two separately
    /// loaded plans match when their contents do and a failure prints readable values. A field
    /// added to MissionPlan is compared only once it is added here.
    /// </summary>
    private static string Written(MissionPlan m) =>
        $"{m.Number} {m.TotalTime} {m.Unlocked} {m.Reward} {m.Description} {string.Join(",", m.Targets)} {m.Ground}";

    [Fact]
    public void An_edited_file_changes_what_the_game_reads()
    {
        var path = Path.Combine(_folder, CatalogueTable.FileName);
        // Both edits keep the file valid, so no problem is expected, and the values must come from
        // the file: 120 instead of 100 for the first mission, 1234 instead of 1500 for the second
        // character.
        File.WriteAllText(path, File.ReadAllText(path)
            .Replace("\"Rewards\": 100,", "\"Rewards\": 120,", StringComparison.Ordinal)
            .Replace("\"price\": 1500", "\"price\": 1234", StringComparison.Ordinal));
        var content = SceneContent.Load(_folder);
        Assert.Empty(content.Problems);
        Assert.Equal(120, content.Catalogue.Missions[0].Reward);
        Assert.Equal(1234, content.Catalogue.CharacterPrices[1]);
    }

    [Fact]
    public void The_strip_says_so_over_the_scenes_for_its_time_and_a_clean_start_shows_none()
    {
        using var game = new MenuGame().Started();
        // The shipped files read as written: nothing to say, so no strip at all.
        Assert.Null(game.Host.Find(nameof(ContentNotice), includeInactive: true));

        // Added by hand, since this clean start has produced no strip of its own.
        ProgressNotices.AddContentNotice(game.Host, GameAssets.For(game.Host), SceneContent.Notice);
        var strip = game.Host.Find(nameof(ContentNotice))!.GetComponent<ContentNotice>()!;
        game.Runner.RunFrames(2);
        Assert.True(strip.Panel!.ActiveInHierarchy);
        Assert.Equal(SceneContent.Notice, strip.NoticeText!.Text);
        // Loading a scene would normally take its objects away; the strip has to outlive the
        // change and still be showing a second later.
        game.Host.Scenes.LoadScene(MenuGame.MenuIndex);
        game.Runner.RunSeconds(1);
        Assert.False(strip.SceneObject.IsDestroyed);
        Assert.True(strip.Panel.ActiveInHierarchy);

        // With the second already run, the total is past ShowSeconds, so the panel must be hidden
        // by now.
        game.Runner.RunSeconds(ContentNotice.ShowSeconds);
        Assert.False(strip.Panel.ActiveInHierarchy);
    }
}
