using System.Numerics;
using Hopspire.Engine;

namespace Hopspire.Data;

/// <summary>Geometry and integer helpers.</summary>
public static class GameMath
{
    /// <summary>The quadratic Bézier value at <paramref name="interpolation"/> from <paramref name="start"/> through <paramref name="p1"/> to <paramref name="end"/>.</summary>
    public static float GetBezierPoint(float start, float p1, float end, float interpolation)
    {
        var t = interpolation;
        var u = 1f - t;
        return (u * u * start) + (2f * t * u * p1) + (t * t * end);
    }

    /// <summary>
    /// Whole degrees of a compass bearing: 0 up (+y), 90 right, 180 down, 270 left. Computed in single precision with
    /// π as 3.1415927 so the four axes come out exact. The zero vector has no direction and gives 0.
    /// </summary>
    public static int GetDirection(float x, float y)
    {
        var length = MathF.Sqrt((x * x) + (y * y));
        if (length == 0f)
        {
            return 0;
        }

        var theta = MathF.Acos(x / length) * 180f / 3.1415927f;
        var d = (int)MathF.Floor(y < 0f ? 360f - theta : theta);
        var a = d - 90;
        if (a < 0)
        {
            a += 360;
        }

        return a == 0 ? 0 : 360 - a;
    }

    /// <summary>A random order of 0 … <paramref name="count"/> − 1, each once, drawn from <paramref name="random"/>; null when the count is not positive.</summary>
    public static int[]? GetNotConflictRandom(SeededRandom random, int count)
    {
        if (count <= 0)
        {
            return null;
        }

        var left = new List<int>(count);
        for (var i = 0; i < count; i++)
        {
            left.Add(i);
        }

        var result = new int[count];
        for (var i = 0; i < count; i++)
        {
            var pick = random.Range(0, left.Count);
            result[i] = left[pick];
            left.RemoveAt(pick);
        }

        return result;
    }

    /// <summary>The point at distance <paramref name="distance"/> in direction <paramref name="direction"/> (radians from +y toward +x).</summary>
    public static Vector3 GetPositionFromDirectionAndDistance(float direction, float distance) => new(MathF.Sin(direction) * distance, MathF.Cos(direction) * distance, 0f);

    public static float GetDistance(Vector2 vec0, Vector2 vec1) => Vector2.Distance(vec0, vec1);

    /// <summary>The greatest common divisor by Euclid's algorithm; GetGcd(x, 0) = x.</summary>
    public static int GetGcd(int x, int y)
    {
        if (x < y)
        {
            (x, y) = (y, x);
        }

        while (y != 0)
        {
            (x, y) = (y, x % y);
        }

        return x;
    }
}
