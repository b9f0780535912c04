using System.Numerics;
using Hopspire.Engine;

namespace Hopspire.Content.Art.Paint;

public enum PaintMode
{
    /// <summary>Ordinary "over" compositing.</summary>
    Over,

    /// <summary>Multiplies the colour underneath (shading, tinting); alpha is kept.</summary>
    Multiply,

    /// <summary>Adds light (glows, sparkles); alpha is kept.</summary>
    Add,

    /// <summary>Removes coverage (cut-outs in sprites).</summary>
    Erase,
}

/// <summary>
/// Paints anti-aliased shapes onto a canvas of <see cref="Color32"/> pixels (row 0 at the top, pixel centres at
/// half-integers, straight alpha). With <see cref="Wrap"/> set, shapes that cross an edge continue on the opposite
/// edge, so textures painted that way tile seamlessly.
/// </summary>
public sealed class Painter
{
    public Painter(int width, int height, Color32 background = default)
    {
        Width = width;
        Height = height;
        Pixels = new Color32[width * height];
        Array.Fill(Pixels, background);
    }

    public int Width { get; }

    public int Height { get; }

    public Color32[] Pixels { get; }

    public bool Wrap { get; set; }

    public PaintMode Mode { get; set; } = PaintMode.Over;

    public Color32 this[int x, int y]
    {
        get => Pixels[(y * Width) + x];
        set => Pixels[(y * Width) + x] = value;
    }

    public void Clear(Color32 color) => Array.Fill(Pixels, color);

    /// <summary>Covers the whole canvas with <paramref name="brush"/>.</summary>
    public void Fill(Brush brush)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                Blend((y * Width) + x, brush.At(new Vector2(x + 0.5f, y + 0.5f)), 1f);
            }
        }
    }

    /// <summary>
    /// Fills <paramref name="shape"/>. <paramref name="softness"/> is the width in pixels over which the edge fades:
    /// 1 is a crisp anti-aliased edge, larger values give soft glows and shadows.
    /// </summary>
    public void Fill<T>(in T shape, Brush brush, float softness = 1f)
        where T : struct, IShape
    {
        var soft = MathF.Max(softness, 1f);
        var (min, max) = shape.Bounds;
        min = Vector2.Max(min, new Vector2(-1e6f));
        max = Vector2.Min(max, new Vector2(1e6f));
        var pad = soft + 1f;
        var x0 = (int)MathF.Floor(min.X - pad);
        var y0 = (int)MathF.Floor(min.Y - pad);
        var x1 = (int)MathF.Ceiling(max.X + pad);
        var y1 = (int)MathF.Ceiling(max.Y + pad);
        if (Wrap)
        {
            // Visit each canvas pixel at most once; a shape as wide as the canvas is painted where it lies.
            if (x1 - x0 >= Width)
            {
                (x0, x1) = (0, Width);
            }

            if (y1 - y0 >= Height)
            {
                (y0, y1) = (0, Height);
            }
        }
        else
        {
            x0 = Math.Max(x0, 0);
            y0 = Math.Max(y0, 0);
            x1 = Math.Min(x1, Width);
            y1 = Math.Min(y1, Height);
        }

        var smooth = soft > 1f;
        for (var y = y0; y < y1; y++)
        {
            var row = Mod(y, Height) * Width;
            for (var x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var t = Math.Clamp(0.5f - (shape.Distance(p) / soft), 0f, 1f);
                if (t <= 0f)
                {
                    continue;
                }

                Blend(row + Mod(x, Width), brush.At(p), smooth ? t * t * (3f - (2f * t)) : t);
            }
        }
    }

    /// <summary>Draws the rim of <paramref name="shape"/>, <paramref name="width"/> pixels wide.</summary>
    public void Stroke<T>(in T shape, float width, Brush brush)
        where T : struct, IShape => Fill(new Outline<T>(shape, width), brush);

    /// <summary>A soft shadow of <paramref name="shape"/> moved by <paramref name="offset"/>, blurred over <paramref name="blur"/> pixels.</summary>
    public void Shadow<T>(in T shape, Vector2 offset, float blur, Color32 color)
        where T : struct, IShape => Fill(new Moved<T>(shape, offset), color, blur);

    public void FillCircle(Vector2 centre, float radius, Brush brush) => Fill(new Circle(centre, radius), brush);

    public void StrokeCircle(Vector2 centre, float radius, float width, Brush brush) => Stroke(new Circle(centre, radius), width, brush);

    public void FillEllipse(Vector2 centre, Vector2 radii, Brush brush, float degrees = 0f) => Fill(new Ellipse(centre, radii, degrees), brush);

    public void StrokeEllipse(Vector2 centre, Vector2 radii, float width, Brush brush, float degrees = 0f) =>
        Stroke(new Ellipse(centre, radii, degrees), width, brush);

    public void FillRoundedRect(float x, float y, float width, float height, float radius, Brush brush) =>
        Fill(RoundedRect.FromRect(x, y, width, height, radius), brush);

    public void StrokeRoundedRect(float x, float y, float width, float height, float radius, float lineWidth, Brush brush) =>
        Stroke(RoundedRect.FromRect(x, y, width, height, radius), lineWidth, brush);

    public void FillPolygon(ReadOnlySpan<Vector2> points, Brush brush) => Fill(new Polygon(points), brush);

    public void StrokePolygon(ReadOnlySpan<Vector2> points, float width, Brush brush) => Stroke(new Polygon(points), width, brush);

    public void Line(Vector2 a, Vector2 b, float width, Brush brush) => Fill(new Segment(a, b, width), brush);

    /// <summary>
    /// Shades the canvas with fractal noise: each pixel is darkened or lightened by up to <paramref name="amount"/>
    /// around its colour. <paramref name="cell"/> is the size of one lattice cell in pixels.
    /// </summary>
    public void Grain(ValueNoise noise, float cell, float amount, int octaves = 3)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var n = (noise.Fractal((x + 0.5f) / cell, (y + 0.5f) / cell, octaves) * 2f) - 1f;
                var i = (y * Width) + x;
                var c = Pixels[i];
                var k = 1f + (n * amount);
                Pixels[i] = new Color32(Byte(c.R * k), Byte(c.G * k), Byte(c.B * k), c.A);
            }
        }
    }

    /// <summary>Composites another canvas with its top left at (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public void DrawImage(Painter source, int x, int y, float opacity = 1f)
    {
        for (var sy = 0; sy < source.Height; sy++)
        {
            var ty = y + sy;
            if (!Wrap && (ty < 0 || ty >= Height))
            {
                continue;
            }

            for (var sx = 0; sx < source.Width; sx++)
            {
                var tx = x + sx;
                if (!Wrap && (tx < 0 || tx >= Width))
                {
                    continue;
                }

                Blend((Mod(ty, Height) * Width) + Mod(tx, Width), Brush.ToVector(source.Pixels[(sy * source.Width) + sx]), opacity);
            }
        }
    }

    /// <summary>A new texture holding a copy of the pixels.</summary>
    public Texture2D ToTexture(string name, WrapMode wrap = WrapMode.Clamp, FilterMode filter = FilterMode.Bilinear, bool mipMaps = true)
    {
        var texture = new Texture2D(name, Width, Height, (Color32[])Pixels.Clone()) { Wrap = wrap, Filter = filter, MipMaps = mipMaps };
        texture.Apply();
        return texture;
    }

    /// <summary>Copies the pixels into a texture of the same size and marks it changed.</summary>
    public void WriteTo(Texture2D texture)
    {
        if (texture.Width != Width || texture.Height != Height)
        {
            texture.Resize(Width, Height);
        }

        Pixels.CopyTo(texture.Pixels, 0);
        texture.Apply();
    }

    private void Blend(int index, Vector4 src, float coverage)
    {
        var dst = Pixels[index];
        var sa = src.W * coverage;
        if (sa <= 0f)
        {
            return;
        }

        var d = Brush.ToVector(dst);
        Vector4 result;
        switch (Mode)
        {
            case PaintMode.Multiply:
                result = new Vector4(Vector3.Lerp(new Vector3(d.X, d.Y, d.Z), new Vector3(d.X * src.X, d.Y * src.Y, d.Z * src.Z), sa), d.W);
                break;
            case PaintMode.Add:
                result = new Vector4(Vector3.Min(new Vector3(d.X, d.Y, d.Z) + (new Vector3(src.X, src.Y, src.Z) * sa), Vector3.One), d.W);
                break;
            case PaintMode.Erase:
                result = d with { W = d.W * (1f - sa) };
                break;
            default:
                var outA = sa + (d.W * (1f - sa));
                var rgb = ((new Vector3(src.X, src.Y, src.Z) * sa) + (new Vector3(d.X, d.Y, d.Z) * (d.W * (1f - sa)))) / outA;
                result = new Vector4(rgb, outA);
                break;
        }

        Pixels[index] = new Color32(Byte(result.X * 255f), Byte(result.Y * 255f), Byte(result.Z * 255f), Byte(result.W * 255f));
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)(v + 0.5f), 0, 255);

    private static int Mod(int v, int m)
    {
        var r = v % m;
        return r < 0 ? r + m : r;
    }
}
