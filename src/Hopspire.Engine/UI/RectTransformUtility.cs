using System.Numerics;

namespace Hopspire.Engine.UI;

/// <summary>Conversions between screen pixels and rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// Where the screen point lands on the plane of <paramref name="rect"/>, in its local space. The camera is null
    /// for an overlay canvas (whose world space is screen pixels).
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 local)
    {
        local = default;
        Vector3 origin, direction;
        if (camera is null)
        {
            origin = new Vector3(screenPoint, -100000f);
            direction = Vector3.UnitZ;
        }
        else
        {
            var ray = camera.ScreenPointToRay(screenPoint);
            origin = ray.Origin;
            direction = ray.Direction;
        }

        var inverse = rect.WorldToLocalMatrix;
        var o = Vector3.Transform(origin, inverse);
        var d = Vector3.TransformNormal(direction, inverse);
        if (MathF.Abs(d.Z) < 1e-12f)
        {
            return false;
        }

        var t = -o.Z / d.Z;
        if (t < 0f)
        {
            return false;
        }

        var p = o + (d * t);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.Rect.Contains(local);

    /// <summary>The screen point of a world position (pixels for an overlay canvas, where world is screen space).</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world)
    {
        if (camera is null)
        {
            return new Vector2(world.X, world.Y);
        }

        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
