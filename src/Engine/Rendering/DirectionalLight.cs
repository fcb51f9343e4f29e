using System.Numerics;
using Huntlands.Engine.Core;

namespace Huntlands.Engine.Rendering;

/// <summary>Light from far away, such as the sun: it shines along its object's forward axis.</summary>
public sealed class DirectionalLight : Component
{
    public Color32 Color { get; set; } = new(255, 244, 226);

    public float Intensity { get; set; } = 1f;

    /// <summary>The way the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnabled() => Host.Rendering.Add(this);

    protected internal override void OnDisabled() => Host.Rendering.Remove(this);
}
