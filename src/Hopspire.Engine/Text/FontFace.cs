using StbTrueTypeSharp;

namespace Hopspire.Engine.Fonts;

/// <summary>Metrics of one glyph, in em units (multiply by the font size).</summary>
public readonly record struct GlyphMetrics(int GlyphIndex, float Advance);

/// <summary>A rasterised glyph: coverage bytes, row 0 at the top, and the box's offset from the pen (pixels, y up).</summary>
public readonly record struct GlyphBitmap(byte[] Coverage, int Width, int Height, int OffsetX, int OffsetTop);

/// <summary>
/// One font file read with the TrueType reader: vertical metrics, advances, kerning and glyph rasterisation.
/// Faces are shared by every world of the process (a face never changes once loaded); lookups take a lock
/// because tests may lay out text on several threads.
/// </summary>
public sealed class FontFace
{
    private static readonly Dictionary<string, FontFace?> Loaded = new(StringComparer.Ordinal);
    private static readonly Lock LoadedLock = new();
    private static int _nextId;

    private readonly StbTrueType.stbtt_fontinfo? _info;
    private readonly Dictionary<int, GlyphMetrics> _glyphs = new();
    private readonly Lock _gate = new();
    private readonly float _unitScale;

    private FontFace(string name, string? path, StbTrueType.stbtt_fontinfo? info, float unitScale, float ascent, float descent, float lineGap)
    {
        Name = name;
        Path = path;
        this._info = info;
        this._unitScale = unitScale;
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>A face without outlines: fixed advances (wide for East Asian characters), so layout works without font files.</summary>
    public static FontFace BuiltIn { get; } = new("built-in metrics", null, null, 1f, 0.8f, -0.2f, 0f);

    public string Name { get; }

    /// <summary>The file, or null for <see cref="BuiltIn"/>.</summary>
    public string? Path { get; }

    public int Id { get; }

    public bool IsMetricsOnly => _info is null;

    /// <summary>Height above the baseline, in em.</summary>
    public float Ascent { get; }

    /// <summary>Depth below the baseline, in em (negative).</summary>
    public float Descent { get; }

    public float LineGap { get; }

    /// <summary>Loads (once per process) the face in a TrueType or OpenType file; null when it cannot be read.</summary>
    public static FontFace? Load(string path)
    {
        lock (LoadedLock)
        {
            if (Loaded.TryGetValue(path, out var cached))
            {
                return cached;
            }

            var face = Read(path);
            Loaded[path] = face;
            return face;
        }
    }

    private static unsafe FontFace? Read(string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }

        if (data.Length < 12)
        {
            return null;
        }

        int offset;
        fixed (byte* p = data)
        {
            offset = StbTrueType.stbtt_GetFontOffsetForIndex(p, 0);
        }

        if (offset < 0)
        {
            return null;
        }

        var info = StbTrueType.CreateFont(data, offset);
        if (info is null)
        {
            return null;
        }

        int ascent, descent, lineGap;
        StbTrueType.stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap);
        var unitScale = StbTrueType.stbtt_ScaleForMappingEmToPixels(info, 1f);
        if (unitScale <= 0f)
        {
            return null;
        }

        var name = System.IO.Path.GetFileNameWithoutExtension(path);
        return new FontFace(name, path, info, unitScale, ascent * unitScale, descent * unitScale, lineGap * unitScale);
    }

    /// <summary>Whether the face has an outline for <paramref name="codepoint"/>.</summary>
    public bool HasGlyph(int codepoint) => IsMetricsOnly || GetGlyph(codepoint).GlyphIndex != 0;

    public GlyphMetrics GetGlyph(int codepoint)
    {
        lock (_gate)
        {
            if (_glyphs.TryGetValue(codepoint, out var g))
            {
                return g;
            }

            g = Measure(codepoint);
            _glyphs[codepoint] = g;
            return g;
        }
    }

    private unsafe GlyphMetrics Measure(int codepoint)
    {
        if (_info is null)
        {
            return new GlyphMetrics(codepoint, BuiltInAdvance(codepoint));
        }

        var index = StbTrueType.stbtt_FindGlyphIndex(_info, codepoint);
        int advance, bearing;
        StbTrueType.stbtt_GetGlyphHMetrics(_info, index, &advance, &bearing);
        return new GlyphMetrics(index, advance * _unitScale);
    }

    /// <summary>Kerning between two glyphs of this face, in em.</summary>
    public float GetKerning(int leftGlyph, int rightGlyph)
    {
        if (_info is null || leftGlyph == 0 || rightGlyph == 0)
        {
            return 0f;
        }

        lock (_gate)
        {
            return StbTrueType.stbtt_GetGlyphKernAdvance(_info, leftGlyph, rightGlyph) * _unitScale;
        }
    }

    /// <summary>Rasterises a glyph at <paramref name="pixelsPerEm"/>; a synthetic bold widens it by <paramref name="embolden"/> pixels.</summary>
    public unsafe GlyphBitmap Rasterize(int glyphIndex, float pixelsPerEm, int embolden)
    {
        if (_info is null)
        {
            return new GlyphBitmap([], 0, 0, 0, 0);
        }

        int x0, y0, x1, y1;
        byte[] coverage;
        int w, h;
        var scale = pixelsPerEm * _unitScale;
        lock (_gate)
        {
            StbTrueType.stbtt_GetGlyphBitmapBox(_info, glyphIndex, scale, scale, &x0, &y0, &x1, &y1);
            w = x1 - x0;
            h = y1 - y0;
            if (w <= 0 || h <= 0)
            {
                return new GlyphBitmap([], 0, 0, 0, 0);
            }

            coverage = new byte[w * h];
            fixed (byte* p = coverage)
            {
                StbTrueType.stbtt_MakeGlyphBitmap(_info, p, w, h, w, scale, scale, glyphIndex);
            }
        }

        if (embolden > 0)
        {
            coverage = Dilate(coverage, w, h, embolden, out var nw, out var nh);
            return new GlyphBitmap(coverage, nw, nh, x0 - embolden, -y0 + embolden);
        }

        return new GlyphBitmap(coverage, w, h, x0, -y0);
    }

    /// <summary>Grows the coverage by <paramref name="r"/> pixels each way (a maximum filter), for synthetic bold.</summary>
    private static byte[] Dilate(byte[] src, int w, int h, int r, out int nw, out int nh)
    {
        nw = w + (2 * r);
        nh = h + (2 * r);
        // Separable: widen the rows, then the columns of the widened picture.
        var wide = MaxFilter(src, w, h, r, horizontal: true);
        return MaxFilter(wide, nw, h, r, horizontal: false);
    }

    /// <summary>Each output pixel is the maximum of the 2r + 1 input pixels ending at it along one axis; that axis grows by 2r.</summary>
    private static byte[] MaxFilter(byte[] src, int w, int h, int r, bool horizontal)
    {
        var ow = horizontal ? w + (2 * r) : w;
        var oh = horizontal ? h : h + (2 * r);
        var length = horizontal ? w : h;
        var dst = new byte[ow * oh];
        for (var y = 0; y < oh; y++)
        {
            for (var x = 0; x < ow; x++)
            {
                var at = horizontal ? x : y;
                byte m = 0;
                for (var k = Math.Max(0, at - (2 * r)); k <= at && k < length; k++)
                {
                    var v = horizontal ? src[(y * w) + k] : src[(k * w) + x];
                    if (v > m)
                    {
                        m = v;
                    }
                }

                dst[(y * ow) + x] = m;
            }
        }

        return dst;
    }

    private static float BuiltInAdvance(int codepoint)
    {
        if (codepoint is ' ' or '\u00A0')
        {
            return 0.3f;
        }

        return LineBreaking.IsWide(codepoint) ? 1f : 0.55f;
    }

    public override string ToString() => Name;
}
