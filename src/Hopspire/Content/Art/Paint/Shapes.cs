using System.Numerics;

namespace Hopspire.Content.Art.Paint;

/// <summary>
/// A filled area given by a signed distance in pixels (negative inside), with the pixel box it covers.
/// The painter anti-aliases from the distance, so every shape gets smooth edges, strokes and soft shadows alike.
/// </summary>
public interface IShape
{
    float Distance(Vector2 p);

    /// <summary>Pixel box outside which the distance is positive.</summary>
    (Vector2 Min, Vector2 Max) Bounds { get; }
}

public readonly record struct Circle(Vector2 Centre, float Radius) : IShape
{
    public float Distance(Vector2 p) => Vector2.Distance(p, Centre) - Radius;

    public (Vector2 Min, Vector2 Max) Bounds => (Centre - new Vector2(Radius), Centre + new Vector2(Radius));
}

/// <summary>An ellipse turned by <paramref name="Degrees"/> (clockwise on the canvas, y down).</summary>
public readonly record struct Ellipse(Vector2 Centre, Vector2 Radii, float Degrees = 0f) : IShape
{
    public float Distance(Vector2 p)
    {
        var (sin, cos) = MathF.SinCos(-Degrees * MathF.PI / 180f);
        var d = p - Centre;
        var q = new Vector2((d.X * cos) - (d.Y * sin), (d.X * sin) + (d.Y * cos));
        var k0 = (q / Radii).Length();
        var k1 = (q / (Radii * Radii)).Length();
        // Distance estimate f / |∇f| of the implicit ellipse; exact on the axes, close enough for a 1 px edge elsewhere.
        return k1 > 1e-6f ? k0 * (k0 - 1f) / k1 : -MathF.Min(Radii.X, Radii.Y);
    }

    public (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            var r = MathF.Max(Radii.X, Radii.Y);
            return (Centre - new Vector2(r), Centre + new Vector2(r));
        }
    }
}

/// <summary>A rectangle from <paramref name="Min"/> to <paramref name="Max"/> with rounded corners.</summary>
public readonly record struct RoundedRect(Vector2 Min, Vector2 Max, float Radius) : IShape
{
    public static RoundedRect FromRect(float x, float y, float width, float height, float radius) =>
        new(new Vector2(x, y), new Vector2(x + width, y + height), radius);

    public float Distance(Vector2 p)
    {
        var half = (Max - Min) * 0.5f;
        var r = MathF.Min(Radius, MathF.Min(half.X, half.Y));
        var q = Vector2.Abs(p - ((Min + Max) * 0.5f)) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    (Vector2 Min, Vector2 Max) IShape.Bounds => (Min, Max);
}

/// <summary>A thick line with round caps.</summary>
public readonly record struct Segment(Vector2 A, Vector2 B, float Width) : IShape
{
    public float Distance(Vector2 p)
    {
        var ab = B - A;
        var t = Math.Clamp(Vector2.Dot(p - A, ab) / MathF.Max(ab.LengthSquared(), 1e-12f), 0f, 1f);
        return Vector2.Distance(p, A + (ab * t)) - (Width * 0.5f);
    }

    public (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            var w = new Vector2(Width * 0.5f);
            return (Vector2.Min(A, B) - w, Vector2.Max(A, B) + w);
        }
    }
}

/// <summary>A closed polygon (any winding; self-overlaps fill by the even-odd rule).</summary>
public readonly struct Polygon : IShape
{
    private readonly Vector2[] _points;
    private readonly Vector2 _min;
    private readonly Vector2 _max;

    public Polygon(ReadOnlySpan<Vector2> points)
    {
        this._points = points.ToArray();
        _min = new Vector2(float.MaxValue);
        _max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            _min = Vector2.Min(_min, p);
            _max = Vector2.Max(_max, p);
        }
    }

    /// <summary>A star with <paramref name="tips"/> points, the first pointing up.</summary>
    public static Polygon Star(Vector2 centre, float outer, float inner, int tips, float degrees = 0f)
    {
        Span<Vector2> pts = stackalloc Vector2[tips * 2];
        for (var i = 0; i < pts.Length; i++)
        {
            var a = ((i * MathF.PI / tips) - (MathF.PI / 2f)) + (degrees * MathF.PI / 180f);
            pts[i] = centre + ((i % 2 == 0 ? outer : inner) * new Vector2(MathF.Cos(a), MathF.Sin(a)));
        }

        return new Polygon(pts);
    }

    public float Distance(Vector2 p)
    {
        var best = float.MaxValue;
        var inside = false;
        for (int i = 0, j = _points.Length - 1; i < _points.Length; j = i++)
        {
            var a = _points[j];
            var b = _points[i];
            var e = b - a;
            var t = Math.Clamp(Vector2.Dot(p - a, e) / MathF.Max(e.LengthSquared(), 1e-12f), 0f, 1f);
            best = MathF.Min(best, Vector2.DistanceSquared(p, a + (e * t)));
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + ((p.Y - a.Y) * e.X / e.Y))
            {
                inside = !inside;
            }
        }

        var d = MathF.Sqrt(best);
        return inside ? -d : d;
    }

    public (Vector2 Min, Vector2 Max) Bounds => (_min, _max);
}

/// <summary>The rim of another shape, <paramref name="Width"/> pixels wide and centred on its edge.</summary>
public readonly record struct Outline<T>(T Shape, float Width) : IShape
    where T : struct, IShape
{
    public float Distance(Vector2 p) => MathF.Abs(Shape.Distance(p)) - (Width * 0.5f);

    public (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            var (min, max) = Shape.Bounds;
            var w = new Vector2(Width * 0.5f);
            return (min - w, max + w);
        }
    }
}

/// <summary>Another shape moved by <paramref name="Offset"/>.</summary>
public readonly record struct Moved<T>(T Shape, Vector2 Offset) : IShape
    where T : struct, IShape
{
    public float Distance(Vector2 p) => Shape.Distance(p - Offset);

    public (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            var (min, max) = Shape.Bounds;
            return (min + Offset, max + Offset);
        }
    }
}

/// <summary>Where both shapes are.</summary>
public readonly record struct Intersection<TA, TB>(TA A, TB B) : IShape
    where TA : struct, IShape
    where TB : struct, IShape
{
    public float Distance(Vector2 p) => MathF.Max(A.Distance(p), B.Distance(p));

    public (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            var (aMin, aMax) = A.Bounds;
            var (min, max) = B.Bounds;
            return (Vector2.Max(aMin, min), Vector2.Min(aMax, max));
        }
    }
}

/// <summary>
/// Parallel bands <paramref name="Width"/> wide every <paramref name="Period"/> pixels, across the direction
/// <paramref name="Degrees"/> (0° = vertical bands). Unbounded; clip it with an <see cref="Intersection{TA, TB}"/>.
/// </summary>
public readonly record struct Stripes(float Period, float Width, float Degrees = 0f, float Phase = 0f) : IShape
{
    public float Distance(Vector2 p)
    {
        var (sin, cos) = MathF.SinCos(Degrees * MathF.PI / 180f);
        var s = (p.X * cos) + (p.Y * sin) - Phase;
        var m = s - (MathF.Floor(s / Period) * Period);
        return MathF.Abs(m - (Period * 0.5f)) - (Width * 0.5f);
    }

    public (Vector2 Min, Vector2 Max) Bounds => (new Vector2(float.MinValue / 4f), new Vector2(float.MaxValue / 4f));
}
