/*
 * Checks the mip chain code against a slow, plain version. Each case fills a picture with random
 * pixels, has Reference build the levels in separate arrays, then makes them along two routes:
 * premultiply and shrink within one array, or take level 1 from the straight pixels and shrink
 * that. Results must match byte for byte, so a change of rounding has to be made in Reference too.
 */
using Hopspire.Desktop.Rendering;
using Hopspire.Engine;

namespace Hopspire.Desktop.Tests.Rendering;

public sealed class MipChainTests
{
    /// <summary>
    /// Covers odd sides, a side that reaches 1 long before the other, and 2 × 2 with a single level
    /// below it. A 1 × 1 case could not run, as expected[1] would not exist.
    /// </summary>
    [Theory]
    [InlineData(37, 23)]
    [InlineData(64, 2)]
    [InlineData(3, 9)]
    [InlineData(2, 2)]
    public void Levels_made_in_place_and_from_kept_pixels_match_levels_made_in_separate_buffers(int width, int height)
    {
        var random = new Random(width * 31 + height);
        var straight = new Color32[width * height];
        for (var i = 0; i < straight.Length; i++)
        {
            straight[i] = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256));
        }

        var expected = Reference(straight, width, height);

        // A texture that hands its pixels over: every level in its own array.
        var owned = (Color32[])straight.Clone();
        MipChain.Premultiply(owned, owned);
        Assert.Equal(expected[0], owned);
        var (w, h) = (width, height);
        for (var level = 1; level < expected.Count; level++)
        {
            (w, h) = MipChain.ShrinkInPlace(owned, w, h);
            // The array keeps its length while the level shrinks, so only its first w * h pixels
            // are compared.
            Assert.Equal(expected[level], owned[..(w * h)]);
        }

        // A texture that keeps its pixels: the first level straight from them, the rest in a buffer of that size.
        var (fw, fh) = MipChain.Next(width, height);
        var kept = new Color32[fw * fh];
        MipChain.FirstFromStraight(straight, width, height, kept);
        Assert.Equal(expected[1], kept);
        (w, h) = (fw, fh);
        for (var level = 2; level < expected.Count; level++)
        {
            (w, h) = MipChain.ShrinkInPlace(kept, w, h);
            Assert.Equal(expected[level], kept[..(w * h)]);
        }

        Assert.Equal(new Color32(1, 2, 3, 255), MipChain.Premultiplied(new Color32(1, 2, 3, 255)));
        // 199 * 128 / 255 is 99.9 and gives 100; 100 * 128 / 255 is 50.2 and gives 50.
        Assert.Equal(new Color32(100, 50, 0, 128), MipChain.Premultiplied(new Color32(199, 100, 0, 128)));
    }

    /// <summary>Premultiplied level 0, then each level a 2 × 2 box average of the one before, clamped at odd edges.</summary>
    private static List<Color32[]> Reference(Color32[] straight, int width, int height)
    {
        var levels = new List<Color32[]> { straight.Select(c => new Color32(Mul(c.R, c.A), Mul(c.G, c.A), Mul(c.B, c.A), c.A)).ToArray() };
        var (w, h) = (width, height);
        while (w > 1 || h > 1)
        {
            var prev = levels[^1];
            var (nw, nh) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
            var next = new Color32[nw * nh];
            for (var y = 0; y < nh; y++)
            {
                for (var x = 0; x < nw; x++)
                {
                    // Halving rounds down, so width 37 gives 18 columns and the highest index read
                    // is 35. The clamp acts once a side is 1: both samples are then index 0.
                    var xs = new[] { Math.Min(w - 1, 2 * x), Math.Min(w - 1, (2 * x) + 1) };
                    var ys = new[] { Math.Min(h - 1, 2 * y), Math.Min(h - 1, (2 * y) + 1) };
                    var quad = ys.SelectMany(yy => xs.Select(xx => prev[(yy * w) + xx])).ToArray();
                    next[(y * nw) + x] = new Color32(Avg(quad.Select(c => c.R)), Avg(quad.Select(c => c.G)), Avg(quad.Select(c => c.B)), Avg(quad.Select(c => c.A)));
                }
            }

            levels.Add(next);
            (w, h) = (nw, nh);
        }

        return levels;
    }

    private static byte Mul(byte c, byte a) => (byte)Math.Round(c * a / 255.0, MidpointRounding.AwayFromZero);

    /// <summary>
    /// Adding 2 before the division rounds halves up: a sum of 2 gives 1, a sum of 1 gives 0.
    /// </summary>
    private static byte Avg(IEnumerable<byte> values) => (byte)((values.Sum(v => v) + 2) / 4);
}
