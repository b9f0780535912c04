/*
 * Paints the digits and signs of the number display as strokes and packs them into one atlas.
 * Build pairs each colour set with each glyph, 7 * 14 = 98 sprites, and Paint turns a glyph's
 * centre lines into pixels in three passes: shadow, outline, then gradient fill. The shapes are
 * defined once in glyph units, so a change to a path or to Scale reaches all the colours.
 */
using System.Numerics;
using Hopspire.Content.Art.Paint;
using Hopspire.Engine;

namespace Hopspire.Content.UI;

/// <summary>
/// The digit atlas: chunky round-stroked glyphs over a deep navy outline, in white ("text_numbers") and one colour
/// per stage ("0_text_numbers" … "5_text_numbers"). One pixel per UI unit, as the number layout measures in pixels.
/// </summary>
public static class NumberAtlas
{
    public const string Name = "Atlas_Number";
    public const string Prefix = "text_numbers";

    /// <summary>Pixels per glyph unit (the height of a digit's centre line).</summary>
    private const float Scale = 54f;
    /// <summary>
    /// Stroke thickness in glyph units: 0.23 * 54 is about 12.4 pixels.
    /// </summary>
    private const float Stroke = 0.23f;
    private const float OutlinePx = 3.5f;

    /// <summary>Top and bottom of each fill gradient: white first, then the six stages.</summary>
    private static readonly (string Prefix, Color32 Top, Color32 Bottom)[] Sets =
    [
        (Prefix, Rgb.Hex("#FFFFFF"), Rgb.Hex("#DDE6FF")),
        ("0_" + Prefix, Rgb.Hex("#B7F08E"), Rgb.Hex("#4FB548")),
        ("1_" + Prefix, Rgb.Hex("#FFD0A8"), Rgb.Hex("#FF6F78")),
        ("2_" + Prefix, Rgb.Hex("#B8FBF6"), Rgb.Hex("#23B9D2")),
        ("3_" + Prefix, Rgb.Hex("#FFD6EC"), Rgb.Hex("#FF7FBF")),
        ("4_" + Prefix, Rgb.Hex("#FFF7B8"), Rgb.Hex("#FFC23D")),
        ("5_" + Prefix, Rgb.Hex("#FFEAA8"), Rgb.Hex("#D99A12")),
    ];

    /// <summary>Glyph code, centre-line path (x right, y down, digits 0 … 1 high) and advance width in glyph units.</summary>
    private static readonly (string Code, Vector2[][] Strokes, float Width)[] Glyphs =
    [
        ("0", [Path.Of(Path.Arc(0.31f, 0.5f, 0.25f, 0.42f, 0f, 360f, 40))], 0.62f),
        ("1", [Path.Of(Path.Points(0.13f, 0.24f, 0.33f, 0.08f, 0.33f, 0.92f))], 0.62f),
        ("2", [Path.Of(Path.Arc(0.31f, 0.3f, 0.23f, 0.22f, 195f, 380f), Path.Points(0.08f, 0.92f, 0.56f, 0.92f))], 0.62f),
        ("3", [Path.Of(Path.Arc(0.29f, 0.285f, 0.22f, 0.2f, 200f, 450f), Path.Arc(0.29f, 0.705f, 0.26f, 0.215f, 270f, 520f))], 0.62f),
        ("4", [Path.Of(Path.Points(0.44f, 0.92f, 0.44f, 0.08f, 0.05f, 0.66f, 0.6f, 0.66f))], 0.62f),
        ("5", [Path.Of(Path.Points(0.54f, 0.08f, 0.15f, 0.08f, 0.11f, 0.45f), Path.Arc(0.3f, 0.665f, 0.26f, 0.255f, 236f, 515f))], 0.62f),
        ("6", [Path.Of(Path.Arc(0.31f, 0.665f, 0.25f, 0.255f, 0f, 360f, 36)), Path.Of(Path.Arc(0.58f, 0.66f, 0.52f, 0.58f, 258f, 180f))], 0.62f),
        ("7", [Path.Of(Path.Points(0.06f, 0.08f, 0.58f, 0.08f, 0.24f, 0.92f))], 0.62f),
        ("8", [Path.Of(Path.Arc(0.31f, 0.285f, 0.2f, 0.2f, 0f, 360f, 32)), Path.Of(Path.Arc(0.31f, 0.705f, 0.25f, 0.215f, 0f, 360f, 36))], 0.62f),
        ("9", [Rotate(Path.Of(Path.Arc(0.31f, 0.665f, 0.25f, 0.255f, 0f, 360f, 36))), Rotate(Path.Of(Path.Arc(0.58f, 0.66f, 0.52f, 0.58f, 258f, 180f)))], 0.62f),
        ("m", [Path.Of(Path.Points(0.1f, 0.56f, 0.44f, 0.56f))], 0.54f),
        ("+", [Path.Of(Path.Points(0.08f, 0.56f, 0.5f, 0.56f)), Path.Of(Path.Points(0.29f, 0.35f, 0.29f, 0.77f))], 0.58f),
        ("p", [Path.Of(Path.Points(0.12f, 0.9f))], 0.24f),
        ("c", [Path.Of(Path.Points(0.15f, 0.88f, 0.09f, 1.04f))], 0.26f),
    ];

    public static SpriteAtlas Build()
    {
        var packer = new AtlasPacker();
        foreach (var (prefix, top, bottom) in Sets)
        {
            foreach (var (code, strokes, width) in Glyphs)
            {
                // The key is set prefix, underscore, glyph code: "text_numbers_7" is the white
                // seven, "0_text_numbers_m" the first stage's minus sign.
                packer.Add(prefix + "_" + code, Paint(strokes, width, top, bottom));
            }
        }

        // At 100 pixels per unit one pixel is one UI unit, unlike the 200 used by CommonSheet.
        return packer.Build(Name, 1024, 100f);
    }

    private static Painter Paint(Vector2[][] strokes, float width, Color32 top, Color32 bottom)
    {
        // Room around the centre line for half the stroke (6.21), the outline (3.5) and 2 spare
        // pixels: 11.71 in all. A digit 0.62 wide then needs 33.48 + 23.42 = 56.9, rounded up to
        // 57 columns.
        var pad = (Stroke * Scale * 0.5f) + OutlinePx + 2f;
        var w = (int)MathF.Ceiling((width * Scale) + (2f * pad));
        // Independent of the glyph, so all sprites are 81 rows high and line up when set side by
        // side. The extra 3 rows make room for the shadow, which is shifted down by 2.5.
        var h = (int)MathF.Ceiling(Scale + (2f * pad) + 3f);
        var painter = new Painter(w, h, Rgb.Transparent);
        var offset = new Vector2(pad, pad);
        var shapes = new StrokePath[strokes.Length];
        for (var i = 0; i < strokes.Length; i++)
        {
            // Path.Place brings the points from glyph units to pixels and moves them in by the
            // padding; the thickness has to be scaled separately.
            shapes[i] = new StrokePath(Path.Place(strokes[i], Scale, offset), Stroke * Scale);
        }

        // Shadow and outline of every stroke first, so crossing strokes join without seams.
        foreach (var s in shapes)
        {
            painter.Shadow(new Grown<StrokePath>(s, OutlinePx), new Vector2(0f, 2.5f), 2.5f, Rgb.WithAlpha(Rgb.Navy, 90));
        }

        foreach (var s in shapes)
        {
            painter.Fill(new Grown<StrokePath>(s, OutlinePx), Rgb.Navy);
        }

        // The gradient spans the full digit height, not the glyph's own bounds, so a minus sign
        // gets the same shade as the digits beside it at that height.
        var fill = Brush.Linear(new Vector2(0f, pad), top, new Vector2(0f, pad + Scale), bottom);
        foreach (var s in shapes)
        {
            painter.Fill(s, fill);
        }

        return painter;
    }

    /// <summary>
    /// Turns a path by 180 degrees about (0.31, 0.5), the middle of a 0.62-wide digit, to make the
    /// 9 from the strokes of the 6: the loop's centre moves from (0.31, 0.665) to (0.31, 0.335).
    /// The 0.62 must match the width in the glyph table. The input array is left unchanged.
    /// </summary>
    private static Vector2[] Rotate(Vector2[] path)
    {
        var result = new Vector2[path.Length];
        for (var i = 0; i < path.Length; i++)
        {
            result[i] = new Vector2(0.62f - path[i].X, 1f - path[i].Y);
        }

        return result;
    }
}
