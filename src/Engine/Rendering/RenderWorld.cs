namespace Huntlands.Engine.Rendering;

/// <summary>What a renderer draws: the cameras, lights and mesh renderers that are active.</summary>
public sealed class RenderWorld
{
}
