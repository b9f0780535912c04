using System.Numerics;

namespace Hopspire.Engine.UI.Navigation;

/// <summary>An element navigation can focus, with its bounds on the screen (pixels, y up) as of the last scan.</summary>
internal struct FocusCandidate
{
    public GameObject Target;
    public RectangleF Screen;
    public int Row;
}

/// <summary>Which neighbour lies best in a direction, and the reading order of a screen's elements.</summary>
internal static class NavigationGeometry
{
    /// <summary>Outside the band straight ahead, a candidate must lie within about 63° of the direction.</summary>
    private const float ConeSlope = 2f;

    /// <summary>A gap across counts twice a gap ahead: a neighbour in line beats a nearer one off to the side.</summary>
    private const float GapAcrossWeight = 2f;

    /// <summary>Half the centres' offset across counts too, so that of two overlapping neighbours the one straight ahead wins.</summary>
    private const float OffsetAcrossWeight = 0.5f;

    /// <summary>
    /// How far <paramref name="to"/> lies from <paramref name="from"/> when moving in <paramref name="direction"/>
    /// (lower is better); false when it does not lie that way. The distance is the gap between the facing edges plus
    /// twice the gap across (both 0 where the rectangles overlap) plus half the offset of the centres across.
    /// </summary>
    public static bool TryScore(RectangleF from, RectangleF to, NavigationDirection direction, out float score)
    {
        score = 0f;
        var horizontal = direction is NavigationDirection.Left or NavigationDirection.Right;
        var v = to.Center - from.Center;
        var ahead = direction switch
        {
            NavigationDirection.Right => v.X,
            NavigationDirection.Left => -v.X,
            NavigationDirection.Up => v.Y,
            _ => -v.Y,
        };
        if (ahead <= 0.5f)
        {
            return false;
        }

        var side = MathF.Abs(horizontal ? v.Y : v.X);
        var gapAhead = MathF.Max(0f, direction switch
        {
            NavigationDirection.Right => to.X - from.XMax,
            NavigationDirection.Left => from.X - to.XMax,
            NavigationDirection.Up => to.Y - from.YMax,
            _ => from.Y - to.YMax,
        });
        var gapAcross = horizontal ? SpanGap(from.Y, from.YMax, to.Y, to.YMax) : SpanGap(from.X, from.XMax, to.X, to.XMax);
        if (gapAcross > 0f && side > ConeSlope * ahead)
        {
            return false;
        }

        score = gapAhead + (GapAcrossWeight * gapAcross) + (OffsetAcrossWeight * side);
        return true;
    }

    /// <summary>
    /// Sorts top to bottom in rows, each row left to right. An element joins the row of the highest element not yet in a
    /// row when each one's middle lies within the other's height, so a screen-wide element makes a row of its own.
    /// </summary>
    public static void SortReadingOrder(List<FocusCandidate> items)
    {
        InsertionSort(items, static (a, b) => a.Screen.YMax != b.Screen.YMax ? b.Screen.YMax.CompareTo(a.Screen.YMax) : a.Screen.X.CompareTo(b.Screen.X));
        var row = -1;
        var leader = default(RectangleF);
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (row < 0 || !WithinHeight(item.Screen, leader) || !WithinHeight(leader, item.Screen))
            {
                row++;
                leader = item.Screen;
            }

            item.Row = row;
            items[i] = item;
        }

        InsertionSort(items, static (a, b) => a.Row != b.Row ? a.Row.CompareTo(b.Row) : a.Screen.X.CompareTo(b.Screen.X));
    }

    private static bool WithinHeight(RectangleF a, RectangleF b)
    {
        var middle = a.Center.Y;
        return middle >= b.Y && middle <= b.YMax;
    }

    private static float SpanGap(float aMin, float aMax, float bMin, float bMax) => MathF.Max(0f, MathF.Max(bMin - aMax, aMin - bMax));

    // Stable, in place and allocation-free; screens hold a few dozen elements at most.
    private static void InsertionSort(List<FocusCandidate> items, Func<FocusCandidate, FocusCandidate, int> compare)
    {
        for (var i = 1; i < items.Count; i++)
        {
            var item = items[i];
            var j = i - 1;
            while (j >= 0 && compare(items[j], item) > 0)
            {
                items[j + 1] = items[j];
                j--;
            }

            items[j + 1] = item;
        }
    }
}
