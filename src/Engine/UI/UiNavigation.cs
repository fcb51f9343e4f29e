using System.Numerics;
using Huntlands.Engine.Input;

namespace Huntlands.Engine.UI;

/// <summary>
/// Menus by gamepad: the d-pad moves a focus between the buttons the pointer could press now (those not covered by a
/// dialog), A presses the focused one. Any use of the mouse drops the focus, so a player who clicks sees no frame.
/// </summary>
public sealed class UiNavigation
{
    private const float OutOfLine = 1e6f;

    private readonly List<Button> _candidates = [];

    /// <summary>The button A would press, drawn with a frame; null until the d-pad is used.</summary>
    public Button? Focused { get; private set; }

    /// <summary>One frame of navigation, over the hit list the pointer dispatch just built.</summary>
    internal void Step(PointerRouter ui, InputState input, UiDrawList hits, Func<Button, bool> admits)
    {
        if (input.MouseDelta != Vector2.Zero || input.GetMouseButtonDown(MouseButton.Left) || input.GetMouseButtonDown(MouseButton.Right))
        {
            Focused = null;
            return;
        }
        var direction = Direction(input);
        bool press = input.GetGamepadButtonDown(GamepadButton.A);
        if (Focused is { } held && (held.IsDestroyed || !held.IsActiveAndEnabled || !held.Interactable))
            Focused = null;
        if (direction == Vector2.Zero && !press)
            return;

        Gather(ui, hits, admits);
        if (Focused is not null && !_candidates.Contains(Focused))
            Focused = null;
        if (direction != Vector2.Zero)
            Focused = Focused is null ? First() : Next(ui, Focused, direction) ?? Focused;
        else if (press && Focused is { } focused)
            ui.ClickByNavigation(focused);
        _candidates.Clear();
    }

    /// <summary>Forgets a button that is going away.</summary>
    internal void Forget(UiWidget widget)
    {
        if (Focused == widget)
            Focused = null;
    }

    private static Vector2 Direction(InputState input)
    {
        if (input.GetGamepadButtonDown(GamepadButton.DPadUp))
            return new(0f, -1f);
        if (input.GetGamepadButtonDown(GamepadButton.DPadDown))
            return new(0f, 1f);
        if (input.GetGamepadButtonDown(GamepadButton.DPadLeft))
            return new(-1f, 0f);
        if (input.GetGamepadButtonDown(GamepadButton.DPadRight))
            return new(1f, 0f);
        return Vector2.Zero;
    }

    /// <summary>Interactable buttons that are on top at their own centre: what a click could reach.</summary>
    private void Gather(PointerRouter ui, UiDrawList hits, Func<Button, bool> admits)
    {
        _candidates.Clear();
        var items = hits.AsSpan();
        for (int i = 0; i < items.Length; i++)
        {
            if (items[i].Source is not Button button || !button.Interactable || !items[i].RaycastTarget || _candidates.Contains(button) || !admits(button))
                continue;
            var center = items[i].Rect.Center;
            if (items[i].Rect.Width > 0f && PointerRouter.WidgetAt(hits, center) == button)
                _candidates.Add(button);
        }
    }

    /// <summary>The top-left-most button: the first a reader's eye lands on.</summary>
    private Button? First()
    {
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var button in _candidates)
        {
            var c = button.SceneObject.Host.Ui.GetScreenRect(button).Center;
            float score = c.Y * 4f + c.X;
            if (score < bestScore)
            {
                bestScore = score;
                best = button;
            }
        }
        return best;
    }

    /// <summary>The nearest button the way <paramref name="direction"/> points, those in line with the focus first.</summary>
    private Button? Next(PointerRouter ui, Button from, Vector2 direction)
    {
        var start = ui.ScreenRect(from);
        var origin = start.Center;
        bool vertical = direction.X == 0f;
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var button in _candidates)
        {
            if (button == from)
                continue;
            var rect = ui.ScreenRect(button);
            float along = Vector2.Dot(rect.Center - origin, direction);
            if (along <= 1f)
                continue;
            // Sideways, what counts is the gap between the two: a wide button straight above a narrow one is in line with it.
            float across = vertical
                ? Gap(start.X, start.Right, rect.X, rect.Right)
                : Gap(start.Y, start.Bottom, rect.Y, rect.Bottom);
            // Buttons in line (their spans overlap) come before any out of line, however near.
            float score = (across > 0f ? OutOfLine : 0f) + along + across * 2f;
            if (score < bestScore)
            {
                bestScore = score;
                best = button;
            }
        }
        return best;
    }

    private static float Gap(float a0, float a1, float b0, float b1) => MathF.Max(0f, MathF.Max(b0 - a1, a0 - b1));
}
