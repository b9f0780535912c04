/*
 * Turns a string and its settings into positioned characters, line records and link ranges that
 * are kept until the inputs change. Compute compares the inputs with the previous ones and, on a
 * difference, runs three passes over the shared character buffer. Resolve reads the tags and gives
 * each character its style, colour and glyph, Break assigns lines and horizontal positions and has
 * EndLine measure each finished line, and Place decides which lines are shown and aligns them in
 * the rectangle. The passes must run in that order because each reads what the one before wrote.
 * LinkAt and the public properties read the result of the latest Compute.
 */
using Hopspire.Engine.UI;

namespace Hopspire.Engine.Fonts;

/// <summary>
/// The base style of a whole text. Rich text tags can add bold or italic to it, but a closing tag
/// cannot take the base style away.
/// </summary>
public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}

/// <summary>Everything a text layout depends on besides the text itself.</summary>
public readonly record struct TextSettings(
    Font Font,
    float FontSize,
    FontStyle Style,
    float LineSpacing,
    TextAnchor Alignment,
    bool Wrap,
    bool Truncate,
    bool RichText,
    Color Color,
    RectangleF Rect);

/// <summary>One character of the source text after layout. Tag characters of rich text take no room.</summary>
public struct LayoutChar
{
    /// <summary>
    /// The full code point on the first half of a surrogate pair; the second half's entry holds its
    /// raw UTF-16 unit.
    /// </summary>
    public int Codepoint;
    public int Line;
    /// <summary>
    /// Left edge measured from the start of the line, kerning included. The line's OffsetX must be
    /// added to get a position in the rectangle's space.
    /// </summary>
    public float X;
    public float Advance;
    public float Size;
    public Color32 Color;
    /// <summary>
    /// Index into Links, or -1 outside a link and on the characters of a tag.
    /// </summary>
    public int Link;
    public bool Bold;
    public bool Italic;
    /// <summary>
    /// Also set on the second half of a surrogate pair, so that measuring, drawing and hit testing
    /// skip it in the same way.
    /// </summary>
    public bool IsTag;

    /// <summary>A character with ink on a shown line (not a tag, space or line break, not truncated).</summary>
    public bool Visible;
    public ResolvedGlyph Glyph;
}

/// <summary>
/// A run of source characters from Start up to, but not including, End. Trailing spaces and the
/// line break belong to the line they end, so consecutive lines cover the source without gaps.
/// </summary>
public struct LayoutLine
{
    public int Start;
    public int End;
    public float Width;
    public float Ascent;
    /// <summary>
    /// Signed like the font's descent and subtracted from the ascent to get the glyph height, so a
    /// part below the baseline is negative.
    /// </summary>
    public float Descent;
    public float Height;
    public float Top;
    public float Baseline;
    /// <summary>
    /// Where X = 0 of the line lies in the rectangle's space, after horizontal alignment.
    /// </summary>
    public float OffsetX;
    public bool Visible;
}

/// <summary>
/// Start is the character after the opening tag and End the index of the closing tag's '&lt;', or
/// the source length if the link is left open.
/// </summary>
public readonly record struct TextLink(string Id, int Start, int End);

/// <summary>
/// Lays text out from font metrics alone (no rasterising), so a run without a window breaks lines and measures
/// exactly as a windowed one. Positions are in the rectangle's space (y up), one entry per UTF-16 unit of the source.
/// Rich text understands &lt;b&gt;, &lt;i&gt;, &lt;color=#rrggbb[aa]&gt; (or a colour name), &lt;size=n&gt; and
/// &lt;link="id"&gt;; anything else in angle brackets is shown as written.
/// </summary>
public sealed class TextLayout
{
    private readonly List<LayoutLine> _lines = new(4);
    private readonly List<TextLink> _links = new(2);
    /// <summary>
    /// These stacks hold the values to return to when a tag closes. One stack per kind lets tags
    /// overlap, as in a size closed after the colour that was opened before it.
    /// </summary>
    private readonly List<Color32> _colorStack = new(4);
    private readonly List<float> _sizeStack = new(4);
    private readonly List<int> _linkStack = new(2);
    /// <summary>
    /// Grows but does not shrink, and is reused between runs. Entries from CharCount on may be left
    /// over from a longer text, so loops must stop at CharCount.
    /// </summary>
    private LayoutChar[] _chars = new LayoutChar[64];
    private string? _text;
    private TextSettings _settings;
    private bool _valid;

    public int CharCount { get; private set; }

    /// <summary>
    /// A view of the reused buffer; the next Compute that runs overwrites what it shows.
    /// </summary>
    public ReadOnlySpan<LayoutChar> Chars => _chars.AsSpan(0, CharCount);

    public IReadOnlyList<LayoutLine> Lines => _lines;

    public IReadOnlyList<TextLink> Links => _links;

    /// <summary>Widest line (trailing spaces excluded).</summary>
    public float Width { get; private set; }

    /// <summary>Height of all lines, shown or truncated.</summary>
    public float Height { get; private set; }

    /// <summary>
    /// Counts from the first line down; it can be 0 when truncating and not even the first line
    /// fits.
    /// </summary>
    public int VisibleLineCount { get; private set; }

    /// <summary>Lays out <paramref name="source"/>; does nothing when neither it nor the settings changed.</summary>
    public void Compute(string? source, in TextSettings s)
    {
        source ??= string.Empty;
        // The settings are compared by value, rectangle included, so merely moving the rectangle
        // leads to a new layout.
        if (_valid && _settings == s && string.Equals(_text, source, StringComparison.Ordinal))
        {
            return;
        }

        _text = source;
        _settings = s;
        _valid = true;
        Run(source, s);
    }

    /// <summary>
    /// For changes that the comparison in Compute cannot see. The old result stays readable until
    /// the next Compute, which then runs even with equal inputs.
    /// </summary>
    public void Invalidate() => _valid = false;

    private void Run(string source, in TextSettings s)
    {
        var n = source.Length;
        if (_chars.Length < n)
        {
            Array.Resize(ref _chars, Math.Max(n, _chars.Length * 2));
        }

        CharCount = n;
        _lines.Clear();
        _links.Clear();
        _colorStack.Clear();
        _sizeStack.Clear();
        _linkStack.Clear();
        Resolve(source, s);
        Break(s);
        Place(s);
    }

    // Styles and glyphs -------------------------------------------------------------------------------

    private void Resolve(string source, in TextSettings s)
    {
        var baseColor = s.Color.ToColor32();
        var color = baseColor;
        var size = s.FontSize;
        var bold = s.Style is FontStyle.Bold or FontStyle.BoldAndItalic;
        var italic = s.Style is FontStyle.Italic or FontStyle.BoldAndItalic;
        // Depth counters make nested tags work: in <b>a<b>b</b>c</b> the c is still bold. A
        // surplus closing tag stops at 0 rather than cancelling a later opening tag.
        var boldDepth = 0;
        var italicDepth = 0;
        var link = -1;
        for (var i = 0; i < source.Length; i++)
        {
            if (s.RichText && source[i] == '<' && TryTag(source, i, out var tag))
            {
                switch (tag.Kind)
                {
                    case TagKind.Bold:
                        boldDepth++;
                        break;
                    case TagKind.BoldEnd:
                        boldDepth = Math.Max(0, boldDepth - 1);
                        break;
                    case TagKind.Italic:
                        italicDepth++;
                        break;
                    case TagKind.ItalicEnd:
                        italicDepth = Math.Max(0, italicDepth - 1);
                        break;
                    case TagKind.Color:
                        _colorStack.Add(color);
                        // The tag's alpha is scaled by that of the base colour, so a faded text
                        // fades its coloured parts too: 128 in the tag and 128 in the base give
                        // 128 * 128 / 255 = 64. The enclosing colour tag's alpha plays no part.
                        color = new Color32(tag.Color.R, tag.Color.G, tag.Color.B, (byte)(tag.Color.A * baseColor.A / 255));
                        break;
                    case TagKind.ColorEnd:
                        if (_colorStack.Count > 0)
                        {
                            color = _colorStack[^1];
                            _colorStack.RemoveAt(_colorStack.Count - 1);
                        }

                        break;
                    case TagKind.Size:
                        _sizeStack.Add(size);
                        // An absolute size in the unit of FontSize, not a factor on the enclosing
                        // size.
                        size = tag.Size;
                        break;
                    case TagKind.SizeEnd:
                        if (_sizeStack.Count > 0)
                        {
                            size = _sizeStack[^1];
                            _sizeStack.RemoveAt(_sizeStack.Count - 1);
                        }

                        break;
                    case TagKind.Link:
                        _linkStack.Add(link);
                        // Recorded as running to the end of the source, which holds if no closing
                        // tag follows; LinkEnd shortens it.
                        _links.Add(new TextLink(tag.LinkId!, tag.End + 1, source.Length));
                        link = _links.Count - 1;
                        break;
                    case TagKind.LinkEnd:
                        // Without an open link a closing tag changes nothing. Otherwise the
                        // enclosing link becomes current again, or -1 when there is none.
                        if (link >= 0)
                        {
                            _links[link] = _links[link] with { End = i };
                            link = _linkStack.Count > 0 ? _linkStack[^1] : -1;
                            if (_linkStack.Count > 0)
                            {
                                _linkStack.RemoveAt(_linkStack.Count - 1);
                            }
                        }

                        break;
                }

                // Tag characters keep their entries so that indices into the source and into Chars
                // stay the same.
                for (var k = i; k <= tag.End; k++)
                {
                    _chars[k] = new LayoutChar { Codepoint = source[k], IsTag = true, Size = size, Color = color, Link = -1 };
                }

                // Stops on the '>' because the loop's own increment steps past it.
                i = tag.End;
                continue;
            }

            int cp = source[i];
            var isBold = bold || boldDepth > 0;
            // Half a pair without its partner is not combined and is resolved as its own value.
            if (char.IsHighSurrogate(source[i]) && i + 1 < source.Length && char.IsLowSurrogate(source[i + 1]))
            {
                cp = char.ConvertToUtf32(source[i], source[i + 1]);
                // The low half takes no room; the glyph sits on the high half.
                _chars[i + 1] = new LayoutChar { Codepoint = source[i + 1], IsTag = true, Size = size, Color = color, Link = link };
            }

            _chars[i] = new LayoutChar
            {
                Codepoint = cp,
                Size = size,
                Color = color,
                Link = link,
                Bold = isBold,
                Italic = italic || italicDepth > 0,
                Glyph = cp is '\n' or '\r' ? default : s.Font.Resolve(cp, isBold),
            };
            // Steps over the second half, whose entry was written above and would otherwise be
            // overwritten as a character of its own.
            if (cp > 0xFFFF)
            {
                i++;
            }
        }
    }

    // Line breaking -------------------------------------------------------------------------------------

    private void Break(in TextSettings s)
    {
        var n = CharCount;
        // Infinity makes the overflow test below fail for finite positions, so unwrapped text
        // breaks at '\n' alone.
        var maxWidth = s.Wrap ? MathF.Max(0f, s.Rect.Width) : float.PositiveInfinity;
        var line = 0;
        var lineStart = 0;
        var x = 0f;
        var lastBreak = -1;
        var prevCp = -1;
        var prevGlyph = -1;
        var lineHasInk = false;
        var i = 0;
        while (i < n)
        {
            ref var c = ref _chars[i];
            c.Line = line;
            // prevCp and prevGlyph are left alone here, so kerning and break rules work across a
            // tag as if it were not there.
            if (c.IsTag || c.Codepoint == '\r')
            {
                c.X = x;
                c.Advance = 0f;
                i++;
                continue;
            }

            if (c.Codepoint == '\n')
            {
                c.X = x;
                c.Advance = 0f;
                // The '\n' goes to the line it ends. A text ending in '\n' therefore gets one
                // more, empty line from the last EndLine call.
                EndLine(lineStart, i + 1, s);
                line++;
                lineStart = i + 1;
                x = 0f;
                lastBreak = -1;
                prevCp = prevGlyph = -1;
                lineHasInk = false;
                i++;
                continue;
            }

            var advance = c.Glyph.Metrics.Advance * c.Size;
            var kern = 0f;
            if (prevGlyph >= 0)
            {
                ref var p = ref _chars[prevGlyph];
                // Glyph indices mean something only within one face, and the kerning is scaled by
                // one size, so both must match.
                if (p.Glyph.Face == c.Glyph.Face && p.Size == c.Size)
                {
                    kern = c.Glyph.Face.GetKerning(p.Glyph.Metrics.GlyphIndex, c.Glyph.Metrics.GlyphIndex) * c.Size;
                }
            }

            // Done before the overflow test so that the overflowing character itself can be the
            // break point.
            if (prevCp >= 0 && LineBreaking.CanBreakBetween(prevCp, c.Codepoint))
            {
                lastBreak = i;
            }

            var space = LineBreaking.IsSpace(c.Codepoint);
            // Spaces may hang over the edge instead of wrapping. Requiring ink on the line means a
            // glyph wider than the rectangle is still placed, without which the loop would break
            // at the same spot forever. The small tolerance absorbs rounding in a text that just
            // fits.
            if (!space && lineHasInk && x + kern + advance > maxWidth + 0.001f)
            {
                // With no permitted break on the line, the word is cut before the overflowing
                // character: "abcd" at 10 each in a width of 25 becomes "ab" and "cd".
                var breakAt = lastBreak > lineStart ? lastBreak : i;
                EndLine(lineStart, breakAt, s);
                line++;
                lineStart = breakAt;
                x = 0f;
                lastBreak = -1;
                prevCp = prevGlyph = -1;
                lineHasInk = false;
                // Characters from breakAt on may already have a line and an X from this pass;
                // going back overwrites both.
                i = breakAt;
                continue;
            }

            c.X = x + kern;
            c.Advance = advance;
            x += kern + advance;
            prevCp = c.Codepoint;
            prevGlyph = i;
            lineHasInk |= !space;
            i++;
        }

        // Runs for an empty source too, so there is at least one line.
        EndLine(lineStart, n, s);
    }

    /// <summary>
    /// Measures the characters from start up to end and appends the line. Break must call it before
    /// raising its line counter, since LayoutChar.Line is an index into this list.
    /// </summary>
    private void EndLine(int start, int end, in TextSettings s)
    {
        // Heights come from the primary face even where another face supplies the glyph, so a
        // fallback glyph does not change the line spacing.
        var primary = s.Font.Primary;
        var width = 0f;
        var maxSize = 0f;
        for (var i = start; i < end; i++)
        {
            ref var c = ref _chars[i];
            if (c.IsTag || c.Codepoint is '\n' or '\r')
            {
                continue;
            }

            maxSize = MathF.Max(maxSize, c.Size);
            if (!LineBreaking.IsSpace(c.Codepoint))
            {
                // Taking the right edge of characters other than spaces leaves trailing spaces out
                // while inner ones still count through X.
                width = MathF.Max(width, c.X + c.Advance);
            }
        }

        // A line without measurable characters, such as an empty one, gets the height of the base
        // size.
        if (maxSize <= 0f)
        {
            maxSize = s.FontSize;
        }

        var ascent = primary.Ascent * maxSize;
        var descent = primary.Descent * maxSize;
        // With ascent 0.8, descent -0.2, gap 0.1, size 20 and spacing 1 this is 16 + 4 + 2 = 22.
        var height = (ascent - descent + (primary.LineGap * maxSize)) * s.LineSpacing;
        _lines.Add(new LayoutLine { Start = start, End = end, Width = width, Ascent = ascent, Descent = descent, Height = height });
    }

    // Placement --------------------------------------------------------------------------------------------

    private void Place(in TextSettings s)
    {
        var r = s.Rect;
        Width = 0f;
        Height = 0f;
        var visibleHeight = 0f;
        VisibleLineCount = 0;
        for (var k = 0; k < _lines.Count; k++)
        {
            var line = _lines[k];
            Width = MathF.Max(Width, line.Width);
            Height += line.Height;
            // Height is the running total here. Lines of 22 in a rectangle of 50 give 22, 44 and
            // 66, so truncation shows two and visibleHeight is 44.
            if (!s.Truncate || Height <= r.Height + 0.01f)
            {
                VisibleLineCount = k + 1;
                visibleHeight = Height;
            }
        }

        var fx = AnchorMath.Fraction(s.Alignment, 0);
        var fy = AnchorMath.Fraction(s.Alignment, 1);
        // Only the shown lines are aligned. With 50 and 44 as above, a fraction of 0.5 moves the
        // top down by 3.
        var top = r.YMax - ((r.Height - visibleHeight) * fy);
        for (var k = 0; k < _lines.Count; k++)
        {
            var line = _lines[k];
            line.Visible = k < VisibleLineCount;
            line.Top = top;
            // The height beyond ascent and descent is split evenly above and below. For the 22
            // high line with ascent 16 and descent -4, the baseline is 16 + 1 = 17 below the top.
            line.Baseline = top - line.Ascent - ((line.Height - (line.Ascent - line.Descent)) * 0.5f);
            line.OffsetX = r.X + ((r.Width - line.Width) * fx);
            // The list returns a copy of the struct, so the changes must be stored back.
            _lines[k] = line;
            top -= line.Height;
        }

        for (var i = 0; i < CharCount; i++)
        {
            ref var c = ref _chars[i];
            c.Visible = !c.IsTag && c.Line < VisibleLineCount && c.Codepoint is not ('\n' or '\r') && !LineBreaking.IsSpace(c.Codepoint);
        }
    }

    /// <summary>The id of the link whose characters cover <paramref name="point"/> (rectangle space), or null.</summary>
    public string? LinkAt(System.Numerics.Vector2 point)
    {
        // Scans in source order with both edges included, so a point on a shared edge goes to the
        // earlier character. Spaces inside a link count as part of it.
        for (var i = 0; i < CharCount; i++)
        {
            ref var c = ref _chars[i];
            if (c.Link < 0 || c.IsTag || c.Line >= VisibleLineCount)
            {
                continue;
            }

            var line = _lines[c.Line];
            var x0 = line.OffsetX + c.X;
            if (point.X >= x0 && point.X <= x0 + c.Advance && point.Y <= line.Top && point.Y >= line.Top - line.Height)
            {
                return _links[c.Link].Id;
            }
        }

        return null;
    }

    // Tags ------------------------------------------------------------------------------------------------

    private enum TagKind
    {
        Bold,
        BoldEnd,
        Italic,
        ItalicEnd,
        Color,
        ColorEnd,
        Size,
        SizeEnd,
        Link,
        LinkEnd,
    }

    private struct Tag
    {
        public TagKind Kind;
        /// <summary>
        /// Index of the closing '&gt;'. Meaningful only when TryTag returned true.
        /// </summary>
        public int End;
        public Color32 Color;
        public float Size;
        public string? LinkId;
    }

    /// <summary>
    /// Tests the text from '&lt;' to the next '&gt;' against the known tags. On false the caller
    /// shows the '&lt;' as an ordinary character and goes on with the next one, so in
    /// "&lt;&lt;b&gt;" the second '&lt;' still opens a bold tag.
    /// </summary>
    private static bool TryTag(string s, int start, out Tag tag)
    {
        tag = default;
        var close = s.IndexOf('>', start + 1);
        if (close < 0)
        {
            return false;
        }

        var body = s.AsSpan(start + 1, close - start - 1);
        tag.End = close;
        if (Is(body, "b"))
        {
            tag.Kind = TagKind.Bold;
        }
        else if (Is(body, "/b"))
        {
            tag.Kind = TagKind.BoldEnd;
        }
        else if (Is(body, "i"))
        {
            tag.Kind = TagKind.Italic;
        }
        else if (Is(body, "/i"))
        {
            tag.Kind = TagKind.ItalicEnd;
        }
        else if (Is(body, "/color"))
        {
            tag.Kind = TagKind.ColorEnd;
        }
        else if (Is(body, "/size"))
        {
            tag.Kind = TagKind.SizeEnd;
        }
        else if (Is(body, "/link"))
        {
            tag.Kind = TagKind.LinkEnd;
        }
        else if (Value(body, "color") is { IsEmpty: false } colorValue && TryColor(colorValue, out tag.Color))
        {
            tag.Kind = TagKind.Color;
        }
        else if (Value(body, "size") is { IsEmpty: false } sizeValue
            && float.TryParse(sizeValue, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var size) && size > 0f)
        {
            tag.Kind = TagKind.Size;
            tag.Size = size;
        }
        else if (Value(body, "link") is { IsEmpty: false } linkValue)
        {
            tag.Kind = TagKind.Link;
            tag.LinkId = linkValue.ToString();
        }
        else
        {
            return false;
        }

        return true;
    }

    /// <summary>
    /// Ignores case and surrounding spaces, so "&lt; B &gt;" is a bold tag.
    /// </summary>
    private static bool Is(ReadOnlySpan<char> body, string name) => body.Trim().Equals(name, StringComparison.OrdinalIgnoreCase);

    /// <summary>The value of "name=value" (quotes removed), or empty.</summary>
    private static ReadOnlySpan<char> Value(ReadOnlySpan<char> body, string name)
    {
        body = body.Trim();
        // Needs '=' directly after the name and at least one character after it. An empty result
        // makes TryTag refuse the tag, which is also what happens to link="".
        if (body.Length <= name.Length + 1 || !body.StartsWith(name, StringComparison.OrdinalIgnoreCase) || body[name.Length] != '=')
        {
            return default;
        }

        var v = body[(name.Length + 1)..].Trim();
        // Quotes are removed only as a matching pair: '18' gives 18, while a single quote mark at
        // one end stays in the value.
        if (v.Length >= 2 && v[0] is '"' or '\'' && v[^1] == v[0])
        {
            v = v[1..^1];
        }

        return v;
    }

    /// <summary>
    /// Accepts # with six or eight hex digits, or one of the names below in any case. Other values
    /// return false, which leaves the tag visible as text.
    /// </summary>
    private static bool TryColor(ReadOnlySpan<char> v, out Color32 color)
    {
        color = default;
        if (v.Length > 0 && v[0] == '#')
        {
            var hex = v[1..];
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out var x))
            {
                return false;
            }

            // Eight digits carry alpha in the lowest byte, six are opaque. "#ff8000" gives 255,
            // 128, 0 with alpha 255, and "#ff800080" the same colour with alpha 128.
            color = hex.Length == 8
                ? new Color32((byte)(x >> 24), (byte)(x >> 16), (byte)(x >> 8), (byte)x)
                : new Color32((byte)(x >> 16), (byte)(x >> 8), (byte)x, 255);
            return true;
        }

        Color32? named = v switch
        {
            _ when v.Equals("white", StringComparison.OrdinalIgnoreCase) => new Color32(255, 255, 255),
            _ when v.Equals("black", StringComparison.OrdinalIgnoreCase) => new Color32(0, 0, 0),
            _ when v.Equals("red", StringComparison.OrdinalIgnoreCase) => new Color32(255, 0, 0),
            _ when v.Equals("green", StringComparison.OrdinalIgnoreCase) => new Color32(0, 128, 0),
            _ when v.Equals("blue", StringComparison.OrdinalIgnoreCase) => new Color32(0, 0, 255),
            _ when v.Equals("yellow", StringComparison.OrdinalIgnoreCase) => new Color32(255, 255, 0),
            _ when v.Equals("orange", StringComparison.OrdinalIgnoreCase) => new Color32(255, 165, 0),
            _ when v.Equals("grey", StringComparison.OrdinalIgnoreCase) || v.Equals("gray", StringComparison.OrdinalIgnoreCase) => new Color32(128, 128, 128),
            _ => null,
        };
        if (named is null)
        {
            return false;
        }

        color = named.Value;
        return true;
    }
}
