/*
 * Paints the sprites of the game and result screens in code and packs them into one atlas.
 * PageContent registers Build under Path, so the painting happens when that resource is built, not
 * at registration. Build calls one paint method per picture; each starts its own transparent
 * Painter, shares no state with the others and hands it back for packing under a constant name.
 * Coordinates are sheet pixels with y growing downwards, and later fills cover earlier ones, so
 * the order of the calls within a method matters.
 */
using System.Globalization;
using System.Numerics;
using Hopspire.Assets;
using Hopspire.Content.Art.Paint;
using Hopspire.Content.Art.Stage;
using Hopspire.Content.UI;
using Hopspire.Engine;
using static Hopspire.Content.UI.UiPalette;

namespace Hopspire.Content.Pages;

/// <summary>
/// The sprite sheet "Screens" of the game and result screens: the skip button of each stage, the share picture's
/// border and bunting, the pause bubble, the result ribbon and badges. Painted at twice the design size.
/// </summary>
public static class ScreenSheet
{
    public const string Name = "Screens";
    public const string Path = ResourcePaths.MainGraphics + Name;

    /// <summary>
    /// These names are the keys the sprites are packed under, so look a sprite up through the
    /// constant rather than a literal.
    /// </summary>
    public const string ScreenshotBorder = "ss_border";
    public const string ScreenshotBunting = "ss_bunting";
    public const string PauseBubble = "pause_bubble";
    public const string Ribbon = "ribbon";
    public const string Badge = "badge";
    public const string Crown = "crown";
    public const string Movie = "movie";
    public const string PhotoFrame = "photo_frame";

    /// <summary>Border of the share picture's nine-patch, in pixels of the sheet.</summary>
    public const float ScreenshotBorderSlice = 44f;

    /// <summary>Size of a skip button picture in design units.</summary>
    public const float SkipSize = 132f;

    /// <summary>
    /// Outline width in sheet pixels for the two large round pictures, the skip button and the
    /// pause bubble; the smaller stickers pass thinner widths of their own.
    /// </summary>
    private const float Outline = 6f;

    /// <summary>
    /// Stages count from 1, as in the loop of Build: stage 3 gives "skip_3".
    /// </summary>
    public static string SkipButton(int stage) => "skip_" + stage.ToString(CultureInfo.InvariantCulture);

    public static SpriteAtlas Build()
    {
        var packer = new AtlasPacker();
        for (var stage = 1; stage <= StagePalette.Count; stage++)
        {
            packer.Add(SkipButton(stage), Skip(StagePalette.For(stage)));
        }

        // The third argument is the nine-patch border. It has to cover the rounded corners, or
        // they stretch with the picture: here the hole's corner ends at 22 + 18 = 40 pixels,
        // inside the slice of 44.
        packer.Add(ScreenshotBorder, Border(), ScreenshotBorderSlice);
        packer.Add(ScreenshotBunting, Bunting());
        packer.Add(PauseBubble, PaintPauseBubble());
        // Each 60 pixel side holds a whole tail and the band's rounded end (36 + 20 = 56), so only
        // the plain middle from 60 to 180 widens.
        packer.Add(Ribbon, PaintRibbon(), 60f);
        packer.Add(Badge, PaintBadge());
        packer.Add(Crown, PaintCrown());
        packer.Add(Movie, PaintMovie());
        packer.Add(PhotoFrame, PaintPhotoFrame(), 40f);
        return packer.Build(Name, 2048, CommonSheet.PixelsPerUnit);
    }

    /// <summary>A round button in the stage's colours with a double chevron pointing up the tower.</summary>
    private static Painter Skip(StagePalette palette)
    {
        // Two sheet pixels per design unit: 132 units become 264 pixels, which puts the centre at
        // (132, 128) and the radius at 116.
        var size = (int)(SkipSize * 2f);
        var p = new Painter(size, size, Rgb.Transparent);
        var c = new Vector2(size / 2f, (size / 2f) - 4f);
        var r = (size / 2f) - 16f;
        // Stage 5 takes its wall accent in place of the face colour; the shade and the gradient
        // below are both derived from this choice.
        var face = palette.Stage == 5 ? palette.WallAccent : palette.Face;
        // The dark disc sits 6 pixels lower and reaches y 250, while the face drawn over it ends
        // at 242, which leaves a lip of 8 pixels at the bottom.
        Sticker.Draw(p, new Circle(c + new Vector2(0f, 6f), r), Rgb.Darken(face, 0.3f), Outline, 6f);
        p.Fill(new Circle(c, r - 2f), Brush.Linear(c - new Vector2(0f, r), Rgb.Lighten(face, 0.35f), c + new Vector2(0f, r), face));
        p.Fill(new Ellipse(c + new Vector2(-r * 0.35f, -r * 0.5f), new Vector2(r * 0.32f, r * 0.16f), -25f), Rgb.WithAlpha(Rgb.White, 110));
        for (var k = 0; k < 2; k++)
        {
            // The lower chevron comes first: y is 150 and then 106, with the tips 18 pixels higher
            // at 132 and 88.
            var y = c.Y + 22f - (k * 44f);
            var chevron = new StrokePath([new(c.X - 40f, y + 22f), new(c.X, y - 18f), new(c.X + 40f, y + 22f)], 20f);
            p.Fill(chevron.Widened(10f), Rgb.Navy);
            p.Fill(chevron, Rgb.White);
        }

        return p;
    }

    /// <summary>The share picture's border: thick rounded white with a navy inner line; the middle stays clear.</summary>
    private static Painter Border()
    {
        var p = new Painter(128, 128, Rgb.Transparent);
        var outer = RoundedRect.FromRect(0f, 0f, 128f, 128f, 36f);
        var inner = RoundedRect.FromRect(22f, 22f, 84f, 84f, 18f);
        p.Fill(outer, Brush.Linear(Vector2.Zero, Rgb.White, new Vector2(0f, 128f), C(Paper)));
        p.Fill(new Grown<RoundedRect>(inner, 3f), Rgb.Navy);
        // Erasing cuts the hole out of the navy shape, which was grown by 3 pixels, so a 3 pixel
        // line remains around it. In the normal mode this fill would paint the middle white.
        p.Mode = PaintMode.Erase;
        p.Fill(inner, Rgb.White);
        p.Mode = PaintMode.Over;
        return p;
    }

    /// <summary>A garland of little flags swinging across the top of the share picture.</summary>
    private static Painter Bunting()
    {
        const int w = 1280;
        const int h = 150;
        var p = new Painter(w, h, Rgb.Transparent);
        Color32[] flags = [C(Coral), C(Sun), C(Mint), C(Sky), C(Lilac)];
        var points = new Vector2[33];
        for (var i = 0; i < points.Length; i++)
        {
            var t = i / (float)(points.Length - 1);
            // The rope hangs on half a sine wave: y is 18 at both ends and 64 in the middle. The
            // flags below repeat this formula, so change both together.
            points[i] = new Vector2(t * w, 18f + (MathF.Sin(t * MathF.PI) * 46f));
        }

        var rope = new StrokePath(points, 6f);
        p.Fill(rope.Widened(4f), Rgb.Navy);
        p.Fill(rope, Rgb.White);
        // Thirteen flags at fourteenths of the width, none on the ends; the seventh hangs at x
        // 640, y 64.
        for (var i = 1; i < 14; i++)
        {
            var t = i / 14f;
            var x = t * w;
            var y = 18f + (MathF.Sin(t * MathF.PI) * 46f);
            // Derivative of the rope's curve by x. It tilts each flag to the rope, about 6 degrees
            // at the first flag and none at the seventh.
            var slope = MathF.Cos(t * MathF.PI) * 46f * MathF.PI / w;
            var tilt = MathF.Atan(slope);
            var (s, co) = MathF.SinCos(tilt);
            // Rotates an offset from the flag's hanging point, dx along the rope and dy away from
            // it, into sheet coordinates.
            Vector2 Turn(float dx, float dy) => new(x + (dx * co) - (dy * s), y + (dx * s) + (dy * co));
            Sticker.Draw(p, new Polygon([Turn(-26f, 0f), Turn(26f, 0f), Turn(0f, 62f)]), flags[i % flags.Length], 4f, 3f);
            p.Fill(new Polygon([Turn(-16f, 6f), Turn(-4f, 6f), Turn(-10f, 26f)]), Rgb.WithAlpha(Rgb.White, 110));
        }

        return p;
    }

    /// <summary>A round cloud bubble behind the pause countdown.</summary>
    private static Painter PaintPauseBubble()
    {
        var p = new Painter(360, 360, Rgb.Transparent);
        var c = new Vector2(180f);
        Sticker.Draw(p, new Circle(c, 150f), Brush.Radial(c - new Vector2(0f, 70f), 230f, Lighter(Sun, 0.35f), C(Coral)), Outline, 8f);
        for (var i = 0; i < 8; i++)
        {
            // Eight dots 45 degrees apart; at 122 + 9 = 131 they stay inside the disc's radius of
            // 150.
            var a = i * MathF.PI / 4f;
            p.FillCircle(c + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * 122f), 9f, Rgb.WithAlpha(Rgb.White, 210));
        }

        return p;
    }

    /// <summary>A coral ribbon with folded tails: the result window's title band.</summary>
    private static Painter PaintRibbon()
    {
        var p = new Painter(240, 150, Rgb.Transparent);
        p.Fill(new Polygon([new(0f, 40f), new(60f, 40f), new(60f, 130f), new(0f, 130f), new(22f, 85f)]), Rgb.Darken(C(Coral), 0.25f));
        p.Fill(new Polygon([new(240f, 40f), new(180f, 40f), new(180f, 130f), new(240f, 130f), new(218f, 85f)]), Rgb.Darken(C(Coral), 0.25f));
        // Painted after the tails so that the band covers their inner ends.
        Sticker.Draw(p, RoundedRect.FromRect(36f, 10f, 168f, 104f, 20f), Brush.Linear(new Vector2(0f, 10f), Lighter(Coral, 0.2f), new Vector2(0f, 114f), C(Coral)), 5f, 4f);
        p.Fill(RoundedRect.FromRect(52f, 20f, 136f, 14f, 7f), Rgb.WithAlpha(Rgb.White, 90));
        return p;
    }

    /// <summary>The "something new" dot on the home button.</summary>
    private static Painter PaintBadge()
    {
        var p = new Painter(64, 64, Rgb.Transparent);
        Sticker.Draw(p, new Circle(new Vector2(32f, 30f), 22f), C(Coral), 5f, 3f);
        p.Fill(RoundedRect.FromRect(28f, 14f, 8f, 20f, 4f), Rgb.White);
        p.FillCircle(new Vector2(32f, 41f), 4.5f, Rgb.White);
        return p;
    }

    /// <summary>
    /// A three-pointed gold crown with a coral jewel, the middle point being the highest.
    /// </summary>
    private static Painter PaintCrown()
    {
        var p = new Painter(96, 80, Rgb.Transparent);
        Sticker.Draw(p, new Polygon([new(10f, 24f), new(30f, 42f), new(48f, 10f), new(66f, 42f), new(86f, 24f), new(78f, 68f), new(18f, 68f)]), C(Sun), 5f, 3f);
        p.FillCircle(new Vector2(48f, 50f), 6f, C(Coral));
        return p;
    }

    /// <summary>A little film clapper: the rewarded video.</summary>
    private static Painter PaintMovie()
    {
        var p = new Painter(96, 96, Rgb.Transparent);
        Sticker.Draw(p, RoundedRect.FromRect(12f, 34f, 72f, 50f, 10f), Rgb.White, 5f, 3f);
        Sticker.Draw(p, new Polygon([new(12f, 24f), new(80f, 12f), new(84f, 26f), new(16f, 38f)]), C(Navy), 3f);
        p.Fill(new Polygon([new(40f, 48f), new(62f, 59f), new(40f, 70f)]), C(Coral));
        return p;
    }

    /// <summary>The white photo mount around the result screenshot, with a soft inner shade.</summary>
    private static Painter PaintPhotoFrame()
    {
        var p = new Painter(128, 128, Rgb.Transparent);
        p.Fill(RoundedRect.FromRect(0f, 0f, 128f, 128f, 22f), Rgb.White);
        // Only a faint line is drawn here; unlike the share picture's border, the middle stays
        // filled with white.
        p.Fill(new Outline<RoundedRect>(RoundedRect.FromRect(18f, 18f, 92f, 92f, 8f), 4f), Rgb.WithAlpha(Rgb.Navy, 60), 2f);
        return p;
    }
}
