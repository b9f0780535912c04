/*
 * Works out the sizes and rectangles of a canvas tree in two rounds, width first and height
 * second. In each round LayoutRebuilder has active elements compute their sizes from the leaves
 * up, then has controllers write rectangles from the root down. Elements and controllers are
 * components that implement the interfaces here, and one component may be both. LayoutUtility
 * merges the values of several elements on one object into a single figure per size, which is only
 * up to date once the matching calculation has run.
 */
namespace Hopspire.Engine.UI;

/// <summary>Something that tells a layout how large it would like to be.</summary>
public interface ILayoutElement
{
    /// <summary>Computes the horizontal sizes; called children first.</summary>
    void CalculateLayoutInputHorizontal();

    /// <summary>Computes the vertical sizes; called children first, after the horizontal pass has placed everything.</summary>
    void CalculateLayoutInputVertical();

    float MinWidth { get; }

    float PreferredWidth { get; }

    float FlexibleWidth { get; }

    float MinHeight { get; }

    float PreferredHeight { get; }

    float FlexibleHeight { get; }

    /// <summary>Among the elements of one object the highest priority wins; values below 0 are ignored.</summary>
    int LayoutPriority { get; }
}

/// <summary>Something that sets rectangles (its own or its children's) from layout input.</summary>
public interface ILayoutController
{
    /// <summary>
    /// Runs on a parent before its children, so controllers higher up have already done their part
    /// on this axis.
    /// </summary>
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}

/// <summary>Sizes of the layout elements on an object, combined by priority.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// Axis 0 is horizontal; any other value is taken as vertical.
    /// </summary>
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Get(rect, Kind.MinWidth, 0f);

    /// <summary>
    /// Never less than the minimum: a minimum of 120 with a preferred width of 80 gives 120.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(Get(rect, Kind.MinWidth, 0f), Get(rect, Kind.PreferredWidth, 0f));

    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, Kind.FlexibleWidth, 0f);

    public static float GetMinHeight(RectTransform rect) => Get(rect, Kind.MinHeight, 0f);

    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(Get(rect, Kind.MinHeight, 0f), Get(rect, Kind.PreferredHeight, 0f));

    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, Kind.FlexibleHeight, 0f);

    private enum Kind
    {
        MinWidth,
        PreferredWidth,
        FlexibleWidth,
        MinHeight,
        PreferredHeight,
        FlexibleHeight,
    }

    /// <summary>
    /// Scans the object's enabled elements once and keeps the best value so far with its priority.
    /// The fallback comes back when no element gives a value of 0 or more.
    /// </summary>
    private static float Get(RectTransform rect, Kind kind, float fallback)
    {
        var result = fallback;
        // Starts at the lowest int so that the first usable value is taken whatever its priority,
        // even a negative one.
        var priority = int.MinValue;
        var components = rect.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement e || !components[i].IsActiveAndEnabled)
            {
                continue;
            }

            var value = kind switch
            {
                Kind.MinWidth => e.MinWidth,
                Kind.PreferredWidth => e.PreferredWidth,
                Kind.FlexibleWidth => e.FlexibleWidth,
                Kind.MinHeight => e.MinHeight,
                Kind.PreferredHeight => e.PreferredHeight,
                _ => e.FlexibleHeight,
            };
            // Tested before the priority, so a negative value leaves that size to the other
            // elements: -1 at priority 1 and 40 at priority 0 give 40.
            if (value < 0f)
            {
                continue;
            }

            // A higher priority replaces the result even with a smaller value, while equal
            // priorities keep the larger. 40 and 60 at priority 0 give 60; adding 10 at priority 1
            // gives 10.
            if (e.LayoutPriority > priority)
            {
                result = value;
                priority = e.LayoutPriority;
            }
            else if (e.LayoutPriority == priority && value > result)
            {
                result = value;
            }
        }

        return result;
    }
}

/// <summary>Runs the layout passes over a canvas tree: sizes bottom-up, rectangles top-down, horizontal first.</summary>
internal static class LayoutRebuilder
{
    /// <summary>
    /// The four steps depend on their order: rectangles need the sizes of their own axis, and
    /// heights are computed only after widths are set, so an element whose height depends on its
    /// width reads the new one.
    /// </summary>
    public static void Run(RectTransform root)
    {
        Calculate(root, horizontal: true);
        Control(root, horizontal: true);
        Calculate(root, horizontal: false);
        Control(root, horizontal: false);
    }

    /// <summary>
    /// Visits children before the node's own components, because a parent's size may be built from
    /// the sizes of its children.
    /// </summary>
    private static void Calculate(Transform node, bool horizontal)
    {
        // An inactive object ends the descent, so nothing beneath it is recalculated.
        if (!node.GameObject.ActiveInHierarchy)
        {
            return;
        }

        var children = node.children;
        for (var i = 0; i < children.Count; i++)
        {
            Calculate(children[i], horizontal);
        }

        var components = node.GameObject.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutElement e && components[i].IsActiveAndEnabled)
            {
                if (horizontal)
                {
                    e.CalculateLayoutInputHorizontal();
                }
                else
                {
                    e.CalculateLayoutInputVertical();
                }
            }
        }
    }

    /// <summary>
    /// Visits the node before its children, the reverse of Calculate, so that a child is handled
    /// after its parent has set the space it sits in.
    /// </summary>
    private static void Control(Transform node, bool horizontal)
    {
        if (!node.GameObject.ActiveInHierarchy)
        {
            return;
        }

        var components = node.GameObject.components;
        // Fitters size the object itself before groups place its children.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < components.Count; i++)
            {
                // Pass 0 accepts only ContentSizeFitter and pass 1 only the other controllers, so
                // each runs once per axis wherever it stands in the component list.
                if (components[i] is ILayoutController c && components[i].IsActiveAndEnabled && (c is ContentSizeFitter) == (pass == 0))
                {
                    if (horizontal)
                    {
                        c.SetLayoutHorizontal();
                    }
                    else
                    {
                        c.SetLayoutVertical();
                    }
                }
            }
        }

        var children = node.children;
        for (var i = 0; i < children.Count; i++)
        {
            Control(children[i], horizontal);
        }
    }
}
