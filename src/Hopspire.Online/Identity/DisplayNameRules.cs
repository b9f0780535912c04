using System.Globalization;
using System.Text;

namespace Hopspire.Online.Identity;

public enum DisplayNameError
{
    None,
    Empty,
    TooShort,
    TooLong,
    ForbiddenCharacter,
    Blocked,
}

/// <summary>The outcome of <see cref="DisplayNameRules.Check"/>: the normalised name, or why it is refused.</summary>
public readonly record struct DisplayNameCheck(string? Name, DisplayNameError Error, string? Detail)
{
    public bool IsValid => Error == DisplayNameError.None;
}

/// <summary>
/// What a display name may be. A name is NFKC-normalised, trimmed, and runs of spaces become one. It then holds
/// letters, combining marks (at most two on one character), decimal digits, spaces and "-", "_", ".", "・" only,
/// starts with a letter or a digit, and has no invisible or direction-changing characters (no control, format,
/// private-use or unassigned code points, no symbols or emoji). Its length is counted in user-perceived characters.
/// A blocklisted term anywhere in the name, ignoring case, spacing, punctuation and digit look-alikes, refuses it.
/// </summary>
public sealed class DisplayNameRules
{
    public const int DefaultMinLength = 3;
    public const int DefaultMaxLength = 16;
    public const int MaxUtf8Bytes = 64;

    // Letters that render as nothing; they pass the category test but make names that look empty or identical.
    private static readonly int[] InvisibleLetters = [0x115F, 0x1160, 0x17B4, 0x17B5, 0x3164, 0xFFA0, 0x034F];

    private readonly string[] _blockedSkeletons;

    public DisplayNameRules(int minLength = DefaultMinLength, int maxLength = DefaultMaxLength, IEnumerable<string>? blocklist = null)
    {
        if (minLength < 1 || maxLength < minLength)
        {
            throw new ArgumentOutOfRangeException(nameof(minLength), "The lengths must satisfy 1 <= min <= max.");
        }

        MinLength = minLength;
        MaxLength = maxLength;
        _blockedSkeletons = (blocklist ?? [])
            .Select(term => Skeleton(term.Normalize(NormalizationForm.FormKC)))
            .Where(skeleton => skeleton.Length > 0)
            .Distinct(StringComparer.Ordinal)
            .ToArray();
    }

    public int MinLength { get; }

    public int MaxLength { get; }

    public DisplayNameCheck Check(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return Fail(DisplayNameError.Empty, null);
        }

        // A bound before any work: no valid name comes near it.
        if (text.Length > MaxUtf8Bytes * 4)
        {
            return Fail(DisplayNameError.TooLong, null);
        }

        if (!IsWellFormed(text))
        {
            return Fail(DisplayNameError.ForbiddenCharacter, "an unpaired surrogate");
        }

        var name = CollapseSpaces(text.Normalize(NormalizationForm.FormKC));
        if (name.Length == 0)
        {
            return Fail(DisplayNameError.Empty, null);
        }

        var marksInARow = 0;
        var first = true;
        foreach (var rune in name.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            var isMark = category is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark;
            var isLetterOrDigit = IsLetter(category) || category == UnicodeCategory.DecimalDigitNumber;
            var allowed = (isLetterOrDigit || isMark || IsAllowedPunctuation(rune))
                && Array.IndexOf(InvisibleLetters, rune.Value) < 0
                && !IsVariationSelector(rune.Value);
            if (!allowed || (first && !isLetterOrDigit))
            {
                return Fail(DisplayNameError.ForbiddenCharacter, $"U+{rune.Value:X4}");
            }

            marksInARow = isMark ? marksInARow + 1 : 0;
            if (marksInARow > 2)
            {
                return Fail(DisplayNameError.ForbiddenCharacter, "more than two marks on one character");
            }

            first = false;
        }

        var length = new StringInfo(name).LengthInTextElements;
        if (length < MinLength)
        {
            return Fail(DisplayNameError.TooShort, $"at least {MinLength} characters");
        }

        if (length > MaxLength || Encoding.UTF8.GetByteCount(name) > MaxUtf8Bytes)
        {
            return Fail(DisplayNameError.TooLong, $"at most {MaxLength} characters");
        }

        if (_blockedSkeletons.Length > 0)
        {
            var skeleton = Skeleton(name);
            if (_blockedSkeletons.Any(term => skeleton.Contains(term, StringComparison.Ordinal)))
            {
                return Fail(DisplayNameError.Blocked, null);
            }
        }

        return new DisplayNameCheck(name, DisplayNameError.None, null);
    }

    private static DisplayNameCheck Fail(DisplayNameError error, string? detail) => new(null, error, detail);

    private static bool IsLetter(UnicodeCategory category) => category is UnicodeCategory.UppercaseLetter
        or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter or UnicodeCategory.ModifierLetter
        or UnicodeCategory.OtherLetter;

    private static bool IsAllowedPunctuation(Rune rune) => rune.Value is ' ' or '-' or '_' or '.' or 0x30FB;

    private static bool IsVariationSelector(int value) =>
        value is (>= 0x180B and <= 0x180F) or (>= 0xFE00 and <= 0xFE0F) or (>= 0xE0100 and <= 0xE01EF);

    private static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                return false;
            }
        }

        return true;
    }

    private static string CollapseSpaces(string text)
    {
        var builder = new StringBuilder(text.Length);
        foreach (var c in text.AsSpan().Trim(' '))
        {
            if (c != ' ' || builder.Length == 0 || builder[^1] != ' ')
            {
                builder.Append(c);
            }
        }

        return builder.ToString();
    }

    // Lower-case letters and digits only, with digits read as the letters they imitate.
    private static string Skeleton(string text)
    {
        var builder = new StringBuilder(text.Length);
        foreach (var rune in text.ToLowerInvariant().EnumerateRunes())
        {
            var value = rune.Value switch
            {
                '0' => 'o',
                '1' => 'i',
                '3' => 'e',
                '4' => 'a',
                '5' => 's',
                '7' => 't',
                '8' => 'b',
                _ => rune.Value,
            };
            var mapped = new Rune(value);
            if (Rune.IsLetterOrDigit(mapped))
            {
                builder.Append(mapped.ToString());
            }
        }

        return builder.ToString();
    }
}
