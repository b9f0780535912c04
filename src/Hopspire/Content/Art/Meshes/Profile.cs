using System.Numerics;

namespace Hopspire.Content.Art.Meshes;

/// <summary>A point of a lathe profile: radius and height, with the surface normal in that plane.</summary>
public readonly record struct ProfilePoint(Vector2 Position, Vector2 Normal);

/// <summary>
/// The outline of a surface of revolution in the (radius, height) plane, traced from the top down along the outside.
/// Lines carry their own normal at both ends, so where a line meets another segment at an angle the surface gets a
/// crease; arcs carry exact circle normals, so they shade smoothly into tangent neighbours.
/// </summary>
public sealed class Profile
{
    private readonly List<ProfilePoint> _points = new(32);

    public IReadOnlyList<ProfilePoint> Points => _points;

    /// <summary>A straight segment; its normal is the travel direction turned outward.</summary>
    public Profile Line(float r0, float y0, float r1, float y1)
    {
        var d = new Vector2(r1 - r0, y1 - y0);
        var n = Vector2.Normalize(new Vector2(-d.Y, d.X));
        _points.Add(new ProfilePoint(new Vector2(r0, y0), n));
        _points.Add(new ProfilePoint(new Vector2(r1, y1), n));
        return this;
    }

    /// <summary>
    /// A circular arc around (<paramref name="cr"/>, <paramref name="cy"/>) from angle <paramref name="fromDegrees"/> to
    /// <paramref name="toDegrees"/> (0° along +radius, 90° up). Turning clockwise (decreasing angle) bulges outward,
    /// turning counter-clockwise makes a hollow.
    /// </summary>
    public Profile Arc(float cr, float cy, float radius, float fromDegrees, float toDegrees, int steps)
    {
        var sign = toDegrees < fromDegrees ? 1f : -1f;
        for (var i = 0; i <= steps; i++)
        {
            var a = (fromDegrees + ((toDegrees - fromDegrees) * i / steps)) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var p = new Vector2(cr, cy) + (dir * radius);
            _points.Add(new ProfilePoint(new Vector2(MathF.Max(0f, p.X), p.Y), dir * sign));
        }

        return this;
    }
}
