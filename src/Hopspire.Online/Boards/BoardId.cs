using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Hopspire.Online.Boards;

/// <summary>
/// A leaderboard: either a named board ("lb:" and the leaderboard identifier) or the daily tower of one UTC date
/// ("daily:" and yyyy-MM-dd). The text form is what the wire, the signed bytes and the database carry.
/// </summary>
public readonly record struct BoardId
{
    public const int MaxIdentifierLength = 64;
    private const string LeaderboardPrefix = "lb:";
    private const string DailyPrefix = "daily:";
    private const string DateFormat = "yyyy-MM-dd";

    private BoardId(string value) => Value = value;

    /// <summary>The canonical text form, ASCII only.</summary>
    public string Value { get; }

    public bool IsDaily => Value.StartsWith(DailyPrefix, StringComparison.Ordinal);

    /// <summary>The day of a daily board; null for a named board.</summary>
    public DateOnly? DailyDate => IsDaily
        ? DateOnly.ParseExact(Value.AsSpan(DailyPrefix.Length), DateFormat, CultureInfo.InvariantCulture)
        : null;

    public static BoardId Leaderboard(string identifier)
    {
        if (!IsIdentifier(identifier))
        {
            throw new ArgumentException($"A leaderboard identifier is 1 to {MaxIdentifierLength} of A-Z a-z 0-9 . _ -", nameof(identifier));
        }

        return new BoardId(LeaderboardPrefix + identifier);
    }

    public static BoardId Daily(DateOnly date) =>
        new(DailyPrefix + date.ToString(DateFormat, CultureInfo.InvariantCulture));

    public static bool TryParse(string? text, [NotNullWhen(true)] out BoardId? board)
    {
        board = null;
        if (text is null)
        {
            return false;
        }

        if (text.StartsWith(LeaderboardPrefix, StringComparison.Ordinal) && IsIdentifier(text[LeaderboardPrefix.Length..]))
        {
            board = new BoardId(text);
            return true;
        }

        if (text.StartsWith(DailyPrefix, StringComparison.Ordinal)
            && text.Length == DailyPrefix.Length + DateFormat.Length
            && DateOnly.TryParseExact(text.AsSpan(DailyPrefix.Length), DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _))
        {
            board = new BoardId(text);
            return true;
        }

        return false;
    }

    public override string ToString() => Value ?? string.Empty;

    private static bool IsIdentifier(string text)
    {
        if (text.Length is 0 or > MaxIdentifierLength)
        {
            return false;
        }

        foreach (var c in text)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-'))
            {
                return false;
            }
        }

        return true;
    }
}
