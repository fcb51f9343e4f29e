namespace Huntlands.Engine.Audio;

/// <summary>Plays audio sources through a backend: a real device or the silent one.</summary>
public sealed class AudioSystem
{
}
