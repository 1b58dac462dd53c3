/*
 * Turns pointer presses and drags into a number within a range and shows it by moving the anchors
 * of two optional rectangles. Pointer positions become a fraction along the slider's own
 * rectangle, which goes through NormalizedValue to Value, where it is constrained, stored, drawn
 * and then announced. The range, direction and rectangle setters redraw as well, so the anchors
 * follow every input they depend on.
 */
using System.Numerics;

namespace Shoal.Engine;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by pressing or dragging along the
/// slider's own rectangle while interactable. The fill rectangle's anchors span the value; the handle's anchors sit on it.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    [Serialized] private RectTransform? _fillRect;
    [Serialized] private RectTransform? _handleRect;
    [Serialized] private SliderDirection _direction;
    [Serialized] private float _minValue;
    [Serialized] private float _maxValue = 1f;
    [Serialized] private bool _wholeNumbers;
    [Serialized] private float _value;
    [Serialized] private UiEvent<float> _onValueChanged = new();

    public RectTransform? FillRect { get => _fillRect; set { _fillRect = value; UpdateVisuals(); } }
    public RectTransform? HandleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }
    public SliderDirection Direction { get => _direction; set { _direction = value; UpdateVisuals(); } }

    /// <summary>Changing a bound clamps the value into the new range (raising <see cref="OnValueChanged"/> if it moves).</summary>
    public float MinValue { get => _minValue; set { _minValue = value; Value = _value; UpdateVisuals(); } }
    /// <summary>
    /// Value's setter returns early when clamping changes nothing, yet the fraction does change, so
    /// the redraw is needed: over a range from 0, a value of 5 drops from 0.5 to 0.25 when the
    /// maximum goes from 10 to 20.
    /// </summary>
    public float MaxValue { get => _maxValue; set { _maxValue = value; Value = _value; UpdateVisuals(); } }

    /// <summary>Round the value to integers.</summary>
    public bool WholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Value = _value; } }

    /// <summary>Clamped to the range (and rounded with <see cref="WholeNumbers"/>); a change raises <see cref="OnValueChanged"/>.</summary>
    public float Value
    {
        get => _value;
        set
        {
            float v = Constrain(value);
            if (v == _value) return;
            // Stored and drawn before the event, so listeners already read the new value.
            _value = v;
            UpdateVisuals();
            _onValueChanged.Invoke(v);
        }
    }

    /// <summary>The value as a fraction of the range; 0 when the range is empty.</summary>
    public float NormalizedValue
    {
        get => _maxValue == _minValue ? 0f : (_value - _minValue) / (_maxValue - _minValue);
        set => Value = _minValue + (_maxValue - _minValue) * Math.Clamp(value, 0f, 1f);
    }

    public UiEvent<float> OnValueChanged => _onValueChanged;

    public void SetValueWithoutNotify(float value)
    {
        _value = Constrain(value);
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        SetFromPointer(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData) => SetFromPointer(eventData.Position);

    protected internal override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    private float Constrain(float v)
    {
        // The bounds may be given in descending order; Math.Clamp throws when its minimum exceeds
        // its maximum.
        float lo = MathF.Min(_minValue, _maxValue), hi = MathF.Max(_minValue, _maxValue);
        // NaN would pass through Math.Clamp and never equal the stored value, so every assignment
        // would count as a change.
        v = float.IsNaN(v) ? lo : Math.Clamp(v, lo, hi);
        // Halves round to the even neighbour: 2.5 becomes 2, and 3.5 becomes 4.
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    private bool Horizontal => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    private bool Reversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void SetFromPointer(Vector2 screenPosition)
    {
        // The base class records presses even on a control that is not interactable, so the check
        // belongs here.
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        var rt = GetComponent<RectTransform>();
        if (rt is null || !rt.TryScreenToLocal(screenPosition, out var p)) return;
        var r = rt.Rect;
        float extent = Horizontal ? r.Width : r.Height;
        if (extent <= 0) return;
        // The rectangle is measured around the pivot: at width 200 with a centred pivot, X is
        // -100, so a point at 50 gives 0.75, or 0.25 when reversed. Drags past the ends are
        // clamped by NormalizedValue.
        float t = Horizontal ? (p.X - r.X) / extent : (p.Y - r.Y) / extent;
        NormalizedValue = Reversed ? 1f - t : t;
    }

    private void UpdateVisuals()
    {
        // On Awake the serialized value has not been through Constrain, so the fraction can lie
        // outside 0..1.
        float n = Math.Clamp(NormalizedValue, 0f, 1f);
        int axis = Horizontal ? 0 : 1;
        if (Alive(_fillRect))
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // At 0.25 the fill spans 0 to 0.25, or 0.75 to 1 when reversed; the other axis stays
            // full.
            if (Reversed) Set(ref min, axis, 1f - n); else Set(ref max, axis, n);
            _fillRect.AnchorMin = min;
            _fillRect.AnchorMax = max;
        }
        if (Alive(_handleRect))
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float at = Reversed ? 1f - n : n;
            // Equal anchors leave the handle's length on this axis to its own SizeDelta.
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            _handleRect.AnchorMin = min;
            _handleRect.AnchorMax = max;
        }

        static void Set(ref Vector2 v, int axis, float value)
        {
            if (axis == 0) v.X = value; else v.Y = value;
        }
    }
}
