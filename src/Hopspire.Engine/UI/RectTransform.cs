using System.Numerics;
using Hopspire.Engine.UI;

namespace Hopspire.Engine;

/// <summary>
/// A transform laid out as a rectangle relative to its parent rectangle. The anchors are fractions of the parent
/// rectangle; the pivot is the point of this rectangle that sits at <see cref="AnchoredPosition"/> from the anchor
/// reference point. The local position is derived from these values and kept in step with them both ways: setting
/// the local (or world) position moves the anchored position, and a change of the parent's size moves the children.
/// </summary>
public class RectTransform : Transform, IAnimatedProperties
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private RectangleF _rect = new(-50f, -50f, 100f, 100f);
    private bool _syncing;
    private Canvas? _owner;
    private bool _ownerValid;

    /// <summary>The canvas whose root this object is, while that canvas is live.</summary>
    internal Canvas? OwnCanvas { get; set; }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            if (_anchorMin != value)
            {
                _anchorMin = value;
                Recalculate();
            }
        }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            if (_anchorMax != value)
            {
                _anchorMax = value;
                Recalculate();
            }
        }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            if (_pivot != value)
            {
                _pivot = value;
                Recalculate();
            }
        }
    }

    /// <summary>Position of the pivot relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set
        {
            if (_anchoredPosition != value)
            {
                _anchoredPosition = value;
                Recalculate();
            }
        }
    }

    /// <summary>Size minus the size of the anchor box (the plain size when both anchors coincide).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            if (_sizeDelta != value)
            {
                _sizeDelta = value;
                Recalculate();
            }
        }
    }

    /// <summary>Lower left corner relative to the lower left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - (_sizeDelta * _pivot);
        set
        {
            var offset = value - OffsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            Recalculate();
        }
    }

    /// <summary>Upper right corner relative to the upper right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + (_sizeDelta * (Vector2.One - _pivot));
        set
        {
            var offset = value - OffsetMax;
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            Recalculate();
        }
    }

    /// <summary>The rectangle in local space (its origin is the pivot).</summary>
    public RectangleF Rect => _rect;

    public Vector2 Size => _rect.Size;

    /// <summary>This rectangle in the parent's local space, ignoring this node's rotation and scale.</summary>
    public RectangleF RectInParent
    {
        get
        {
            var p = LocalPosition;
            return new RectangleF(_rect.X + p.X, _rect.Y + p.Y, _rect.Width, _rect.Height);
        }
    }

    /// <summary>The canvas that draws this element (the nearest live canvas at or above it).</summary>
    public Canvas? Canvas
    {
        get
        {
            if (!_ownerValid)
            {
                _owner = FindOwner();
                _ownerValid = true;
            }

            return _owner;
        }
    }

    /// <summary>Corners in local space: bottom left, top left, top right, bottom right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        corners[0] = new Vector3(_rect.X, _rect.Y, 0);
        corners[1] = new Vector3(_rect.X, _rect.YMax, 0);
        corners[2] = new Vector3(_rect.XMax, _rect.YMax, 0);
        corners[3] = new Vector3(_rect.XMax, _rect.Y, 0);
    }

    /// <summary>Corners in world space: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var m = LocalToWorldMatrix;
        for (var i = 0; i < 4; i++)
        {
            corners[i] = Vector3.Transform(corners[i], m);
        }
    }

    /// <summary>Sets the size along one axis without moving the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var i = (int)axis;
        var parentSize = ParentRect.Size;
        var anchorSpan = (Get(_anchorMax, i) - Get(_anchorMin, i)) * Get(parentSize, i);
        SizeDelta = Set(_sizeDelta, i, size - anchorSpan);
    }

    /// <summary>Anchors to one edge of the parent and sets the inset from that edge and the size along it.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        var axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        var end = edge is Edge.Top or Edge.Right;
        var anchor = end ? 1f : 0f;
        _anchorMin = Set(_anchorMin, axis, anchor);
        _anchorMax = Set(_anchorMax, axis, anchor);
        _sizeDelta = Set(_sizeDelta, axis, size);
        var p = Get(_pivot, axis);
        _anchoredPosition = Set(_anchoredPosition, axis, end ? -inset - (size * (1f - p)) : inset + (size * p));
        Recalculate();
    }

    /// <summary>Sets every layout value at once (one recalculation).</summary>
    public void SetLayout(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        this._anchorMin = anchorMin;
        this._anchorMax = anchorMax;
        this._pivot = pivot;
        this._anchoredPosition = anchoredPosition;
        this._sizeDelta = sizeDelta;
        Recalculate();
    }

    /// <summary>Stretches over the whole parent rectangle.</summary>
    public void Stretch()
    {
        SetLayout(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
    }

    private RectangleF ParentRect => Parent is RectTransform p ? p._rect : default;

    private Vector2 AnchorReference(RectangleF parentRect)
    {
        var min = parentRect.Min + (_anchorMin * parentRect.Size);
        var max = parentRect.Min + (_anchorMax * parentRect.Size);
        return min + ((max - min) * _pivot);
    }

    /// <summary>Derives the rectangle and the local position from the layout values, then updates the children.</summary>
    internal void Recalculate()
    {
        var parentRect = ParentRect;
        var min = parentRect.Min + (_anchorMin * parentRect.Size);
        var max = parentRect.Min + (_anchorMax * parentRect.Size);
        var size = max - min + _sizeDelta;
        var position = min + ((max - min) * _pivot) + _anchoredPosition;
        var newRect = new RectangleF(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);

        var local = LocalPosition;
        if (local.X != position.X || local.Y != position.Y)
        {
            _syncing = true;
            LocalPosition = new Vector3(position.X, position.Y, local.Z);
            _syncing = false;
            NotifyMoved();
        }

        if (newRect == _rect)
        {
            return;
        }

        _rect = newRect;
        var components = GameObject.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IRectChangeListener listener)
            {
                listener.OnRectChanged();
            }
        }

        Canvas?.SetDirty();
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child)
            {
                child.Recalculate();
            }
        }
    }

    private void NotifyMoved()
    {
        if (OwnCanvas is { } own)
        {
            own.OnRootMoved();
        }
        else
        {
            Canvas?.SetDirty();
        }
    }

    internal override void OnLocalChanged(bool positionChanged)
    {
        if (_syncing)
        {
            return;
        }

        if (positionChanged)
        {
            var p = LocalPosition;
            _anchoredPosition = new Vector2(p.X, p.Y) - AnchorReference(ParentRect);
        }

        NotifyMoved();
    }

    internal override void OnParentChanged(bool worldPositionStays)
    {
        InvalidateCanvas();
        if (worldPositionStays)
        {
            var p = LocalPosition;
            _anchoredPosition = new Vector2(p.X, p.Y) - AnchorReference(ParentRect);
        }

        var size = _rect.Size;
        _rect = default;
        Recalculate();
        if (_rect.Size == size)
        {
            Canvas?.SetDirty();
        }
    }

    internal override void OnHierarchyOrderChanged()
    {
        Canvas?.SetDirty();
    }

    /// <summary>Forgets the cached canvas of this subtree (a canvas appeared, went or the tree moved).</summary>
    internal void InvalidateCanvas()
    {
        _ownerValid = false;
        _owner = null;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child)
            {
                child.InvalidateCanvas();
            }
        }
    }

    private Canvas? FindOwner()
    {
        for (Transform? t = this; t is not null; t = t.Parent)
        {
            if (t is RectTransform { OwnCanvas: { } c })
            {
                return c;
            }
        }

        return null;
    }

    internal override void CopyStateFrom(Transform source)
    {
        if (source is RectTransform r)
        {
            _anchorMin = r._anchorMin;
            _anchorMax = r._anchorMax;
            _pivot = r._pivot;
            _anchoredPosition = r._anchoredPosition;
            _sizeDelta = r._sizeDelta;
            _rect = r._rect;
        }
    }

    public int FindAnimatedProperty(string name) => name switch
    {
        UIAnimProperty.AnchoredPositionX => 0,
        UIAnimProperty.AnchoredPositionY => 1,
        UIAnimProperty.SizeDeltaX => 2,
        UIAnimProperty.SizeDeltaY => 3,
        _ => -1,
    };

    public float GetAnimatedProperty(int id) => id switch
    {
        0 => _anchoredPosition.X,
        1 => _anchoredPosition.Y,
        2 => _sizeDelta.X,
        _ => _sizeDelta.Y,
    };

    public void SetAnimatedProperty(int id, float value)
    {
        switch (id)
        {
            case 0:
                AnchoredPosition = _anchoredPosition with { X = value };
                break;
            case 1:
                AnchoredPosition = _anchoredPosition with { Y = value };
                break;
            case 2:
                SizeDelta = _sizeDelta with { X = value };
                break;
            case 3:
                SizeDelta = _sizeDelta with { Y = value };
                break;
        }
    }

    internal static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    internal static Vector2 Set(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);
}
