namespace Hopspire.Engine;

/// <summary>How a keyframe segment moves from its start value to the next key's value.</summary>
public enum Ease : byte
{
    Linear,

    /// <summary>Slow start and end: a cubic Bézier with control points (0.3, 0) and (0.7, 1).</summary>
    InOut,

    /// <summary>Slow start: a cubic Bézier with control points (0.42, 0) and (1, 1).</summary>
    In,

    /// <summary>Slow end: a cubic Bézier with control points (0, 0) and (0.58, 1).</summary>
    Out,

    /// <summary>Overshoots the target by about 10 % and settles back: a pop.</summary>
    Back,

    /// <summary>Holds the start value until the next key.</summary>
    Step,
}

/// <summary>Easing functions mapping progress 0 … 1 to eased progress.</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return ease switch
        {
            Ease.InOut => CubicBezier(0.3f, 0f, 0.7f, 1f, t),
            Ease.In => CubicBezier(0.42f, 0f, 1f, 1f, t),
            Ease.Out => CubicBezier(0f, 0f, 0.58f, 1f, t),
            Ease.Back => BackOut(t),
            Ease.Step => t >= 1f ? 1f : 0f,
            _ => t,
        };
    }

    /// <summary>
    /// The y of the unit cubic Bézier from (0, 0) to (1, 1) with control points (x1, y1), (x2, y2) at abscissa
    /// <paramref name="x"/>; x1 and x2 in 0 … 1 keep x monotonic, so the curve parameter is found by Newton steps
    /// with a bisection fallback.
    /// </summary>
    public static float CubicBezier(float x1, float y1, float x2, float y2, float x)
    {
        if (x <= 0f)
        {
            return 0f;
        }

        if (x >= 1f)
        {
            return 1f;
        }

        var s = x;
        for (var i = 0; i < 6; i++)
        {
            var error = Bezier(x1, x2, s) - x;
            if (MathF.Abs(error) < 1e-6f)
            {
                return Bezier(y1, y2, s);
            }

            var slope = BezierSlope(x1, x2, s);
            if (MathF.Abs(slope) < 1e-6f)
            {
                break;
            }

            s -= error / slope;
        }

        float lo = 0f, hi = 1f;
        s = x;
        for (var i = 0; i < 30; i++)
        {
            var value = Bezier(x1, x2, s);
            if (MathF.Abs(value - x) < 1e-6f)
            {
                break;
            }

            if (value < x)
            {
                lo = s;
            }
            else
            {
                hi = s;
            }

            s = (lo + hi) * 0.5f;
        }

        return Bezier(y1, y2, s);
    }

    private static float Bezier(float p1, float p2, float s)
    {
        var u = 1f - s;
        return (3f * u * u * s * p1) + (3f * u * s * s * p2) + (s * s * s);
    }

    private static float BezierSlope(float p1, float p2, float s)
    {
        var u = 1f - s;
        return (3f * u * u * p1) + (6f * u * s * (p2 - p1)) + (3f * s * s * (1f - p2));
    }

    private static float BackOut(float t)
    {
        var u = t - 1f;
        return 1f + ((BackOvershoot + 1f) * u * u * u) + (BackOvershoot * u * u);
    }
}
