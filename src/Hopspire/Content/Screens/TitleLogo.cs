/*
 * Paints the title logo for both languages and offers it as a sprite. Register stores a deferred
 * recipe under each language's path, and PathFor gives the path to load. Paint takes a table of
 * glyphs, Latin or Katakana, sets the strokes along a line, sizes the canvas to fit them, samples
 * a distance field for each letter and paints the layers from back to front. Coordinates start in
 * glyph units with y pointing down; Place turns them into pixels and Move shifts them onto the
 * canvas.
 */
using System.Numerics;
using Hopspire.Assets;
using Hopspire.Content.Art.Paint;
using Hopspire.Content.UI;
using Hopspire.Engine;
using Path = Hopspire.Content.UI.Path;

namespace Hopspire.Content.Screens;

/// <summary>
/// The title logo, hand-lettered in chunky round strokes: "Hopspire" in lower case after a capital H, or
/// ホップスパイア in katakana. Every letter has its own candy colour, a white sticker rim inside a deep navy outline,
/// a gloss along its upper edge and a soft shadow, and the letters hop up and down along the line.
/// </summary>
public static class TitleLogo
{
    /// <summary>One letter: centre-line strokes in its own box (y down, the line's cap height 1) and its advance.</summary>
    private sealed record Glyph(Vector2[][] Strokes, float Advance, float Stroke, Vector2? Star = null, Vector2? Ring = null);

    /// <summary>
    /// Letters take these in turn, by index modulo eight. Latin has eight glyphs and Katakana
    /// seven, so no colour repeats within a logo.
    /// </summary>
    private static readonly Color32[] Candy =
    [
        Rgb.Hex("#FF6F8E"), Rgb.Hex("#FFB547"), Rgb.Hex("#62D39B"), Rgb.Hex("#4CB8F2"),
        Rgb.Hex("#A68BF0"), Rgb.Hex("#FF8A5C"), Rgb.Hex("#3CCBC0"), Rgb.Hex("#F46FC6"),
    ];

    /// <summary>Painted at twice the design size: glyph units of 85 design units.</summary>
    private const float GlyphPixels = 170f;

    public static string PathFor(bool japanese) => japanese ? ResourcePaths.TitleLogo : ResourcePaths.TitleLogoEnglish;

    /// <summary>Registers both logos as sprites; each is painted on its first load.</summary>
    public static void Register(ResourceRegistry resources)
    {
        resources.Register(ResourcePaths.TitleLogo, _ => ToSprite("Title_Logo", Paint(japanese: true, GlyphPixels)));
        resources.Register(ResourcePaths.TitleLogoEnglish, _ => ToSprite("Title_Logo_en", Paint(japanese: false, GlyphPixels)));
    }

    private static Sprite ToSprite(string name, Painter painter)
    {
        var texture = painter.ToTexture(name);
        return new Sprite(name, texture, new RectangleF(0f, 0f, texture.Width, texture.Height), new Vector2(0.5f), default, CommonSheet.PixelsPerUnit);
    }

    /// <summary>The logo in the player's language; <paramref name="pixelsPerUnit"/> pixels per glyph unit.</summary>
    public static Painter Paint(bool japanese, float pixelsPerUnit) => Paint(japanese ? Katakana() : Latin(), pixelsPerUnit, japanese ? 0.82f : 1f);

    /// <summary>
    /// Works in two stages: the strokes are placed in pixels and their extent measured, then
    /// everything is shifted onto a canvas of that size and painted. Rim, outline, shadow and blur
    /// are fractions of a glyph unit, so the look holds at another scale. The hop factor changes
    /// only the vertical lift, not the lean.
    /// </summary>
    private static Painter Paint(Glyph[] glyphs, float scale, float hop)
    {
        const float gap = 0.07f;
        const float rim = 0.055f;
        const float outline = 0.085f;
        var shadow = new Vector2(0f, 0.07f * scale);
        var blur = 0.06f * scale;
        // The room a letter's layers need past its edge: rim and outline, then the shadow's drop
        // and blur, with two pixels to spare. At scale 170 that is 23.8 + 11.9 + 10.2 + 2 = 47.9
        // pixels.
        var reach = ((rim + outline) * scale) + shadow.Y + blur + 2f;

        // Letters hop: every other one sits higher and leans the other way.
        var placed = new List<(Vector2[] Points, float Width)>[glyphs.Length];
        var stars = new List<Vector2>();
        var rings = new List<Vector2>();
        var x = 0f;
        for (var i = 0; i < glyphs.Length; i++)
        {
            var g = glyphs[i];
            // With y pointing down a negative lift raises the letter. At full hop even letters go
            // up 0.07 of a unit and odd ones down 0.05, which is 11.9 and 8.5 pixels at scale 170.
            var lift = (i % 2 == 0 ? -0.07f : 0.05f) * hop;
            var lean = (i % 2 == 0 ? -5f : 4f) * MathF.PI / 180f;
            var pivot = new Vector2(g.Advance * 0.5f, 0.6f);
            var origin = new Vector2(x, lift) * scale;
            placed[i] = new List<(Vector2[], float)>();
            foreach (var stroke in g.Strokes)
            {
                placed[i].Add((Place(stroke, pivot, lean, scale, origin), g.Stroke * scale));
            }

            if (g.Ring is { } ring)
            {
                // The ring joins the letter's own strokes, so it shares their colour, rim and
                // gloss. Radius 0.1 with a stroke 0.1 wide covers 0.05 to 0.15 of a unit from its
                // centre.
                placed[i].Add((Place(Path.Of(Path.Arc(ring.X, ring.Y, 0.1f, 0.1f, 0f, 360f, 28)), pivot, lean, scale, origin), 0.1f * scale));
            }

            if (g.Star is { } star)
            {
                stars.Add(Place([star], pivot, lean, scale, origin)[0]);
            }

            x += g.Advance + gap;
        }

        // The canvas fits the letters with room for their outlines, shadows and the two twinkles.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var letter in placed)
        {
            foreach (var (points, width) in letter)
            {
                foreach (var p in points)
                {
                    min = Vector2.Min(min, p - new Vector2(width * 0.5f));
                    max = Vector2.Max(max, p + new Vector2(width * 0.5f));
                }
            }
        }

        foreach (var star in stars)
        {
            // Only the top left limit is widened: the one star in use stands above the stem of the
            // i with letters on both sides, so it can push the extent upwards but not to the right
            // or downwards.
            min = Vector2.Min(min, star - new Vector2(0.25f * scale));
        }

        // The extra 0.12 of a unit leaves room for the twinkles and helps keep the sampled fields
        // clear of the canvas edge, where they would be clipped. At scale 170 the margin is 47.9 +
        // 20.4 = 68.3 pixels.
        var margin = reach + (0.12f * scale);
        // Takes the smallest corner to (margin, margin). Strokes and stars were both stored before
        // the canvas was known, so both need this shift.
        var shift = new Vector2(margin) - min;
        var painter = new Painter((int)MathF.Ceiling(max.X - min.X + (2f * margin)), (int)MathF.Ceiling(max.Y - min.Y + (2f * margin)), Rgb.Transparent);
        var letters = new SampledShape[glyphs.Length];
        for (var i = 0; i < letters.Length; i++)
        {
            var strokes = new StrokePath[placed[i].Count];
            for (var s = 0; s < strokes.Length; s++)
            {
                strokes[s] = new StrokePath(Move(placed[i][s].Points, shift), placed[i][s].Width);
            }

            // Sampling comes after the shift because the field is tied to canvas pixels. It
            // extends by reach past the strokes, since beyond the field Distance reports far away
            // and a grown outline would be cut off there.
            letters[i] = SampledShape.Of(new StrokeSet(strokes), reach, painter.Width, painter.Height);
        }

        // Shadows, then navy outlines, then white rims of all letters first, so neighbours that touch share one outline.
        foreach (var letter in letters)
        {
            painter.Shadow(new Grown<SampledShape>(letter, (rim + outline) * scale), shadow, blur, Rgb.WithAlpha(Rgb.Navy, 95));
        }

        foreach (var letter in letters)
        {
            painter.Fill(new Grown<SampledShape>(letter, (rim + outline) * scale), Rgb.Navy);
        }

        foreach (var letter in letters)
        {
            painter.Fill(new Grown<SampledShape>(letter, rim * scale), Rgb.White);
        }

        for (var i = 0; i < letters.Length; i++)
        {
            var c = Candy[i % Candy.Length];
            var (top, bottom) = letters[i].Bounds;
            // Bounds includes the reach added when sampling, so it is taken off again to run the
            // gradient from the letter's own top to its own bottom. Otherwise the letter would
            // show only the middle of the range.
            painter.Fill(letters[i], Brush.Linear(new Vector2(0f, top.Y + reach), Rgb.Lighten(c, 0.35f), new Vector2(0f, bottom.Y - reach), Rgb.Darken(c, 0.12f)));
            // Gloss: a crescent along the upper left edges, inside the letter.
            var gloss = new Without<Grown<SampledShape>, Moved<SampledShape>>(new Grown<SampledShape>(letters[i], -0.045f * scale),
                new Moved<SampledShape>(letters[i], new Vector2(0.03f, 0.075f) * scale));
            // The shrunken letter loses whatever its moved copy covers. Under a flat top edge this
            // leaves a band from 0.045 to 0.075 deep, about 5 pixels at scale 170; on a straight
            // left side the copy moves only 0.03, so nothing is left.
            painter.Fill(gloss, Rgb.WithAlpha(Rgb.White, 120), 0.02f * scale);
        }

        foreach (var star in stars)
        {
            var centre = star + shift;
            var size = 0.19f * scale;
            Sticker.Draw(painter, Polygon.Star(centre, size, size * 0.48f, 5),
                Brush.Linear(centre - new Vector2(0f, size), Rgb.Hex("#FFF3A8"), centre + new Vector2(0f, size), Rgb.Hex("#FFC53A")), outline * scale, 0.05f * scale);
            painter.FillEllipse(centre + (new Vector2(-0.05f, -0.06f) * scale), new Vector2(0.045f, 0.025f) * scale, Rgb.WithAlpha(Rgb.White, 190), -30f);
        }

        Sparkle(painter, new Vector2(margin * 0.5f, margin * 0.6f), 0.1f * scale);
        Sparkle(painter, new Vector2(painter.Width - (margin * 0.45f), painter.Height - (margin * 1.3f)), 0.08f * scale);
        return painter;
    }

    /// <summary>
    /// A shape's distance field sampled once per pixel over its bounds (plus <c>reach</c>), so the several layers of
    /// a letter cost one evaluation of its strokes per pixel. Between pixel centres it interpolates.
    /// </summary>
    private readonly struct SampledShape : IShape
    {
        private readonly float[] _field;
        private readonly int _x0;
        private readonly int _y0;
        private readonly int _width;
        private readonly int _height;

        private SampledShape(float[] field, int x0, int y0, int width, int height)
        {
            this._field = field;
            this._x0 = x0;
            this._y0 = y0;
            this._width = width;
            this._height = height;
        }

        /// <summary>
        /// Samples the shape at pixel centres, over its bounds widened by reach and cut to the
        /// canvas. The field must come out at least two samples wide and high, because Distance
        /// blends neighbouring pairs.
        /// </summary>
        public static SampledShape Of<T>(in T shape, float reach, int canvasWidth, int canvasHeight)
            where T : struct, IShape
        {
            var (min, max) = shape.Bounds;
            var x0 = Math.Max(0, (int)MathF.Floor(min.X - reach));
            var y0 = Math.Max(0, (int)MathF.Floor(min.Y - reach));
            var x1 = Math.Min(canvasWidth, (int)MathF.Ceiling(max.X + reach));
            var y1 = Math.Min(canvasHeight, (int)MathF.Ceiling(max.Y + reach));
            var field = new float[(x1 - x0) * (y1 - y0)];
            for (var y = y0; y < y1; y++)
            {
                for (var x = x0; x < x1; x++)
                {
                    field[((y - y0) * (x1 - x0)) + (x - x0)] = shape.Distance(new Vector2(x + 0.5f, y + 0.5f));
                }
            }

            return new SampledShape(field, x0, y0, x1 - x0, y1 - y0);
        }

        public float Distance(Vector2 p)
        {
            var fx = p.X - 0.5f - _x0;
            var fy = p.Y - 0.5f - _y0;
            // Here 0 is the first pixel centre. Past the outermost centres there is nothing to
            // blend, so a large distance marks the point as far outside.
            if (fx < 0f || fy < 0f || fx > _width - 1 || fy > _height - 1)
            {
                return 1e4f;
            }

            // Stopping at the last but one sample keeps the right and lower neighbours within the
            // field; at the far edge the weight becomes 1 instead. For example, fx = 3.25 gives ix
            // = 3 and tx = 0.25, a quarter of the way to sample 4.
            var ix = Math.Min((int)fx, _width - 2);
            var iy = Math.Min((int)fy, _height - 2);
            var tx = fx - ix;
            var ty = fy - iy;
            var i = (iy * _width) + ix;
            var top = float.Lerp(_field[i], _field[i + 1], tx);
            var bottom = float.Lerp(_field[i + _width], _field[i + _width + 1], tx);
            return float.Lerp(top, bottom, ty);
        }

        public (Vector2 Min, Vector2 Max) Bounds => (new Vector2(_x0, _y0), new Vector2(_x0 + _width, _y0 + _height));
    }

    /// <summary>The part of <typeparamref name="TA"/> outside <typeparamref name="TB"/>.</summary>
    private readonly record struct Without<TA, TB>(TA A, TB B) : IShape
        where TA : struct, IShape
        where TB : struct, IShape
    {
        /// <summary>
        /// Negative means inside, so the result is negative only within A and outside B. With A at
        /// -3, B at 2 gives -2, inside, while B at -1 gives 1, outside.
        /// </summary>
        public float Distance(Vector2 p) => MathF.Max(A.Distance(p), -B.Distance(p));

        public (Vector2 Min, Vector2 Max) Bounds => A.Bounds;
    }

    /// <summary>A four-pointed twinkle.</summary>
    private static void Sparkle(Painter painter, Vector2 centre, float size)
    {
        Sticker.Draw(painter, Polygon.Star(centre, size, size * 0.32f, 4), Rgb.Hex("#FFF6C2"), size * 0.28f);
    }

    private static Vector2[] Place(Vector2[] path, Vector2 pivot, float lean, float scale, Vector2 origin)
    {
        // Turning comes before scaling because the pivot is in glyph units; origin is already in
        // pixels and goes on last. The top of the H's left stem, (0.12, 0.06), leans to about
        // (0.074, 0.084) and at scale 170, with its lift, lands near (12.6, 2.4).
        var rotation = Matrix3x2.CreateRotation(lean, pivot);
        var result = new Vector2[path.Length];
        for (var i = 0; i < path.Length; i++)
        {
            result[i] = (Vector2.Transform(path[i], rotation) * scale) + origin;
        }

        return result;
    }

    private static Vector2[] Move(Vector2[] path, Vector2 by)
    {
        var result = new Vector2[path.Length];
        for (var i = 0; i < path.Length; i++)
        {
            result[i] = path[i] + by;
        }

        return result;
    }

    /// <summary>"Hopspire": cap height 1, x-height from 0.4, the p's descender to 1.34.</summary>
    private static Glyph[] Latin()
    {
        const float w = 0.25f;
        Glyph O(float advance, params Vector2[][] strokes) => new(strokes, advance, w);
        var bowl = Path.Of(Path.Arc(0.34f, 0.7f, 0.24f, 0.28f, 0f, 360f, 40));
        // Arcs within one path have to meet: the s joins its two bows at (0.32, 0.72), the bottom
        // of the upper and the top of the lower. The e starts its arc at (0.58, 0.7), where its
        // bar ends, and stops after 305 degrees to leave the mouth open.
        return
        [
            O(0.74f, Line(0.12f, 0.06f, 0.12f, 1f), Line(0.62f, 0.06f, 0.62f, 1f), Line(0.12f, 0.55f, 0.62f, 0.55f)),
            O(0.68f, bowl),
            O(0.72f, Line(0.12f, 0.44f, 0.12f, 1.32f), Path.Of(Path.Arc(0.39f, 0.7f, 0.25f, 0.28f, 0f, 360f, 40))),
            O(0.64f, Path.Of(Path.Arc(0.32f, 0.565f, 0.21f, 0.155f, -28f, -270f, 20), Path.Arc(0.32f, 0.86f, 0.22f, 0.14f, 270f, 512f, 20))),
            O(0.72f, Line(0.12f, 0.44f, 0.12f, 1.32f), Path.Of(Path.Arc(0.39f, 0.7f, 0.25f, 0.28f, 0f, 360f, 40))),
            new([Line(0.14f, 0.46f, 0.14f, 1f)], 0.28f, w, new Vector2(0.15f, 0.12f)),
            O(0.52f, Line(0.12f, 0.44f, 0.12f, 1f), Path.Of(Path.Arc(0.38f, 0.72f, 0.26f, 0.26f, 185f, 295f, 14))),
            O(0.68f, Path.Of(Path.Points(0.1f, 0.7f, 0.58f, 0.7f), Path.Arc(0.34f, 0.7f, 0.24f, 0.28f, 0f, -305f, 36))),
        ];
    }

    /// <summary>ホップスパイア: full-width boxes of height 1; the small ッ sits low in a narrower box.</summary>
    private static Glyph[] Katakana()
    {
        const float w = 0.17f;
        // A point placed before a Smooth in the same path adds the straight bar leading into the
        // curve, so both are one stroke with no break at the corner. プ and パ get their small
        // circle from Ring.
        return
        [
            // ホ
            new([Line(0.1f, 0.3f, 0.9f, 0.3f), Path.Of(Path.Points(0.5f, 0.04f, 0.5f, 0.92f, 0.4f, 0.85f)), Line(0.3f, 0.55f, 0.12f, 0.8f), Line(0.7f, 0.55f, 0.88f, 0.8f)], 1f, w),
            // ッ
            new([Line(0.14f, 0.47f, 0.2f, 0.62f), Line(0.34f, 0.44f, 0.39f, 0.59f), Smooth(0.58f, 0.43f, 0.55f, 0.68f, 0.42f, 0.85f, 0.16f, 1f)], 0.68f, w),
            // プ
            new([Path.Of(Path.Points(0.12f, 0.24f), Smooth(0.78f, 0.24f, 0.76f, 0.5f, 0.58f, 0.76f, 0.24f, 0.96f))], 1f, w, Ring: new Vector2(0.9f, 0.08f)),
            // ス
            new([Path.Of(Path.Points(0.16f, 0.2f), Smooth(0.78f, 0.2f, 0.66f, 0.46f, 0.42f, 0.74f, 0.1f, 0.94f)), Line(0.52f, 0.6f, 0.9f, 0.92f)], 1f, w),
            // パ
            new([Smooth(0.32f, 0.3f, 0.3f, 0.56f, 0.22f, 0.74f, 0.06f, 0.9f), Smooth(0.6f, 0.3f, 0.72f, 0.5f, 0.82f, 0.7f, 0.94f, 0.88f)], 1f, w, Ring: new Vector2(0.86f, 0.1f)),
            // イ
            new([Smooth(0.74f, 0.06f, 0.6f, 0.28f, 0.4f, 0.46f, 0.12f, 0.6f), Line(0.52f, 0.38f, 0.52f, 0.96f)], 0.9f, w),
            // ア
            new([Path.Of(Path.Points(0.1f, 0.18f), Smooth(0.88f, 0.18f, 0.82f, 0.32f, 0.72f, 0.44f, 0.6f, 0.52f)), Smooth(0.46f, 0.38f, 0.46f, 0.62f, 0.36f, 0.8f, 0.16f, 0.95f)], 1f, w),
        ];
    }

    private static Vector2[] Line(float x0, float y0, float x1, float y1) => Path.Of(Path.Points(x0, y0, x1, y1));

    /// <summary>A brush-like curve through the control points (corner cutting), keeping both ends.</summary>
    private static Vector2[] Smooth(params float[] xy)
    {
        var points = new List<Vector2>(Path.Points(xy));
        // Each pass swaps a corner for points a quarter and three quarters along its sides and
        // doubles the count, so four control points become 8, 16 and then 32. At least one point
        // is needed, as the first and last are copied.
        for (var pass = 0; pass < 3; pass++)
        {
            var next = new List<Vector2>(points.Count * 2) { points[0] };
            for (var i = 0; i + 1 < points.Count; i++)
            {
                next.Add(Vector2.Lerp(points[i], points[i + 1], 0.25f));
                next.Add(Vector2.Lerp(points[i], points[i + 1], 0.75f));
            }

            next.Add(points[^1]);
            points = next;
        }

        return points.ToArray();
    }
}
