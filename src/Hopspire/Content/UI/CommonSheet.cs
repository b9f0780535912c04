/*
 * Paints the shared UI faces and icons in code and packs them into one atlas. Build is the entry
 * point: it calls the paint methods, hands each canvas to an AtlasPacker together with its
 * nine-patch border, and lets the packer lay out the sheet. Each paint method starts from its own
 * transparent canvas and returns it, so they share no state, and drawing order matters only within
 * a method, where later shapes cover earlier ones. Sprites are looked up by the name constants or
 * by an entry of Icons, and DialogTemplates picks some of those entries by index.
 */
using System.Numerics;
using Hopspire.Content.Art.Paint;
using Hopspire.Engine;
using static Hopspire.Content.UI.UiPalette;

namespace Hopspire.Content.UI;

/// <summary>
/// The sprite sheet "Common": panel, header band, shadow and pill faces for nine-patches, yes/no and close buttons,
/// the dimming filter, the fade pattern, the tap star and the screens' icons. Painted at twice the design size.
/// </summary>
public static class CommonSheet
{
    public const string Name = "Common";
    /// <summary>
    /// Border widths and shapes below are in texture pixels, so halve them for design units: the
    /// pill's border of 84 pixels is 42 units.
    /// </summary>
    public const float PixelsPerUnit = 200f;

    /// <summary>
    /// These names are the keys the sprites get in the atlas; DialogTemplates passes the same
    /// constants to GetSprite, so painting and lookup stay in step.
    /// </summary>
    public const string Panel = "panel";
    public const string PanelShadow = "panel_shadow";
    public const string Header = "header";
    public const string Pill = "pill";
    public const string ButtonYes = "btn_yes";
    public const string ButtonNo = "btn_no";
    public const string ButtonClose = "btn_close";
    public const string Filter = "filter";
    public const string FadeDots = "fade_dots";
    public const string TapStar = "tap_star";
    public const string Picture = "picture_banner";

    /// <summary>The icons, each 60 units square.</summary>
    public static readonly string[] Icons =
    [
        "icon_coin", "icon_music", "icon_effects", "icon_privacy", "icon_credits", "icon_ranking", "icon_share", "icon_retry",
        "icon_home", "icon_skip", "icon_present", "icon_arrow_left", "icon_arrow_right", "icon_star", "icon_check", "icon_cross",
    ];

    /// <summary>Corner radius of panels: 24 design units.</summary>
    private const float PanelRadius = 48f;

    /// <summary>Height of the pill faces: 84 design units, the dialogs' button height, so their ends are half circles.</summary>
    public const float PillHeight = 84f;

    /// <summary>
    /// In pixels, so 2.5 design units on screen. Shared by most stickers here to keep one line
    /// weight.
    /// </summary>
    private const float Outline = 5f;

    /// <summary>
    /// Packing follows the order of the Add calls. The first ten sprites fill the top shelf up to x
    /// = 1334; the 1036-pixel picture no longer fits and opens a second shelf at y = 196, with
    /// eight icons beside it. The other eight start a third at y = 398, so 520 rows are needed and
    /// the height doubles up to 1024.
    /// </summary>
    public static SpriteAtlas Build()
    {
        var packer = new AtlasPacker();
        // A border must be at least as wide as the corner it protects. Here 56 covers the 48-pixel
        // radius and leaves 128 - 2 * 56 = 16 pixels in the middle to stretch.
        packer.Add(Panel, PaintPanel(), 56f);
        packer.Add(PanelShadow, PaintPanelShadow(), 88f);
        packer.Add(Header, PaintHeader(), 56f);
        // The pill is painted in white and Mist so that a tint can colour it, while the yes and no
        // faces carry their own colours. The border of 84 on a 176 by 168 canvas leaves 8 columns
        // to stretch but no rows, so the face is meant to be shown 84 units high.
        packer.Add(Pill, PaintPill(Color.White, Mist), PillHeight);
        packer.Add(ButtonYes, PaintPill(Mint, Darker(Mint, 0.35f).ToColor()), PillHeight);
        packer.Add(ButtonNo, PaintPill(Mist, Darker(Mist, 0.35f).ToColor()), PillHeight);
        packer.Add(ButtonClose, CloseButton());
        packer.Add(Filter, PaintFilter(), 0f);
        packer.Add(FadeDots, PaintFadeDots());
        packer.Add(TapStar, PaintTapStar());
        packer.Add(Picture, PaintPicture());
        // Each entry of Icons needs a matching case in Icon. A new icon goes at the end of the
        // array, because DialogTemplates refers to entries 13, 14 and 15 by position.
        foreach (var icon in Icons)
        {
            packer.Add(icon, Icon(icon));
        }

        // The width must hold the widest sprite plus a gap on both sides, which is 1036 + 4 = 1040
        // pixels for the picture.
        return packer.Build(Name, 2048, PixelsPerUnit);
    }

    private static Painter PaintPanel()
    {
        var p = new Painter(128, 128, Rgb.Transparent);
        // The gradient starts at row 60, so the panel stays white in its upper part and shades to
        // Paper only towards the bottom edge.
        p.Fill(RoundedRect.FromRect(0f, 0f, 128f, 128f, PanelRadius), Brush.Linear(new Vector2(0f, 60f), Rgb.White, new Vector2(0f, 128f), C(Paper)));
        return p;
    }

    private static Painter PaintPanelShadow()
    {
        var p = new Painter(192, 192, Rgb.Transparent);
        // The shape is inset by 28 pixels on each side (28 + 136 + 28 = 192) to give the 36-pixel
        // softening room to fade out before the canvas ends.
        p.Fill(RoundedRect.FromRect(28f, 28f, 136f, 136f, PanelRadius), Rgb.WithAlpha(Rgb.Navy, 110), 36f);
        return p;
    }

    /// <summary>A band with rounded top corners and a square bottom edge, white to be tinted.</summary>
    private static Painter PaintHeader()
    {
        var p = new Painter(128, 128, Rgb.Transparent);
        // The first rectangle is 200 high, so its lower rounded corners fall at rows 152 to 200,
        // below the 128-pixel canvas, and only the top ones show. The square one reaches 10 pixels
        // past the canvas on all sides, which keeps its own edges out of the picture.
        p.Fill(new Intersection<RoundedRect, RoundedRect>(
            RoundedRect.FromRect(0f, 0f, 128f, 200f, PanelRadius), RoundedRect.FromRect(-10f, -10f, 148f, 138f, 0f)), Rgb.White);
        // A faint dark line along the bottom edge. Its 10 rows lie inside the 56-pixel border, so
        // stretching the header does not thicken it.
        p.Fill(RoundedRect.FromRect(0f, 118f, 128f, 10f, 0f), Rgb.WithAlpha(Rgb.Navy, 28));
        return p;
    }

    /// <summary>A pill with a darker lip below and a soft gloss on top: a button that looks pressable.</summary>
    private static Painter PaintPill(Color face, Color lip)
    {
        // With PillHeight 84 this gives 168 rows, and the canvas is 176 wide: two half circles of
        // radius 84 and 8 straight columns between them for the nine-patch to stretch.
        var h = (int)(PillHeight * 2f);
        var p = new Painter(h + 8, h, Rgb.Transparent);
        var w = p.Width;
        p.Fill(RoundedRect.FromRect(0f, 0f, w, h, h / 2f), C(lip));
        // The face is 12 pixels shorter than the lip beneath it, which leaves 6 design units of
        // the darker colour showing at the bottom. Its radius is half its own height (78), so the
        // ends stay round.
        p.Fill(RoundedRect.FromRect(0f, 0f, w, h - 12f, (h - 12f) / 2f), Brush.Linear(new Vector2(0f, 0f), Lighter(face, 0.25f), new Vector2(0f, h - 12f), C(face)));
        // The gloss is inset by 0.22 of the height, about 37 pixels, at both ends; taking 0.44 off
        // the width keeps it centred.
        p.Fill(RoundedRect.FromRect(h * 0.22f, 12f, w - (h * 0.44f), h * 0.22f, h * 0.11f), Rgb.WithAlpha(Rgb.White, 90), 3f);
        return p;
    }

    private static Painter CloseButton()
    {
        var p = new Painter(112, 112, Rgb.Transparent);
        var c = new Vector2(56f, 54f);
        Sticker.Draw(p, new Circle(c, 44f), C(Coral), Outline, 4f);
        // The lighter disc is smaller and raised by 4 pixels. It spans rows 12 to 88 over a base
        // spanning 10 to 98, so 2 pixels of plain Coral show above and 10 below, giving the same
        // raised look as the pills.
        p.Fill(new Circle(c + new Vector2(0f, -4f), 38f), Brush.Linear(new Vector2(0f, 14f), Lighter(Coral, 0.3f), new Vector2(0f, 90f), C(Coral)));
        var d = 15f;
        p.Fill(new StrokePath([c + new Vector2(-d, -d), c + new Vector2(d, d)], 12f), Rgb.White);
        p.Fill(new StrokePath([c + new Vector2(d, -d), c + new Vector2(-d, d)], 12f), Rgb.White);
        return p;
    }

    /// <summary>The dimming layer: deep navy, a touch lighter in the middle so the window beneath reads as lit.</summary>
    private static Painter PaintFilter()
    {
        var p = new Painter(64, 64, Rgb.Transparent);
        // The radius of 46 just passes the distance from the centre to a corner (32 * 1.414 =
        // 45.3), so the darkening runs all the way out. Alpha goes from 150 in the middle to 215,
        // and the layer is never fully opaque.
        p.Fill(Brush.Radial(new Vector2(32f), 46f, Rgb.WithAlpha(Rgb.Navy, 150), Rgb.WithAlpha(Rgb.Navy, 215)));
        return p;
    }

    /// <summary>A tile of soft sky dots for the fade overlay (tiled over its colour).</summary>
    private static Painter PaintFadeDots()
    {
        var p = new Painter(96, 96, Rgb.Transparent);
        // The two dots sit half a tile apart in both directions and stay clear of the edges (15 to
        // 33 and 63 to 81), so repeated tiles form an even staggered pattern without cut dots. The
        // second one is Sun, not Sky.
        p.FillCircle(new Vector2(24f, 24f), 9f, Rgb.WithAlpha(C(Sky), 200));
        p.FillCircle(new Vector2(72f, 72f), 9f, Rgb.WithAlpha(C(Sun), 170));
        return p;
    }

    private static Painter PaintTapStar()
    {
        var p = new Painter(64, 64, Rgb.Transparent);
        // The points reach 29 pixels from the centre, leaving 3 to the canvas edge for the soft
        // rim.
        p.Fill(Polygon.Star(new Vector2(32f), 29f, 13f, 5), Rgb.White, 2f);
        p.FillCircle(new Vector2(32f, 33f), 6f, Rgb.White);
        return p;
    }

    /// <summary>A wide banner picture (1036 × 200 design units when shown at full size) for dialogs with a picture.</summary>
    private static Painter PaintPicture()
    {
        // Shown at 1036 units wide, this picture has one pixel per unit, half the density of the
        // other sprites.
        var p = new Painter(1036, 200, Rgb.Transparent);
        p.Fill(RoundedRect.FromRect(0f, 0f, 1036f, 200f, 36f), Brush.Linear(new Vector2(0f, 0f), C(Sky), new Vector2(0f, 200f), Lighter(Mint, 0.4f)));
        for (var i = 0; i < 7; i++)
        {
            // Seven platforms, 146 pixels apart, step up in threes: i = 0, 1, 2 give y = 150, 116,
            // 82, then i = 3 starts at 150 again. The last is centred at x = 956, so its right end
            // at 1008 stays inside the picture.
            var x = 80f + (i * 146f);
            var y = 150f - ((i % 3) * 34f);
            p.Fill(RoundedRect.FromRect(x - 52f, y, 104f, 26f, 13f), C(Mint));
            // The darker strip covers the lowest 8 of the platform's 26 rows, so it must be drawn
            // after the platform.
            p.Fill(RoundedRect.FromRect(x - 52f, y + 18f, 104f, 8f, 4f), Darker(Mint, 0.3f));
        }

        Sticker.Draw(p, Polygon.Star(new Vector2(930f, 60f), 34f, 16f, 5), C(Sun), 4f, 3f);
        p.FillCircle(new Vector2(150f, 58f), 30f, Rgb.WithAlpha(Rgb.White, 210));
        p.FillCircle(new Vector2(190f, 64f), 24f, Rgb.WithAlpha(Rgb.White, 210));
        p.FillCircle(new Vector2(620f, 44f), 22f, Rgb.WithAlpha(Rgb.White, 190));
        p.FillCircle(new Vector2(652f, 50f), 17f, Rgb.WithAlpha(Rgb.White, 190));
        return p;
    }

    /// <summary>
    /// Chooses the drawing by name on a 120-pixel canvas, 60 units across. There is no default
    /// case: an unknown name returns an empty, transparent sprite instead of failing.
    /// </summary>
    private static Painter Icon(string name)
    {
        var p = new Painter(120, 120, Rgb.Transparent);
        var c = new Vector2(60f);
        switch (name)
        {
            case "icon_coin":
                Sticker.Draw(p, new Circle(c, 46f), C(Sun), Outline, 4f);
                p.Fill(new Circle(c, 34f), Darker(Sun, 0.18f));
                p.Fill(Polygon.Star(c, 24f, 11f, 5), Lighter(Sun, 0.55f));
                p.Fill(new Ellipse(new Vector2(42f, 34f), new Vector2(10f, 6f), -35f), Rgb.WithAlpha(Rgb.White, 150));
                break;
            case "icon_music":
                // The stems and beam come first so that the two note heads cover their lower ends.
                Stroke(p, [new(44f, 84f), new(44f, 28f), new(90f, 20f), new(90f, 76f)], 9f, C(Coral));
                Sticker.Draw(p, new Ellipse(new Vector2(34f, 86f), new Vector2(15f, 11f), -20f), C(Coral), Outline, 3f);
                Sticker.Draw(p, new Ellipse(new Vector2(80f, 78f), new Vector2(15f, 11f), -20f), C(Coral), Outline, 3f);
                break;
            case "icon_effects":
                Sticker.Draw(p, new Polygon([new(18f, 46f), new(36f, 46f), new(60f, 26f), new(60f, 94f), new(36f, 74f), new(18f, 74f)]), C(Lilac), Outline, 3f);
                // Both arcs are centred on (60, 60), the middle of the speaker's right edge, and
                // open to the right as sound waves.
                Stroke(p, Path.Of(Path.Arc(60f, 60f, 18f, 18f, -45f, 45f, 10)), 8f, C(Lilac));
                Stroke(p, Path.Of(Path.Arc(60f, 60f, 34f, 34f, -50f, 50f, 14)), 8f, C(Lilac));
                break;
            case "icon_privacy":
                Sticker.Draw(p, new Polygon([new(60f, 12f), new(98f, 26f), new(94f, 66f), new(60f, 106f), new(26f, 66f), new(22f, 26f)]), C(Sky), Outline, 4f);
                p.Fill(new StrokePath([new(42f, 58f), new(56f, 72f), new(80f, 44f)], 11f), Rgb.White);
                break;
            case "icon_credits":
                Sticker.Draw(p, RoundedRect.FromRect(26f, 14f, 68f, 92f, 12f), Rgb.White, Outline, 4f);
                for (var i = 0; i < 4; i++)
                {
                    // The fourth line stops at x = 62 instead of 80 to stay clear of the star,
                    // whose left tip is near 68.
                    p.Fill(new StrokePath([new(40f, 36f + (i * 16f)), new(i == 3 ? 62f : 80f, 36f + (i * 16f))], 6f), C(Mist));
                }

                p.Fill(Polygon.Star(new Vector2(84f, 88f), 16f, 7f, 5), C(Sun));
                break;
            case "icon_ranking":
                Sticker.Draw(p, new Polygon([new(18f, 40f), new(40f, 62f), new(60f, 26f), new(80f, 62f), new(102f, 40f), new(94f, 92f), new(26f, 92f)]), C(Sun), Outline, 4f);
                p.Fill(RoundedRect.FromRect(26f, 80f, 68f, 12f, 4f), Darker(Sun, 0.2f));
                p.FillCircle(new Vector2(60f, 66f), 7f, C(Coral));
                break;
            case "icon_share":
                // The connecting lines are drawn before the three discs, which hide where they
                // end.
                Stroke(p, [new(32f, 60f), new(86f, 30f)], 7f, C(Mint));
                Stroke(p, [new(32f, 60f), new(86f, 90f)], 7f, C(Mint));
                Sticker.Draw(p, new Circle(new Vector2(32f, 60f), 15f), C(Mint), Outline, 3f);
                Sticker.Draw(p, new Circle(new Vector2(86f, 30f), 15f), C(Mint), Outline, 3f);
                Sticker.Draw(p, new Circle(new Vector2(86f, 90f), 15f), C(Mint), Outline, 3f);
                break;
            case "icon_retry":
                // The arc sweeps 290 degrees and leaves a gap of 70. Its start at -60 degrees lies
                // near (77, 33), inside the arrowhead drawn next, so moving one means moving the
                // other.
                Stroke(p, Path.Of(Path.Arc(60f, 62f, 34f, 34f, -60f, 230f, 30)), 14f, C(Mint));
                Sticker.Draw(p, new Polygon([new(70f, 10f), new(98f, 36f), new(64f, 44f)]), C(Mint), Outline, 2f);
                break;
            case "icon_home":
                Sticker.Draw(p, RoundedRect.FromRect(30f, 52f, 60f, 50f, 8f), Rgb.White, Outline, 4f);
                // The roof's base at row 58 overlaps the walls, which begin at row 52, so no gap
                // shows between them.
                Sticker.Draw(p, new Polygon([new(60f, 14f), new(106f, 58f), new(14f, 58f)]), C(Coral), Outline, 0f);
                p.Fill(RoundedRect.FromRect(52f, 72f, 16f, 30f, 6f), C(Sun));
                break;
            case "icon_skip":
                Sticker.Draw(p, new Polygon([new(18f, 26f), new(60f, 60f), new(18f, 94f)]), C(Sky), Outline, 3f);
                // Starts 2 pixels left of the first triangle's tip and is drawn over it, so the
                // pair reads as one symbol.
                Sticker.Draw(p, new Polygon([new(58f, 26f), new(100f, 60f), new(58f, 94f)]), C(Sky), Outline, 3f);
                break;
            case "icon_present":
                Sticker.Draw(p, RoundedRect.FromRect(22f, 50f, 76f, 56f, 8f), C(Coral), Outline, 4f);
                Sticker.Draw(p, RoundedRect.FromRect(16f, 38f, 88f, 20f, 6f), Lighter(Coral, 0.2f), Outline, 0f);
                // The ribbon runs from the lid's top at row 38 to the box's bottom at row 106, so
                // it has to follow both.
                p.Fill(RoundedRect.FromRect(53f, 38f, 14f, 68f, 3f), C(Sun));
                Sticker.Draw(p, new Ellipse(new Vector2(46f, 28f), new Vector2(14f, 9f), 25f), C(Sun), 4f);
                Sticker.Draw(p, new Ellipse(new Vector2(74f, 28f), new Vector2(14f, 9f), -25f), C(Sun), 4f);
                break;
            case "icon_arrow_left":
                Sticker.Draw(p, new StrokePath([new(76f, 22f), new(38f, 60f), new(76f, 98f)], 22f), Rgb.White, Outline, 4f);
                break;
            case "icon_arrow_right":
                Sticker.Draw(p, new StrokePath([new(44f, 22f), new(82f, 60f), new(44f, 98f)], 22f), Rgb.White, Outline, 4f);
                break;
            case "icon_star":
                Sticker.Draw(p, Polygon.Star(c, 48f, 22f, 5), C(Sun), Outline, 4f);
                p.Fill(new Ellipse(new Vector2(50f, 46f), new Vector2(7f, 4f), -30f), Rgb.WithAlpha(Rgb.White, 170));
                break;
            case "icon_check":
                Sticker.Draw(p, new StrokePath([new(26f, 60f), new(50f, 84f), new(94f, 36f)], 20f), C(Mint), Outline, 4f);
                break;
            case "icon_cross":
                Stroke(p, [new(32f, 32f), new(88f, 88f)], 20f, C(Coral));
                Stroke(p, [new(88f, 32f), new(32f, 88f)], 20f, C(Coral));
                break;
        }

        return p;
    }

    /// <summary>
    /// Draws an open path as a sticker with the shared outline, for icon parts that are lines
    /// rather than closed shapes.
    /// </summary>
    private static void Stroke(Painter p, Vector2[] points, float width, Color32 color) =>
        Sticker.Draw(p, new StrokePath(points, width), color, Outline, 3f);
}
