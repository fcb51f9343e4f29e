using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.UI;

namespace Huntlands.Spawner;

/// <summary>
/// The spawn-by-ID console: a hidden overlay with a text entry and a button, toggled by <see cref="TeemSpawnIDKey"/>,
/// that places one of every configured object whose spawn ID matches the entered text next to the player. It exists
/// to try out spawn tables, so what it places is the caller's own: no pool, no counts, no despawning.
/// </summary>
public sealed partial class TeemSystem
{
    public const string TeemUITemplateName = "Teem UI";
    public const string TeemUIEventSystemTemplateName = "TeemUIEventSystem";

    /// <summary>The label in the console whose text is the ID to spawn.</summary>
    public const string InputTextName = "TeemInputText";

    /// <summary>The name of the scene's UI input dispatcher; without one the console brings its own.</summary>
    public const string EventSystemName = "EventSystem";

    /// <summary>Console spawns land this far from the player (wildlife and creatures), or up to this far (characters).</summary>
    public const float ConsoleSpawnDistance = 10f;

    /// <summary>A console wildlife spawn looks for ground with a ray from this far above it...</summary>
    public const float ConsoleGroundRayLift = 50f;

    /// <summary>...reaching this far down, so ground up to 50 below is found.</summary>
    public const float ConsoleGroundRayLength = 100f;

    /// <summary>The console overlay; null when the console was not built.</summary>
    public SceneObject? SpawnIDMenu;

    /// <summary>Whether the console is shown.</summary>
    public bool MenuToggle;

    /// <summary>The console's "TeemInputText" label; its text is the ID the button spawns.</summary>
    public Label? InputText;

    /// <summary>The ID of the current request.</summary>
    public string? EnteredSpawnID;

    protected override void OnFrame()
    {
        if (UseSpawnIDs != UseSpawnIDsEnum.Yes || !Host.Input.GetKeyDown(TeemSpawnIDKey))
            return;
        // Without an overlay there is nothing to show, and the flag keeps saying what is on screen.
        if (SpawnIDMenu is not { IsDestroyed: false } menu)
            return;
        MenuToggle = !MenuToggle;
        menu.SetActive(MenuToggle);
    }

    /// <summary>The console button: spawns whatever matches the text in the console's entry.</summary>
    public void GetSpawnIDUI()
    {
        if (InputText is { IsDestroyed: false } label)
            SpawnByID(label.Text);
    }

    /// <summary>Spawns, next to the player, one of every configured object whose spawn ID is <paramref name="SpawnID"/>.</summary>
    public void SpawnByID(string SpawnID)
    {
        EnteredSpawnID = SpawnID;
        CreateObjectBySpawnID();
    }

    /// <summary>
    /// Spawns the matches of <see cref="EnteredSpawnID"/>: every wildlife entry with that ID in every biome (dropped
    /// onto the ground below it when there is any), and per biome the creature and the character listed against it
    /// in the biome's spawn-ID lists. IDs compare exactly, letter case included.
    /// </summary>
    public void CreateObjectBySpawnID()
    {
        if (m_PlayerObject is not { } player || player.SceneObject.IsDestroyed)
            return;
        string id = (EnteredSpawnID ?? "").Trim();
        // Exactly as typed if anything has that ID, else whatever has it in other letter case.
        var comparison = Known(id, StringComparison.Ordinal) ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        var random = Host.Random;
        int biomes = BiomeCount;
        int spawned = 0;

        for (int k = 0; k < biomes; k++)
        {
            if (BiomeList[k] is not { } objects)
                continue;
            var wildlife = objects.WildlifeObjects;
            for (int i = 0; i < wildlife.Count; i++)
            {
                var record = wildlife[i];
                if (record?.ObjectToSpawn is not { } template || !string.Equals(record.SpawnID, id, comparison))
                    continue;
                SpawnNextToPlayer(template, random.OnUnitSphere());
                spawned++;
            }
        }

        for (int k = 0; k < biomes; k++)
        {
            if (Biome[k] is { } biome)
                spawned += SpawnListed(biome.CreaturesSpawnId, biome.CreaturesToSpawn, id, comparison, onSurface: true);
        }
        for (int k = 0; k < biomes; k++)
        {
            if (Biome[k] is { } biome)
                spawned += SpawnListed(biome.NPCSpawnId, biome.NPCToSpawn, id, comparison, onSurface: false);
        }
        if (spawned == 0)
            Host.Log.Info($"Teem has nothing with the spawn ID '{id}'." + NearestIds(id));
    }

    /// <summary>Whether some wildlife record or some biome's creature or character list carries <paramref name="id"/>.</summary>
    private bool Known(string id, StringComparison comparison)
    {
        foreach (var known in KnownIds())
        {
            if (string.Equals(known, id, comparison))
                return true;
        }
        return false;
    }

    private IEnumerable<string> KnownIds()
    {
        int biomes = BiomeCount;
        for (int k = 0; k < biomes; k++)
        {
            if (BiomeList[k] is { } objects)
            {
                foreach (var record in objects.WildlifeObjects)
                {
                    if (record?.ObjectToSpawn is not null)
                        yield return record.SpawnID;
                }
            }
            if (Biome[k] is { } biome)
            {
                foreach (var known in biome.CreaturesSpawnId)
                    yield return known;
                foreach (var known in biome.NPCSpawnId)
                    yield return known;
            }
        }
    }

    /// <summary>" Nearest known IDs: ..." with up to three IDs by edit distance, or nothing when no ID is configured.</summary>
    private string NearestIds(string id)
    {
        var nearest = KnownIds().Where(k => k is not null).Distinct()
            .OrderBy(k => EditDistance(k.ToLowerInvariant(), id.ToLowerInvariant())).ThenBy(k => k, StringComparer.Ordinal)
            .Take(3).Select(k => "'" + k + "'").ToList();
        return nearest.Count == 0 ? "" : " Nearest known IDs: " + string.Join(", ", nearest) + ".";
    }

    private static int EditDistance(string a, string b)
    {
        var row = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++)
            row[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            int diagonal = row[0];
            row[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }
        return row[b.Length];
    }

    /// <summary>The record at the first place <paramref name="id"/> takes in <paramref name="ids"/>, if the parallel list has one there; 1 if it spawned.</summary>
    private int SpawnListed(List<string> ids, List<TeemObject?> records, string id, StringComparison comparison, bool onSurface)
    {
        int index = ids.FindIndex(known => string.Equals(known, id, comparison));
        if (index < 0 || index >= records.Count || records[index]?.ObjectToSpawn is not { } template)
            return 0;
        var random = Host.Random;
        SpawnNextToPlayer(template, onSurface ? random.OnUnitSphere() : random.InsideUnitSphere());
        return 1;
    }

    /// <summary>
    /// Places <paramref name="template"/> at the player plus <paramref name="offset"/> times the console distance, turned
    /// a random whole number of degrees, and on the probe-layer ground below if there is any: wildlife, creatures and
    /// people alike, so nobody stands in the air or under the ground.
    /// </summary>
    private void SpawnNextToPlayer(Template template, Vector3 offset)
    {
        var at = m_PlayerObject!.Position + offset * ConsoleSpawnDistance;
        var rotation = RandomYaw(Host.Random);
        // The ray goes before the object exists, so it can only land on the ground, never on itself.
        if (Host.Physics.Raycast(at + Vector3.UnitY * ConsoleGroundRayLift, -Vector3.UnitY, out var hit,
                ConsoleGroundRayLength, TerrainInfoLayerMask))
            at = hit.Point;
        Host.Instantiate(template, at, rotation);
    }

    private static Quaternion RandomYaw(GameRandom random) => Euler.FromDegrees(0f, SpawnAttempt.RandomInt(random, 0, 359), 0f);

    /// <summary>Builds the console from the "Teem UI" template, hidden; without the template the spawner runs without it.</summary>
    private void BuildConsole()
    {
        var templates = Host.Templates;
        if (!templates.TryLoad(TeemUITemplateName, out var template))
        {
            Host.Log.Warning($"The '{TeemUITemplateName}' template is not in the resources; Teem runs without its spawn-ID console.");
            return;
        }
        var menu = Host.Instantiate(template);

        var labels = new List<Label>();
        menu.GetComponentsInChildren(labels, includeInactive: true);
        InputText = null;
        foreach (var label in labels)
        {
            if (label.SceneObject.Name == InputTextName)
                InputText = label;
        }
        if (InputText is null)
            Host.Log.Warning($"The '{TeemUITemplateName}' template has no label named '{InputTextName}'; its button will spawn nothing.");

        if (menu.GetComponentInChildren<Button>(includeInactive: true) is { } button)
            button.OnClick.AddListener(GetSpawnIDUI);
        else
            Host.Log.Warning($"The '{TeemUITemplateName}' template has no button; only SpawnByID can spawn by ID.");
        // Enter in the entry does what the button does.
        if (menu.GetComponentInChildren<TextEntry>(includeInactive: true) is { } entry)
            entry.OnSubmit.AddListener(_ => GetSpawnIDUI());

        if (Host.Find(EventSystemName, includeInactive: true) is null)
        {
            if (templates.TryLoad(TeemUIEventSystemTemplateName, out var eventSystem))
                Host.Instantiate(eventSystem);
            else
                Host.Log.Warning($"The scene has no '{EventSystemName}' and the '{TeemUIEventSystemTemplateName}' template is not in the resources; the spawn-ID console cannot be clicked.");
        }

        menu.SetActive(false);
        MenuToggle = false;
        SpawnIDMenu = menu;
    }
}
