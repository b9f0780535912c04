/*
 * Holds two components that feed or apply layout sizes on their own object. LayoutElement stores
 * sizes set by hand and an opt-out flag that LayoutGroup reads when it gathers children.
 * ContentSizeFitter works the other way: in each set pass it asks LayoutUtility for the object's
 * minimum or preferred size and resizes the rectangle to it. Both mark the canvas dirty when these
 * settings change and when they attach or detach, and do nothing if there is no RectTransform or
 * canvas.
 */
namespace Hopspire.Engine.UI;

/// <summary>Overrides the layout sizes of its object; a value below 0 leaves that size to the other elements.</summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    private bool _ignoreLayout;
    /// <summary>
    /// The sizes start at -1, below 0, so a new element overrides none of them until one is set.
    /// </summary>
    private float _minWidth = -1f;
    private float _minHeight = -1f;
    private float _preferredWidth = -1f;
    private float _preferredHeight = -1f;
    private float _flexibleWidth = -1f;
    private float _flexibleHeight = -1f;

    /// <summary>Layout groups leave this object alone.</summary>
    public bool IgnoreLayout
    {
        get => _ignoreLayout;
        set => Set(ref _ignoreLayout, value);
    }

    public float MinWidth
    {
        get => _minWidth;
        set => Set(ref _minWidth, value);
    }

    public float MinHeight
    {
        get => _minHeight;
        set => Set(ref _minHeight, value);
    }

    public float PreferredWidth
    {
        get => _preferredWidth;
        set => Set(ref _preferredWidth, value);
    }

    public float PreferredHeight
    {
        get => _preferredHeight;
        set => Set(ref _preferredHeight, value);
    }

    public float FlexibleWidth
    {
        get => _flexibleWidth;
        set => Set(ref _flexibleWidth, value);
    }

    public float FlexibleHeight
    {
        get => _flexibleHeight;
        set => Set(ref _flexibleHeight, value);
    }

    /// <summary>
    /// Layout groups report priority 0, so the default of 1 differs from a group on the same
    /// object.
    /// </summary>
    public int LayoutPriority { get; set; } = 1;

    /// <summary>
    /// Nothing to compute in either pass, as the sizes are stored values rather than sums over
    /// children.
    /// </summary>
    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    private void Set<T>(ref T field, T value)
    {
        // Stores without comparing, so even assigning the same value marks the canvas dirty.
        field = value;
        (Transform as RectTransform)?.Canvas?.SetDirty();
    }

    /// <summary>
    /// Attaching can change which children the parent group places, since IgnoreLayout counts only
    /// while this element is active and enabled; detaching can change it back.
    /// </summary>
    internal override void AttachToSystems() => (Transform as RectTransform)?.Canvas?.SetDirty();

    internal override void DetachFromSystems() => (Transform as RectTransform)?.Canvas?.SetDirty();
}

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sizes its own rectangle to the layout size of its content (a text, or a layout group on the same object).</summary>
public sealed class ContentSizeFitter : Component, ILayoutController
{
    private FitMode _horizontalFit;
    private FitMode _verticalFit;

    public FitMode HorizontalFit
    {
        get => _horizontalFit;
        set
        {
            _horizontalFit = value;
            (Transform as RectTransform)?.Canvas?.SetDirty();
        }
    }

    public FitMode VerticalFit
    {
        get => _verticalFit;
        set
        {
            _verticalFit = value;
            (Transform as RectTransform)?.Canvas?.SetDirty();
        }
    }

    public void SetLayoutHorizontal() => Fit(0, _horizontalFit);

    public void SetLayoutVertical() => Fit(1, _verticalFit);

    private void Fit(int axis, FitMode mode)
    {
        // An unconstrained axis keeps its current size, so one axis can be fitted while the other
        // is left alone.
        if (mode == FitMode.Unconstrained || Transform is not RectTransform rt)
        {
            return;
        }

        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        // The cast relies on Axis using the same numbering as the passes, 0 for horizontal and 1
        // for vertical.
        rt.SetSizeWithCurrentAnchors((Axis)axis, size);
    }

    internal override void AttachToSystems() => (Transform as RectTransform)?.Canvas?.SetDirty();

    internal override void DetachFromSystems() => (Transform as RectTransform)?.Canvas?.SetDirty();
}
