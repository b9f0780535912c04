/*
 * Paints the maker's emblem and a repeating sky texture in code, pixel by pixel, with no image
 * file. Build draws back to front on one transparent canvas: disc, cloud, ribbon, bell, then
 * sparkles, so each later shape covers the joints of the earlier ones. Its positions are pixel
 * offsets from a shared centre, with y growing downwards. SkyTile is independent of Build and
 * paints an opaque background for tiling.
 */
using System.Numerics;
using Hopspire.Content.Art.Paint;
using Hopspire.Content.UI;
using Hopspire.Engine;
using static Hopspire.Content.UI.UiPalette;

namespace Hopspire.Content.Scenes;

/// <summary>The maker's emblem: a round patch of sky with a cloud, and a golden bell hanging from it with a tiny star.</summary>
public static class MakerLogo
{
    /// <summary>
    /// Also names the texture and the sprite in Build. The credits listing spells the name out on
    /// its own, so a rename has to touch both.
    /// </summary>
    public const string Name = "Sorabelle";
    public const string NameJapanese = "ソラベル";

    /// <summary>Painted at twice the size it is shown.</summary>
    public const float PixelsPerUnit = 200f;

    /// <summary>
    /// Side of the square canvas in pixels. Shapes use fixed pixel offsets, so changing this moves
    /// the centre but doesn't scale the drawing.
    /// </summary>
    public const int Size = 440;

    public static Sprite Build()
    {
        var p = new Painter(Size, Size, Rgb.Transparent);
        // Works out at (220, 210). The disc of radius 170 then spans y 40 to 380, which leaves
        // room around it for the outline.
        var c = new Vector2(Size / 2f, (Size / 2f) - 10f);
        const float outline = 8f;

        // The sky disc, brighter towards its top.
        Sticker.Draw(p, new Circle(c, 170f), Brush.Linear(c - new Vector2(0f, 170f), Lighter(Sky, 0.35f), c + new Vector2(0f, 170f), Darker(Sky, 0.05f)), outline, 10f);
        p.Fill(new Intersection<Circle, Circle>(new Circle(c, 170f), new Circle(c + new Vector2(0f, 260f), 190f)), Rgb.WithAlpha(C(Mint), 120));

        // A cloud across the upper half.
        var cloud = c + new Vector2(-10f, -62f);
        foreach (var (dx, dy, r) in (ReadOnlySpan<(float, float, float)>)[(-70f, 14f, 34f), (-24f, -10f, 46f), (34f, 0f, 40f), (78f, 18f, 28f)])
        {
            // Every shadow circle is painted before any white one; in a single loop, a puff's
            // shadow would darken its white neighbour.
            p.Fill(new Circle(cloud + new Vector2(dx, dy), r + 6f), Rgb.WithAlpha(Rgb.Navy, 40));
        }

        foreach (var (dx, dy, r) in (ReadOnlySpan<(float, float, float)>)[(-70f, 14f, 34f), (-24f, -10f, 46f), (34f, 0f, 40f), (78f, 18f, 28f)])
        {
            p.Fill(new Circle(cloud + new Vector2(dx, dy), r), Rgb.White);
        }

        // Fills the gaps between the puffs and flattens the base: its lower edge, 14 + 34 = 48
        // below the cloud's centre, matches the lowest puff's.
        p.Fill(RoundedRect.FromRect(cloud.X - 100f, cloud.Y + 14f, 196f, 34f, 17f), Rgb.White);

        // The bell hangs from the cloud on a little ribbon.
        var bellTop = c + new Vector2(6f, -4f);
        // Starts inside the cloud and ends under the bell, which is painted next and hides the
        // loose end.
        p.Line(cloud + new Vector2(8f, 40f), bellTop + new Vector2(0f, 8f), 7f, C(Coral));
        var bell = new Polygon(
        [
            bellTop + new Vector2(-16f, 10f), bellTop + new Vector2(16f, 10f), bellTop + new Vector2(40f, 58f),
            bellTop + new Vector2(58f, 96f), bellTop + new Vector2(-58f, 96f), bellTop + new Vector2(-40f, 58f),
        ]);
        Sticker.Draw(p, new Grown<Polygon>(bell, 12f), Brush.Linear(bellTop, Lighter(Sun, 0.4f), bellTop + new Vector2(0f, 110f), Darker(Sun, 0.15f)), 6f, 4f);
        p.Fill(new Ellipse(bellTop + new Vector2(-20f, 44f), new Vector2(9f, 22f), 20f), Rgb.WithAlpha(Rgb.White, 150));
        Sticker.Draw(p, new Circle(bellTop + new Vector2(0f, 118f), 14f), C(Coral), 5f);
        Sticker.Draw(p, new Circle(bellTop + new Vector2(0f, 2f), 11f), C(Coral), 5f);

        // Sparkles.
        Sticker.Draw(p, Polygon.Star(c + new Vector2(-108f, 58f), 20f, 8f, 4), Rgb.White, 4f);
        Sticker.Draw(p, Polygon.Star(c + new Vector2(112f, 76f), 14f, 6f, 4), C(Sun), 4f);
        Sticker.Draw(p, Polygon.Star(c + new Vector2(96f, -118f), 12f, 5f, 4), Rgb.White, 3f);

        var texture = p.ToTexture(Name);
        return new Sprite(Name, texture, new RectangleF(0f, 0f, Size, Size), new Vector2(0.5f), default, PixelsPerUnit);
    }

    /// <summary>A seamless tile of soft clouds and tiny sparkles for the splash's drifting sky.</summary>
    public static Texture2D SkyTile()
    {
        const int size = 256;
        var p = new Painter(size, size, Rgb.Hex("#EEF5FF")) { Wrap = true };
        ReadOnlySpan<(float X, float Y, float R)> puffs = [(40f, 60f, 26f), (70f, 52f, 34f), (104f, 62f, 24f), (170f, 170f, 22f), (198f, 160f, 30f), (226f, 172f, 20f)];
        // The puffs stay inside the tile, the rightmost ending at 226 + 20 = 246 of 256, so plain
        // background meets at the seams.
        foreach (var (x, y, r) in puffs)
        {
            p.FillCircle(new Vector2(x, y), r, Rgb.WithAlpha(Rgb.White, 150));
        }

        ReadOnlySpan<(float X, float Y)> sparkles = [(150f, 40f), (30f, 200f), (220f, 96f), (110f, 140f)];
        foreach (var (x, y) in sparkles)
        {
            p.Fill(Polygon.Star(new Vector2(x, y), 7f, 2.5f, 4), Rgb.WithAlpha(C(Sun), 150));
        }

        return p.ToTexture("Splash/Sky", WrapMode.Repeat);
    }
}
