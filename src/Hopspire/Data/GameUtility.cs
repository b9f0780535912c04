using System.Numerics;
using Hopspire.Engine;

namespace Hopspire.Data;

/// <summary>Random draws, walks of an object hierarchy and easing tables.</summary>
public static class GameUtility
{
    /// <summary>The degrees-to-radians factor the easing tables are built with (slightly below π / 180).</summary>
    public const float Radian = 0.017452778f;

    /// <summary>True with probability <paramref name="value"/> (0 to 1).</summary>
    public static bool CheckProbability(SeededRandom random, float value) => value >= random.Value;

    /// <summary>An index drawn with the given weights; 0 when the draw lands on the very top of the range.</summary>
    public static int WinningProbability(SeededRandom random, ReadOnlySpan<float> value)
    {
        var total = 0f;
        foreach (var w in value)
        {
            total += w;
        }

        var r = random.Range(0f, total);
        var sum = 0f;
        for (var i = 0; i < value.Length; i++)
        {
            sum += value[i];
            if (sum > r)
            {
                return i;
            }
        }

        return 0;
    }

    /// <summary>
    /// Visits <paramref name="go"/> and, while <paramref name="act"/> returns true and <paramref name="child"/> is
    /// set, its children depth first, inactive ones included.
    /// </summary>
    public static void ActAllObject(GameObject? go, Func<GameObject, bool> act, bool child)
    {
        if (go is null || !act(go) || !child)
        {
            return;
        }

        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            ActAllObject(children[i].GameObject, act, child);
        }
    }

    /// <summary>Passes <paramref name="go"/> and, when <paramref name="child"/> is set, all its descendants (parents first, inactive ones included) to <paramref name="act"/>.</summary>
    public static void ActAllObject(GameObject? go, Action<GameObject> act, bool child)
    {
        if (go is null)
        {
            return;
        }

        act(go);
        if (!child)
        {
            return;
        }

        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            ActAllObject(children[i].GameObject, act, child);
        }
    }

    /// <summary>Offsets of a movement that starts fast and slows down: distance × sin(i × 90 / frame degrees).</summary>
    public static float[] GetBrake(int frame, float distance)
    {
        var values = new float[Math.Max(0, frame)];
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = distance * MathF.Sin(i * 90f / frame * Radian);
        }

        return values;
    }

    /// <summary>Offsets of a movement that starts slowly and speeds up: distance × (1 − sin((90 + i × 90 / frame) degrees)).</summary>
    public static float[] GetAccel(int frame, float distance)
    {
        var values = new float[Math.Max(0, frame)];
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = distance * (1f - MathF.Sin((90f + (i * 90f / frame)) * Radian));
        }

        return values;
    }
}
