/*
 * Keeps a number within a range and shows it by moving the anchors of an optional fill and handle.
 * Pointer presses, drags and key steps become a new value, and each such change passes through
 * Set, which clamps, rounds, stores, redraws and then notifies. Changing a bound or the
 * whole-number mode sends the current value through Set again, while changing the direction or a
 * rectangle only redraws. The range may be inverted, with the minimum above the maximum.
 */
using System.Numerics;

namespace Hopspire.Engine.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along it.</summary>
public class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    private float _minValue;
    private float _maxValue = 1f;
    private bool _wholeNumbers;
    private float _value;
    private SliderDirection _direction;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;

    public Action<float>? OnValueChanged { get; set; }

    public float MinValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            // Re-applies the value to the new range, which can change it and notify. From value 0
            // in 0..1, setting the minimum to 10 clamps to 1..10 and gives 1; setting the maximum
            // to 20 then gives 10, a second notification.
            Set(this._value, notify: true);
        }
    }

    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Set(this._value, notify: true);
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(this._value, notify: true);
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        // Equal bounds give 0 instead of a division by zero. Inverted ranges work because both
        // signs cancel: value 7 from 10 to 0 is -3 / -10 = 0.3.
        get => _maxValue == _minValue ? 0f : Math.Clamp((_value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        set => Value = float.Lerp(_minValue, _maxValue, value);
    }

    public SliderDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    /// <summary>Stretched from the start of the slider to the value.</summary>
    public RectTransform? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>Anchored at the value.</summary>
    public RectTransform? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>How far one arrow key press moves the value while the slider has the focus; 0 is a tenth of the range.</summary>
    public float KeyStep { get; set; }

    /// <summary>
    /// Clamps, rounds and moves the visuals like Value, but leaves OnValueChanged uncalled.
    /// </summary>
    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    /// <summary>Whether the slider moves along the horizontal axis (else the vertical one).</summary>
    internal bool IsHorizontal => AxisIndex == 0;

    /// <summary>
    /// Moves the value by one key step towards the screen direction <paramref name="sign"/> along its axis (+1 right or
    /// up, −1 left or down), as the handle would move; a whole-number slider moves by at least 1.
    /// </summary>
    internal void StepTowards(int sign)
    {
        var step = KeyStep > 0f ? KeyStep : MathF.Abs(_maxValue - _minValue) / 10f;
        if (_wholeNumbers)
        {
            // A smaller step would be rounded away in Set: in a range of 0..4 the default step is
            // 0.4, and 2.4 would return to 2.
            step = MathF.Max(1f, MathF.Round(step));
        }

        // An inverted range and a reversed direction each flip the sign, and together they cancel.
        // Right to left over 0..1, a step to the right lowers the value.
        var increasing = (_maxValue >= _minValue) != Reversed;
        Value = _value + (increasing ? sign : -sign) * step;
    }

    private int AxisIndex => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private bool Reversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void Set(float v, bool notify)
    {
        // Math.Clamp throws when its minimum exceeds its maximum, so the bounds are ordered first.
        var clamped = Math.Clamp(v, MathF.Min(_minValue, _maxValue), MathF.Max(_minValue, _maxValue));
        if (_wholeNumbers)
        {
            clamped = MathF.Round(clamped);
        }

        if (clamped == _value)
        {
            // The value can stay the same while its place moves: 5 in 0..10 sits at 0.5, but at
            // 0.25 once the maximum is 20.
            UpdateVisuals();
            return;
        }

        // Stored and drawn before notifying, so a handler that reads the slider sees the new
        // state.
        _value = clamped;
        UpdateVisuals();
        if (notify)
        {
            Notify(OnValueChanged, _value);
        }
    }

    private void UpdateVisuals()
    {
        var axis = AxisIndex;
        var nv = NormalizedValue;
        if (_fillRect is not null && EngineObject.IsAlive(_fillRect))
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (Reversed)
            {
                // Reversed, the fill grows from the far end: at 0.3 it spans 0.7 to 1.
                min = RectTransform.Set(min, axis, 1f - nv);
            }
            else
            {
                max = RectTransform.Set(max, axis, nv);
            }

            _fillRect.AnchorMin = min;
            _fillRect.AnchorMax = max;
        }

        if (_handleRect is not null && EngineObject.IsAlive(_handleRect))
        {
            var at = Reversed ? 1f - nv : nv;
            // Only the sliding axis is written; the handle keeps its own anchors on the other one.
            _handleRect.AnchorMin = RectTransform.Set(_handleRect.AnchorMin, axis, at);
            _handleRect.AnchorMax = RectTransform.Set(_handleRect.AnchorMax, axis, at);
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable())
        {
            SetFromPointer(eventData);
        }
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            SetFromPointer(eventData);
        }
    }

    private void SetFromPointer(PointerEventData eventData)
    {
        // Anchors are fractions of the parent's rectangle, so the pointer is measured in that same
        // rectangle, the handle's parent first.
        var area = (_handleRect?.Parent ?? _fillRect?.Parent ?? Transform) as RectTransform;
        if (area is null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.Position, eventData.PressEventCamera, out var local))
        {
            return;
        }

        var axis = AxisIndex;
        var r = area.Rect;
        var length = RectTransform.Get(r.Size, axis);
        if (length <= 0f)
        {
            return;
        }

        // With a rectangle starting at -100 and 200 long, a pointer at 50 gives 0.75, or 0.25 when
        // reversed. Pointers beyond the ends stick to 0 or 1.
        var t = Math.Clamp((RectTransform.Get(local, axis) - RectTransform.Get(r.Min, axis)) / length, 0f, 1f);
        NormalizedValue = Reversed ? 1f - t : t;
    }
}
