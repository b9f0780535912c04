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
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);
    private RectangleF rect = new(-50f, -50f, 100f, 100f);
    private bool syncing;
    private Canvas? owner;
    private bool ownerValid;

    /// <summary>The canvas whose root this object is, while that canvas is live.</summary>
    internal Canvas? OwnCanvas { get; set; }

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set
        {
            if (anchorMin != value)
            {
                anchorMin = value;
                Recalculate();
            }
        }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set
        {
            if (anchorMax != value)
            {
                anchorMax = value;
                Recalculate();
            }
        }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            if (pivot != value)
            {
                pivot = value;
                Recalculate();
            }
        }
    }

    /// <summary>Position of the pivot relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set
        {
            if (anchoredPosition != value)
            {
                anchoredPosition = value;
                Recalculate();
            }
        }
    }

    /// <summary>Size minus the size of the anchor box (the plain size when both anchors coincide).</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set
        {
            if (sizeDelta != value)
            {
                sizeDelta = value;
                Recalculate();
            }
        }
    }

    /// <summary>Lower left corner relative to the lower left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - (sizeDelta * pivot);
        set
        {
            var offset = value - OffsetMin;
            sizeDelta -= offset;
            anchoredPosition += offset * (Vector2.One - pivot);
            Recalculate();
        }
    }

    /// <summary>Upper right corner relative to the upper right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + (sizeDelta * (Vector2.One - pivot));
        set
        {
            var offset = value - OffsetMax;
            sizeDelta += offset;
            anchoredPosition += offset * pivot;
            Recalculate();
        }
    }

    /// <summary>The rectangle in local space (its origin is the pivot).</summary>
    public RectangleF Rect => rect;

    public Vector2 Size => rect.Size;

    /// <summary>This rectangle in the parent's local space, ignoring this node's rotation and scale.</summary>
    public RectangleF RectInParent
    {
        get
        {
            var p = LocalPosition;
            return new RectangleF(rect.X + p.X, rect.Y + p.Y, rect.Width, rect.Height);
        }
    }

    /// <summary>The canvas that draws this element (the nearest live canvas at or above it).</summary>
    public Canvas? Canvas
    {
        get
        {
            if (!ownerValid)
            {
                owner = FindOwner();
                ownerValid = true;
            }

            return owner;
        }
    }

    /// <summary>Corners in local space: bottom left, top left, top right, bottom right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        corners[0] = new Vector3(rect.X, rect.Y, 0);
        corners[1] = new Vector3(rect.X, rect.YMax, 0);
        corners[2] = new Vector3(rect.XMax, rect.YMax, 0);
        corners[3] = new Vector3(rect.XMax, rect.Y, 0);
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
        var anchorSpan = (Get(anchorMax, i) - Get(anchorMin, i)) * Get(parentSize, i);
        SizeDelta = Set(sizeDelta, i, size - anchorSpan);
    }

    /// <summary>Anchors to one edge of the parent and sets the inset from that edge and the size along it.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        var axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        var end = edge is Edge.Top or Edge.Right;
        var anchor = end ? 1f : 0f;
        anchorMin = Set(anchorMin, axis, anchor);
        anchorMax = Set(anchorMax, axis, anchor);
        sizeDelta = Set(sizeDelta, axis, size);
        var p = Get(pivot, axis);
        anchoredPosition = Set(anchoredPosition, axis, end ? -inset - (size * (1f - p)) : inset + (size * p));
        Recalculate();
    }

    /// <summary>Sets every layout value at once (one recalculation).</summary>
    public void SetLayout(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        this.anchorMin = anchorMin;
        this.anchorMax = anchorMax;
        this.pivot = pivot;
        this.anchoredPosition = anchoredPosition;
        this.sizeDelta = sizeDelta;
        Recalculate();
    }

    /// <summary>Stretches over the whole parent rectangle.</summary>
    public void Stretch()
    {
        SetLayout(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
    }

    private RectangleF ParentRect => Parent is RectTransform p ? p.rect : default;

    private Vector2 AnchorReference(RectangleF parentRect)
    {
        var min = parentRect.Min + (anchorMin * parentRect.Size);
        var max = parentRect.Min + (anchorMax * parentRect.Size);
        return min + ((max - min) * pivot);
    }

    /// <summary>Derives the rectangle and the local position from the layout values, then updates the children.</summary>
    internal void Recalculate()
    {
        var parentRect = ParentRect;
        var min = parentRect.Min + (anchorMin * parentRect.Size);
        var max = parentRect.Min + (anchorMax * parentRect.Size);
        var size = max - min + sizeDelta;
        var position = min + ((max - min) * pivot) + anchoredPosition;
        var newRect = new RectangleF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

        var local = LocalPosition;
        if (local.X != position.X || local.Y != position.Y)
        {
            syncing = true;
            LocalPosition = new Vector3(position.X, position.Y, local.Z);
            syncing = false;
            NotifyMoved();
        }

        if (newRect == rect)
        {
            return;
        }

        rect = newRect;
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
        if (syncing)
        {
            return;
        }

        if (positionChanged)
        {
            var p = LocalPosition;
            anchoredPosition = new Vector2(p.X, p.Y) - AnchorReference(ParentRect);
        }

        NotifyMoved();
    }

    internal override void OnParentChanged(bool worldPositionStays)
    {
        InvalidateCanvas();
        if (worldPositionStays)
        {
            var p = LocalPosition;
            anchoredPosition = new Vector2(p.X, p.Y) - AnchorReference(ParentRect);
        }

        var size = rect.Size;
        rect = default;
        Recalculate();
        if (rect.Size == size)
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
        ownerValid = false;
        owner = null;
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
            anchorMin = r.anchorMin;
            anchorMax = r.anchorMax;
            pivot = r.pivot;
            anchoredPosition = r.anchoredPosition;
            sizeDelta = r.sizeDelta;
            rect = r.rect;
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
        0 => anchoredPosition.X,
        1 => anchoredPosition.Y,
        2 => sizeDelta.X,
        _ => sizeDelta.Y,
    };

    public void SetAnimatedProperty(int id, float value)
    {
        switch (id)
        {
            case 0:
                AnchoredPosition = anchoredPosition with { X = value };
                break;
            case 1:
                AnchoredPosition = anchoredPosition with { Y = value };
                break;
            case 2:
                SizeDelta = sizeDelta with { X = value };
                break;
            case 3:
                SizeDelta = sizeDelta with { Y = value };
                break;
        }
    }

    internal static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    internal static Vector2 Set(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);
}
