/*
 * Checks the geometry that Image, RawImage and Outline generate, by reading the mesh after a step
 * has rebuilt it. Most cases start from MakeImage, which centres a box of the given size on an
 * overlay canvas, so expected positions run from minus half to plus half of that size.
 * BorderedSprite supplies uneven borders, which make a swapped side show up in the numbers. Area
 * reduces a filled mesh to one figure, so that fill tests need not depend on how it is cut into
 * triangles.
 */
using System.Numerics;
using Hopspire.Engine.UI;

namespace Hopspire.Engine.Tests.UI;

public sealed class ImageTests
{
    // A 100 × 100 texture holding a 40 × 40 sprite at (10, 20) with borders left 5, bottom 6, right 7, top 8.
    private static Sprite BorderedSprite() =>
        new("panel", new Texture2D("sheet", 100, 100), new RectangleF(10, 20, 40, 40), new Vector2(0.5f), new Vector4(5, 6, 7, 8));

    private static Image MakeImage(TestWorld t, float w, float h)
    {
        var canvas = UiKit.Overlay(t);
        var image = UiKit.ImageBox("img", canvas.Transform, 0, 0, w, h);
        return image;
    }

    [Fact]
    public void Sliced_image_shares_one_grid_of_sixteen_vertices_with_fixed_borders()
    {
        using var t = new TestWorld();
        var image = MakeImage(t, 200, 100);
        image.Sprite = BorderedSprite();
        image.Type = ImageType.Sliced;
        t.Step();

        var mesh = image.Mesh;
        Assert.Equal(16, mesh.CurrentVertCount);
        Assert.Equal(9 * 6, mesh.CurrentIndexCount);
        // Positions keep the borders at their own size: −100 + 5 = −95 and 100 − 7 = 93 across,
        // −50 + 6 = −44 and 50 − 8 = 42 up. Texture v runs against the sprite's y, so the lower
        // edge at 20 of 100 becomes 1 − 0.20 = 0.80 and the upper edge at 60 becomes 0.40.
        float[] xs = [-100, -95, 93, 100];
        float[] ys = [-50, -44, 42, 50];
        float[] us = [0.10f, 0.15f, 0.43f, 0.50f];
        float[] vs = [0.80f, 0.74f, 0.48f, 0.40f];
        for (var y = 0; y < 4; y++)
        {
            for (var x = 0; x < 4; x++)
            {
                var v = mesh.GetVertex((y * 4) + x);
                Assert.Equal(xs[x], v.Position.X, 3);
                Assert.Equal(ys[y], v.Position.Y, 3);
                Assert.Equal(us[x], v.Uv.X, 4);
                Assert.Equal(vs[y], v.Uv.Y, 4);
            }
        }

        image.FillCenter = false;
        t.Step();
        Assert.Equal(8 * 6, image.Mesh.CurrentIndexCount);
    }

    [Fact]
    public void Sliced_borders_shrink_in_proportion_when_the_rectangle_is_smaller_than_them()
    {
        using var t = new TestWorld();
        var image = MakeImage(t, 6, 100);
        image.Sprite = BorderedSprite();
        image.Type = ImageType.Sliced;
        t.Step();
        // Left and right borders 5 and 7 share 6 units as 2.5 and 3.5.
        Assert.Equal(-0.5f, image.Mesh.GetVertex(1).Position.X, 3);
        // The right border begins at 3 − 3.5 = −0.5, exactly where the left one ends, so the
        // centre column has no width and the borders don't cross.
        Assert.Equal(-0.5f, image.Mesh.GetVertex(2).Position.X, 3);
    }

    /// <summary>
    /// Adds up half the absolute cross product of each triangle, taking the stream three vertices
    /// at a time. The absolute value makes winding irrelevant, but triangles that overlap are
    /// counted twice, so a fill that covers a place again gives too large an area.
    /// </summary>
    private static float Area(VertexHelper mesh)
    {
        var stream = new List<UIVertex>();
        mesh.GetTriangleStream(stream);
        var area = 0f;
        for (var i = 0; i < stream.Count; i += 3)
        {
            var a = stream[i].Position;
            var b = stream[i + 1].Position;
            var c = stream[i + 2].Position;
            area += MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y))) * 0.5f;
        }

        return area;
    }

    // Areas on a 100 × 100 square; radial sweeps are not proportional to the angle, so odd angles check the corner walk.
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.3f, true, 3000f)]
    [InlineData(FillMethod.Vertical, 1, 0.6f, true, 6000f)]
    [InlineData(FillMethod.Radial90, 0, 0.5f, true, 5000f)]
    [InlineData(FillMethod.Radial180, 2, 0.25f, false, 1250f)]
    [InlineData(FillMethod.Radial360, 0, 0.125f, true, 1250f)]
    [InlineData(FillMethod.Radial360, 3, 0.6f, false, 5908.18f)]
    [InlineData(FillMethod.Radial360, 1, 1f, true, 10000f)]
    public void Filled_images_cover_the_filled_part_of_the_rectangle(FillMethod method, int origin, float amount, bool clockwise, float area)
    {
        using var t = new TestWorld();
        var image = MakeImage(t, 100, 100);
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        image.FillClockwise = clockwise;
        t.Step();
        // At 0.6 a full radial fill sweeps 216°: two whole quadrants give 5000, and the remaining
        // 36° add a triangle of ½ × 50 × 50 × tan 36° ≈ 908.18. Radial180 at 0.25 sweeps 45° from
        // the middle of an edge, which cuts off ½ × 50 × 50 = 1250.
        Assert.Equal(area, Area(image.Mesh), 1f);
    }

    [Fact]
    public void Radial_fill_from_the_bottom_goes_clockwise_through_the_left_side()
    {
        using var t = new TestWorld();
        var image = MakeImage(t, 100, 100);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        // Origin and direction are left unset, so this also pins their defaults: bottom and
        // clockwise.
        image.FillAmount = 0.25f;
        t.Step();
        // A clockwise quarter from straight down ends pointing left: every vertex lies in the lower left quadrant.
        for (var i = 0; i < image.Mesh.CurrentVertCount; i++)
        {
            var p = image.Mesh.GetVertex(i).Position;
            Assert.True(p.X <= 0.001f && p.Y <= 0.001f, $"vertex {p}");
        }
    }

    [Fact]
    public void Native_size_and_preserve_aspect_follow_the_sprite()
    {
        using var t = new TestWorld();
        var image = MakeImage(t, 300, 100);
        image.Sprite = BorderedSprite();
        image.SetNativeSize();
        Assert.Equal(new Vector2(40, 40), image.RectTransform.Rect.Size);

        image.RectTransform.SizeDelta = new Vector2(300, 100);
        image.PreserveAspect = true;
        t.Step();
        // A square sprite in a 300 × 100 rectangle is limited by the height, so it is drawn 100 ×
        // 100 in the centre, from −50 to 50.
        Assert.Equal(-50f, image.Mesh.GetVertex(0).Position.X, 3);
        Assert.Equal(50f, image.Mesh.GetVertex(2).Position.X, 3);
    }

    [Fact]
    public void Raw_image_maps_its_uv_rectangle_with_y_up()
    {
        using var t = new TestWorld();
        var canvas = UiKit.Overlay(t);
        var raw = UiKit.Box("shot", canvas.Transform, 0, 0, 100, 100).GameObject.AddComponent<RawImage>();
        raw.Texture = new RenderTexture("ss", 640, 1136);
        raw.UvRect = new RectangleF(0.25f, 0f, 0.5f, 0.75f);
        t.Step();

        var bottomLeft = raw.Mesh.GetVertex(0);
        var topRight = raw.Mesh.GetVertex(2);
        // The v coordinate is flipped as 1 − y: the rectangle's bottom at 0 gives 1, and its top
        // at 0.75 gives 0.25.
        Assert.Equal(new Vector2(0.25f, 1f), bottomLeft.Uv);
        Assert.Equal(new Vector2(0.75f, 0.25f), topRight.Uv);
        Assert.Same(raw.Texture, canvas.DrawList.Commands[0].Texture);
    }

    [Fact]
    public void Outline_draws_four_tinted_copies_beneath_the_original()
    {
        using var t = new TestWorld();
        var image = MakeImage(t, 10, 10);
        var outline = image.GameObject.AddComponent<Outline>();
        outline.EffectColor = new Color(0, 0, 1, 1);
        outline.EffectDistance = new Vector2(2, -2);
        t.Step();

        var stream = new List<UIVertex>();
        image.Mesh.GetTriangleStream(stream);
        // Each quad yields 6 stream vertices, so the four copies fill the first 24 and the
        // original follows, which draws it on top. The first copy is moved by +2, taking the left
        // edge from −5 to −3.
        Assert.Equal(5 * 6, stream.Count);
        Assert.All(stream.Take(24), v => Assert.Equal(new Color32(0, 0, 255, 255), v.Color));
        Assert.All(stream.Skip(24), v => Assert.Equal(new Color32(255, 255, 255, 255), v.Color));
        Assert.Equal(-3f, stream[0].Position.X, 3);
    }
}
