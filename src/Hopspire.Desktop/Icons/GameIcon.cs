using Hopspire.Content.Art.Portraits;
using Hopspire.Engine;
using Hopspire.Engine.Platform;
using Hopspire.Host;
using Hopspire.Services;
using Microsoft.Extensions.Logging.Abstractions;

namespace Hopspire.Desktop.Icons;

/// <summary>The game's icon: the first avatar's sticker, the picture the window shows, at the sizes desktops ask for.</summary>
internal static class GameIcon
{
    /// <summary>The pixel sizes of the icon files; .ico files hold those up to 256.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The sticker as the game paints it, or null when the content lacks it.</summary>
    public static Texture2D? Picture(World world) => world.Resources.Load<Sprite>(AvatarPortraits.Path(0))?.Texture as Texture2D;

    /// <summary>Paints the sticker in a world of its own, without a window or a player's data.</summary>
    public static Texture2D Render()
    {
        var platform = new HeadlessPlatformServices(Path.GetTempPath());
        using var session = new GameSession(new GameOptions { Headless = true }, platform, new GameSettings(), NullLoggerFactory.Instance);
        session.Start();
        return Picture(session.World) ?? throw new InvalidOperationException($"The icon sprite {AvatarPortraits.Path(0)} is missing from the content.");
    }

    /// <summary>
    /// The picture resampled to a square of <paramref name="size"/> pixels: averaged over each target pixel's footprint
    /// when shrinking, interpolated when growing, both on colours weighted by their opacity so transparent edges do not
    /// turn dark.
    /// </summary>
    public static Color32[] Scale(Texture2D picture, int size)
    {
        var result = new Color32[size * size];
        var scaleX = picture.Width / (float)size;
        var scaleY = picture.Height / (float)size;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var sum = scaleX > 1f || scaleY > 1f
                    ? Average(picture, x * scaleX, y * scaleY, (x + 1) * scaleX, (y + 1) * scaleY)
                    : Interpolate(picture, ((x + 0.5f) * scaleX) - 0.5f, ((y + 0.5f) * scaleY) - 0.5f);
                result[(y * size) + x] = Unweight(sum);
            }
        }

        return result;
    }

    private static Weighted Average(Texture2D picture, float x0, float y0, float x1, float y1)
    {
        var sum = default(Weighted);
        for (var sy = (int)y0; sy < Math.Min(picture.Height, (int)Math.Ceiling(y1)); sy++)
        {
            var cover = Math.Min(y1, sy + 1) - Math.Max(y0, sy);
            for (var sx = (int)x0; sx < Math.Min(picture.Width, (int)Math.Ceiling(x1)); sx++)
            {
                sum = sum.Add(picture.GetPixel(sx, sy), cover * (Math.Min(x1, sx + 1) - Math.Max(x0, sx)));
            }
        }

        return sum;
    }

    private static Weighted Interpolate(Texture2D picture, float fx, float fy)
    {
        fx = Math.Clamp(fx, 0f, picture.Width - 1);
        fy = Math.Clamp(fy, 0f, picture.Height - 1);
        var (x0, y0) = ((int)fx, (int)fy);
        var (x1, y1) = (Math.Min(x0 + 1, picture.Width - 1), Math.Min(y0 + 1, picture.Height - 1));
        var (tx, ty) = (fx - x0, fy - y0);
        return default(Weighted)
            .Add(picture.GetPixel(x0, y0), (1f - tx) * (1f - ty))
            .Add(picture.GetPixel(x1, y0), tx * (1f - ty))
            .Add(picture.GetPixel(x0, y1), (1f - tx) * ty)
            .Add(picture.GetPixel(x1, y1), tx * ty);
    }

    private static Color32 Unweight(Weighted sum)
    {
        if (sum.A <= 0f || sum.Area <= 0f)
        {
            return new Color32(0, 0, 0, 0);
        }

        static byte Channel(float value) => (byte)Math.Clamp((int)MathF.Round(value), 0, 255);
        return new Color32(Channel(sum.R / sum.A), Channel(sum.G / sum.A), Channel(sum.B / sum.A), Channel(sum.A / sum.Area));
    }

    /// <summary>A running sum of colours weighted by their opacity and their share of the area.</summary>
    private readonly record struct Weighted(float R, float G, float B, float A, float Area)
    {
        public Weighted Add(Color32 c, float weight)
        {
            var alpha = c.A * weight;
            return new Weighted(R + (c.R * alpha), G + (c.G * alpha), B + (c.B * alpha), A + alpha, Area + weight);
        }
    }
}
