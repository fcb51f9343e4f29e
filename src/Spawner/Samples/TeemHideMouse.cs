using Huntlands.Engine.Core;
using Huntlands.Engine.Input;

namespace Huntlands.Spawner.Samples;

/// <summary>Holds and hides the pointer for mouse look; Escape lets it go and takes it again.</summary>
public sealed class TeemHideMouse : Component
{
    /// <summary>Whether the pointer is held and hidden.</summary>
    public bool MouseToggle;

    protected override void OnStart()
    {
        MouseToggle = true;
        Apply();
    }

    protected override void OnFrame()
    {
        if (Host.Input.GetKeyDown(Key.Escape))
            MouseToggle = !MouseToggle;
        Apply();
    }

    private void Apply()
    {
        var input = Host.Input;
        input.PointerLocked = MouseToggle;
        input.PointerConfined = MouseToggle;
        input.PointerVisible = !MouseToggle;
    }
}
