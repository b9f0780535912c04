using System.Numerics;

namespace Hopspire.Engine;

public enum FilterMode
{
    Point,
    Bilinear,
}

public enum WrapMode
{
    Clamp,
    Repeat,
}

/// <summary>Something a material or a raw image can show.</summary>
public abstract class Texture : Asset
{
    protected Texture(string name, int width, int height) : base(name)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; protected set; }

    public int Height { get; protected set; }

    public FilterMode Filter { get; set; } = FilterMode.Bilinear;

    public WrapMode Wrap { get; set; } = WrapMode.Clamp;

    /// <summary>Bumped when the pixels change, so a backend knows to upload them again.</summary>
    public int Version { get; protected set; }
}

/// <summary>
/// A texture whose pixels live in memory (row 0 at the top), painted by code. A texture that is not
/// <see cref="Readable"/> gives its pixels up once a renderer holds its own copy of them.
/// </summary>
public sealed class Texture2D : Texture
{
    private Color32[]? _pixels;
    private int _changedTop;
    private int _changedBottom;

    public Texture2D(string name, int width, int height) : base(name, width, height)
    {
        _pixels = new Color32[width * height];
        _changedBottom = height;
    }

    public Texture2D(string name, int width, int height, Color32[] pixels) : base(name, width, height)
    {
        if (pixels.Length != width * height)
        {
            throw new ArgumentException("Pixel count does not match the size.", nameof(pixels));
        }

        this._pixels = pixels;
        _changedBottom = height;
    }

    /// <summary>The pixels; they are gone (and this throws) once a renderer has taken a texture that is not readable.</summary>
    public Color32[] Pixels => _pixels ?? throw new InvalidOperationException(
        $"The pixels of texture \"{Name}\" were released after the renderer took its copy; mark it Readable to read or paint it later.");

    /// <summary>False once the pixels were released.</summary>
    public bool HasPixels => _pixels is not null;

    /// <summary>
    /// Whether code reads or repaints the pixels after the texture is first drawn. When false, the renderer releases them
    /// as soon as it holds its own copy.
    /// </summary>
    public bool Readable { get; set; } = true;

    /// <summary>Generate smaller copies for sampling at a distance.</summary>
    public bool MipMaps { get; set; } = true;

    public Color32 GetPixel(int x, int y) => Pixels[(y * Width) + x];

    public void SetPixel(int x, int y, Color32 c) => Pixels[(y * Width) + x] = c;

    /// <summary>Marks the pixels changed.</summary>
    public void Apply() => Apply(0, Height);

    /// <summary>Marks <paramref name="rowCount"/> rows from <paramref name="firstRow"/> changed, so only they are uploaded again.</summary>
    public void Apply(int firstRow, int rowCount)
    {
        var top = Math.Clamp(firstRow, 0, Height);
        var bottom = Math.Clamp(firstRow + rowCount, top, Height);
        if (bottom > top)
        {
            _changedTop = Math.Min(_changedTop, top);
            _changedBottom = Math.Max(_changedBottom, bottom);
        }

        Version++;
    }

    /// <summary>The rows changed since the last call (all of them at first), for a renderer refreshing its copy.</summary>
    public (int FirstRow, int RowCount) TakeChangedRows()
    {
        var rows = _changedBottom > _changedTop ? (_changedTop, _changedBottom - _changedTop) : (0, 0);
        _changedTop = int.MaxValue;
        _changedBottom = 0;
        return rows;
    }

    public void Resize(int width, int height)
    {
        Width = width;
        Height = height;
        _pixels = new Color32[width * height];
        _changedTop = 0;
        _changedBottom = height;
        Version++;
    }

    /// <summary>
    /// For a renderer that now holds its own copy: hands over the pixel array of a texture that is not readable (the
    /// renderer may reuse it as scratch) and forgets it. Null for a readable texture or one already released.
    /// </summary>
    public Color32[]? TakePixels()
    {
        if (Readable || _pixels is null)
        {
            return null;
        }

        var taken = _pixels;
        _pixels = null;
        return taken;
    }
}

/// <summary>A texture that cameras render into; its pixels can be read back through the renderer.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(string name, int width, int height) : base(name, width, height)
    {
    }

    /// <summary>Bumped each time a camera renders into it.</summary>
    public int RenderCount { get; internal set; }

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Version++;
    }
}

/// <summary>A rectangle of a texture with a pivot and nine-patch borders (all in pixels; y up from the bottom).</summary>
public sealed class Sprite : Asset
{
    public Sprite(string name, Texture texture, RectangleF rect, Vector2 pivot, Vector4 border = default, float pixelsPerUnit = 100f)
        : base(name)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        Border = border;
        PixelsPerUnit = pixelsPerUnit;
    }

    public Texture Texture { get; }

    /// <summary>Pixel rectangle in the texture, origin at the texture's bottom left.</summary>
    public RectangleF Rect { get; }

    /// <summary>Normalised pivot (0.5, 0.5 = centre).</summary>
    public Vector2 Pivot { get; }

    /// <summary>Nine-patch borders: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    public float PixelsPerUnit { get; }

    public Vector2 Size => new(Rect.Width, Rect.Height);

    /// <summary>Texture coordinates (0 … 1, v down from the top) of the rectangle's corners.</summary>
    public (Vector2 Min, Vector2 Max) Uv
    {
        get
        {
            var w = (float)Texture.Width;
            var h = (float)Texture.Height;
            return (new Vector2(Rect.X / w, 1f - ((Rect.Y + Rect.Height) / h)), new Vector2((Rect.X + Rect.Width) / w, 1f - (Rect.Y / h)));
        }
    }
}

/// <summary>A packed sheet of named sprites.</summary>
public sealed class SpriteAtlas : Asset, IAssetContainer
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    /// <summary>A sheet is only drawn: its texture stops being <see cref="Texture2D.Readable"/>.</summary>
    public SpriteAtlas(string name, Texture2D texture) : base(name)
    {
        Texture = texture;
        texture.Readable = false;
    }

    public Texture2D Texture { get; }

    public int SpriteCount => _sprites.Count;

    public IEnumerable<Sprite> Sprites => _sprites.Values;

    IEnumerable<EngineObject> IAssetContainer.SubAssets => _sprites.Values;

    public void Add(Sprite sprite) => _sprites[sprite.Name] = sprite;

    public Sprite? GetSprite(string name) => _sprites.TryGetValue(name, out var s) ? s : null;
}

/// <summary>A float rectangle; origin at its minimum corner.</summary>
public readonly record struct RectangleF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(XMax, YMax);

    public Vector2 Center => new(X + (Width / 2f), Y + (Height / 2f));

    public Vector2 Size => new(Width, Height);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    public static RectangleF FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}
