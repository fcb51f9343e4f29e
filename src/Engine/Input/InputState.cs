namespace Huntlands.Engine.Input;

/// <summary>Keyboard, mouse, axes and pointer state for the current frame, fed by a backend or a script.</summary>
public sealed class InputState
{
    /// <summary>Turns the raw state fed since the last frame into this frame's held, pressed and released sets.</summary>
    internal void BeginFrame()
    {
    }
}
