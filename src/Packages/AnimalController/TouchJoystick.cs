using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.UI;

namespace Huntlands.Packages.AnimalController;

/// <summary>
/// An on-screen stick. Its object carries a <see cref="Button"/> (the round base that catches the press) and a
/// <see cref="UiRect"/>; while the base is held, the pointer's offset from the base's centre is the stick's value.
/// </summary>
public sealed class TouchJoystick : Component
{
    private Button? _base;
    private UiRect? _rect;

    /// <summary>The thumb drawn over the base, anchored at its centre; moved to follow the stick.</summary>
    public UiRect? Knob;

    /// <summary>Values shorter than this read as zero, so a resting thumb does not creep.</summary>
    public float DeadZone = 0.1f;

    /// <summary>The stick: x to the right, y up (forward), never longer than 1.</summary>
    public Vector2 Value
    {
        get
        {
            if (!IsActiveAndEnabled || !Resolve() || !_base!.IsPressed)
                return Vector2.Zero;
            var r = Host.Ui.GetScreenRect(_rect!);
            float radius = MathF.Min(r.Width, r.Height) * 0.5f;
            if (!(radius > 0f))
                return Vector2.Zero;
            var offset = (Host.Input.MousePosition - r.Center) / radius;
            // Screen y grows downwards; pushing the thumb up means forward.
            var value = new Vector2(offset.X, -offset.Y);
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
                return Vector2.Zero;
            float length = value.Length();
            if (length < DeadZone)
                return Vector2.Zero;
            return length > 1f ? value / length : value;
        }
    }

    protected override void OnLateFrame()
    {
        if (Knob is null || !Resolve())
            return;
        var value = Value;
        var size = _rect!.SizeDelta;
        float radius = MathF.Min(size.X, size.Y) * 0.5f;
        Knob.AnchoredPosition = new Vector2(value.X, -value.Y) * radius;
    }

    private bool Resolve()
    {
        _base ??= GetComponent<Button>();
        _rect ??= GetComponent<UiRect>();
        return _base is not null && _rect is not null;
    }
}
