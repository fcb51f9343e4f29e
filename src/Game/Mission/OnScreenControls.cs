using Huntlands.Engine.Core;
using Huntlands.Engine.Input;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.UI;
using Huntlands.Game.Frontend;

namespace Huntlands.Game.Mission;

/// <summary>
/// Shows the on-screen stick and buttons as the player's option says. On auto they are see-through while the keyboard,
/// the mouse on the world or a gamepad drives the hunter, and come back the moment the pointer presses one of them
/// (which still works, seen or not); always keeps them drawn, never takes them away.
/// </summary>
public sealed class OnScreenControls : Component
{
    private static readonly InputAction[] Driving =
    [
        InputAction.MoveForward, InputAction.MoveBack, InputAction.MoveLeft, InputAction.MoveRight, InputAction.Run, InputAction.Jump,
        InputAction.Attack,
    ];

    /// <summary>The stick and the buttons.</summary>
    public SceneObject[] Controls = [];

    private readonly List<(UiGraphic Graphic, Color32 Color)> _graphics = [];
    private readonly List<UiWidget> _widgets = [];
    private bool _collected;
    private bool? _shown;
    private bool? _present;

    /// <summary>True while the controls are drawn.</summary>
    public bool Shown => _shown == true && _present == true;

    protected override void OnFrame()
    {
        Collect();
        var mode = ControlOptions.TouchControls;
        SetPresent(mode != TouchControlsMode.Never);
        if (mode == TouchControlsMode.Always)
            SetShown(true);
        else if (mode == TouchControlsMode.Auto)
            SetShown(_shown == true ? !DrivenOtherwise() : Touched());
    }

    private bool Touched()
    {
        foreach (var widget in _widgets)
        {
            if (widget.IsPressed)
                return true;
        }
        return false;
    }

    /// <summary>Keys, a gamepad or a press on the world (not on a control) are driving the hunter.</summary>
    private bool DrivenOtherwise()
    {
        var input = Host.Input;
        foreach (var action in Driving)
        {
            if (input.GetAction(action))
                return true;
        }
        if (input.GamepadLeftStick != System.Numerics.Vector2.Zero || input.GamepadRightStick != System.Numerics.Vector2.Zero)
            return true;
        return input.GetMouseButtonDown(MouseButton.Left) && !Host.Ui.IsPointerOverUi;
    }

    private void Collect()
    {
        if (_collected)
            return;
        _collected = true;
        var found = new List<UiGraphic>();
        foreach (var control in Controls)
        {
            control.GetComponentsInChildren(found, includeInactive: true);
            foreach (var graphic in found)
            {
                _graphics.Add((graphic, graphic.Color));
                if (graphic is UiWidget widget)
                    _widgets.Add(widget);
            }
            found.Clear();
        }
    }

    private void SetPresent(bool present)
    {
        if (_present == present)
            return;
        _present = present;
        foreach (var control in Controls)
            control.SetActive(present);
    }

    private void SetShown(bool shown)
    {
        if (_shown == shown)
            return;
        _shown = shown;
        foreach (var (graphic, color) in _graphics)
            graphic.Color = shown ? color : color with { A = 0 };
    }
}
