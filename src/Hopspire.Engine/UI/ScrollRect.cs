/*
 * Moves a content rectangle inside a view rectangle by drag, wheel or normalised position. The
 * drag and wheel handlers write the content's anchored position at once, while the late update
 * runs the spring and glide between drags, samples velocity during them and raises the change
 * callback. They share four bounds fields in the view's local space, which UpdateBounds fills and
 * CalculateOffset only reads, so the bounds must be refreshed after the content moves and before
 * an offset is taken. An offset is the correction to add to the position, so its sign points back
 * towards the limits.
 */
using System.Numerics;

namespace Hopspire.Engine.UI;

public enum MovementType
{
    /// <summary>
    /// CalculateOffset returns zero in this mode, so neither the spring nor the edge stop acts.
    /// </summary>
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
    /// <summary>
    /// Taken once at drag start together with the content position; drags are measured from this
    /// pair rather than summed event by event, so edge resistance does not build up as an error.
    /// </summary>
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStartPosition;
    private Vector2 _velocity;
    private Vector2 _prevPosition;
    /// <summary>
    /// NaN marks that no position has been recorded yet. It compares unequal to any value, so the
    /// first late update stores the position, and the check there keeps the callback silent.
    /// </summary>
    private Vector2 _lastNormalized = new(float.NaN);
    private bool _dragging;
    /// <summary>
    /// Not the raw content bounds: UpdateBounds widens them to at least the view's size.
    /// </summary>
    private Vector2 _boundsMin;
    private Vector2 _boundsMax;
    private Vector2 _viewMin;
    private Vector2 _viewMax;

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

    /// <summary>
    /// In anchored-position units per second. A value set from code takes effect in the next late
    /// update outside a drag, and is zeroed there when inertia is off and no spring is pulling.
    /// </summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    /// <summary>
    /// Without a viewport, the cast requires this object's own transform to be a RectTransform.
    /// </summary>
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

    public void StopMovement() => _velocity = Vector2.Zero;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content is null)
        {
            return;
        }

        UpdateBounds();
        RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out _pointerStartLocal);
        _contentStartPosition = Content.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || !IsActiveAndEnabled || Content is null)
        {
            return;
        }

        // When the pointer's ray misses the view's plane, the content stays put and the drag
        // remains active.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out var local))
        {
            return;
        }

        UpdateBounds();
        var position = _contentStartPosition + (local - _pointerStartLocal);
        // The bounds describe the content where it is now, so the wanted position is passed as a
        // difference from the current one.
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            var viewSize = _viewMax - _viewMin;
            if (offset.X != 0f)
            {
                // The offset has already put the content exactly on its edge; subtracting the
                // damped overshoot, which has the offset's sign, lets it go partly past again.
                position.X -= RubberDelta(offset.X, viewSize.X);
            }

            if (offset.Y != 0f)
            {
                position.Y -= RubberDelta(offset.Y, viewSize.Y);
            }
        }

        SetContentAnchoredPosition(position);
    }

    /// <summary>
    /// The velocity is kept, so the late update can turn it into a glide.
    /// </summary>
    public virtual void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content is null)
        {
            return;
        }

        UpdateBounds();
        // Wheel up shows what lies above: the content moves down.
        var delta = new Vector2(eventData.ScrollDelta.X, -eventData.ScrollDelta.Y);
        // With only horizontal scrolling, a vertical wheel would have no effect because the Y
        // movement is dropped later, so it is added to X. A wheel Y of 1 moves the content by -20
        // in X at the default sensitivity.
        if (Horizontal && !Vertical)
        {
            delta = new Vector2(delta.X + delta.Y, 0f);
        }

        var position = Content.AnchoredPosition + (delta * ScrollSensitivity);
        // Only the clamped mode is corrected here; an elastic overshoot is left for the late
        // update to spring back.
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
        // During a drag the handlers own the position, so the spring and glide stay out of it.
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero) && dt > 0f)
        {
            var position = Content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var o = RectTransform.Get(offset, axis);
                var v = RectTransform.Get(_velocity, axis);
                var p = RectTransform.Get(position, axis);
                if (MovementType == MovementType.Elastic && o != 0f)
                {
                    p = SmoothDamp(p, p + o, ref v, Elasticity, dt);
                    // Snapping slow speeds to exactly zero lets the movement end; decay alone
                    // would only approach it.
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }
                }
                else if (Inertia)
                {
                    // Raising the rate to the elapsed time makes the decay independent of frame
                    // rate: at 0.135, a speed of 1000 falls to about 367 after half a second,
                    // however many frames that took.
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

                _velocity = RectTransform.Set(_velocity, axis, v);
                position = RectTransform.Set(position, axis, p);
            }

            if (MovementType == MovementType.Clamped)
            {
                // The new position has not been written yet and the bounds are still those of the
                // old one, hence the difference.
                offset = CalculateOffset(position - Content.AnchoredPosition);
                position += offset;
            }

            SetContentAnchoredPosition(position);
        }

        if (_dragging && Inertia && dt > 0f)
        {
            var newVelocity = (Content.AnchoredPosition - _prevPosition) / dt;
            // Blends samples to smooth out jitter: a frame of 1/60 s takes about a sixth of the
            // new value, and one of 0.1 s or longer takes it whole. Holding the pointer still
            // before release therefore bleeds the speed off.
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }

        _prevPosition = Content.AnchoredPosition;
        var normalized = NormalizedPosition;
        if (normalized != _lastNormalized)
        {
            var first = float.IsNaN(_lastNormalized.X);
            // Stored before the callback runs, so a callback that throws is not called again for
            // the same position.
            _lastNormalized = normalized;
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

        // The bounds are refreshed along with the move, since later offset calculations read them
        // as they stand.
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
        _viewMin = r.Min;
        _viewMax = r.Max;
        // Using the view's own bounds leaves nothing to scroll, so offsets come out as zero.
        if (Content is null)
        {
            _boundsMin = _viewMin;
            _boundsMax = _viewMax;
            return;
        }

        // Row-vector order: content space to world first, then world to view space.
        var toView = Content.LocalToWorldMatrix * view.WorldToLocalMatrix;
        var b = UISystem.CanvasBounds(Content.Rect, toView);
        _boundsMin = b.Min;
        _boundsMax = b.Max;
        var excess = (_viewMax - _viewMin) - (_boundsMax - _boundsMin);
        var pivot = Content.Pivot;
        // The missing size is shared out by the content's pivot, which decides where small content
        // rests. With a view 100 wide, content 60 wide and pivot 0.25, the left side grows by 10
        // and the right by 30.
        if (excess.X > 0f)
        {
            _boundsMin.X -= excess.X * pivot.X;
            _boundsMax.X += excess.X * (1f - pivot.X);
        }

        if (excess.Y > 0f)
        {
            _boundsMin.Y -= excess.Y * pivot.Y;
            _boundsMax.Y += excess.Y * (1f - pivot.Y);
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

        // With the view at 0 to 100 and content at 0 to 300, a delta of 20 opens a gap at the left
        // and gives -20; a delta of -230 puts the right edge at 70 and gives 30. Content is at
        // least view-sized, so both sides cannot gap together.
        var min = _boundsMin + delta;
        var max = _boundsMax + delta;
        if (Horizontal)
        {
            if (min.X > _viewMin.X)
            {
                offset.X = _viewMin.X - min.X;
            }
            else if (max.X < _viewMax.X)
            {
                offset.X = _viewMax.X - max.X;
            }
        }

        if (Vertical)
        {
            if (max.Y < _viewMax.Y)
            {
                offset.Y = _viewMax.Y - max.Y;
            }
            else if (min.Y > _viewMin.Y)
            {
                offset.Y = _viewMin.Y - min.Y;
            }
        }

        return offset;
    }

    private float GetNormalized(int axis)
    {
        UpdateBounds();
        var contentSize = RectTransform.Get(_boundsMax - _boundsMin, axis);
        var viewSize = RectTransform.Get(_viewMax - _viewMin, axis);
        var contentMin = RectTransform.Get(_boundsMin, axis);
        var viewStart = RectTransform.Get(_viewMin, axis);
        // Content that fits has no scroll range to divide by, so the result is just 0 or 1,
        // depending on whether it starts below the view's start.
        if (contentSize <= viewSize + 0.001f)
        {
            return viewStart > contentMin + 0.001f ? 1f : 0f;
        }

        // For a view at 0 to 100 and content at -50 to 250, this is 50 / 200 = 0.25.
        return (viewStart - contentMin) / (contentSize - viewSize);
    }

    /// <summary>
    /// Inverse of GetNormalized: 0.25 with 200 units hidden puts the content's start 50 below the
    /// view's. The value is not clamped and the axis switches are not consulted; the velocity stays
    /// as it was.
    /// </summary>
    private void SetNormalized(int axis, float value)
    {
        if (Content is null)
        {
            return;
        }

        UpdateBounds();
        var contentSize = RectTransform.Get(_boundsMax - _boundsMin, axis);
        var hidden = contentSize - RectTransform.Get(_viewMax - _viewMin, axis);
        var targetMin = RectTransform.Get(_viewMin, axis) - (value * hidden);
        // Measured in the view's space but added to the anchored position, so the two must share
        // scale and orientation.
        var delta = targetMin - RectTransform.Get(_boundsMin, axis);
        if (MathF.Abs(delta) < 0.001f)
        {
            return;
        }

        var position = Content.AnchoredPosition;
        Content.AnchoredPosition = RectTransform.Set(position, axis, RectTransform.Get(position, axis) + delta);
        UpdateBounds();
    }

    /// <summary>
    /// Resistance grows with the pull, and the result stays below the view's size: pulling 100 past
    /// the edge of a view of 100 gives about 35.5. An empty view returns zero, which avoids the
    /// division.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - (1f / ((MathF.Abs(overStretching) * 0.55f / viewSize) + 1f))) * viewSize * MathF.Sign(overStretching);

    /// <summary>A critically damped spring towards <paramref name="target"/>.</summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // The floor keeps the division below finite when the elasticity is zero.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        // A polynomial approximation of exp(-x). With a smooth time of 0.1 and a step of 0.05, x
        // is 1 and decay about 0.368, so content resting 100 from its target ends the step about
        // 73.7 away.
        var decay = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var temp = (velocity + (omega * change)) * dt;
        velocity = (velocity - (omega * temp)) * decay;
        var output = target + ((change + temp) * decay);
        // True when the step reached or crossed the target from either side; landing on it with
        // zero velocity prevents oscillation.
        if ((target - current > 0f) == (output > target))
        {
            output = target;
            velocity = 0f;
        }

        return output;
    }
}
