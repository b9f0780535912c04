using System.Numerics;

namespace Hopspire.Engine.UI;

public enum Axis
{
    Horizontal = 0,
    Vertical = 1,
}

public enum Edge
{
    Left,
    Right,
    Top,
    Bottom,
}

/// <summary>Nine-point alignment, numbered row by row from the upper left.</summary>
public enum TextAnchor
{
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
}

/// <summary>Padding of a layout group, in canvas units.</summary>
public readonly record struct RectOffset(float Left, float Right, float Top, float Bottom)
{
    public float Horizontal => Left + Right;

    public float Vertical => Top + Bottom;
}

/// <summary>Told when the rectangle of the object it sits on changed size or shape.</summary>
internal interface IRectChangeListener
{
    void OnRectChanged();
}

internal static class AnchorMath
{
    /// <summary>The fraction (0, 0.5, 1) of an alignment along an axis, y measured downward from the top.</summary>
    public static float Fraction(TextAnchor anchor, int axis) => axis == 0 ? ((int)anchor % 3) * 0.5f : ((int)anchor / 3) * 0.5f;

    public static Vector2 Pivot(TextAnchor anchor) => new(Fraction(anchor, 0), 1f - Fraction(anchor, 1));
}
