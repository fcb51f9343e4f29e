using Huntlands.Engine.Core;
using Huntlands.Engine.Input;

namespace Huntlands.Game.Presentation;

/// <summary>
/// The menu camera's mouse control: a press on the 3D view (not on a button or panel) lets the player drag the
/// orbit round for as long as the button is held; letting go hands the camera back to its own slow turn.
/// </summary>
public sealed class DragToOrbit : Component
{
    public DrageCam? Camera;

    private bool _dragging;

    protected override void OnFrame()
    {
        if (Camera is null || Camera.IsDestroyed)
            return;
        var input = Host.Input;
        if (!_dragging && input.GetMouseButtonDown(MouseButton.Left) && !Host.Ui.IsPointerOverUi)
        {
            _dragging = true;
            Camera.SetCanDrag(true);
        }
        else if (_dragging && !input.GetMouseButton(MouseButton.Left))
        {
            Release();
        }
    }

    protected override void OnDisabled()
    {
        if (_dragging)
            Release();
    }

    private void Release()
    {
        _dragging = false;
        if (Camera is not null && !Camera.IsDestroyed)
            Camera.SetCanDrag(false);
    }
}
