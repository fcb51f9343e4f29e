using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Hosting;
using Huntlands.Engine.Input;
using Huntlands.Engine.UI;

namespace Huntlands.Game.Tests;

/// <summary>What a player does with the mouse and the keyboard, a frame a step, on a headless host.</summary>
internal static class PlayerInput
{
    /// <summary>Presses and releases the left button over the centre of the named UI object, as a player would.</summary>
    public static void Click(GameHost host, HeadlessRunner runner, string name)
    {
        var target = host.Find(name) ?? throw new InvalidOperationException($"No active object '{name}'.");
        host.Input.SetMousePosition(host.Ui.GetScreenRect(target.GetComponent<UiGraphic>()!).Center);
        runner.RunFrame();
        host.Input.SetMouseButton(MouseButton.Left, true);
        runner.RunFrame();
        host.Input.SetMouseButton(MouseButton.Left, false);
        runner.RunFrame();
    }

    /// <summary>Holds <paramref name="key"/> down for a frame and lets it go the next.</summary>
    public static void Press(GameHost host, HeadlessRunner runner, Key key)
    {
        host.Input.SetKey(key, true);
        runner.RunFrame();
        host.Input.SetKey(key, false);
        runner.RunFrame();
    }

    /// <summary>Presses and releases a button of a connected gamepad, a frame each.</summary>
    public static void Pad(GameHost host, HeadlessRunner runner, GamepadButton button)
    {
        host.Input.SetGamepad(true, host.Input.GamepadLeftStick, host.Input.GamepadRightStick);
        host.Input.SetGamepadButton(button, true);
        runner.RunFrame();
        host.Input.SetGamepadButton(button, false);
        runner.RunFrame();
    }

    /// <summary>
    /// Puts the menu's focus on the named button with the d-pad alone, by the shortest walk from the first button the
    /// d-pad picks; fails when no walk gets there.
    /// </summary>
    public static void Focus(GameHost host, HeadlessRunner runner, string name)
    {
        var target = host.Find(name)?.GetComponent<Button>() ?? throw new InvalidOperationException($"No active button '{name}'.");
        if (host.Ui.FocusedButton == target)
            return;
        GamepadButton[] directions = [GamepadButton.DPadDown, GamepadButton.DPadRight, GamepadButton.DPadUp, GamepadButton.DPadLeft];
        var visited = new HashSet<Button>();
        var walks = new Queue<List<GamepadButton>>();
        walks.Enqueue([]);
        while (walks.Count > 0)
        {
            var walk = walks.Dequeue();
            foreach (var direction in directions)
            {
                List<GamepadButton> next = [.. walk, direction];
                Walk(host, runner, next);
                var reached = host.Ui.FocusedButton;
                if (reached == target)
                    return;
                if (reached is not null && visited.Add(reached))
                    walks.Enqueue(next);
            }
        }
        throw new InvalidOperationException($"The d-pad does not reach '{name}'.");
    }

    /// <summary>Drops the focus with a nudge of the mouse, lets the d-pad pick the first button, then walks.</summary>
    private static void Walk(GameHost host, HeadlessRunner runner, List<GamepadButton> walk)
    {
        var at = host.Input.MousePosition;
        host.Input.SetMousePosition(at + Vector2.One);
        runner.RunFrame();
        host.Input.SetMousePosition(at);
        runner.RunFrame();
        Pad(host, runner, GamepadButton.DPadDown);
        foreach (var step in walk)
            Pad(host, runner, step);
    }

    /// <summary>Focuses the named button with the d-pad and presses A.</summary>
    public static void PadPress(GameHost host, HeadlessRunner runner, string name)
    {
        Focus(host, runner, name);
        Pad(host, runner, GamepadButton.A);
    }
}
