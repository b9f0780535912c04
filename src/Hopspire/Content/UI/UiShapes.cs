using System.Numerics;
using Hopspire.Content.Art.Paint;

namespace Hopspire.Content.UI;

/// <summary>A round-capped stroke along a polyline: the shape of hand-lettered digits and line icons.</summary>
public readonly struct StrokePath : IShape
{
    private readonly Vector2[] _points;
    private readonly float _radius;
    private readonly Vector2 _min;
    private readonly Vector2 _max;

    public StrokePath(Vector2[] points, float width)
    {
        this._points = points;
        _radius = width * 0.5f;
        _min = new Vector2(float.MaxValue);
        _max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            _min = Vector2.Min(_min, p);
            _max = Vector2.Max(_max, p);
        }

        _min -= new Vector2(_radius);
        _max += new Vector2(_radius);
    }

    public float Distance(Vector2 p)
    {
        var best = float.MaxValue;
        if (_points.Length == 1)
        {
            return Vector2.Distance(p, _points[0]) - _radius;
        }

        for (var i = 1; i < _points.Length; i++)
        {
            var a = _points[i - 1];
            var e = _points[i] - a;
            var t = Math.Clamp(Vector2.Dot(p - a, e) / MathF.Max(e.LengthSquared(), 1e-12f), 0f, 1f);
            best = MathF.Min(best, Vector2.DistanceSquared(p, a + (e * t)));
        }

        return MathF.Sqrt(best) - _radius;
    }

    public (Vector2 Min, Vector2 Max) Bounds => (_min, _max);

    /// <summary>Half the stroke's width.</summary>
    public float Radius => _radius;

    /// <summary>The same stroke, wider by <paramref name="extra"/> pixels.</summary>
    public StrokePath Widened(float extra) => new(_points, (_radius * 2f) + extra);
}

/// <summary>Several strokes drawn as one shape, so outlines and shadows of crossing strokes join without seams.</summary>
public readonly struct StrokeSet : IShape
{
    private readonly StrokePath[] _strokes;
    private readonly Vector2 _min;
    private readonly Vector2 _max;

    public StrokeSet(StrokePath[] strokes)
    {
        this._strokes = strokes;
        _min = new Vector2(float.MaxValue);
        _max = new Vector2(float.MinValue);
        foreach (var s in strokes)
        {
            var (a, b) = s.Bounds;
            _min = Vector2.Min(_min, a);
            _max = Vector2.Max(_max, b);
        }
    }

    public float Distance(Vector2 p)
    {
        var best = float.MaxValue;
        foreach (var s in _strokes)
        {
            // A stroke is no nearer than its bounds less its radius; far strokes are skipped without walking them.
            var (a, b) = s.Bounds;
            var dx = MathF.Max(MathF.Max(a.X - p.X, p.X - b.X), 0f);
            var dy = MathF.Max(MathF.Max(a.Y - p.Y, p.Y - b.Y), 0f);
            if (MathF.Sqrt((dx * dx) + (dy * dy)) - s.Radius < best)
            {
                best = MathF.Min(best, s.Distance(p));
            }
        }

        return best;
    }

    public (Vector2 Min, Vector2 Max) Bounds => (_min, _max);
}

/// <summary>A shape grown outwards by <paramref name="By"/> pixels (an outline's outer edge).</summary>
public readonly record struct Grown<T>(T Shape, float By) : IShape
    where T : struct, IShape
{
    public float Distance(Vector2 p) => Shape.Distance(p) - By;

    public (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            var (a, b) = Shape.Bounds;
            return (a - new Vector2(By), b + new Vector2(By));
        }
    }
}

/// <summary>Polyline builders in a glyph's own units.</summary>
public static class Path
{
    /// <summary>Points on an elliptic arc; angles in degrees, 0 to the right, 90 downwards (canvas y grows down).</summary>
    public static IEnumerable<Vector2> Arc(float cx, float cy, float rx, float ry, float fromDegrees, float toDegrees, int steps = 24)
    {
        for (var i = 0; i <= steps; i++)
        {
            var a = float.Lerp(fromDegrees, toDegrees, i / (float)steps) * MathF.PI / 180f;
            yield return new Vector2(cx + (rx * MathF.Cos(a)), cy + (ry * MathF.Sin(a)));
        }
    }

    public static Vector2[] Of(params IEnumerable<Vector2>[] parts)
    {
        var list = new List<Vector2>();
        foreach (var part in parts)
        {
            list.AddRange(part);
        }

        return list.ToArray();
    }

    public static IEnumerable<Vector2> Points(params float[] xy)
    {
        for (var i = 0; i + 1 < xy.Length; i += 2)
        {
            yield return new Vector2(xy[i], xy[i + 1]);
        }
    }

    /// <summary>The path scaled and moved into pixels.</summary>
    public static Vector2[] Place(Vector2[] path, float scale, Vector2 offset)
    {
        var result = new Vector2[path.Length];
        for (var i = 0; i < path.Length; i++)
        {
            result[i] = (path[i] * scale) + offset;
        }

        return result;
    }
}

/// <summary>Stickers: a shape filled over a deep navy outline with a soft shadow beneath, the look of every UI piece.</summary>
public static class Sticker
{
    public static void Draw<T>(Painter painter, in T shape, Brush fill, float outline, float shadow = 0f)
        where T : struct, IShape
    {
        if (shadow > 0f)
        {
            painter.Shadow(new Grown<T>(shape, outline), new Vector2(0f, shadow), shadow * 1.5f, Rgb.WithAlpha(Rgb.Navy, 70));
        }

        if (outline > 0f)
        {
            painter.Fill(new Grown<T>(shape, outline), Rgb.Navy);
        }

        painter.Fill(shape, fill);
    }
}
