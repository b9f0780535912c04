/*
 * Checks the software painter by drawing small canvases and reading single pixels back. Tests pick
 * pixels whose expected colour can be worked out by hand: well inside a shape, well outside it, on
 * its rim, or at a known point of a gradient. A pixel is judged at its centre, so index 16 stands
 * for coordinate 16.5. Later tests cover blend modes, seeded noise, drawing one canvas onto
 * another and the hand-over to a texture. The colour constants are the only shared state.
 */
using System.Numerics;
using Hopspire.Content.Art.Paint;
using Hopspire.Engine;

namespace Hopspire.Tests.Art;

public sealed class PainterTests
{
    private static readonly Color32 Red = new(255, 0, 0);
    private static readonly Color32 Blue = new(0, 0, 255);
    private static readonly Color32 White = new(255, 255, 255);

    [Fact]
    public void A_filled_circle_is_solid_inside_blended_on_its_rim_and_absent_outside()
    {
        var p = new Painter(32, 32, White);
        p.FillCircle(new Vector2(16f, 16f), 7.5f, Red);

        Assert.Equal(Red, p[16, 16]);
        Assert.Equal(White, p[2, 2]);
        // The pixel whose centre lies on the rim is half covered.
        var rim = p[23, 15];
        Assert.InRange(rim.G, 90, 170);
        Assert.Equal(255, rim.R);
    }

    [Theory]
    [InlineData("circle")]
    [InlineData("ellipse")]
    [InlineData("rounded rect")]
    [InlineData("star")]
    [InlineData("line")]
    public void Shapes_cover_their_inside_and_stroke_their_edge(string shape)
    {
        // The same geometry goes onto two canvases, so a fill that leaves a hole and a stroke that
        // floods the inside both show at the shared centre. A name without a case would paint
        // nothing and fail on the first assertion.
        var centre = new Vector2(20f, 20f);
        var fill = new Painter(40, 40, White);
        var stroke = new Painter(40, 40, White);
        switch (shape)
        {
            case "circle":
                fill.FillCircle(centre, 10f, Red);
                stroke.StrokeCircle(centre, 10f, 3f, Red);
                break;
            case "ellipse":
                fill.FillEllipse(centre, new Vector2(14f, 7f), Red, 30f);
                stroke.StrokeEllipse(centre, new Vector2(14f, 7f), 3f, Red, 30f);
                break;
            case "rounded rect":
                fill.FillRoundedRect(8f, 12f, 24f, 16f, 5f, Red);
                stroke.StrokeRoundedRect(8f, 12f, 24f, 16f, 5f, 3f, Red);
                break;
            case "star":
                fill.Fill(Polygon.Star(centre, 14f, 6f, 5), Red);
                stroke.Stroke(Polygon.Star(centre, 14f, 6f, 5), 3f, Red);
                break;
            case "line":
                fill.Line(centre - new Vector2(10f, 4f), centre + new Vector2(10f, 4f), 6f, Red);
                stroke.Stroke(new Segment(centre - new Vector2(10f, 4f), centre + new Vector2(10f, 4f), 6f), 2f, Red);
                break;
        }

        Assert.Equal(Red, fill[20, 20]);
        Assert.Equal(White, fill[1, 1]);
        Assert.Equal(White, stroke[20, 20]);
        // An exact match needs at least one pixel the stroke covers completely; a faint, blended
        // outline would not pass.
        Assert.Contains(stroke.Pixels, c => c == Red);
    }

    [Fact]
    public void Wrapped_shapes_continue_across_the_opposite_edges()
    {
        var p = new Painter(32, 32, White) { Wrap = true };
        // Pixel (0, 0) has its centre at 0.5, which wraps to 32.5. That is 1.5 from 31 on both
        // axes, about 2.1 in all and well within the radius of 5.
        p.FillCircle(new Vector2(31f, 31f), 5f, Red);

        Assert.Equal(Red, p[0, 0]);
        Assert.Equal(Red, p[31, 0]);
        Assert.Equal(Red, p[0, 31]);
        Assert.Equal(White, p[16, 16]);
    }

    [Fact]
    public void Gradients_run_between_their_colours()
    {
        var p = new Painter(64, 8, White);
        p.Fill(Brush.Linear(new Vector2(0f, 0f), Red, new Vector2(64f, 0f), Blue));
        Assert.True(p[0, 4].R > 250 && p[0, 4].B < 5);
        Assert.True(p[63, 4].B > 250 && p[63, 4].R < 5);
        // The centre at 32.5 is 50.8 % of the way along, which leaves red near 125.
        Assert.InRange(p[32, 4].R, 110, 145);

        var r = new Painter(64, 64, White);
        r.Fill(Brush.Radial(new Vector2(32f, 32f), 32f, Red, Blue));
        Assert.True(r[32, 32].R > 245);
        // The corner lies about 44.5 from the centre, beyond the radius of 32, so this also checks
        // that the outer colour continues past the gradient's end.
        Assert.True(r[0, 0].B > 250);
    }

    [Fact]
    public void A_soft_shadow_fades_smoothly_away_from_its_shape()
    {
        var p = new Painter(64, 16, White);
        // The offset moves the shadow's centre to x = 24 and its edge to x = 30. The scan
        // therefore starts at the darkest point and walks outwards along the centre row.
        p.Shadow(new Circle(new Vector2(20f, 8f), 6f), new Vector2(4f, 0f), 12f, Rgb.Navy);
        var previous = -1;
        for (var x = 24; x < 50; x++)
        {
            // Navy has little red, so the loss of red against the white canvas measures the
            // shadow's strength.
            var darkness = 255 - p[x, 8].R;
            Assert.True(previous < 0 || darkness <= previous, "darkness grows again away from the shape");
            previous = darkness;
        }

        Assert.True(255 - p[24, 8].R > 150);
        Assert.True(255 - p[32, 8].R is > 0 and < 150);
        // This pixel is about 10.5 beyond the shadow's edge, and exact white means that the blur
        // has ended by then.
        Assert.Equal(White, p[40, 8]);
    }

    [Fact]
    public void Painting_on_a_transparent_canvas_keeps_straight_alpha()
    {
        var p = new Painter(8, 8, Rgb.Transparent);
        p.Fill(Rgb.WithAlpha(Red, 128));
        // Straight alpha leaves the red at 255; a premultiplied result would read 128 here.
        Assert.Equal(new Color32(255, 0, 0, 128), p[4, 4]);

        p.Mode = PaintMode.Erase;
        // A radius of 10 covers the whole canvas, whose corners are under 5.7 away. Only alpha is
        // checked, because erasing works on coverage and not on the brush colour.
        p.FillCircle(new Vector2(4f, 4f), 10f, White);
        Assert.Equal(0, p[4, 4].A);
    }

    [Fact]
    public void Multiply_and_add_tint_without_touching_alpha()
    {
        var p = new Painter(4, 4, new Color32(200, 100, 50, 255)) { Mode = PaintMode.Multiply };
        p.Fill(new Color32(128, 128, 128));
        // Channels multiply as fractions of 255: 200 × 128 / 255 gives 100, and likewise 50 and
        // 25.
        Assert.Equal(new Color32(100, 50, 25, 255), p[1, 1]);

        p.Mode = PaintMode.Add;
        p.Fill(new Color32(200, 10, 10));
        // Adds to the multiplied result above, so the order matters: 100 + 200 stops at 255, 50 +
        // 10 is 60 and 25 + 10 is 35.
        Assert.Equal(new Color32(255, 60, 35, 255), p[1, 1]);
    }

    [Fact]
    public void Value_noise_repeats_with_its_period_and_depends_on_its_seed()
    {
        var a = new ValueNoise(7, 8);
        var b = new ValueNoise(8, 8);
        var differs = false;
        for (var i = 0; i < 50; i++)
        {
            var x = i * 0.37f;
            var y = i * 0.61f;
            // Shifts by one period forwards and two backwards, so negative coordinates are tested
            // too.
            Assert.Equal(a.Fractal(x, y, 3), a.Fractal(x + 8f, y - 16f, 3), 4);
            Assert.InRange(a.At(x, y), 0f, 1f);
            // One clear difference among the 50 samples is enough, since two seeds may come close
            // at single points.
            differs |= MathF.Abs(a.At(x, y) - b.At(x, y)) > 0.01f;
        }

        Assert.True(differs);
    }

    [Fact]
    public void Canvases_composite_onto_each_other_with_opacity()
    {
        var sprite = new Painter(4, 4, Rgb.Transparent);
        sprite.FillRoundedRect(1f, 1f, 2f, 2f, 0f, Blue);
        var sheet = new Painter(8, 8, White);
        sheet.DrawImage(sprite, 4, 4, 0.5f);

        Assert.Equal(White, sheet[1, 1]);
        Assert.Equal(White, sheet[4, 4]);
        // The sprite's square fills its pixels 1 and 2, which land on 5 and 6 of the sheet. Half
        // blue over white gives 127.5, rounded to 128, while sheet pixel (4, 4) receives a
        // transparent sprite pixel and stays white.
        Assert.Equal(new Color32(128, 128, 255), sheet[5, 6]);
    }

    [Fact]
    public void A_canvas_becomes_a_texture_with_its_own_copy_of_the_pixels()
    {
        var p = new Painter(4, 2, Red);
        var texture = p.ToTexture("T", WrapMode.Repeat);
        // Clearing after the conversion shows whether the texture shares the canvas's array. It
        // must stay red until WriteTo pushes the new pixels.
        p.Clear(Blue);

        Assert.Equal((4, 2), (texture.Width, texture.Height));
        Assert.Equal(WrapMode.Repeat, texture.Wrap);
        Assert.Equal(Red, texture.GetPixel(3, 1));
        p.WriteTo(texture);
        Assert.Equal(Blue, texture.GetPixel(3, 1));
    }
}
