using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Input;
using Huntlands.Engine.Physics;
using Huntlands.Engine.UI;
using static Huntlands.Engine.Scripting.ScriptRunner;

namespace Huntlands.Engine.Scripting;

/// <summary>
/// A script's input, fed in through the host's input like a player's: clicks on named UI elements, typing, keys held
/// or pressed, steering towards an on-screen element, aiming the view at an object, mouse moves and drags. Each
/// command plays as a run of steps, one a frame.
/// </summary>
internal sealed class ScriptInput
{
    // Mouse pixels per pixel the target is off the middle, each frame, and the most in one frame: about a fifth of the
    // way there a frame with the usual mouse look, which settles within half a second without overshooting far.
    private const float AimGain = 0.25f;
    private const float AimMaxStep = 30f;
    private const int AimSettledFrames = 3;

    // Clockwise from straight up, one per 45 degrees.
    private static readonly Key[][] SteeringKeys =
    [
        [Key.W], [Key.W, Key.D], [Key.D], [Key.S, Key.D], [Key.S], [Key.S, Key.A], [Key.A], [Key.W, Key.A],
    ];

    private readonly GameHost _host;
    private readonly ScriptConditions _conditions;
    private readonly Action<string> _warn;
    private readonly List<SceneObject> _named = [];

    internal ScriptInput(GameHost host, ScriptConditions conditions, Action<string> warn)
    {
        _host = host;
        _conditions = conditions;
        _warn = warn;
    }

    private double Now => _host.Time.UnscaledTime;

    internal IEnumerable<Step> Click(ClickCommand command)
    {
        var target = FindUiElement(command.Name, command.Occurrence);
        var centre = _host.Ui.GetScreenRect(target.Graphic).Center;
        var top = _host.Ui.RaycastGraphic(centre);
        if (top is not null && !IsSelfOrChild(top.SceneObject, target.Object))
            _warn($"line {command.Line}: click {command.Name}: the pointer lands on '{top.Name}', which covers it");

        _host.Input.SetMousePosition(centre);
        yield return Step.More;
        foreach (var step in ClickHere())
            yield return step;
    }

    /// <summary>Presses the left button for one frame and releases it, wherever the pointer is.</summary>
    internal IEnumerable<Step> ClickHere()
    {
        _host.Input.SetMouseButton(MouseButton.Left, true);
        yield return Step.More;
        _host.Input.SetMouseButton(MouseButton.Left, false);
        yield return Step.Last;
    }

    internal IEnumerable<Step> Type(TypeCommand command)
    {
        _host.Input.TypeText(command.Text);
        yield return Step.Last;
    }

    internal IEnumerable<Step> Aim(AimCommand command)
    {
        RequireObject(command.Name);
        double end = Now + command.Seconds - TimeSlack;
        SetKeys(command.Keys, true);
        try
        {
            int settled = 0;
            while (true)
            {
                string actual = "";
                if (command.Until is { } until && _conditions.Holds(until, out actual))
                    yield break;
                var offset = AimOffset(command.Name, out string where);
                float tolerance = MathF.Max(2f, _host.Rendering.ScreenHeight * 0.01f);
                if (command.Until is null && offset is { } off && off.Length() <= tolerance)
                {
                    // Held for a few frames, so a view still swinging through the middle does not count.
                    if (++settled >= AimSettledFrames)
                        yield break;
                }
                else
                {
                    settled = 0;
                }
                if (Now >= end)
                {
                    throw new StepFailedException(command.Until is not null
                        ? TimedOut(command.Seconds, actual)
                        : $"'{command.Name}' did not come to the middle of the view in {command.Seconds:0.###} s of game time: {where}");
                }
                if (offset is { } d)
                    _host.Input.AddMouseDelta(Vector2.Clamp(d * AimGain, new Vector2(-AimMaxStep), new Vector2(AimMaxStep)));
                yield return Step.More;
            }
        }
        finally
        {
            SetKeys(command.Keys, false);
        }
    }

    /// <summary>
    /// How far, in window pixels, the nearest active object called <paramref name="name"/> is from the middle of the
    /// main camera's view (x right, y down); one behind the camera reads as far off to its side. Null when there is no
    /// camera or no such object, with <paramref name="where"/> saying which.
    /// </summary>
    private Vector2? AimOffset(string name, out string where)
    {
        var camera = _host.Rendering.MainCamera;
        if (camera is null)
        {
            where = "there is no camera";
            return null;
        }
        _named.Clear();
        _host.FindAll(name, _named);
        SceneObject? nearest = null;
        float best = float.PositiveInfinity;
        var eye = camera.Transform.Position;
        foreach (var obj in _named)
        {
            float d = Vector3.DistanceSquared(AimPoint(obj), eye);
            if (d < best)
            {
                best = d;
                nearest = obj;
            }
        }
        if (nearest is null)
        {
            where = $"no object named '{name}' is active";
            return null;
        }
        var rect = camera.PixelRect;
        var centre = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        var point = AimPoint(nearest);
        var local = Vector3.Transform(point, camera.ViewMatrix);
        if (local.Z <= 0.01f * MathF.Max(1f, MathF.Abs(local.X)))
        {
            // Beside or behind the camera the projection says nothing useful; turn the short way round, right when straight behind.
            float side = local.X < 0f ? -1f : 1f;
            where = $"it is behind the camera, {MathF.Sqrt(best):0.#} m away";
            return new Vector2(side * rect.Width, 0f);
        }
        var screen = camera.WorldToScreenPoint(point);
        var offset = new Vector2(screen.X, screen.Y) - centre;
        where = $"it is {offset.X:0} px right and {offset.Y:0} px down of the middle, {MathF.Sqrt(best):0.#} m away";
        return offset;
    }

    /// <summary>The middle of an object's solid shape where it has one (what a look ray would hit), else its position.</summary>
    private static Vector3 AimPoint(SceneObject obj)
    {
        foreach (var component in obj.Components)
        {
            if (component is Collider { IsActiveAndEnabled: true, IsTrigger: false } collider)
                return collider.Bounds.Center;
        }
        return obj.Transform.Position;
    }

    /// <summary>Fails the line when no object, active or not, is called <paramref name="name"/>.</summary>
    private void RequireObject(string name)
    {
        if (_host.Find(name, includeInactive: true) is null)
            throw new StepFailedException($"there is no object named '{name}'");
    }

    private void SetKeys(IReadOnlyList<Key> keys, bool down)
    {
        for (int i = 0; i < keys.Count; i++)
            _host.Input.SetKey(keys[i], down);
    }

    internal IEnumerable<Step> PressKey(KeyCommand command)
    {
        SetKeys(command.Keys, true);
        double end = Now + command.Seconds - TimeSlack;
        do
            yield return Step.More;
        while (Now < end);
        SetKeys(command.Keys, false);
        yield return Step.Last;
    }

    internal IEnumerable<Step> Steer(SteerCommand command)
    {
        RequireObject(command.Name);
        double end = Now + command.Seconds - TimeSlack;
        Key[] held = [];
        SetKeys(command.Keys, true);
        try
        {
            while (true)
            {
                string actual = "";
                if (command.Until is { } until && _conditions.Holds(until, out actual))
                    yield break;
                if (Now >= end)
                {
                    if (command.Until is not null)
                        throw new StepFailedException(TimedOut(command.Seconds, actual));
                    yield break;
                }
                var keys = SteeringTowards(command.Name);
                if (keys != held)
                {
                    // Only the keys that change, so one held through a turn is not pressed anew.
                    foreach (var key in held)
                    {
                        if (Array.IndexOf(keys, key) < 0)
                            _host.Input.SetKey(key, false);
                    }
                    foreach (var key in keys)
                    {
                        if (Array.IndexOf(held, key) < 0)
                            _host.Input.SetKey(key, true);
                    }
                    held = keys;
                }
                yield return Step.More;
            }
        }
        finally
        {
            SetKeys(held, false);
            SetKeys(command.Keys, false);
        }
    }

    /// <summary>The keys that point from the middle of the window at the element; none while it is not on screen.</summary>
    private Key[] SteeringTowards(string name)
    {
        var obj = _host.Find(name);
        if (obj is null || !IsOnScreen(obj))
            return [];
        var offset = _host.Ui.GetScreenRect(obj.GetComponent<UiGraphic>()!).Center
            - new Vector2(_host.Ui.ScreenWidth * 0.5f, _host.Ui.ScreenHeight * 0.5f);
        if (offset.LengthSquared() < 1f)
            return [];
        // Screen y grows downwards, so up is -y; the angle runs clockwise from up.
        double angle = Math.Atan2(offset.X, -offset.Y);
        int sector = (int)Math.Round(angle / (Math.PI / 4));
        return SteeringKeys[((sector % 8) + 8) % 8];
    }

    internal IEnumerable<Step> MoveMouse(MouseCommand command)
    {
        _host.Input.SetMousePosition(new Vector2(command.X, command.Y));
        yield return Step.Last;
    }

    internal IEnumerable<Step> Drag(DragCommand command)
    {
        var from = new Vector2(command.X1, command.Y1);
        var to = new Vector2(command.X2, command.Y2);
        _host.Input.SetMousePosition(from);
        yield return Step.More;
        _host.Input.SetMouseButton(MouseButton.Left, true);
        yield return Step.More;
        double start = Now;
        while (true)
        {
            double t = command.Seconds <= 0 ? 1 : Math.Min(1, (Now - start) / command.Seconds);
            _host.Input.SetMousePosition(Vector2.Lerp(from, to, (float)t));
            yield return Step.More;
            if (t >= 1 - TimeSlack)
                break;
        }
        _host.Input.SetMouseButton(MouseButton.Left, false);
        yield return Step.Last;
    }

    /// <summary>The <paramref name="occurrence"/>-th object called <paramref name="name"/> that is on screen: active, with a layout or graphic, under an active canvas.</summary>
    private (SceneObject Object, UiGraphic Graphic) FindUiElement(string name, int occurrence)
    {
        var named = new List<SceneObject>();
        _host.FindAll(name, named);
        var visible = named.FindAll(IsOnScreen);
        if (occurrence < visible.Count)
        {
            var obj = visible[occurrence];
            return (obj, obj.GetComponent<UiGraphic>()!);
        }

        var all = new List<SceneObject>();
        _host.FindAll(name, all, includeInactive: true);
        string label = occurrence == 0 ? name : $"{name}#{occurrence}";
        if (all.Count == 0)
            throw new StepFailedException($"there is no UI element named '{name}'");
        if (visible.Count == 0)
            throw new StepFailedException($"no active, visible UI element is named '{name}' ({all.Count} hidden or not on a canvas)");
        throw new StepFailedException($"{label} does not exist: only {visible.Count} active, visible UI element(s) are named '{name}'");
    }

    private static bool IsOnScreen(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || obj.GetComponent<UiGraphic>() is not { IsActiveAndEnabled: true })
            return false;
        var canvas = obj.GetComponentInParent<Canvas>();
        return canvas is { IsActiveAndEnabled: true };
    }

    private static bool IsSelfOrChild(SceneObject obj, SceneObject ancestor)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject == ancestor)
                return true;
        }
        return false;
    }
}
