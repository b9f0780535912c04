using System.Numerics;

namespace Hopspire.Engine.Fonts;

/// <summary>Where a rasterised glyph sits in the atlas and how it is placed on the pen (pixels, y up).</summary>
public readonly record struct AtlasGlyph(Vector2 UvMin, Vector2 UvMax, int Width, int Height, int OffsetX, int OffsetTop);

/// <summary>
/// Glyphs rasterised on first use into one texture (white, coverage in alpha), packed in shelves. When the texture is
/// full it is cleared and doubled (up to <see cref="MaxSize"/>, then only cleared), and <see cref="Generation"/> moves
/// on so that texts built against the old packing rebuild.
/// </summary>
public sealed class GlyphAtlas
{
    public const int MaxSize = 4096;
    private const int Padding = 1;
    private readonly Dictionary<GlyphKey, AtlasGlyph> _entries = new();
    private int _shelfX;
    private int _shelfY;
    private int _shelfHeight;
    private int _changedTop = int.MaxValue;
    private int _changedBottom;

    public GlyphAtlas(int size = 1024)
    {
        Texture = NewTexture(size);
    }

    public Texture2D Texture { get; private set; }

    /// <summary>Moves on whenever earlier texture coordinates became invalid.</summary>
    public int Generation { get; private set; }

    public int GlyphCount => _entries.Count;

    /// <summary>The glyph of <paramref name="face"/> at <paramref name="pixelsPerEm"/>, rasterised now if it is new.</summary>
    public AtlasGlyph Get(FontFace face, int glyphIndex, int pixelsPerEm, int embolden)
    {
        var key = new GlyphKey(face.Id, glyphIndex, pixelsPerEm, embolden);
        if (_entries.TryGetValue(key, out var found))
        {
            return found;
        }

        var bitmap = face.Rasterize(glyphIndex, pixelsPerEm, embolden);
        var glyph = Place(bitmap);
        _entries[key] = glyph;
        return glyph;
    }

    /// <summary>Marks the texture changed when glyphs were added since the last call.</summary>
    public void Upload()
    {
        if (_changedBottom > _changedTop)
        {
            Texture.Apply(_changedTop, _changedBottom - _changedTop);
            _changedTop = int.MaxValue;
            _changedBottom = 0;
        }
    }

    private AtlasGlyph Place(GlyphBitmap bitmap)
    {
        if (bitmap.Width == 0 || bitmap.Height == 0)
        {
            return new AtlasGlyph(Vector2.Zero, Vector2.Zero, 0, 0, bitmap.OffsetX, bitmap.OffsetTop);
        }

        var size = Texture.Width;
        if (bitmap.Width + (2 * Padding) > size || bitmap.Height + (2 * Padding) > size)
        {
            return new AtlasGlyph(Vector2.Zero, Vector2.Zero, 0, 0, bitmap.OffsetX, bitmap.OffsetTop);
        }

        if (_shelfX + bitmap.Width + (2 * Padding) > size)
        {
            _shelfY += _shelfHeight;
            _shelfX = 0;
            _shelfHeight = 0;
        }

        if (_shelfY + bitmap.Height + (2 * Padding) > size)
        {
            Reset(Math.Min(MaxSize, size * 2));
        }

        var x = _shelfX + Padding;
        var y = _shelfY + Padding;
        var pixels = Texture.Pixels;
        var width = Texture.Width;
        for (var row = 0; row < bitmap.Height; row++)
        {
            for (var col = 0; col < bitmap.Width; col++)
            {
                pixels[((y + row) * width) + x + col] = new Color32(255, 255, 255, bitmap.Coverage[(row * bitmap.Width) + col]);
            }
        }

        _shelfX += bitmap.Width + (2 * Padding);
        _shelfHeight = Math.Max(_shelfHeight, bitmap.Height + (2 * Padding));
        _changedTop = Math.Min(_changedTop, y);
        _changedBottom = Math.Max(_changedBottom, y + bitmap.Height);
        var inv = 1f / width;
        return new AtlasGlyph(new Vector2(x * inv, y * inv), new Vector2((x + bitmap.Width) * inv, (y + bitmap.Height) * inv),
            bitmap.Width, bitmap.Height, bitmap.OffsetX, bitmap.OffsetTop);
    }

    private void Reset(int size)
    {
        _entries.Clear();
        _shelfX = _shelfY = _shelfHeight = 0;
        if (size != Texture.Width)
        {
            Texture = NewTexture(size);
        }
        else
        {
            Array.Clear(Texture.Pixels);
        }

        Generation++;
        _changedTop = 0;
        _changedBottom = Texture.Height;
    }

    private static Texture2D NewTexture(int size) => new("GlyphAtlas", size, size) { MipMaps = false, Filter = FilterMode.Bilinear };

    private readonly record struct GlyphKey(int Face, int Glyph, int PixelsPerEm, int Embolden);
}
