using System.Numerics;
using Hopspire.Content.Art.Paint;
using Hopspire.Engine;

namespace Hopspire.Content.UI;

/// <summary>Packs painted sprites into one texture, shelf by shelf, with a transparent gap so filtering never bleeds.</summary>
public sealed class AtlasPacker
{
    private const int Gap = 2;
    private readonly List<(string Name, Painter Art, Vector4 Border)> _items = new();

    public void Add(string name, Painter art, float border = 0f) => _items.Add((name, art, new Vector4(border)));

    /// <param name="pixelsPerUnit">200 paints UI at twice the design size, so it is drawn downscaled and stays crisp.</param>
    public SpriteAtlas Build(string name, int width, float pixelsPerUnit)
    {
        var placements = new (int X, int Y)[_items.Count];
        int x = Gap, y = Gap, shelf = 0;
        for (var i = 0; i < _items.Count; i++)
        {
            var art = _items[i].Art;
            if (x + art.Width + Gap > width)
            {
                x = Gap;
                y += shelf + Gap;
                shelf = 0;
            }

            placements[i] = (x, y);
            x += art.Width + Gap;
            shelf = Math.Max(shelf, art.Height);
        }

        var height = 1;
        while (height < y + shelf + Gap)
        {
            height *= 2;
        }

        var sheet = new Painter(width, height, Rgb.Transparent);
        for (var i = 0; i < _items.Count; i++)
        {
            Blit(_items[i].Art, sheet, placements[i].X, placements[i].Y);
        }

        var texture = sheet.ToTexture(name, mipMaps: true);
        var atlas = new SpriteAtlas(name, texture);
        for (var i = 0; i < _items.Count; i++)
        {
            var (itemName, art, border) = _items[i];
            // Sprite rectangles count from the texture's bottom edge; the painter's rows run from the top.
            var bottom = height - placements[i].Y - art.Height;
            atlas.Add(new Sprite(itemName, texture, new RectangleF(placements[i].X, bottom, art.Width, art.Height), new Vector2(0.5f), border, pixelsPerUnit));
        }

        return atlas;
    }

    /// <summary>Copies pixels as they are (the sheet is empty beneath), keeping straight alpha exact.</summary>
    private static void Blit(Painter source, Painter target, int x0, int y0)
    {
        for (var y = 0; y < source.Height; y++)
        {
            Array.Copy(source.Pixels, y * source.Width, target.Pixels, ((y0 + y) * target.Width) + x0, source.Width);
        }
    }
}
