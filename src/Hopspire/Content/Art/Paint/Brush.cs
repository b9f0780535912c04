using System.Numerics;
using Hopspire.Engine;

namespace Hopspire.Content.Art.Paint;

public enum BrushKind
{
    Solid,
    Linear,
    Radial,
}

/// <summary>What a shape is filled with: one colour, or a gradient between two colours (straight alpha).</summary>
public readonly struct Brush
{
    private readonly Vector4 _from;
    private readonly Vector4 _to;
    private readonly Vector2 _start;
    private readonly Vector2 _axis;
    private readonly float _scale;

    private Brush(BrushKind kind, Color32 from, Color32 to, Vector2 start, Vector2 axis, float scale)
    {
        Kind = kind;
        this._from = ToVector(from);
        this._to = ToVector(to);
        this._start = start;
        this._axis = axis;
        this._scale = scale;
    }

    public BrushKind Kind { get; }

    public static implicit operator Brush(Color32 color) => Solid(color);

    public static Brush Solid(Color32 color) => new(BrushKind.Solid, color, color, default, default, 0f);

    /// <summary>From <paramref name="a"/> at <paramref name="p0"/> to <paramref name="b"/> at <paramref name="p1"/>, clamped beyond.</summary>
    public static Brush Linear(Vector2 p0, Color32 a, Vector2 p1, Color32 b)
    {
        var axis = p1 - p0;
        return new Brush(BrushKind.Linear, a, b, p0, axis, 1f / MathF.Max(axis.LengthSquared(), 1e-12f));
    }

    /// <summary>From <paramref name="inner"/> at <paramref name="centre"/> to <paramref name="outer"/> at <paramref name="radius"/>.</summary>
    public static Brush Radial(Vector2 centre, float radius, Color32 inner, Color32 outer) =>
        new(BrushKind.Radial, inner, outer, centre, default, 1f / MathF.Max(radius, 1e-6f));

    /// <summary>The colour at a pixel, components 0 … 1.</summary>
    public Vector4 At(Vector2 p)
    {
        switch (Kind)
        {
            case BrushKind.Linear:
                return Vector4.Lerp(_from, _to, Math.Clamp(Vector2.Dot(p - _start, _axis) * _scale, 0f, 1f));
            case BrushKind.Radial:
                return Vector4.Lerp(_from, _to, Math.Clamp(Vector2.Distance(p, _start) * _scale, 0f, 1f));
            default:
                return _from;
        }
    }

    internal static Vector4 ToVector(Color32 c) => new Vector4(c.R, c.G, c.B, c.A) * (1f / 255f);
}
