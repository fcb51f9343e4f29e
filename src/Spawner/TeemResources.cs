using Huntlands.Engine.Core;

namespace Huntlands.Spawner;

/// <summary>The two templates the spawner loads by name: its ground probe and its spawn node.</summary>
public static class TeemResources
{
    /// <summary>The spawn node's first child, under which a group's members hang.</summary>
    public const string ChildrenHolderName = "Children Holder";

    /// <summary>A bare object carrying the ground probe.</summary>
    public static Template TerrainInfoTemplate() =>
        new(TeemSystem.TerrainInfoTemplateName, root => root.AddComponent<TerrainInfo>());

    /// <summary>A spawn node with its member holder as first child.</summary>
    public static Template SpawnNodeTemplate() =>
        new(TeemSystem.SpawnNodeTemplateName, root =>
        {
            root.Host.CreateObject(ChildrenHolderName, root.Transform);
            root.AddComponent<SpawnNode>();
        });

    /// <summary>Puts both templates in the host's resources, unless they are there already.</summary>
    public static void Register(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (!host.Templates.Contains(TeemSystem.TerrainInfoTemplateName))
            host.Templates.Register(TerrainInfoTemplate());
        if (!host.Templates.Contains(TeemSystem.SpawnNodeTemplateName))
            host.Templates.Register(SpawnNodeTemplate());
    }
}
