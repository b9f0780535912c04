using System.Globalization;
using System.Numerics;
using Hopspire.Assets;
using Hopspire.Content.Art.Paint;
using Hopspire.Engine;

namespace Hopspire.Content.Art.Stage;

/// <summary>
/// The stage select's photos "Graphics/Stage/Photo/photo_1" … "photo_6": a snapshot of each stage as a run shows it,
/// painted from the stage's palette with its real pillar and floor textures — the sky, the round pillar, a moving
/// slab and a pair of slabs, the start floor, a coin and the wave — in a rounded frame outlined in navy.
/// </summary>
public static class StagePhotos
{
    public const string Prefix = "photo_";

    /// <summary>Pixels of a photo; painted at twice the size it is shown at.</summary>
    public const int Width = 464;
    public const int Height = 312;

    public const float PixelsPerUnit = 200f;

    private const float Corner = 26f;
    private const float Outline = 5f;

    public static void Register(ResourceRegistry resources)
    {
        for (var stage = 1; stage <= StagePalette.Count; stage++)
        {
            var n = stage;
            resources.Register(Path(n), world => Build(world, n));
        }
    }

    public static string Path(int stage) => ResourcePaths.StagePhotos + Prefix + stage.ToString(CultureInfo.InvariantCulture);

    public static Sprite Build(World world, int stage)
    {
        var suffix = stage.ToString(CultureInfo.InvariantCulture);
        var floor = world.Resources.Load<Texture2D>(ResourcePaths.FloorTexturePrefix + suffix) ?? StageTextures.Floor(stage);
        var pillar = world.Resources.Load<Texture2D>(ResourcePaths.BackdropTexturePrefix + suffix) ?? StageTextures.Backdrop(stage);
        var p = Paint(StagePalette.For(stage), floor, pillar);
        var name = Prefix + suffix;
        return new Sprite(name, p.ToTexture(name), new RectangleF(0f, 0f, Width, Height), new Vector2(0.5f), default, PixelsPerUnit);
    }

    internal static Painter Paint(StagePalette pal, Texture2D floor, Texture2D pillar)
    {
        var p = new Painter(Width, Height, Rgb.Transparent);
        var frame = RoundedRect.FromRect(0f, 0f, Width, Height, Corner);
        p.Fill(frame, Brush.Linear(Vector2.Zero, pal.Sky.ToColor32(), new Vector2(0f, Height), pal.Fog.ToColor32()));
        Sky(p, pal);

        // The pillar: the backdrop texture wrapped round a cylinder, shaded toward its sides and hazed by the fog.
        var left = Width * 0.2f;
        var right = Width * 0.8f;
        var fog = pal.Fog.ToColor32();
        for (var y = 0; y < Height; y++)
        {
            for (var x = (int)left; x < (int)right; x++)
            {
                var t = (((x + 0.5f) - left) / (right - left) * 2f) - 1f;
                var round = MathF.Sqrt(MathF.Max(0f, 1f - (t * t)));
                var u = (MathF.Asin(t) / MathF.PI) + 0.5f;
                var c = Sample(pillar, u * 1.4f, (y + 0.5f) / (right - left) * 1.4f);
                c = Rgb.Mix(Rgb.Darken(c, 0.35f * (1f - round)), fog, 0.18f);
                Blend(p, x, y, c, Math.Clamp(MathF.Min((x + 0.5f) - left, right - (x + 0.5f)), 0f, 1f));
            }
        }

        Slab(p, floor, new Vector2(Width * 0.08f, Height * 0.2f), 0.5f * Width, 1f);
        Slab(p, floor, new Vector2(Width * 0.14f, Height * 0.5f), 0.34f * Width, 0.9f);
        Slab(p, floor, new Vector2(Width * 0.54f, Height * 0.5f), 0.34f * Width, 0.9f);
        Coin(p, new Vector2(Width * 0.71f, Height * 0.36f));
        for (var i = -1; i < 4; i++)
        {
            Slab(p, floor, new Vector2((i * Width * 0.3f) + (Width * 0.06f), Height * 0.76f), Width * 0.28f, 1.1f);
        }

        Wave(p, pal);

        // Cut the rounded corners out of everything painted across them, then draw the frame's rim.
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var keep = Math.Clamp(0.5f - frame.Distance(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                var c = p[x, y];
                p[x, y] = c with { A = (byte)(c.A * keep) };
            }
        }

        p.Fill(new Outline<RoundedRect>(RoundedRect.FromRect(Outline * 0.5f, Outline * 0.5f, Width - Outline, Height - Outline, Corner - (Outline * 0.5f)), Outline), Rgb.Navy);
        return p;
    }

    /// <summary>What the sky holds on each stage: clouds by day, the low sun at sunset, stars at night, rays in the temple.</summary>
    private static void Sky(Painter p, StagePalette pal)
    {
        var cloud = Rgb.WithAlpha(Rgb.White, 190);
        switch (pal.Theme)
        {
            case "sunset":
                p.FillCircle(new Vector2(Width * 0.12f, Height * 0.2f), 44f, Brush.Radial(new Vector2(Width * 0.12f, Height * 0.2f), 44f, Rgb.Hex("#FFF3C4"), Rgb.Hex("#FFB36B")));
                break;
            case "night":
                for (var i = 0; i < 14; i++)
                {
                    var x = (ValueNoise.Hash((uint)i, 1u, 77u) % Width) * 1f;
                    var y = (ValueNoise.Hash((uint)i, 2u, 77u) % (Height * 2 / 3)) * 1f;
                    p.Fill(Polygon.Star(new Vector2(x, y), i % 4 == 0 ? 9f : 5f, i % 4 == 0 ? 3.5f : 2f, 4), i % 3 == 0 ? pal.HazardA : pal.Foam);
                }

                p.FillCircle(new Vector2(Width * 0.88f, Height * 0.14f), 26f, pal.Lip);
                p.FillCircle(new Vector2((Width * 0.88f) + 12f, (Height * 0.14f) - 8f), 22f, pal.Sky.ToColor32());
                return;
            case "temple":
                for (var i = 0; i < 5; i++)
                {
                    var a = (i - 2) * 0.32f;
                    var tip = new Vector2(Width * 0.5f, -40f);
                    var dir = new Vector2(MathF.Sin(a), MathF.Cos(a)) * (Height * 1.2f);
                    var side = new Vector2(dir.Y, -dir.X) * 0.06f;
                    p.Fill(new Polygon([tip, tip + dir + side, tip + dir - side]), Rgb.WithAlpha(Rgb.White, 60));
                }

                return;
        }

        Cloud(p, new Vector2(Width * 0.1f, Height * 0.1f), 1f, cloud);
        Cloud(p, new Vector2(Width * 0.86f, Height * 0.3f), 0.8f, cloud);
    }

    private static void Cloud(Painter p, Vector2 at, float scale, Color32 colour)
    {
        p.FillEllipse(at, new Vector2(40f, 16f) * scale, colour);
        p.FillCircle(at + (new Vector2(-12f, -10f) * scale), 16f * scale, colour);
        p.FillCircle(at + (new Vector2(12f, -14f) * scale), 20f * scale, colour);
    }

    /// <summary>A chunky slab seen a little from above: the top band of the floor texture, then its side band, with a soft shadow.</summary>
    private static void Slab(Painter p, Texture2D floor, Vector2 topLeft, float width, float scale)
    {
        var top = 16f * scale;
        var side = 46f * scale;
        var shadow = RoundedRect.FromRect(topLeft.X + 6f, topLeft.Y + top + side - 4f, width - 6f, 14f * scale, 7f);
        p.Fill(shadow, Rgb.WithAlpha(Rgb.Navy, 60), 6f);
        Textured(p, floor, RoundedRect.FromRect(topLeft.X, topLeft.Y, width, top + 8f, 8f), topLeft, width, top + 8f, FloorAtlas.TopBand);
        Textured(p, floor, RoundedRect.FromRect(topLeft.X, topLeft.Y + top, width, side, 8f), topLeft + new Vector2(0f, top), width, side, FloorAtlas.FaceBand);
    }

    /// <summary>Fills <paramref name="shape"/> with one band of the floor texture, one repeat for every 1.5 slab heights.</summary>
    private static void Textured(Painter p, Texture2D texture, RoundedRect shape, Vector2 origin, float width, float height, Vector2 band)
    {
        var repeat = height * 3.2f;
        for (var y = Math.Max(0, (int)shape.Min.Y); y < Math.Min(Height, (int)MathF.Ceiling(shape.Max.Y)); y++)
        {
            for (var x = Math.Max(0, (int)shape.Min.X); x < Math.Min(Width, (int)MathF.Ceiling(shape.Max.X)); x++)
            {
                var coverage = Math.Clamp(0.5f - shape.Distance(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                if (coverage <= 0f)
                {
                    continue;
                }

                var u = ((x + 0.5f) - origin.X) / repeat;
                var v = band.X + ((band.Y - band.X) * Math.Clamp(((y + 0.5f) - origin.Y) / height, 0f, 1f));
                Blend(p, x, y, Sample(texture, u, v), coverage);
            }
        }
    }

    private static void Coin(Painter p, Vector2 c)
    {
        p.FillEllipse(c, new Vector2(15f, 20f), Rgb.Navy);
        p.FillEllipse(c, new Vector2(11f, 16f), Brush.Linear(c - new Vector2(0f, 16f), Rgb.Hex("#FFE98A"), c + new Vector2(0f, 16f), Rgb.Hex("#F5B52E")));
        p.FillEllipse(c, new Vector2(4f, 9f), Rgb.Hex("#FFF6C8"));
    }

    /// <summary>The wave along the bottom: deep water under a light crest with a bright foam line.</summary>
    private static void Wave(Painter p, StagePalette pal)
    {
        var crest = Height * 0.86f;
        for (var x = 0; x < Width; x++)
        {
            var line = crest + (MathF.Sin(x / 34f) * 6f) + (MathF.Sin((x / 13f) + 1f) * 2f);
            for (var y = Math.Max(0, (int)line - 3); y < Height; y++)
            {
                var d = (y + 0.5f) - line;
                var water = Rgb.Mix(pal.WaterLight, pal.WaterDeep, Math.Clamp(d / 30f, 0f, 1f));
                Blend(p, x, y, d < 4f ? pal.Foam : water, Math.Clamp(d + 3.5f, 0f, 1f) * (d < 4f ? 1f : 0.92f));
            }
        }
    }

    /// <summary>Bilinear sample with wrapping, u and v in repeats of the texture (v from the top row).</summary>
    private static Color32 Sample(Texture2D t, float u, float v)
    {
        var x = (u * t.Width) - 0.5f;
        var y = (v * t.Height) - 0.5f;
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        var top = Rgb.Mix(Pixel(t, x0, y0), Pixel(t, x0 + 1, y0), fx);
        var bottom = Rgb.Mix(Pixel(t, x0, y0 + 1), Pixel(t, x0 + 1, y0 + 1), fx);
        return Rgb.Mix(top, bottom, fy);
    }

    private static Color32 Pixel(Texture2D t, int x, int y) => t.GetPixel(((x % t.Width) + t.Width) % t.Width, ((y % t.Height) + t.Height) % t.Height);

    private static void Blend(Painter p, int x, int y, Color32 c, float coverage)
    {
        var a = coverage * c.A / 255f;
        if (a <= 0f)
        {
            return;
        }

        var under = p[x, y];
        var mixed = Rgb.Mix(under, c, a);
        p[x, y] = mixed with { A = (byte)Math.Max(under.A, (int)(255f * a)) };
    }
}
