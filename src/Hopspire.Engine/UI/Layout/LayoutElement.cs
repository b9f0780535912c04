namespace Hopspire.Engine.UI;

/// <summary>Overrides the layout sizes of its object; a value below 0 leaves that size to the other elements.</summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    private bool ignoreLayout;
    private float minWidth = -1f;
    private float minHeight = -1f;
    private float preferredWidth = -1f;
    private float preferredHeight = -1f;
    private float flexibleWidth = -1f;
    private float flexibleHeight = -1f;

    /// <summary>Layout groups leave this object alone.</summary>
    public bool IgnoreLayout
    {
        get => ignoreLayout;
        set => Set(ref ignoreLayout, value);
    }

    public float MinWidth
    {
        get => minWidth;
        set => Set(ref minWidth, value);
    }

    public float MinHeight
    {
        get => minHeight;
        set => Set(ref minHeight, value);
    }

    public float PreferredWidth
    {
        get => preferredWidth;
        set => Set(ref preferredWidth, value);
    }

    public float PreferredHeight
    {
        get => preferredHeight;
        set => Set(ref preferredHeight, value);
    }

    public float FlexibleWidth
    {
        get => flexibleWidth;
        set => Set(ref flexibleWidth, value);
    }

    public float FlexibleHeight
    {
        get => flexibleHeight;
        set => Set(ref flexibleHeight, value);
    }

    public int LayoutPriority { get; set; } = 1;

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    private void Set<T>(ref T field, T value)
    {
        field = value;
        (Transform as RectTransform)?.Canvas?.SetDirty();
    }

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
    private FitMode horizontalFit;
    private FitMode verticalFit;

    public FitMode HorizontalFit
    {
        get => horizontalFit;
        set
        {
            horizontalFit = value;
            (Transform as RectTransform)?.Canvas?.SetDirty();
        }
    }

    public FitMode VerticalFit
    {
        get => verticalFit;
        set
        {
            verticalFit = value;
            (Transform as RectTransform)?.Canvas?.SetDirty();
        }
    }

    public void SetLayoutHorizontal() => Fit(0, horizontalFit);

    public void SetLayoutVertical() => Fit(1, verticalFit);

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained || Transform is not RectTransform rt)
        {
            return;
        }

        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors((Axis)axis, size);
    }

    internal override void AttachToSystems() => (Transform as RectTransform)?.Canvas?.SetDirty();

    internal override void DetachFromSystems() => (Transform as RectTransform)?.Canvas?.SetDirty();
}
