/*
 * Provides the shared base for layout groups and the row and column groups built on it. The
 * horizontal calculation collects the children to place into RectChildren, and the later passes
 * read that list, so it has to run first. Each calculation stores minimum, preferred and flexible
 * totals for its axis; the set pass for that axis then compares them with the group's real size
 * and places the children through SetChildAlongAxis. Row and column groups share one algorithm and
 * differ only in the isVertical flag they pass.
 */
using System.Numerics;

namespace Hopspire.Engine.UI;

/// <summary>Base of the layout groups: places the active children (those without <see cref="LayoutElement.IgnoreLayout"/>).</summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutController
{
    private RectOffset _padding;
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    /// <summary>
    /// The three totals hold the horizontal value in X and the vertical one in Y, so methods can
    /// pick a component by axis number. They stay as they were until the next calculation for that
    /// axis.
    /// </summary>
    private Vector2 _totalMin;
    private Vector2 _totalPreferred;
    private Vector2 _totalFlexible;

    protected List<RectTransform> RectChildren { get; } = new(8);

    public RectOffset Padding
    {
        get => _padding;
        set
        {
            _padding = value;
            SetDirty();
        }
    }

    public TextAnchor ChildAlignment
    {
        get => _childAlignment;
        set
        {
            _childAlignment = value;
            SetDirty();
        }
    }

    /// <summary>
    /// The property shares its type's name: RectTransform.Get and Set are static calls on the type,
    /// while RectTransform.Rect reads this object's own transform. The cast throws if the object
    /// has some other kind of transform.
    /// </summary>
    public RectTransform RectTransform => (RectTransform)Transform;

    public float MinWidth => _totalMin.X;

    public float PreferredWidth => _totalPreferred.X;

    public float FlexibleWidth => _totalFlexible.X;

    public float MinHeight => _totalMin.Y;

    public float PreferredHeight => _totalPreferred.Y;

    public float FlexibleHeight => _totalFlexible.Y;

    public int LayoutPriority => 0;

    /// <summary>
    /// Overrides must call this before using RectChildren. The list is rebuilt in
    /// Transform.Children order, which becomes the placing order.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        RectChildren.Clear();
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform rt && rt.GameObject.ActiveInHierarchy)
            {
                var le = rt.GameObject.GetComponent<LayoutElement>();
                // IgnoreLayout takes effect only while its LayoutElement is active and enabled; a
                // disabled one leaves the child in the layout.
                if (le is null || !le.IsActiveAndEnabled || !le.IgnoreLayout)
                {
                    RectChildren.Add(rt);
                }
            }
        }
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    /// <summary>
    /// Replaces one component of each total and keeps the other, so the vertical pass doesn't wipe
    /// the horizontal results.
    /// </summary>
    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        _totalMin = RectTransform.Set(_totalMin, axis, min);
        _totalPreferred = RectTransform.Set(_totalPreferred, axis, preferred);
        _totalFlexible = RectTransform.Set(_totalFlexible, axis, flexible);
    }

    protected float GetTotalMinSize(int axis) => RectTransform.Get(_totalMin, axis);

    protected float GetTotalPreferredSize(int axis) => RectTransform.Get(_totalPreferred, axis);

    protected float GetTotalFlexibleSize(int axis) => RectTransform.Get(_totalFlexible, axis);

    /// <summary>Where content of <paramref name="requiredSpaceWithoutPadding"/> starts along an axis under the alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        // The caller passes content size without padding, because padding is added here. With size
        // 500, padding 10 on both sides and content 320, the surplus is 160; a fraction of 0.5
        // starts the content at 10 + 80 = 90. Content that is too large gives a negative surplus,
        // which moves the start back by the same fraction.
        var required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.Horizontal : _padding.Vertical);
        var available = RectTransform.Get(RectTransform.Rect.Size, axis);
        var surplus = available - required;
        return (axis == 0 ? _padding.Left : _padding.Top) + (surplus * AnchorMath.Fraction(_childAlignment, axis));
    }

    protected float GetAlignmentOnAxis(int axis) => AnchorMath.Fraction(_childAlignment, axis);

    /// <summary>Puts a child at <paramref name="pos"/> from the top left along an axis, with a size when given.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float? size = null)
    {
        // Both anchors are put on one edge, left for axis 0 and top (1) for axis 1. With no
        // stretch between them, sizeDelta is the child's actual size on that axis.
        var anchorMin = RectTransform.Set(child.AnchorMin, axis, axis == 0 ? 0f : 1f);
        var anchorMax = RectTransform.Set(child.AnchorMax, axis, axis == 0 ? 0f : 1f);
        var sizeDelta = child.SizeDelta;
        if (size is { } s)
        {
            sizeDelta = RectTransform.Set(sizeDelta, axis, s);
        }

        var extent = RectTransform.Get(sizeDelta, axis);
        var pivot = RectTransform.Get(child.Pivot, axis);
        // The anchored position refers to the pivot, so the distance from the edge to the pivot is
        // added. Vertical values are negative because y grows upwards from the top anchor: pos 10,
        // extent 100 and pivot 0.5 give 60 horizontally and -60 vertically.
        var anchored = axis == 0 ? pos + (extent * pivot) : -pos - (extent * (1f - pivot));
        // The other axis keeps its anchors, position and size, so the two passes don't undo each
        // other.
        child.SetLayout(anchorMin, anchorMax, child.Pivot, RectTransform.Set(child.AnchoredPosition, axis, anchored), sizeDelta);
    }

    /// <summary>
    /// Does nothing when the object has no RectTransform or is not under a canvas.
    /// </summary>
    protected void SetDirty() => (Transform as RectTransform)?.Canvas?.SetDirty();

    internal override void AttachToSystems() => SetDirty();

    internal override void DetachFromSystems() => SetDirty();

    /// <summary>
    /// The copy starts with an empty list, and its next horizontal calculation fills it from its
    /// own children.
    /// </summary>
    protected internal override void OnCopied(ICopyMap map) => RectChildren.Clear();
}

/// <summary>Base of the horizontal and vertical groups.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _childControlWidth = true;
    private bool _childControlHeight = true;
    private bool _childForceExpandWidth = true;
    private bool _childForceExpandHeight = true;

    public float Spacing
    {
        get => _spacing;
        set
        {
            _spacing = value;
            SetDirty();
        }
    }

    /// <summary>Whether the group sets its children's widths (otherwise it only places them).</summary>
    public bool ChildControlWidth
    {
        get => _childControlWidth;
        set
        {
            _childControlWidth = value;
            SetDirty();
        }
    }

    public bool ChildControlHeight
    {
        get => _childControlHeight;
        set
        {
            _childControlHeight = value;
            SetDirty();
        }
    }

    /// <summary>Whether children share the spare width as if each were flexible.</summary>
    public bool ChildForceExpandWidth
    {
        get => _childForceExpandWidth;
        set
        {
            _childForceExpandWidth = value;
            SetDirty();
        }
    }

    public bool ChildForceExpandHeight
    {
        get => _childForceExpandHeight;
        set
        {
            _childForceExpandHeight = value;
            SetDirty();
        }
    }

    /// <summary>
    /// Computes the group's totals from its children for one axis. Needs RectChildren to be filled;
    /// with no children the minimum and preferred totals are just the padding.
    /// </summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        var combinedPadding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var controlSize = axis == 0 ? _childControlWidth : _childControlHeight;
        var forceExpand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        var totalMin = combinedPadding;
        var totalPreferred = combinedPadding;
        var totalFlexible = 0f;
        // True when the axis runs across the stacking direction: a row on axis 1 or a column on
        // axis 0. Across, the largest child decides the size; along the stack, sizes add up.
        var alongOtherAxis = isVertical ^ (axis == 1);
        for (var i = 0; i < RectChildren.Count; i++)
        {
            GetChildSizes(RectChildren[i], axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            if (alongOtherAxis)
            {
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }

        if (!alongOtherAxis && RectChildren.Count > 0)
        {
            // The loop adds a spacing after each child, so the last one is removed: minimums 50
            // and 70 with spacing 10 and padding 20 give 20 + 60 + 80 - 10 = 140.
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }

        // Keeps preferred from falling below minimum, so the range that SetChildrenAlongAxis
        // interpolates over is never negative.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>
    /// Places the children on one axis. Along the stacking direction it relies on the totals from
    /// CalcAlongAxis for the same axis, so that must have run with the current children and
    /// settings.
    /// </summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var size = RectTransform.Get(RectTransform.Rect.Size, axis);
        var controlSize = axis == 0 ? _childControlWidth : _childControlHeight;
        var forceExpand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        var alignment = GetAlignmentOnAxis(axis);
        var alongOtherAxis = isVertical ^ (axis == 1);
        if (alongOtherAxis)
        {
            var innerSize = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            for (var i = 0; i < RectChildren.Count; i++)
            {
                var child = RectChildren[i];
                GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
                // Across the stack each child is sized on its own. With inner size 200, minimum 50
                // and preferred 120, a child gets 120, or 200 if it is flexible; a minimum of 250
                // wins and overflows. Taking the maximum with min keeps the upper bound from
                // dropping below the lower one, which would make Math.Clamp throw.
                var required = Math.Clamp(innerSize, min, flexible > 0f ? MathF.Max(min, size) : MathF.Max(min, preferred));
                var start = GetStartOffset(axis, required);
                if (controlSize)
                {
                    SetChildAlongAxis(child, axis, start, required);
                }
                else
                {
                    // A child whose size isn't controlled keeps it and is aligned within the space
                    // it was given: 200 of space, a size of 80 and a fraction of 0.5 shift it by
                    // 60.
                    var offsetInCell = (required - RectTransform.Get(child.SizeDelta, axis)) * alignment;
                    SetChildAlongAxis(child, axis, start + offsetInCell);
                }
            }

            return;
        }

        var pos = axis == 0 ? Padding.Left : Padding.Top;
        var flexibleMultiplier = 0f;
        var totalPreferred = GetTotalPreferredSize(axis);
        var totalMin = GetTotalMinSize(axis);
        var totalFlexible = GetTotalFlexibleSize(axis);
        var surplus = size - totalPreferred;
        if (surplus > 0f)
        {
            if (totalFlexible == 0f)
            {
                // With no flexible child the spare space stays outside the stack, and the
                // alignment decides where the block starts. Padding is taken off because
                // GetStartOffset adds it again.
                pos = GetStartOffset(axis, totalPreferred - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            }
            else
            {
                // Spare space per unit of flexible size: size 500 and preferred 380 leave 120, so
                // children with flexible 1 and 2 gain 40 and 80.
                flexibleMultiplier = surplus / totalFlexible;
            }
        }

        // How far children grow from minimum to preferred: size 150 between totals of 100 and 200
        // gives 0.5. Below the minimum it stays 0, so children keep their minimum and overflow.
        // Equal totals are handled apart to avoid dividing by zero.
        var minMaxLerp = totalMin != totalPreferred ? Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0f, 1f) : 0f;
        for (var i = 0; i < RectChildren.Count; i++)
        {
            var child = RectChildren[i];
            GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            var childSize = float.Lerp(min, preferred, minMaxLerp) + (flexible * flexibleMultiplier);
            if (controlSize)
            {
                SetChildAlongAxis(child, axis, pos, childSize);
            }
            else
            {
                var offsetInCell = (childSize - RectTransform.Get(child.SizeDelta, axis)) * alignment;
                SetChildAlongAxis(child, axis, pos + offsetInCell);
            }

            // Moves on by the allotted size rather than the child's own, so uncontrolled children
            // still take up their full share.
            pos += childSize + _spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        if (!controlSize)
        {
            // An uncontrolled child counts with its current sizeDelta as both minimum and
            // preferred, so it is never asked to shrink or grow.
            min = RectTransform.Get(child.SizeDelta, axis);
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }

        if (forceExpand)
        {
            // Raises flexible to at least 1, so each child takes part in sharing spare space; a
            // child that already has 3 keeps its larger share.
            flexible = MathF.Max(flexible, 1f);
        }
    }
}

/// <summary>Places its children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        // Fills RectChildren before CalcAlongAxis loops over it; the vertical calculation reuses
        // the same list.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, isVertical: false);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, isVertical: false);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, isVertical: false);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, isVertical: false);
}

/// <summary>Stacks its children top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        // Same order as in the horizontal group: gather the children first, then measure. Here
        // axis 0 runs across the stack, so the widest child sets the width.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, isVertical: true);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, isVertical: true);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, isVertical: true);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, isVertical: true);
}
