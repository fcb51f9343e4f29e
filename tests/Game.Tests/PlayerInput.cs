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
}
