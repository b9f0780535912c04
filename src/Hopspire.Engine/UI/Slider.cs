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
    private float minValue;
    private float maxValue = 1f;
    private bool wholeNumbers;
    private float value;
    private SliderDirection direction;
    private RectTransform? fillRect;
    private RectTransform? handleRect;

    public Action<float>? OnValueChanged { get; set; }

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            Set(this.value, notify: true);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Set(this.value, notify: true);
        }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, notify: true);
        }
    }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = float.Lerp(minValue, maxValue, value);
    }

    public SliderDirection Direction
    {
        get => direction;
        set
        {
            direction = value;
            UpdateVisuals();
        }
    }

    /// <summary>Stretched from the start of the slider to the value.</summary>
    public RectTransform? FillRect
    {
        get => fillRect;
        set
        {
            fillRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>Anchored at the value.</summary>
    public RectTransform? HandleRect
    {
        get => handleRect;
        set
        {
            handleRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>How far one arrow key press moves the value while the slider has the focus; 0 is a tenth of the range.</summary>
    public float KeyStep { get; set; }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    /// <summary>Whether the slider moves along the horizontal axis (else the vertical one).</summary>
    internal bool IsHorizontal => AxisIndex == 0;

    /// <summary>
    /// Moves the value by one key step towards the screen direction <paramref name="sign"/> along its axis (+1 right or
    /// up, −1 left or down), as the handle would move; a whole-number slider moves by at least 1.
    /// </summary>
    internal void StepTowards(int sign)
    {
        var step = KeyStep > 0f ? KeyStep : MathF.Abs(maxValue - minValue) / 10f;
        if (wholeNumbers)
        {
            step = MathF.Max(1f, MathF.Round(step));
        }

        var increasing = (maxValue >= minValue) != Reversed;
        Value = value + (increasing ? sign : -sign) * step;
    }

    private int AxisIndex => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void Set(float v, bool notify)
    {
        var clamped = Math.Clamp(v, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
        if (wholeNumbers)
        {
            clamped = MathF.Round(clamped);
        }

        if (clamped == value)
        {
            UpdateVisuals();
            return;
        }

        value = clamped;
        UpdateVisuals();
        if (notify)
        {
            Notify(OnValueChanged, value);
        }
    }

    private void UpdateVisuals()
    {
        var axis = AxisIndex;
        var nv = NormalizedValue;
        if (fillRect is not null && EngineObject.IsAlive(fillRect))
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (Reversed)
            {
                min = RectTransform.Set(min, axis, 1f - nv);
            }
            else
            {
                max = RectTransform.Set(max, axis, nv);
            }

            fillRect.AnchorMin = min;
            fillRect.AnchorMax = max;
        }

        if (handleRect is not null && EngineObject.IsAlive(handleRect))
        {
            var at = Reversed ? 1f - nv : nv;
            handleRect.AnchorMin = RectTransform.Set(handleRect.AnchorMin, axis, at);
            handleRect.AnchorMax = RectTransform.Set(handleRect.AnchorMax, axis, at);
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
        var area = (handleRect?.Parent ?? fillRect?.Parent ?? Transform) as RectTransform;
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

        var t = Math.Clamp((RectTransform.Get(local, axis) - RectTransform.Get(r.Min, axis)) / length, 0f, 1f);
        NormalizedValue = Reversed ? 1f - t : t;
    }
}
