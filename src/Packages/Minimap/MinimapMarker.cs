using Huntlands.Engine.Core;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.UI;

namespace Huntlands.Packages.Minimap;

/// <summary>Marks its creature on the minimap; a marker whose image is off is not drawn.</summary>
public sealed class MinimapMarker : Component
{
    private bool _registered;

    /// <summary>The marker's own sprite, chosen by the template.</summary>
    public Sprite? MarkerSprite;

    /// <summary>What the minimap draws; null draws the minimap's default marker.</summary>
    public Sprite? Sprite;

    public Color32 Color = new(230, 60, 40);

    /// <summary>Whether the marker is drawn at all.</summary>
    public bool ImageEnabled = true;

    /// <summary>
    /// Sets what every marker of <paramref name="host"/> runs once, when it is created, to decide whether and how it
    /// shows (null for none). Markers already created are not visited again.
    /// </summary>
    public static void SetCreationRule(GameHost host, Action<MinimapMarker>? rule)
    {
        ArgumentNullException.ThrowIfNull(host);
        MarkerWorld.Of(host).CreationRule = rule;
    }

    protected override void OnCreated() => MarkerWorld.Of(Host).CreationRule?.Invoke(this);

    protected override void OnEnabled()
    {
        if (_registered)
            return;
        _registered = true;
        MarkerWorld.Of(Host).Markers.Add(this);
    }

    protected override void OnDisabled()
    {
        if (!_registered)
            return;
        _registered = false;
        MarkerWorld.Of(Host).Markers.Remove(this);
    }
}

/// <summary>The markers of one host and the rule they apply when created.</summary>
internal sealed class MarkerWorld
{
    public readonly List<MinimapMarker> Markers = [];
    public Action<MinimapMarker>? CreationRule;

    public static MarkerWorld Of(GameHost host) => host.Services.GetOrAdd(static _ => new MarkerWorld());
}
