using System.Numerics;
using Hopspire.Engine.Fonts;

namespace Hopspire.Engine.UI;

public enum HorizontalWrapMode
{
    Wrap,
    Overflow,
}

public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit wholly inside the rectangle are not shown.</summary>
    Truncate,
    Overflow,
}

/// <summary>
/// A text element. Its layout comes from font metrics (<see cref="TextLayout"/>), so preferred sizes and line breaks
/// are the same with and without a window. The mesh has one quad per UTF-16 unit of <see cref="Content"/>, tag
/// characters and spaces included (those quads are empty), so effects can walk the text character by character.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    private const float ItalicSlant = 0.2f;
    private string _content = string.Empty;
    private Font? _font;
    private float _fontSize = 28f;
    private FontStyle _fontStyle;
    private float _lineSpacing = 1f;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;
    private bool _richText = true;
    private TextLayout _layout = new();
    private TextLayout _measure = new();
    private int _builtGeneration = -1;

    public string Content
    {
        get => _content;
        set
        {
            value ??= string.Empty;
            if (!string.Equals(_content, value, StringComparison.Ordinal))
            {
                _content = value;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>The font; null uses the default font of the world's font library.</summary>
    public Font? Font
    {
        get => _font;
        set => Set(ref _font, value);
    }

    public float FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, MathF.Max(1f, value));
    }

    public FontStyle FontStyle
    {
        get => _fontStyle;
        set => Set(ref _fontStyle, value);
    }

    public float LineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, value);
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => _horizontalOverflow;
        set => Set(ref _horizontalOverflow, value);
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => _verticalOverflow;
        set => Set(ref _verticalOverflow, value);
    }

    public bool SupportRichText
    {
        get => _richText;
        set => Set(ref _richText, value);
    }

    public Font ResolvedFont => _font ?? World.UI.Fonts.Default;

    public override Texture? MainTexture => ResolvedFont.Atlas.Texture;

    /// <summary>The layout at the current rectangle.</summary>
    public TextLayout Layout
    {
        get
        {
            _layout.Compute(_content, Settings(RectTransform.Rect, wrap: _horizontalOverflow == HorizontalWrapMode.Wrap));
            return _layout;
        }
    }

    /// <summary>Width of the widest line without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            _measure.Compute(_content, Settings(new RectangleF(0, 0, 0, 0), wrap: false));
            return _measure.Width;
        }
    }

    /// <summary>Height of every line when wrapped at the current width.</summary>
    public float PreferredHeight => Layout.Height;

    public float MinWidth => 0f;

    public float FlexibleWidth => -1f;

    public float MinHeight => 0f;

    public float FlexibleHeight => -1f;

    public int LayoutPriority => 0;

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    /// <summary>The id of the link under a screen point (camera null for an overlay canvas), or null.</summary>
    public string? GetLinkAt(Vector2 screenPoint, Camera? camera)
    {
        return RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, screenPoint, camera, out var local) ? Layout.LinkAt(local) : null;
    }

    private TextSettings Settings(RectangleF rect, bool wrap) => new(
        ResolvedFont, _fontSize, _fontStyle, _lineSpacing, _alignment, wrap, _verticalOverflow == VerticalWrapMode.Truncate, _richText, Color, rect);

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            SetVerticesDirty();
        }
    }

    internal override bool NeedsRebuild(float pixelScale) => base.NeedsRebuild(pixelScale) || _builtGeneration != ResolvedFont.Atlas.Generation;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var l = Layout;
        var f = ResolvedFont;
        var atlas = f.Atlas;
        _builtGeneration = atlas.Generation;
        var scale = MathF.Max(0.01f, PixelScale);
        var chars = l.Chars;
        var lines = l.Lines;
        for (var i = 0; i < chars.Length; i++)
        {
            ref readonly var c = ref chars[i];
            var line = c.Line < lines.Count ? lines[c.Line] : default;
            var penX = line.OffsetX + c.X;
            var baseline = line.Baseline;
            if (!c.Visible || f.IsMetricsOnly)
            {
                var p = new Vector3(penX, baseline, 0);
                vh.AddQuad(new UIVertex(p, c.Color, default), new UIVertex(p, c.Color, default), new UIVertex(p, c.Color, default), new UIVertex(p, c.Color, default));
                continue;
            }

            var ppem = Math.Max(1, (int)MathF.Round(c.Size * scale));
            var embolden = c.Glyph.SyntheticBold ? Math.Max(1, (int)MathF.Round(ppem / 24f)) : 0;
            var g = atlas.Get(c.Glyph.Face, c.Glyph.Metrics.GlyphIndex, ppem, embolden);
            if (atlas.Generation != _builtGeneration)
            {
                // The atlas was repacked under us; the system rebuilds this text in another pass.
                _builtGeneration = -1;
            }

            // Snap the pen to whole pixels so that glyphs drawn at their own size stay crisp.
            var unit = c.Size / ppem;
            var px = MathF.Round(penX * scale) / scale;
            var by = MathF.Round(baseline * scale) / scale;
            var x0 = px + (g.OffsetX * unit);
            var y1 = by + (g.OffsetTop * unit);
            var x1 = x0 + (g.Width * unit);
            var y0 = y1 - (g.Height * unit);
            var slantTop = c.Italic ? (y1 - by) * ItalicSlant : 0f;
            var slantBottom = c.Italic ? (y0 - by) * ItalicSlant : 0f;
            vh.AddQuad(
                new UIVertex(new Vector3(x0 + slantBottom, y0, 0), c.Color, new Vector2(g.UvMin.X, g.UvMax.Y)),
                new UIVertex(new Vector3(x0 + slantTop, y1, 0), c.Color, g.UvMin),
                new UIVertex(new Vector3(x1 + slantTop, y1, 0), c.Color, new Vector2(g.UvMax.X, g.UvMin.Y)),
                new UIVertex(new Vector3(x1 + slantBottom, y0, 0), c.Color, g.UvMax));
        }
    }

    protected internal override void OnCopied(ICopyMap map)
    {
        base.OnCopied(map);
        _layout = new TextLayout();
        _measure = new TextLayout();
        _builtGeneration = -1;
    }
}
