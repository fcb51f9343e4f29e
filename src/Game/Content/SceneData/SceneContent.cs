using Huntlands.Engine.Diagnostics;
using Huntlands.Game.Dev;

namespace Huntlands.Game.Content.SceneData;

/// <summary>
/// The designers' scene data: the missions and prices, the mission's grounds, shape and painting rule, and what lives
/// on the mission's land and on the spawner's test ground. It ships as JSON files in the "content" folder beside the game,
/// read once per process at start-up, so editing a file changes the game with no rebuild. The same files are built
/// into the game too: a file that is missing, unreadable or wrong in any field is reported (file, line and field, in
/// the log and in a sentence on screen) and the game goes on with its built-in copy of that file, whole, so no half
/// of a broken file ever mixes with the rest.
/// </summary>
internal sealed class SceneContent
{
    /// <summary>The folder beside the game that holds the files.</summary>
    public const string Folder = "content";

    /// <summary>Every file the game reads, in the order it reads them.</summary>
    public static readonly string[] FileNames =
        [
            CatalogueTable.FileName, MissionGroundsTable.FileName, TerrainShape.FileName, WildlifeTable.MissionFileName,
            WildlifeTable.SpawnerGroundFileName,
        ];

    /// <summary>Said on screen when a file was replaced by its built-in copy; the log has the details.</summary>
    public const string Notice = "Some of the game's data files have mistakes, so it uses its built-in copies. The log says where.";

    private static readonly Lazy<SceneContent> LazyShipped = new(() => Load(Path.Combine(AppContext.BaseDirectory, Folder)));

    /// <summary>The files beside this game, read the first time anything asks.</summary>
    public static SceneContent Shipped => LazyShipped.Value;

    public required CatalogueTable Catalogue { get; init; }
    public required MissionGroundsTable MissionGrounds { get; init; }
    public required TerrainShape MissionTerrain { get; init; }
    public required WildlifeTable MissionWildlife { get; init; }
    public required WildlifeTable SpawnerGround { get; init; }

    /// <summary>What was wrong with the files that were replaced by their built-in copies.</summary>
    public required IReadOnlyList<ContentProblem> Problems { get; init; }

    /// <summary>The files that were not there (the built-in copy serves, with no complaint on screen).</summary>
    public required IReadOnlyList<string> Missing { get; init; }

    /// <summary>The files that were replaced by their built-in copies because something in them was wrong.</summary>
    public required IReadOnlyList<string> Replaced { get; init; }

    /// <summary>Reads every file from <paramref name="directory"/> (null: the built-in copies only).</summary>
    public static SceneContent Load(string? directory)
    {
        var problems = new List<ContentProblem>();
        var missing = new List<string>();
        var replaced = new List<string>();
        T Take<T>(string name, Func<FileCheck, T?> read) where T : class
        {
            var bytes = directory is null ? null : ReadFile(Path.Combine(directory, name), name, problems, missing);
            if (bytes is not null)
            {
                var check = new FileCheck(name, bytes);
                if (read(check) is { } value && !check.Failed)
                    return value;
                problems.AddRange(check.Problems);
            }
            if (bytes is not null || problems.Any(p => p.File == name))
                replaced.Add(name);
            var builtIn = new FileCheck(name, BuiltIn(name));
            return read(builtIn) is { } shipped && !builtIn.Failed
                ? shipped
                // The built-in copies are checked by the tests; this is a broken build, not a broken file.
                : throw new InvalidOperationException($"The game's built-in {name} does not read: {string.Join("; ", builtIn.Problems)}");
        }

        return new SceneContent
        {
            Catalogue = Take(CatalogueTable.FileName, CatalogueTable.Read),
            MissionGrounds = Take(MissionGroundsTable.FileName, MissionGroundsTable.Read),
            MissionTerrain = Take(TerrainShape.FileName, TerrainShape.Read),
            MissionWildlife = Take(WildlifeTable.MissionFileName,
                c => WildlifeTable.Read(c, Content.MissionWildlife.Kinds, withPaint: false, meshMode: false)),
            SpawnerGround = Take(WildlifeTable.SpawnerGroundFileName,
                c => WildlifeTable.Read(c, SpawnerGroundLife.Kinds, withPaint: true, meshMode: true)),
            Problems = problems,
            Missing = missing,
            Replaced = replaced,
        };
    }

    /// <summary>Logs what went wrong with the files; a game host calls it once, when its scenes are registered.</summary>
    public void Report(Log log)
    {
        foreach (var name in Missing)
            log.Warning($"Scene data: {Folder}/{name} is not there; the game uses its built-in copy.");
        foreach (var problem in Problems)
            log.Error($"Scene data: {Folder}/{problem}");
        foreach (var name in Replaced)
            log.Error($"Scene data: {Folder}/{name} has mistakes; the game uses its built-in copy of it.");
    }

    /// <summary>The sentence to show the player, or null when every file read as written.</summary>
    public string? PlayerNotice => Replaced.Count > 0 ? Notice : null;

    /// <summary>The copy of <paramref name="name"/> built into the game.</summary>
    public static byte[] BuiltIn(string name)
    {
        using var stream = typeof(SceneContent).Assembly.GetManifestResourceStream($"{Folder}/{name}")
            ?? throw new InvalidOperationException($"The game has no built-in {name}.");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return FileCheck.WithoutMark(copy.ToArray());
    }

    private static byte[]? ReadFile(string path, string name, List<ContentProblem> problems, List<string> missing)
    {
        try
        {
            return FileCheck.WithoutMark(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            missing.Add(name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            problems.Add(new ContentProblem(name, 0, null, $"the file could not be read ({e.Message})"));
        }
        return null;
    }
}
