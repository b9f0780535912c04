/*
 * Checks text layout, rich text, links, mesh output and font fallback. Most tests go through
 * MakeText, which uses fixed metrics in place of installed fonts, so expected positions can be
 * worked out by hand and do not depend on the machine. Layout characters are indexed by their
 * place in the source string, tags included, and the tests rely on that when they pick out single
 * characters. The last test is the exception: it needs real Japanese and Latin fonts and follows
 * glyphs from lookup through the atlas to the draw command.
 */
using System.Numerics;
using Hopspire.Engine.Fonts;
using Hopspire.Engine.UI;
using Microsoft.Extensions.Logging.Abstractions;

namespace Hopspire.Engine.Tests.UI;

/// <summary>
/// Layout with the built-in metrics at size 20: Latin letters advance 11, spaces 6, wide characters 20; lines are 20 high
/// with the baseline 16 below their top.
/// </summary>
public sealed class TextTests
{
    /// <summary>
    /// The box is centred on the canvas, so its rectangle runs from minus half to plus half of the
    /// width and height. The fonts are replaced before the text exists, so it is laid out with the
    /// fixed metrics from the start.
    /// </summary>
    private static Text MakeText(TestWorld t, string content, float width, float height, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        t.World.UI.Fonts = UiKit.MetricsOnlyFonts();
        var canvas = UiKit.Overlay(t);
        var text = UiKit.Box("text", canvas.Transform, 0, 0, width, height).GameObject.AddComponent<Text>();
        text.FontSize = 20;
        text.Alignment = alignment;
        text.Content = content;
        return text;
    }

    /// <summary>
    /// Cuts the visible lines out of the source string. The string passed must be the text's own
    /// content, because the line ranges index into it. Trailing spaces and newlines are trimmed, so
    /// a break character does not matter to the comparison.
    /// </summary>
    private static string[] Lines(Text text, string plain)
    {
        var layout = text.Layout;
        var result = new string[layout.VisibleLineCount];
        for (var k = 0; k < result.Length; k++)
        {
            var line = layout.Lines[k];
            result[k] = plain[line.Start..line.End].TrimEnd(' ', '\n');
        }

        return result;
    }

    [Theory]
    [InlineData("hello world again", 120f, new[] { "hello world", "again" })]
    [InlineData("hello world again", 500f, new[] { "hello world again" })]
    [InlineData("abcdefghij", 60f, new[] { "abcde", "fghij" })]
    [InlineData("one\ntwo three", 500f, new[] { "one", "two three" })]
    [InlineData("あいうえお。", 100f, new[] { "あいうえ", "お。" })]
    [InlineData("あいう「えお」", 80f, new[] { "あいう", "「えお」" })]
    [InlineData("スコアは100です", 100f, new[] { "スコアは", "100です" })]
    [InlineData("ゲームっぽい", 60f, new[] { "ゲー", "ムっぽ", "い" })]
    public void Lines_break_at_spaces_inside_long_words_and_between_Japanese_characters(string content, float width, string[] expected)
    {
        using var t = new TestWorld();
        var text = MakeText(t, content, width, 1000);
        // "hello world" is 55 + 6 + 55 = 116 and fits in 120, while a third word would make 177.
        // Five kana fill 100 exactly, but a full stop may not start a line, so お moves down with
        // it. In the same way an opening bracket may not end a line and っ may not start one.
        // Digits stay together: スコアは takes 80 and 100 another 33, so the number wraps whole.
        Assert.Equal(expected, Lines(text, content));
    }

    [Fact]
    public void Preferred_sizes_come_from_the_unwrapped_width_and_the_wrapped_height()
    {
        using var t = new TestWorld();
        var text = MakeText(t, "hello world again", 120, 10);
        // Three words of 55 and two spaces of 6 make 177, whatever the box width. The height does
        // depend on the width: two lines of 20 at 120 wide, and a single line once the box is 500
        // wide.
        Assert.Equal(177f, text.PreferredWidth, 3);
        Assert.Equal(40f, text.PreferredHeight, 3);
        text.LineSpacing = 1.5f;
        Assert.Equal(60f, text.PreferredHeight, 3);
        text.RectTransform.SizeDelta = new Vector2(500, 10);
        Assert.Equal(30f, text.PreferredHeight, 3);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, -100f, 34f)]
    [InlineData(TextAnchor.MiddleCenter, -16.5f, -6f)]
    [InlineData(TextAnchor.LowerRight, 67f, -46f)]
    public void Alignment_places_the_block_in_the_rectangle(TextAnchor alignment, float lineX, float baseline)
    {
        using var t = new TestWorld();
        var text = MakeText(t, "abc", 200, 100, alignment);
        var line = text.Layout.Lines[0];
        // "abc" is 33 wide and 20 high in a box from (-100, -50) to (100, 50). Centred, it starts
        // at -16.5 with its top at 10, so the baseline is 10 - 16 = -6. At the lower right it
        // starts at 100 - 33 = 67 with its top at -30.
        Assert.Equal(lineX, line.OffsetX, 3);
        Assert.Equal(baseline, line.Baseline, 3);
    }

    [Fact]
    public void Truncation_hides_lines_that_do_not_fit_and_overflow_keeps_them()
    {
        using var t = new TestWorld();
        var text = MakeText(t, "one\ntwo\nthree", 200, 50);
        // Three lines need 60 and the box has 50, so the third is dropped whole. Index 4 is the
        // first letter of "two" and index 8 that of "three".
        Assert.Equal(2, text.Layout.VisibleLineCount);
        Assert.False(text.Layout.Chars[8].Visible);
        Assert.True(text.Layout.Chars[4].Visible);

        text.VerticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(3, text.Layout.VisibleLineCount);
        Assert.True(text.Layout.Chars[8].Visible);
    }

    [Fact]
    public void Rich_text_colours_and_sizes_spans_and_tags_take_no_room()
    {
        using var t = new TestWorld();
        var text = MakeText(t, "a<color=#ff000080>bc</color>d<size=40>e</size><bogus>", 500, 100);
        var chars = text.Layout.Chars;
        Assert.Equal(new Color32(255, 255, 255, 255), chars[0].Color);
        // The opening colour tag fills indices 1 to 17, so b is at 18, d at 28 after the closing
        // tag, and e at 38 after the size tag.
        var b = chars[18];
        Assert.Equal('b', b.Codepoint);
        Assert.Equal(new Color32(255, 0, 0, 128), b.Color);
        // Only the letter a, 11 wide, comes before b; d follows three letters at 33. The tags add
        // nothing.
        Assert.Equal(11f, b.X, 3);
        Assert.Equal(new Color32(255, 255, 255, 255), chars[28].Color);
        Assert.Equal(33f, chars[28].X, 3);
        var e = chars[38];
        Assert.Equal('e', e.Codepoint);
        // Advance scales with the size: 0.55 × 40 = 22.
        Assert.Equal(22f, e.Advance, 3);
        // An unknown tag is text; the big character makes the line 40 high.
        Assert.True(chars[46].Visible);
        Assert.Equal(40f, text.Layout.Lines[0].Height, 3);

        text.SupportRichText = false;
        // With rich text off, the bracket of the first tag is an ordinary visible character.
        Assert.True(text.Layout.Chars[1].Visible);
    }

    [Fact]
    public void The_link_under_a_screen_point_is_found()
    {
        using var t = new TestWorld();
        var text = MakeText(t, "see <link=\"https://example.org/policy\">policy</link> now", 500, 100);
        t.Step();
        // "see " is 39 wide from the left edge at -250; the link spans 66 from there, on the first line (top at 50).
        Assert.Equal("https://example.org/policy", text.GetLinkAt(UiKit.Screen(-250 + 39 + 30, 40), null));
        // The misses are a point over "see" on the same line, and one at height 0, below the first
        // line, which spans 50 down to 30.
        Assert.Null(text.GetLinkAt(UiKit.Screen(-250 + 10, 40), null));
        Assert.Null(text.GetLinkAt(UiKit.Screen(-250 + 39 + 30, 0), null));
    }

    [Fact]
    public void The_mesh_has_one_quad_per_character_of_the_source_tags_included()
    {
        using var t = new TestWorld();
        var text = MakeText(t, "a<b>b</b> c", 500, 100);
        t.Step();
        // The source has 11 characters with its tags and the space. Each keeps a quad of 4
        // vertices, or 6 in the triangle stream, even when nothing of it is shown.
        Assert.Equal(11 * 4, text.Mesh.CurrentVertCount);
        var stream = new List<UIVertex>();
        text.Mesh.GetTriangleStream(stream);
        Assert.Equal(11 * 6, stream.Count);
    }

    [Fact]
    public void Installed_fonts_fall_back_per_glyph_rasterise_into_the_atlas_and_embolden_without_a_bold_file()
    {
        var sources = FontSources.Discover(NullLogger.Instance);
        // The test fails on a machine where no Japanese or no Latin font is found.
        Assert.NotNull(sources.Japanese);
        Assert.NotNull(sources.Latin);
        var fonts = new FontLibrary(NullLogger.Instance, sources);

        var kana = fonts.Latin.Resolve('あ', bold: false);
        Assert.NotSame(fonts.Latin.Primary, kana.Face);
        // Glyph index 0 is the missing glyph of a font, so a fallback face that lacks the
        // character would not pass.
        Assert.NotEqual(0, kana.Metrics.GlyphIndex);
        Assert.Same(fonts.Latin.Primary, fonts.Latin.Resolve('A', bold: false).Face);
        var boldKana = fonts.Japanese.Resolve('あ', bold: true);
        Assert.Equal(fonts.Japanese.Primary.GetGlyph('あ').Advance + Font.SyntheticBoldAdvance, boldKana.Metrics.Advance, 4);
        Assert.True(boldKana.SyntheticBold);
        var regular = boldKana.Face.Rasterize(boldKana.Metrics.GlyphIndex, 40, 0);
        var emboldened = boldKana.Face.Rasterize(boldKana.Metrics.GlyphIndex, 40, 2);
        // Emboldening by 2 widens the bitmap by 2 on each side, hence 4 in both directions. The
        // coverage must also grow by more than a quarter, so padding alone is not enough.
        Assert.Equal(regular.Width + 4, emboldened.Width);
        Assert.Equal(regular.Height + 4, emboldened.Height);
        Assert.True(emboldened.Coverage.Sum(b => (long)b) > regular.Coverage.Sum(b => (long)b) * 5 / 4);

        using var t = new TestWorld();
        t.World.UI.Fonts = fonts;
        var canvas = UiKit.Overlay(t);
        var text = UiKit.Box("t", canvas.Transform, 0, 0, 400, 100).GameObject.AddComponent<Text>();
        text.Content = "Score スコア <b>Best</b>";
        t.Step();

        var atlas = fonts.Atlas;
        // Eight different regular glyphs and the bold letters share one atlas, so 10 is a loose
        // lower bound.
        Assert.True(atlas.GlyphCount >= 10);
        Assert.Contains(atlas.Texture.Pixels, p => p.A > 200);
        var command = canvas.DrawList.Commands[0];
        Assert.Same(atlas.Texture, command.Texture);
        // A single command draws the whole text, both scripts and both weights, with 6 indices for
        // each source character, tags included.
        Assert.Equal(text.Content.Length * 6, command.IndexCount);
    }
}
