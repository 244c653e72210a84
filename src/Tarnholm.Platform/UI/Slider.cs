/*
 * Turns presses, drags and arrow keys into a number between two bounds, shown through a fill
 * amount and a handle's anchors. A pointer position becomes a fraction in SetFromPointer, passes
 * through NormalizedValue and Value, and ends in SetValueWithoutNotify, which clamps, rounds,
 * stores and redraws. Set the bounds before the value: on the starting range of 0 to 1, a value of
 * 5 is stored as 1.
 */
using System.Numerics;
using Tarnholm.Platform.Input;

namespace Tarnholm.Platform.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A value picked by pressing or dragging along the slider's rectangle.</summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float minValue;
    private float maxValue = 1f;
    private float value;
    private bool wholeNumbers;
    private Image? fillRect;
    private RectTransform? handle;

    public event Action<float>? OnValueChanged;

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public float MinValue
    {
        get => minValue;
        // Moving a bound fits the stored value to the new range and redraws, but raises no event
        // even if the value changed.
        set { minValue = value; SetValueWithoutNotify(this.value); }
    }

    public float MaxValue
    {
        get => maxValue;
        set { maxValue = value; SetValueWithoutNotify(this.value); }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set { wholeNumbers = value; SetValueWithoutNotify(this.value); }
    }

    public float Value
    {
        get => value;
        set
        {
            // Compared after clamping and rounding, so asking for 12 when a 0 to 10 slider already
            // stands at 10 raises nothing.
            var old = this.value;
            SetValueWithoutNotify(value);
            if (this.value != old) OnValueChanged?.Invoke(this.value);
        }
    }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : (value - minValue) / (maxValue - minValue);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Its fill amount follows the value.</summary>
    public Image? FillRect
    {
        get => fillRect;
        set { fillRect = value; UpdateVisuals(); }
    }

    /// <summary>Its anchors follow the value along the slider.</summary>
    public RectTransform? Handle
    {
        get => handle;
        set { handle = value; UpdateVisuals(); }
    }

    public void SetValueWithoutNotify(float v)
    {
        // The bounds may be given in reverse, and Math.Clamp throws when its lower limit exceeds
        // the upper.
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v, MidpointRounding.AwayFromZero);
        value = v;
        UpdateVisuals();
    }

    protected override void Pressed(PointerEventData e) => SetFromPointer(e.ReferencePosition);

    public void OnDrag(PointerEventData e)
    {
        // Drags also arrive after a press that was refused while the slider was locked; this check
        // drops them.
        if (IsPointerHeld) SetFromPointer(e.ReferencePosition);
    }

    internal override void HandleKeys(InputState input)
    {
        var step = wholeNumbers ? 1f : (maxValue - minValue) * 0.1f;
        // Reversed directions flip the sign so the handle moves the way the arrow points: in
        // RightToLeft, the right key lowers the value.
        var sign = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom ? -1f : 1f;
        if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.Up)) Value += step * sign;
        if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.Down)) Value -= step * sign;
    }

    private void SetFromPointer(Vector2 referencePoint)
    {
        // With the left edge at 100 and a width of 400, a point at 200 gives 0.25, or 0.75 for
        // RightToLeft.
        var r = RectTransform.CanvasRectOf(GameObject);
        var t = Direction switch
        {
            SliderDirection.LeftToRight => (referencePoint.X - r.X) / r.Width,
            SliderDirection.RightToLeft => 1f - (referencePoint.X - r.X) / r.Width,
            SliderDirection.BottomToTop => (referencePoint.Y - r.Y) / r.Height,
            _ => 1f - (referencePoint.Y - r.Y) / r.Height,
        };
        // A rectangle of zero width or height gives infinity or NaN here, and the value is then
        // left alone.
        if (float.IsFinite(t)) NormalizedValue = t;
    }

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        if (fillRect is not null) fillRect.FillAmount = t;
        if (handle is null) return;
        switch (Direction)
        {
            case SliderDirection.LeftToRight:
            case SliderDirection.RightToLeft:
                var x = Direction == SliderDirection.LeftToRight ? t : 1f - t;
                handle.AnchorMin = new Vector2(x, handle.AnchorMin.Y);
                handle.AnchorMax = new Vector2(x, handle.AnchorMax.Y);
                break;
            default:
                var y = Direction == SliderDirection.BottomToTop ? t : 1f - t;
                handle.AnchorMin = new Vector2(handle.AnchorMin.X, y);
                handle.AnchorMax = new Vector2(handle.AnchorMax.X, y);
                break;
        }
    }
}
