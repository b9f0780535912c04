/*
 * Paints a set of interface images in code and holds them as finished sprites for one world. The
 * constructor does all the work at once: a paint routine fills a Painter canvas for each property,
 * then Sliced or Whole turns that canvas into a texture and a sprite. The simple shapes are plain
 * white and can be tinted, while the shield, app icon and backdrop carry their own colours.
 * Callers go through Of, which has the world create the set on first use.
 */
using System.Numerics;
using Hopspire.Content.Art.Paint;
using Hopspire.Engine;

namespace Hopspire.Content.Services;

/// <summary>
/// The painted sprites of the house screens (the consent form and the companion-app advertisement): rounded panels
/// and pills for nine-patches, a soft shadow, discs and rings, small icons, the companion app's icon and the
/// advertisement's backdrop. Painted once per world, on first use.
/// </summary>
public sealed class ServiceArt
{
    /// <summary>
    /// Navy, Pink, Mint and Sky also colour the shield and app icon painted below, so changing one
    /// of them repaints those sprites too.
    /// </summary>
    public static readonly Color32 Navy = Rgb.Navy;
    public static readonly Color32 Violet = Rgb.Hex("#7B6CF6");
    public static readonly Color32 Pink = Rgb.Hex("#FF8FB8");
    public static readonly Color32 Sun = Rgb.Hex("#FFD166");
    public static readonly Color32 Mint = Rgb.Hex("#6FD3AE");
    public static readonly Color32 Sky = Rgb.Hex("#6FB6F2");

    public ServiceArt()
    {
        // The border must contain the whole rounded corner, or the curve stretches along with the
        // middle. Here the corner ends at 1 + 26 = 27 pixels, inside the border of 32.
        Panel = NinePatch("Panel", 96, 26f, 32f);
        Pill = NinePatch("Pill", 64, 32f, 31f);
        Frame = Sliced("Frame", Paint(64, p => p.StrokeRoundedRect(3f, 3f, 58f, 58f, 20f, 4f, Rgb.White)), 24f);
        // The margin of 18 leaves room for the blur of 16, and the corner ends at 18 + 26 = 44,
        // inside the border of 48.
        Shadow = Sliced("Shadow", Paint(128, p => p.Fill(RoundedRect.FromRect(18f, 18f, 92f, 92f, 26f), Rgb.White, 16f)), 48f);
        Disc = Whole("Disc", Paint(128, p => p.FillCircle(new Vector2(64f), 62f, Rgb.White)));
        Ring = Whole("Ring", Paint(128, p => p.StrokeCircle(new Vector2(64f), 55f, 14f, Rgb.White)));
        RadioRing = Whole("RadioRing", Paint(64, p => p.StrokeCircle(new Vector2(32f), 26f, 5f, Rgb.White)));
        Cross = Whole("Cross", Paint(64, PaintCross));
        // With one point up, a star of radius 30 reaches 30 above its centre but only about 24
        // below it, so the centre sits at y 34 instead of 32.
        Star = Whole("Star", Paint(64, p => p.Fill(Polygon.Star(new Vector2(32f, 34f), 30f, 13f, 5), Rgb.White)));
        Sparkle = Whole("Sparkle", Paint(64, p => p.Fill(Polygon.Star(new Vector2(32f), 30f, 7f, 4), Rgb.White)));
        Note = Whole("Note", Paint(64, PaintNote));
        Shield = Whole("Shield", Paint(128, PaintShield));
        AppIcon = Whole("Orbitone", Paint(256, PaintAppIcon));
        Backdrop = Whole("OrbitoneBackdrop", PaintBackdrop());
    }

    /// <summary>White rounded panel, about 26 units of corner radius.</summary>
    public Sprite Panel { get; }

    public Sprite Pill { get; }

    /// <summary>The rim of a rounded panel, for outlines.</summary>
    public Sprite Frame { get; }

    /// <summary>A blurred panel, tinted navy and translucent under a panel.</summary>
    public Sprite Shadow { get; }

    public Sprite Disc { get; }

    public Sprite Ring { get; }

    public Sprite RadioRing { get; }

    public Sprite Cross { get; }

    public Sprite Star { get; }

    public Sprite Sparkle { get; }

    public Sprite Note { get; }

    public Sprite Shield { get; }

    /// <summary>The companion app's icon: a sunny planet with a ring, a note on its orbit, two moons.</summary>
    public Sprite AppIcon { get; }

    /// <summary>Violet-to-pink sky with faint orbits and sparkles, for the full-screen advertisement.</summary>
    public Sprite Backdrop { get; }

    /// <summary>The art of <paramref name="world"/>, painted on first use.</summary>
    public static ServiceArt Of(World world) => world.GetOrCreate<ServiceArt>();

    private static Sprite NinePatch(string name, int size, float radius, float border) =>
        Sliced(name, Paint(size, p => p.FillRoundedRect(1f, 1f, size - 2f, size - 2f, radius, Rgb.White)), border);

    private static Sprite Sliced(string name, Painter painter, float border) =>
        new(name, painter.ToTexture(name, mipMaps: false), new RectangleF(0, 0, painter.Width, painter.Height), new Vector2(0.5f), new Vector4(border));

    private static Sprite Whole(string name, Painter painter) =>
        new(name, painter.ToTexture(name, mipMaps: false), new RectangleF(0, 0, painter.Width, painter.Height), new Vector2(0.5f));

    private static Painter Paint(int size, Action<Painter> paint)
    {
        var painter = new Painter(size, size, Rgb.Transparent);
        paint(painter);
        return painter;
    }

    private static void PaintCross(Painter p)
    {
        p.Line(new Vector2(20f, 20f), new Vector2(44f, 44f), 8f, Rgb.White);
        p.Line(new Vector2(44f, 20f), new Vector2(20f, 44f), 8f, Rgb.White);
    }

    /// <summary>
    /// The coordinates assume a 64-pixel canvas. The app icon needs the same note, so it paints one
    /// on a separate canvas and copies that in at an offset.
    /// </summary>
    private static void PaintNote(Painter p)
    {
        p.FillEllipse(new Vector2(23f, 47f), new Vector2(12f, 9f), Rgb.White, -22f);
        p.Line(new Vector2(33f, 45f), new Vector2(33f, 10f), 5f, Rgb.White);
        p.Line(new Vector2(33f, 10f), new Vector2(47f, 22f), 5f, Rgb.White);
        p.Line(new Vector2(47f, 22f), new Vector2(45f, 34f), 4f, Rgb.White);
    }

    private static void PaintShield(Painter p)
    {
        // The outline mirrors about x = 64, for example 104 against 24, so a moved point needs its
        // partner moved as well.
        ReadOnlySpan<Vector2> outline =
        [
            new(64f, 14f), new(104f, 28f), new(102f, 62f), new(92f, 88f), new(64f, 112f), new(36f, 88f), new(26f, 62f), new(24f, 28f),
        ];
        var shield = new Polygon(outline);
        p.Shadow(shield, new Vector2(0f, 4f), 6f, Rgb.WithAlpha(Navy, 60));
        p.Fill(shield, Brush.Linear(new Vector2(0f, 14f), Rgb.Hex("#8FD0FF"), new Vector2(0f, 112f), Sky));
        p.Stroke(shield, 4f, Rgb.White);
        p.Line(new Vector2(46f, 62f), new Vector2(60f, 76f), 9f, Rgb.White);
        p.Line(new Vector2(60f, 76f), new Vector2(84f, 48f), 9f, Rgb.White);
    }

    private static void PaintAppIcon(Painter p)
    {
        var tile = RoundedRect.FromRect(10f, 10f, 236f, 236f, 58f);
        p.Shadow(tile, new Vector2(0f, 5f), 8f, Rgb.WithAlpha(Navy, 70));
        p.Fill(tile, Brush.Linear(new Vector2(0f, 10f), Rgb.Hex("#8E7DFF"), new Vector2(0f, 246f), Pink));
        // The gloss ellipse spans x from -2 to 258, wider than the tile, so it is intersected with
        // the tile to stay inside the rounded corners.
        p.Fill(new Intersection<Ellipse, RoundedRect>(new Ellipse(new Vector2(128f, 40f), new Vector2(130f, 60f)), tile), Rgb.WithAlpha(Rgb.White, 38));
        Sparkles(p, [new(52f, 58f, 9f), new(206f, 70f, 6f), new(40f, 196f, 6f), new(214f, 202f, 10f)], 210);

        var centre = new Vector2(128f, 136f);
        const float tilt = -15f;
        var ring = new Outline<Ellipse>(new Ellipse(centre, new Vector2(98f, 27f), tilt), 11f);
        // The order of fills makes the ring circle the planet: the whole ring goes down faintly,
        // the planet covers its middle, and the part below the planet's centre is then repainted
        // in solid white.
        p.Fill(ring, Rgb.WithAlpha(Rgb.White, 150));
        p.Shadow(new Circle(centre, 58f), new Vector2(0f, 5f), 8f, Rgb.WithAlpha(Navy, 60));
        // The gradient starts up and to the left of the planet's centre, which puts the light on
        // that side and the deeper orange at the lower right.
        p.Fill(new Circle(centre, 58f), Brush.Radial(centre - new Vector2(22f, 24f), 84f, Rgb.Hex("#FFF1A8"), Rgb.Hex("#FFAE52")));
        p.FillEllipse(centre + new Vector2(-16f, -30f), new Vector2(20f, 9f), Rgb.WithAlpha(Rgb.White, 120), -20f);
        // The near half of the ring passes in front of the planet.
        p.Fill(new Intersection<Outline<Ellipse>, RoundedRect>(ring, RoundedRect.FromRect(0f, centre.Y, 256f, 128f, 0f)), Rgb.White);

        p.FillCircle(new Vector2(36f, 150f), 13f, Mint);
        p.FillCircle(new Vector2(214f, 118f), 8f, Rgb.Hex("#FFE27A"));
        var note = new Painter(64, 64, Rgb.Transparent);
        PaintNote(note);
        p.DrawImage(note, 164, 26);
    }

    private static Painter PaintBackdrop()
    {
        var p = new Painter(360, 640, Rgb.Transparent);
        p.Fill(Brush.Linear(new Vector2(0f, 0f), Rgb.Hex("#6A60E4"), new Vector2(0f, 640f), Rgb.Hex("#FF9DC2")));
        p.Fill(new Circle(new Vector2(300f, 110f), 150f), Rgb.WithAlpha(Rgb.Hex("#A993FF"), 90), 90f);
        p.Fill(new Circle(new Vector2(40f, 560f), 170f), Rgb.WithAlpha(Rgb.Hex("#FFC3A0"), 90), 100f);
        for (var i = 0; i < 4; i++)
        {
            // Both radii grow in step, keeping the height at 0.3 of the width, from 120 by 36 to
            // 330 by 99, while alpha falls from 54 to 24. A seventh orbit would make alpha -6,
            // which does not fit a byte.
            var radii = new Vector2(120f + (i * 70f), 36f + (i * 21f));
            p.Stroke(new Ellipse(new Vector2(180f, 330f), radii, -15f), 2f, Rgb.WithAlpha(Rgb.White, (byte)(54 - (i * 10))));
        }

        Sparkles(p, [new(40f, 70f, 6f), new(320f, 260f, 5f), new(70f, 300f, 4f), new(290f, 520f, 6f), new(150f, 600f, 4f), new(200f, 40f, 4f)], 170);
        return p;
    }

    /// <summary>
    /// In each spot X and Y are the centre and Z is the outer radius. The inner radius is a quarter
    /// of it, so Z = 6 gives 6 and 1.5.
    /// </summary>
    private static void Sparkles(Painter p, ReadOnlySpan<Vector3> spots, byte alpha)
    {
        foreach (var s in spots)
        {
            p.Fill(Polygon.Star(new Vector2(s.X, s.Y), s.Z, s.Z * 0.25f, 4), Rgb.WithAlpha(Rgb.White, alpha));
        }
    }
}
