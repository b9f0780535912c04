/*
 * Checks the painted floor and backdrop textures: that they tile without a visible seam, differ
 * between stages, come out the same when painted again and load from their resource paths.
 * SeamRatio compares the step across the wrap edge with the usual step inside the image, and a
 * deliberately broken pattern proves that its limit can fail. Thumbnail reduces a texture to 64
 * average colours, so stages are compared by overall look and not by fine detail. The last tests
 * cover lookups by path and the palette's fallback.
 */
using System.Numerics;
using Hopspire.Content.Art;
using Hopspire.Content.Art.Paint;
using Hopspire.Content.Art.Stage;
using Hopspire.Engine;
using Hopspire.Engine.Platform;

namespace Hopspire.Tests.Art;

public sealed class StageTextureTests
{
    // How much the colours jump across the wrap seam, against the median jump between neighbouring columns (or rows).
    // Each jump drops its largest tenth, so a sharp detail that happens to sit on the seam is not taken for a break.
    private static float SeamRatio(Texture2D t, bool acrossColumns)
    {
        int lines = acrossColumns ? t.Width : t.Height;
        int along = acrossColumns ? t.Height : t.Width;
        // Shared by the calls to Jump. Sorting it in place does no harm, because each call first
        // overwrites all its entries.
        var diffs = new float[along];
        float Jump(int a, int b)
        {
            for (var i = 0; i < along; i++)
            {
                var p = acrossColumns ? t.GetPixel(a, i) : t.GetPixel(i, a);
                var q = acrossColumns ? t.GetPixel(b, i) : t.GetPixel(i, b);
                diffs[i] = Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
            }

            Array.Sort(diffs);
            // With 64 pixels along the line, 64 / 10 gives 6, so the 58 smallest differences are
            // averaged.
            var kept = along - (along / 10);
            var sum = 0f;
            for (var i = 0; i < kept; i++)
            {
                sum += diffs[i];
            }

            return sum / kept;
        }

        // Holds the neighbouring pairs inside the image. The pair from the last line back to the
        // first is the seam and stays out of the median. The texture needs at least two lines, or
        // there is no median to read.
        var inner = new float[lines - 1];
        for (var l = 0; l + 1 < lines; l++)
        {
            inner[l] = Jump(l, l + 1);
        }

        Array.Sort(inner);
        // The floor of 1 prevents a division by zero on flat images, and stops tiny steps from
        // inflating the ratio.
        return Jump(lines - 1, 0) / MathF.Max(inner[inner.Length / 2], 1f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Stage_textures_repeat_without_a_seam(int stage)
    {
        var floor = StageTextures.Floor(stage);
        var backdrop = StageTextures.Backdrop(stage);

        Assert.Equal((FloorAtlas.Size, FloorAtlas.Size, WrapMode.Repeat), (floor.Width, floor.Height, floor.Wrap));
        Assert.Equal(WrapMode.Repeat, backdrop.Wrap);
        // The floor's bands are stacked, so it repeats along the slabs only; the backdrop scrolls up and repeats both ways.
        Assert.InRange(SeamRatio(floor, acrossColumns: true), 0f, 3f);
        Assert.InRange(SeamRatio(backdrop, acrossColumns: true), 0f, 3f);
        Assert.InRange(SeamRatio(backdrop, acrossColumns: false), 0f, 3f);
    }

    [Fact]
    public void The_seam_check_catches_a_pattern_painted_without_wrapping()
    {
        var p = new Painter(64, 64, Rgb.White);
        p.Fill(new Stripes(24f, 10f, 45f), Rgb.Navy);
        // Uses the same limit of 3 that the real textures must stay below. Only pixels are read,
        // so the texture's wrap mode plays no part.
        Assert.True(SeamRatio(p.ToTexture("broken"), acrossColumns: true) > 3f);
    }

    [Fact]
    public void Each_stage_looks_different_and_paints_the_same_every_time()
    {
        var looks = new List<Vector3[]>();
        for (var stage = 1; stage <= StagePalette.Count; stage++)
        {
            var floor = StageTextures.Floor(stage);
            // Compares the pixel contents, so painting must not depend on unseeded randomness.
            Assert.Equal(floor.Pixels, StageTextures.Floor(stage).Pixels);
            // One look is 128 colours: 64 cells of the floor followed by 64 of the backdrop.
            looks.Add([.. Thumbnail(floor), .. Thumbnail(StageTextures.Backdrop(stage))]);
        }

        for (var i = 0; i < looks.Count; i++)
        {
            for (var j = i + 1; j < looks.Count; j++)
            {
                // The mean RGB distance between matching cells, on a scale where black to white is
                // about 442. Starting j at i + 1 compares each pair once, which makes 15 pairs for
                // six stages.
                var difference = looks[i].Zip(looks[j]).Average(p => Vector3.Distance(p.First, p.Second));
                Assert.True(difference > 40f, $"stages {i + 1} and {j + 1} look alike ({difference:0})");
            }
        }
    }

    [Fact]
    public void Textures_are_registered_under_their_resource_paths_and_painted_once()
    {
        using var world = new World(new HeadlessPlatformServices(Path.GetTempPath()));
        ArtContent.Register(world.Resources);
        for (var stage = 1; stage <= 6; stage++)
        {
            var floor = world.Resources.Load<Texture2D>($"Graphics/Stage/Floor/Textures/FLOOR_{stage}");
            var backdrop = world.Resources.Load<Texture2D>($"Graphics/Stage/Background/Textures/BG_{stage}");
            Assert.Equal($"FLOOR_{stage}", floor?.Name);
            Assert.Equal($"BG_{stage}", backdrop?.Name);
            // A second load must return the same instance, so the texture is not painted again.
            Assert.Same(floor, world.Resources.Load<Texture2D>($"Graphics/Stage/Floor/Textures/FLOOR_{stage}"));
        }

        Assert.Null(world.Resources.Load<Texture2D>("Graphics/Stage/Floor/Textures/FLOOR_7"));
    }

    [Fact]
    public void Palettes_cover_the_six_stages_and_fall_back_to_the_first()
    {
        Assert.Equal([1, 2, 3, 4, 5, 6], StagePalette.All.Select(p => p.Stage));
        // 0 and 7 lie just outside the valid range on either side, and both must give the first
        // palette itself.
        Assert.Same(StagePalette.For(1), StagePalette.For(0));
        Assert.Same(StagePalette.For(1), StagePalette.For(7));
    }

    // The texture as 8 × 8 cell averages.
    private static Vector3[] Thumbnail(Texture2D t)
    {
        var cells = new Vector3[64];
        for (var y = 0; y < t.Height; y++)
        {
            for (var x = 0; x < t.Width; x++)
            {
                var c = t.GetPixel(x, y);
                // The integer division must come before the second factor of 8, as it picks the
                // row. In a 256 × 256 texture, pixel (200, 100) is in row 3 and column 6, so in
                // cell 30.
                cells[(y * 8 / t.Height * 8) + (x * 8 / t.Width)] += new Vector3(c.R, c.G, c.B);
            }
        }

        for (var i = 0; i < cells.Length; i++)
        {
            // Divides by the pixels per cell, 1024 for 256 × 256. This is a true average only when
            // both sides are multiples of 8.
            cells[i] /= t.Width * t.Height / 64f;
        }

        return cells;
    }
}
