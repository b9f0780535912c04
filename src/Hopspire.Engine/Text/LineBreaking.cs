namespace Hopspire.Engine.Fonts;

/// <summary>
/// Where a line may break: after spaces and hyphens, and between any two characters when either is Japanese or
/// Chinese, except before closing punctuation and small kana (which stay with the character before them) and after
/// opening brackets.
/// </summary>
public static class LineBreaking
{
    private const string NoBreakBefore = ")]}>,.!?:;%、。，．・：；？！ー）」』】〕〉》｝］〟’”ぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶㇰㇱㇲㇳㇴㇵㇶㇷㇸㇹㇺㇻㇼㇽㇾㇿ々〻‐゠–〜～…‥";
    private const string NoBreakAfter = "([{<（「『【〔〈《｛［〝‘“";

    public static bool IsSpace(int c) => c is ' ' or '\t' or '\u3000' or '\u00A0';

    /// <summary>East Asian wide characters: kana, ideographs, full-width forms and CJK punctuation.</summary>
    public static bool IsWide(int c) =>
        c is >= 0x1100 and <= 0x115F
        or >= 0x2E80 and <= 0x303E
        or >= 0x3041 and <= 0x33FF
        or >= 0x3400 and <= 0x4DBF
        or >= 0x4E00 and <= 0x9FFF
        or >= 0xA000 and <= 0xA4CF
        or >= 0xAC00 and <= 0xD7A3
        or >= 0xF900 and <= 0xFAFF
        or >= 0xFE30 and <= 0xFE4F
        or >= 0xFF00 and <= 0xFF60
        or >= 0xFFE0 and <= 0xFFE6
        or >= 0x20000 and <= 0x3FFFD;

    /// <summary>Whether a line may start with <paramref name="current"/> when <paramref name="previous"/> ends the one before.</summary>
    public static bool CanBreakBetween(int previous, int current)
    {
        if (IsSpace(previous))
        {
            return !IsSpace(current);
        }

        if (IsSpace(current) || IsIn(NoBreakBefore, current) || IsIn(NoBreakAfter, previous))
        {
            return false;
        }

        return IsWide(previous) || IsWide(current) || previous == '-';
    }

    private static bool IsIn(string set, int c) => c <= 0xFFFF && set.Contains((char)c, StringComparison.Ordinal);
}
