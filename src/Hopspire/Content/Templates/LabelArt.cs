/*
 * Paints the label sprites in code and keeps them as ready sprites for the templates that build
 * labels. The constructor runs the paint methods in turn; each draws on its own transparent
 * canvas, turns it into a named texture, and the Sprite helper wraps that texture. MarkerTemplates
 * takes the ribbon and crown, PickupTemplates the pill, coin and "+10", both through the world's
 * shared instance, so a change here shows in each label using that sprite. Paint calls layer in
 * the order they are made, and y grows downward, so the light end of a gradient has the smaller y.
 */
using System.Numerics;
using Hopspire.Content.Art.Paint;
using Hopspire.Engine;

namespace Hopspire.Content.Templates;

/// <summary>
/// The painted sprites of the labels over the stage: a soft white pill, the coin icon, the "+10" of a coin and the
/// high-score ribbon with its crown. Painted once per world, on first use; bold, rounded and navy-outlined like the rest.
/// </summary>
public sealed class LabelArt
{
    private static readonly Color32 Gold = Rgb.Hex("#FFC53A");
    private static readonly Color32 GoldLight = Rgb.Hex("#FFE58A");
    private static readonly Color32 GoldDeep = Rgb.Hex("#F29A1D");
    private static readonly Color32 Coral = Rgb.Hex("#FF6F7D");
    private static readonly Color32 CoralDeep = Rgb.Hex("#D9485F");

    /// <summary>
    /// All the painting happens here, so whoever first asks the world for this object pays for the
    /// five textures, even if it needs only one.
    /// </summary>
    public LabelArt()
    {
        // A border of 30 on each side of the 96-pixel texture leaves a 36-pixel middle to stretch;
        // the other sprites pass no border and are drawn whole.
        Pill = Sprite(PaintPill(), new Vector4(30f));
        Coin = Sprite(PaintCoin());
        PlusTen = Sprite(PaintPlusTen());
        Ribbon = Sprite(PaintRibbon());
        Crown = Sprite(PaintCrown());
    }

    /// <summary>A rounded white pill, nine-sliced.</summary>
    public Sprite Pill { get; }

    public Sprite Coin { get; }

    /// <summary>"+10" in gold with a navy outline: the value of one coin.</summary>
    public Sprite PlusTen { get; }

    /// <summary>A coral banner with folded, notched ends.</summary>
    public Sprite Ribbon { get; }

    public Sprite Crown { get; }

    /// <summary>
    /// Covers the whole texture with a centred pivot, so positions given to a picture refer to its
    /// middle. The sprite takes the texture's name.
    /// </summary>
    private static Sprite Sprite(Texture2D texture, Vector4 border = default) =>
        new(texture.Name, texture, new RectangleF(0, 0, texture.Width, texture.Height), new Vector2(0.5f), border);

    private static Texture2D PaintPill()
    {
        var p = new Painter(96, 96, Rgb.Transparent);
        // The shape spans 4 to 92, leaving 4 pixels around it for the soft shadow and the outer
        // part of the stroke.
        var shape = RoundedRect.FromRect(4, 4, 88, 88, 40);
        p.Shadow(shape, new Vector2(0f, 3f), 4f, Rgb.WithAlpha(Rgb.Navy, 70));
        p.Fill(shape, Brush.Linear(new Vector2(0, 4), Rgb.White, new Vector2(0, 92), Rgb.Hex("#EEF3FF")));
        p.Stroke(shape, 3f, Rgb.WithAlpha(Rgb.Navy, 60));
        return p.ToTexture("Label/Pill");
    }

    private static Texture2D PaintCoin()
    {
        var p = new Painter(64, 64, Rgb.Transparent);
        var c = new Vector2(32f);
        p.FillCircle(c, 29f, Rgb.Navy);
        // The gold disc is 3 pixels smaller in radius than the navy one beneath, and that
        // difference is the outline. The gradient's centre sits 6 pixels left and up, which puts
        // the light there.
        p.FillCircle(c, 26f, Brush.Radial(c - new Vector2(6f), 30f, GoldLight, GoldDeep));
        p.StrokeCircle(c, 19f, 3f, Rgb.WithAlpha(GoldDeep, 200));
        p.Fill(Polygon.Star(c, 12f, 5.5f, 5), Rgb.Hex("#FFF5C4"));
        p.FillEllipse(c + new Vector2(-10f, -13f), new Vector2(6f, 3f), Rgb.WithAlpha(Rgb.White, 170), -35f);
        return p.ToTexture("Label/Coin");
    }

    /// <summary>
    /// Builds the glyphs from simple shapes centred on y 40, the middle of the canvas: two crossed
    /// bars, a stem with a slanted flag, and a ring.
    /// </summary>
    private static Texture2D PaintPlusTen()
    {
        var p = new Painter(160, 80, Rgb.Transparent);
        const float outline = 6f;
        var plusH = RoundedRect.FromRect(8, 34, 36, 12, 6);
        var plusV = RoundedRect.FromRect(20, 22, 12, 36, 6);
        var one = RoundedRect.FromRect(62, 12, 16, 56, 7);
        var flag = new Segment(new Vector2(58f, 24f), new Vector2(72f, 16f), 12f);
        // The zero is a 14-wide band along an ellipse. With its navy it is 26 wide, so it reaches
        // from y 1 (40 - 26 - 13) to y 79 on an 80-pixel canvas; a thicker outline would be cut
        // off.
        var zero = new Outline<Ellipse>(new Ellipse(new Vector2(118f, 40f), new Vector2(22f, 26f)), 14f);

        // Navy outlines first, then the gold faces with a light top.
        p.Fill(new Outline<RoundedRect>(plusH, outline * 2f), Rgb.Navy);
        // The width is doubled because the band straddles the shape's edge: 6 pixels show outside
        // and the gold face later hides the inner 6. Painting a bar's navy after the other bar's
        // gold would cut a dark line through the plus.
        p.Fill(new Outline<RoundedRect>(plusV, outline * 2f), Rgb.Navy);
        p.Fill(new Outline<RoundedRect>(one, outline * 2f), Rgb.Navy);
        p.Fill(new Segment(flag.A, flag.B, flag.Width + (outline * 2f)), Rgb.Navy);
        p.Fill(new Outline<Ellipse>(zero.Shape, zero.Width + (outline * 2f)), Rgb.Navy);

        // One brush in canvas coordinates serves all the faces, so the shading runs level across
        // the three characters.
        var face = Brush.Linear(new Vector2(0, 14), GoldLight, new Vector2(0, 66), GoldDeep);
        p.Fill(plusH, face);
        p.Fill(plusV, face);
        p.Fill(one, face);
        p.Fill(flag, face);
        p.Fill(zero, face);
        return p.ToTexture("Label/PlusTen");
    }

    private static Texture2D PaintRibbon()
    {
        var p = new Painter(256, 96, Rgb.Transparent);
        // Folded tails behind, then the band with a light stripe.
        Span<Vector2> left = [new(4, 30), new(52, 30), new(52, 84), new(4, 84), new(20, 57)];
        // Mirrors the left tail about the centre: each x becomes 256 - x, so 20 becomes 236.
        // Change both lists together. The last point is the notch, halfway between y 30 and y 84.
        Span<Vector2> right = [new(252, 30), new(204, 30), new(204, 84), new(252, 84), new(236, 57)];
        p.FillPolygon(left, CoralDeep);
        p.FillPolygon(right, CoralDeep);
        p.StrokePolygon(left, 4f, Rgb.Navy);
        p.StrokePolygon(right, 4f, Rgb.Navy);
        // The band spans x 30 to 226 and so covers the tails' inner edges at 52 and 204, while the
        // tails still hang 10 pixels below it. Its shadow comes after the tails so that it falls
        // on them.
        var band = RoundedRect.FromRect(30, 14, 196, 60, 14);
        p.Shadow(band, new Vector2(0f, 4f), 5f, Rgb.WithAlpha(Rgb.Navy, 90));
        p.Fill(band, Brush.Linear(new Vector2(0, 14), Rgb.Hex("#FF8E98"), new Vector2(0, 74), Coral));
        p.Fill(RoundedRect.FromRect(38, 20, 180, 8, 4), Rgb.WithAlpha(Rgb.White, 120));
        p.Stroke(band, 4f, Rgb.Navy);
        return p.ToTexture("Label/Ribbon");
    }

    /// <summary>
    /// The outline is a larger navy crown under a smaller gold one, not a stroke. Both lists are
    /// symmetrical about x 48, so a moved point needs its partner moved too: 30 pairs with 66.
    /// </summary>
    private static Texture2D PaintCrown()
    {
        var p = new Painter(96, 72, Rgb.Transparent);
        Span<Vector2> crown = [new(10, 64), new(6, 18), new(30, 38), new(48, 8), new(66, 38), new(90, 18), new(86, 64)];
        p.FillPolygon(crown, Rgb.Navy);
        Span<Vector2> inner = [new(15, 59), new(12, 28), new(31, 44), new(48, 17), new(65, 44), new(84, 28), new(81, 59)];
        p.FillPolygon(inner, Brush.Linear(new Vector2(0, 17), GoldLight, new Vector2(0, 59), Gold));
        p.FillCircle(new Vector2(48f, 46f), 6f, Coral);
        p.FillCircle(new Vector2(26f, 50f), 4f, Rgb.Hex("#6FDDB9"));
        p.FillCircle(new Vector2(70f, 50f), 4f, Rgb.Hex("#6FDDB9"));
        return p.ToTexture("Label/Crown");
    }
}
