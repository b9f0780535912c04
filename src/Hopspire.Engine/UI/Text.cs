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
    private string content = string.Empty;
    private Font? font;
    private float fontSize = 28f;
    private FontStyle fontStyle;
    private float lineSpacing = 1f;
    private TextAnchor alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    private bool richText = true;
    private TextLayout layout = new();
    private TextLayout measure = new();
    private int builtGeneration = -1;

    public string Content
    {
        get => content;
        set
        {
            value ??= string.Empty;
            if (!string.Equals(content, value, StringComparison.Ordinal))
            {
                content = value;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>The font; null uses the default font of the world's font library.</summary>
    public Font? Font
    {
        get => font;
        set => Set(ref font, value);
    }

    public float FontSize
    {
        get => fontSize;
        set => Set(ref fontSize, MathF.Max(1f, value));
    }

    public FontStyle FontStyle
    {
        get => fontStyle;
        set => Set(ref fontStyle, value);
    }

    public float LineSpacing
    {
        get => lineSpacing;
        set => Set(ref lineSpacing, value);
    }

    public TextAnchor Alignment
    {
        get => alignment;
        set => Set(ref alignment, value);
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => horizontalOverflow;
        set => Set(ref horizontalOverflow, value);
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => verticalOverflow;
        set => Set(ref verticalOverflow, value);
    }

    public bool SupportRichText
    {
        get => richText;
        set => Set(ref richText, value);
    }

    public Font ResolvedFont => font ?? World.UI.Fonts.Default;

    public override Texture? MainTexture => ResolvedFont.Atlas.Texture;

    /// <summary>The layout at the current rectangle.</summary>
    public TextLayout Layout
    {
        get
        {
            layout.Compute(content, Settings(RectTransform.Rect, wrap: horizontalOverflow == HorizontalWrapMode.Wrap));
            return layout;
        }
    }

    /// <summary>Width of the widest line without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            measure.Compute(content, Settings(new RectangleF(0, 0, 0, 0), wrap: false));
            return measure.Width;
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
        ResolvedFont, fontSize, fontStyle, lineSpacing, alignment, wrap, verticalOverflow == VerticalWrapMode.Truncate, richText, Color, rect);

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            SetVerticesDirty();
        }
    }

    internal override bool NeedsRebuild(float pixelScale) => base.NeedsRebuild(pixelScale) || builtGeneration != ResolvedFont.Atlas.Generation;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var l = Layout;
        var f = ResolvedFont;
        var atlas = f.Atlas;
        builtGeneration = atlas.Generation;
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
            if (atlas.Generation != builtGeneration)
            {
                // The atlas was repacked under us; the system rebuilds this text in another pass.
                builtGeneration = -1;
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
        layout = new TextLayout();
        measure = new TextLayout();
        builtGeneration = -1;
    }
}
