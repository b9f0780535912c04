using Color32 = Hopspire.Engine.Color32;

namespace Hopspire.Desktop.Rendering;

/// <summary>
/// Premultiplied alpha and box-filtered mip levels for upload. Each level is made from the one before it; a level can
/// shrink in place, so a texture that hands its pixels over needs no other buffer.
/// </summary>
internal static class MipChain
{
    public static Color32 Premultiplied(Color32 c)
    {
        var a = c.A;
        return new Color32((byte)((c.R * a + 127) / 255), (byte)((c.G * a + 127) / 255), (byte)((c.B * a + 127) / 255), a);
    }

    public static void Premultiply(ReadOnlySpan<Color32> straight, Span<Color32> into)
    {
        for (var i = 0; i < straight.Length; i++)
        {
            into[i] = Premultiplied(straight[i]);
        }
    }

    /// <summary>The size of the level after one of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static (int Width, int Height) Next(int width, int height) => (Math.Max(1, width / 2), Math.Max(1, height / 2));

    /// <summary>The first smaller level, premultiplied, made straight from straight-alpha pixels of level 0.</summary>
    public static (int Width, int Height) FirstFromStraight(ReadOnlySpan<Color32> straight, int width, int height, Span<Color32> into)
    {
        var (nw, nh) = Next(width, height);
        for (var y = 0; y < nh; y++)
        {
            for (var x = 0; x < nw; x++)
            {
                var (x0, x1, y0, y1) = Footprint(x, y, width, height);
                into[(y * nw) + x] = Average(
                    Premultiplied(straight[(y0 * width) + x0]), Premultiplied(straight[(y0 * width) + x1]),
                    Premultiplied(straight[(y1 * width) + x0]), Premultiplied(straight[(y1 * width) + x1]));
            }
        }

        return (nw, nh);
    }

    /// <summary>Replaces the premultiplied level at the start of <paramref name="pixels"/> with the next smaller one.</summary>
    public static (int Width, int Height) ShrinkInPlace(Span<Color32> pixels, int width, int height)
    {
        var (nw, nh) = Next(width, height);
        for (var y = 0; y < nh; y++)
        {
            for (var x = 0; x < nw; x++)
            {
                // Every pixel written lies at or before the first one it is made from, which is read before the write.
                var (x0, x1, y0, y1) = Footprint(x, y, width, height);
                pixels[(y * nw) + x] = Average(
                    pixels[(y0 * width) + x0], pixels[(y0 * width) + x1], pixels[(y1 * width) + x0], pixels[(y1 * width) + x1]);
            }
        }

        return (nw, nh);
    }

    /// <summary>The columns and rows of a level that one pixel of the next smaller level averages.</summary>
    private static (int X0, int X1, int Y0, int Y1) Footprint(int x, int y, int width, int height)
    {
        var x0 = Math.Min(width - 1, x * 2);
        var y0 = Math.Min(height - 1, y * 2);
        return (x0, Math.Min(width - 1, x0 + 1), y0, Math.Min(height - 1, y0 + 1));
    }

    private static Color32 Average(Color32 a, Color32 b, Color32 c, Color32 d) => new(
        (byte)((a.R + b.R + c.R + d.R + 2) / 4),
        (byte)((a.G + b.G + c.G + d.G + 2) / 4),
        (byte)((a.B + b.B + c.B + d.B + 2) / 4),
        (byte)((a.A + b.A + c.A + d.A + 2) / 4));
}
