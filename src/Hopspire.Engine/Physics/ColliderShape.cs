using System.Numerics;

namespace Hopspire.Engine;

internal enum ShapeKind : byte
{
    Box,
    Sphere,
}

/// <summary>
/// A collider's volume in world space: an oriented box (unit axes, half extents) or a sphere, with its bounds.
/// </summary>
internal struct ColliderShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 HalfExtents;
    public float Radius;
    public Vector3 Min;
    public Vector3 Max;

    public static ColliderShape Box(Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 halfExtents)
    {
        var shape = new ColliderShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            AxisX = axisX,
            AxisY = axisY,
            AxisZ = axisZ,
            HalfExtents = halfExtents,
        };
        var reach = new Vector3(
            (MathF.Abs(axisX.X) * halfExtents.X) + (MathF.Abs(axisY.X) * halfExtents.Y) + (MathF.Abs(axisZ.X) * halfExtents.Z),
            (MathF.Abs(axisX.Y) * halfExtents.X) + (MathF.Abs(axisY.Y) * halfExtents.Y) + (MathF.Abs(axisZ.Y) * halfExtents.Z),
            (MathF.Abs(axisX.Z) * halfExtents.X) + (MathF.Abs(axisY.Z) * halfExtents.Y) + (MathF.Abs(axisZ.Z) * halfExtents.Z));
        shape.Min = center - reach;
        shape.Max = center + reach;
        return shape;
    }

    public static ColliderShape Sphere(Vector3 center, float radius) => new()
    {
        Kind = ShapeKind.Sphere,
        Center = center,
        AxisX = Vector3.UnitX,
        AxisY = Vector3.UnitY,
        AxisZ = Vector3.UnitZ,
        Radius = radius,
        Min = center - new Vector3(radius),
        Max = center + new Vector3(radius),
    };

    public readonly Bounds Bounds => Bounds.FromMinMax(Min, Max);

    /// <summary>Half the length of the shape's shadow on the unit <paramref name="axis"/>.</summary>
    public readonly float ProjectedRadius(Vector3 axis) => Kind == ShapeKind.Sphere
        ? Radius
        : (MathF.Abs(Vector3.Dot(AxisX, axis)) * HalfExtents.X) + (MathF.Abs(Vector3.Dot(AxisY, axis)) * HalfExtents.Y) + (MathF.Abs(Vector3.Dot(AxisZ, axis)) * HalfExtents.Z);

    /// <summary>The smallest distance from the centre to the surface: how far the shape may move and still overlap where it was.</summary>
    public readonly float MinHalfExtent => Kind == ShapeKind.Sphere ? Radius : MathF.Min(HalfExtents.X, MathF.Min(HalfExtents.Y, HalfExtents.Z));

    /// <summary>The surface normal of a one-way surface: a box's own up axis, world up for a sphere.</summary>
    public readonly Vector3 Up => Kind == ShapeKind.Sphere ? Vector3.UnitY : AxisY;

    public void Translate(Vector3 delta)
    {
        Center += delta;
        Min += delta;
        Max += delta;
    }

    public readonly bool BoundsOverlap(Vector3 min, Vector3 max) =>
        Min.X <= max.X && Max.X >= min.X && Min.Y <= max.Y && Max.Y >= min.Y && Min.Z <= max.Z && Max.Z >= min.Z;
}
