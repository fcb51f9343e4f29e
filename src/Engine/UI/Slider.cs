/*
 * Turns pointer position into a number and draws that number as a filled bar. UiSystem sends
 * presses and drags with the widget's window-pixel rectangle; these become a fraction of its
 * width, then a value passed through the Value setter. Value, range and rounding changes all end
 * in Apply, which alone writes the stored value and raises the event. Drawing reads the value back
 * as a 0 to 1 fraction.
 */
using System.Numerics;
using Huntlands.Engine.Rendering;

namespace Huntlands.Engine.UI;

/// <summary>A horizontal value picker between <see cref="MinValue"/> and <see cref="MaxValue"/>, filled from the left.</summary>
public sealed class Slider : UiWidget
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;

    public float MinValue
    {
        get => _min;
        set
        {
            if (!float.IsFinite(value))
                return;
            _min = value;
            Apply(_value, notify: true);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            if (!float.IsFinite(value))
                return;
            _max = value;
            // Reapplying pulls the stored value into the new range: lowering the maximum from 10
            // to 5 at value 8 stores 5 and notifies.
            Apply(_value, notify: true);
        }
    }

    /// <summary>Rounds every value to a whole number.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Apply(_value, notify: true);
        }
    }

    /// <summary>Setting it clamps to the range and raises <see cref="OnValueChanged"/> when the stored value changes, as a drag does.</summary>
    public float Value
    {
        get => _value;
        set
        {
            SceneObject?.Host.AssertMainThread();
            Apply(value, notify: true);
        }
    }

    /// <summary>Where the value lies in the range, 0 at <see cref="MinValue"/> and 1 at <see cref="MaxValue"/>.</summary>
    public float NormalizedValue
    {
        // Equal bounds would divide zero by zero, so they give 0.
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + Math.Clamp(value, 0f, 1f) * (_max - _min);
    }

    public UiEvent<float> OnValueChanged { get; } = new();

    public Color32 FillColor { get; set; } = new(90, 160, 90);

    public Sprite? Sprite { get; set; }

    /// <summary>Sets the value, clamped, without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value) => Apply(value, notify: false);

    internal override void PointerDown(Vector2 point, RectF rect) => SetFromPointer(point, rect);

    internal override void PointerDrag(Vector2 point, RectF rect) => SetFromPointer(point, rect);

    private void SetFromPointer(Vector2 point, RectF rect)
    {
        // In a rectangle at x 100, 200 wide, a pointer at 150 gives 0.25; beyond either edge it
        // stays at 0 or 1.
        float fraction = rect.Width > 0f ? Math.Clamp((point.X - rect.X) / rect.Width, 0f, 1f) : 0f;
        Value = _min + fraction * (_max - _min);
    }

    private void Apply(float value, bool notify)
    {
        if (float.IsNaN(value))
            return;
        // Math.Clamp throws when its minimum exceeds its maximum, so reversed bounds are ordered
        // first.
        float low = MathF.Min(_min, _max);
        float high = MathF.Max(_min, _max);
        value = Math.Clamp(value, low, high);
        // The second clamp outranks rounding: with a maximum of 2.5, 2.5 rounds to 3 and is stored
        // as 2.5.
        if (_wholeNumbers)
            value = Math.Clamp(MathF.Round(value, MidpointRounding.AwayFromZero), low, high);
        if (value == _value)
            return;
        // Stored before notifying, so handlers that read Value see the new one.
        _value = value;
        if (notify)
            OnValueChanged.Invoke(value);
    }

    internal override void AddDrawItem(UiDrawList list, RectF rect, UiSystem ui, int sortOrder) =>
        list.Add(new UiDrawItem
        {
            Kind = UiDrawKind.Slider,
            Rect = rect,
            Color = TintedColor,
            SecondaryColor = Multiply(FillColor, CurrentTint),
            Sprite = Sprite,
            FillFraction = NormalizedValue,
            RaycastTarget = RaycastTarget,
            CanvasSortOrder = sortOrder,
            Source = this,
        });
}
