using System.Numerics;

namespace Huntlands.Engine.Core;

/// <summary>A stored object description; instantiating it builds a fresh object tree with its components.</summary>
public sealed class Template
{
    private readonly Action<SceneObject> _build;

    /// <param name="name">The name copies are given.</param>
    /// <param name="build">Fills a new root object: children, components, their fields and local poses.</param>
    public Template(string name, Action<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal void BuildInto(SceneObject root) => _build(root);

    public override string ToString() => Name;
}

/// <summary>Thrown when a template name is not in the registry.</summary>
public sealed class TemplateNotFoundException(string message) : KeyNotFoundException(message);

/// <summary>The application's resources: templates loaded by name.</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private readonly GameHost _host;

    internal TemplateRegistry(GameHost host) => _host = host;

    public void Register(Template template) => _templates[template.Name] = template;

    public Template Register(string name, Action<SceneObject> build)
    {
        var template = new Template(name, build);
        Register(template);
        return template;
    }

    public bool Contains(string name) => _templates.ContainsKey(name);

    public bool TryLoad(string name, out Template template) => _templates.TryGetValue(name, out template!);

    /// <summary>The template with this name; logs and throws when there is none.</summary>
    public Template Load(string name)
    {
        if (_templates.TryGetValue(name, out var template))
            return template;
        string message = $"Template '{name}' is not in the resources.";
        _host.Log.Error(message);
        throw new TemplateNotFoundException(message);
    }
}

/// <summary>Instantiation options shared by the host's Instantiate overloads.</summary>
internal static class Instantiation
{
    public static SceneObject Run(GameHost host, Template template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
        var world = host.World;
        world.BeginConstruction();
        try
        {
            var root = host.CreateObject(template.Name, parent);
            root.SourceTemplate = template;
            template.BuildInto(root);
            if (position is Vector3 p)
                root.Transform.Position = p;
            if (rotation is Quaternion r)
                root.Transform.Rotation = r;
            return root;
        }
        finally
        {
            world.EndConstruction();
        }
    }
}
