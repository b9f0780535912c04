using System.Numerics;

namespace Hopspire.Engine.UI;

public enum MovementType
{
    Unrestricted,

    /// <summary>Content can be pulled past its edges and springs back.</summary>
    Elastic,

    /// <summary>Content stops at its edges.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: the content is dragged inside the viewport, springs back or stops at its edges, and glides on
/// with decaying velocity after a drag. The drag handlers are virtual so that a subclass can route or snap drags.
/// Positions are in the viewport's local space; the content should be a child of the viewport.
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 pointerStartLocal;
    private Vector2 contentStartPosition;
    private Vector2 velocity;
    private Vector2 prevPosition;
    private Vector2 lastNormalized = new(float.NaN);
    private bool dragging;
    private Vector2 boundsMin;
    private Vector2 boundsMax;
    private Vector2 viewMin;
    private Vector2 viewMax;

    public RectTransform? Content { get; set; }

    /// <summary>The clipping area; the scroll view's own rectangle when unset.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the elastic spring takes to return.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the velocity left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per scroll-wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 20f;

    /// <summary>Called with the normalised position when it changed.</summary>
    public Action<Vector2>? OnValueChanged { get; set; }

    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    public bool IsDragging => dragging;

    public RectTransform ViewRect => Viewport ?? (RectTransform)Transform;

    /// <summary>0 at the left or bottom edge of the content, 1 at the right or top.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    public void StopMovement() => velocity = Vector2.Zero;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content is null)
        {
            return;
        }

        UpdateBounds();
        RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out pointerStartLocal);
        contentStartPosition = Content.AnchoredPosition;
        dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || !IsActiveAndEnabled || Content is null)
        {
            return;
        }

        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out var local))
        {
            return;
        }

        UpdateBounds();
        var position = contentStartPosition + (local - pointerStartLocal);
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            var viewSize = viewMax - viewMin;
            if (offset.X != 0f)
            {
                position.X -= RubberDelta(offset.X, viewSize.X);
            }

            if (offset.Y != 0f)
            {
                position.Y -= RubberDelta(offset.Y, viewSize.Y);
            }
        }

        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData) => dragging = false;

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content is null)
        {
            return;
        }

        UpdateBounds();
        // Wheel up shows what lies above: the content moves down.
        var delta = new Vector2(eventData.ScrollDelta.X, -eventData.ScrollDelta.Y);
        if (Horizontal && !Vertical)
        {
            delta = new Vector2(delta.X + delta.Y, 0f);
        }

        var position = Content.AnchoredPosition + (delta * ScrollSensitivity);
        if (MovementType == MovementType.Clamped)
        {
            position += CalculateOffset(position - Content.AnchoredPosition);
        }

        SetContentAnchoredPosition(position);
    }

    protected internal override void OnLateUpdate()
    {
        if (Content is null)
        {
            return;
        }

        UpdateBounds();
        var dt = World.Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero) && dt > 0f)
        {
            var position = Content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var o = RectTransform.Get(offset, axis);
                var v = RectTransform.Get(velocity, axis);
                var p = RectTransform.Get(position, axis);
                if (MovementType == MovementType.Elastic && o != 0f)
                {
                    p = SmoothDamp(p, p + o, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }

                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }

                velocity = RectTransform.Set(velocity, axis, v);
                position = RectTransform.Set(position, axis, p);
            }

            if (MovementType == MovementType.Clamped)
            {
                offset = CalculateOffset(position - Content.AnchoredPosition);
                position += offset;
            }

            SetContentAnchoredPosition(position);
        }

        if (dragging && Inertia && dt > 0f)
        {
            var newVelocity = (Content.AnchoredPosition - prevPosition) / dt;
            velocity = Vector2.Lerp(velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }

        prevPosition = Content.AnchoredPosition;
        var normalized = NormalizedPosition;
        if (normalized != lastNormalized)
        {
            var first = float.IsNaN(lastNormalized.X);
            lastNormalized = normalized;
            if (!first)
            {
                try
                {
                    OnValueChanged?.Invoke(normalized);
                }
                catch (Exception ex)
                {
                    World.ReportException(ex, this);
                }
            }
        }
    }

    /// <summary>Moves the content (only along the axes that scroll).</summary>
    protected void SetContentAnchoredPosition(Vector2 position)
    {
        if (Content is null)
        {
            return;
        }

        var current = Content.AnchoredPosition;
        if (!Horizontal)
        {
            position.X = current.X;
        }

        if (!Vertical)
        {
            position.Y = current.Y;
        }

        if (position != current)
        {
            Content.AnchoredPosition = position;
            UpdateBounds();
        }
    }

    /// <summary>The content's bounds and the view's, in the viewport's space; content smaller than the view counts as view-sized.</summary>
    protected void UpdateBounds()
    {
        var view = ViewRect;
        var r = view.Rect;
        viewMin = r.Min;
        viewMax = r.Max;
        if (Content is null)
        {
            boundsMin = viewMin;
            boundsMax = viewMax;
            return;
        }

        var toView = Content.LocalToWorldMatrix * view.WorldToLocalMatrix;
        var b = UISystem.CanvasBounds(Content.Rect, toView);
        boundsMin = b.Min;
        boundsMax = b.Max;
        var excess = (viewMax - viewMin) - (boundsMax - boundsMin);
        var pivot = Content.Pivot;
        if (excess.X > 0f)
        {
            boundsMin.X -= excess.X * pivot.X;
            boundsMax.X += excess.X * (1f - pivot.X);
        }

        if (excess.Y > 0f)
        {
            boundsMin.Y -= excess.Y * pivot.Y;
            boundsMax.Y += excess.Y * (1f - pivot.Y);
        }
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back to sit inside its limits.</summary>
    protected Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted)
        {
            return offset;
        }

        var min = boundsMin + delta;
        var max = boundsMax + delta;
        if (Horizontal)
        {
            if (min.X > viewMin.X)
            {
                offset.X = viewMin.X - min.X;
            }
            else if (max.X < viewMax.X)
            {
                offset.X = viewMax.X - max.X;
            }
        }

        if (Vertical)
        {
            if (max.Y < viewMax.Y)
            {
                offset.Y = viewMax.Y - max.Y;
            }
            else if (min.Y > viewMin.Y)
            {
                offset.Y = viewMin.Y - min.Y;
            }
        }

        return offset;
    }

    private float GetNormalized(int axis)
    {
        UpdateBounds();
        var contentSize = RectTransform.Get(boundsMax - boundsMin, axis);
        var viewSize = RectTransform.Get(viewMax - viewMin, axis);
        var contentMin = RectTransform.Get(boundsMin, axis);
        var viewStart = RectTransform.Get(viewMin, axis);
        if (contentSize <= viewSize + 0.001f)
        {
            return viewStart > contentMin + 0.001f ? 1f : 0f;
        }

        return (viewStart - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is null)
        {
            return;
        }

        UpdateBounds();
        var contentSize = RectTransform.Get(boundsMax - boundsMin, axis);
        var hidden = contentSize - RectTransform.Get(viewMax - viewMin, axis);
        var targetMin = RectTransform.Get(viewMin, axis) - (value * hidden);
        var delta = targetMin - RectTransform.Get(boundsMin, axis);
        if (MathF.Abs(delta) < 0.001f)
        {
            return;
        }

        var position = Content.AnchoredPosition;
        Content.AnchoredPosition = RectTransform.Set(position, axis, RectTransform.Get(position, axis) + delta);
        UpdateBounds();
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - (1f / ((MathF.Abs(overStretching) * 0.55f / viewSize) + 1f))) * viewSize * MathF.Sign(overStretching);

    /// <summary>A critically damped spring towards <paramref name="target"/>.</summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var decay = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var temp = (velocity + (omega * change)) * dt;
        velocity = (velocity - (omega * temp)) * decay;
        var output = target + ((change + temp) * decay);
        if ((target - current > 0f) == (output > target))
        {
            output = target;
            velocity = 0f;
        }

        return output;
    }
}
